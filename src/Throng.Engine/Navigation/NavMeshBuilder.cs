/*
 * Turns outlines into a mesh in stages: Build feeds the boundary, the grown obstacles and the area
 * regions to a slab decomposition, runs it, and lets NavConvexMerge group the resulting
 * trapezoids. Assemble then makes one polygon of each group, with Describe filling in its bounds,
 * and CollectLinks turns the raw links between trapezoids into portals between polygons. The order
 * is fixed, since each stage reads what the one before left in the decomposition.
 */
using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>Builds a <see cref="NavMesh"/> from the walkable ground and its obstacles.</summary>
public static class NavMeshBuilder
{
    public static NavMesh Build(NavMeshBuildInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.Boundary.Length < 3)
        {
            throw new ArgumentException("The walkable boundary needs at least three points.", nameof(input));
        }

        var decomposition = new NavSlabDecomposition();
        decomposition.AddOutline(input.Boundary, NavOutlineKind.Boundary, NavAreas.Walkable);
        foreach (var obstacle in input.Obstacles)
        {
            decomposition.AddOutline(NavPolygonInflation.Inflate(obstacle, input.AgentRadius), NavOutlineKind.Obstacle, 0);
        }

        foreach (var region in input.AreaRegions)
        {
            if (region.Area is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(input), region.Area, "Areas are numbered 0 to 31.");
            }

            decomposition.AddOutline(NavPolygonInflation.CounterClockwise(region.Polygon), NavOutlineKind.Region, region.Area);
        }

        decomposition.Run();
        NavConvexMerge.Run(decomposition);
        return Assemble(input, decomposition);
    }

    private static NavMesh Assemble(NavMeshBuildInput input, NavSlabDecomposition decomposition)
    {
        var trapezoids = decomposition.Trapezoids;
        var polygonOf = new int[trapezoids.Count];
        var members = new Dictionary<int, List<int>>();
        var roots = new List<int>();
        // Groups trapezoids by their root, numbering polygons by first appearance so that the
        // order does not hang on the dictionary. Roots 0, 2, 2, 0 give roots [0, 2] and, below,
        // polygonOf [0, 1, 1, 0].
        for (var i = 0; i < trapezoids.Count; i++)
        {
            var root = decomposition.Find(i);
            if (!members.TryGetValue(root, out var list))
            {
                members[root] = list = [];
                roots.Add(root);
            }

            list.Add(i);
        }

        var vertices = new List<Vector2>();
        var polygons = new NavPolygon[roots.Count];
        var corners = new List<Vector2>();
        for (var p = 0; p < roots.Count; p++)
        {
            corners.Clear();
            foreach (var t in members[roots[p]])
            {
                polygonOf[t] = p;
                trapezoids[t].AddCorners(corners);
            }

            // The hull equals the group's outline only while merged groups are convex; otherwise
            // it would cover ground outside them. The root's area likewise stands for the whole
            // group.
            var hull = NavConvexHull.Compute(corners);
            polygons[p] = Describe(hull, vertices.Count, trapezoids[roots[p]].Area);
            vertices.AddRange(hull);
        }

        var links = CollectLinks(decomposition.Links, polygonOf, polygons);
        return new NavMesh(input.Name, input.AgentTypeId, [.. vertices], polygons, links);
    }

    /// <summary>
    /// Needs at least one hull point. Center is the mean of the corners, not the centroid of the
    /// surface, and the link fields stay zero until CollectLinks sets them.
    /// </summary>
    private static NavPolygon Describe(List<Vector2> hull, int firstVertex, int area)
    {
        var min = hull[0];
        var max = hull[0];
        var sum = Vector2.Zero;
        foreach (var point in hull)
        {
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
            sum += point;
        }

        return new NavPolygon
        {
            FirstVertex = firstVertex,
            VertexCount = hull.Count,
            Area = area,
            Min = min,
            Max = max,
            Center = sum / hull.Count,
        };
    }

    private static NavLink[] CollectLinks(List<NavRawLink> raw, int[] polygonOf, NavPolygon[] polygons)
    {
        var perPolygon = new List<NavLink>[polygons.Length];
        for (var i = 0; i < perPolygon.Length; i++)
        {
            perPolygon[i] = [];
        }

        foreach (var link in raw)
        {
            var a = polygonOf[link.A];
            var b = polygonOf[link.B];
            // Both trapezoids ended up in the same polygon, so this portal is now interior and
            // leads nowhere.
            if (a == b)
            {
                continue;
            }

            perPolygon[a].Add(new NavLink { Neighbour = b, Start = link.Start, End = link.End });
            // The neighbour sees the shared edge from the other side, so the ends swap to keep its
            // own counter-clockwise order.
            perPolygon[b].Add(new NavLink { Neighbour = a, Start = link.End, End = link.Start });
        }

        var links = new List<NavLink>();
        for (var p = 0; p < polygons.Length; p++)
        {
            // Flattens the lists into one array where each polygon owns a contiguous run: link
            // counts 2, 0, 3 give FirstLink 0, 2, 2. This writes into the caller's polygons.
            polygons[p].FirstLink = links.Count;
            polygons[p].LinkCount = perPolygon[p].Count;
            links.AddRange(perPolygon[p]);
        }

        return [.. links];
    }
}
