using System.Runtime.CompilerServices;

namespace Throng.Engine.Entities;

/// <summary>
/// The attached objects of one type in one chunk, in entity order. Main thread only. PERF: an
/// object is checked against its type when it is attached, so reading one is a plain load, not a
/// cast per read (UnitUpdateBenchmarks).
/// </summary>
public readonly struct AttachedObjects<T>
    where T : class
{
    private readonly object?[] _objects;

    internal AttachedObjects(object?[] objects, int length)
    {
        _objects = objects;
        Length = length;
    }

    public int Length { get; }

    public T? this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Length)
            {
                throw new IndexOutOfRangeException();
            }

            return Unsafe.As<T>(_objects[index]);
        }
    }
}
