/*
 * Reads and writes list fields, with CollectionCoding doing the work on counts, elements, text and
 * comparison. A null list is written by WriteAbsent and any other list by WriteElements. Reading
 * takes the count first, returns null for -1, and otherwise has ReadElements fill a new List. The
 * two classes repeat the same steps for two declared types, so their byte paths have to change
 * together.
 */
using System.Diagnostics.CodeAnalysis;

namespace Brask.Reference;

// Lists declared as List<T> and as IList<T> write identical bytes and text, so a field may switch between the
// two without touching stored data.

/// <summary>A field declared as <see cref="List{T}"/>.</summary>
[Formatter(typeof(List<>))]
public sealed class ConcreteListFormatter<T> : Formatter<List<T>?>
{
    public const char LIST_SEPARATOR = CollectionCoding.ListSeparator;

    public override int Serialize([NotNull] ref byte[]? serializeTo, int offset, List<T>? value, ISerializationContext context) =>
        value == null
            ? CollectionCoding.WriteAbsent(ref serializeTo, offset)
            : CollectionCoding.WriteElements(ref serializeTo, offset, value, context);

    /// <summary>
    /// A count of 0 gives an empty list, not null, so callers can tell an empty field from an
    /// absent one.
    /// </summary>
    public override List<T>? Deserialize(byte[] deserializeFrom, int offset, IDeserializationContext context, out int size)
    {
        var count = CollectionCoding.ReadCount(deserializeFrom, offset);
        // Holds for an absent list, which is just its 4-byte count; for any other list
        // ReadElements sets the final size.
        size = 4;
        if (count == -1) return null;
        // The count only reserves capacity. The list still has no elements here, and ReadElements
        // must supply all of them.
        var result = new List<T>(count);
        // The offset passed is still that of the count, so the size coming back has to span the
        // count and the elements for the next field to be found.
        CollectionCoding.ReadElements(deserializeFrom, offset, count, result, context, out size);
        return result;
    }

    public override string SerializeToString(List<T>? value) => CollectionCoding.ElementsToString(value);

    public override List<T> DeserializeFromString(string? value, IStringDeserializationContext context) =>
        CollectionCoding.ElementsFromString<T>(value, context);

    public override bool AreEqual(List<T>? first, List<T>? second) => CollectionCoding.ElementsEqual(first, second);
}

/// <summary>A field declared as <see cref="IList{T}"/>; reads back a growable list.</summary>
[Formatter(typeof(IList<>))]
public sealed class ListFormatter<T> : Formatter<IList<T>?>
{
    public const char LIST_SEPARATOR = CollectionCoding.ListSeparator;

    public override int Serialize([NotNull] ref byte[]? serializeTo, int offset, IList<T>? value, ISerializationContext context) =>
        value == null
            ? CollectionCoding.WriteAbsent(ref serializeTo, offset)
            : CollectionCoding.WriteElements(ref serializeTo, offset, value, context);

    public override IList<T>? Deserialize(byte[] deserializeFrom, int offset, IDeserializationContext context, out int size)
    {
        var count = CollectionCoding.ReadCount(deserializeFrom, offset);
        size = 4;
        if (count == -1) return null;
        // An array or other IList written from this field comes back as a List, so code must not
        // rely on the original runtime type after a load.
        var result = new List<T>(count);
        CollectionCoding.ReadElements(deserializeFrom, offset, count, result, context, out size);
        return result;
    }

    public override string SerializeToString(IList<T>? value) => CollectionCoding.ElementsToString(value);

    public override IList<T> DeserializeFromString(string? value, IStringDeserializationContext context) =>
        CollectionCoding.ElementsFromString<T>(value, context);

    public override bool AreEqual(IList<T>? first, IList<T>? second) => CollectionCoding.ElementsEqual(first, second);
}
