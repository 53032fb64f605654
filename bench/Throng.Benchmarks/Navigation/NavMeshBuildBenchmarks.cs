/*
 * Measures the build of the town's navigation mesh alone, since the layout is loaded and converted
 * in the setup, outside the timing.
 */
using BenchmarkDotNet.Attributes;
using Throng.Engine.Navigation;

namespace Throng.Benchmarks.Navigation;

[MemoryDiagnoser]
[MedianColumn]
public class NavMeshBuildBenchmarks
{
    private NavMeshBuildInput _input = null!;

    [GlobalSetup]
    public void Setup() => _input = TownNavigation.Layout().ToNavMeshInput(TownNavigation.AgentRadius);

    [Benchmark]
    public NavMesh BuildTownNavMesh() => NavMeshBuilder.Build(_input);
}
