using System.Runtime.InteropServices;

namespace Throng.Engine.Jobs;

/// <summary>
/// A first-in first-out queue in unmanaged memory. Every enqueue takes the queue's spin lock,
/// so the parallel writer may be used by many jobs at once and growth never races a writer.
/// Dequeue is for one thread at a time, when no writer runs.
/// </summary>
public readonly unsafe struct NativeQueue<T> : IDisposable
    where T : unmanaged
{
    private readonly Header* _header;

    public NativeQueue(int initialCapacity)
    {
        _header = (Header*)NativeMemory.AllocZeroed((nuint)sizeof(Header));
        _header->Capacity = Math.Max(4, initialCapacity);
        _header->Items = (T*)NativeMemory.Alloc((nuint)_header->Capacity, (nuint)sizeof(T));
    }

    public bool IsCreated => _header != null;

    public int Count => Volatile.Read(ref _header->Count);

    public bool IsEmpty => Count == 0;

    public void Enqueue(in T item)
    {
        SpinLock32.Enter(ref _header->Lock);
        if (_header->Count == _header->Capacity)
        {
            Grow();
        }

        _header->Items[(_header->Head + _header->Count) % _header->Capacity] = item;
        _header->Count++;
        SpinLock32.Exit(ref _header->Lock);
    }

    public bool TryDequeue(out T item)
    {
        SpinLock32.Enter(ref _header->Lock);
        var found = _header->Count > 0;
        item = found ? _header->Items[_header->Head] : default;
        if (found)
        {
            _header->Head = (_header->Head + 1) % _header->Capacity;
            _header->Count--;
        }

        SpinLock32.Exit(ref _header->Lock);
        return found;
    }

    public void Clear()
    {
        _header->Head = 0;
        _header->Count = 0;
    }

    public ParallelWriter AsParallelWriter() => new(this);

    public void Dispose()
    {
        if (_header != null)
        {
            NativeMemory.Free(_header->Items);
            NativeMemory.Free(_header);
        }
    }

    private void Grow()
    {
        var capacity = _header->Capacity * 2;
        var items = (T*)NativeMemory.Alloc((nuint)capacity, (nuint)sizeof(T));
        for (var i = 0; i < _header->Count; i++)
        {
            items[i] = _header->Items[(_header->Head + i) % _header->Capacity];
        }

        NativeMemory.Free(_header->Items);
        _header->Items = items;
        _header->Capacity = capacity;
        _header->Head = 0;
    }

    /// <summary>The enqueue side of the queue, for jobs that run side by side.</summary>
    public readonly struct ParallelWriter
    {
        private readonly NativeQueue<T> _queue;

        internal ParallelWriter(NativeQueue<T> queue) => _queue = queue;

        public void Enqueue(in T item) => _queue.Enqueue(item);
    }

    private struct Header
    {
        public T* Items;
        public int Head;
        public int Count;
        public int Capacity;
        public int Lock;
    }
}
