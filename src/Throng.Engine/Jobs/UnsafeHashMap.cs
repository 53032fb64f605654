using System.Runtime.InteropServices;

namespace Throng.Engine.Jobs;

/// <summary>
/// The storage shared by the single- and multi-valued hash maps: entries in slot arrays,
/// chained per bucket, growing by doubling.
///
/// Concurrent writers are made safe in two layers. A gate word admits any number of writers
/// in shared mode, or one grower in exclusive mode (value −1). Inside the gate, writers lock
/// the stripe of their bucket (buckets map to a fixed set of stripe locks), so a key's chain is
/// only ever changed by one thread, and claim their entry slot with a compare-and-swap on the
/// count. A writer that finds no free slot leaves the gate, asks for growth (which holds back
/// new shared entries), takes the gate exclusively once the others have left, doubles the
/// storage and rehashes, then retries. Readers run only when no writer does.
/// </summary>
internal readonly unsafe struct UnsafeHashMap<TKey, TValue> : IDisposable
    where TKey : unmanaged, IEquatable<TKey>
    where TValue : unmanaged
{
    private const int StripeCount = 64;
    private const int Exclusive = -1;

    private readonly Data* _data;

    public UnsafeHashMap(int capacity)
    {
        _data = (Data*)NativeMemory.AllocZeroed((nuint)sizeof(Data));
        _data->Stripes = (int*)NativeMemory.AllocZeroed(StripeCount, sizeof(int));
        Allocate(_data, Math.Max(4, capacity));
    }

    public bool IsCreated => _data != null;

    public int Count => Volatile.Read(ref _data->Count);

    public int Capacity => _data->Capacity;

    public bool TryAdd(in TKey key, in TValue value, bool unique)
    {
        var hash = key.GetHashCode();
        while (true)
        {
            EnterShared();
            var bucket = hash & _data->BucketMask;
            ref var stripe = ref _data->Stripes[bucket & (StripeCount - 1)];
            SpinLock32.Enter(ref stripe);
            if (unique && Find(key, _data->Buckets[bucket]) >= 0)
            {
                SpinLock32.Exit(ref stripe);
                ExitShared();
                return false;
            }

            var slot = ClaimSlot();
            if (slot >= 0)
            {
                ((TKey*)_data->Keys)[slot] = key;
                ((TValue*)_data->Values)[slot] = value;
                _data->Next[slot] = _data->Buckets[bucket];
                _data->Buckets[bucket] = slot;
                SpinLock32.Exit(ref stripe);
                ExitShared();
                return true;
            }

            var seenCapacity = _data->Capacity;
            SpinLock32.Exit(ref stripe);
            ExitShared();
            Grow(seenCapacity);
        }
    }

    /// <summary>
    /// <see cref="TryAdd"/> for a map only one thread touches meanwhile. PERF: no gate, stripe or
    /// compare-and-swap, which cost even uncontended (CollisionBenchmarks).
    /// </summary>
    public bool TryAddAlone(in TKey key, in TValue value, bool unique)
    {
        var bucket = key.GetHashCode() & _data->BucketMask;
        if (unique && Find(key, _data->Buckets[bucket]) >= 0)
        {
            return false;
        }

        if (_data->Count == _data->Capacity)
        {
            Rehash(_data->Capacity * 2);
            bucket = key.GetHashCode() & _data->BucketMask;
        }

        var slot = _data->Count++;
        ((TKey*)_data->Keys)[slot] = key;
        ((TValue*)_data->Values)[slot] = value;
        _data->Next[slot] = _data->Buckets[bucket];
        _data->Buckets[bucket] = slot;
        return true;
    }

    /// <summary>The first entry of the key's chain, or −1.</summary>
    public int FindFirst(in TKey key) => Find(key, _data->Buckets[key.GetHashCode() & _data->BucketMask]);

    /// <summary>The next entry after <paramref name="entry"/> with the same key, or −1.</summary>
    public int FindNext(in TKey key, int entry) => Find(key, _data->Next[entry]);

    public ref TValue ValueAt(int entry) => ref ((TValue*)_data->Values)[entry];

    public TKey KeyAt(int entry) => ((TKey*)_data->Keys)[entry];

    /// <summary>Every stored key in entry order, one per stored value.</summary>
    public NativeArray<TKey> CopyKeys()
    {
        var keys = new NativeArray<TKey>(Count);
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = KeyAt(i);
        }

        return keys;
    }

    /// <summary>Every stored value in entry order.</summary>
    public NativeArray<TValue> CopyValues()
    {
        var values = new NativeArray<TValue>(Count);
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = ValueAt(i);
        }

        return values;
    }

    public void Clear()
    {
        _data->Count = 0;
        new Span<int>(_data->Buckets, _data->BucketMask + 1).Fill(-1);
    }

    public void Dispose()
    {
        if (_data == null)
        {
            return;
        }

        FreeStorage(_data);
        NativeMemory.Free(_data->Stripes);
        NativeMemory.Free(_data);
    }

    private int Find(in TKey key, int entry)
    {
        var keys = (TKey*)_data->Keys;
        while (entry >= 0 && !keys[entry].Equals(key))
        {
            entry = _data->Next[entry];
        }

        return entry;
    }

    private int ClaimSlot()
    {
        while (true)
        {
            var count = Volatile.Read(ref _data->Count);
            if (count >= _data->Capacity)
            {
                return -1;
            }

            if (Interlocked.CompareExchange(ref _data->Count, count + 1, count) == count)
            {
                return count;
            }
        }
    }

    private void EnterShared()
    {
        var spinner = default(SpinWait);
        while (true)
        {
            var gate = Volatile.Read(ref _data->Gate);
            if (gate != Exclusive && Volatile.Read(ref _data->GrowWaiters) == 0 &&
                Interlocked.CompareExchange(ref _data->Gate, gate + 1, gate) == gate)
            {
                return;
            }

            spinner.SpinOnce(sleep1Threshold: -1);
        }
    }

    private void ExitShared() => Interlocked.Decrement(ref _data->Gate);

    private void Grow(int seenCapacity)
    {
        Interlocked.Increment(ref _data->GrowWaiters);
        var spinner = default(SpinWait);
        while (Interlocked.CompareExchange(ref _data->Gate, Exclusive, 0) != 0)
        {
            spinner.SpinOnce(sleep1Threshold: -1);
        }

        // Another writer may have grown the map while this one waited for the gate.
        if (_data->Capacity == seenCapacity)
        {
            Rehash(seenCapacity * 2);
        }

        Volatile.Write(ref _data->Gate, 0);
        Interlocked.Decrement(ref _data->GrowWaiters);
    }

    private void Rehash(int capacity)
    {
        var old = *_data;
        Allocate(_data, capacity);
        var count = old.Count;
        new Span<TKey>(old.Keys, count).CopyTo(new Span<TKey>(_data->Keys, count));
        new Span<TValue>(old.Values, count).CopyTo(new Span<TValue>(_data->Values, count));
        var keys = (TKey*)_data->Keys;
        for (var slot = 0; slot < count; slot++)
        {
            var bucket = keys[slot].GetHashCode() & _data->BucketMask;
            _data->Next[slot] = _data->Buckets[bucket];
            _data->Buckets[bucket] = slot;
        }

        _data->Count = count;
        FreeStorage(&old);
    }

    private static void Allocate(Data* data, int capacity)
    {
        var buckets = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)capacity * 2);
        data->Keys = (byte*)NativeMemory.Alloc((nuint)capacity, (nuint)sizeof(TKey));
        data->Values = (byte*)NativeMemory.Alloc((nuint)capacity, (nuint)sizeof(TValue));
        data->Next = (int*)NativeMemory.Alloc((nuint)capacity, sizeof(int));
        data->Buckets = (int*)NativeMemory.Alloc((nuint)buckets, sizeof(int));
        data->Capacity = capacity;
        data->BucketMask = buckets - 1;
        data->Count = 0;
        new Span<int>(data->Buckets, buckets).Fill(-1);
    }

    private static void FreeStorage(Data* data)
    {
        NativeMemory.Free(data->Keys);
        NativeMemory.Free(data->Values);
        NativeMemory.Free(data->Next);
        NativeMemory.Free(data->Buckets);
    }

    private struct Data
    {
        public byte* Keys;
        public byte* Values;
        public int* Next;
        public int* Buckets;
        public int* Stripes;
        public int Count;
        public int Capacity;
        public int BucketMask;
        public int Gate;
        public int GrowWaiters;
    }
}
