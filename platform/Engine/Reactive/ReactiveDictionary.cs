/*
 * Wraps a `Dictionary<TKey, TValue>` and publishes adds, removals, replacements and resets on
 * separate R3 subjects. Each mutator changes `_items` first, then publishes its event, and then
 * the count if that changed, so subscribers, which run inside the call, read the new state. The
 * indexer and the explicit interface members lead back to the public `Add` and `Remove`, which
 * keeps the reporting in one place. `Dispose` completes the streams.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using R3;

namespace Platform.Engine.Reactive;

public readonly record struct DictionaryAddEvent<TKey, TValue>(TKey Key, TValue Value);

public readonly record struct DictionaryRemoveEvent<TKey, TValue>(TKey Key, TValue Value);

/// <summary>
/// Sent only when the key was already present; a new key gives an add event instead.
/// </summary>
public readonly record struct DictionaryReplaceEvent<TKey, TValue>(TKey Key, TValue OldValue, TValue NewValue);

public interface IReadOnlyReactiveDictionary<TKey, TValue> : IReadOnlyDictionary<TKey, TValue> where TKey : notnull
{
    Observable<DictionaryAddEvent<TKey, TValue>> ObserveAdd();
    Observable<DictionaryRemoveEvent<TKey, TValue>> ObserveRemove();
    Observable<DictionaryReplaceEvent<TKey, TValue>> ObserveReplace();
    /// <summary>
    /// Carries no entries: a follower drops what it holds and reads the dictionary again.
    /// </summary>
    Observable<Unit> ObserveReset();
    Observable<int> ObserveCountChanged(bool notifyCurrentCount = false);
}

/// <summary>A dictionary that reports every change after it has been made. Streams complete when it is disposed.</summary>
public class ReactiveDictionary<TKey, TValue> : IReadOnlyReactiveDictionary<TKey, TValue>, IDictionary<TKey, TValue>, IDisposable
    where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _items;
    /// <summary>
    /// While a slot is null its event is neither built nor sent.
    /// </summary>
    private Subject<DictionaryAddEvent<TKey, TValue>>? _add;
    private Subject<DictionaryRemoveEvent<TKey, TValue>>? _remove;
    private Subject<DictionaryReplaceEvent<TKey, TValue>>? _replace;
    private Subject<Unit>? _reset;
    private Subject<int>? _count;
    private bool _disposed;

    /// <summary>
    /// A null comparer means the key type's default equality.
    /// </summary>
    public ReactiveDictionary(IEqualityComparer<TKey>? comparer = null) => _items = new Dictionary<TKey, TValue>(comparer);

    public int Count => _items.Count;

    public bool IsReadOnly => false;

    public TValue this[TKey key]
    {
        get => _items[key];
        set
        {
            // One lookup both picks the case and keeps the old value for the event. With a = 1
            // stored, setting a to 2 reports a replace from 1 to 2 and no count.
            if (_items.TryGetValue(key, out var old))
            {
                _items[key] = value;
                _replace?.OnNext(new DictionaryReplaceEvent<TKey, TValue>(key, old, value));
            }
            else
            {
                // A new key takes the path of `Add`, so the add event and the count both go out.
                Add(key, value);
            }
        }
    }

    /// <summary>
    /// A live view of the keys, not a copy: later changes show through it.
    /// </summary>
    public ICollection<TKey> Keys => _items.Keys;

    public ICollection<TValue> Values => _items.Values;

    /// <summary>
    /// The read-only interface types its keys and values as plain sequences, so the public
    /// properties cannot implement it and these explicit ones do.
    /// </summary>
    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => _items.Keys;

    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => _items.Values;

    public void Add(TKey key, TValue value)
    {
        // A duplicate key throws here, before anything is published.
        _items.Add(key, value);
        _add?.OnNext(new DictionaryAddEvent<TKey, TValue>(key, value));
        _count?.OnNext(_items.Count);
    }

    public bool Remove(TKey key)
    {
        // Takes the value out with the key, because the event needs it after the entry is gone. A
        // missing key returns false and publishes nothing.
        if (!_items.Remove(key, out var old)) return false;
        _remove?.OnNext(new DictionaryRemoveEvent<TKey, TValue>(key, old));
        _count?.OnNext(_items.Count);
        return true;
    }

    public void Clear()
    {
        var had = _items.Count;
        _items.Clear();
        _reset?.OnNext(Unit.Default);
        // The reset goes out even for an empty dictionary; the count only if there were entries.
        if (had != 0) _count?.OnNext(0);
    }

    public bool ContainsKey(TKey key) => _items.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => _items.TryGetValue(key, out value);

    void ICollection<KeyValuePair<TKey, TValue>>.Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    bool ICollection<KeyValuePair<TKey, TValue>>.Contains(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)_items).Contains(item);

    void ICollection<KeyValuePair<TKey, TValue>>.CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) =>
        ((ICollection<KeyValuePair<TKey, TValue>>)_items).CopyTo(array, arrayIndex);

    /// <summary>
    /// The pair must match in key and value: with a = 1 stored, removing the pair (a, 2) returns
    /// false and leaves the entry. The removal itself goes through the public `Remove`, since
    /// removing from `_items` directly would tell no subscriber.
    /// </summary>
    bool ICollection<KeyValuePair<TKey, TValue>>.Remove(KeyValuePair<TKey, TValue> item) =>
        ((ICollection<KeyValuePair<TKey, TValue>>)_items).Contains(item) && Remove(item.Key);

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    public Observable<DictionaryAddEvent<TKey, TValue>> ObserveAdd() => Stream(ref _add);

    public Observable<DictionaryRemoveEvent<TKey, TValue>> ObserveRemove() => Stream(ref _remove);

    public Observable<DictionaryReplaceEvent<TKey, TValue>> ObserveReplace() => Stream(ref _replace);

    public Observable<Unit> ObserveReset() => Stream(ref _reset);

    public Observable<int> ObserveCountChanged(bool notifyCurrentCount = false)
    {
        var changes = Stream(ref _count);
        // The count is read when someone subscribes, so a stream kept for later starts with the
        // count of that moment.
        return notifyCurrentCount ? Observable.Defer(() => changes.Prepend(_items.Count)) : changes;
    }

    /// <summary>
    /// Passed by reference so that the helper can work on the field itself, along with whether this
    /// dictionary is already disposed.
    /// </summary>
    private Observable<TEvent> Stream<TEvent>(ref Subject<TEvent>? subject) => EventSlot.Stream(ref subject, _disposed);

    public virtual void Dispose()
    {
        if (_disposed) return;
        // Set first, so a second call, even from a subscriber's completion, does nothing. The
        // entries remain readable.
        _disposed = true;
        EventSlot.Complete(ref _add);
        EventSlot.Complete(ref _remove);
        EventSlot.Complete(ref _replace);
        EventSlot.Complete(ref _reset);
        EventSlot.Complete(ref _count);
    }
}
