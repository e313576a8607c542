/*
 * Presents an ordered dictionary's values as a collection that holds no copy of them. Count and
 * the sync object come from the dictionary, and copies go through its CopyProjected helpers.
 * Contains and enumeration both walk the dictionary's linked list, so equal values stored under
 * different keys each appear, at their keys' positions. The members that would change the
 * collection throw NotSupportedException.
 */
using System.Collections;

namespace OrderedCollections;

public partial class OrderedDictionary<TKey, TValue>
{
    /// <summary>A read-only live view of the values, in dictionary order.</summary>
    public sealed class ValueCollection : ICollection<TValue>, ICollection
    {
        private readonly OrderedDictionary<TKey, TValue> _orderedDictionary;

        public ValueCollection(OrderedDictionary<TKey, TValue> dictionary)
        {
            _orderedDictionary = dictionary;
            IsReadOnly = true;
        }

        public int Count => _orderedDictionary.Count;

        public bool IsReadOnly { get; }

        public bool IsSynchronized => false;

        public object SyncRoot => _orderedDictionary.SyncRoot;

        // A linear scan: values have no index.
        public bool Contains(TValue item)
        {
            // The default comparer accepts null on either side, so a null item is found when some
            // key holds a null value. The scan stops at the first match; a miss compares all Count
            // values.
            var comparer = EqualityComparer<TValue>.Default;
            foreach (var pair in _orderedDictionary._list)
            {
                if (comparer.Equals(pair.Value, item)) return true;
            }
            return false;
        }

        public void Add(TValue item) => throw new NotSupportedException();

        public void Clear() => throw new NotSupportedException();

        public bool Remove(TValue item) => throw new NotSupportedException();

        public void CopyTo(TValue[] array, int arrayIndex) => _orderedDictionary.CopyProjected(array, arrayIndex, static pair => pair.Value);

        void ICollection.CopyTo(Array array, int index) => _orderedDictionary.CopyProjected(array, index, static pair => pair.Value);

        /// <summary>
        /// A foreach over the view itself uses this struct directly; going through either interface
        /// below boxes it.
        /// </summary>
        public Enumerator GetEnumerator() => new(_orderedDictionary._list);

        IEnumerator<TValue> IEnumerable<TValue>.GetEnumerator() => GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        /// <summary>Walks the values; the same version rule as the dictionary's own enumerator.</summary>
        public struct Enumerator : IEnumerator<TValue>
        {
            /// <summary>
            /// Kept for Reset, which replaces the list enumerator with a new one and so can start
            /// again even after the dictionary has changed.
            /// </summary>
            private readonly Internal.LinkedList<KeyValuePair<TKey, TValue>> _list;
            private Internal.LinkedList<KeyValuePair<TKey, TValue>>.Enumerator _enumerator;

            internal Enumerator(Internal.LinkedList<KeyValuePair<TKey, TValue>> list)
            {
                _list = list;
                _enumerator = list.GetEnumerator();
            }

            public readonly TValue Current => _enumerator.Current.Value;

            readonly object? IEnumerator.Current => Current;

            public bool MoveNext() => _enumerator.MoveNext();

            public void Reset() => _enumerator = _list.GetEnumerator();

            public readonly void Dispose()
            {
            }
        }
    }
}
