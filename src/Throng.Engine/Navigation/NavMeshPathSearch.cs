using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// A* over the mesh's polygons that can stop after a number of iterations and resume later.
/// A polygon is priced by the string pulled through the corridor that reached it and on to the
/// goal (<see cref="NavSearchFunnel"/>), so the corridor chosen is the one whose pulled path is
/// short, not the one whose portal middles happen to line up. Every buffer is sized to the mesh
/// once; a generation stamp stands in for clearing them, so a search allocates nothing once
/// warm. One search at a time per instance.
/// </summary>
internal sealed class NavMeshPathSearch
{
    // The open list is ordered by the price plus this share of the straight distance still left
    // from the apex: among corridors priced alike, those that have walked further come first. On
    // the town it halves the polygons a long search expands, and paths come out about as short.
    private const float LeftToWalkWeight = 0.1f;

    private readonly NavMesh _mesh;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _parentLink;
    private readonly NavSearchFunnel[] _funnel;
    private readonly int[] _stamp;
    private readonly bool[] _closed;
    private readonly NavPolygonHeap _open;
    private int[] _corridor = new int[64];
    private Vector2[] _lefts = new Vector2[64];
    private Vector2[] _rights = new Vector2[64];
    private Vector2[] _corners = new Vector2[64];
    private int _generation;
    private Vector2 _start;
    private Vector2 _end;
    private int _startPolygon;
    private int _endPolygon;
    private int _areaMask;
    private int _closest;

    public NavMeshPathSearch(NavMesh mesh)
    {
        _mesh = mesh;
        var count = mesh.PolygonCount;
        _cost = new float[count];
        _parent = new int[count];
        _parentLink = new int[count];
        _funnel = new NavSearchFunnel[count];
        _stamp = new int[count];
        _closed = new bool[count];
        _open = new NavPolygonHeap(count);
    }

    public bool IsFinished { get; private set; } = true;

    public void Begin(Vector2 start, int startPolygon, Vector2 end, int endPolygon, int areaMask)
    {
        _generation++;
        _start = start;
        _end = end;
        _startPolygon = startPolygon;
        _endPolygon = endPolygon;
        _areaMask = areaMask;
        _open.Clear();
        _closest = startPolygon;
        var funnel = NavSearchFunnel.At(start);
        var cost = Vector2.Distance(start, end);
        Touch(startPolygon, cost, -1, -1, funnel);
        _open.Push(startPolygon, cost);
        IsFinished = false;
    }

    /// <summary>Expands up to budget polygons (one iteration each); true once the search is over.</summary>
    public bool Iterate(ref int budget)
    {
        var polygons = _mesh.Polygons;
        var links = _mesh.Links;
        while (!IsFinished && budget > 0)
        {
            if (_open.Count == 0)
            {
                _closest = ClosestReached();
                IsFinished = true;
                break;
            }

            budget--;
            var current = _open.Pop();
            _closed[current] = true;
            if (current == _endPolygon)
            {
                _closest = current;
                IsFinished = true;
                break;
            }

            ref readonly var node = ref polygons[current];
            for (var l = node.FirstLink; l < node.FirstLink + node.LinkCount; l++)
            {
                Relax(current, l, links[l], polygons);
            }
        }

        return IsFinished;
    }

    /// <summary>Turns the finished search into corners: complete, or partial to the closest polygon reached.</summary>
    public NavPathStatus WriteCorners(NavMeshPath path)
    {
        var status = FinishedCorridor(out var corridor, out var end);
        var count = PullCorners(_start, corridor, end);
        for (var i = 0; i < count; i++)
        {
            path.Add(_corners[i]);
        }

        return status;
    }

    /// <summary>
    /// The links the finished search walks from its start polygon, in walking order, and the
    /// point it ends at: the goal, or for a partial path the nearest point of the closest polygon
    /// reached. Valid until the next search begins.
    /// </summary>
    public NavPathStatus FinishedCorridor(out ReadOnlySpan<int> corridor, out Vector2 end)
    {
        var target = _closest;
        var status = target == _endPolygon ? NavPathStatus.Complete : NavPathStatus.Partial;
        end = status == NavPathStatus.Complete
            ? _end
            : NavGeometry.ClosestPointOnConvex(_mesh.GetPolygonVertices(target), _end);
        // Counted first: collecting may grow the buffer.
        var steps = CollectCorridor(target);
        corridor = _corridor.AsSpan(0, steps);
        return status;
    }

    /// <summary>Pulls the corners of a path from start through a corridor of links to end; corners beyond output's length are dropped.</summary>
    public int WriteCornersAlong(Vector2 start, ReadOnlySpan<int> corridor, Vector2 end, Span<Vector2> output)
    {
        var count = PullCorners(start, corridor, end);
        var written = Math.Min(count, output.Length);
        _corners.AsSpan(0, written).CopyTo(output);
        return written;
    }

    private void Relax(int current, int linkIndex, NavLink link, ReadOnlySpan<NavPolygon> polygons)
    {
        var next = link.Neighbour;
        if (!NavAreas.InMask(polygons[next].Area, _areaMask))
        {
            return;
        }

        // A longer corridor pulls no shorter string, so a price already at or below the current
        // polygon's is not going to be beaten through it.
        var fresh = _stamp[next] != _generation;
        if (!fresh && (_closed[next] || _cost[next] <= _cost[current]))
        {
            return;
        }

        var funnel = _funnel[current];
        funnel.Through(link.End, link.Start);
        if (!fresh && funnel.CostFloorTo(_end) >= _cost[next])
        {
            return;
        }

        var cost = funnel.PriceTo(_end, link.End, link.Start);
        if (!fresh && cost >= _cost[next])
        {
            return;
        }

        Touch(next, cost, current, linkIndex, funnel);
        _open.PushOrUpdate(next, cost + (LeftToWalkWeight * Vector2.Distance(funnel.Apex, _end)));
    }

    private void Touch(int polygon, float cost, int parent, int parentLink, NavSearchFunnel funnel)
    {
        _parent[polygon] = parent;
        _stamp[polygon] = _generation;
        _closed[polygon] = false;
        _cost[polygon] = cost;
        _parentLink[polygon] = parentLink;
        _funnel[polygon] = funnel;
    }

    /// <summary>
    /// The goal cannot be reached: of the polygons the search got to, the one nearest the goal.
    /// Scanned once, when the search runs dry, so a reachable goal never pays for it.
    /// </summary>
    private int ClosestReached()
    {
        var best = _startPolygon;
        var bestDistance = float.MaxValue;
        for (var polygon = 0; polygon < _stamp.Length; polygon++)
        {
            if (_stamp[polygon] != _generation)
            {
                continue;
            }

            var point = NavGeometry.ClosestPointOnConvex(_mesh.GetPolygonVertices(polygon), _end);
            var distance = Vector2.DistanceSquared(point, _end);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = polygon;
            }
        }

        return best;
    }

    private int PullCorners(Vector2 start, ReadOnlySpan<int> corridor, Vector2 end)
    {
        var steps = corridor.Length;
        EnsureCapacity(steps + 2);
        var links = _mesh.Links;
        _lefts[0] = _rights[0] = start;
        for (var i = 0; i < steps; i++)
        {
            var link = links[corridor[i]];
            _lefts[i + 1] = link.End;
            _rights[i + 1] = link.Start;
        }

        _lefts[steps + 1] = _rights[steps + 1] = end;
        return NavStringPuller.Pull(_lefts.AsSpan(0, steps + 2), _rights.AsSpan(0, steps + 2), _corners);
    }

    /// <summary>Links walked from the start polygon to target, in walking order; returns their count.</summary>
    private int CollectCorridor(int target)
    {
        var steps = 0;
        for (var polygon = target; polygon != _startPolygon;)
        {
            if (steps == _corridor.Length)
            {
                Array.Resize(ref _corridor, steps * 2);
            }

            var link = _parentLink[polygon];
            _corridor[steps++] = link;
            polygon = _parent[polygon];
        }

        Array.Reverse(_corridor, 0, steps);
        return steps;
    }

    private void EnsureCapacity(int portals)
    {
        if (_lefts.Length < portals + 1)
        {
            var size = Math.Max(portals + 1, _lefts.Length * 2);
            Array.Resize(ref _lefts, size);
            Array.Resize(ref _rights, size);
            Array.Resize(ref _corners, size);
        }
    }
}
