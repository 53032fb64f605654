using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Throng.Engine.Navigation;

namespace Throng.Benchmarks.Navigation;

/// <summary>
/// The town's mesh built once in a fresh process, as a game start meets it: nothing compiled,
/// no caches warm. Each launch is a new process and measures its first build only (the layout
/// is loaded in the setup, so only the build itself counts). NavMeshBuildBenchmarks has the warm
/// figure. The in-process budget run cannot measure this, so it has no budget row.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
public class NavMeshColdBuildBenchmarks
{
    private NavMeshBuildInput _input = null!;

    [GlobalSetup]
    public void Setup() => _input = TownNavigation.Layout().ToNavMeshInput(TownNavigation.AgentRadius);

    [Benchmark]
    public NavMesh FirstBuildInAFreshProcess() => NavMeshBuilder.Build(_input);
}
