using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// A* over the mesh's polygons that can stop after a number of iterations and resume later.
/// A polygon is priced by the string pulled through the corridor that reached it and on to the
/// goal (<see cref="NavSearchFunnel"/>), so the corridor chosen is the one whose pulled path is
/// short, not the one whose portal middles happen to line up. Every buffer is sized to the mesh
/// once; a generation stamp stands in for clearing them, so a search allocates nothing once
/// warm. One search at a time per instance. It reads the mesh through its view and keeps its
/// state in memory that <see cref="NavPathSearchPool"/> pins, so a job can run it on any worker.
/// </summary>
internal unsafe struct NavMeshPathSearch
{
    // The open list is ordered by the price plus this share of the straight distance still left
    // from the apex: among corridors priced alike, those that have walked further come first. On
    // the town it halves the polygons a long search expands, and paths come out about as short.
    private const float LeftToWalkWeight = 0.1f;

    private readonly NavMeshView _mesh;
    private readonly int _polygonCount;
    private readonly float* _cost;
    private readonly int* _parent;
    private readonly int* _parentLink;
    private readonly NavSearchFunnel* _funnel;
    private readonly int* _stamp;
    private readonly bool* _closed;
    private readonly int* _corridor;
    private readonly Vector2* _lefts;
    private readonly Vector2* _rights;
    private readonly Vector2* _corners;
    private NavPolygonHeap _open;
    private int _generation;
    private Vector2 _start;
    private Vector2 _end;
    private int _startPolygon;
    private int _endPolygon;
    private int _areaMask;
    private int _closest;

    /// <summary>Buffers sized by <see cref="NavPathSearchPool"/>: one entry per polygon, two more for the portals and corners.</summary>
    public NavMeshPathSearch(NavMeshView mesh, int polygonCount, in NavPathSearchMemory memory)
    {
        _mesh = mesh;
        _polygonCount = polygonCount;
        _cost = memory.Cost;
        _parent = memory.Parent;
        _parentLink = memory.ParentLink;
        _funnel = memory.Funnel;
        _stamp = memory.Stamp;
        _closed = memory.Closed;
        _corridor = memory.Corridor;
        _lefts = memory.Lefts;
        _rights = memory.Rights;
        _corners = memory.Corners;
        _open = new NavPolygonHeap(memory.HeapItems, memory.HeapKeys, memory.HeapSlots);
        IsFinished = true;
    }

    public bool IsFinished { get; private set; }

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

            ref readonly var node = ref _mesh.Polygon(current);
            for (var l = node.FirstLink; l < node.FirstLink + node.LinkCount; l++)
            {
                Relax(current, l, _mesh.Link(l));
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
        corridor = new ReadOnlySpan<int>(_corridor, steps);
        return status;
    }

    /// <summary>
    /// Pulls the corners of a path from start through a corridor of links to end; corners beyond
    /// output's length are dropped, but the length is the whole walk's.
    /// </summary>
    public int WriteCornersAlong(Vector2 start, ReadOnlySpan<int> corridor, Vector2 end, Span<Vector2> output, out float length)
    {
        var count = PullCorners(start, corridor, end);
        length = 0f;
        for (var i = 1; i < count; i++)
        {
            length += Vector2.Distance(_corners[i - 1], _corners[i]);
        }

        var written = Math.Min(count, output.Length);
        new ReadOnlySpan<Vector2>(_corners, written).CopyTo(output);
        return written;
    }

    private void Relax(int current, int linkIndex, NavLink link)
    {
        var next = link.Neighbour;
        if (!NavAreas.InMask(_mesh.Polygon(next).Area, _areaMask))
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

    private readonly void Touch(int polygon, float cost, int parent, int parentLink, NavSearchFunnel funnel)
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
    private readonly int ClosestReached()
    {
        var best = _startPolygon;
        var bestDistance = float.MaxValue;
        for (var polygon = 0; polygon < _polygonCount; polygon++)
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

    private readonly int PullCorners(Vector2 start, ReadOnlySpan<int> corridor, Vector2 end)
    {
        // A corridor crosses each polygon once at most, so the buffers sized to the mesh hold it.
        var steps = Math.Min(corridor.Length, _polygonCount);
        _lefts[0] = _rights[0] = start;
        for (var i = 0; i < steps; i++)
        {
            ref readonly var link = ref _mesh.Link(corridor[i]);
            _lefts[i + 1] = link.End;
            _rights[i + 1] = link.Start;
        }

        _lefts[steps + 1] = _rights[steps + 1] = end;
        return NavStringPuller.Pull(new ReadOnlySpan<Vector2>(_lefts, steps + 2), new ReadOnlySpan<Vector2>(_rights, steps + 2), new Span<Vector2>(_corners, steps + 2));
    }

    /// <summary>Links walked from the start polygon to target, in walking order; returns their count.</summary>
    private readonly int CollectCorridor(int target)
    {
        var steps = 0;
        for (var polygon = target; polygon != _startPolygon && steps < _polygonCount;)
        {
            _corridor[steps++] = _parentLink[polygon];
            polygon = _parent[polygon];
        }

        new Span<int>(_corridor, steps).Reverse();
        return steps;
    }
}
