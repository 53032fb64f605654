namespace Throng.Engine.Jobs;

/// <summary>
/// A hash map with one value per key, in unmanaged memory, that grows instead of failing when
/// it fills. The parallel writer adds from many jobs at once (see <see cref="UnsafeHashMap{TKey,TValue}"/>
/// for how growth stays safe); reads and Clear happen when no writer runs.
/// </summary>
public readonly struct NativeHashMap<TKey, TValue> : IDisposable
    where TKey : unmanaged, IEquatable<TKey>
    where TValue : unmanaged
{
    private readonly UnsafeHashMap<TKey, TValue> _map;

    public NativeHashMap(int capacity) => _map = new UnsafeHashMap<TKey, TValue>(capacity);

    public bool IsCreated => _map.IsCreated;

    public int Count => _map.Count;

    public int Capacity => _map.Capacity;

    public TValue this[TKey key]
    {
        get => TryGetValue(key, out var value) ? value : throw new KeyNotFoundException(key.ToString());
        set
        {
            var entry = _map.FindFirst(key);
            if (entry >= 0)
            {
                _map.ValueAt(entry) = value;
            }
            else
            {
                _map.TryAdd(key, value, unique: true);
            }
        }
    }

    /// <summary>Adds the pair unless the key is already there; false when it was.</summary>
    public bool TryAdd(in TKey key, in TValue value) => _map.TryAdd(key, value, unique: true);

    /// <summary><see cref="TryAdd"/> without the locking the parallel writer needs: only while no other thread reads or writes the map.</summary>
    public bool TryAddAlone(in TKey key, in TValue value) => _map.TryAddAlone(key, value, unique: true);

    public bool TryGetValue(in TKey key, out TValue value)
    {
        var entry = _map.FindFirst(key);
        value = entry >= 0 ? _map.ValueAt(entry) : default;
        return entry >= 0;
    }

    public bool ContainsKey(in TKey key) => _map.FindFirst(key) >= 0;

    public void Clear() => _map.Clear();

    /// <summary>The keys in storage order, in a new array the caller disposes.</summary>
    public NativeArray<TKey> GetKeyArray() => _map.CopyKeys();

    public NativeArray<TValue> GetValueArray() => _map.CopyValues();

    public ParallelWriter AsParallelWriter() => new(_map);

    public void Dispose() => _map.Dispose();

    /// <summary>The add side of the map, for jobs that run side by side.</summary>
    public readonly struct ParallelWriter
    {
        private readonly UnsafeHashMap<TKey, TValue> _map;

        internal ParallelWriter(UnsafeHashMap<TKey, TValue> map) => _map = map;

        public bool TryAdd(in TKey key, in TValue value) => _map.TryAdd(key, value, unique: true);
    }
}
