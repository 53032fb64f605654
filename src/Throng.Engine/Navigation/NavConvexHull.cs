/*
 * Sorts the points by X, then Y, and builds the hull in a forward and a backward pass. The
 * caller's list is reordered in place and must hold at least one point.
 */
using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>Counter-clockwise convex hull without collinear points (monotone chain).</summary>
internal static class NavConvexHull
{
    public static List<Vector2> Compute(List<Vector2> points)
    {
        points.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new List<Vector2>(points.Count + 1);
        for (var pass = 0; pass < 2; pass++)
        {
            // Stops the second pass from popping points of the first chain.
            var floor = hull.Count;
            for (var k = 0; k < points.Count; k++)
            {
                var point = pass == 0 ? points[k] : points[points.Count - 1 - k];
                while (hull.Count >= floor + 2 && NavGeometry.Cross(hull[^2], hull[^1], point) <= 1e-6f)
                {
                    hull.RemoveAt(hull.Count - 1);
                }

                hull.Add(point);
            }

            // Each pass ends on the point where the other starts, so it is dropped to avoid a
            // duplicate.
            hull.RemoveAt(hull.Count - 1);
        }

        return hull;
    }
}
