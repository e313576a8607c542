/*
 * Pairs a reactive collection with a connection so that both travel as one object to whoever takes
 * ownership. The factory hides a private wrapper that forwards reads, enumeration and change
 * observables straight to the collection, while disposal goes to the connection.
 */
using System.Collections;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Collections;

/// <summary>Wraps a reactive collection with a connection that disposing the wrapper ends.</summary>
public static class DisposableReadOnlyReactiveCollection
{
    /// <summary>
    /// Neither argument is checked, so a null surfaces at the first member that uses it.
    /// </summary>
    public static IDisposableReadOnlyReactiveCollection<T> Create<T>(IReadOnlyReactiveCollection<T> collection, IDisposable connection) =>
        new ConnectedReadOnlyReactionCollection<T>(collection, connection);

    private sealed class ConnectedReadOnlyReactionCollection<T> : IDisposableReadOnlyReactiveCollection<T>
    {
        private readonly IReadOnlyReactiveCollection<T> _collection;
        private readonly IDisposable _connection;

        public ConnectedReadOnlyReactionCollection(IReadOnlyReactiveCollection<T> collection, IDisposable connection)
        {
            _collection = collection;
            _connection = connection;
        }

        public int Count => _collection.Count;

        public T this[int index] => _collection[index];

        public Observable<CollectionAddEvent<T>> ObserveAdd() => _collection.ObserveAdd();

        public Observable<int> ObserveCountChanged(bool notifyCurrentCount = false) => _collection.ObserveCountChanged(notifyCurrentCount);

        public Observable<CollectionMoveEvent<T>> ObserveMove() => _collection.ObserveMove();

        public Observable<CollectionRemoveEvent<T>> ObserveRemove() => _collection.ObserveRemove();

        public Observable<CollectionReplaceEvent<T>> ObserveReplace() => _collection.ObserveReplace();

        public Observable<Unit> ObserveReset() => _collection.ObserveReset();

        public IEnumerator<T> GetEnumerator() => _collection.GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        /// <summary>
        /// Ends the connection alone: the collection is neither disposed nor cleared here. The
        /// wrapper keeps no flag of its own, so later reads are still forwarded and a repeated call
        /// reaches the connection again.
        /// </summary>
        public void Dispose() => _connection.Dispose();
    }
}
