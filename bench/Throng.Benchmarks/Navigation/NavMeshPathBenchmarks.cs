using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Throng.Engine.Navigation;

namespace Throng.Benchmarks.Navigation;

/// <summary>
/// A path from one corner of the town to the opposite one, paths between seeded random points
/// of it, and the one pair of those that took longest to search (picked in the setup), since the
/// frame that meets it is the one that has to stay within budget. Every path must come back
/// complete: a search that gives up early would flatter the figures.
/// </summary>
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
    private Vector3 _slowestFrom;
    private Vector3 _slowestTo;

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

        PathAcrossTheTown();
        PathsBetweenRandomPoints();
        PickSlowestPair();
    }

    [Benchmark]
    public int PathAcrossTheTown() => Path(_from, _to);

    [Benchmark]
    public int PathBetweenTheSlowestPair() => Path(_slowestFrom, _slowestTo);

    [Benchmark(OperationsPerInvoke = RandomPairs)]
    public int PathsBetweenRandomPoints()
    {
        var corners = 0;
        for (var i = 0; i < RandomPairs; i++)
        {
            corners += Path(_randomFrom[i], _randomTo[i]);
        }

        return corners;
    }

    private int Path(Vector3 from, Vector3 to)
    {
        _mesh.CalculatePath(from, to, new Vector3(2f), NavAreas.WalkableMask, _path);
        if (_path.Status != NavPathStatus.Complete)
        {
            throw new InvalidOperationException($"The path from {from} to {to} came back {_path.Status}.");
        }

        return _path.CornerCount;
    }

    /// <summary>Each pair's best of a few searches, so one preempted search does not pick the pair.</summary>
    private void PickSlowestPair()
    {
        var slowest = -1L;
        for (var i = 0; i < RandomPairs; i++)
        {
            var best = long.MaxValue;
            for (var attempt = 0; attempt < 5; attempt++)
            {
                var start = Stopwatch.GetTimestamp();
                Path(_randomFrom[i], _randomTo[i]);
                best = Math.Min(best, Stopwatch.GetTimestamp() - start);
            }

            if (best > slowest)
            {
                slowest = best;
                (_slowestFrom, _slowestTo) = (_randomFrom[i], _randomTo[i]);
            }
        }
    }

    private Vector3 RandomPoint(System.Random random)
    {
        var point = new Vector3(((float)random.NextDouble() * 160f) - 80f, 0f, ((float)random.NextDouble() * 160f) - 80f);
        return _mesh.FindNearestPoint(point, new Vector3(20f), 0, NavAreas.WalkableMask).Position;
    }
}
