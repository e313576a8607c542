/*
 * Wraps a `List<T>` and publishes each kind of change on its own R3 subject. A mutator changes
 * `_items` first, then publishes the specific event, and then the new count if the length changed.
 * Subscribers run inside the mutating call, so they already see the new contents. The observe
 * methods hand out the subjects through `EventSlot`, and `Dispose` completes them.
 */
using System.Collections;
using R3;

namespace Platform.Engine.Reactive;

public readonly record struct CollectionAddEvent<T>(int Index, T Value);

/// <summary>
/// `Index` is where the value stood before it was taken out; by the time the event arrives, later
/// items have moved down by one.
/// </summary>
public readonly record struct CollectionRemoveEvent<T>(int Index, T Value);

public readonly record struct CollectionReplaceEvent<T>(int Index, T OldValue, T NewValue);

public readonly record struct CollectionMoveEvent<T>(int OldIndex, int NewIndex, T Value);

/// <summary>A list whose changes are streams; what the list controls and selection models follow.</summary>
public interface IReadOnlyReactiveCollection<T> : IReadOnlyList<T>
{
    Observable<CollectionAddEvent<T>> ObserveAdd();
    Observable<CollectionRemoveEvent<T>> ObserveRemove();
    Observable<CollectionReplaceEvent<T>> ObserveReplace();
    Observable<CollectionMoveEvent<T>> ObserveMove();
    /// <summary>
    /// The event carries no items, so a follower has to read the list again.
    /// </summary>
    Observable<Unit> ObserveReset();

    /// <summary>The count after each change that altered it; with <paramref name="notifyCurrentCount"/> the current one first.</summary>
    Observable<int> ObserveCountChanged(bool notifyCurrentCount = false);
}

public interface IReactiveCollection<T> : IReadOnlyReactiveCollection<T>, IList<T>
{
    /// <summary>
    /// `IReadOnlyList&lt;T&gt;` and `IList&lt;T&gt;` both declare `Count` and an indexer;
    /// redeclaring them here keeps uses through this interface from being ambiguous.
    /// </summary>
    new int Count { get; }
    new T this[int index] { get; set; }
    void Move(int oldIndex, int newIndex);
}

/// <summary>
/// A list that reports every change after it has been made, on the thread that made it. Streams complete when the
/// collection is disposed.
/// </summary>
public class ReactiveCollection<T> : IReactiveCollection<T>, IDisposable
{
    private readonly List<T> _items;
    /// <summary>
    /// A null slot means there is nobody to tell: the mutators skip it and build no event.
    /// </summary>
    private Subject<CollectionAddEvent<T>>? _add;
    private Subject<CollectionRemoveEvent<T>>? _remove;
    private Subject<CollectionReplaceEvent<T>>? _replace;
    private Subject<CollectionMoveEvent<T>>? _move;
    private Subject<Unit>? _reset;
    private Subject<int>? _count;
    private bool _disposed;

    public ReactiveCollection() => _items = new List<T>();

    public ReactiveCollection(IEnumerable<T> items) => _items = new List<T>(items);

    public int Count => _items.Count;

    public bool IsReadOnly => false;

    public T this[int index]
    {
        get => _items[index];
        set
        {
            // Read before the overwrite, for the event; a bad index throws here, before anything
            // changes. Assigning an equal value still reports a replace, and the count stream
            // stays silent.
            var old = _items[index];
            _items[index] = value;
            _replace?.OnNext(new CollectionReplaceEvent<T>(index, old, value));
        }
    }

    /// <summary>
    /// Goes through `Insert`, so the event's index is the count before the add.
    /// </summary>
    public void Add(T item) => Insert(_items.Count, item);

    public void Insert(int index, T item)
    {
        _items.Insert(index, item);
        _add?.OnNext(new CollectionAddEvent<T>(index, item));
        _count?.OnNext(_items.Count);
    }

    public bool Remove(T item)
    {
        // Removes the first match only; when there is none, nothing is published.
        var index = _items.IndexOf(item);
        if (index < 0) return false;
        RemoveAt(index);
        return true;
    }

    public void RemoveAt(int index)
    {
        var old = _items[index];
        _items.RemoveAt(index);
        _remove?.OnNext(new CollectionRemoveEvent<T>(index, old));
        _count?.OnNext(_items.Count);
    }

    public void Move(int oldIndex, int newIndex)
    {
        // `newIndex` is the position after the item has been taken out, so it must be within 0 to
        // `Count` - 1. With A, B, C, D, `Move(0, 2)` first leaves B, C, D and then gives B, C, A,
        // D. The length is the same, so no count is sent.
        var item = _items[oldIndex];
        _items.RemoveAt(oldIndex);
        _items.Insert(newIndex, item);
        _move?.OnNext(new CollectionMoveEvent<T>(oldIndex, newIndex, item));
    }

    public void Clear()
    {
        var had = _items.Count;
        _items.Clear();
        _reset?.OnNext(Unit.Default);
        // Clearing an empty list still reports a reset, but no count, since that did not change.
        if (had != 0) _count?.OnNext(0);
    }

    /// <summary>Replaces the whole contents and reports one reset.</summary>
    public void Reset(IEnumerable<T> items)
    {
        var had = _items.Count;
        _items.Clear();
        _items.AddRange(items);
        _reset?.OnNext(Unit.Default);
        // Three items replaced by three others give a reset alone; three replaced by five give a
        // reset and then the count 5.
        if (had != _items.Count) _count?.OnNext(_items.Count);
    }

    public int IndexOf(T item) => _items.IndexOf(item);

    public bool Contains(T item) => _items.Contains(item);

    public void CopyTo(T[] array, int arrayIndex) => _items.CopyTo(array, arrayIndex);

    /// <summary>
    /// Returns the struct enumerator, so a `foreach` over the concrete type allocates none.
    /// Changing the list during the loop makes the next step throw.
    /// </summary>
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    public Observable<CollectionAddEvent<T>> ObserveAdd() => Stream(ref _add);

    public Observable<CollectionRemoveEvent<T>> ObserveRemove() => Stream(ref _remove);

    public Observable<CollectionReplaceEvent<T>> ObserveReplace() => Stream(ref _replace);

    public Observable<CollectionMoveEvent<T>> ObserveMove() => Stream(ref _move);

    public Observable<Unit> ObserveReset() => Stream(ref _reset);

    public Observable<int> ObserveCountChanged(bool notifyCurrentCount = false)
    {
        var changes = Stream(ref _count);
        // `Defer` reads the count at each subscription, not when this method is called: asked for
        // at 2 items and subscribed at 4, the stream starts with 4.
        return notifyCurrentCount ? Observable.Defer(() => changes.Prepend(_items.Count)) : changes;
    }

    private Observable<TEvent> Stream<TEvent>(ref Subject<TEvent>? subject) => EventSlot.Stream(ref subject, _disposed);

    public virtual void Dispose()
    {
        if (_disposed) return;
        // Set before the streams complete, so a subscriber that disposes again from its completion
        // returns at once. The items are kept and stay readable.
        _disposed = true;
        EventSlot.Complete(ref _add);
        EventSlot.Complete(ref _remove);
        EventSlot.Complete(ref _replace);
        EventSlot.Complete(ref _move);
        EventSlot.Complete(ref _reset);
        EventSlot.Complete(ref _count);
    }
}
