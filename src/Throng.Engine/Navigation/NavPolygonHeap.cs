/*
 * Hands out polygon indices in order of smallest key. The items buffer holds the heap order, while
 * keys and slots are indexed by polygon, so an item's place is found without a search. A slot of
 * -1 means the polygon is not queued; pushing, popping, sifting and clearing all keep that map in
 * step with the heap.
 */
namespace Throng.Engine.Navigation;

/// <summary>
/// Binary min-heap of polygon indices by key, with in-place key decrease, over memory its owner
/// keeps pinned (see <see cref="NavPathSearchPool"/>), so a search job can carry it.
/// </summary>
internal unsafe struct NavPolygonHeap
{
    private readonly int* _items;
    private readonly float* _keys;
    private readonly int* _slots;

    /// <summary>Three buffers of capacity items; slots must start all -1.</summary>
    public NavPolygonHeap(int* items, float* keys, int* slots)
    {
        _items = items;
        _keys = keys;
        _slots = slots;
    }

    public int Count { get; private set; }

    public void Clear()
    {
        // Popped items are already back at -1, so only those still queued need resetting, however
        // large the buffers are.
        for (var i = 0; i < Count; i++)
        {
            _slots[_items[i]] = -1;
        }

        Count = 0;
    }

    public void Push(int item, float key) => PushOrUpdate(item, key);

    public void PushOrUpdate(int item, float key)
    {
        var slot = _slots[item];
        if (slot < 0)
        {
            slot = Count++;
            _items[slot] = item;
            _slots[item] = slot;
        }

        // An item already queued only sifts up, so its new key must not exceed the old one, or it
        // could stay above smaller children.
        _keys[item] = key;
        SiftUp(slot);
    }

    /// <summary>
    /// Needs Count above zero, as the root is read unchecked.
    /// </summary>
    public int Pop()
    {
        var top = _items[0];
        _slots[top] = -1;
        Count--;
        if (Count > 0)
        {
            // The last item fills the hole at the root, then sinks until neither child has a
            // smaller key.
            _items[0] = _items[Count];
            _slots[_items[0]] = 0;
            SiftDown(0);
        }

        return top;
    }

    private readonly void SiftUp(int slot)
    {
        var item = _items[slot];
        var key = _keys[item];
        while (slot > 0)
        {
            // Slots 5 and 6 both give parent 2.
            var parent = (slot - 1) >> 1;
            if (_keys[_items[parent]] <= key)
            {
                break;
            }

            Place(_items[parent], slot);
            slot = parent;
        }

        Place(item, slot);
    }

    private readonly void SiftDown(int slot)
    {
        var item = _items[slot];
        var key = _keys[item];
        while (true)
        {
            var child = (slot * 2) + 1;
            if (child >= Count)
            {
                break;
            }

            // The smaller child must move up, or it would end below a larger sibling.
            if (child + 1 < Count && _keys[_items[child + 1]] < _keys[_items[child]])
            {
                child++;
            }

            if (_keys[_items[child]] >= key)
            {
                break;
            }

            Place(_items[child], slot);
            slot = child;
        }

        Place(item, slot);
    }

    private readonly void Place(int item, int slot)
    {
        _items[slot] = item;
        _slots[item] = slot;
    }
}
