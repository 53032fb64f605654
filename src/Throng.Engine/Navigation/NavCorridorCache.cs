using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// The corridors searched this frame, by start polygon, goal polygon and goal point. A crowd
/// re-aims many followers from one street at one leader in the same frame; each of them can
/// pull its own corners through the corridor found for the first one instead of searching again.
/// Buffers grow while warming up and are kept, so a warm frame allocates nothing.
/// </summary>
internal sealed class NavCorridorCache
{
    private readonly Dictionary<Key, Entry> _entries = [];
    private int[] _links = new int[256];
    private int _used;

    public void Clear()
    {
        _entries.Clear();
        _used = 0;
    }

    public bool TryGet(in NavPathRequest request, out NavPathStatus status, out Vector2 end, out ReadOnlySpan<int> corridor)
    {
        if (_entries.TryGetValue(KeyOf(request), out var entry))
        {
            status = entry.Status;
            end = entry.End;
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
        _entries[KeyOf(request)] = new Entry(status, end, _used, corridor.Length);
        _used += corridor.Length;
    }

    private static Key KeyOf(in NavPathRequest request) => new(request.FromPolygon, request.ToPolygon, request.To, request.AreaMask);

    private readonly record struct Key(int FromPolygon, int ToPolygon, Vector2 To, int AreaMask);

    private readonly record struct Entry(NavPathStatus Status, Vector2 End, int First, int Count);
}
