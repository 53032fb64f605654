using BenchmarkDotNet.Attributes;
using Throng.Engine.Navigation;

namespace Throng.Benchmarks.Navigation;

[MemoryDiagnoser]
[MedianColumn]
public class NavMeshBuildBenchmarks
{
    private NavMeshBuildInput _input = null!;

    [GlobalSetup]
    public void Setup() => _input = CityNavigation.Layout().ToNavMeshInput(CityNavigation.AgentRadius);

    [Benchmark]
    public NavMesh BuildCityNavMesh() => NavMeshBuilder.Build(_input);
}
