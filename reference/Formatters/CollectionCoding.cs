using System.Diagnostics.CodeAnalysis;
using System.IO;

namespace Brask.Reference;

/// <summary>
/// The shared steps of the collection formatters: a signed 32-bit count (-1 for an absent collection), then the
/// elements or entries back to back, each through the formatter of its own type, looked up at every call.
/// </summary>
internal static class CollectionCoding
{
    public const char ListSeparator = ',';
    public const char DictSeparator = '=';

    public static int WriteAbsent([NotNull] ref byte[]? buffer, int offset)
    {
        ByteBuffer.WriteInt32(ref buffer, offset, -1);
        return 4;
    }

    public static int WriteElements<T>([NotNull] ref byte[]? buffer, int offset, IList<T> items, ISerializationContext context)
    {
        ByteBuffer.WriteInt32(ref buffer, offset, items.Count);
        var formatter = StaticCaches.RequireFormatter<T>();
        var position = offset + 4;
        for (var i = 0; i < items.Count; i++)
            position += formatter.Serialize(ref buffer, position, items[i], context);
        return position - offset;
    }

    public static int WriteEntries<TKey, TValue>([NotNull] ref byte[]? buffer, int offset, ICollection<KeyValuePair<TKey, TValue>> entries,
        ISerializationContext context)
    {
        ByteBuffer.WriteInt32(ref buffer, offset, entries.Count);
        var keys = StaticCaches.RequireFormatter<TKey>();
        var values = StaticCaches.RequireFormatter<TValue>();
        var position = offset + 4;
        foreach (var entry in entries)
        {
            position += keys.Serialize(ref buffer, position, entry.Key, context);
            position += values.Serialize(ref buffer, position, entry.Value, context);
        }
        return position - offset;
    }

    /// <summary>
    /// Reads the count; -1 means absent, and one below that fails where the collection is made. Every element takes
    /// at least one byte, so a count the remaining bytes cannot hold is refused here, before anything is allocated for it.
    /// </summary>
    public static int ReadCount(byte[] buffer, int offset)
    {
        var count = ByteBuffer.ReadInt32(buffer, offset);
        var left = buffer.Length - (long)offset - 4;
        if (count > left)
            throw new InvalidDataException($"Collection at offset {offset} claims {count} elements but only {left} bytes follow");
        return count;
    }

    public static void ReadElements<T>(byte[] buffer, int offset, T[] into, IDeserializationContext context, out int size)
    {
        var formatter = StaticCaches.RequireFormatter<T>();
        var position = offset + 4;
        // Stored through a span: an array store of a class type checks the element's type on every write.
        Span<T> elements = into;
        if (formatter is IElementRunFormatter<T> run)
        {
            run.DeserializeRun(buffer, position, elements, context, out var runSize);
            size = 4 + runSize;
            return;
        }
        for (var i = 0; i < elements.Length; i++)
        {
            elements[i] = formatter.Deserialize(buffer, position, context, out var elementSize);
            position += elementSize;
        }
        size = position - offset;
    }

    public static void ReadElements<T>(byte[] buffer, int offset, int count, List<T> into, IDeserializationContext context, out int size)
    {
        var formatter = StaticCaches.RequireFormatter<T>();
        var position = offset + 4;
        // The list grows once and is filled through a span, as the array is.
        var start = into.Count;
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(into, start + count);
        var elements = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(into)[start..];
        if (formatter is IElementRunFormatter<T> run)
        {
            run.DeserializeRun(buffer, position, elements, context, out var runSize);
            size = 4 + runSize;
            return;
        }
        for (var i = 0; i < count; i++)
        {
            elements[i] = formatter.Deserialize(buffer, position, context, out var elementSize);
            position += elementSize;
        }
        size = position - offset;
    }

    public static void ReadEntries<TKey, TValue>(byte[] buffer, int offset, int count, IDeserializationContext context,
        IDictionary<TKey, TValue> into, out int size)
    {
        var keys = StaticCaches.RequireFormatter<TKey>();
        var values = StaticCaches.RequireFormatter<TValue>();
        var position = offset + 4;
        for (var i = 0; i < count; i++)
        {
            var key = keys.Deserialize(buffer, position, context, out var keySize);
            position += keySize;
            var value = values.Deserialize(buffer, position, context, out var valueSize);
            position += valueSize;
            // The map's own failures: no absent key, no key twice.
            into.Add(key, value);
        }
        size = position - offset;
    }

    public static string ElementsToString<T>(IList<T>? items)
    {
        if (items == null || items.Count == 0) return string.Empty;
        var formatter = StaticCaches.RequireFormatter<T>();
        return string.Join(ListSeparator, items.Select(formatter.SerializeToString));
    }

    public static List<T> ElementsFromString<T>(string? text, IStringDeserializationContext context)
    {
        if (string.IsNullOrEmpty(text)) return new List<T>();
        var formatter = StaticCaches.RequireFormatter<T>();
        var pieces = text.Split(ListSeparator);
        var result = new List<T>(pieces.Length);
        foreach (var piece in pieces) result.Add(formatter.DeserializeFromString(piece, context));
        return result;
    }

    public static string EntriesToString<TKey, TValue>(ICollection<KeyValuePair<TKey, TValue>>? entries)
    {
        if (entries == null || entries.Count == 0) return string.Empty;
        return string.Join(ListSeparator, entries.Select(PairToString));
    }

    public static string PairToString<TKey, TValue>(KeyValuePair<TKey, TValue> pair) =>
        $"{StaticCaches.RequireFormatter<TKey>().SerializeToString(pair.Key)}{DictSeparator}{StaticCaches.RequireFormatter<TValue>().SerializeToString(pair.Value)}";

    public static Dictionary<TKey, TValue> EntriesFromString<TKey, TValue>(string? text, IStringDeserializationContext context)
        where TKey : notnull
    {
        var result = new Dictionary<TKey, TValue>();
        if (string.IsNullOrEmpty(text)) return result;
        foreach (var piece in text.Split(ListSeparator))
        {
            var entry = PairFromString<TKey, TValue>(piece, context);
            result.Add(entry.Key, entry.Value);
        }
        return result;
    }

    public static KeyValuePair<TKey, TValue> PairFromString<TKey, TValue>(string text, IStringDeserializationContext context)
    {
        var parts = text.Split(DictSeparator);
        return new KeyValuePair<TKey, TValue>(
            StaticCaches.RequireFormatter<TKey>().DeserializeFromString(parts[0], context),
            StaticCaches.RequireFormatter<TValue>().DeserializeFromString(parts[1], context));
    }

    public static bool ElementsEqual<T>(IList<T>? first, IList<T>? second)
    {
        if (first == null || second == null) return first == null && second == null;
        if (first.Count != second.Count) return false;
        var formatter = StaticCaches.RequireFormatter<T>();
        for (var i = 0; i < first.Count; i++)
            if (!formatter.AreEqual(first[i], second[i])) return false;
        return true;
    }

    // Keys are matched by the map's own equality, values by their formatter; entry order does not matter. A record
    // link as a key is the same key only as the same object, so a map read back from a container (its keys the loaded
    // records) is not equal to the map that was written.
    public static bool EntriesEqual<TKey, TValue>(IDictionary<TKey, TValue>? first, IDictionary<TKey, TValue>? second)
    {
        if (first == null || second == null) return first == null && second == null;
        if (first.Count != second.Count) return false;
        var values = StaticCaches.RequireFormatter<TValue>();
        foreach (var entry in first)
            if (!second.TryGetValue(entry.Key, out var other) || !values.AreEqual(entry.Value, other)) return false;
        return true;
    }
}
