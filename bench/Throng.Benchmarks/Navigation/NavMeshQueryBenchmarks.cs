using System.Numerics;
using BenchmarkDotNet.Attributes;
using Throng.Engine.Navigation;

namespace Throng.Benchmarks.Navigation;

/// <summary>
/// Nearest-point queries on the town, per query (each operation runs a batch of points): points
/// spread over the whole map, and points of which nine in ten lie off the mesh (inside the
/// buildings' inflated footprints or beyond the edge), as units pushed aside and snapped back
/// ask for.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavMeshQueryBenchmarks
{
    private const int Points = 1024;

    private readonly Vector3[] _points = new Vector3[Points];
    private readonly Vector3[] _offMesh = new Vector3[Points];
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

        var offMesh = 0;
        for (var i = 0; i < Points;)
        {
            var point = new Vector3((float)((random.NextDouble() * 170) - 85), 0f, (float)((random.NextDouble() * 170) - 85));
            var off = Vector3.DistanceSquared(_mesh.FindNearestPoint(point, new Vector3(1000f), 0, NavAreas.WalkableMask).Position, point) > 0.01f;
            if (off == (i % 10 != 0))
            {
                _offMesh[i++] = point;
                offMesh += off ? 1 : 0;
            }
        }

        if (offMesh * 10 < Points * 8)
        {
            throw new InvalidOperationException($"Only {offMesh} of {Points} points lie off the mesh.");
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

    [Benchmark(OperationsPerInvoke = Points)]
    public float NearestPointMostlyOffTheMesh()
    {
        var extents = new Vector3(HalfExtent);
        var sum = 0f;
        for (var i = 0; i < Points; i++)
        {
            sum += _mesh.FindNearestPoint(_offMesh[i], extents, 0, NavAreas.WalkableMask).Position.X;
        }

        return sum;
    }
}
