using System.Runtime.InteropServices;

namespace Throng.Engine.Jobs;

/// <summary>
/// A fixed-length array in unmanaged memory that jobs can carry. Copies share the memory;
/// exactly one owner calls Dispose.
/// </summary>
public readonly unsafe struct NativeArray<T> : IDisposable
    where T : unmanaged
{
    private readonly T* _items;
    private readonly int _length;

    public NativeArray(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        _items = (T*)NativeMemory.AllocZeroed((nuint)Math.Max(1, length), (nuint)sizeof(T));
        _length = length;
    }

    public bool IsCreated => _items != null;

    public int Length => _length;

    public ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_length)
            {
                throw new IndexOutOfRangeException();
            }

            return ref _items[index];
        }
    }

    public T* GetUnsafePtr() => _items;

    public Span<T> AsSpan() => new(_items, _length);

    public void Dispose()
    {
        if (_items != null)
        {
            NativeMemory.Free(_items);
        }
    }

    /// <summary>Frees the memory after the given jobs have finished with it.</summary>
    public JobHandle Dispose(JobHandle dependsOn) => new FreeMemoryJob(_items).Schedule(dependsOn);
}
