/*
 * Finds the mesh point nearest to a query point by working in the flat map plane of world x and z.
 * FindNearestPoint turns the search box into a range of grid cells and visits them in square rings
 * around the query point's cell. SearchCell tests the polygons of one cell and keeps the best
 * candidate in a NearestSearch passed by ref, and RingDistance tells when further rings cannot
 * beat it. The working state is held in locals and stack buffers, so a query writes nothing to the
 * mesh.
 */
using System.Numerics;

namespace Throng.Engine.Navigation;

public sealed partial class NavMesh
{
    /// <summary>
    /// The point of the mesh nearest to point among polygons of the mask that lie within the
    /// box of the given half-extents around it. The mesh is flat at y = 0, so the box must reach
    /// y = 0. With nothing in the box, or another agent type, the hit is a miss: the query
    /// point back, Hit false. PERF: grid rings nearest first, stopping once no closer cell is left.
    /// </summary>
    public NavMeshHit FindNearestPoint(Vector3 point, Vector3 halfExtents, int agentTypeId, int areaMask)
    {
        var miss = new NavMeshHit(point, false, float.PositiveInfinity, -1);
        if (agentTypeId != AgentTypeId || MathF.Abs(point.Y) > halfExtents.Y || _polygons.Length == 0)
        {
            return miss;
        }

        var p = NavGeometry.ToMap(point);
        var half = new Vector2(halfExtents.X, halfExtents.Z);
        var boxMin = p - half;
        var boxMax = p + half;
        var meshMin = NavGeometry.ToMap(Bounds.Min);
        var meshMax = NavGeometry.ToMap(Bounds.Max);
        if (boxMin.X > meshMax.X || boxMin.Y > meshMax.Y || boxMax.X < meshMin.X || boxMax.Y < meshMin.Y)
        {
            return miss;
        }

        // Cutting a convex polygon along the four sides of the box adds at most four corners, so
        // room for the largest polygon plus eight is enough. Allocated once out here because stack
        // space is released only on return.
        Span<Vector2> scratch = stackalloc Vector2[MaxVertexCount + 8];
        Span<Vector2> clipped = stackalloc Vector2[MaxVertexCount + 8];
        var search = new NearestSearch(p, boxMin, boxMax, areaMask);
        int minX = _grid.CellX(boxMin.X), maxX = _grid.CellX(boxMax.X), minY = _grid.CellY(boxMin.Y), maxY = _grid.CellY(boxMax.Y);
        int cx = _grid.CellX(p.X), cy = _grid.CellY(p.Y);
        var rings = Math.Max(Math.Max(cx - minX, maxX - cx), Math.Max(cy - minY, maxY - cy));
        for (var ring = 0; ring <= rings; ring++)
        {
            if (ring > 0 && search.Polygon >= 0)
            {
                // A point found in one cell may still lose to one just across the border, so a hit
                // alone does not end the search.
                var bound = RingDistance(p, cx, cy, ring);
                if (bound * bound >= search.DistanceSquared)
                {
                    break;
                }
            }

            for (var y = Math.Max(cy - ring, minY); y <= Math.Min(cy + ring, maxY); y++)
            {
                var edgeRow = y == cy - ring || y == cy + ring;
                // The top and bottom rows take every cell, the rows between only their two ends:
                // ring 2 visits 5 + 5 + 3 × 2 = 16 cells.
                var step = edgeRow ? 1 : Math.Max(1, 2 * ring);
                for (var x = cx - ring; x <= cx + ring; x += step)
                {
                    // Filtered here rather than clamped in the loop, since a shifted start would
                    // make the step miss the right-hand column.
                    if (x >= minX && x <= maxX)
                    {
                        SearchCell(ref search, x, y, scratch, clipped);
                    }
                }
            }
        }

        if (search.Polygon < 0)
        {
            return miss;
        }

        var position = NavGeometry.ToWorld(search.Point);
        // The search compares map distances, but the reported one includes height: 4 away on the
        // map and 3 above gives 5.
        return new NavMeshHit(position, true, Vector3.Distance(position, point), search.Polygon);
    }

    private void SearchCell(ref NearestSearch search, int x, int y, Span<Vector2> scratch, Span<Vector2> clipped)
    {
        foreach (var index in _grid.Cell(x, y))
        {
            ref readonly var polygon = ref _polygons[index];
            if (!NavAreas.InMask(polygon.Area, search.AreaMask)
                || polygon.Min.X > search.BoxMax.X || polygon.Min.Y > search.BoxMax.Y
                || polygon.Max.X < search.BoxMin.X || polygon.Max.Y < search.BoxMin.Y)
            {
                continue;
            }

            // No point of the polygon is nearer than its bounding box, so this cheap test can rule
            // it out before any clipping.
            var nearestOfBox = Vector2.Clamp(search.Point0, polygon.Min, polygon.Max);
            if (Vector2.DistanceSquared(nearestOfBox, search.Point0) >= search.DistanceSquared)
            {
                continue;
            }

            var vertices = GetPolygonVertices(index);
            var inside = polygon.Min.X >= search.BoxMin.X && polygon.Min.Y >= search.BoxMin.Y
                && polygon.Max.X <= search.BoxMax.X && polygon.Max.Y <= search.BoxMax.Y;
            if (!inside)
            {
                // The answer must lie within the search box, so a polygon reaching past it is cut
                // first. The count can be zero although the bounds overlap, as when a slanted edge
                // passes a corner of the box.
                var count = NavGeometry.ClipConvexToRect(vertices, search.BoxMin, search.BoxMax, scratch, clipped);
                if (count < 1)
                {
                    continue;
                }

                vertices = clipped[..count];
            }

            var candidate = NavGeometry.ClosestPointOnConvex(vertices, search.Point0);
            var distance = Vector2.DistanceSquared(candidate, search.Point0);
            if (distance < search.DistanceSquared)
            {
                search.DistanceSquared = distance;
                search.Point = candidate;
                search.Polygon = index;
            }
        }
    }

    /// <summary>How far p is from anything outside the block of cells already searched.</summary>
    private float RingDistance(Vector2 p, int cx, int cy, int ring)
    {
        // The cells already searched run from cx - ring + 1 to cx + ring - 1. With size 4, origin
        // 0, p.X 5 and cx 1, ring 1 gives left 1 and right 3.
        var size = _grid.CellSize;
        var left = p.X - (_grid.Origin.X + ((cx - ring + 1) * size));
        var right = (_grid.Origin.X + ((cx + ring) * size)) - p.X;
        var bottom = p.Y - (_grid.Origin.Y + ((cy - ring + 1) * size));
        var top = (_grid.Origin.Y + ((cy + ring) * size)) - p.Y;
        // Negative when p lies outside the block; squared without this floor, it would pass for a
        // real distance and could end the search early.
        return MathF.Max(0f, MathF.Min(MathF.Min(left, right), MathF.Min(bottom, top)));
    }

    private struct NearestSearch(Vector2 point, Vector2 boxMin, Vector2 boxMax, int areaMask)
    {
        public readonly Vector2 Point0 = point;
        public readonly Vector2 BoxMin = boxMin;
        public readonly Vector2 BoxMax = boxMax;
        public readonly int AreaMask = areaMask;
        public float DistanceSquared = float.MaxValue;
        public Vector2 Point;
        public int Polygon = -1;
    }
}
