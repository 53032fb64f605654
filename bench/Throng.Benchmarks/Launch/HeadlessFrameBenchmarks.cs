using BenchmarkDotNet.Attributes;

namespace Throng.Benchmarks.Launch;

/// <summary>
/// One whole frame of a real headless run, everything the frame loop does in it: a bots-only
/// match (navigation, transform copy, unit update, recruitment, leaders, input passes) after it
/// has begun and settled, or the world scene with every unit wandering. The state moves on
/// with every frame measured, as in the game.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HeadlessFrameBenchmarks
{
    // Twenty seconds of game: the start-up path storm is over and the crowds have formed, so the
    // frames measured are the steady ones a match spends most of its time in.
    public const int WarmUpFrames = 600;

    private HeadlessRun _match = null!;
    private HeadlessRun _world = null!;

    [Params(2000, 10000)]
    public int Units { get; set; }

    [GlobalSetup(Target = nameof(MatchFrame))]
    public void SetupMatch()
    {
        _match = HeadlessRun.Match(Units);
        _match.RunFrames(WarmUpFrames);
    }

    [GlobalSetup(Target = nameof(WorldFrame))]
    public void SetupWorld()
    {
        _world = HeadlessRun.World(Units);
        _world.RunFrames(WarmUpFrames);
    }

    [GlobalCleanup(Target = nameof(MatchFrame))]
    public void CleanupMatch() => _match.Dispose();

    [GlobalCleanup(Target = nameof(WorldFrame))]
    public void CleanupWorld() => _world.Dispose();

    [Benchmark]
    public void MatchFrame() => _match.RunFrames(1);

    [Benchmark]
    public void WorldFrame() => _world.RunFrames(1);
}
