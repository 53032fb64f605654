namespace Throng.Engine.Scenes;

/// <summary>
/// The enabled behaviours that have one per-frame callback (Update, FixedUpdate or LateUpdate),
/// in the order they were enabled. A disabled one leaves a hole that the next pass closes, so
/// disabling many at once (a pool taking its objects back) costs one compaction, not one each.
/// PERF: the world scene with 10,000 units has 50,000 live behaviours of which only three in five
/// have an Update and none a FixedUpdate or LateUpdate. Walking all of them for each of the
/// three callbacks took 1.6 to 1.8 ms per pass (profiler, Stage.FixedSteps and
/// Stage.LateUpdate); walking only the behaviours that have the callback leaves those passes
/// near nothing.
/// </summary>
internal sealed class LiveBehaviours(int slot)
{
    private readonly List<Behaviour?> _items = [];
    private int _holes;

    public int Count => _items.Count;

    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour behaviour)
    {
        behaviour.LiveSlots[slot] = _items.Count;
        _items.Add(behaviour);
    }

    public void Remove(Behaviour behaviour)
    {
        ref var index = ref behaviour.LiveSlots[slot];
        if (index < 0)
        {
            return;
        }

        _items[index] = null;
        index = -1;
        _holes++;
    }

    /// <summary>Closes the holes, keeping the order; only between passes, never while one walks the list.</summary>
    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var behaviour = _items[read];
            if (behaviour == null)
            {
                continue;
            }

            behaviour.LiveSlots[slot] = write;
            _items[write++] = behaviour;
        }

        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }

    public void Clear()
    {
        _items.Clear();
        _holes = 0;
    }
}
