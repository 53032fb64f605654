/*
 * Ties an iterator to the one that yielded it, so that nested routines form a stack through
 * Parent; Create reuses a pooled node or allocates one, and Dispose empties the node and returns
 * it.
 */
using System.Collections;

namespace Throng.Game.Tasks;

/// <summary>One level of a routine's stack of nested routines; nodes are pooled for the whole process.</summary>
public sealed class IEnumeratorNode : IDisposable
{
    private const int InitialPoolCapacity = 512;

    private static readonly Stack<IEnumeratorNode> _nodePool = new(InitialPoolCapacity);
    private static readonly object _lock = new();

    public IEnumerator? Current { get; private set; }

    public IEnumeratorNode? Parent { get; private set; }

    internal static int PooledCount => _nodePool.Count;

    public static IEnumeratorNode Create(IEnumerator? current, IEnumeratorNode? parent)
    {
        IEnumeratorNode? node = null;
        lock (_lock)
        {
            if (_nodePool.Count > 0)
            {
                node = _nodePool.Pop();
            }
        }

        node ??= new IEnumeratorNode();
        node.Current = current;
        node.Parent = parent;
        return node;
    }

    public static IEnumeratorNode Create() => Create(null, null);

    public void Dispose()
    {
        // Clearing both keeps the pool from holding finished iterators alive. Dispose a node only
        // once, or two routines could be given the same one.
        Parent = null;
        Current = null;
        _nodePool.Push(this);
    }
}
