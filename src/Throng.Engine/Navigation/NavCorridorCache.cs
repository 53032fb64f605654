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

    // How much longer than the floor under the shortest walk a reused corridor's walk may be.
    // The floor runs low when the asker stands beside or behind the first start rather than
    // ahead of it, so this also sets how far apart two starts can be and still share: at 1.08
    // agents re-aimed at a moving goal searched so often that some waited a third of a second
    // for a free lane (NavCrowdGameBenchmarks), while the walks it lets through stay within the
    // search's own spread of the shortest (TownPathTests).
    private const float Slack = 1.10f;

    // Lets a walk of almost no length through: the floor under it can be a hair shorter.
    private const float Grace = 1e-3f;

    // Sized up front: a generation that sees its first search late would otherwise allocate then.
    // PERF: the first sizes (64 corridors, 256 links) still grew a thousand frames into a run of
    // 2,000 agents; these hold a busy generation (NavCrowdGameBenchmarks). A pair's corridors are
    // each an entry, so a bots-only match of 10,000 units kept some 2,000 in one generation.
    private readonly Dictionary<Key, int> _newest = new(1024);
    private Entry[] _entries = new Entry[3072];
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
    /// Whether a walk of length pulled through a kept corridor from the request's start to end is
    /// near the shortest, judged against a floor under the shortest walk. Both starts lie in one
    /// convex polygon and both ends in another, so the shortest walk is no shorter than the kept
    /// walk less the straight steps between the old and the new ends (the kept walk came from a
    /// search, so it stands in for the shortest from its own start), nor than the straight line;
    /// nor, with the polygons apart, than the shortest way out of the start polygon through one
    /// of its portals and on in a straight line, or into the goal polygon likewise. Those last
    /// two are worth their cost only for a walk the first two do not pass: one round a corner
    /// close by, where the straight line falls short of any walk.
    /// </summary>
    public static bool IsNearShortest(in NavKeptCorridor kept, in NavPathRequest request, Vector2 end, float pulled, in NavMeshView mesh)
    {
        var moved = Vector2.Distance(kept.From, request.From) + Vector2.Distance(kept.End, end);
        var floor = MathF.Max(Vector2.Distance(request.From, end), kept.Length - moved);
        if (pulled <= (Slack * floor) + Grace)
        {
            return true;
        }

        if (request.FromPolygon == request.ToPolygon)
        {
            return false;
        }

        floor = MathF.Max(floor, WayOut(mesh, request.FromPolygon, request.AreaMask, request.From, end));
        if (kept.Status == NavPathStatus.Complete)
        {
            floor = MathF.Max(floor, WayOut(mesh, request.ToPolygon, request.AreaMask, end, request.From));
        }

        return pulled <= (Slack * floor) + Grace;
    }

    /// <summary>The shortest walk from a point of a polygon to a point beyond it, were the ground past its portals open.</summary>
    private static float WayOut(in NavMeshView mesh, int polygon, int areaMask, Vector2 inside, Vector2 beyond)
    {
        var least = float.MaxValue;
        ref readonly var node = ref mesh.Polygon(polygon);
        for (var l = node.FirstLink; l < node.FirstLink + node.LinkCount; l++)
        {
            ref readonly var link = ref mesh.Link(l);
            if (NavAreas.InMask(mesh.Polygon(link.Neighbour).Area, areaMask))
            {
                least = MathF.Min(least, NavGeometry.ShortestVia(inside, beyond, link.Start, link.End));
            }
        }

        // No way out at all tells nothing, rather than that every walk is endless.
        return least == float.MaxValue ? 0f : least;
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
