using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// Corridors searched lately, by start polygon, goal polygon and area mask. Agents that share a
/// street and a goal can each pull their own corners through the corridor found for the first of
/// them instead of searching again, and so can the next request while the goal is still in the
/// same polygon. A complete corridor reaches the goal polygon, so it serves any goal point in it;
/// a partial one ends short of a goal point, so it serves that point alone.
/// A corridor is only as good as the two points it was found between: pulled from the far side
/// of a large polygon it can be a long detour. So each one keeps where it was found from and how
/// long its walk was, a pair of polygons keeps a few corridors found from different points, the
/// one found nearest the asker's ends is offered, and <see cref="IsNearShortest"/> judges the
/// corners pulled from where the asker stands. Buffers grow while warming up and are kept, so a
/// warm frame allocates nothing.
/// </summary>
internal sealed class NavCorridorCache
{
    // Corridors kept for one pair of polygons; a new one pushes out the oldest. Agents spread
    // over a large polygon, each too far from the others to share, each find their own.
    private const int PerPair = 4;

    // How much longer than the least the shortest walk could be a reused corridor may be. The
    // least is itself an estimate that runs low when the asker stands beside the first start
    // rather than behind or ahead of it, so this also sets how far apart two starts can stand
    // and still share.
    private const float Slack = 1.05f;

    // Lets a walk of almost no length through: the floor under it can be a hair shorter.
    private const float Grace = 1e-3f;

    // Sized up front: a generation that sees its first search late would otherwise allocate then.
    // PERF: a bots-only match of 2,000 units still grew the first sizes (64 corridors, 256 links)
    // a thousand frames in; these hold a generation of the town's crowds with room to spare
    // (NavCrowdGameBenchmarks).
    private readonly Dictionary<Key, int> _newest = new(1024);
    private Entry[] _entries = new Entry[1024];
    private int[] _links = new int[8192];
    private int _entryCount;
    private int _used;

    public int Count => _entryCount;

    public void Clear()
    {
        _newest.Clear();
        _entryCount = 0;
        _used = 0;
    }

    /// <summary>
    /// Of the kept corridors that fit the request's polygons (and, for a partial one, its goal
    /// point), the one whose ends were nearest the request's.
    /// </summary>
    public bool TryGet(in NavPathRequest request, out NavKeptCorridor kept)
    {
        var best = -1;
        var bestMoved = float.MaxValue;
        if (_newest.TryGetValue(KeyOf(request), out var index))
        {
            for (var n = 0; n < PerPair && index >= 0; n++, index = _entries[index].Older)
            {
                ref readonly var entry = ref _entries[index];
                if (entry.Status != NavPathStatus.Complete && entry.To != request.To)
                {
                    continue;
                }

                var moved = Vector2.Distance(entry.From, request.From) + Vector2.Distance(entry.To, request.To);
                if (moved < bestMoved)
                {
                    bestMoved = moved;
                    best = index;
                }
            }
        }

        if (best < 0)
        {
            kept = default;
            return false;
        }

        ref readonly var found = ref _entries[best];
        kept = new NavKeptCorridor(found.Status, found.From, found.To, found.End, found.Length, _links.AsSpan(found.First, found.Count));
        return true;
    }

    /// <summary>Keeps a corridor found for the request: it ends at end and its walk from the request's start is length long.</summary>
    public void Add(in NavPathRequest request, NavPathStatus status, Vector2 end, float length, ReadOnlySpan<int> corridor) =>
        Add(KeyOf(request), new Entry(status, request.From, request.To, end, length, 0, corridor.Length, -1), corridor);

    /// <summary>Keeps a corridor from another cache as it was found, its first start and walk with it.</summary>
    public void Add(in NavPathRequest request, in NavKeptCorridor kept) =>
        Add(KeyOf(request), new Entry(kept.Status, kept.From, kept.To, kept.End, kept.Length, 0, kept.Corridor.Length, -1), kept.Corridor);

    /// <summary>
    /// Whether a walk of length pulled through a kept corridor from <paramref name="from"/> to
    /// <paramref name="end"/> is near the shortest. Both starts lie in one convex polygon and both
    /// ends in another, so the shortest walk from the new start is no shorter than the straight
    /// line, nor than the kept walk less the straight steps between the old and the new ends: the
    /// kept walk came from a search, so it stands in for the shortest from its own start.
    /// </summary>
    public static bool IsNearShortest(in NavKeptCorridor kept, Vector2 from, Vector2 end, float pulled)
    {
        var moved = Vector2.Distance(kept.From, from) + Vector2.Distance(kept.End, end);
        var floor = MathF.Max(Vector2.Distance(from, end), kept.Length - moved);
        return pulled <= (Slack * floor) + Grace;
    }

    private void Add(Key key, Entry entry, ReadOnlySpan<int> corridor)
    {
        if (_used + corridor.Length > _links.Length)
        {
            Array.Resize(ref _links, Math.Max(_links.Length * 2, _used + corridor.Length));
        }

        if (_entryCount == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
        }

        corridor.CopyTo(_links.AsSpan(_used));
        var older = _newest.TryGetValue(key, out var newest) ? newest : -1;
        _entries[_entryCount] = entry with { First = _used, Older = older };
        _newest[key] = _entryCount;
        _entryCount++;
        _used += corridor.Length;
    }

    private static Key KeyOf(in NavPathRequest request) => new(request.FromPolygon, request.ToPolygon, request.AreaMask);

    private readonly record struct Key(int FromPolygon, int ToPolygon, int AreaMask);

    /// <summary>A kept corridor; older is the pair's corridor kept before it, or -1.</summary>
    private readonly record struct Entry(NavPathStatus Status, Vector2 From, Vector2 To, Vector2 End, float Length, int First, int Count, int Older);
}
