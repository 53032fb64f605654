/*
 * Finds the nearest walkable point by trying the whole outline. The edges of the boundary and of
 * the inflated obstacles go into one list, each edge is cut where others cross it, and pieces
 * without walkable ground beside them are dropped. The closest point on the remaining pieces wins.
 * Comparing edges pairwise makes this suitable for small maps only.
 */
using System.Numerics;
using Throng.Engine.Navigation;

namespace Throng.Engine.Tests.Navigation;

/// <summary>Answers worked out from the map's outlines alone, without the mesh.</summary>
internal static class BruteForce
{
    /// <summary>
    /// The walkable point nearest to p: p itself when walkable, else the nearest point of the
    /// walkable region's border, made of the outline pieces between crossings that have
    /// walkable ground along them.
    /// </summary>
    public static Vector2 NearestWalkable(NavMeshBuildInput input, Vector2 p)
    {
        if (TinyMaps.IsWalkable(input, p, 0f))
        {
            return p;
        }

        var segments = Segments(input);
        // Stays the answer when no piece borders walkable ground, so the caller then gets p back.
        var best = p;
        var bestDistance = float.MaxValue;
        var cuts = new List<float>();
        foreach (var (a, b) in segments)
        {
            // The ends 0 and 1 make an uncrossed edge a single piece; crossings at 0.25 and 0.6
            // make three.
            cuts.Clear();
            cuts.Add(0f);
            cuts.Add(1f);
            foreach (var (c, d) in segments)
            {
                if (TryCross(a, b, c, d, out var t))
                {
                    cuts.Add(t);
                }
            }

            cuts.Sort();
            for (var i = 0; i + 1 < cuts.Count; i++)
            {
                var from = Vector2.Lerp(a, b, cuts[i]);
                var to = Vector2.Lerp(a, b, cuts[i + 1]);
                if (!BordersWalkableGround(input, from, to))
                {
                    continue;
                }

                var candidate = NavGeometry.ClosestPointOnSegment(p, from, to);
                var distance = Vector2.Distance(candidate, p);
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = candidate;
                }
            }
        }

        return best;
    }

    /// <summary>Walkable just beside the piece, so an edge shared by touching obstacles does not count.</summary>
    private static bool BordersWalkableGround(NavMeshBuildInput input, Vector2 from, Vector2 to)
    {
        var middle = (from + to) * 0.5f;
        var direction = to - from;
        // Two edges crossing at the same spot leave a piece of no length, which has no direction
        // to normalize.
        if (direction.LengthSquared() < 1e-12f)
        {
            return false;
        }

        // Both sides are probed, 0.001 from the middle, so the winding of the outlines does not
        // matter.
        var normal = Vector2.Normalize(new Vector2(-direction.Y, direction.X)) * 1e-3f;
        return TinyMaps.IsWalkable(input, middle + normal, 0f) || TinyMaps.IsWalkable(input, middle - normal, 0f);
    }

    private static List<(Vector2, Vector2)> Segments(NavMeshBuildInput input)
    {
        var segments = new List<(Vector2, Vector2)>();
        AddOutline(segments, input.Boundary);
        for (var i = 0; i < input.Obstacles.Count; i++)
        {
            AddOutline(segments, TinyMaps.Inflated(input, i));
        }

        return segments;
    }

    private static void AddOutline(List<(Vector2, Vector2)> segments, Vector2[] polygon)
    {
        // Starting j at the last vertex includes the closing edge: four vertices give 3-0, 0-1,
        // 1-2, 2-3.
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            segments.Add((polygon[j], polygon[i]));
        }
    }

    /// <summary>
    /// Solves a + t·r = c + u·s. For (0,0)-(4,0) against (1,-1)-(1,1) the denominator is 8, t is
    /// 0.25 and u is 0.5. The ends of a-b are excluded because they are cuts already.
    /// </summary>
    private static bool TryCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out float t)
    {
        var r = b - a;
        var s = d - c;
        var denominator = (r.X * s.Y) - (r.Y * s.X);
        t = 0f;
        // Parallel edges, and an edge compared with itself, add no cut.
        if (MathF.Abs(denominator) < 1e-9f)
        {
            return false;
        }

        var q = c - a;
        t = ((q.X * s.Y) - (q.Y * s.X)) / denominator;
        var u = ((q.X * r.Y) - (q.Y * r.X)) / denominator;
        return t > 0f && t < 1f && u >= 0f && u <= 1f;
    }
}
