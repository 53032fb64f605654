using System.Numerics;
using Throng.Engine.Jobs;

namespace Throng.Engine.Navigation;

/// <summary>
/// Path requests served first come, first served. Searches run side by side in a fixed number
/// of lanes, as a job on the workers, each lane under a budget of search iterations per update,
/// so a frame never pays for many long searches at once; a request whose search does not fit
/// stays pending into the next frames. Requests name their owner only; the endpoints are read
/// when the search begins, so an owner re-aiming while queued keeps its place in line.
/// A request whose goal is in plain sight along the mesh needs no search: its path is the
/// straight segment. One from the polygon and to the goal polygon of a corridor found lately
/// reuses that corridor, and one matching a search under way waits for that search instead of
/// starting its own; either way only where the walk pulled from its own start is near the
/// shortest, else it searches after all. These are served outside the budget, which only counts
/// search work.
/// The kept corridors belong to the one mesh the queue is made for: a new mesh gets a new crowd,
/// and with it a new queue.
/// </summary>
internal sealed unsafe class NavMeshPathQueue
{
    public const int DefaultIterationsPerFrame = 250;

    /// <summary>
    /// Searches under way at once. Fixed rather than the number of workers, so what a frame
    /// serves is the same on every machine and whichever threads run the lanes.
    /// </summary>
    public const int LaneCount = 16;

    // A cached corridor lives one to two generations: long enough for a re-aim every 0.25 s at a
    // goal walking on to find its corridor again, short enough that the way round the town it
    // keeps does not outlive the agents moving on.
    private const int CacheGenerationFrames = 30;

    // Rounds of lane work per update: a lane that finishes a short search early takes the next
    // request in line within the same update, up to this many times.
    private const int MaxRounds = 4;

    // The search past the lanes: its buffers pull corners on the main thread between jobs.
    private const int PullSearch = LaneCount;

    // Straight-walk checks are a few polygons each: batches this big keep a worker's share worth its wake-up.
    private const int StraightBatchSize = 64;

    private readonly NavMeshView _mesh;
    private readonly NavPathSearchPool _searches;
    private readonly int[] _laneOwner = new int[LaneCount];
    private readonly NavPathRequest[] _laneRequest = new NavPathRequest[LaneCount];
    private readonly int[] _laneBudget = NavPinnedArray.Allocate<int>(LaneCount);
    private readonly Vector2[] _straightEnds = new Vector2[2];
    private readonly INavPathReceiver _receiver;
    private NavCorridorCache _recent = new();
    private NavCorridorCache _older = new();
    private Vector2[] _corners = new Vector2[16];
    private int[] _ring = new int[64];
    private int[] _fresh = new int[64];
    private NavPathRequest[] _peeked = NavPinnedArray.Allocate<NavPathRequest>(64);
    private bool[] _straight = NavPinnedArray.Allocate<bool>(64);
    private int _carriedOver;
    private int[] _waiterOwner = new int[64];
    private int[] _waiterLane = new int[64];
    private int[] _returned = new int[64];

    // Per owner, the request version that no kept or joined corridor served: it searches on its
    // own from then on. A request waiting for a free lane is looked at again every round, and
    // pulling its corners through the same refused corridor each time would cost more than the
    // search it waits for.
    private int[] _searchesAlone = NewSearchesAlone(64);
    private NavPathServingCounts _served;
    private int _waiterCount;
    private int _freshCount;
    private int _ringCount;
    private int _head;
    private int _busyLanes;
    private int _updates;

    public NavMeshPathQueue(NavMesh mesh, INavPathReceiver receiver)
    {
        _mesh = mesh.View;
        _searches = new NavPathSearchPool(mesh, LaneCount + 1);
        _receiver = receiver;
        Array.Fill(_laneOwner, -1);
    }

    public int IterationsPerFrame { get; set; } = DefaultIterationsPerFrame;

    /// <summary>Off runs the lanes on the calling thread alone.</summary>
    public bool RunInParallel { get; set; } = true;

    /// <summary>Requests waiting, those being searched included.</summary>
    public int Count => _freshCount + _ringCount + _busyLanes + _waiterCount;

    /// <summary>How the requests so far were answered.</summary>
    public NavPathServingCounts Served => _served;

    public int MaxCorners
    {
        get => _corners.Length;
        set => _corners = new Vector2[Math.Max(2, value)];
    }

    /// <summary>
    /// Makes room for this many owners' requests in every list a frame fills: the line, the new
    /// requests and the waiters on a search under way. Called as the crowd grows, so a frame
    /// never grows them. PERF: the waiters grew in the middle of bots-only matches of 10,000
    /// units, whenever many agents came to wait on one search (NavCrowdGameBenchmarks).
    /// </summary>
    public void EnsureCapacity(int owners)
    {
        if (_fresh.Length < owners)
        {
            Array.Resize(ref _fresh, owners);
        }

        if (_ring.Length < owners)
        {
            GrowRing(owners);
        }

        EnsurePeekCapacity(owners);
        if (_waiterOwner.Length < owners)
        {
            Array.Resize(ref _waiterOwner, owners);
            Array.Resize(ref _waiterLane, owners);
            Array.Resize(ref _returned, owners);
        }

        if (_searchesAlone.Length < owners)
        {
            GrowSearchesAlone(owners);
        }
    }

    public void Enqueue(int owner)
    {
        if (_freshCount == _fresh.Length)
        {
            Array.Resize(ref _fresh, _fresh.Length * 2);
        }

        _fresh[_freshCount++] = owner;
    }

    /// <summary>
    /// Serves the line within the budget. The cached corridors age only in an update whose game
    /// time moves on (<paramref name="timeMoves"/>): counted over frames that stand still (a match
    /// held at its start while the game loads, a paused game) the generations would turn at
    /// another moment of play after a longer wait, and the same seed would play another match.
    /// </summary>
    public void Update(bool timeMoves = true) => Update(IterationsPerFrame, timeMoves);

    public void Update(int budget, bool timeMoves = true)
    {
        if (timeMoves)
        {
            AgeCorridors();
        }

        _carriedOver = _ringCount;
        ServeVisibleGoals();
        Array.Fill(_laneBudget, budget);
        for (var round = 0; round < MaxRounds; round++)
        {
            // The agents stand still within an update: what was out of sight in the first round stays so.
            AssignLanes(round == 0 ? _carriedOver : 0);
            if (!AnyLaneCanWork())
            {
                return;
            }

            RunLanes();
            CollectFinished();
            if (_ringCount == 0)
            {
                return;
            }
        }
    }

    private void AgeCorridors()
    {
        if (++_updates % CacheGenerationFrames == 0)
        {
            (_recent, _older) = (_older, _recent);
            _recent.Clear();
        }
    }

    /// <summary>
    /// New requests whose goal is in plain sight are answered before any search runs, so they
    /// never wait in line behind requests that need one; the rest join the line in their order.
    /// </summary>
    private void ServeVisibleGoals()
    {
        var peeked = 0;
        EnsurePeekCapacity(_freshCount);
        for (var i = 0; i < _freshCount; i++)
        {
            var owner = _fresh[i];
            if (!_receiver.TryPeekRequest(owner, out _peeked[peeked]))
            {
                _receiver.TryBeginRequest(owner, out _);
                continue;
            }

            _fresh[peeked++] = owner;
        }

        CheckStraight(peeked);
        for (var i = 0; i < peeked; i++)
        {
            var owner = _fresh[i];
            if (_straight[i])
            {
                _receiver.TryBeginRequest(owner, out var request);
                ServeStraight(owner, request);
                continue;
            }

            AppendToRing(owner);
        }

        _freshCount = 0;
    }

    /// <summary>Straight-walk checks of the first count peeked requests, on the workers.</summary>
    private void CheckStraight(int count)
    {
        if (count == 0)
        {
            return;
        }

        var job = new NavStraightPathJob { Mesh = _mesh, Requests = NavPinnedArray.Pointer(_peeked), Straight = NavPinnedArray.Pointer(_straight) };
        if (RunInParallel && count > StraightBatchSize)
        {
            job.Schedule(count, StraightBatchSize).Complete();
        }
        else
        {
            job.Run(count);
        }
    }

    private void EnsurePeekCapacity(int count)
    {
        if (count > _peeked.Length)
        {
            var size = Math.Max(count, _peeked.Length * 2);
            _peeked = NavPinnedArray.Allocate<NavPathRequest>(size);
            _straight = NavPinnedArray.Allocate<bool>(size);
        }
    }

    /// <summary>
    /// Walks the line once in order: what a kept corridor, a straight segment or a search under
    /// way can answer leaves it; the first requests that need a search of their own take the
    /// free lanes; the rest keep their places.
    /// </summary>
    private void AssignLanes(int recheck)
    {
        // Requests carried over from earlier updates come this far with their agents moved:
        // the goal may be in sight by now.
        EnsurePeekCapacity(recheck);
        var peeked = 0;
        for (; peeked < recheck; peeked++)
        {
            if (!_receiver.TryPeekRequest(_ring[(_head + peeked) % _ring.Length], out _peeked[peeked]))
            {
                _peeked[peeked] = default;
            }
        }

        CheckStraight(peeked);
        var kept = 0;
        for (var i = 0; i < _ringCount; i++)
        {
            var owner = _ring[(_head + i) % _ring.Length];
            if (!TryAssign(owner, i < recheck && _straight[i]))
            {
                _ring[(_head + kept) % _ring.Length] = owner;
                kept++;
            }
        }

        _ringCount = kept;
    }

    /// <summary>False when the request has to wait for a free lane.</summary>
    private bool TryAssign(int owner, bool straight)
    {
        if (!_receiver.TryPeekRequest(owner, out var request))
        {
            _receiver.TryBeginRequest(owner, out _);
            return true;
        }

        if (straight)
        {
            _receiver.TryBeginRequest(owner, out request);
            ServeStraight(owner, request);
            return true;
        }

        var alone = owner < _searchesAlone.Length && _searchesAlone[owner] == request.Version;
        if (!alone && TryServeFromCache(owner, request, joined: false))
        {
            return true;
        }

        // The waiter stays in line with its owner until the search is over, so its endpoints are
        // read then, as for any other request.
        var lane = alone ? -1 : LaneSearching(request);
        if (lane >= 0)
        {
            AddWaiter(owner, lane);
            return true;
        }

        lane = FreeLane();
        if (lane < 0)
        {
            return false;
        }

        _receiver.TryBeginRequest(owner, out request);
        _laneOwner[lane] = owner;
        _laneRequest[lane] = request;
        _busyLanes++;
        _served.Searched++;
        _searches[lane].Begin(request.From, request.FromPolygon, request.To, request.ToPolygon, request.AreaMask);
        return true;
    }

    private int LaneSearching(in NavPathRequest request)
    {
        for (var lane = 0; lane < LaneCount; lane++)
        {
            ref readonly var searched = ref _laneRequest[lane];
            if (_laneOwner[lane] >= 0 && searched.FromPolygon == request.FromPolygon && searched.ToPolygon == request.ToPolygon
                && searched.AreaMask == request.AreaMask && searched.To == request.To)
            {
                return lane;
            }
        }

        return -1;
    }

    private int FreeLane()
    {
        for (var lane = 0; lane < LaneCount; lane++)
        {
            if (_laneOwner[lane] < 0 && _laneBudget[lane] > 0)
            {
                return lane;
            }
        }

        return -1;
    }

    private bool AnyLaneCanWork()
    {
        for (var lane = 0; lane < LaneCount; lane++)
        {
            if (_laneOwner[lane] >= 0 && _laneBudget[lane] > 0)
            {
                return true;
            }
        }

        return false;
    }

    private void RunLanes()
    {
        var job = new NavPathLaneJob { Searches = _searches.Searches, Budgets = NavPinnedArray.Pointer(_laneBudget) };
        if (RunInParallel)
        {
            job.Schedule(LaneCount, 1).Complete();
        }
        else
        {
            job.Run(LaneCount);
        }
    }

    /// <summary>In lane order, so the corridors kept and the answers given do not depend on which lane finished first.</summary>
    private void CollectFinished()
    {
        for (var lane = 0; lane < LaneCount; lane++)
        {
            var owner = _laneOwner[lane];
            ref var search = ref _searches[lane];
            if (owner < 0 || !search.IsFinished)
            {
                continue;
            }

            ref readonly var request = ref _laneRequest[lane];
            var status = search.FinishedCorridor(out var corridor, out var end);
            var count = search.WriteCornersAlong(request.From, corridor, end, _corners, out var length);
            _recent.Add(request, status, end, length, corridor);
            _laneOwner[lane] = -1;
            _busyLanes--;
            _receiver.OnPathFound(owner, request.Version, status, _corners.AsSpan(0, count));
            ServeWaiters(lane);
        }
    }

    /// <summary>
    /// The waiters on a finished search take its corridor, now kept, as any request would; one it
    /// does not serve (a detour from where that waiter stands, or its owner re-aimed elsewhere)
    /// goes back to the head of the line, in the order they came, to search on its own.
    /// </summary>
    private void ServeWaiters(int lane)
    {
        var kept = 0;
        var returned = 0;
        for (var i = 0; i < _waiterCount; i++)
        {
            var owner = _waiterOwner[i];
            if (_waiterLane[i] != lane)
            {
                _waiterOwner[kept] = owner;
                _waiterLane[kept] = _waiterLane[i];
                kept++;
                continue;
            }

            if (!_receiver.TryPeekRequest(owner, out var request))
            {
                _receiver.TryBeginRequest(owner, out _);
                continue;
            }

            if (!TryServeFromCache(owner, request, joined: true))
            {
                // Refused, or its owner re-aimed elsewhere: either way not this search's to wait on again.
                SearchAlone(owner, request.Version);
                _returned[returned++] = owner;
            }
        }

        for (var r = returned - 1; r >= 0; r--)
        {
            PrependToRing(_returned[r]);
        }

        _waiterCount = kept;
    }

    private void AddWaiter(int owner, int lane)
    {
        if (_waiterCount == _waiterOwner.Length)
        {
            Array.Resize(ref _waiterOwner, _waiterCount * 2);
            Array.Resize(ref _waiterLane, _waiterCount * 2);
            Array.Resize(ref _returned, _waiterCount * 2);
        }

        _waiterOwner[_waiterCount] = owner;
        _waiterLane[_waiterCount] = lane;
        _waiterCount++;
    }

    private void SearchAlone(int owner, int version)
    {
        if (owner >= _searchesAlone.Length)
        {
            GrowSearchesAlone(Math.Max(owner + 1, _searchesAlone.Length * 2));
        }

        _searchesAlone[owner] = version;
    }

    private void GrowSearchesAlone(int size)
    {
        var larger = NewSearchesAlone(size);
        _searchesAlone.CopyTo(larger, 0);
        _searchesAlone = larger;
    }

    private static int[] NewSearchesAlone(int size)
    {
        var versions = new int[size];
        Array.Fill(versions, int.MinValue);
        return versions;
    }

    private void PrependToRing(int owner)
    {
        if (_ringCount == _ring.Length)
        {
            GrowRing(_ring.Length * 2);
        }

        _head = (_head + _ring.Length - 1) % _ring.Length;
        _ring[_head] = owner;
        _ringCount++;
    }

    private void AppendToRing(int owner)
    {
        if (_ringCount == _ring.Length)
        {
            GrowRing(_ring.Length * 2);
        }

        _ring[(_head + _ringCount) % _ring.Length] = owner;
        _ringCount++;
    }

    /// <summary>
    /// Most requests are for a goal close by with nothing in between; the segment walk costs a
    /// few polygons where a search would cost dozens of expansions and a string pull.
    /// </summary>
    private void ServeStraight(int owner, in NavPathRequest request)
    {
        // The same pull as a searched path of one polygon, so both agree on when the two ends are one.
        _straightEnds[0] = request.From;
        _straightEnds[1] = request.To;
        var count = NavStringPuller.Pull(_straightEnds, _straightEnds, _corners);
        _served.Straight++;
        _receiver.OnPathFound(owner, request.Version, NavPathStatus.Complete, _corners.AsSpan(0, count));
    }

    /// <summary>
    /// Serves the request through a kept corridor whose walk from the request's own start is
    /// near the shortest, the latest one first. A corridor from the last generation that serves
    /// again is kept into the next one, as it was first found.
    /// </summary>
    private bool TryServeFromCache(int owner, in NavPathRequest request, bool joined)
    {
        if (_recent.TryGet(request, out var kept) && TryServeThrough(owner, request, kept, joined))
        {
            return true;
        }

        if (_older.TryGet(request, out kept) && TryServeThrough(owner, request, kept, joined))
        {
            _recent.Add(request, kept);
            return true;
        }

        return false;
    }

    private bool TryServeThrough(int owner, in NavPathRequest request, in NavKeptCorridor kept, bool joined)
    {
        var end = kept.EndFor(request.To);
        var count = _searches[PullSearch].WriteCornersAlong(request.From, kept.Corridor, end, _corners, out var length);
        if (!NavCorridorCache.IsNearShortest(kept, request, end, length, _mesh))
        {
            _served.Refused++;
            SearchAlone(owner, request.Version);
            return false;
        }

        _receiver.TryBeginRequest(owner, out var begun);
        if (joined)
        {
            _served.Joined++;
        }
        else
        {
            _served.Reused++;
        }

        _receiver.OnPathFound(owner, begun.Version, kept.Status, _corners.AsSpan(0, count));
        return true;
    }

    private void GrowRing(int size)
    {
        var larger = new int[size];
        for (var i = 0; i < _ringCount; i++)
        {
            larger[i] = _ring[(_head + i) % _ring.Length];
        }

        _ring = larger;
        _head = 0;
    }
}
