using System.Numerics;
using BenchmarkDotNet.Attributes;
using Throng.Engine.Navigation;

namespace Throng.Benchmarks.Navigation;

/// <summary>A path from one corner of the town to the opposite one, and paths between seeded random points of it.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavMeshPathBenchmarks
{
    private const int RandomPairs = 300;

    private readonly NavMeshPath _path = new();
    private readonly Vector3[] _randomFrom = new Vector3[RandomPairs];
    private readonly Vector3[] _randomTo = new Vector3[RandomPairs];
    private NavMesh _mesh = null!;
    private Vector3 _from;
    private Vector3 _to;

    [GlobalSetup]
    public void Setup()
    {
        _mesh = TownNavigation.Mesh();
        _from = new Vector3(-78f, 0f, -78f);
        _to = new Vector3(78f, 0f, 78f);
        var random = new System.Random(5);
        for (var i = 0; i < RandomPairs; i++)
        {
            _randomFrom[i] = RandomPoint(random);
            _randomTo[i] = RandomPoint(random);
        }

        _mesh.CalculatePath(_from, _to, new Vector3(2f), NavAreas.WalkableMask, _path);
        PathsBetweenRandomPoints();
    }

    [Benchmark]
    public int PathAcrossTheTown()
    {
        _mesh.CalculatePath(_from, _to, new Vector3(2f), NavAreas.WalkableMask, _path);
        return _path.CornerCount;
    }

    [Benchmark(OperationsPerInvoke = RandomPairs)]
    public int PathsBetweenRandomPoints()
    {
        var corners = 0;
        for (var i = 0; i < RandomPairs; i++)
        {
            _mesh.CalculatePath(_randomFrom[i], _randomTo[i], new Vector3(2f), NavAreas.WalkableMask, _path);
            corners += _path.CornerCount;
        }

        return corners;
    }

    private Vector3 RandomPoint(System.Random random)
    {
        var point = new Vector3(((float)random.NextDouble() * 160f) - 80f, 0f, ((float)random.NextDouble() * 160f) - 80f);
        return _mesh.FindNearestPoint(point, new Vector3(20f), 0, NavAreas.WalkableMask).Position;
    }
}
