using System.Collections;

namespace OrderedCollections;

public partial class OrderedDictionary<TKey, TValue>
{
    /// <summary>
    /// Walks the pairs in dictionary order. A value type, so a typed walk allocates nothing; it fails fast after a
    /// structural change, and Reset accepts all earlier changes and starts again.
    /// </summary>
    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>, IDictionaryEnumerator
    {
        private readonly Internal.LinkedList<KeyValuePair<TKey, TValue>> _list;
        private Internal.LinkedList<KeyValuePair<TKey, TValue>>.Enumerator _listEnumerator;

        internal Enumerator(OrderedDictionary<TKey, TValue> dictionary)
        {
            _list = dictionary._list;
            _listEnumerator = _list.GetEnumerator();
        }

        public readonly KeyValuePair<TKey, TValue> Current => _listEnumerator.Current;

        readonly object IEnumerator.Current => Current;

        readonly object IDictionaryEnumerator.Key => Current.Key;

        readonly object? IDictionaryEnumerator.Value => Current.Value;

        readonly DictionaryEntry IDictionaryEnumerator.Entry => new(Current.Key, Current.Value);

        public bool MoveNext() => _listEnumerator.MoveNext();

        public void Reset() => _listEnumerator = _list.GetEnumerator();

        public readonly void Dispose()
        {
        }
    }
}
