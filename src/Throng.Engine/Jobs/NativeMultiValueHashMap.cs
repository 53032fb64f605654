namespace Throng.Engine.Jobs;

/// <summary>
/// A hash map that keeps every value added under a key, in unmanaged memory; grows instead of
/// failing when it fills. Values of one key come back newest first. The parallel writer adds
/// from many jobs at once; reads and Clear happen when no writer runs.
/// </summary>
public readonly struct NativeMultiValueHashMap<TKey, TValue> : IDisposable
    where TKey : unmanaged, IEquatable<TKey>
    where TValue : unmanaged
{
    private readonly UnsafeHashMap<TKey, TValue> _map;

    public NativeMultiValueHashMap(int capacity) => _map = new UnsafeHashMap<TKey, TValue>(capacity);

    public bool IsCreated => _map.IsCreated;

    /// <summary>The number of values over all keys.</summary>
    public int Count => _map.Count;

    public int Capacity => _map.Capacity;

    public void Add(in TKey key, in TValue value) => _map.TryAdd(key, value, unique: false);

    /// <summary>Adds without the locking the parallel writer needs: only while no other thread reads or writes the map.</summary>
    public void AddAlone(in TKey key, in TValue value) => _map.TryAddAlone(key, value, unique: false);

    public bool TryGetFirstValue(in TKey key, out TValue value, out MultiValueIterator<TKey> iterator)
    {
        var entry = _map.FindFirst(key);
        iterator = new MultiValueIterator<TKey>(key, entry);
        value = entry >= 0 ? _map.ValueAt(entry) : default;
        return entry >= 0;
    }

    public bool TryGetNextValue(out TValue value, ref MultiValueIterator<TKey> iterator)
    {
        var entry = iterator.Entry >= 0 ? _map.FindNext(iterator.Key, iterator.Entry) : -1;
        iterator = new MultiValueIterator<TKey>(iterator.Key, entry);
        value = entry >= 0 ? _map.ValueAt(entry) : default;
        return entry >= 0;
    }

    public int CountValuesForKey(in TKey key)
    {
        var count = 0;
        for (var entry = _map.FindFirst(key); entry >= 0; entry = _map.FindNext(key, entry))
        {
            count++;
        }

        return count;
    }

    public bool ContainsKey(in TKey key) => _map.FindFirst(key) >= 0;

    public void Clear() => _map.Clear();

    /// <summary>One key per stored value (a key with three values appears three times).</summary>
    public NativeArray<TKey> GetKeyArray() => _map.CopyKeys();

    public ParallelWriter AsParallelWriter() => new(_map);

    public void Dispose() => _map.Dispose();

    /// <summary>The add side of the map, for jobs that run side by side.</summary>
    public readonly struct ParallelWriter
    {
        private readonly UnsafeHashMap<TKey, TValue> _map;

        internal ParallelWriter(UnsafeHashMap<TKey, TValue> map) => _map = map;

        public void Add(in TKey key, in TValue value) => _map.TryAdd(key, value, unique: false);
    }
}
