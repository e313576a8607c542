using System.Collections;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Collections;

/// <summary>
/// Holds the latest snapshot of a stream and reaches it by a bounded edit script, so a small change of a snapshot
/// reaches the list as a few item events; beyond the limit it clears and refills. Items judged equal stay the old ones.
/// </summary>
public class ReactiveCollectionFollower<T, TEnumerable> : IDisposableReadOnlyReactiveCollection<T> where TEnumerable : IEnumerable<T>
{
    private const int _editsLimit = 10;

    private readonly IEditPrescriptionFinder<T> _editPrescriptionFinder;
    private IDisposable? _sourceSubscription;
    private readonly ReactiveCollection<T> _inner;

    public ReactiveCollectionFollower(Observable<TEnumerable> source, Func<T, T, bool> comparer)
    {
        _inner = new ReactiveCollection<T>();
        _editPrescriptionFinder = new WagnerFischer<T>(comparer);
        _sourceSubscription = source.SubscribeRaising(OnNextSource);
    }

    private void OnNextSource(TEnumerable source)
    {
        if (source is null) throw new ArgumentNullException(nameof(source));
        var copy = new List<T>(source);
        var script = _editPrescriptionFinder.FindEditSequence(_inner, copy, _editsLimit);
        if (script is null)
        {
            _inner.Clear();
            foreach (var item in copy) _inner.Add(item);
            return;
        }

        foreach (var op in script)
        {
            switch (op.Type)
            {
                case OperationType.Replace:
                    _inner[op.SourceIndex] = copy[op.DestIndex];
                    break;
                case OperationType.Insert:
                    _inner.Insert(op.SourceIndex, copy[op.DestIndex]);
                    break;
                case OperationType.Remove:
                    _inner.RemoveAt(op.SourceIndex);
                    break;
                default:
                    throw new NotImplementedException(op.Type.ToString());
            }
        }
    }

    public int Count => _inner.Count;

    public T this[int index] => _inner[index];

    public Observable<CollectionAddEvent<T>> ObserveAdd() => _inner.ObserveAdd();

    public Observable<int> ObserveCountChanged(bool notifyCurrentCount = false) => _inner.ObserveCountChanged(notifyCurrentCount);

    public Observable<CollectionMoveEvent<T>> ObserveMove() => _inner.ObserveMove();

    public Observable<CollectionRemoveEvent<T>> ObserveRemove() => _inner.ObserveRemove();

    public Observable<CollectionReplaceEvent<T>> ObserveReplace() => _inner.ObserveReplace();

    public Observable<Unit> ObserveReset() => _inner.ObserveReset();

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)_inner).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Dispose()
    {
        // The contents stay readable and their streams stay open: listeners get no completion.
        _sourceSubscription?.Dispose();
        _sourceSubscription = null;
    }
}
