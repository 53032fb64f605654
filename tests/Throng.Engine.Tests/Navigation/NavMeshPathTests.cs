using System.Numerics;
using Throng.Engine.Navigation;

namespace Throng.Engine.Tests.Navigation;

public sealed class NavMeshPathTests
{
    private static readonly Vector3 _snap = new(2f);

    [Fact]
    public void PathAroundASquareBendsExactlyAtItsCorners()
    {
        var mesh = NavMeshBuilder.Build(TinyMaps.Get("square"));
        var path = new NavMeshPath();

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
            Assert.True(Vector3.Distance(from, path.Corners[0]) < 1e-4f);
            Assert.True(Vector3.Distance(to, path.Corners[^1]) < 1e-4f);
            for (var c = 1; c < path.CornerCount; c++)
            {
                AssertSegmentWalkable(input, path.Corners[c - 1], path.Corners[c]);
            }
        }
    }

    [Fact]
    public void UnreachableDestinationGivesAPartialPathToTheNearestReachablePoint()
    {
        var mesh = NavMeshBuilder.Build(TinyMaps.Get("walled"));
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(new Vector3(2f, 0f, 2f), new Vector3(15f, 0f, 8f), _snap, NavAreas.WalkableMask, path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.Equal(new Vector3(10f, 0f, 8f), path.Corners[^1]);
    }

    [Fact]
    public void EndsOffTheMeshGiveNoPath()
    {
        var mesh = NavMeshBuilder.Build(TinyMaps.Get("square"));
        var path = new NavMeshPath();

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
        mesh.CalculatePath(from, to, _snap, NavAreas.WalkableMask, path);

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
        return mesh.FindNearestPoint(point, new Vector3(1000f), 0, NavAreas.WalkableMask).Position;
    }

    internal static void AssertSegmentWalkable(NavMeshBuildInput input, Vector3 from, Vector3 to)
    {
        var steps = (int)(Vector3.Distance(from, to) / 0.02f) + 1;
        for (var s = 0; s <= steps; s++)
        {
            var point = Vector3.Lerp(from, to, s / (float)steps);
            Assert.True(TinyMaps.IsWalkable(input, new Vector2(point.X, point.Z)), $"{from} -> {to} leaves the ground at {point}");
        }
    }
}
