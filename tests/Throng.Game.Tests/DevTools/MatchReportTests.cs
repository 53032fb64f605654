/*
 * Checks the match report: timeline rows, lead changes, final ranking and the trace of the main
 * player. The constructor sets up two teams with fake leaders, installs the report, starts the
 * modules and begins the match, so the report is in place from the first frame. Tests change
 * scores, crowds and sticks through Frame, which applies the change and then runs one frame, and
 * read the result as JSON from Build.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Throng.Engine.Input;
using Throng.Game.Core;
using Throng.Game.DevTools;
using Throng.Game.Tests.Match;
using Throng.Game.Tests.World;

namespace Throng.Game.Tests.DevTools;

/// <summary>What a test does "in a frame" happens just before that frame runs, as the leaders' steps and the joins would during it.</summary>
public sealed class MatchReportTests : MatchTestBase
{
    private readonly FakeLeader[] _leaders = new FakeLeader[2];
    private readonly MatchReport _report;

    public MatchReportTests()
        : base(timeMatch: 60)
    {
        // Team "T0" has index 0 and "T1" index 1, the numbers by which the report names teams and
        // orders its arrays.
        for (var i = 0; i < _leaders.Length; i++)
        {
            var team = NewTeam("T" + i);
            Players.Teams.Add(team);
            Players.Players[i] = _leaders[i] = new FakeLeader(team, (byte)i);
        }

        _report = MatchReport.Install();
        StartModules();
        Match.BeginMatch();
    }

    [Fact]
    public void ARowIsTakenInTheFrameOfTheScoreStepWithTheCrowdsThatStepScored()
    {
        _leaders[0].TeamSize = 3;
        Frame(() => { });

        // The step scores the crowd of 3; a unit joins later in the same frame.
        Frame(() =>
        {
            Match.UpdateScore(_leaders[0].Team, 3, true);
            Match.UpdateScoreByEvent(_leaders[0].Team, ScoreEvent.AddUnit);
            _leaders[0].TeamSize = 4;
        });
        // A join in the next frame adds to the total of joins, but neither creates a row nor
        // alters the existing one.
        Frame(() => Match.UpdateScoreByEvent(_leaders[1].Team, ScoreEvent.AddUnit));

        var report = _report.Build()!;
        var row = Assert.Single(report["timeline"]!.AsArray())!;
        Assert.Equal([3, 0], Numbers(row["crowds"]!));
        Assert.Equal([103, 0], Numbers(row["scores"]!));
        Assert.Equal(2, report["joins"]!.GetValue<int>());
    }

    /// <summary>
    /// T0 leads with 100, T1 passes it with 150 and T0 retakes the lead with 200. That makes two
    /// changes, since taking the first lead does not count.
    /// </summary>
    [Fact]
    public void TheLeadChangesWhenAnotherTeamTakesTheTopAndTheRankingIsTheEndOfTheMatch()
    {
        Frame(() => Match.UpdateScoreByEvent(_leaders[0].Team, ScoreEvent.AddUnit));
        Frame(() => Match.UpdateScore(_leaders[1].Team, 150, false));
        Frame(() => Match.UpdateScore(_leaders[0].Team, 100, false));
        _leaders[0].TeamSize = 2;

        // One second more than the 60-second match, so the end has passed and the ranking holds
        // the crowd of 2 set just before.
        Host.RunFrames(61 * FrameRate);

        var report = _report.Build()!;
        Assert.Equal(2, report["leadChanges"]!.GetValue<int>());
        Assert.Equal(1, Ends);
        var top = report["ranking"]![0]!;
        Assert.Equal((0, "T0", 200, 2), (top["team"]!.GetValue<int>(), top["nickname"]!.GetValue<string>(), top["score"]!.GetValue<int>(), top["crowd"]!.GetValue<int>()));
    }

    /// <summary>The frames around the report allocate nothing themselves (the clock, the score table, the task manager), so a byte here is the report's.</summary>
    [Fact]
    public void BetweenScoreStepsFollowingTheMatchAllocatesNothing()
    {
        // With a main player to trace, whose stick stays where it is.
        Players.PlayerTeam = "T0";
        // Each team scores once before the measurement, so that work done only on first use is not
        // counted as allocation.
        Frame(() => Match.UpdateScore(_leaders[0].Team, 0, false));
        Frame(() => Match.UpdateScore(_leaders[1].Team, 0, false));

        // Counts only this thread's allocations, so other test threads do not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            // The growing amounts make the scoring team overtake every time: T0 100, T1 200, T0
            // 400, T1 600. Of the 20 steps the first, by T0, changes no lead, which leaves 19.
            Match.UpdateScore(_leaders[i % 2].Team, 100 * (i + 1), false);
            Host.RunFrames(1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(19, _report.Build()!["leadChanges"]!.GetValue<int>());
    }

    [Fact]
    public void TheMainPlayersStickChangesAreKeptWithWhereItsLeaderStoodAndOnlyJoinsAfterTheStartCount()
    {
        var sticks = new ScriptedProvider();
        Input.AddProvider(sticks);
        // The second team is chosen, so a report that always traced index 0 would fail.
        Players.PlayerTeam = "T1";
        var leader = _leaders[1];
        leader.Position = new Vector2(3f, 4f);

        // The start-of-match bonus joins in the frame the players spawn, before the trace starts.
        Frame(() =>
        {
            Match.UpdateScoreByEvent(leader.Team, ScoreEvent.AddUnit);
            leader.TeamSize = 5;
        });
        Frame(() => sticks.SetStick(Input.moveStick, new Vector2(0f, 1f)));
        // The leader moves while the stick is held, which adds no entry. The release in the next
        // frame is then recorded at the new place, (3, 6).
        Frame(() => leader.Position = new Vector2(3f, 6f));
        Frame(() => sticks.SetStick(Input.moveStick, Vector2.Zero));
        Frame(() => sticks.SetStick(Input.fireStick, new Vector2(-0.6f, 0.8f)));
        // Length 0.5 still counts as aiming, and its direction, scaled to length one, is the (0.6,
        // 0.8) expected as the last aim.
        Frame(() => sticks.SetStick(Input.fireStick, new Vector2(0.3f, 0.4f)));
        Frame(() =>
        {
            // Length about 0.42 falls inside the dead zone, so this frame is the release and
            // leaves the last aim as it was.
            sticks.SetStick(Input.fireStick, new Vector2(0.3f, 0.3f));
            // The other team's join must not be counted for the player, so only the following one
            // makes the expected 1.
            Match.UpdateScoreByEvent(_leaders[0].Team, ScoreEvent.AddUnit);
            Match.UpdateScoreByEvent(leader.Team, ScoreEvent.AddUnit);
            leader.TeamSize = 6;
            leader.Position = new Vector2(8f, 6f);
        });

        var player = _report.Build()!["player"]!;
        Assert.Equal(1, player["team"]!.GetValue<int>());
        Assert.Equal([3f, 4f], Floats(player["start"]!));
        Assert.Equal([8f, 6f], Floats(player["end"]!));
        Assert.Equal((5, 6, 1), (player["crowdStart"]!.GetValue<int>(), player["crowd"]!.GetValue<int>(), player["joins"]!.GetValue<int>()));
        var moves = player["moves"]!.AsArray();
        Assert.Equal([[0f, 1f, 3f, 4f], [0f, 0f, 3f, 6f]], moves.Select(m => Floats(m!["stick"]!).Concat(Floats(m["at"]!)).ToArray()));

        // Two frames held past the dead zone, then one let go: the aim is the last direction held.
        Assert.Equal((2, 1), (player["aimedFrames"]!.GetValue<int>(), player["releases"]!.GetValue<int>()));
        Assert.Equal([0.6f, 0.8f], Floats(player["lastAim"]!));
    }

    private void Frame(Action duringUpdate)
    {
        duringUpdate();
        Host.RunFrames(1);
    }

    private static float[] Floats(JsonNode array) => array.AsArray().Select(n => n!.GetValue<float>()).ToArray();

    private static int[] Numbers(JsonNode array) => array.AsArray().Select(n => n!.GetValue<int>()).ToArray();
}
