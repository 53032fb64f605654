using System.Numerics;

namespace Throng.Engine.Navigation;

internal readonly unsafe partial struct NavMeshView
{
    private const int SegmentWalkLimit = 64;
    private const float PortalTolerance = 1e-3f;

    /// <summary>
    /// True when the straight segment from a point of polygon start to a point of polygon end
    /// stays on polygons of the mask the whole way: it walks the polygons the segment crosses,
    /// leaving each through the edge the segment exits by, and fails at the first exit that is
    /// a wall. A walk longer than the limit fails too, so the caller falls back to a search.
    /// Safe to call from worker threads.
    /// </summary>
    public bool IsStraightWalkable(int start, Vector2 from, int end, Vector2 to, int areaMask)
    {
        var direction = to - from;
        var current = start;
        var previous = -1;
        for (var step = 0; step < SegmentWalkLimit; step++)
        {
            if (current == end)
            {
                return true;
            }

            var exit = ExitParameter(GetPolygonVertices(current), from, direction);
            if (exit >= 1f)
            {
                // The far end lies in this polygon too (on a shared edge, say): nothing left to cross.
                return true;
            }

            var next = PortalAt(current, previous, from + (direction * exit), areaMask);
            if (next < 0)
            {
                return false;
            }

            previous = current;
            current = next;
        }

        return false;
    }

    /// <summary>Where along from + t·direction the line leaves a counter-clockwise convex polygon.</summary>
    private static float ExitParameter(ReadOnlySpan<Vector2> polygon, Vector2 from, Vector2 direction)
    {
        var exit = float.MaxValue;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var edge = polygon[i] - polygon[j];
            var across = (edge.X * direction.Y) - (edge.Y * direction.X);
            if (across >= 0f)
            {
                // Running along the edge or into the polygon through it.
                continue;
            }

            var side = NavGeometry.Cross(polygon[j], polygon[i], from);
            exit = MathF.Min(exit, -side / across);
        }

        return exit;
    }

    /// <summary>The walkable neighbour whose portal holds point, the polygon just left aside; -1 when point is on a wall.</summary>
    private int PortalAt(int polygon, int previous, Vector2 point, int areaMask)
    {
        ref readonly var node = ref _polygons[polygon];
        var found = -1;
        for (var l = node.FirstLink; l < node.FirstLink + node.LinkCount; l++)
        {
            ref readonly var link = ref _links[l];
            if (!NavAreas.InMask(_polygons[link.Neighbour].Area, areaMask)
                || Vector2.DistanceSquared(NavGeometry.ClosestPointOnSegment(point, link.Start, link.End), point) > PortalTolerance * PortalTolerance)
            {
                continue;
            }

            if (link.Neighbour != previous)
            {
                return link.Neighbour;
            }

            found = link.Neighbour;
        }

        return found;
    }
}
