using BenchmarkDotNet.Attributes;

namespace Throng.Benchmarks.Navigation;

/// <summary>
/// One 30 fps frame of the crowd the game meets (<see cref="TownCrowdScenario"/>): the game's
/// path budget, the steering, and every agent written back to its scene object. The waits for
/// paths over the measured frames are printed at the end of each case.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavCrowdGameBenchmarks
{
    public const int WarmUpFrames = 90;

    private TownCrowdScenario _scenario = null!;

    [Params(2000, 10000)]
    public int Units { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var wanderers = Units / 5;
        _scenario = new TownCrowdScenario(Units - wanderers, wanderers);
        for (var i = 0; i < WarmUpFrames; i++)
        {
            _scenario.StepFrame();
        }

        _scenario.ResetWaits();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {Units} units: {_scenario.Waits}");
        _scenario.Dispose();
    }

    [Benchmark]
    public void GameFrame() => _scenario.StepFrame();
}
