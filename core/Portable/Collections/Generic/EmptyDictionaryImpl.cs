/*
 * Implements the writable and the read-only dictionary interface over no data, so one instance can
 * serve many callers. Lookups and removals report that nothing was found, reading through the
 * indexer throws, and additions throw. Key and value collections and enumerators are made on first
 * request and then reused from static fields, which works because they hold no changing state.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Ostra.Pravik.Core.Types;

namespace Ostra.Pravik.Core.Collections.Generic;

/// <summary>The shared empty dictionary: lookups find nothing, additions fail with a message naming the element.</summary>
public sealed class EmptyDictionaryImpl<K, V> : IDictionary<K, V>, IReadOnlyDictionary<K, V>
{
    /// <summary>
    /// Filled without a lock: two racing threads may each create an object, but both behave alike.
    /// Static fields of a generic type exist once per pair of K and V.
    /// </summary>
    private static EmptyEnumerator<KeyValuePair<K, V>>? _enumerator;
    private static EmptyReadonlyCollection<K>? _keysArr;
    private static EmptyReadonlyCollection<V>? _valuesArr;

    public int Count => 0;

    public bool IsReadOnly => true;

    public V this[K key]
    {
        get => throw new KeyNotFoundException();
        // No key exists to overwrite, so an assignment is refused just like Add.
        set => throw AddRefused(key, value);
    }

    public ICollection<K> Keys => _keysArr ??= new EmptyReadonlyCollection<K>();

    public ICollection<V> Values => _valuesArr ??= new EmptyReadonlyCollection<V>();

    IEnumerable<K> IReadOnlyDictionary<K, V>.Keys => Keys;

    IEnumerable<V> IReadOnlyDictionary<K, V>.Values => Values;

    public bool Contains(KeyValuePair<K, V> item) => false;

    public bool ContainsKey(K key) => false;

    public bool Remove(KeyValuePair<K, V> item) => false;

    public bool Remove(K key) => false;

    public bool TryGetValue(K key, [MaybeNullWhen(false)] out V value)
    {
        value = default;
        return false;
    }

    /// <summary>
    /// Succeeds silently although IsReadOnly is true, since an empty dictionary is already cleared.
    /// </summary>
    public void Clear()
    {
    }

    public void CopyTo(KeyValuePair<K, V>[] array, int arrayIndex)
    {
    }

    public void Add(KeyValuePair<K, V> item) =>
        throw new NotSupportedException(PravikString.Format("Attempt to .Add element {0} to EmptyDictionary ", item));

    public void Add(K key, V value) => throw AddRefused(key, value);

    /// <summary>
    /// Builds the exception and returns it, so the callers keep the throw in their own expression.
    /// </summary>
    private static NotSupportedException AddRefused(K key, V value) =>
        new(PravikString.Format("Attempt to .Add element {0} : {1} to EmptyDictionary ", key, value));

    public IEnumerator<KeyValuePair<K, V>> GetEnumerator() => _enumerator ??= new EmptyEnumerator<KeyValuePair<K, V>>();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The keys and values of the empty dictionary.</summary>
    public sealed class EmptyReadonlyCollection<X> : ICollection<X>, IReadOnlyCollection<X>
    {
        /// <summary>
        /// The nested type also depends on the outer K and V, so this enumerator is shared only
        /// within one combination of K, V and X.
        /// </summary>
        private static EmptyEnumerator<X>? _enumerator;

        public int Count => 0;

        public bool IsReadOnly => true;

        public void Add(X item) => throw new NotSupportedException("EmptyReadonlyCoolection is readonly");

        public bool Contains(X item) => false;

        public bool Remove(X item) => false;

        public void Clear()
        {
        }

        public void CopyTo(X[] array, int arrayIndex)
        {
        }

        public IEnumerator<X> GetEnumerator() => _enumerator ??= new EmptyEnumerator<X>();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
