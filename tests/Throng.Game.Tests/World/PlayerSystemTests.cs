/*
 * Checks how the player system spawns, steers, announces and clears the leaders of a match. The
 * constructor swaps both input logics for RecordingInput, which must happen before SpawnPlayers
 * creates them, and all of them write to one journal. A test calls BeginMatch, then SpawnPlayers,
 * then runs frames and reads the journal, the leaders or the log. SetEnable(false) clears the
 * players, so one test can spawn several times.
 */
using Throng.Engine.Rendering;
using Throng.Game.Combat.Bots;
using Throng.Game.Core;
using Throng.Game.Progress;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

public sealed class PlayerSystemTests : PlayerSystemTestBase
{
    /// <summary>
    /// Shared by all the inputs, so it shows the order of calls across leaders and not just within
    /// one.
    /// </summary>
    private readonly List<string> _journal = [];

    public PlayerSystemTests()
    {
        GetOrPush.UserName = "Mira";
        GetOrPush.SelectSkin = "Knight";
        InputLogics.Human = leader => new RecordingInput(_journal, leader, "human");
        InputLogics.Bot = leader => new RecordingInput(_journal, leader, "bot");
    }

    /// <summary>
    /// Evaluated anew on each use, so it follows the current inputs; a test that needs those of an
    /// earlier match has to copy them with ToArray first.
    /// </summary>
    private IEnumerable<RecordingInput> Recorded => Players.Inputs.Cast<RecordingInput>();

    [Fact]
    public void Each_team_gets_a_leader_at_its_own_spawn_point_and_one_of_them_is_the_human()
    {
        BeginMatch();
        Players.SpawnPlayers();

        var leaders = Enumerable.Range(0, 4).Select(i => AsLeader(Players.GetPlayer((byte)i))).ToArray();
        Assert.Equal(Teams.Select(t => "Player_" + t.Name), leaders.Select(l => l.gameObject.name));
        Assert.Equal(4, leaders.Select(l => l.transform.parent).Distinct().Count());
        // Leaders are parented to their spawn points, so four distinct parents mean that no point
        // is used twice.
        Assert.All(leaders, l => Assert.Contains(l.transform.parent!, SpawnPoints));
        Assert.Equal(Enumerable.Range(0, 4).Select(i => (byte)i), leaders.Select(l => l.TeamIndex));
        Assert.Single(Recorded, input => input.Kind == "human");

        var human = Recorded.Single(input => input.Kind == "human").GetController();
        Assert.Equal("Mira", Players.PlayerTeam);
        Assert.Same(human, Players.GetPlayer("Mira"));
        Assert.Equal(Players.PlayerIndex, Players.TeamNameToIndex("Mira"));
        Assert.Equal("Knight", human.Team.Skin!.Name);
        Assert.Same(human.transform, Follow.Follow);
        Assert.True(Players.CompareStatus(ModuleStatus.Enable));

        // Lookups that match no player give null or -1 instead of throwing: the neutral team, a
        // missing name and a negative index.
        Assert.Null(Players.GetPlayer(TeamTagComponent.Neutral));
        Assert.Equal(-1, Players.TeamNameToIndex(null));
        Assert.Null(Players.TeamNameByIndex(-1));
    }

    [Fact]
    public void The_spawn_is_announced_once_when_every_leader_stands_with_the_main_players_team_index()
    {
        var announced = new List<(int Main, int Leaders)>();
        // The number of leaders is read inside the handler, so an announcement made before the
        // last leader stands would record fewer than 4.
        Players.OnPlayersSpawned += main => announced.Add((main, Players.GetPlayers().Count));

        BeginMatch();
        Players.SpawnPlayers();

        Assert.Equal([(Players.PlayerIndex, 4)], announced);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void Fewer_spawn_points_than_players_is_an_error_and_the_rest_are_skipped(int points)
    {
        foreach (var extra in SpawnPoints.Skip(points))
        {
            // Destroyed at once, so the points are gone before the match looks for them.
            EngineObject.DestroyImmediate(extra.gameObject);
        }

        BeginMatch();
        Players.SpawnPlayers();
        Host.RunFrames(2);

        Assert.Contains($"PlayerSystem::SpawnPlayers() Error, 4 players but {points} spawn points: {4 - points} of them are not spawned", LogSink.Errors);
        Assert.Equal(points, Players.GetPlayers().Count);
        Assert.Equal(points, Players.Inputs.Count);
        // Points go to teams in index order: with two points teams 0 and 1 get leaders and teams 2
        // and 3 get none.
        Assert.All(Enumerable.Range(points, 4 - points), i => Assert.Null(Players.GetPlayer((byte)i)));
    }

    [Fact]
    public void A_human_left_without_a_spawn_point_gets_no_bonus_and_no_camera_and_the_match_still_runs()
    {
        foreach (var extra in SpawnPoints.Skip(2))
        {
            EngineObject.DestroyImmediate(extra.gameObject);
        }

        Services.AdsBonusUnitCount = 3;
        BeginMatch();

        // Teams 0 and 1 take the two points; look for a seed that makes the human team 2 or 3.
        var seed = 0;
        // A seed that gives the human a leader is cleared and the next one tried. The break leaves
        // the wanted spawn in place for the checks below.
        for (; seed < 50; seed++)
        {
            Random.InitState(seed);
            Players.SpawnPlayers();
            if (Players.PlayerIndex >= 2)
            {
                break;
            }

            Players.SetEnable(false);
        }

        Assert.True(Players.PlayerIndex >= 2, "no seed of 50 made the human one of the teams without a point");
        Assert.Contains("PlayerSystem::SpawnPlayers() the main player has no leader: no bonus units, no camera to follow it", LogSink.Warnings);
        Assert.Null(Players.GetPlayer((byte)Players.PlayerIndex));
        // Earlier seeds may have spawned bonus units and set the camera for a human with a leader,
        // so these checks also need that state to have been cleared.
        Assert.Empty(Generator.Units);
        Assert.Null(Follow.Follow);
        Assert.Equal(["bot", "bot"], Recorded.Select(input => input.Kind));

        _journal.Clear();
        Host.RunFrames(2);
        // Team 1 is the last one with a leader; its second pass shows that the frame loop still
        // reaches the end without the human.
        Assert.Contains("LateUpdate 1 done", _journal);
    }

    [Fact]
    public void The_human_team_follows_the_seed()
    {
        BeginMatch();
        var picks = new List<int>();
        for (var seed = 0; seed < 12; seed++)
        {
            Random.InitState(seed);
            Players.SpawnPlayers();
            var first = Players.PlayerIndex;
            Players.SetEnable(false);

            // The same seed must pick the same team even after a whole spawn and clear in between.
            Random.InitState(seed);
            Players.SpawnPlayers();
            Assert.Equal(first, Players.PlayerIndex);
            Assert.Equal("human", Recorded.Single(i => i.GetController().TeamIndex == first).Kind);
            Players.SetEnable(false);
            picks.Add(first);
        }

        // Repeating a pick is not enough, as a constant would pass too, so twelve seeds must reach
        // at least three of the four teams.
        Assert.True(picks.Distinct().Count() > 2, string.Join(",", picks));
    }

    [Fact]
    public void The_bonus_units_join_the_human_next_to_its_leader()
    {
        Services.AdsBonusUnitCount = 3;
        BeginMatch();
        Players.SpawnPlayers();

        var human = Players.GetPlayer((byte)Players.PlayerIndex)!;
        // The generator places no units of its own in this setup, so the count is exactly the
        // bonus.
        Assert.Equal(3, Generator.Units.Count);
        Assert.All(Generator.Units, unit =>
        {
            Assert.Same(human, unit.Player);
            Assert.InRange(System.Numerics.Vector2.Distance(unit.Position, human.Position), 0f, 6f);
        });
        // The leader is not counted in its own team size.
        Assert.Equal(3, human.TeamSize);
    }

    [Fact]
    public void Every_first_pass_runs_on_the_chained_handle_before_any_second_pass()
    {
        BeginMatch();
        Players.SpawnPlayers();
        _journal.Clear();

        Host.RunFrames(1);

        var order = Players.Inputs.Select(i => i.GetController().TeamIndex).ToArray();
        // The order is taken from the inputs and not assumed. For order 0 to 3 the journal reads
        // Update 0 to 3, then LateUpdate 0 to 3, where "done" means the job had finished before
        // the second pass.
        Assert.Equal(order.Select(i => $"Update {i}").Concat(order.Select(i => $"LateUpdate {i} done")), _journal);
        var inputs = Recorded.ToArray();
        // The first input starts from an empty handle and the others receive the one their
        // predecessor scheduled, so the jobs form a single chain.
        Assert.Equal(default, inputs[0].Received);
        for (var i = 1; i < inputs.Length; i++)
        {
            Assert.Equal(inputs[i - 1].Scheduled, inputs[i].Received);
        }
    }

    [Fact]
    public void A_second_match_starts_from_fresh_leaders_and_logics()
    {
        BeginMatch();
        Players.SpawnPlayers();
        var firstInputs = Recorded.ToArray();
        var firstLeaders = Players.GetPlayers().Select(AsLeader).ToArray();

        Players.SetEnable(false);
        Assert.Empty(Players.GetPlayers());
        Assert.Empty(Players.Inputs);
        Assert.All(firstInputs, input => Assert.Equal(1, input.Disposed));
        Assert.All(firstLeaders, leader => Assert.False(leader.enabled));
        _journal.Clear();
        // Two frames without an entry show that the old inputs are no longer called.
        Host.RunFrames(2);
        Assert.Empty(_journal);

        // The match is begun directly because the modules are already up from the first one.
        Match.BeginMatch();
        Players.SpawnPlayers();
        Host.RunFrames(1);

        Assert.Equal(4, Players.GetPlayers().Count);
        Assert.Empty(Players.GetPlayers().Intersect(firstLeaders));
        Assert.Empty(Players.Inputs.Intersect(firstInputs));
        Assert.Contains($"LateUpdate {Players.PlayerIndex} done", _journal);
        // Still one disposal each: the second match must not dispose the old inputs again.
        Assert.All(firstInputs, input => Assert.Equal(1, input.Disposed));
    }

    [Fact]
    public void Bots_never_share_a_nickname_nor_take_the_human_name()
    {
        BeginMatch();
        // Names are drawn at random, so a clash might appear only under some seeds; twenty are
        // tried.
        for (var seed = 0; seed < 20; seed++)
        {
            Random.InitState(seed);
            Players.SpawnPlayers();
            var names = Teams.Select(t => t.Name).ToArray();
            Assert.Equal(names.Length, names.Distinct().Count());
            Assert.Single(names, name => name == "Mira");
            Players.SetEnable(false);
        }
    }
}
