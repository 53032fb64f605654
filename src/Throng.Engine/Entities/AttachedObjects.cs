namespace Throng.Engine.Entities;

/// <summary>The attached objects of one type in one chunk, in entity order. Main thread only.</summary>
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

            return (T?)_objects[index];
        }
    }
}
