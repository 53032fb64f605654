using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// Corridors searched lately, by start polygon, goal polygon and area mask. A crowd re-aims many
/// followers from one street at one leader; each of them can pull its own corners through the
/// corridor found for the first one instead of searching again, and so can the next re-aim while
/// the leader is still in the same polygon. A complete corridor reaches the goal polygon, so it
/// serves any goal point in it; a partial one ends short of a goal point, so it serves that point
/// alone. Buffers grow while warming up and are kept, so a warm frame allocates nothing.
/// </summary>
internal sealed class NavCorridorCache
{
    // Sized up front: a generation that sees its first search late would otherwise allocate then.
    // PERF: a bots-only match of 2,000 units still grew the first sizes (64 corridors, 256 links)
    // a thousand frames in, some 14 B a frame on average; these hold a generation of the
    // town's crowds with room to spare, for about 50 KB.
    private readonly Dictionary<Key, Entry> _entries = new(1024);
    private int[] _links = new int[8192];
    private int _used;

    public int Count => _entries.Count;

    public void Clear()
    {
        _entries.Clear();
        _used = 0;
    }

    public bool TryGet(in NavPathRequest request, out NavPathStatus status, out Vector2 end, out ReadOnlySpan<int> corridor)
    {
        if (_entries.TryGetValue(KeyOf(request), out var entry) && (entry.Status == NavPathStatus.Complete || entry.To == request.To))
        {
            status = entry.Status;
            end = entry.Status == NavPathStatus.Complete ? request.To : entry.End;
            corridor = _links.AsSpan(entry.First, entry.Count);
            return true;
        }

        status = NavPathStatus.Invalid;
        end = default;
        corridor = default;
        return false;
    }

    public void Add(in NavPathRequest request, NavPathStatus status, Vector2 end, ReadOnlySpan<int> corridor)
    {
        if (_used + corridor.Length > _links.Length)
        {
            Array.Resize(ref _links, Math.Max(_links.Length * 2, _used + corridor.Length));
        }

        corridor.CopyTo(_links.AsSpan(_used));
        _entries[KeyOf(request)] = new Entry(status, request.To, end, _used, corridor.Length);
        _used += corridor.Length;
    }

    private static Key KeyOf(in NavPathRequest request) => new(request.FromPolygon, request.ToPolygon, request.AreaMask);

    private readonly record struct Key(int FromPolygon, int ToPolygon, int AreaMask);

    private readonly record struct Entry(NavPathStatus Status, Vector2 To, Vector2 End, int First, int Count);
}
