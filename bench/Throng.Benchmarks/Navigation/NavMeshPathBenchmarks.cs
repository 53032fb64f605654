using System.Numerics;
using BenchmarkDotNet.Attributes;
using Throng.Engine.Navigation;

namespace Throng.Benchmarks.Navigation;

/// <summary>A path from one corner of the town to the opposite one.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavMeshPathBenchmarks
{
    private readonly NavMeshPath _path = new();
    private NavMesh _mesh = null!;
    private Vector3 _from;
    private Vector3 _to;

    [GlobalSetup]
    public void Setup()
    {
        _mesh = TownNavigation.Mesh();
        _from = new Vector3(-78f, 0f, -78f);
        _to = new Vector3(78f, 0f, 78f);
        _mesh.CalculatePath(_from, _to, new Vector3(2f), NavAreas.WalkableMask, _path);
    }

    [Benchmark]
    public int PathAcrossTheTown()
    {
        _mesh.CalculatePath(_from, _to, new Vector3(2f), NavAreas.WalkableMask, _path);
        return _path.CornerCount;
    }
}
