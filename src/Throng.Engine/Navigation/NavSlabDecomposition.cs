/*
 * Builds a navigation mesh's raw pieces from closed outlines. Callers add every outline with
 * AddOutline and then call Run, which sorts the edges, adds the crossings, sweeps the slabs from
 * left to right and fills Trapezoids and Links. Run clears nothing, so an instance serves one run.
 * Find and Union work on groups of trapezoid indices and need the table that Run builds at its
 * end, where mergeable links have already joined their two sides.
 */
using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// Cuts the walkable ground into trapezoids between vertical lines through every vertex and
/// every crossing of two outlines, then glues neighbouring trapezoids left to right whenever
/// the result stays convex. Overlapping obstacles need no special care: a gap between two
/// outlines is walkable when its midpoint is inside the boundary and inside no obstacle.
/// </summary>
internal sealed class NavSlabDecomposition
{
    private const float Epsilon = NavGeometry.Epsilon;

    /// <summary>
    /// Sorted by left end in Run; the sweep's active list holds indices into it, so the order must
    /// not change after that.
    /// </summary>
    private readonly List<Edge> _edges = [];
    /// <summary>
    /// Kind and area are indexed by owner, the number of the outline in the order it was added.
    /// </summary>
    private readonly List<int> _ownerKinds = [];
    private readonly List<int> _ownerAreas = [];
    private readonly List<float> _xs = [];
    private int[] _parent = [];

    public List<NavTrapezoid> Trapezoids { get; } = [];

    public List<NavRawLink> Links { get; } = [];

    public void AddOutline(ReadOnlySpan<Vector2> polygon, NavOutlineKind kind, int area)
    {
        var owner = _ownerKinds.Count;
        _ownerKinds.Add((int)kind);
        _ownerAreas.Add(area);
        // j trails i by one and starts at the last point, so four points give the sides 3-0, 0-1,
        // 1-2 and 2-3.
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[j];
            var b = polygon[i];
            _xs.Add(a.X);
            // A vertical side has no height at a given x and YAt would divide by almost zero. It
            // still shapes the result, because its x is already recorded as a slab border.
            if (MathF.Abs(a.X - b.X) < Epsilon)
            {
                continue;
            }

            _edges.Add(a.X < b.X ? new Edge(a, b, owner) : new Edge(b, a, owner));
        }
    }

    public void Run()
    {
        _edges.Sort(static (a, b) => a.A.X.CompareTo(b.A.X));
        // Crossings must be in before the borders are made unique: with a border at each one, the
        // edges keep a single vertical order across a slab.
        AddCrossings();
        var xs = UniqueSorted();
        var active = new List<int>();
        var nextEdge = 0;
        var previousStart = 0;
        var previousEnd = 0;
        for (var s = 0; s + 1 < xs.Length; s++)
        {
            var x0 = xs[s];
            var x1 = xs[s + 1];
            active.RemoveAll(e => _edges[e].B.X <= x0 + Epsilon);
            while (nextEdge < _edges.Count && _edges[nextEdge].A.X <= x0 + Epsilon)
            {
                // An edge too short to span the slab is passed over for good, as nextEdge moves on
                // either way.
                if (_edges[nextEdge].B.X >= x1 - Epsilon)
                {
                    active.Add(nextEdge);
                }

                nextEdge++;
            }

            var start = Trapezoids.Count;
            CutSlab(active, x0, x1);
            // Trapezoid ranges exclude their end. The first slab sees an empty previous range and
            // so gets no links to its left.
            LinkSlabs(previousStart, previousEnd, start, Trapezoids.Count, x0);
            previousStart = start;
            previousEnd = Trapezoids.Count;
        }

        _parent = new int[Trapezoids.Count];
        for (var i = 0; i < _parent.Length; i++)
        {
            _parent[i] = i;
        }

        foreach (var link in Links)
        {
            if (link.Mergeable)
            {
                _parent[Find(link.A)] = Find(link.B);
            }
        }
    }

    /// <summary>Puts two groups of trapezoids into one polygon; returns the group's new root.</summary>
    public int Union(int a, int b)
    {
        // The root of b survives, so a root remembered for a's group is stale after this.
        var root = Find(b);
        _parent[Find(a)] = root;
        return root;
    }

    public int Find(int trapezoid)
    {
        while (_parent[trapezoid] != trapezoid)
        {
            // Halves the path while climbing: with parents 0→1→2→3, Find(0) points 0 at 2, steps
            // to 2, then reaches 3.
            _parent[trapezoid] = _parent[_parent[trapezoid]];
            trapezoid = _parent[trapezoid];
        }

        return trapezoid;
    }

    private void AddCrossings()
    {
        for (var i = 0; i < _edges.Count; i++)
        {
            var a = _edges[i];
            // Edges are sorted by left end, so the first one starting at or past a's right end
            // rules out those after it.
            for (var j = i + 1; j < _edges.Count && _edges[j].A.X < a.B.X; j++)
            {
                var b = _edges[j];
                // Sides of one outline are not tested against each other, so an outline must not
                // cross itself.
                if (a.Owner != b.Owner && TryCross(a, b, out var x))
                {
                    _xs.Add(x);
                }
            }
        }
    }

    /// <summary>
    /// Solves a.A + r·t = b.A + s·u. For (0,0)-(4,4) and (0,4)-(4,0) the denominator is -32, t and
    /// u are 0.5, and x is 2. Touching at an end does not count, since vertices are borders
    /// already.
    /// </summary>
    private static bool TryCross(Edge a, Edge b, out float x)
    {
        x = 0f;
        var r = a.B - a.A;
        var s = b.B - b.A;
        var denominator = (r.X * s.Y) - (r.Y * s.X);
        if (MathF.Abs(denominator) < 1e-9f)
        {
            return false;
        }

        var q = b.A - a.A;
        var t = ((q.X * s.Y) - (q.Y * s.X)) / denominator;
        var u = ((q.X * r.Y) - (q.Y * r.X)) / denominator;
        if (t <= 0f || t >= 1f || u <= 0f || u >= 1f)
        {
            return false;
        }

        x = a.A.X + (r.X * t);
        return true;
    }

    private float[] UniqueSorted()
    {
        _xs.Sort();
        var unique = new List<float>(_xs.Count);
        foreach (var x in _xs)
        {
            // Measured from the last x kept, not the last one seen, so slabs are at least Epsilon
            // wide.
            if (unique.Count == 0 || x - unique[^1] >= Epsilon)
            {
                unique.Add(x);
            }
        }

        return [.. unique];
    }

    private void CutSlab(List<int> active, float x0, float x1)
    {
        var count = active.Count;
        var keys = new float[count];
        var order = new int[count];
        // Edges that meet on a slab border tie there but differ at the middle, so the middle gives
        // the order.
        var middle = (x0 + x1) * 0.5f;
        for (var i = 0; i < count; i++)
        {
            keys[i] = _edges[active[i]].YAt(middle);
            order[i] = active[i];
        }

        Array.Sort(keys, order);
        var inside = new bool[_ownerKinds.Count];
        var boundaryInside = false;
        var obstaclesInside = 0;
        var regionsInside = 0;
        var lastTrapezoid = -1;
        for (var k = 0; k < count; k++)
        {
            var owner = _edges[order[k]].Owner;
            inside[owner] = !inside[owner];
            var delta = inside[owner] ? 1 : -1;
            // Boundaries share one even-odd flag, so a boundary nested in another shuts the ground
            // off again; obstacles and regions are counted, so overlapping ones end only when the
            // last is left.
            switch ((NavOutlineKind)_ownerKinds[owner])
            {
                case NavOutlineKind.Boundary:
                    boundaryInside = !boundaryInside;
                    break;
                case NavOutlineKind.Obstacle:
                    obstaclesInside += delta;
                    break;
                default:
                    regionsInside += delta;
                    break;
            }

            if (k + 1 >= count || !boundaryInside || obstaclesInside > 0 || keys[k + 1] - keys[k] < Epsilon)
            {
                // Forgetting the trapezoid below keeps the next one from being linked across this
                // gap.
                lastTrapezoid = -1;
                continue;
            }

            var bottom = _edges[order[k]];
            var top = _edges[order[k + 1]];
            var area = regionsInside > 0 ? RegionArea(inside) : NavAreas.Walkable;
            var index = Trapezoids.Count;
            Trapezoids.Add(new NavTrapezoid(x0, x1, bottom.YAt(x0), bottom.YAt(x1), top.YAt(x0), top.YAt(x1), area));
            // The shared side is the top of the lower trapezoid, A, so counter-clockwise runs from
            // x1 back to x0.
            if (lastTrapezoid >= 0)
            {
                // Two walkable gaps on either side of one outline: only an area border parts them.
                Links.Add(new NavRawLink(lastTrapezoid, index, new Vector2(x1, bottom.YAt(x1)), new Vector2(x0, bottom.YAt(x0)), false));
            }

            lastTrapezoid = index;
        }
    }

    private int RegionArea(bool[] inside)
    {
        var area = NavAreas.Walkable;
        for (var owner = 0; owner < inside.Length; owner++)
        {
            if (inside[owner] && (NavOutlineKind)_ownerKinds[owner] == NavOutlineKind.Region)
            {
                // No early exit: where regions overlap, the one added last wins.
                area = _ownerAreas[owner];
            }
        }

        return area;
    }

    private void LinkSlabs(int leftStart, int leftEnd, int rightStart, int rightEnd, float x)
    {
        var i = leftStart;
        var j = rightStart;
        // Both ranges run bottom to top, so the side whose top is lower moves on. A left piece
        // spanning 0-10 thus links to right pieces 0-4 and 6-10 in turn.
        while (i < leftEnd && j < rightEnd)
        {
            var left = Trapezoids[i];
            var right = Trapezoids[j];
            if (MathF.Abs(left.X1 - x) < Epsilon)
            {
                var low = MathF.Max(left.Bottom1, right.Bottom0);
                var high = MathF.Min(left.Top1, right.Top0);
                if (high - low > Epsilon)
                {
                    Links.Add(new NavRawLink(i, j, new Vector2(x, low), new Vector2(x, high), CanMerge(left, right)));
                }
            }

            if (left.Top1 < right.Top0)
            {
                i++;
            }
            else
            {
                j++;
            }
        }
    }

    /// <summary>
    /// Same side, same area, and the top outline bends down while the bottom bends up: the union
    /// of the two is then still convex.
    /// </summary>
    private static bool CanMerge(NavTrapezoid left, NavTrapezoid right) =>
        left.Area == right.Area
        && MathF.Abs(left.Bottom1 - right.Bottom0) < Epsilon
        && MathF.Abs(left.Top1 - right.Top0) < Epsilon
        && right.TopSlope <= left.TopSlope + Epsilon
        && right.BottomSlope >= left.BottomSlope - Epsilon;

    /// <summary>
    /// A lies left of B by at least Epsilon, which keeps the division in YAt sound.
    /// </summary>
    private readonly record struct Edge(Vector2 A, Vector2 B, int Owner)
    {
        public float YAt(float x) => A.Y + ((B.Y - A.Y) * (x - A.X) / (B.X - A.X));
    }
}
