/*
 * Stores values in a ring of nodes where head.prev is the tail, so both ends are reached without a
 * walk. The value overloads of the add methods take a node from GetFreeNode, while the node
 * overloads first check that the caller's node belongs to no list. Both link it through
 * InsertNodeBefore, or InsertNodeToEmptyList when there is no head yet. The removing methods end
 * in RemoveNode, which unlinks the node and pushes it on the pool. These helpers keep count and
 * version in step with the links, and enumerators rely on version to notice a change.
 */
using System.Collections;
using System.Runtime.CompilerServices;

namespace Throng.Game.Core;

/// <summary>
/// Circular doubly linked list that recycles its removed nodes, so steady adding and removing
/// allocates nothing. One thread at a time. A removed node goes back to the pool and is handed
/// out again by a later add: callers drop their node references when they remove.
/// </summary>
public sealed partial class LinkedListWithPool<T> : IEnumerable<T>
{
    /// <summary>
    /// Null exactly when the list is empty; otherwise following next or prev from here comes back
    /// here.
    /// </summary>
    internal LinkedListNode<T>? head;
    internal int count;
    /// <summary>
    /// Goes up on each insert, remove and Clear. Setting a node's Value leaves it alone, so that is
    /// allowed during a foreach.
    /// </summary>
    internal int version;

    private readonly Stack<LinkedListNode<T>> _pool;

    /// <summary>
    /// Fills the pool up front, so the first capacity adds by value allocate no nodes. Capacity is
    /// no limit: once the pool is empty, GetFreeNode allocates.
    /// </summary>
    public LinkedListWithPool(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        _pool = new Stack<LinkedListNode<T>>(capacity);
        for (var i = 0; i < capacity; i++)
        {
            _pool.Push(new LinkedListNode<T>(this, default!));
        }
    }

    public int Count => count;

    public LinkedListNode<T>? First => head;

    public LinkedListNode<T>? Last => head?.prev;

    internal int FreeNodeCount => _pool.Count;

    public LinkedListNode<T> GetFreeNode(T value) =>
        _pool.Count > 0 ? _pool.Pop().Update(this, value) : new LinkedListNode<T>(this, value);

    public LinkedListNode<T> AddFirst(T value)
    {
        var node = GetFreeNode(value);
        InsertFirst(node);
        return node;
    }

    public void AddFirst(LinkedListNode<T> node)
    {
        ValidateNewNode(node);
        InsertFirst(node);
        // Ownership is set here because ValidateNewNode demands a node without a list. Until it is
        // set, Next and Previous cannot recognise the ends and ValidateNode rejects the node.
        node.list = this;
    }

    public LinkedListNode<T> AddLast(T value)
    {
        var node = GetFreeNode(value);
        InsertLast(node);
        return node;
    }

    public void AddLast(LinkedListNode<T> node)
    {
        ValidateNewNode(node);
        InsertLast(node);
        node.list = this;
    }

    public LinkedListNode<T> AddBefore(LinkedListNode<T> node, T value)
    {
        ValidateNode(node);
        var newNode = GetFreeNode(value);
        InsertBefore(node, newNode);
        return newNode;
    }

    public void AddBefore(LinkedListNode<T> node, LinkedListNode<T> newNode)
    {
        ValidateNode(node);
        ValidateNewNode(newNode);
        InsertBefore(node, newNode);
        newNode.list = this;
    }

    public LinkedListNode<T> AddAfter(LinkedListNode<T> node, T value)
    {
        ValidateNode(node);
        var newNode = GetFreeNode(value);
        // Inserting before the successor also covers the tail, whose successor is the head. In A,
        // B, adding C after B puts C before A; head stays A, so the order is A, B, C.
        InsertNodeBefore(node.next!, newNode);
        return newNode;
    }

    public void AddAfter(LinkedListNode<T> node, LinkedListNode<T> newNode)
    {
        ValidateNode(node);
        ValidateNewNode(newNode);
        InsertNodeBefore(node.next!, newNode);
        newNode.list = this;
    }

    public LinkedListNode<T>? Find(T value)
    {
        var node = head;
        if (node == null)
        {
            return null;
        }

        var comparer = EqualityComparer<T>.Default;
        do
        {
            if (comparer.Equals(node.item, value))
            {
                return node;
            }

            node = node.next!;
        }
        while (node != head);

        return null;
    }

    public LinkedListNode<T>? FindLast(T value)
    {
        // Starts at the tail and follows prev, so among equal values the one nearest the end is
        // returned. Coming back to the tail means nothing matched.
        var last = head?.prev;
        var node = last;
        if (node == null)
        {
            return null;
        }

        var comparer = EqualityComparer<T>.Default;
        do
        {
            if (comparer.Equals(node.item, value))
            {
                return node;
            }

            node = node.prev!;
        }
        while (node != last);

        return null;
    }

    public bool Contains(T value) => Find(value) != null;

    public bool Remove(T value)
    {
        var node = Find(value);
        if (node == null)
        {
            return false;
        }

        RemoveNode(node);
        return true;
    }

    public void Remove(LinkedListNode<T> node)
    {
        ValidateNode(node);
        RemoveNode(node);
    }

    public void RemoveFirst()
    {
        if (head == null)
        {
            throw new InvalidOperationException();
        }

        RemoveNode(head);
    }

    public void RemoveLast()
    {
        if (head == null)
        {
            throw new InvalidOperationException();
        }

        RemoveNode(head.prev!);
    }

    /// <summary>Empties the list. The cleared nodes are dropped, not pooled.</summary>
    public void Clear()
    {
        var node = head;
        while (node != null)
        {
            // Read before Invalidate, which sets next to null. The head field stays unchanged
            // during the loop because it marks where the circle closes.
            var following = node.next;
            node.Invalidate();
            node = following == head ? null : following;
        }

        head = null;
        count = 0;
        version++;
    }

    public void CopyTo(T[] array, int index)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (index < 0 || index > array.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        // With length 5 and count 2, index 3 just fits and index 4 throws. An index equal to the
        // length passes only for an empty list.
        if (array.Length - index < count)
        {
            throw new ArgumentException();
        }

        var node = head;
        if (node == null)
        {
            return;
        }

        do
        {
            array[index++] = node.item;
            node = node.next!;
        }
        while (node != head);
    }

    /// <summary>PERF: a struct enumerator, so <c>foreach</c> over the list allocates nothing.</summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void InsertFirst(LinkedListNode<T> node)
    {
        if (head == null)
        {
            InsertNodeToEmptyList(node);
        }
        else
        {
            InsertNodeBefore(head, node);
            // Without this move the new node would be the tail, since the place before the head is
            // also the end of the ring.
            head = node;
        }
    }

    private void InsertLast(LinkedListNode<T> node)
    {
        if (head == null)
        {
            InsertNodeToEmptyList(node);
        }
        else
        {
            // The place before the head is the end of the ring, so leaving head alone makes the
            // node the last one.
            InsertNodeBefore(head, node);
        }
    }

    private void InsertBefore(LinkedListNode<T> node, LinkedListNode<T> newNode)
    {
        InsertNodeBefore(node, newNode);
        // InsertNodeBefore does not touch head, so a node put in front of the first one has to
        // become the head here.
        if (node == head)
        {
            head = newNode;
        }
    }

    /// <summary>
    /// Needs a node already linked in the ring, since it uses node.prev. The new node's links are
    /// set first, while node.prev still names the old neighbour.
    /// </summary>
    private void InsertNodeBefore(LinkedListNode<T> node, LinkedListNode<T> newNode)
    {
        newNode.next = node;
        newNode.prev = node.prev;
        node.prev!.next = newNode;
        node.prev = newNode;
        count++;
        version++;
    }

    private void InsertNodeToEmptyList(LinkedListNode<T> newNode)
    {
        // A single node is its own neighbour on both sides, which lets later inserts and removals
        // work without null checks on the links.
        newNode.next = newNode;
        newNode.prev = newNode;
        head = newNode;
        count++;
        version++;
    }

    private void RemoveNode(LinkedListNode<T> node)
    {
        // A node that follows itself is the only one, so the list becomes empty.
        if (node.next == node)
        {
            head = null;
        }
        else
        {
            node.next!.prev = node.prev;
            node.prev!.next = node.next;
            if (head == node)
            {
                head = node.next;
            }
        }

        // Comes after the unlinking, which needs next and prev. Clearing the links and the owner
        // makes ValidateNode reject a second removal through the same reference while the node
        // sits in the pool.
        node.Invalidate();

        // A pooled node must not keep the removed value alive until the node is reused.
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            node.item = default!;
        }

        _pool.Push(node);
        count--;
        version++;
    }

    private void ValidateNode(LinkedListNode<T> node)
    {
        ArgumentNullException.ThrowIfNull(node);

        // A node merely marked with this list but never linked in is not in it either.
        if (node.list != this || node.next == null)
        {
            throw new InvalidOperationException();
        }
    }

    private static void ValidateNewNode(LinkedListNode<T> node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.list != null)
        {
            throw new InvalidOperationException();
        }
    }
}
