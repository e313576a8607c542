/*
 * Converts JSON to typed values by recursion: Read picks a branch from the declared type, and
 * list, array, map and pair values call Read again for their parts. Map keys go through ReadKey
 * instead, because JSON gives them only as text. The only state is the record dictionary, which
 * Link and Identifier consult. Content that does not fit raises ContentValueException, and each
 * container passes its own step, an index or a key, to that exception on the way out.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Brask.Reference;

namespace Brask.Tools.Content;

/// <summary>
/// Turns the JSON value of a record field into a value of the field's declared type, the way content/README.md
/// describes each kind. Links and identifiers are looked up in the whole set, so every record must exist first.
/// </summary>
internal sealed class ValueReader
{
    /// <summary>
    /// Held by reference, not copied, so records the caller adds after construction can still be
    /// found. The keys are the texts that content uses to name records.
    /// </summary>
    private readonly IReadOnlyDictionary<string, EntityRef> _records;

    public ValueReader(IReadOnlyDictionary<string, EntityRef> records) => _records = records;

    public object? Read(JsonElement json, Type type)
    {
        // Null is settled before the type is examined, so the branches below never meet it.
        // Reference types and nullable value types give null; other value types have no way to
        // hold it and are refused.
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) == null)
                throw new ContentValueException($"expected {Describe(type)}, found null");
            return null;
        }
        if (type == typeof(string)) return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Expected(type, json);
        if (type == typeof(bool))
            return json.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Expected(type, json) };
        // Whole checks the range before these casts, so they cannot wrap: 40000 for a short is
        // refused instead of becoming -25536.
        if (type == typeof(int)) return (int)Whole(json, type, int.MinValue, int.MaxValue);
        if (type == typeof(short)) return (short)Whole(json, type, short.MinValue, short.MaxValue);
        if (type == typeof(long)) return Whole(json, type, long.MinValue, long.MaxValue);
        if (type == typeof(byte)) return (byte)Whole(json, type, byte.MinValue, byte.MaxValue);
        if (type == typeof(float)) return (float)Number(json, type);
        if (type == typeof(double)) return Number(json, type);
        if (type.IsEnum) return EnumValue(Text(json, type), type);
        if (type == typeof(TimeSpan)) return DurationText.Parse(Text(json, type));
        if (type == typeof(DateTime)) return DateText.Parse(Text(json, type));
        // An EntityRefId keeps the id text, whereas the EntityRef branch below yields the record
        // itself.
        if (type == typeof(EntityRefId)) return Identifier(Text(json, type));
        if (typeof(EntityRef).IsAssignableFrom(type)) return Link(Text(json, type), type);
        if (type.IsArray) return ArrayValue(json, type);
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            var arguments = type.GetGenericArguments();
            // Only these exact generic definitions match. A field declared with another collection
            // interface, such as IReadOnlyList<>, reaches the exception at the end.
            if (definition == typeof(List<>) || definition == typeof(IList<>)) return ListValue(json, type, arguments[0]);
            if (definition == typeof(Dictionary<,>) || definition == typeof(IDictionary<,>)) return MapValue(json, type, arguments[0], arguments[1]);
            if (definition == typeof(KeyValuePair<,>)) return PairValue(json, type, arguments[0], arguments[1]);
        }
        throw new ContentValueException($"fields of type {type.Name} cannot be written in content");
    }

    /// <summary>Map keys are JSON property names: texts that name records, enumeration members or numbers.</summary>
    private object ReadKey(string text, Type type)
    {
        if (type == typeof(string)) return text;
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte))
        {
            // AllowLeadingSign alone admits "-5" but refuses "1,000", "1.5" and surrounding
            // spaces. The invariant culture keeps the result the same on every machine.
            if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole))
                throw new ContentValueException($"the key \"{text}\" is not a whole number");
            // The boxed key must have exactly the map's key type, since the dictionary's
            // non-generic interface does not accept a boxed long where the key is an int.
            return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
        }
        if (type == typeof(float) || type == typeof(double))
        {
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
                throw new ContentValueException($"the key \"{text}\" is not a number");
            return type == typeof(float) ? (float)number : number;
        }
        if (type.IsEnum) return EnumValue(text, type);
        if (type == typeof(EntityRefId)) return Identifier(text);
        // Link answers empty text with null, which is fine for a field but cannot serve as a
        // dictionary key.
        if (typeof(EntityRef).IsAssignableFrom(type)) return Link(text, type) ?? throw new ContentValueException("a map key cannot be empty");
        if (type == typeof(TimeSpan)) return DurationText.Parse(text);
        if (type == typeof(DateTime)) return DateText.Parse(text);
        throw new ContentValueException($"map keys of type {type.Name} cannot be written in content");
    }

    private object ArrayValue(JsonElement json, Type type)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Expected(type, json);
        var element = type.GetElementType()!;
        var array = Array.CreateInstance(element, json.GetArrayLength());
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            array.SetValue(Element(item, element, i), i);
            i++;
        }
        return array;
    }

    private object ListValue(JsonElement json, Type type, Type element)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Expected(type, json);
        // The element type is known only at run time, so the list is built by reflection and
        // filled through IList. Fields declared as IList<> also receive a List<>.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        var i = 0;
        foreach (var item in json.EnumerateArray()) list.Add(Element(item, element, i++));
        return list;
    }

    /// <summary>
    /// Reads one item and gives its position to a failure. Steps are added from the inside out: for
    /// a bad third item in the list under map key "a", "[2]" is added first and then ["a"].
    /// </summary>
    private object? Element(JsonElement item, Type element, int index)
    {
        try
        {
            return Read(item, element);
        }
        catch (ContentValueException e)
        {
            throw e.Within($"[{index}]");
        }
    }

    // Entries keep the order of the source, so the same file always writes the same bytes.
    private object MapValue(JsonElement json, Type type, Type key, Type value)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Expected(type, json);
        var map = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(key, value))!;
        foreach (var property in json.EnumerateObject())
        {
            try
            {
                var k = ReadKey(property.Name, key);
                // Compares converted keys, not their spelling: with int keys, "1" and "01" both
                // become 1, so the second is refused. Checking before Add makes this a content
                // error that carries the key, not an ArgumentException.
                if (map.Contains(k)) throw new ContentValueException($"the key \"{property.Name}\" appears twice");
                map.Add(k, Read(property.Value, value));
            }
            catch (ContentValueException e)
            {
                throw e.Within($"[\"{property.Name}\"]");
            }
        }
        return map;
    }

    /// <summary>
    /// Unlike a map key, the key here is an ordinary JSON value read by Read, so a numeric key is
    /// written as 5 and not "5".
    /// </summary>
    private object PairValue(JsonElement json, Type type, Type key, Type value)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object.
        // Properties other than these two are ignored.
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("key", out var k) || !json.TryGetProperty("value", out var v))
            throw new ContentValueException($"expected an object with \"key\" and \"value\", found {Found(json)}");
        object? keyValue;
        try { keyValue = Read(k, key); }
        catch (ContentValueException e) { throw e.Within(".key"); }
        object? valueValue;
        try { valueValue = Read(v, value); }
        catch (ContentValueException e) { throw e.Within(".value"); }
        return Activator.CreateInstance(type, keyValue, valueValue)!;
    }

    /// <summary>
    /// Checks only that the record exists, not its type. Empty text skips the lookup and gives an
    /// id made from that empty text.
    /// </summary>
    private EntityRefId Identifier(string text)
    {
        if (text.Length > 0 && !_records.ContainsKey(text))
            throw new ContentValueException($"names \"{text}\", which is no record");
        return new EntityRefId(text);
    }

    private EntityRef? Link(string text, Type type)
    {
        if (text.Length == 0) return null;
        if (!_records.TryGetValue(text, out var record))
            throw new ContentValueException($"links to \"{text}\", which is no record");
        // Records of a derived type pass too, so a field declared with a base type can link to any
        // of its subtypes.
        if (!type.IsInstanceOfType(record))
            throw new ContentValueException($"links to \"{text}\", a {record.GetType().Name}, where a {type.Name} is needed");
        // This is the same object the dictionary holds, so all links to an id share one instance.
        return record;
    }

    private static object EnumValue(string text, Type type)
    {
        var flags = type.IsDefined(typeof(FlagsAttribute), false);
        // Only flags enumerations are split, at commas or bars; for others the whole text must be
        // one name. Flags text without any name leaves the loop unentered and gives the value 0.
        var names = flags ? text.Split(new[] { ',', '|' }, StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : new[] { text };
        long value = 0;
        foreach (var name in names)
        {
            // Enum.Parse alone would also accept numbers such as "3"; matching against the
            // declared names first rules that out and makes case count.
            if (!Enum.GetNames(type).Contains(name, StringComparer.Ordinal))
                throw new ContentValueException($"\"{name}\" is no {type.Name} (one of: {string.Join(", ", Enum.GetNames(type))})");
            // Flags are combined bit by bit: names worth 1 and 4 give 5, and naming one twice
            // changes nothing.
            value |= Convert.ToInt64(Enum.Parse(type, name), CultureInfo.InvariantCulture);
        }
        return Enum.ToObject(type, value);
    }

    private static string Text(JsonElement json, Type type) =>
        json.ValueKind == JsonValueKind.String ? json.GetString()! : throw Expected(type, json);

    private static long Whole(JsonElement json, Type type, long min, long max)
    {
        // TryGetInt64 throws when the value is not a number, hence the kind test before it. It
        // returns false for 1.5 or for a number beyond the range of long.
        if (json.ValueKind != JsonValueKind.Number || !json.TryGetInt64(out var value)) throw Expected(type, json);
        // Both bounds are inclusive: a byte field takes 255, while 256 is reported as outside 0 to
        // 255.
        if (value < min || value > max) throw new ContentValueException($"{value} is outside {min} to {max}");
        return value;
    }

    private static double Number(JsonElement json, Type type) =>
        json.ValueKind == JsonValueKind.Number ? json.GetDouble() : throw Expected(type, json);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Expected(...)"
    /// inside conditional and switch expressions.
    /// </summary>
    private static ContentValueException Expected(Type type, JsonElement json) => new($"expected {Describe(type)}, found {Found(json)}");

    internal static string Describe(Type type)
    {
        if (type == typeof(string)) return "a text";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)) return "a whole number";
        if (type == typeof(float) || type == typeof(double)) return "a number";
        if (type.IsEnum) return $"a {type.Name} name";
        if (type == typeof(TimeSpan)) return "a duration such as \"1h 30m\"";
        if (type == typeof(DateTime)) return "a date such as \"2027-01-01T00:00:00Z\"";
        if (type == typeof(EntityRefId)) return "a record id";
        if (typeof(EntityRef).IsAssignableFrom(type)) return $"the id of a {type.Name}";
        if (type.IsArray) return "a list";
        // GetGenericTypeDefinition throws on a non-generic type, so IsGenericType must come first.
        // The "is var d" pattern always matches and only names the result.
        if (type.IsGenericType && type.GetGenericTypeDefinition() is var d && (d == typeof(List<>) || d == typeof(IList<>))) return "a list";
        return "a map";
    }

    /// <summary>
    /// Raw text shows a number as the source spells it, so 1.50 is not reported as 1.5.
    /// </summary>
    private static string Found(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{json.GetString()}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "null",
    };
}
