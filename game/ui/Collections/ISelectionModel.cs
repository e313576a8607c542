using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Collections;

/// <summary>A selection index: a plain position, -1 for none; readers map an index outside the collection to no element.</summary>
public interface ISelectionModel
{
    ReactiveProperty<int> selectionIndex { get; }
}

/// <summary>Element view models with a selection index: what a list control shows.</summary>
public interface ISelectionCollectionModel<T> : IReadOnlyReactiveCollection<T>, ISelectionModel
{
}

/// <summary>A selection model that whoever receives it owns and disposes.</summary>
public interface IDisposableSelectionCollectionModel<T> : ISelectionCollectionModel<T>, IDisposable
{
}
