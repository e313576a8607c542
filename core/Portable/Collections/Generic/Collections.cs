/*
 * Serves portable code with shared empty collections, copies, lazy sorts and small dictionary
 * helpers. Requests for an empty collection return the factory's one instance per type argument,
 * so callers with the same types share it. The sorts order elements by themselves through Identity
 * and delay the work until the result is enumerated.
 */
namespace Ostra.Pravik.Core.Collections.Generic;

/// <summary>Shared empty collections, copies between arrays, lists and sequences, sorting and dictionary sums.</summary>
public static class Collections
{
    public static IList<T> EmptyList<T>() => EmptyListFactory<T>.Empty;

    public static IReadOnlyList<T> EmptyReadonlyList<T>() => EmptyListFactory<T>.EmptyReadonly;

    public static IDictionary<K, V> EmptyDictionary<K, V>() => EmptyDictionaryFactory<K, V>.Empty;

    public static IReadOnlyDictionary<K, V> EmptyReadonlyDictionary<K, V>() => EmptyDictionaryFactory<K, V>.EmptyReadonly;

    public static ICollection<KeyValuePair<K, V>> entrySet<K, V>(ICollection<KeyValuePair<K, V>> collection) => collection;

    /// <summary>The dictionary's own lookup; the box receives the value found or the default.</summary>
    public static bool TryGetValue<K, V>(IDictionary<K, V> dictionary, K key, RefObject<V> box)
    {
        var found = dictionary.TryGetValue(key, out var value);
        box.Value = value!;
        return found;
    }

    /// <summary>Adds every count of <paramref name="from"/> into <paramref name="to"/> (wrapping sums), in from's key order.</summary>
    public static void AccumulateDictionary<K>(IDictionary<K, int> to, IDictionary<K, int> from)
    {
        // Keys missing from the target are inserted, the others are summed: 2 and 3 give 5, and
        // int.MaxValue plus 1 wraps to int.MinValue.
        foreach (var pair in from)
        {
            to[pair.Key] = to.TryGetValue(pair.Key, out var existing) ? unchecked(existing + pair.Value) : pair.Value;
        }
    }

    public static List<T> AsList<T>(IEnumerable<T> sequence) => new(sequence);

    public static List<T> AsList<T>(T[] array) => new(array);

    public static T[] AsArray<T>(IEnumerable<T> sequence) => sequence.ToArray();

    /// <summary>
    /// Returns the caller's own array, unlike the sequence overload, which copies.
    /// </summary>
    public static T[] AsArray<T>(T[] array) => array;

    /// <summary>
    /// The clone is shallow: later writes to the array's slots do not show in the result.
    /// </summary>
    public static IEnumerable<T> ToEnumerable<T>(T[] array) => (T[])array.Clone();

    /// <summary>
    /// OrderBy is stable, so equal elements keep their source order, and T needs a default
    /// ordering.
    /// </summary>
    public static IEnumerable<T> Sort<T>(IEnumerable<T> sequence) => sequence.OrderBy(Identity<T>.Function);

    public static IEnumerable<T> Sort<T>(IEnumerable<T> sequence, Func<T, T, int> comparison) =>
        sequence.OrderBy(Identity<T>.Function, new LambdaComparer<T>(comparison));

    public static IEnumerable<T> Sort<T>(IEnumerable<T> sequence, IComparer<T> comparer) =>
        sequence.OrderBy(Identity<T>.Function, comparer);

    private static class Identity<T>
    {
        public static readonly Func<T, T> Function = x => x;
    }
}
