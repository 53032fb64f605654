/*
 * Drives the match controller through the modules that MatchTestBase registers, checking its
 * start-up status, countdown, events and score table. Most tests call StartModules first, since
 * the module stays in ProcessingInitialize until the services are ready, then BeginMatch, then run
 * whole frames and compare clock values exactly. Begins and Ends count the events through handlers
 * the base constructor subscribed, so those run before any handler a test adds.
 */
using Throng.Game.Core;
using Throng.Game.Tasks;

namespace Throng.Game.Tests.Match;

public sealed class MatchControllerTests : MatchTestBase
{
    /// <summary>
    /// 1/32 is a power of two, so a float holds it exactly: 3 s less 95 frames is exactly 0.03125,
    /// and the asserts need no tolerance.
    /// </summary>
    private const float Frame = 1f / FrameRate;

    [Fact]
    public void TheModuleCompletesOnlyOnceTheRemoteConfigurationHas()
    {
        // The services are not ready yet, so five frames must neither complete the module nor log
        // its begin line again.
        Host.RunFrames(5);

        Assert.Equal(ModuleStatus.Enable | ModuleStatus.ProcessingInitialize, Match.Status);
        Assert.Equal(["MatchController:: BeginInitialize..."], MatchLines());

        Services.Ready();
        Host.RunFrames(1);

        Assert.Equal(ModuleStatus.Enable | ModuleStatus.CompleteInitialize, Match.Status);
        Assert.Equal(["MatchController:: BeginInitialize...", "MatchController:: CompleteInitialize..."], MatchLines());
    }

    [Fact]
    public void TheClockRunsTheRemoteLengthAndEndsTheMatchOnce()
    {
        StartModules();

        Match.BeginMatch();
        Assert.Equal((1, 3f, true), (Begins, Match.TimeToEndMatch, Match.IsMatchActive));

        // 3 × 32 - 1 = 95 frames leave one frame on the clock with the match still active; the
        // 96th ends it.
        Host.RunFrames((3 * FrameRate) - 1);
        Assert.Equal((0, Frame, true), (Ends, Match.TimeToEndMatch, Match.IsMatchActive));

        Host.RunFrames(1);
        Assert.Equal((1, false), (Ends, Match.IsMatchActive));
        var last = Match.TimeToEndMatch;
        Assert.True(last <= 0f);

        // Another second of frames must leave the stopped clock where it was and raise no second
        // end.
        Host.RunFrames(FrameRate);
        Assert.Equal((1, last), (Ends, Match.TimeToEndMatch));
        Assert.Single(ResultScreens());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void AMatchWithoutTimeEndsInsideBeginMatch(long timeMatch)
    {
        StartModules();
        // Set after start-up and still obeyed, because BeginMatch reads the length at the call.
        Services.TimeMatch = timeMatch;

        Match.BeginMatch();

        // No frame has run since BeginMatch, so both events came from inside that call.
        Assert.Equal((1, 1, false), (Begins, Ends, Match.IsMatchActive));
        Assert.Single(ResultScreens());
    }

    [Fact]
    public void ASecondMatchStartsFromAnEmptyTableAndTheNewLength()
    {
        StartModules();
        var red = NewTeam("Red");
        Match.BeginMatch();
        Match.UpdateScore(red, 500, false);
        Host.RunFrames(3 * FrameRate);

        // Leaders are switched off by then, but the table still takes what it is given until the next match.
        Assert.Equal(505, Match.UpdateScore(red, 5, false));
        Assert.Equal(505, Assert.Single(Match.Scores).Value);

        Services.TimeMatch = 2;
        Match.BeginMatch();
        Assert.Equal((2, 2f, true), (Begins, Match.TimeToEndMatch, Match.IsMatchActive));
        Assert.Empty(Match.Scores);
        Assert.Equal(5, Match.UpdateScore(red, 5, false));

        Host.RunFrames(2 * FrameRate);
        Assert.Equal((2, false), (Ends, Match.IsMatchActive));
        Assert.Equal(2, ResultScreens().Length);
    }

    [Fact]
    public void AMatchBegunWhileOneRunsKeepsOneClock()
    {
        StartModules();
        Match.BeginMatch();
        Host.RunFrames(FrameRate);

        // The second begin, after 32 frames, puts the clock back to 3 s. Had the first clock kept
        // running too, 95 more frames would not leave exactly one frame.
        Match.BeginMatch();
        Host.RunFrames((3 * FrameRate) - 1);
        Assert.Equal((0, Frame), (Ends, Match.TimeToEndMatch));

        // Runs well past the end, so a leftover clock would show as a second end.
        Host.RunFrames(FrameRate);
        Assert.Equal(1, Ends);
    }

    [Fact]
    public void AMatchBegunFromTheEndEventGetsAClockOfItsOwn()
    {
        StartModules();
        Match.OnMathEnd += () =>
        {
            // The base handler has already raised Ends when this one runs, so the first end reads
            // 1. Without the check each end would begin another match.
            if (Ends == 1)
            {
                Match.BeginMatch();
            }
        };
        Match.BeginMatch();

        // The first match ends on frame 96 and the new one begins inside its event; what is left
        // of the ending must not switch the new match off.
        Host.RunFrames(3 * FrameRate);
        Assert.Equal((1, 2, true), (Ends, Begins, Match.IsMatchActive));

        Host.RunFrames(3 * FrameRate);
        Assert.Equal((2, false), (Ends, Match.IsMatchActive));
    }

    [Fact]
    public void ARunningMatchAllocatesNothingForTheClockTheScoresOrTheirRanking()
    {
        StartModules();
        var teams = Enumerable.Range(0, 6).Select(i => NewTeam("T" + i)).ToArray();
        var tasks = (TaskManager)App.GetModule<ITaskSystem>()!;
        Match.BeginMatch();
        Host.RunFrames(2);
        // A first round makes the one-time allocations, such as the entries of the six teams,
        // before the count is taken.
        Play();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Play();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(Match.IsMatchActive);

        void Play()
        {
            for (var pass = 0; pass < 20; pass++)
            {
                // Called directly, not through Host.RunFrames, so the rest of the frame's work
                // stays out of the measurement.
                tasks.OnUpdate(TaskManager.TypeUpdate.OnUpdate);
                foreach (var team in teams)
                {
                    Match.UpdateScore(team, pass, true);
                    Match.UpdateScoreByEvent(team, ScoreEvent.AddUnit);
                }

                var scores = Match.Scores;
                // Walked by index because foreach over an interface-typed list can allocate an
                // enumerator.
                for (var i = 0; i < scores.Count; i++)
                {
                    Assert.NotNull(scores[i].Key);
                }
            }
        }
    }

    [Fact]
    public void SubscribersCanLeaveTheEvents()
    {
        StartModules();
        var heard = 0;
        void Count() => heard++;
        Match.OnMathBegin += Count;
        Match.OnMathEnd += Count;
        Match.OnMathBegin -= Count;
        Match.OnMathEnd -= Count;
        Services.TimeMatch = 0;

        // With no time to play, one call raises both events; Begins and Ends at 1 show they were
        // raised while the removed handler stayed silent.
        Match.BeginMatch();

        Assert.Equal((0, 1, 1), (heard, Begins, Ends));
    }

    private IEnumerable<string> MatchLines() => LogSink.Messages.Where(m => m.StartsWith("MatchController::", StringComparison.Ordinal));
}
