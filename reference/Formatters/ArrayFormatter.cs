/*
 * Converts arrays to and from bytes and text through CollectionCoding, which looks up the element
 * type's own formatter; only the absent case and the array's allocation are handled here.
 */
using System.Diagnostics.CodeAnalysis;

namespace Brask.Reference;

/// <summary>A fixed-length array: count, then the elements; reads back an array of exactly the stored count.</summary>
public sealed class ArrayFormatter<T> : Formatter<T[]?>
{
    public const char LIST_SEPARATOR = CollectionCoding.ListSeparator;

    public override int Serialize([NotNull] ref byte[]? serializeTo, int offset, T[]? value, ISerializationContext context) =>
        value == null
            ? CollectionCoding.WriteAbsent(ref serializeTo, offset)
            : CollectionCoding.WriteElements(ref serializeTo, offset, value, context);

    public override T[]? Deserialize(byte[] deserializeFrom, int offset, IDeserializationContext context, out int size)
    {
        var count = CollectionCoding.ReadCount(deserializeFrom, offset);
        // Holds for an absent array, which is just its four count bytes; ReadElements overwrites
        // it otherwise.
        size = 4;
        if (count == -1) return null;
        // A count below -1 passes ReadCount and throws here as a negative array length.
        var result = new T[count];
        CollectionCoding.ReadElements(deserializeFrom, offset, result, context, out size);
        return result;
    }

    public override string SerializeToString(T[]? value) => CollectionCoding.ElementsToString(value);

    /// <summary>
    /// Null and empty text both give an empty array, so an absent array does not come back as null.
    /// </summary>
    public override T[] DeserializeFromString(string? value, IStringDeserializationContext context) =>
        CollectionCoding.ElementsFromString<T>(value, context).ToArray();

    public override bool AreEqual(T[]? first, T[]? second) => CollectionCoding.ElementsEqual(first, second);
}
