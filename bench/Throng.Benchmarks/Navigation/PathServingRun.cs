using Throng.Benchmarks.Launch;
using Throng.Engine.Navigation;

namespace Throng.Benchmarks.Navigation;

/// <summary>
/// How a bots-only match's crowd gets its paths from the start: straight, through a kept
/// corridor, by joining a search under way, or by a search of its own; and how often a kept
/// corridor was turned down as a detour. Printed once the match is under way and again after
/// the given frames.
/// </summary>
public static class PathServingRun
{
    public static int Run(int units, int frames, TextWriter output, int seed = 7)
    {
        using var match = HeadlessRun.Match(units, seed);
        var crowd = NavMeshSurface.ActiveCrowd ?? throw new InvalidOperationException("the match has no crowd");
        output.WriteLine($"bots-only match, {units} units, seed {seed}, at its first active frame: {Describe(crowd.PathServing)}");
        match.RunFrames(frames);
        output.WriteLine($"after {frames} more frames: {Describe(crowd.PathServing)}");
        return 0;
    }

    private static string Describe(NavPathServingCounts served) =>
        $"straight {served.Straight}, kept corridor {served.Reused}, joined a search {served.Joined}, searched {served.Searched}, " +
        $"refused {served.Refused}; saved a search {served.SavedShare:P1}";
}
