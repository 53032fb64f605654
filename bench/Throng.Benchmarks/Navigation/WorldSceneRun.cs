using Throng.Engine.Profiling;
using Throng.Game.Launch;

namespace Throng.Benchmarks.Navigation;

/// <summary>
/// A headless run of the world scene with a given number of units, the engine profiler on: the
/// frame median and the split by stage and system (path serving, steering, write-back to the
/// transforms, the transform group), printed from the profiler's capture.
/// </summary>
public static class WorldSceneRun
{
    public static int Run(int units, int frames, TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("throng-world-").FullName;
        var capture = Profiler.RawLogPathIn(folder);
        try
        {
            var options = new LaunchOptions
            {
                Frames = frames,
                DataDir = folder,
                Scene = "world",
                WorldUnits = units,
                PopulateWorld = _ => StartProfiling(capture),
            };
            var code = GameLauncher.Run(options, TextWriter.Null, output);
            Profiler.Reset();
            output.WriteLine($"world scene, {units} units, {frames} frames (exit {code})");
            return code == 0 ? CaptureSummary.Print(capture, output, output) : code;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Switched on once the scene is being built: the host clears every static when it starts.
    private static void StartProfiling(string capture)
    {
        Profiler.rawLogPath = capture;
        Profiler.rawLogEnabled = true;
        Profiler.enabled = true;
    }
}
