namespace Throng.Engine.Scenes;

/// <summary>
/// The enabled behaviours that have one per-frame callback (Update, FixedUpdate or LateUpdate),
/// in the order they were enabled. A disabled one leaves a hole that the next pass closes, so
/// disabling many at once (a pool taking its objects back) costs one compaction, not one each.
/// A behaviour that has nothing to do may sleep: the pass skips it on a flag kept here, without
/// touching the object, and it keeps its place in the order for when it wakes.
/// PERF: most live behaviours have only some of the three callbacks, so each pass walks only the
/// behaviours that have its callback (HeadlessFrameBenchmarks).
/// </summary>
internal sealed class LiveBehaviours(int slot)
{
    private Behaviour?[] _items = new Behaviour?[64];
    private bool[] _awake = new bool[64];
    private int _count;
    private int _holes;

    public int Count => _count;

    /// <summary>The behaviour at index when it is there and awake, else null.</summary>
    public Behaviour? AwakeAt(int index) => _awake[index] ? _items[index] : null;

    /// <summary>Appends; when the list is full of holes it closes them first, if no pass is walking it (<paramref name="mayCompact"/>).</summary>
    public void Add(Behaviour behaviour, bool mayCompact)
    {
        if (_count == _items.Length && _holes > 0 && mayCompact)
        {
            Compact();
        }

        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _awake, _count * 2);
        }

        behaviour.LiveSlots[slot] = _count;
        _items[_count] = behaviour;
        _awake[_count] = behaviour.UpdateAwake;
        _count++;
    }

    public void Remove(Behaviour behaviour)
    {
        ref var index = ref behaviour.LiveSlots[slot];
        if (index < 0)
        {
            return;
        }

        _items[index] = null;
        _awake[index] = false;
        index = -1;
        _holes++;
    }

    public void SetAwake(Behaviour behaviour, bool awake)
    {
        var index = behaviour.LiveSlots[slot];
        if (index >= 0)
        {
            _awake[index] = awake;
        }
    }

    /// <summary>Closes the holes, keeping the order; only between passes, never while one walks the list.</summary>
    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var behaviour = _items[read];
            if (behaviour == null)
            {
                continue;
            }

            behaviour.LiveSlots[slot] = write;
            _awake[write] = _awake[read];
            _items[write++] = behaviour;
        }

        Array.Clear(_items, write, _count - write);
        Array.Clear(_awake, write, _count - write);
        _count = write;
        _holes = 0;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        Array.Clear(_awake, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
