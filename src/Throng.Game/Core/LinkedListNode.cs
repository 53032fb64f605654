namespace Throng.Game.Core;

/// <summary>
/// A node of <see cref="LinkedListWithPool{T}"/>. The list keeps its nodes in a circle; the
/// public neighbours stop at the ends so a walk from <c>First</c> ends with null.
/// </summary>
public sealed class LinkedListNode<T>
{
    internal LinkedListWithPool<T>? list;
    internal LinkedListNode<T>? next;
    internal LinkedListNode<T>? prev;
    internal T item;

    public LinkedListNode(T value)
    {
        item = value;
    }

    public LinkedListNode(LinkedListWithPool<T> list, T value)
    {
        this.list = list;
        item = value;
    }

    public LinkedListWithPool<T>? List => list;

    public T Value
    {
        get => item;
        set => item = value;
    }

    public LinkedListNode<T>? Next => next == null || next == list?.head ? null : next;

    public LinkedListNode<T>? Previous => prev == null || this == list?.head ? null : prev;

    internal LinkedListNode<T> Update(LinkedListWithPool<T> owner, T value)
    {
        list = owner;
        item = value;
        return this;
    }

    internal void Invalidate()
    {
        next = null;
        prev = null;
        list = null;
    }
}
