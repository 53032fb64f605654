/*
 * Stores each distinct value once, in a list and a dictionary kept in step, so equal values share
 * an index and Get turns it back into the value.
 */
using System.Runtime.CompilerServices;

namespace Throng.Engine.Entities;

internal sealed unsafe class SharedComponentStore<T> : SharedComponentStore
    where T : struct
{
    private readonly List<T> _values = [default];
    private readonly Dictionary<T, int> _indices = new() { [default] = 0 };

    public int GetOrAdd(in T value)
    {
        if (!_indices.TryGetValue(value, out var index))
        {
            // The count before the add becomes the index: the first non-default value gets 1.
            index = _values.Count;
            _values.Add(value);
            _indices.Add(value, index);
        }

        return index;
    }

    public T Get(int index) => _values[index];

    public override int GetOrAddFromBytes(void* value) => GetOrAdd(Unsafe.Read<T>(value));
}
