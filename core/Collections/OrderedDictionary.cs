/*
 * Keeps each pair in a linked list node and maps its key to that node in a hash map, so lookups
 * use the map while enumeration and copying follow the list. Adding a key appends a node and
 * records it; removing one takes the node from the map and hands it to the list to unlink. Both
 * structures must therefore change together. The key and value views and the enumerators read the
 * same list, and the untyped interface members convert their arguments and then use the typed
 * ones.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.InteropServices;

namespace OrderedCollections;

/// <summary>
/// A dictionary that enumerates its entries in the order their keys were first added. A hash map finds a key's node;
/// the pooled linked list holds the pairs in order. Replacing a present key's value keeps its position and is no
/// change for running enumerators; adding, removing and clearing are.
/// </summary>
public partial class OrderedDictionary<TKey, TValue> : IDictionary<TKey, TValue>, IDictionary, IReadOnlyDictionary<TKey, TValue>
    where TKey : notnull
{
    /// <summary>
    /// Holds exactly one node for each key in _dictionary; a change to one without the other breaks
    /// lookups or the order.
    /// </summary>
    private readonly Internal.LinkedList<KeyValuePair<TKey, TValue>> _list;
    /// <summary>
    /// Stores the node rather than the value, so that a replacement or removal reaches its place in
    /// the list without a search.
    /// </summary>
    private readonly Dictionary<TKey, Internal.LinkedListNode<KeyValuePair<TKey, TValue>>> _dictionary;
    private KeyCollection? _keys;
    private ValueCollection? _values;
    private object? _syncRoot;

    public OrderedDictionary()
    {
        _list = new Internal.LinkedList<KeyValuePair<TKey, TValue>>();
        _dictionary = new Dictionary<TKey, Internal.LinkedListNode<KeyValuePair<TKey, TValue>>>();
    }

    public int Count => _list.Count;

    public bool IsReadOnly => false;

    public bool IsFixedSize => false;

    public bool IsSynchronized => false;

    public object SyncRoot
    {
        get
        {
            // If two threads get here together, only the first exchange stores its object; the
            // return below rereads the field, so both receive that one.
            if (_syncRoot == null) Interlocked.CompareExchange(ref _syncRoot, new object(), null);
            return _syncRoot;
        }
    }

    /// <summary>
    /// Created on first use and then reused; the view reads through to this dictionary, so it needs
    /// no refresh after changes.
    /// </summary>
    public KeyCollection Keys => _keys ??= new KeyCollection(this);

    public ValueCollection Values => _values ??= new ValueCollection(this);

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => Keys;

    ICollection<TValue> IDictionary<TKey, TValue>.Values => Values;

    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => Keys;

    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => Values;

    ICollection IDictionary.Keys => Keys;

    ICollection IDictionary.Values => Values;

    /// <summary>
    /// This is the live list, not a copy: adding or removing nodes through it would bypass
    /// _dictionary.
    /// </summary>
    internal Internal.LinkedList<KeyValuePair<TKey, TValue>> List => _list;

    public TValue this[TKey key]
    {
        get
        {
            if (!_dictionary.TryGetValue(key, out var node)) throw new KeyNotFoundException(string.Format(CultureInfo.InvariantCulture, "Key not found: {0}", key));
            return node.Value.Value;
        }
        set
        {
            // One hash lookup serves both cases: it finds the key's slot or adds an empty one, and
            // the reference lets the new node be written straight into it. Nothing may add to or
            // remove from _dictionary while that reference is in use; AddLast works on the list
            // only.
            ref var node = ref CollectionsMarshal.GetValueRefOrAddDefault(_dictionary, key, out var exists);
            // Writes into the node itself without calling the list, which is why the position
            // stays and running enumerators go on. The pair is replaced whole because KeyValuePair
            // is immutable.
            if (exists) node!.Value = new KeyValuePair<TKey, TValue>(key, value);
            else node = _list.AddLast(new KeyValuePair<TKey, TValue>(key, value));
        }
    }

    object? IDictionary.this[object key]
    {
        get => this[ToKey(key)];
        set
        {
            var typedKey = ToKey(key);
            this[typedKey] = ToValue(value);
        }
    }

    public void Add(TKey key, TValue value)
    {
        // Tested first because the indexer below would silently overwrite the present value.
        if (_dictionary.TryGetValue(key, out var node))
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                "Can't add value {0} because there's already key {1} with value {2}", value, key, node.Value.Value));
        }
        this[key] = value;
    }

    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    void IDictionary.Add(object key, object? value)
    {
        var typedKey = ToKey(key);
        Add(typedKey, ToValue(value));
    }

    public bool ContainsKey(TKey key) => _dictionary.ContainsKey(key);

    bool IDictionary.Contains(object key) => ContainsKey(ToKey(key));

    public bool Contains(KeyValuePair<TKey, TValue> item) =>
        _dictionary.TryGetValue(item.Key, out var node) && EqualityComparer<TValue>.Default.Equals(node.Value.Value, item.Value);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (_dictionary.TryGetValue(key, out var node))
        {
            value = node.Value.Value;
            return true;
        }
        value = default;
        return false;
    }

    public bool Remove(TKey key)
    {
        // The map gives back the node as it drops the key, so the list can unlink it directly.
        if (!_dictionary.Remove(key, out var node)) return false;
        _list.Remove(node);
        return true;
    }

    /// <summary>
    /// Both parts must match: with ("a", 1) stored, removing ("a", 2) returns false and changes
    /// nothing.
    /// </summary>
    public bool Remove(KeyValuePair<TKey, TValue> item) => Contains(item) && Remove(item.Key);

    void IDictionary.Remove(object key) => Remove(ToKey(key));

    public void Clear()
    {
        _list.Clear();
        _dictionary.Clear();
    }

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        CheckCopyTarget(array, arrayIndex, Count);
        foreach (var pair in _list) array[arrayIndex++] = pair;
    }

    /// <summary>
    /// Only the untyped copy of whole pairs is refused; the key and value views do support theirs.
    /// </summary>
    void ICollection.CopyTo(Array array, int index) => throw new NotSupportedException();

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() =>
        ((IEnumerable<KeyValuePair<TKey, TValue>>)_list).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable)_list).GetEnumerator();

    IDictionaryEnumerator IDictionary.GetEnumerator() => new Enumerator(this);

    // The views copy one part of each pair, in dictionary order.
    internal void CopyProjected<TOut>(TOut[] array, int arrayIndex, Func<KeyValuePair<TKey, TValue>, TOut> select)
    {
        CheckCopyTarget(array, arrayIndex, Count);
        foreach (var pair in _list) array[arrayIndex++] = select(pair);
    }

    // Untyped: only an array of object references is a target; any other array counts as missing.
    internal void CopyProjected(Array array, int index, Func<KeyValuePair<TKey, TValue>, object?> select)
    {
        // A string[] passes this cast through array covariance, while an int[] becomes null and is
        // reported by the check as ArgumentNullException.
        var objects = array as object?[];
        CheckCopyTarget(objects, index, Count);
        foreach (var pair in _list) objects![index++] = select(pair);
    }

    /// <summary>The argument tests shared by the dictionary's and the views' copies.</summary>
    internal static void CheckCopyTarget(Array? array, int arrayIndex, int count)
    {
        if (array == null) throw new ArgumentNullException(nameof(array));
        // An index equal to the length is allowed, so an empty dictionary can be copied to the
        // very end of an array.
        if (arrayIndex < 0 || arrayIndex > array.Length) throw new ArgumentOutOfRangeException(nameof(arrayIndex));
        // With length 5 and index 3 two places remain: a count of 2 passes, 3 throws. Callers
        // check before their first write, so a target that is too short stays untouched.
        if (array.Length - arrayIndex < count) throw new ArgumentException("array");
    }

    // An untyped key must be a TKey; unboxing a null key of a value type fails with a null reference.
    private static TKey ToKey(object key) => (TKey)key;

    /// <summary>
    /// Null becomes the default of TValue, so storing null through the untyped interface puts 0 in
    /// a dictionary of int values. A value of an unrelated type fails in the cast.
    /// </summary>
    private static TValue ToValue(object? value) => value == null ? default! : (TValue)value;
}
