using System.Runtime.InteropServices;

namespace Throng.Engine.Rendering;

/// <summary>
/// The enabled members of one kind, unordered. PERF: swap-remove keeps add and remove O(1) and
/// the span handed to the backend is the backing array itself, so iterating allocates nothing.
/// </summary>
internal sealed class RenderList<T>
    where T : class, IRenderListMember
{
    private readonly List<T> _items = [];

    public int Count => _items.Count;

    public ReadOnlySpan<T> Span => CollectionsMarshal.AsSpan(_items);

    public void Add(T item)
    {
        if (item.RenderListIndex >= 0)
        {
            return;
        }

        item.RenderListIndex = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        var index = item.RenderListIndex;
        if (index < 0 || index >= _items.Count || _items[index] != item)
        {
            return;
        }

        var last = _items.Count - 1;
        var moved = _items[last];
        _items[index] = moved;
        moved.RenderListIndex = index;
        _items.RemoveAt(last);
        item.RenderListIndex = -1;
    }

    public void Clear()
    {
        foreach (var item in _items)
        {
            item.RenderListIndex = -1;
        }

        _items.Clear();
    }
}
