using BenchmarkDotNet.Attributes;
using Throng.Game.Launch;

namespace Throng.Benchmarks.Launch;

/// <summary>
/// What a headless run of the world scene costs from the command line's point of view: the game
/// composed by its launcher, the town and its population built, then a second of frames.
/// </summary>
[MemoryDiagnoser]
public class HeadlessLaunchBenchmarks
{
    private string _data = null!;

    [GlobalSetup]
    public void Setup() => _data = Directory.CreateTempSubdirectory("throng-bench-").FullName;

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_data, recursive: true);

    [Benchmark]
    public int WorldSceneSecond()
    {
        var options = new LaunchOptions { Frames = 60, DataDir = _data, Scene = "world" };
        var code = GameLauncher.Run(options, TextWriter.Null, TextWriter.Null);
        StaticState.ResetAll();
        return code == ExitCodes.Ok ? code : throw new InvalidOperationException($"the run ended with {code}");
    }
}
