/*
 * Walks the list one node ahead: _node is the next to yield, and null means the walk is over.
 * MoveNext and Reset compare the version copied at the start with the list's, so an add, remove or
 * Clear in between makes them throw, even after the last element.
 */
using System.Collections;

namespace Throng.Game.Core;

public sealed partial class LinkedListWithPool<T>
{
    /// <summary>Walks from the head once round the circle; a change to the list ends the walk with an error.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly LinkedListWithPool<T> _list;
        private readonly int _version;
        private LinkedListNode<T>? _node;
        private T _current;

        internal Enumerator(LinkedListWithPool<T> list)
        {
            _list = list;
            _version = list.version;
            _node = list.head;
            _current = default!;
        }

        public readonly T Current => _current;

        readonly object? IEnumerator.Current => _current;

        public bool MoveNext()
        {
            if (_version != _list.version)
            {
                throw new InvalidOperationException();
            }

            if (_node == null)
            {
                return false;
            }

            _current = _node.item;
            // The circle has no null end, so meeting the head again marks it. In a one-node list
            // next is the head itself, and the walk stops after one element.
            _node = _node.next == _list.head ? null : _node.next;
            return true;
        }

        public void Reset()
        {
            if (_version != _list.version)
            {
                throw new InvalidOperationException();
            }

            _node = _list.head;
            _current = default!;
        }

        public readonly void Dispose()
        {
        }
    }
}
