using System.Collections;

namespace OrderedCollections;

/// <summary>
/// A set that enumerates in insertion order. The order lives in a pooled linked list; membership in a hash set of
/// wrappers around the list's nodes. Of the set algebra only intersection is offered.
/// </summary>
public class OrderedHashSet<T> : ISet<T>
{
    private readonly Internal.LinkedList<T> _items;
    private readonly HashSet<OrderedSetElement<T>> _set;

    // The one lookup wrapper: every probe writes its value into this node, so lookups allocate nothing.
    // The node is never linked into a list.
    private readonly OrderedSetElement<T> _tempNode;

    public OrderedHashSet()
    {
        _items = new Internal.LinkedList<T>();
        _set = new HashSet<OrderedSetElement<T>>(new OrderedSetElementComparer<T>());
        _tempNode = new OrderedSetElement<T>(Internal.LinkedListNode<T>.Get(default!));
    }

    public int Count => _items.Count;

    public bool IsReadOnly => false;

    public bool Add(T item)
    {
        if (Contains(item)) return false;
        var node = _items.AddLast(item);
        _set.Add(new OrderedSetElement<T>(node));
        return true;
    }

    void ICollection<T>.Add(T item) => Add(item);

    public bool Contains(T item)
    {
        _tempNode.node.Value = item;
        return _set.Contains(_tempNode);
    }

    public bool Remove(T item)
    {
        _tempNode.node.Value = item;
        if (!_set.TryGetValue(_tempNode, out var stored)) return false;
        _set.Remove(stored);
        _items.Remove(stored.node);
        return true;
    }

    /// <summary>Removes every element that <paramref name="match"/> holds for, visiting them in order; the rest keep their order.</summary>
    public int RemoveWhere(Predicate<T> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        var node = _items.First;
        var removed = 0;
        while (node != null)
        {
            var next = node.Next;
            var value = node.Value;
            if (match(value))
            {
                _tempNode.node.Value = value;
                _set.Remove(_tempNode);
                _items.Remove(node);
                removed++;
            }
            node = next;
        }
        return removed;
    }

    public void Clear()
    {
        _items.Clear();
        _set.Clear();
    }

    public void IntersectWith(IEnumerable<T> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var probe = new HashSet<T>(other);
        RemoveWhere(item => !probe.Contains(item));
    }

    public void UnionWith(IEnumerable<T> other) => throw new NotSupportedException();

    public void ExceptWith(IEnumerable<T> other) => throw new NotSupportedException();

    public void SymmetricExceptWith(IEnumerable<T> other) => throw new NotSupportedException();

    public bool IsSubsetOf(IEnumerable<T> other) => throw new NotSupportedException();

    public bool IsProperSubsetOf(IEnumerable<T> other) => throw new NotSupportedException();

    public bool IsSupersetOf(IEnumerable<T> other) => throw new NotSupportedException();

    public bool IsProperSupersetOf(IEnumerable<T> other) => throw new NotSupportedException();

    public bool Overlaps(IEnumerable<T> other) => throw new NotSupportedException();

    public bool SetEquals(IEnumerable<T> other) => throw new NotSupportedException();

    public void CopyTo(T[] array, int arrayIndex) => _items.CopyTo(array, arrayIndex);

    public Enumerator GetEnumerator() => new(_items);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the elements in insertion order; fails fast after an add, remove or clear.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private Internal.LinkedList<T>.Enumerator _enumerator;

        internal Enumerator(Internal.LinkedList<T> items)
        {
            _enumerator = items.GetEnumerator();
        }

        public readonly T Current => _enumerator.Current;

        readonly object? IEnumerator.Current => _enumerator.Current;

        public bool MoveNext() => _enumerator.MoveNext();

        /// <summary>Starts again before the first element; fails with "EnumFailedVersion" after a change.</summary>
        public void Reset() => _enumerator.Restart();

        public readonly void Dispose()
        {
        }
    }
}
