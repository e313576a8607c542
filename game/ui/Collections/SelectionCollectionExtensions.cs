/*
 * Derives streams and searches from selection models and reactive collections, and builds models
 * that mirror a source through a transform. The stream builders converge on one overload, which
 * filters each snapshot, has a follower turn snapshots into a collection, and maps that collection
 * to the target elements. A reactive source needs no follower and is mapped directly.
 * SubscribeSelectionCollection does the mapping by hand, event by event, into a model that the
 * caller owns.
 */
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Collections;

/// <summary>Readers of selection models and the builders that keep one in step with its data.</summary>
public static class SelectionCollectionExtensions
{
    /// <summary>The index at call time, then the index again on every change of it and of the count.</summary>
    public static Observable<int> ObserveSelectionChange<T>(this ISelectionCollectionModel<T> source)
    {
        // Read once, here, and not at subscription: a later subscriber still gets this value
        // first.
        var callTime = source.selectionIndex.Value;
        // The count is merged in because an insert, removal or clear can put another element, or
        // none, at an unchanged index. The event's own value is dropped and the index read afresh,
        // so the same index can come several times in a row.
        return Observable.Merge(source.selectionIndex.AsObservable(), source.ObserveCountChanged())
            .Select(_ => source.selectionIndex.Value)
            .Prepend(callTime);
    }

    /// <summary>
    /// The element at the index, or the empty value outside the collection. Only index and count changes report: a
    /// replace at the selected index sends nothing.
    /// </summary>
    public static Observable<T?> ObserveSelectedElement<T>(this ISelectionCollectionModel<T> source) =>
        source.ObserveSelectionChange().Select(i => ElementAt(source, i));

    /// <summary>One value at subscription and one per add, remove, move or replace; a clear is not among them.</summary>
    public static Observable<Unit> ObserveCollectionChanged<T>(this IReadOnlyReactiveCollection<T> source) =>
        Observable.Merge(
                source.ObserveAdd().AsUnitObservable(),
                source.ObserveRemove().AsUnitObservable(),
                source.ObserveMove().AsUnitObservable(),
                source.ObserveReplace().AsUnitObservable())
            .Prepend(Unit.Default);

    /// <summary>
    /// Reports after changes at other indexes too, so the same element can repeat. An index outside
    /// the collection gives the default value.
    /// </summary>
    public static Observable<T?> ObserveElementAt<T>(this IReadOnlyReactiveCollection<T> source, int index) =>
        source.ObserveCollectionChanged().Select(_ => ElementAt(source, index));

    /// <summary>
    /// Uses the default equality of T. The item is passed along as an argument so that the lambda
    /// stays static and captures nothing.
    /// </summary>
    public static int IndexOf<T>(this IReadOnlyList<T> source, T item) =>
        source.IndexOf(item, static (element, it) => EqualityComparer<T>.Default.Equals(element, it));

    /// <summary>
    /// Returns the first match in list order, so later duplicates are not found, and -1 when
    /// nothing matches or the list is empty.
    /// </summary>
    public static int IndexOf<T, TItem>(this IReadOnlyList<T> source, TItem item, Func<T, TItem, bool> comparer)
    {
        for (var i = 0; i < source.Count; i++)
            if (comparer(source[i], item)) return i;
        return -1;
    }

    public static int FindIndex<T>(this IReadOnlyList<T> source, Func<T, bool> predicate)
    {
        for (var i = 0; i < source.Count; i++)
            if (predicate(source[i])) return i;
        return -1;
    }

    public static SelectionContainer<T> SubscribeSelectedElement<T>(this ISelectionCollectionModel<T> items, bool canDeselect = false,
        Action<T>? onSelect = null, Action<T>? onUnselect = null) where T : ISelectable =>
        new(items, canDeselect, onSelect, onUnselect);

    /// <summary>A fixed sequence, read once.</summary>
    public static IDisposableSelectionCollectionModel<TDst> ToDisposableSelectionCollection<TSrc, TDst>(
        this IEnumerable<TSrc> source, Func<TSrc, TDst> transform) =>
        Observable.Return(source).ToDisposableSelectionCollection(transform, null, null);

    public static IDisposableSelectionCollectionModel<TDst> ToDisposableSelectionCollection<TSrc, TDst>(
        this Observable<IEnumerable<TSrc>> source, Func<TSrc, TDst> transform, Func<TSrc, bool>? predicate = null) =>
        source.ToDisposableSelectionCollection(transform, null, predicate);

    /// <summary>
    /// The overload that the other stream versions end in. The comparer, which may be null, goes to
    /// Follow as it is; a null predicate lets all elements through.
    /// </summary>
    public static IDisposableSelectionCollectionModel<TDst> ToDisposableSelectionCollection<TSrc, TDst>(
        this Observable<IEnumerable<TSrc>> source, Func<TSrc, TDst> transform, Func<TSrc, TSrc, bool>? comparer, Func<TSrc, bool>? predicate)
    {
        // Collects the follower and the mirror, both created here, so that the model receives one
        // handle for the whole chain.
        var connection = new CompositeDisposable();
        // Filtering comes before following, so the indexes of the model count the elements that
        // passed and not those of the snapshot. Where is lazy: the predicate runs when the
        // filtered snapshot is enumerated.
        var filtered = predicate is null ? source : source.Select(snapshot => snapshot.Where(predicate));
        var follower = filtered.Follow<TSrc, IEnumerable<TSrc>>(comparer);
        connection.Add(follower);
        var mirror = follower.Transform(transform, DisposeElement);
        connection.Add(mirror);
        return new DisposableSelectionCollectionModel<TDst>(mirror, connection);
    }

    public static IDisposableSelectionCollectionModel<TDst> ToDisposableSelectionCollection<TSrc, TDst, TKey>(
        this Observable<IEnumerable<TSrc>> source, Func<TSrc, TKey> keySelector, Func<TSrc, TDst> transform, Func<TSrc, bool>? predicate = null) =>
        source.ToDisposableSelectionCollection(keySelector, EqualityComparer<TKey>.Default, transform, predicate);

    /// <summary>
    /// Two elements count as the same when their keys are equal, even if they are different
    /// instances: (1, a) and (1, b) match when the number is the key. The key selector runs on both
    /// sides of each comparison, so it should be cheap and give a stable result.
    /// </summary>
    public static IDisposableSelectionCollectionModel<TDst> ToDisposableSelectionCollection<TSrc, TDst, TKey>(
        this Observable<IEnumerable<TSrc>> source, Func<TSrc, TKey> keySelector, IEqualityComparer<TKey> keyComparer,
        Func<TSrc, TDst> transform, Func<TSrc, bool>? predicate = null) =>
        source.ToDisposableSelectionCollection(transform, (a, b) => keyComparer.Equals(keySelector(a), keySelector(b)), predicate);

    /// <summary>A mirror of a reactive collection; disposing the model leaves the source alone.</summary>
    public static IDisposableSelectionCollectionModel<TDst> ToDisposableSelectionCollection<TSrc, TDst>(
        this IReadOnlyReactiveCollection<TSrc> source, Func<TSrc, TDst> transform)
    {
        var mirror = source.Transform(transform, DisposeElement);
        // The mirror is passed twice, as the content and as the thing to dispose; there is no
        // follower here that would have to go with it.
        return new DisposableSelectionCollectionModel<TDst>(mirror, mirror);
    }

    /// <summary>
    /// Elements that are null or not disposable are passed over.
    /// </summary>
    private static void DisposeElement<TDst>(TDst element) => (element as IDisposable)?.Dispose();

    /// <summary>
    /// An index of -1 or one past the end gives default: null for a class, but 0 for an int, which
    /// a caller cannot tell from a stored 0.
    /// </summary>
    private static T? ElementAt<T>(IReadOnlyList<T> source, int index) =>
        index < 0 || index >= source.Count ? default : source[index];
}

/// <summary>
/// Keeps a target model in step with a followed stream by applying the follower's events at the
/// same indexes. This holds only while nobody else inserts, removes or moves elements in the
/// target, since an index would then point to a different element.
/// </summary>
public static class SelectionCollectionExtension
{
    /// <summary>Fills a caller-owned model from a snapshot stream; disposing the result stops following and leaves it filled.</summary>
    public static IDisposable SubscribeSelectionCollection<TSrc, TDst>(this Observable<IEnumerable<TSrc>> observableEnumerable,
        Func<TSrc, TSrc, bool>? comparer, SelectionCollectionModel<TDst> target, Func<TSrc, TDst> transform, Action<TDst> disposer)
    {
        var composite = new CompositeDisposable();
        var follower = observableEnumerable.Follow<TSrc, IEnumerable<TSrc>>(comparer);
        composite.Add(follower);
        // Elements the target held before are dropped without a call to disposer. The elements the
        // follower already has are then copied, before the subscriptions below take over the later
        // changes.
        target.Clear();
        foreach (var item in follower) target.Add(transform(item));

        composite.Add(follower.ObserveAdd().SubscribeRaising(e => target.Insert(e.Index, transform(e.Value))));
        // A move carries the existing target element along, so it is neither transformed again nor
        // disposed.
        composite.Add(follower.ObserveMove().SubscribeRaising(e => target.Move(e.OldIndex, e.NewIndex)));
        composite.Add(follower.ObserveRemove().SubscribeRaising(e =>
        {
            // The element is fetched before the removal, as the index means another element
            // afterwards, and is disposed once the target no longer holds it.
            var old = target[e.Index];
            target.RemoveAt(e.Index);
            disposer(old);
        }));
        composite.Add(follower.ObserveReplace().SubscribeRaising(e =>
        {
            disposer(target[e.Index]);
            target[e.Index] = transform(e.NewValue);
        }));
        composite.Add(follower.ObserveReset().SubscribeRaising(_ =>
        {
            // Clear empties the target, so its elements are copied first; disposer then runs on
            // the copy, when the target is already empty.
            var old = target.ToArray();
            target.Clear();
            foreach (var element in old) disposer(element);
        }));
        return composite;
    }
}
