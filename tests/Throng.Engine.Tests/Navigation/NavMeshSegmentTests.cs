/*
 * Tests NavMesh.IsStraightWalkable, which tells whether a straight line between two mesh points
 * stays on walkable ground. Snap finds the polygon and position of each end, Map drops the height,
 * and the answer is compared with a fixed expectation or with dense sampling of the same line. The
 * comparison is one-sided: calling a blocked line clear is an error, while missing a few clear
 * ones is tolerated.
 */
using System.Numerics;
using Throng.Engine.Navigation;

namespace Throng.Engine.Tests.Navigation;

public sealed class NavMeshSegmentTests
{
    /// <summary>
    /// On "square" the block spans 8 to 12 on both axes. The line at z = 7 passes one unit beside
    /// it and is clear, while the one from (2, 3) to (18, 17) goes through its centre at (10, 10).
    /// </summary>
    [Theory]
    [InlineData("empty", 1f, 1f, 19f, 19f, true)]
    [InlineData("square", 2f, 2f, 18f, 2f, true)]
    [InlineData("square", 2f, 10f, 18f, 10f, false)]
    [InlineData("square", 2f, 3f, 18f, 17f, false)]
    [InlineData("square", 8f, 7f, 12f, 7f, true)]
    [InlineData("walled", 2f, 5f, 18f, 5f, false)]
    [InlineData("touching", 2f, 2f, 2f, 18f, true)]
    [InlineData("touching", 2f, 6f, 14f, 6f, false)]
    public void StraightWalkSeesObstaclesBetweenTheEnds(string map, float fromX, float fromZ, float toX, float toZ, bool expected)
    {
        var mesh = NavMeshBuilder.Build(TinyMaps.Get(map));
        var from = Snap(mesh, new Vector3(fromX, 0f, fromZ));
        var to = Snap(mesh, new Vector3(toX, 0f, toZ));

        Assert.Equal(expected, mesh.IsStraightWalkable(from.Polygon, Map(from), to.Polygon, Map(to), NavAreas.WalkableMask));
    }

    [Theory]
    [InlineData("inflated")]
    [InlineData("overlapping")]
    [InlineData("touching")]
    public void StraightWalkNeverPassesThroughAnObstacleAndFindsMostClearLines(string map)
    {
        var input = TinyMaps.Get(map);
        var mesh = NavMeshBuilder.Build(input);
        var random = new System.Random(13);
        int clearBySampling = 0, clearByWalk = 0;
        for (var i = 0; i < 400; i++)
        {
            var from = Snap(mesh, NavMeshPathTests.RandomWalkable(mesh, random));
            var to = Snap(mesh, NavMeshPathTests.RandomWalkable(mesh, random));
            var walkable = mesh.IsStraightWalkable(from.Polygon, Map(from), to.Polygon, Map(to), NavAreas.WalkableMask);
            var sampled = SegmentStaysOnGround(input, Map(from), Map(to));

            // Fails just for a line called clear that the samples find blocked. The opposite case
            // is only counted and judged as a share after the loop.
            Assert.False(walkable && !sampled, $"{from.Position} -> {to.Position} is called clear but crosses an obstacle");
            clearBySampling += sampled ? 1 : 0;
            clearByWalk += walkable ? 1 : 0;
        }

        // Missing a clear line only costs a search; missing most of them would make the walk useless.
        Assert.True(clearBySampling > 40, $"only {clearBySampling} clear lines drawn");
        // With 100 clear lines by sampling, the walk must find at least 90.
        Assert.True(clearByWalk >= clearBySampling * 0.9, $"{clearByWalk} of {clearBySampling} clear lines found");
    }

    private static bool SegmentStaysOnGround(NavMeshBuildInput input, Vector2 from, Vector2 to)
    {
        // Steps of at most about 0.01, and at least one, so equal ends do not divide by zero.
        var steps = (int)(Vector2.Distance(from, to) / 0.01f) + 1;
        for (var s = 0; s <= steps; s++)
        {
            if (!TinyMaps.IsWalkable(input, Vector2.Lerp(from, to, s / (float)steps)))
            {
                return false;
            }
        }

        return true;
    }

    private static NavMeshHit Snap(NavMesh mesh, Vector3 point) =>
        mesh.FindNearestPoint(point, new Vector3(1000f), 0, NavAreas.WalkableMask);

    /// <summary>
    /// The plane's second coordinate is the world's Z, as in the map outlines.
    /// </summary>
    private static Vector2 Map(NavMeshHit hit) => new(hit.Position.X, hit.Position.Z);
}
