using System.Numerics;
using BenchmarkDotNet.Attributes;
using Throng.Engine.Navigation;

namespace Throng.Benchmarks.Navigation;

/// <summary>Nearest-point queries on the town, per query (each operation runs a batch of points).</summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavMeshQueryBenchmarks
{
    private const int Points = 1024;

    private readonly Vector3[] _points = new Vector3[Points];
    private NavMesh _mesh = null!;

    [Params(5f, 1000f)]
    public float HalfExtent { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _mesh = TownNavigation.Mesh();
        var random = new System.Random(1);
        for (var i = 0; i < Points; i++)
        {
            _points[i] = new Vector3((float)((random.NextDouble() * 160) - 80), 0f, (float)((random.NextDouble() * 160) - 80));
        }
    }

    [Benchmark(OperationsPerInvoke = Points)]
    public float NearestPoint()
    {
        var extents = new Vector3(HalfExtent);
        var sum = 0f;
        for (var i = 0; i < Points; i++)
        {
            sum += _mesh.FindNearestPoint(_points[i], extents, 0, NavAreas.WalkableMask).Position.X;
        }

        return sum;
    }
}
