/*
 * Checks NavMesh.CalculatePath on small maps: exact corners and lengths where they can be worked
 * out by hand, random queries against a sampled ground test and a shortest-path oracle, and the
 * partial, failed and allocation-free cases. A query snaps both ends to the mesh within _snap,
 * then fills the NavMeshPath passed in, which the loops reuse from query to query. RandomWalkable
 * supplies end points that already lie on the mesh, here and in NavMeshSegmentTests.
 */
using System.Numerics;
using Throng.Engine.Navigation;

namespace Throng.Engine.Tests.Navigation;

public sealed class NavMeshPathTests
{
    /// <summary>
    /// Half extents of the search box around each end: an end may lie up to 2 units off the mesh
    /// along an axis and still be accepted.
    /// </summary>
    private static readonly Vector3 _snap = new(2f);

    [Fact]
    public void PathAroundASquareBendsExactlyAtItsCorners()
    {
        var mesh = NavMeshBuilder.Build(TinyMaps.Get("square"));
        var path = new NavMeshPath();

        // At z = 10.5 the two ways around the block differ: past z = 12 costs 2 * sqrt(36 + 2.25)
        // + 4, about 16.37, past z = 8 costs 2 * 6.5 + 4 = 17. There is one right answer, so the
        // corners can be compared exactly.
        Assert.True(mesh.CalculatePath(new Vector3(2f, 0f, 10.5f), new Vector3(18f, 0f, 10.5f), _snap, NavAreas.WalkableMask, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(
            [new Vector3(2f, 0f, 10.5f), new Vector3(8f, 0f, 12f), new Vector3(12f, 0f, 12f), new Vector3(18f, 0f, 10.5f)],
            path.Corners.ToArray());
        Assert.Equal((2f * MathF.Sqrt(38.25f)) + 4f, path.Length, 4);
    }

    [Theory]
    [InlineData("inflated")]
    [InlineData("overlapping")]
    [InlineData("touching")]
    public void NoPathSegmentCrossesAnObstacle(string map)
    {
        var input = TinyMaps.Get(map);
        var mesh = NavMeshBuilder.Build(input);
        var path = new NavMeshPath();
        var random = new System.Random(11);
        for (var i = 0; i < 200; i++)
        {
            var from = RandomWalkable(mesh, random);
            var to = RandomWalkable(mesh, random);

            Assert.True(mesh.CalculatePath(from, to, _snap, NavAreas.WalkableMask, path));

            Assert.Equal(NavPathStatus.Complete, path.Status);
            // Both ends come from the mesh itself, so snapping must leave them where they are.
            Assert.True(Vector3.Distance(from, path.Corners[0]) < 1e-4f);
            Assert.True(Vector3.Distance(to, path.Corners[^1]) < 1e-4f);
            for (var c = 1; c < path.CornerCount; c++)
            {
                AssertSegmentWalkable(input, path.Corners[c - 1], path.Corners[c]);
            }
        }
    }

    /// <summary>
    /// Against the exact shortest walk. On "overlapping" the search keeps one way into the tall
    /// polygon beside the long wall, the one that looks shorter from below, and pays for it past
    /// the next obstacle: a known limit, bounded here so it cannot grow unseen.
    /// </summary>
    [Theory]
    [InlineData("square", 1.0001f)]
    [InlineData("inflated", 1.0001f)]
    [InlineData("overlapping", 1.3f)]
    [InlineData("touching", 1.0001f)]
    [InlineData("crossing", 1.0001f)]
    public void PathsAreAsShortAsTheShortestWalk(string map, float worstRatio)
    {
        var input = TinyMaps.Get(map);
        var mesh = NavMeshBuilder.Build(input);
        var obstacles = new List<Vector2[]>();
        for (var i = 0; i < input.Obstacles.Count; i++)
        {
            obstacles.Add(TinyMaps.Inflated(input, i));
        }

        // The oracle works in the plane on the outlines from TinyMaps.Inflated and does not use
        // the mesh, so a mistake in the mesh cannot hide in both results.
        var oracle = new ShortestPathOracle(input.Boundary, obstacles);
        var path = new NavMeshPath();
        var random = new System.Random(5);
        var worst = 0f;
        for (var i = 0; i < 300; i++)
        {
            var from = RandomWalkable(mesh, random);
            var to = RandomWalkable(mesh, random);
            var shortest = oracle.Distance(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));
            Assert.True(mesh.CalculatePath(from, to, _snap, NavAreas.WalkableMask, path));
            // Very short walks are left out: rounding would dominate their ratio, and equal ends
            // would divide by zero.
            if (shortest > 0.5f)
            {
                worst = MathF.Max(worst, path.Length / shortest);
            }
        }

        // A ratio of 1.3 allows a path 30 percent longer than the best. The lower limit also fails
        // the test if no pair was long enough to count and worst stayed 0.
        Assert.InRange(worst, 0.999f, worstRatio);
    }

    [Fact]
    public void CorridorsLongerThanTheSearchBuffersStillGiveAPath()
    {
        // Posts along both sides of a long street, no two at the same x: every post cuts the
        // street into more polygons than the search's buffers first hold.
        var input = new NavMeshBuildInput { Boundary = NavMeshBuildInput.Rectangle(Vector2.Zero, new Vector2(100f, 4f)) };
        // Posts start at x = 2 and end near 97.6, even ones on the lower side and odd ones on the
        // upper. The strip between y = 0.5 and 3.5 stays free of them.
        for (var i = 0; i < 90; i++)
        {
            var x = 2f + (i * 1.07f);
            var y = i % 2 == 0 ? 0f : 3.5f;
            input.Obstacles.Add(NavMeshBuildInput.Rectangle(new Vector2(x, y), new Vector2(x + 0.4f, y + 0.5f)));
        }

        var mesh = NavMeshBuilder.Build(input);
        var path = new NavMeshPath();

        // Makes sure the map really gives a long corridor; with few polygons the test would pass
        // without proving anything.
        Assert.True(mesh.PolygonCount > 150);
        Assert.True(mesh.CalculatePath(new Vector3(0.5f, 0f, 2f), new Vector3(99.5f, 0f, 2f), _snap, NavAreas.WalkableMask, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(new Vector3(99.5f, 0f, 2f), path.Corners[^1]);
        // The line z = 2 is clear from 0.5 to 99.5, so the many polygons crossed must add no bends
        // to the 99 units.
        Assert.Equal(99f, path.Length, 2);
    }

    [Fact]
    public void UnreachableDestinationGivesAPartialPathToTheNearestReachablePoint()
    {
        var mesh = NavMeshBuilder.Build(TinyMaps.Get("walled"));
        var path = new NavMeshPath();

        // A destination that cannot be reached still returns true; Status is what tells a partial
        // path from a complete one. The path stops at x = 10, straight across from the target at x
        // = 15.
        Assert.True(mesh.CalculatePath(new Vector3(2f, 0f, 2f), new Vector3(15f, 0f, 8f), _snap, NavAreas.WalkableMask, path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.Equal(new Vector3(10f, 0f, 8f), path.Corners[^1]);
    }

    [Fact]
    public void EndsOffTheMeshGiveNoPath()
    {
        var mesh = NavMeshBuilder.Build(TinyMaps.Get("square"));
        var path = new NavMeshPath();

        // The target is 20 units past the mesh on both axes, far more than the 2 units of
        // snapping, so the call returns false and leaves a path without corners.
        Assert.False(mesh.CalculatePath(new Vector3(2f, 0f, 2f), new Vector3(40f, 0f, 40f), _snap, NavAreas.WalkableMask, path));

        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    [Fact]
    public void SearchingAllocatesNothingOnceWarm()
    {
        var mesh = NavMeshBuilder.Build(TinyMaps.Get("overlapping"));
        var path = new NavMeshPath();
        var from = new Vector3(1f, 0f, 1f);
        var to = new Vector3(19f, 0f, 19f);
        // The warm-up query lets the search and the path grow their buffers. The measured queries
        // repeat the same ends and so need no more room.
        mesh.CalculatePath(from, to, _snap, NavAreas.WalkableMask, path);

        // Counts this thread's allocations alone, so tests running in parallel do not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            mesh.CalculatePath(from, to, _snap, NavAreas.WalkableMask, path);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    internal static Vector3 RandomWalkable(NavMesh mesh, System.Random random)
    {
        var point = new Vector3((float)random.NextDouble() * 20f, 0f, (float)random.NextDouble() * 20f);
        // The box is far larger than the maps, so a draw inside an obstacle moves to the nearest
        // mesh point. Queries therefore often start or end right on an outline, where mistakes are
        // likeliest.
        return mesh.FindNearestPoint(point, new Vector3(1000f), 0, NavAreas.WalkableMask).Position;
    }

    internal static void AssertSegmentWalkable(NavMeshBuildInput input, Vector3 from, Vector3 to)
    {
        // Samples at most about 0.02 apart: a segment of 4.01 gives 201 steps. The added 1 keeps
        // the division below valid when both ends coincide.
        var steps = (int)(Vector3.Distance(from, to) / 0.02f) + 1;
        for (var s = 0; s <= steps; s++)
        {
            var point = Vector3.Lerp(from, to, s / (float)steps);
            Assert.True(TinyMaps.IsWalkable(input, new Vector2(point.X, point.Z)), $"{from} -> {to} leaves the ground at {point}");
        }
    }
}
