using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// Joins neighbouring polygons of the slab decomposition whenever their union is still convex,
/// whichever side they meet on. Vertices of nearly the same x in different parts of the map
/// cut the slabs into thin slivers and long strips; a search pays for every polygon it crosses,
/// so fewer and rounder polygons make paths cheaper to find.
/// </summary>
internal static class NavConvexMerge
{
    // A union whose hull is bigger than its parts by more than this takes in ground that is not walkable.
    private const float AreaTolerance = 1e-4f;

    public static void Run(NavSlabDecomposition decomposition)
    {
        var trapezoids = decomposition.Trapezoids;
        var hulls = new Dictionary<int, List<Vector2>>();
        var areas = new Dictionary<int, float>();
        var corners = new List<Vector2>();
        for (var i = 0; i < trapezoids.Count; i++)
        {
            var root = decomposition.Find(i);
            if (!hulls.TryGetValue(root, out var points))
            {
                hulls[root] = points = [];
                areas[root] = 0f;
            }

            trapezoids[i].AddCorners(points);
            areas[root] += trapezoids[i].SurfaceArea;
        }

        foreach (var root in areas.Keys)
        {
            hulls[root] = NavConvexHull.Compute(hulls[root]);
        }

        for (var changed = true; changed;)
        {
            changed = false;
            foreach (var link in decomposition.Links)
            {
                var a = decomposition.Find(link.A);
                var b = decomposition.Find(link.B);
                if (a == b || trapezoids[a].Area != trapezoids[b].Area)
                {
                    continue;
                }

                corners.Clear();
                corners.AddRange(hulls[a]);
                corners.AddRange(hulls[b]);
                var union = NavConvexHull.Compute(corners);
                var area = areas[a] + areas[b];
                if (NavGeometry.SignedArea(union.ToArray()) > area + AreaTolerance)
                {
                    continue;
                }

                var root = decomposition.Union(a, b);
                hulls[root] = union;
                areas[root] = area;
                changed = true;
            }
        }
    }
}
