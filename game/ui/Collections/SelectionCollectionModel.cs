using System.Collections;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Collections;

/// <summary>An element that a selection container marks and that asks to be selected through its command.</summary>
public interface ISelectable
{
    IReactiveCommand<Unit> select { get; }
    ReactiveProperty<bool> isSelected { get; }
}

/// <summary>A list its owner fills, with a selection index that element changes never move.</summary>
public class SelectionCollectionModel<T> : ReactiveCollection<T>, ISelectionCollectionModel<T>
{
    private readonly ReactiveProperty<int> _selectionIndex = new(-1);

    public SelectionCollectionModel()
    {
    }

    public SelectionCollectionModel(IEnumerable<T> items) : base(items)
    {
    }

    public ReactiveProperty<int> selectionIndex => _selectionIndex;

    T IReadOnlyList<T>.this[int index] => this[index];

    /// <summary>Ends the index stream, then the collection's streams; the elements stay and are not disposed.</summary>
    public override void Dispose()
    {
        _selectionIndex.Dispose();
        base.Dispose();
    }
}

/// <summary>A read-only selection model over a collection that its connection keeps in step and owns.</summary>
public sealed class DisposableSelectionCollectionModel<T> : IDisposableSelectionCollectionModel<T>
{
    private readonly IReadOnlyReactiveCollection<T> _source;
    private readonly ReactiveProperty<int> _selectionIndex = new(-1);
    private readonly IDisposable _connection;

    public DisposableSelectionCollectionModel(IReadOnlyReactiveCollection<T> source, IDisposable connection)
    {
        _source = source;
        _connection = connection;
    }

    public int Count => _source.Count;

    public T this[int index] => _source[index];

    public Observable<CollectionAddEvent<T>> ObserveAdd() => _source.ObserveAdd();

    public Observable<int> ObserveCountChanged(bool notifyCurrentCount = false) => _source.ObserveCountChanged(notifyCurrentCount);

    public Observable<CollectionMoveEvent<T>> ObserveMove() => _source.ObserveMove();

    public Observable<CollectionRemoveEvent<T>> ObserveRemove() => _source.ObserveRemove();

    public Observable<CollectionReplaceEvent<T>> ObserveReplace() => _source.ObserveReplace();

    public Observable<Unit> ObserveReset() => _source.ObserveReset();

    public IEnumerator<T> GetEnumerator() => _source.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public ReactiveProperty<int> selectionIndex => _selectionIndex;

    public void Dispose() => _connection.Dispose();
}
