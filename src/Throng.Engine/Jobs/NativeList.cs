using System.Runtime.InteropServices;

namespace Throng.Engine.Jobs;

/// <summary>
/// A growable list in unmanaged memory. Copies share one header, so a job that adds to a copy
/// grows the owner's list. Not safe for concurrent writers.
/// </summary>
public readonly unsafe struct NativeList<T> : IDisposable
    where T : unmanaged
{
    private readonly Header* _header;

    public NativeList(int initialCapacity)
    {
        _header = (Header*)NativeMemory.AllocZeroed((nuint)sizeof(Header));
        _header->Capacity = Math.Max(1, initialCapacity);
        _header->Items = (T*)NativeMemory.Alloc((nuint)_header->Capacity, (nuint)sizeof(T));
    }

    public bool IsCreated => _header != null;

    public int Length => _header->Length;

    public int Capacity => _header->Capacity;

    public bool IsEmpty => _header->Length == 0;

    public ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_header->Length)
            {
                throw new IndexOutOfRangeException();
            }

            return ref _header->Items[index];
        }
    }

    public void Add(in T item)
    {
        if (_header->Length == _header->Capacity)
        {
            SetCapacity(_header->Capacity * 2);
        }

        _header->Items[_header->Length++] = item;
    }

    /// <summary>Sets the length, growing the storage when needed; new items are zero.</summary>
    public void Resize(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (length > _header->Capacity)
        {
            SetCapacity(Math.Max(length, _header->Capacity * 2));
        }

        if (length > _header->Length)
        {
            new Span<T>(_header->Items + _header->Length, length - _header->Length).Clear();
        }

        _header->Length = length;
    }

    public void RemoveAtSwapBack(int index)
    {
        var last = _header->Length - 1;
        this[index] = _header->Items[last];
        _header->Length = last;
    }

    public void Clear() => _header->Length = 0;

    public Span<T> AsSpan() => new(_header->Items, _header->Length);

    public T* GetUnsafePtr() => _header->Items;

    public void Dispose()
    {
        if (_header != null)
        {
            NativeMemory.Free(_header->Items);
            NativeMemory.Free(_header);
        }
    }

    /// <summary>Frees the list after the given jobs have finished with it.</summary>
    public JobHandle Dispose(JobHandle dependsOn) => new FreeMemoryJob(_header->Items, _header).Schedule(dependsOn);

    private void SetCapacity(int capacity)
    {
        _header->Items = (T*)NativeMemory.Realloc(_header->Items, (nuint)capacity * (nuint)sizeof(T));
        _header->Capacity = capacity;
    }

    private struct Header
    {
        public T* Items;
        public int Length;
        public int Capacity;
    }
}
