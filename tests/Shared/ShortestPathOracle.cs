/*
 * Answers walking-distance queries in two stages. The constructor turns the polygons
 * counter-clockwise, collects the corners where a path may bend and links those that see each
 * other; no method changes these lists afterwards. Distance then joins its two end points to that
 * graph through Sees and searches it. Sees rejects a segment that cuts into an obstacle, leaves
 * the outline or slips along a seam between obstacles. The side tests rest on the winding: a
 * positive cross product means the inner side of an edge.
 */
using System.Numerics;

namespace Throng.Tests.Shared;

/// <summary>
/// The exact shortest walk between two points of a walkable outline among convex obstacles,
/// worked out without any mesh: a shortest path only bends at obstacle corners and at the
/// outline's inward corners, so Dijkstra over the graph of those corners that see each other
/// finds it.
/// </summary>
public sealed class ShortestPathOracle
{
    // Paths may graze a corner or run along an edge; only cutting deeper than this is blocked.
    private const float Tolerance = 1e-3f;

    private readonly Vector2[] _outline;
    private readonly List<Vector2[]> _obstacles = [];
    /// <summary>
    /// Bounding boxes at the same indices as _obstacles, so that most of the polygon arithmetic can
    /// be skipped for distant obstacles.
    /// </summary>
    private readonly List<(Vector2 Min, Vector2 Max)> _boxes = [];
    private readonly List<Vector2> _corners = [];
    /// <summary>
    /// Indexed like _corners: the corners each one sees and how far away they are, with every link
    /// stored in both directions.
    /// </summary>
    private readonly List<List<(int To, float Length)>> _sees = [];

    /// <param name="outline">The walkable ground's outline, a simple polygon of either winding.</param>
    /// <param name="obstacles">Convex obstacles as the agent's centre must avoid them (already grown).</param>
    public ShortestPathOracle(Vector2[] outline, IEnumerable<Vector2[]> obstacles)
    {
        _outline = CounterClockwise(outline);
        // All obstacles must be in place before the first corner is judged, because IsWalkable
        // searches the whole list.
        foreach (var obstacle in obstacles)
        {
            var polygon = CounterClockwise(obstacle);
            _obstacles.Add(polygon);
            _boxes.Add((Min(polygon), Max(polygon)));
        }

        for (var i = 0; i < _outline.Length; i++)
        {
            var previous = _outline[(i + _outline.Length - 1) % _outline.Length];
            var next = _outline[(i + 1) % _outline.Length];
            // A negative turn marks an inward corner of a counter-clockwise outline: going (4,4),
            // (2,2), (0,4) gives -8 at (2,2).
            if (Cross(previous, _outline[i], next) < 0f && IsWalkable(_outline[i]))
            {
                _corners.Add(_outline[i]);
            }
        }

        foreach (var polygon in _obstacles)
        {
            foreach (var corner in polygon)
            {
                // A corner has depth zero in its own polygon, so that polygon does not rule it
                // out; one buried in another obstacle or lying outside the outline is dropped.
                if (IsWalkable(corner))
                {
                    _corners.Add(corner);
                }
            }
        }

        for (var a = 0; a < _corners.Count; a++)
        {
            _sees.Add([]);
        }

        for (var a = 0; a < _corners.Count; a++)
        {
            for (var b = a + 1; b < _corners.Count; b++)
            {
                if (Sees(_corners[a], _corners[b]))
                {
                    var length = Vector2.Distance(_corners[a], _corners[b]);
                    _sees[a].Add((b, length));
                    _sees[b].Add((a, length));
                }
            }
        }
    }

    /// <summary>Inside the outline (its edge included) and not inside any obstacle.</summary>
    public bool IsWalkable(Vector2 point)
    {
        if (!InsideOutline(point))
        {
            return false;
        }

        for (var i = 0; i < _obstacles.Count; i++)
        {
            if (DepthInside(_obstacles[i], point) > Tolerance)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when the straight segment stays on walkable ground the whole way.</summary>
    public bool Sees(Vector2 from, Vector2 to)
    {
        var min = Vector2.Min(from, to);
        var max = Vector2.Max(from, to);
        for (var i = 0; i < _obstacles.Count; i++)
        {
            var (boxMin, boxMax) = _boxes[i];
            // The comparisons are strict: a segment whose box merely touches the obstacle's box
            // cannot reach its interior.
            if (boxMin.X < max.X && boxMin.Y < max.Y && boxMax.X > min.X && boxMax.Y > min.Y && CutsThrough(_obstacles[i], from, to))
            {
                return false;
            }
        }

        return StaysInsideOutline(from, to) && !RunsBetweenObstacles(from, to);
    }

    /// <summary>The length of the shortest walk between two walkable points.</summary>
    public float Distance(Vector2 from, Vector2 to)
    {
        if (Sees(from, to))
        {
            return Vector2.Distance(from, to);
        }

        var count = _corners.Count;
        var best = new float[count];
        var done = new bool[count];
        var queue = new PriorityQueue<int, float>();
        for (var c = 0; c < count; c++)
        {
            best[c] = float.PositiveInfinity;
            // Every corner visible from the start seeds the search, which spares adding the start
            // to the shared graph.
            if (Sees(from, _corners[c]))
            {
                best[c] = Vector2.Distance(from, _corners[c]);
                queue.Enqueue(c, best[c]);
            }
        }

        var answer = float.PositiveInfinity;
        while (queue.TryDequeue(out var corner, out var cost))
        {
            // The queue cannot lower a priority, so a corner may be queued several times; its
            // cheapest entry comes out first and later ones are skipped here. Entries costing at
            // least the answer cannot improve it.
            if (done[corner] || cost >= answer)
            {
                continue;
            }

            done[corner] = true;
            if (Sees(_corners[corner], to))
            {
                answer = MathF.Min(answer, cost + Vector2.Distance(_corners[corner], to));
            }

            foreach (var (next, length) in _sees[corner])
            {
                if (!done[next] && cost + length < best[next])
                {
                    best[next] = cost + length;
                    queue.Enqueue(next, best[next]);
                }
            }
        }

        // Still infinite when no chain of corners connects the two points.
        return answer;
    }

    /// <summary>
    /// Along the seam where two obstacles touch, the segment is inside neither of them, yet
    /// there is no ground either side of it.
    /// </summary>
    private bool RunsBetweenObstacles(Vector2 from, Vector2 to)
    {
        var along = to - from;
        if (along.LengthSquared() < 1e-12f)
        {
            return false;
        }

        // Stepping three tolerances aside puts a point beside a seam about 0.003 deep in each
        // neighbour, beyond the 0.001 that Blocked requires.
        var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (3f * Tolerance);
        // Samples the seven inner eighths and leaves out the ends; one sample blocked on both
        // sides is enough to reject the segment.
        for (var k = 1; k < 8; k++)
        {
            var point = from + (along * (k / 8f));
            if (Blocked(point + side) && Blocked(point - side))
            {
                return true;
            }
        }

        return false;
    }

    private bool Blocked(Vector2 point)
    {
        for (var i = 0; i < _obstacles.Count; i++)
        {
            var (min, max) = _boxes[i];
            if (point.X > min.X && point.Y > min.Y && point.X < max.X && point.Y < max.Y && DepthInside(_obstacles[i], point) > Tolerance)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How far inside a counter-clockwise convex polygon a point lies (negative outside).</summary>
    private static float DepthInside(Vector2[] polygon, Vector2 point)
    {
        var depth = float.MaxValue;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            // Cross product over edge length is the signed distance to that edge's line, and the
            // smallest one counts. In a square from (0,0) to (10,10), the point (2,5) gets 2, 8, 5
            // and 5, so its depth is 2. Edges must have a length.
            depth = MathF.Min(depth, Cross(polygon[j], polygon[i], point) / Vector2.Distance(polygon[j], polygon[i]));
        }

        return depth;
    }

    /// <summary>Whether some stretch of the segment lies deeper than the tolerance inside the polygon.</summary>
    private static bool CutsThrough(Vector2[] polygon, Vector2 from, Vector2 to)
    {
        // Clips the segment against each edge moved inward by the tolerance; enter and leave bound
        // the part, from 0 to 1, still inside. Crossing that square from (-5,5) to (15,5) leaves
        // about 0.25 to 0.75.
        float enter = 0f, leave = 1f;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var length = Vector2.Distance(polygon[j], polygon[i]);
            var start = (Cross(polygon[j], polygon[i], from) / length) - Tolerance;
            var end = (Cross(polygon[j], polygon[i], to) / length) - Tolerance;
            // Parallel to this edge, the segment is wholly on one side: outside rules out a cut,
            // inside sets no limit and avoids dividing by nearly zero.
            if (MathF.Abs(end - start) < 1e-9f)
            {
                if (start <= 0f)
                {
                    return false;
                }

                continue;
            }

            var t = -start / (end - start);
            if (end > start)
            {
                enter = MathF.Max(enter, t);
            }
            else
            {
                leave = MathF.Min(leave, t);
            }
        }

        return enter < leave;
    }

    private bool InsideOutline(Vector2 point)
    {
        var inside = false;
        for (int i = 0, j = _outline.Length - 1; i < _outline.Length; j = i++)
        {
            var a = _outline[i];
            var b = _outline[j];
            // Points on the edge are settled first, as the crossing count below is unreliable
            // there.
            if (DistanceToSegment(point, a, b) <= Tolerance)
            {
                return true;
            }

            // Counts edges crossed by a ray towards greater X; an odd count means inside.
            // Comparing with > at both ends counts a shared vertex once and skips level edges,
            // whose height would be a zero divisor.
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < a.X + ((point.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y)))
            {
                inside = !inside;
            }
        }

        return inside;
    }

    private bool StaysInsideOutline(Vector2 from, Vector2 to)
    {
        for (int i = 0, j = _outline.Length - 1; i < _outline.Length; j = i++)
        {
            var a = _outline[j];
            var b = _outline[i];
            var sideFrom = Cross(a, b, from);
            var sideTo = Cross(a, b, to);
            var sideA = Cross(from, to, a);
            var sideB = Cross(from, to, b);
            // Only a true crossing counts, so touching a corner or running along an edge passes.
            // The cross products are not divided by length here: for an edge of length 10, the
            // tolerance is reached 0.0001 away.
            if (((sideFrom > Tolerance && sideTo < -Tolerance) || (sideFrom < -Tolerance && sideTo > Tolerance))
                && ((sideA > 0f && sideB < 0f) || (sideA < 0f && sideB > 0f)))
            {
                return false;
            }
        }

        // A segment joining two corners across a notch crosses no edge yet lies outside; its
        // midpoint reveals that.
        return InsideOutline((from + to) * 0.5f);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping keeps the nearest point between a and b; the lower bound on the divisor makes a
        // zero-length segment measure to a.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>
    /// Twice the signed area of the triangle, positive when c lies left of the direction from a to
    /// b.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    private static Vector2[] CounterClockwise(Vector2[] polygon)
    {
        // Sums to twice the signed area: (0,0), (0,1), (1,1), (1,0) gives -2, which means
        // clockwise.
        var area = 0f;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            area += (polygon[j].X * polygon[i].Y) - (polygon[i].X * polygon[j].Y);
        }

        // Reversing a copy leaves the caller's array in its own order.
        var copy = (Vector2[])polygon.Clone();
        if (area < 0f)
        {
            Array.Reverse(copy);
        }

        return copy;
    }

    private static Vector2 Min(Vector2[] polygon)
    {
        // Starting from the first point means the polygon must not be empty.
        var min = polygon[0];
        foreach (var point in polygon)
        {
            min = Vector2.Min(min, point);
        }

        return min;
    }

    private static Vector2 Max(Vector2[] polygon)
    {
        var max = polygon[0];
        foreach (var point in polygon)
        {
            max = Vector2.Max(max, point);
        }

        return max;
    }
}
