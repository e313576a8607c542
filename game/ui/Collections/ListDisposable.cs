/*
 * Ties the lifetime of disposables to their membership in a list guarded by one lock, _gate. Add,
 * Insert and the indexer's setter read _disposed in the same locked section that changes the list,
 * so no item can slip in after Dispose has taken its snapshot. Clear and Dispose empty the list
 * first and then walk a copy; after Clear the list still accepts items, after Dispose it does not.
 */
using System.Collections;

namespace Brask.Game.Ui.Collections;

/// <summary>
/// An indexed list that owns its items: whatever leaves it is disposed, and what is offered after disposal is disposed
/// at once. Decisions are taken under the lock, disposals happen after it is released, so an item's disposal may call
/// back into the list.
/// </summary>
public sealed class ListDisposable<T> : IList<T>, IDisposable where T : IDisposable
{
    private readonly object _gate = new();
    private bool _disposed;
    private readonly List<T> _disposables;

    public ListDisposable() => _disposables = new List<T>();

    public ListDisposable(int capacity)
    {
        if (capacity < 0) throw new ArgumentOutOfRangeException(nameof(capacity));
        _disposables = new List<T>(capacity);
    }

    /// <summary>
    /// Copies the array, so later changes to it do not alter the list, yet the items now belong to
    /// the list.
    /// </summary>
    public ListDisposable(T[] disposables)
    {
        ArgumentNullException.ThrowIfNull(disposables);
        _disposables = new List<T>(disposables);
    }

    public ListDisposable(IEnumerable<T> disposables)
    {
        ArgumentNullException.ThrowIfNull(disposables);
        _disposables = new List<T>(disposables);
    }

    public bool IsDisposed => _disposed;

    public int Count => _disposables.Count;

    public bool IsReadOnly => false;

    public T this[int index]
    {
        get => _disposables[index];
        // A bad index throws before anything is replaced. After disposal the index is not looked
        // at and the new value is disposed.
        set
        {
            bool disposed;
            T? old = default;
            lock (_gate)
            {
                disposed = _disposed;
                if (!disposed)
                {
                    old = _disposables[index];
                    _disposables[index] = value;
                }
            }

            if (disposed) value.Dispose();
            else old?.Dispose();
        }
    }

    public void Add(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        bool disposed;
        lock (_gate)
        {
            disposed = _disposed;
            if (!disposed) _disposables.Add(item);
        }

        if (disposed) item.Dispose();
    }

    public void Insert(int index, T item)
    {
        bool disposed;
        lock (_gate)
        {
            disposed = _disposed;
            if (!disposed) _disposables.Insert(index, item);
        }

        if (disposed) item.Dispose();
    }

    /// <summary>
    /// Takes out the first equal item. After disposal it returns false and leaves the argument
    /// undisposed.
    /// </summary>
    public bool Remove(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        bool removed;
        lock (_gate) removed = !_disposed && _disposables.Remove(item);
        if (removed) item.Dispose();
        return removed;
    }

    /// <summary>
    /// Dispose empties the list, so from then on any index throws here as out of range.
    /// </summary>
    public void RemoveAt(int index)
    {
        T item;
        lock (_gate)
        {
            item = _disposables[index];
            _disposables.RemoveAt(index);
        }

        item.Dispose();
    }

    public bool Contains(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        lock (_gate) return _disposables.Contains(item);
    }

    public int IndexOf(T item)
    {
        lock (_gate) return _disposables.IndexOf(item);
    }

    public void CopyTo(T[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (arrayIndex < 0 || arrayIndex >= array.Length) throw new ArgumentOutOfRangeException(nameof(arrayIndex));
        lock (_gate) _disposables.CopyTo(array, arrayIndex);
    }

    public void Clear()
    {
        T[] snapshot;
        lock (_gate)
        {
            snapshot = _disposables.ToArray();
            _disposables.Clear();
        }

        foreach (var item in snapshot) item.Dispose();
    }

    public void Dispose()
    {
        T[] snapshot;
        lock (_gate)
        {
            if (_disposed) return;
            // Set before any item is disposed, so an item that calls back with Add has its
            // argument disposed at once, and a nested Dispose returns above.
            _disposed = true;
            snapshot = _disposables.ToArray();
            _disposables.Clear();
        }

        // An exception from one item ends the walk and reaches the caller, with the list already
        // empty by then.
        foreach (var item in snapshot) item.Dispose();
    }

    public IEnumerator<T> GetEnumerator()
    {
        List<T> copy;
        // Enumeration runs over a copy taken under the lock, so changes made during a foreach
        // neither show up nor make it throw.
        lock (_gate) copy = new List<T>(_disposables);
        return copy.GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
