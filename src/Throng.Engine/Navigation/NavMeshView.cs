using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// The mesh's vertices, polygons and links seen through pointers into pinned copies, so a job
/// can walk the mesh. Valid as long as its mesh lives; read-only, so any thread may use it.
/// </summary>
internal readonly unsafe partial struct NavMeshView
{
    private const int MoveSearchLimit = 32;

    private readonly Vector2* _vertices;
    private readonly NavPolygon* _polygons;
    private readonly NavLink* _links;

    public NavMeshView(Vector2* vertices, NavPolygon* polygons, NavLink* links)
    {
        _vertices = vertices;
        _polygons = polygons;
        _links = links;
    }

    public ref readonly NavPolygon Polygon(int polygon) => ref _polygons[polygon];

    public ref readonly NavLink Link(int link) => ref _links[link];

    public ReadOnlySpan<Vector2> GetPolygonVertices(int polygon) =>
        new(_vertices + _polygons[polygon].FirstVertex, _polygons[polygon].VertexCount);

    /// <summary>
    /// Moves from a point of polygon start by offset without leaving the mesh: where a wall is in
    /// the way the point slides along it.
    /// </summary>
    public Vector2 MoveAlongSurface(int start, Vector2 from, Vector2 offset, int areaMask, out int polygon)
    {
        var target = from + offset;
        var reach = offset.Length() + NavGeometry.Epsilon;
        Span<int> visited = stackalloc int[MoveSearchLimit];
        visited[0] = start;
        var count = 1;
        var best = from;
        var bestDistance = float.MaxValue;
        polygon = start;
        for (var i = 0; i < count; i++)
        {
            var current = visited[i];
            var candidate = NavGeometry.ClosestPointOnConvex(GetPolygonVertices(current), target);
            var distance = Vector2.DistanceSquared(candidate, target);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = candidate;
                polygon = current;
                if (distance <= 0f)
                {
                    break;
                }
            }

            var node = _polygons[current];
            for (var l = node.FirstLink; l < node.FirstLink + node.LinkCount && count < MoveSearchLimit; l++)
            {
                var link = _links[l];
                if (!NavAreas.InMask(_polygons[link.Neighbour].Area, areaMask) || visited[..count].Contains(link.Neighbour))
                {
                    continue;
                }

                if (Vector2.DistanceSquared(NavGeometry.ClosestPointOnSegment(from, link.Start, link.End), from) <= reach * reach)
                {
                    visited[count++] = link.Neighbour;
                }
            }
        }

        return best;
    }
}
