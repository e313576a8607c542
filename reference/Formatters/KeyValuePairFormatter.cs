/*
 * Writes a pair as two values back to back, each through the formatter registered for its type.
 * The static methods hold the binary logic and can be called without an instance; the overrides
 * forward to them, while text goes through CollectionCoding. Nothing marks where the key ends, so
 * the reader finds the value only from the size the key's formatter reports.
 */
using System.Diagnostics.CodeAnalysis;

namespace Brask.Reference;

/// <summary>One key-value pair held by value: the key directly followed by the value, no count.</summary>
[Formatter(typeof(KeyValuePair<,>))]
public sealed class KeyValuePairFormatter<TKey, TValue> : Formatter<KeyValuePair<TKey, TValue>>
{
    public const char DICT_SEPARATOR = CollectionCoding.DictSeparator;

    public static int SerializeStatic([NotNull] ref byte[]? serializeTo, int offset, KeyValuePair<TKey, TValue> value, ISerializationContext context)
    {
        var size = StaticCaches.RequireFormatter<TKey>().Serialize(ref serializeTo, offset, value.Key, context);
        // The value starts where the key ended. A string key and a long value at offset 10 take
        // bytes 10 to 13 and 14 to 21, and 12 is returned.
        return size + StaticCaches.RequireFormatter<TValue>().Serialize(ref serializeTo, offset + size, value.Value, context);
    }

    public static KeyValuePair<TKey, TValue> DeserializeStatic(byte[] deserializeFrom, int offset, IDeserializationContext context, out int size)
    {
        var key = StaticCaches.RequireFormatter<TKey>().Deserialize(deserializeFrom, offset, context, out var keySize);
        // The key has to be read first, because keySize locates the value; both halves must use
        // the same formatters as on writing.
        var value = StaticCaches.RequireFormatter<TValue>().Deserialize(deserializeFrom, offset + keySize, context, out var valueSize);
        size = keySize + valueSize;
        return new KeyValuePair<TKey, TValue>(key, value);
    }

    public override int Serialize([NotNull] ref byte[]? serializeTo, int offset, KeyValuePair<TKey, TValue> value, ISerializationContext context) =>
        SerializeStatic(ref serializeTo, offset, value, context);

    public override KeyValuePair<TKey, TValue> Deserialize(byte[] deserializeFrom, int offset, IDeserializationContext context, out int size) =>
        DeserializeStatic(deserializeFrom, offset, context, out size);

    public override string SerializeToString(KeyValuePair<TKey, TValue> value) => CollectionCoding.PairToString(value);

    /// <summary>
    /// Null text is treated as empty text, so PairFromString never receives null.
    /// </summary>
    public override KeyValuePair<TKey, TValue> DeserializeFromString(string? value, IStringDeserializationContext context) =>
        CollectionCoding.PairFromString<TKey, TValue>(value ?? string.Empty, context);

    /// <summary>
    /// Each half is compared by its own formatter's rule, not by Equals, so string halves compare
    /// ordinally and links by identifier. Values are compared only when the keys match.
    /// </summary>
    public override bool AreEqual(KeyValuePair<TKey, TValue> first, KeyValuePair<TKey, TValue> second) =>
        StaticCaches.RequireFormatter<TKey>().AreEqual(first.Key, second.Key)
        && StaticCaches.RequireFormatter<TValue>().AreEqual(first.Value, second.Value);
}
