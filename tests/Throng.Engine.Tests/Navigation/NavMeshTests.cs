/*
 * Checks the built mesh itself: nearest-point queries with their search box, agent type and area
 * mask, the exported triangulation, and the way the ground is split into polygons. Expected
 * results come from sources that do not use the mesh, such as a brute-force search, a lattice
 * estimate of the area, or numbers that follow from the 20 by 20 maps. The tests build a mesh with
 * NavMeshBuilder and then query it.
 */
using System.Numerics;
using Throng.Engine.Navigation;

namespace Throng.Engine.Tests.Navigation;

public sealed class NavMeshTests
{
    /// <summary>
    /// Half extents far beyond the maps, so the search box never limits the answer.
    /// </summary>
    private static readonly Vector3 _everywhere = new(1000f, 1000f, 1000f);

    [Theory]
    [MemberData(nameof(TinyMaps.All), MemberType = typeof(TinyMaps))]
    public void NearestPointIsWalkableAndMatchesBruteForce(string map)
    {
        var input = TinyMaps.Get(map);
        var mesh = NavMeshBuilder.Build(input);
        var random = new System.Random(7);
        for (var i = 0; i < 400; i++)
        {
            // Draws from -3 to 23, so some points fall outside the 20 by 20 ground and have to be
            // pulled in to its edge.
            var point = new Vector2((float)((random.NextDouble() * 26) - 3), (float)((random.NextDouble() * 26) - 3));
            var hit = mesh.FindNearestPoint(new Vector3(point.X, 0.5f, point.Y), _everywhere, 0, NavAreas.WalkableMask);
            var expected = BruteForce.NearestWalkable(input, point);

            Assert.True(hit.Hit);
            Assert.Equal(0f, hit.Position.Y);
            Assert.True(TinyMaps.IsWalkable(input, new Vector2(hit.Position.X, hit.Position.Z)), $"{point} -> {hit.Position}");
            // Compares distances and not positions, because two points of the ground can be
            // equally near and either is a right answer.
            Assert.Equal(Vector2.Distance(expected, point), Vector2.Distance(new Vector2(hit.Position.X, hit.Position.Z), point), 3);
        }
    }

    /// <summary>
    /// The ground ends at x = 20, so from x = 24 a reach of 2 misses and 4.5 hits. From the block's
    /// centre at (10, 10) the nearest ground is 2 away, so 2.5 hits and 1.5 misses.
    /// </summary>
    [Theory]
    [InlineData(30f, 10f, 2f, false)]
    [InlineData(24f, 10f, 2f, false)]
    [InlineData(24f, 10f, 4.5f, true)]
    [InlineData(10f, 10f, 2.5f, true)]
    [InlineData(10f, 10f, 1.5f, false)]
    public void SearchBoxLimitsTheAnswerAndAMissReturnsTheQueryPoint(float x, float z, float halfExtent, bool found)
    {
        var mesh = NavMeshBuilder.Build(TinyMaps.Get("square"));
        var query = new Vector3(x, 0f, z);

        var hit = mesh.FindNearestPoint(query, new Vector3(halfExtent), 0, NavAreas.WalkableMask);

        Assert.Equal(found, hit.Hit);
        if (found)
        {
            Assert.InRange(hit.Position.X, x - halfExtent, x + halfExtent);
            Assert.InRange(hit.Position.Z, z - halfExtent, z + halfExtent);
        }
        else
        {
            // Callers must look at Hit: on a miss Position is simply the query point and Polygon
            // is -1, which is no valid index.
            Assert.Equal(query, hit.Position);
            Assert.Equal(-1, hit.Polygon);
        }
    }

    [Fact]
    public void OtherAgentTypesHeightsAndMasksMiss()
    {
        var mesh = NavMeshBuilder.Build(TinyMaps.Get("empty"));
        var query = new Vector3(5f, 0f, 5f);

        // Each miss changes one thing from a query that would hit: the agent type, a height of 3
        // against a reach of 1, and a mask for area 3 alone. A height of 0.9 is still within
        // reach.
        Assert.False(mesh.FindNearestPoint(query, new Vector3(1f), 1, NavAreas.WalkableMask).Hit);
        Assert.False(mesh.FindNearestPoint(query with { Y = 3f }, new Vector3(1f), 0, NavAreas.WalkableMask).Hit);
        Assert.False(mesh.FindNearestPoint(query, new Vector3(1f), 0, 1 << 3).Hit);
        Assert.True(mesh.FindNearestPoint(query with { Y = 0.9f }, new Vector3(1f), 0, NavAreas.AllAreas).Hit);
    }

    [Fact]
    public void AreaMaskKeepsAnswersOutOfExcludedRegions()
    {
        var input = TinyMaps.Get("empty");
        // The strip covers x from 8 to 12 and sticks out past the ground at both ends in z, so it
        // cuts right across and leaves ordinary ground on either side.
        input.AreaRegions.Add(new NavAreaRegion(NavMeshBuildInput.Rectangle(new(8, -5), new(12, 25)), 2));
        var mesh = NavMeshBuilder.Build(input);

        var walkableOnly = mesh.FindNearestPoint(new Vector3(11f, 0f, 5f), _everywhere, 0, NavAreas.WalkableMask);
        var strip = mesh.FindNearestPoint(new Vector3(11f, 0f, 5f), _everywhere, 0, 1 << 2);

        // From x = 11 the strip's edge at 12 is 1 away and the one at 8 is 3 away, so the masked
        // answer lies at 12. With the strip's own area bit the query point itself is returned.
        Assert.Equal(12f, walkableOnly.Position.X, 4);
        Assert.Equal(new Vector3(11f, 0f, 5f), strip.Position);
        Assert.Equal(2, mesh.GetArea(strip.Polygon));
    }

    [Theory]
    [MemberData(nameof(TinyMaps.All), MemberType = typeof(TinyMaps))]
    public void TriangulationCoversExactlyTheWalkableGround(string map)
    {
        var input = TinyMaps.Get(map);
        var triangulation = NavMeshBuilder.Build(input).CalculateTriangulation("ExportedNavMesh");
        var area = 0f;
        for (var i = 0; i < triangulation.Indices.Length; i += 3)
        {
            var a = triangulation.Vertices[triangulation.Indices[i]];
            var b = triangulation.Vertices[triangulation.Indices[i + 1]];
            var c = triangulation.Vertices[triangulation.Indices[i + 2]];
            // The area is signed, so a triangle wound the other way would subtract and spoil the
            // total. The sum therefore checks winding as well as gaps and overlaps.
            area += NavGeometry.Cross(new(a.X, a.Z), new(b.X, b.Z), new(c.X, c.Z)) * 0.5f;
            var centroid = (a + b + c) / 3f;
            Assert.True(TinyMaps.IsWalkable(input, new Vector2(centroid.X, centroid.Z)));
        }

        Assert.Equal("ExportedNavMesh", triangulation.Name);
        Assert.Equal(triangulation.Indices.Length / 3, triangulation.Areas.Length);
        // Precision 0 compares rounded whole units, since the lattice gives just an estimate of
        // the area.
        Assert.Equal(MonteCarloWalkableArea(input), area, 0);
        Assert.Equal(new NavMeshBounds(Vector3.Zero, new Vector3(20f, 0f, 20f)), triangulation.Bounds);
    }

    [Theory]
    [InlineData("inflated")]
    [InlineData("overlapping")]
    [InlineData("crossing")]
    public void NoTwoNeighbouringPolygonsCouldBeOneConvexPolygon(string map)
    {
        var mesh = NavMeshBuilder.Build(TinyMaps.Get(map));
        var points = new List<Vector2>();
        for (var a = 0; a < mesh.PolygonCount; a++)
        {
            ref readonly var polygon = ref mesh.Polygons[a];
            // A polygon's links lie side by side in the shared Links array, from FirstLink on for
            // LinkCount entries.
            for (var l = polygon.FirstLink; l < polygon.FirstLink + polygon.LinkCount; l++)
            {
                var b = mesh.Links[l].Neighbour;
                points.Clear();
                points.AddRange(mesh.GetPolygonVertices(a).ToArray());
                points.AddRange(mesh.GetPolygonVertices(b).ToArray());
                // Two polygons could be merged if their joint hull were no larger than both
                // together. Two unit squares side by side have a hull of 2, equal to their sum,
                // and would fail here; shifted by half a side, the hull is 2.5 and they must stay
                // apart.
                var hull = NavConvexHull.Compute(points).ToArray();
                var parts = NavGeometry.SignedArea(mesh.GetPolygonVertices(a)) + NavGeometry.SignedArea(mesh.GetPolygonVertices(b));

                Assert.True(NavGeometry.SignedArea(hull) > parts + 1e-3f, $"polygons {a} and {b} of {map} make one convex polygon");
            }
        }
    }

    [Fact]
    public void BuildRejectsAnOutlineWithoutArea()
    {
        // Two points make a line and enclose nothing, so the builder has to refuse them.
        var input = new NavMeshBuildInput { Boundary = [Vector2.Zero, Vector2.One] };

        Assert.Throws<ArgumentException>(() => NavMeshBuilder.Build(input));
    }

    private static float MonteCarloWalkableArea(NavMeshBuildInput input)
    {
        // A fine lattice rather than random points, so the estimate is the same on every run.
        const int Steps = 400;
        var walkable = 0;
        for (var y = 0; y < Steps; y++)
        {
            for (var x = 0; x < Steps; x++)
            {
                // Samples the middle of each cell; a cell is 20 / 400 = 0.05 wide.
                var point = new Vector2((x + 0.5f) * 20f / Steps, (y + 0.5f) * 20f / Steps);
                walkable += TinyMaps.IsWalkable(input, point, 0f) ? 1 : 0;
            }
        }

        // Scales the share of walkable samples to the 400 square units of the map, 0.0025 per
        // sample. For example, 153,600 of 160,000 samples give 384, the map less a 4 by 4 block.
        return walkable * 400f / (Steps * Steps);
    }
}
