using Throng.Game.Core;
using Throng.Game.Launch;

namespace Throng.Game.Tests.Match;

/// <summary>
/// A bots-only match, once its crowds have formed, runs its frames without garbage: units,
/// recruitment, bots, leaders, the interface and the services' ticks together. Measured on the
/// frame loop's thread: the test host's own threads allocate now and then, whatever the game does.
/// </summary>
public sealed class SteadyMatchAllocationTests : CleanStateTest
{
    // A minute of game: the score board has refreshed a hundred times, the analytics flushed
    // as often, and every team's bullets and chunks have been through their pools.
    private const int WarmUpFrames = 1800;
    private const int MeasuredFrames = 300;

    [Fact]
    public void SteadyFramesOfASmallBotsOnlyMatchAllocateNothing()
    {
        var options = new LaunchOptions { DataDir = Folder.Path, BotsOnly = true, Seed = 7, WorldUnits = 300, MatchSeconds = 3600, ServicesUnavailable = true };
        using var session = GameSession.Open(options, new StringWriter());
        Assert.Equal(ExitCodes.Ok, session.ExitCode);
        session.RunFrames(WarmUpFrames);
        Assert.True(App.GetModule<IMatchController>() is { IsMatchActive: true }, "the match is not under way");

        var allocating = new List<(int Frame, long Bytes)>(MeasuredFrames);
        for (var frame = 0; frame < MeasuredFrames; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            session.RunFrames(1);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0)
            {
                allocating.Add((frame, bytes));
            }
        }

        Assert.True(allocating.Count == 0, $"frames that allocated (frame, bytes): {string.Join(", ", allocating)}");
    }
}
