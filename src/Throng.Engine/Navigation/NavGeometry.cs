using System.Numerics;
using System.Runtime.CompilerServices;

namespace Throng.Engine.Navigation;

/// <summary>
/// Plane geometry on map points (world x, world z). Polygons are counter-clockwise in that
/// plane, so "left of a→b" means a positive cross product.
/// </summary>
internal static class NavGeometry
{
    public const float Epsilon = 1e-4f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 ToMap(Vector3 world) => new(world.X, world.Z);

    /// <summary>
    /// Height is lost on the way through the map: (3, 7, 5) comes back as (3, 0, 5).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToWorld(Vector2 map) => new(map.X, 0f, map.Y);

    /// <summary>
    /// Twice the signed area of triangle abc. For (0,0), (2,0), (0,3) it is 2 * 3 = 6, positive
    /// because c lies left of a→b.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Cross(Vector2 a, Vector2 b, Vector2 c) =>
        ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    /// <summary>
    /// Shoelace sum: the counter-clockwise unit square gives 1, the same square clockwise gives -1,
    /// and an empty span gives 0.
    /// </summary>
    public static float SignedArea(ReadOnlySpan<Vector2> polygon)
    {
        var area = 0f;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            area += (polygon[j].X * polygon[i].Y) - (polygon[i].X * polygon[j].Y);
        }

        return area * 0.5f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 ClosestPointOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // A segment this short counts as a point, which also avoids dividing by zero below.
        if (lengthSquared <= 1e-12f)
        {
            return a;
        }

        // Clamping keeps the result on the segment: for p (6,3) and a segment from (0,0) to (4,0),
        // t is 24 / 16 = 1.5, cut to 1, which gives b.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>
    /// The length of the shortest broken line from one point to another through some point of
    /// the segment a–b. Along the segment's line the length is convex, so its least is where the
    /// straight line to the other point (mirrored across the line when both lie on one side)
    /// crosses it, held to the segment.
    /// </summary>
    public static float ShortestVia(Vector2 from, Vector2 to, Vector2 a, Vector2 b)
    {
        var along = b - a;
        var lengthSquared = along.LengthSquared();
        var sideFrom = Cross(a, b, from);
        var target = to;
        if (sideFrom * Cross(a, b, to) > 0f)
        {
            var foot = a + (along * (Vector2.Dot(to - a, along) / lengthSquared));
            target = (2f * foot) - to;
        }

        var across = sideFrom - Cross(a, b, target);
        if (lengthSquared <= 1e-12f || MathF.Abs(across) <= 1e-12f)
        {
            // Both points on the line (or no segment to speak of): the straight distance is never more.
            return lengthSquared <= 1e-12f ? Vector2.Distance(from, a) + Vector2.Distance(a, to) : Vector2.Distance(from, to);
        }

        var crossing = from + ((target - from) * (sideFrom / across));
        var point = a + (along * Math.Clamp(Vector2.Dot(crossing - a, along) / lengthSquared, 0f, 1f));
        return Vector2.Distance(from, point) + Vector2.Distance(point, to);
    }

    public static bool ContainsConvex(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            // Only a strictly negative side rejects, so points on an edge count as inside. An
            // empty polygon has no edge to reject p and returns true.
            if (Cross(polygon[j], polygon[i], p) < 0f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Even-odd test, so the walkable boundary may be any simple polygon.</summary>
    public static bool ContainsSimple(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // Counts edges crossed by a ray from p toward positive x. An end exactly at p.Y counts
            // as not above, so a vertex on the ray is not counted twice where the boundary passes
            // through, and horizontal edges are skipped before the division.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y)))
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>The point of a convex polygon (boundary included) nearest to p.</summary>
    public static Vector2 ClosestPointOnConvex(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        // An empty polygon also returns here, so polygon[0] below always exists.
        if (ContainsConvex(polygon, p))
        {
            return p;
        }

        var best = polygon[0];
        var bestDistance = float.MaxValue;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var candidate = ClosestPointOnSegment(p, polygon[j], polygon[i]);
            var distance = Vector2.DistanceSquared(candidate, p);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = candidate;
            }
        }

        return best;
    }

    /// <summary>
    /// Clips a convex polygon to an axis-aligned rectangle. Returns the vertex count written to
    /// output (0 when they do not meet); scratch and output need polygon.Length + 4 slots.
    /// </summary>
    public static int ClipConvexToRect(ReadOnlySpan<Vector2> polygon, Vector2 min, Vector2 max, Span<Vector2> scratch, Span<Vector2> output)
    {
        // Starting in output makes the fourth pass end there again. Each pass needs separate
        // buffers, since it may write more vertices than it has read.
        polygon.CopyTo(output);
        var count = polygon.Length;
        // Cutting a convex polygon by one line adds at most one vertex, hence the four spare slots
        // for four passes.
        count = ClipAgainst(output[..count], scratch, 0, min.X, 1f);
        count = ClipAgainst(scratch[..count], output, 0, max.X, -1f);
        count = ClipAgainst(output[..count], scratch, 1, min.Y, 1f);
        count = ClipAgainst(scratch[..count], output, 1, max.Y, -1f);
        return count;
    }

    /// <summary>Keeps the part of the polygon where sign * (coordinate - limit) ≥ 0.</summary>
    private static int ClipAgainst(ReadOnlySpan<Vector2> input, Span<Vector2> output, int axis, float limit, float sign)
    {
        if (input.Length == 0)
        {
            return 0;
        }

        var count = 0;
        var previous = input[^1];
        var previousSide = sign * ((axis == 0 ? previous.X : previous.Y) - limit);
        for (var i = 0; i < input.Length; i++)
        {
            var current = input[i];
            var side = sign * ((axis == 0 ? current.X : current.Y) - limit);
            // The sides differ in sign here, so the divisor is never zero. Going from side -1 to 3
            // gives t = -1 / -4 = 0.25.
            if ((side >= 0f) != (previousSide >= 0f))
            {
                var t = previousSide / (previousSide - side);
                output[count++] = previous + ((current - previous) * t);
            }

            // The crossing goes out before the current vertex to keep the winding. A vertex
            // exactly on the limit is kept, and can appear twice when the next one lies outside.
            if (side >= 0f)
            {
                output[count++] = current;
            }

            previous = current;
            previousSide = side;
        }

        return count;
    }
}
