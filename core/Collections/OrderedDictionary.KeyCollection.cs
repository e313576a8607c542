/*
 * Presents an ordered dictionary's keys as a collection without storing any of them. Count,
 * membership and the sync object come from the dictionary, copies go through its CopyProjected
 * helpers, and enumeration walks the linked list that holds the pairs. Since nothing is cached, a
 * key added or removed later shows at the next call. The members that would change the collection
 * throw NotSupportedException.
 */
using System.Collections;

namespace OrderedCollections;

public partial class OrderedDictionary<TKey, TValue>
{
    /// <summary>A read-only live view of the keys, in dictionary order.</summary>
    public sealed class KeyCollection : ICollection<TKey>, ICollection
    {
        private readonly OrderedDictionary<TKey, TValue> _orderedDictionary;

        public KeyCollection(OrderedDictionary<TKey, TValue> dictionary)
        {
            _orderedDictionary = dictionary;
            IsReadOnly = true;
        }

        public int Count => _orderedDictionary.Count;

        public bool IsReadOnly { get; }

        public bool IsSynchronized => false;

        public object SyncRoot => _orderedDictionary.SyncRoot;

        /// <summary>
        /// A hash lookup in the dictionary; the list is not walked.
        /// </summary>
        public bool Contains(TKey item) => _orderedDictionary.ContainsKey(item);

        public void Add(TKey item) => throw new NotSupportedException();

        public void Clear() => throw new NotSupportedException();

        public bool Remove(TKey item) => throw new NotSupportedException();

        public void CopyTo(TKey[] array, int arrayIndex) => _orderedDictionary.CopyProjected(array, arrayIndex, static pair => pair.Key);

        /// <summary>
        /// The Array argument selects the untyped overload, which boxes value-type keys: int keys
        /// can go into an object[], but not into an int[].
        /// </summary>
        void ICollection.CopyTo(Array array, int index) => _orderedDictionary.CopyProjected(array, index, static pair => pair.Key);

        public Enumerator GetEnumerator() => new(_orderedDictionary._list);

        IEnumerator<TKey> IEnumerable<TKey>.GetEnumerator() => GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        /// <summary>Walks the keys; the same version rule as the dictionary's own enumerator.</summary>
        public struct Enumerator : IEnumerator<TKey>
        {
            private readonly Internal.LinkedList<KeyValuePair<TKey, TValue>> _list;
            /// <summary>
            /// Must not be readonly: MoveNext would then advance a temporary copy of this struct,
            /// and the walk would never progress.
            /// </summary>
            private Internal.LinkedList<KeyValuePair<TKey, TValue>>.Enumerator _enumerator;

            internal Enumerator(Internal.LinkedList<KeyValuePair<TKey, TValue>> list)
            {
                _list = list;
                _enumerator = list.GetEnumerator();
            }

            public readonly TKey Current => _enumerator.Current.Key;

            readonly object IEnumerator.Current => Current;

            public bool MoveNext() => _enumerator.MoveNext();

            public void Reset() => _enumerator = _list.GetEnumerator();

            public readonly void Dispose()
            {
            }
        }
    }
}
