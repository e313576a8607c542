/*
 * Forwards reads and change streams to a wrapped reactive dictionary while a separate connection
 * keeps that dictionary fed. Nothing is copied, so a change made to the wrapped dictionary shows
 * here at once.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Collections;

/// <summary>A read-only view of a reactive dictionary whose feed ends with it; it owns the connection only.</summary>
public class ManagedReactiveDictionary<TKey, TValue> : IReadOnlyReactiveDictionary<TKey, TValue>, IDisposable where TKey : notnull
{
    private readonly ReactiveDictionary<TKey, TValue> _inner;
    private readonly IDisposable _connection;

    /// <summary>
    /// Takes over the connection, which Dispose ends; the dictionary is only referenced, and
    /// whoever holds it can still change it.
    /// </summary>
    public ManagedReactiveDictionary(ReactiveDictionary<TKey, TValue> inner, IDisposable connection)
    {
        _inner = inner;
        _connection = connection;
    }

    public int Count => _inner.Count;

    public TValue this[TKey key] => _inner[key];

    public bool ContainsKey(TKey key) => _inner.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => _inner.TryGetValue(key, out value);

    public IEnumerable<TKey> Keys => _inner.Keys;

    public IEnumerable<TValue> Values => _inner.Values;

    /// <summary>
    /// This is the wrapped dictionary's own stream, so its events arrive in the order in which that
    /// dictionary raises them.
    /// </summary>
    public Observable<DictionaryAddEvent<TKey, TValue>> ObserveAdd() => _inner.ObserveAdd();

    public Observable<int> ObserveCountChanged(bool notifyCurrentCount = false) => _inner.ObserveCountChanged(notifyCurrentCount);

    public Observable<DictionaryRemoveEvent<TKey, TValue>> ObserveRemove() => _inner.ObserveRemove();

    public Observable<DictionaryReplaceEvent<TKey, TValue>> ObserveReplace() => _inner.ObserveReplace();

    public Observable<Unit> ObserveReset() => _inner.ObserveReset();

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => _inner.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Leaves the wrapped dictionary undisposed and uncleared, so the contents can still be read
    /// afterwards.
    /// </summary>
    public void Dispose() => _connection.Dispose();
}
