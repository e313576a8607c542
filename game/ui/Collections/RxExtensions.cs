/*
 * Keeps a keyed dictionary in step with a stream of whole snapshots. Both public overloads lead to
 * one private method, which passes each snapshot through a property to a local synchroniser that
 * removes, updates and adds entries. The result carries a connection; disposing that connection
 * ends the feed and hands the remaining values to the value disposer.
 */
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Collections;

public static class RxExtensions
{
    public static ManagedReactiveDictionary<TKey, TValue> ToManagedReactiveDictionary<TIn, TKey, TValue>(
        this Observable<IEnumerable<TIn>> source, Func<TIn, TKey> keySelector, Func<TIn, TValue> valueSelector,
        Func<TValue, TIn, TValue>? valueUpdater = null, Action<TValue>? valueDisposer = null) where TKey : notnull =>
        Internal_ToManagedReactiveDictionary(source, null, keySelector, valueSelector, valueUpdater, valueDisposer);

    public static ManagedReactiveDictionary<TKey, TValue> ToManagedReactiveDictionary<TIn, TKey, TValue>(
        this Observable<IEnumerable<TIn>> source, Func<TIn, bool> predicate, Func<TIn, TKey> keySelector, Func<TIn, TValue> valueSelector,
        Func<TValue, TIn, TValue>? valueUpdater = null, Action<TValue>? valueDisposer = null) where TKey : notnull =>
        Internal_ToManagedReactiveDictionary(source, predicate, keySelector, valueSelector, valueUpdater, valueDisposer);

    private static ManagedReactiveDictionary<TKey, TValue> Internal_ToManagedReactiveDictionary<TIn, TKey, TValue>(
        Observable<IEnumerable<TIn>> source, Func<TIn, bool>? predicate, Func<TIn, TKey> keySelector, Func<TIn, TValue> valueSelector,
        Func<TValue, TIn, TValue>? valueUpdater, Action<TValue>? valueDisposer) where TKey : notnull
    {
        var dict = new ReactiveDictionary<TKey, TValue>();
        var itemsToAdd = new Dictionary<TKey, TIn>();
        var keysToRemove = new List<TKey>();
        var property = new ReactiveProperty<IEnumerable<TIn>?>(null);

        // The source may emit while it is being subscribed. The property catches that snapshot
        // before the synchroniser listens; the value read back is null if nothing came.
        var feed = source.SubscribeRaising(snapshot => property.OnNext(snapshot));
        var first = property.Value;

        void Synchronise(IEnumerable<TIn>? snapshot)
        {
            // A null snapshot leaves the entries as they are, while an empty one removes them all.
            if (snapshot is null) return;
            try
            {
                foreach (var item in snapshot)
                {
                    if (predicate is not null && !predicate(item)) continue;
                    // A duplicate key throws here, before the dictionary has been changed.
                    itemsToAdd.Add(keySelector(item), item);
                }

                // Keys are gathered first because the dictionary must not change while it is
                // enumerated. With keys 1 and 2 held and 2 and 3 arriving, 1 goes, 2 is updated
                // and 3 is added.
                foreach (var key in dict.Keys)
                    if (!itemsToAdd.ContainsKey(key)) keysToRemove.Add(key);
                foreach (var key in keysToRemove)
                {
                    var value = dict[key];
                    dict.Remove(key);
                    valueDisposer?.Invoke(value);
                }

                foreach (var (key, item) in itemsToAdd)
                {
                    if (dict.TryGetValue(key, out var current))
                    {
                        // Without an updater a kept key holds its existing value, even if its item
                        // changed.
                        if (valueUpdater is not null) dict[key] = valueUpdater(current, item);
                    }
                    else
                    {
                        dict.Add(key, valueSelector(item));
                    }
                }
            }
            finally
            {
                // Both buffers serve each run, so they are emptied after a failure too; stale keys
                // would otherwise leak into the next snapshot.
                itemsToAdd.Clear();
                keysToRemove.Clear();
            }
        }

        // The synchroniser starts on an empty snapshot, then the caught one takes the same path as
        // later ones.
        property.Value = Array.Empty<TIn>();
        var sync = property.SubscribeRaising(Synchronise);
        property.Value = first;

        // The feed and the synchroniser end before the values are disposed, so no late snapshot
        // adds entries.
        var connection = new CompositeDisposable(
            dict,
            feed,
            sync,
            Disposable.Create(() =>
            {
                if (valueDisposer is not null)
                    foreach (var value in dict.Values.ToArray()) valueDisposer(value);
                dict.Clear();
            }),
            property);
        return new ManagedReactiveDictionary<TKey, TValue>(dict, connection);
    }
}
