using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// Path requests served first come, first served, under a budget of search iterations per
/// update, so a frame never pays for many long searches at once; a request whose search does
/// not fit stays pending into the next frames. Requests name their owner only; the endpoints are
/// read when the search begins, so an owner re-aiming while queued keeps its place in line.
/// A request whose goal is in plain sight along the mesh needs no search: its path is the
/// straight segment; one from the polygon and to the goal of a search already made this frame
/// reuses that search's corridor. Both are served at once and outside the budget, which only
/// counts search work.
/// </summary>
internal sealed class NavMeshPathQueue
{
    public const int DefaultIterationsPerFrame = 250;

    private readonly NavMesh _mesh;
    private readonly NavMeshPathSearch _search;
    private readonly NavCorridorCache _cache = new();
    private readonly Vector2[] _straightEnds = new Vector2[2];
    private readonly INavPathReceiver _receiver;
    private Vector2[] _corners = new Vector2[16];
    private int[] _ring = new int[64];
    private int _head;
    private int _current = -1;
    private NavPathRequest _currentRequest;

    public NavMeshPathQueue(NavMesh mesh, INavPathReceiver receiver)
    {
        _mesh = mesh;
        _search = new NavMeshPathSearch(mesh);
        _receiver = receiver;
    }

    public int IterationsPerFrame { get; set; } = DefaultIterationsPerFrame;

    /// <summary>Requests waiting, the one being searched included.</summary>
    public int Count { get; private set; }

    public int MaxCorners
    {
        get => _corners.Length;
        set => _corners = new Vector2[Math.Max(2, value)];
    }

    public void Enqueue(int owner)
    {
        var waiting = Count - (_current >= 0 ? 1 : 0);
        if (waiting == _ring.Length)
        {
            Grow();
        }

        _ring[(_head + waiting) % _ring.Length] = owner;
        Count++;
    }

    public void Update() => Update(IterationsPerFrame);

    public void Update(int budget)
    {
        // Goals move between frames, so last frame's corridors would hardly ever match again.
        _cache.Clear();
        while (budget > 0)
        {
            if (_current < 0 && !BeginNext())
            {
                return;
            }

            if (!_search.Iterate(ref budget))
            {
                return;
            }

            var status = _search.FinishedCorridor(out var corridor, out var end);
            _cache.Add(_currentRequest, status, end, corridor);
            var count = _search.WriteCornersAlong(_currentRequest.From, corridor, end, _corners);
            var owner = _current;
            _current = -1;
            Count--;
            _receiver.OnPathFound(owner, _currentRequest.Version, status, _corners.AsSpan(0, count));
        }
    }

    private bool BeginNext()
    {
        while (Count > 0)
        {
            var owner = _ring[_head];
            _head = (_head + 1) % _ring.Length;
            if (_receiver.TryBeginRequest(owner, out var request) && !TryServeStraight(owner, request) && !TryServeFromCache(owner, request))
            {
                _current = owner;
                _currentRequest = request;
                _search.Begin(request.From, request.FromPolygon, request.To, request.ToPolygon, request.AreaMask);
                return true;
            }

            Count--;
        }

        return false;
    }

    /// <summary>
    /// Most crowd members stand near their leader with nothing between them; the segment walk
    /// costs a few polygons where a search would cost dozens of expansions and a string pull.
    /// </summary>
    private bool TryServeStraight(int owner, in NavPathRequest request)
    {
        if (!_mesh.IsStraightWalkable(request.FromPolygon, request.From, request.ToPolygon, request.To, request.AreaMask))
        {
            return false;
        }

        // The same pull as a searched path of one polygon, so both agree on when the two ends are one.
        _straightEnds[0] = request.From;
        _straightEnds[1] = request.To;
        var count = NavStringPuller.Pull(_straightEnds, _straightEnds, _corners);
        _receiver.OnPathFound(owner, request.Version, NavPathStatus.Complete, _corners.AsSpan(0, count));
        return true;
    }

    private bool TryServeFromCache(int owner, in NavPathRequest request)
    {
        if (!_cache.TryGet(request, out var status, out var end, out var corridor))
        {
            return false;
        }

        var count = _search.WriteCornersAlong(request.From, corridor, end, _corners);
        _receiver.OnPathFound(owner, request.Version, status, _corners.AsSpan(0, count));
        return true;
    }

    private void Grow()
    {
        var waiting = Count - (_current >= 0 ? 1 : 0);
        var larger = new int[_ring.Length * 2];
        for (var i = 0; i < waiting; i++)
        {
            larger[i] = _ring[(_head + i) % _ring.Length];
        }

        _ring = larger;
        _head = 0;
    }
}
