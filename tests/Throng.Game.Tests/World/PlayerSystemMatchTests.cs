/*
 * Runs the player system with its real bot brains, since no logic for a human stick is registered
 * here. The tests spawn six leaders into a begun match and check the cost of a frame, the targets
 * the bots list and the mark on the main player. The last one checks how the pool of bot names is
 * cut from the shipped list.
 */
using System.Numerics;
using Throng.Engine.Rendering;
using Throng.Game.Combat.Bots;
using Throng.Game.Progress;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

public sealed class PlayerSystemMatchTests : PlayerSystemTestBase
{
    public PlayerSystemMatchTests()
        : base(teams: 6)
    {
        GetOrPush.SelectSkin = "Robot";
    }

    [Fact]
    public void A_running_match_of_six_bot_leaders_allocates_nothing_per_frame()
    {
        Services.AdsBonusUnitCount = 5;
        BeginMatch();
        Players.SpawnPlayers();

        // A few neutral units up the map from every spawn point, so every bot has something to go for.
        foreach (var point in SpawnPoints)
        {
            Generator.SpawnUnits(new Vector2(point.position.X, 15f), TeamTagComponent.Neutral, 3);
        }

        // Two seconds of warm-up let buffers grow and first-time work finish, so the measured 100
        // frames show only the steady state.
        Host.RunFrames(FrameRate * 2);

        // The counter covers only the current thread, so allocations made by jobs on worker
        // threads would not show up here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(FrameRate * 2);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(Players.GetPlayers(), leader => Assert.True(((Player3D_navMesh)leader).HasBegun));
        Assert.All(Players.Inputs, input =>
        {
            var own = input.GetController().TeamIndex;
            var listed = ((BotLogic2)input).Targets.ToArray().Select(target => target.Team).ToHashSet();
            // A superset is enough because neutral units may be listed too; all five other teams
            // must be there.
            Assert.Superset(Enumerable.Range(0, 6).Select(team => (byte)team).Where(team => team != own).ToHashSet(), listed);
            Assert.DoesNotContain(own, listed);
        });
    }

    [Fact]
    public void Without_a_stick_logic_the_human_is_steered_by_a_bot_brain_and_marked_as_the_main_player()
    {
        BeginMatch();
        Players.SpawnPlayers();

        Assert.All(Players.Inputs, input => Assert.IsType<BotLogic2>(input));
        foreach (var leader in Players.GetPlayers())
        {
            var body = leader.transform.gameObject.GetComponentInChildren<Renderer>()!;
            // The main player's body is the only one with dynamic occlusion turned off, which is
            // how the test recognises the mark.
            Assert.Equal(leader.TeamIndex != Players.PlayerIndex, body.allowOcclusionWhenDynamic);
        }
    }

    [Fact]
    public void The_bots_name_pool_is_128_consecutive_lines_of_the_list_from_a_random_start()
    {
        var lines = Resources.Load<TextAsset>(PlayerSystem.NicknamesResource)!.text.Split('\n');
        var pool = Players.NickNames;

        Assert.Equal(PlayerSystem.NicknamePoolSize, pool.Count);
        var start = Array.IndexOf(lines, pool[0]);
        Assert.Equal(Enumerable.Range(start, pool.Count).Select(i => lines[i % lines.Length]), pool);
    }
}
