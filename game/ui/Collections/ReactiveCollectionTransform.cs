using System.Collections;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Collections;

/// <summary>
/// A live mirror of a source collection: one item per source item at the same index, made by the transform when the
/// source item arrives and handed to the disposer when it leaves. Works from the events' indices, never their items.
/// </summary>
public class ReactiveCollectionTransform<TSrc, TDst> : IDisposableReadOnlyReactiveCollection<TDst>
{
    private readonly Action<TDst> _disposer;
    private readonly ReactiveCollection<TDst> _inner;
    private readonly CompositeDisposable _subscription;

    public ReactiveCollectionTransform(IReadOnlyReactiveCollection<TSrc> src, Func<TSrc, TDst> transform, Action<TDst> disposer)
    {
        _subscription = new CompositeDisposable(5);
        _disposer = disposer;
        var items = new List<TDst>(src.Count);
        foreach (var item in src) items.Add(transform(item));
        _inner = new ReactiveCollection<TDst>(items);

        // Next events only: a completed source leaves the mirror as it is. A failing transform or disposer reaches
        // the code that changed the source.
        _subscription.Add(src.ObserveAdd().SubscribeRaising(e => _inner.Insert(e.Index, transform(e.Value))));
        _subscription.Add(src.ObserveMove().SubscribeRaising(e => _inner.Move(e.OldIndex, e.NewIndex)));
        _subscription.Add(src.ObserveRemove().SubscribeRaising(e =>
        {
            var old = _inner[e.Index];
            _inner.RemoveAt(e.Index);
            _disposer(old);
        }));
        _subscription.Add(src.ObserveReplace().SubscribeRaising(e =>
        {
            var old = _inner[e.Index];
            if (old is not null) _disposer(old);
            _inner[e.Index] = transform(e.NewValue);
        }));
        _subscription.Add(src.ObserveReset().SubscribeRaising(_ =>
        {
            var snapshot = _inner.ToArray();
            _inner.Clear();
            foreach (var item in snapshot) _disposer(item);
        }));
    }

    public int Count => _inner.Count;

    public TDst this[int index] => _inner[index];

    public Observable<CollectionAddEvent<TDst>> ObserveAdd() => _inner.ObserveAdd();

    public Observable<int> ObserveCountChanged(bool notifyCurrentCount = false) => _inner.ObserveCountChanged(notifyCurrentCount);

    public Observable<CollectionMoveEvent<TDst>> ObserveMove() => _inner.ObserveMove();

    public Observable<CollectionRemoveEvent<TDst>> ObserveRemove() => _inner.ObserveRemove();

    public Observable<CollectionReplaceEvent<TDst>> ObserveReplace() => _inner.ObserveReplace();

    public Observable<Unit> ObserveReset() => _inner.ObserveReset();

    public IEnumerator<TDst> GetEnumerator() => ((IEnumerable<TDst>)_inner).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Dispose()
    {
        _subscription.Dispose();
        foreach (var item in _inner) _disposer(item);
        _inner.Dispose();
    }
}
