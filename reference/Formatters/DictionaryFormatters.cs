/*
 * Reads and writes map fields, leaving counts, entries, text and comparison to CollectionCoding.
 * On writing, a null map goes to WriteAbsent and any other map to WriteEntries. On reading,
 * ReadCount comes first, and its result decides between null and a new Dictionary that ReadEntries
 * fills. The two classes differ only in the declared type they serve, so a change to the byte path
 * of one has to be made in the other too, or the two declarations stop sharing a stored form.
 */
using System.Diagnostics.CodeAnalysis;

namespace Brask.Reference;

// Maps declared as Dictionary<K, V> and as IDictionary<K, V> write identical bytes and text. Entries go in the
// map's own order; a repeated key or an absent key fails the read.

/// <summary>A field declared as <see cref="Dictionary{TKey, TValue}"/>.</summary>
[Formatter(typeof(Dictionary<,>))]
public sealed class ConcreteDictionaryFormatter<TKey, TValue> : Formatter<Dictionary<TKey, TValue>?> where TKey : notnull
{
    public const char LIST_SEPARATOR = CollectionCoding.ListSeparator;
    public const char DICT_SEPARATOR = CollectionCoding.DictSeparator;

    /// <summary>
    /// Null and empty stay distinct through the bytes: on reading, a count of -1 gives null, while
    /// a count of 0 gives an empty map.
    /// </summary>
    public override int Serialize([NotNull] ref byte[]? serializeTo, int offset, Dictionary<TKey, TValue>? value, ISerializationContext context) =>
        value == null
            ? CollectionCoding.WriteAbsent(ref serializeTo, offset)
            : CollectionCoding.WriteEntries(ref serializeTo, offset, value, context);

    public override Dictionary<TKey, TValue>? Deserialize(byte[] deserializeFrom, int offset, IDeserializationContext context, out int size)
    {
        var count = CollectionCoding.ReadCount(deserializeFrom, offset);
        // Covers the absent case, where only the count is consumed: with a count of -1 at offset
        // 20, the next value starts at 24.
        size = 4;
        if (count == -1) return null;
        // The count serves as the starting capacity, which avoids regrowth during the fill. The
        // constructor throws on a negative capacity, so -1 has to be dealt with first.
        var result = new Dictionary<TKey, TValue>(count);
        // Takes the offset of the count, not of the first entry. The size it reports replaces the
        // 4 set above, so it must include the count's own bytes.
        CollectionCoding.ReadEntries(deserializeFrom, offset, count, context, result, out size);
        return result;
    }

    public override string SerializeToString(Dictionary<TKey, TValue>? value) => CollectionCoding.EntriesToString(value);

    public override Dictionary<TKey, TValue> DeserializeFromString(string? value, IStringDeserializationContext context) =>
        CollectionCoding.EntriesFromString<TKey, TValue>(value, context);

    public override bool AreEqual(Dictionary<TKey, TValue>? first, Dictionary<TKey, TValue>? second) =>
        CollectionCoding.EntriesEqual(first, second);
}

/// <summary>A field declared as <see cref="IDictionary{TKey, TValue}"/>; reads back a hash map.</summary>
[Formatter(typeof(IDictionary<,>))]
public sealed class DictionaryFormatter<TKey, TValue> : Formatter<IDictionary<TKey, TValue>?> where TKey : notnull
{
    public const char LIST_SEPARATOR = CollectionCoding.ListSeparator;
    public const char DICT_SEPARATOR = CollectionCoding.DictSeparator;

    public override int Serialize([NotNull] ref byte[]? serializeTo, int offset, IDictionary<TKey, TValue>? value, ISerializationContext context) =>
        value == null
            ? CollectionCoding.WriteAbsent(ref serializeTo, offset)
            : CollectionCoding.WriteEntries(ref serializeTo, offset, value, context);

    public override IDictionary<TKey, TValue>? Deserialize(byte[] deserializeFrom, int offset, IDeserializationContext context, out int size)
    {
        var count = CollectionCoding.ReadCount(deserializeFrom, offset);
        size = 4;
        if (count == -1) return null;
        // Whatever map type was written, a Dictionary with the default key comparer comes back, so
        // a custom comparer or a sorted map's type is not restored.
        var result = new Dictionary<TKey, TValue>(count);
        CollectionCoding.ReadEntries(deserializeFrom, offset, count, context, result, out size);
        return result;
    }

    public override string SerializeToString(IDictionary<TKey, TValue>? value) => CollectionCoding.EntriesToString(value);

    public override IDictionary<TKey, TValue> DeserializeFromString(string? value, IStringDeserializationContext context) =>
        CollectionCoding.EntriesFromString<TKey, TValue>(value, context);

    public override bool AreEqual(IDictionary<TKey, TValue>? first, IDictionary<TKey, TValue>? second) =>
        CollectionCoding.EntriesEqual(first, second);
}
