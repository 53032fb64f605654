using Throng.Engine.Profiling;

namespace Throng.Benchmarks.Launch;

/// <summary>
/// A headless bots-only match of a given number of units with the engine profiler on from its
/// first active frame: the frame median and the split by stage and system, from the capture.
/// </summary>
public static class MatchSceneRun
{
    public static int Run(int units, int frames, TextWriter output)
    {
        using var match = HeadlessRun.Match(units);
        var capture = match.RunFramesProfiled(frames);

        output.WriteLine($"bots-only match, {units} units, {frames} frames");
        return CaptureSummary.Print(capture, output, output);
    }
}
