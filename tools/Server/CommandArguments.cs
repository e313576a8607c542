using System.Globalization;
using System.Runtime.CompilerServices;
using Brask.Reference;

namespace Brask.Tools.Server;

/// <summary>
/// Turns the command line's words into what a command of the on-device command table takes: texts, numbers,
/// flags, records by id, "ID=COUNT" pairs, lists of record ids and value tuples of these, in that order.
/// </summary>
public static class CommandArguments
{
    public static object? Parse(Type type, string[] words, IReference reference)
    {
        var next = 0;
        var value = ParseOne(type, words, ref next, reference, rest: true, optional: false);
        if (next < words.Length) throw new FormatException($"Too many arguments: \"{string.Join(" ", words[next..])}\" is not used");
        return value;
    }

    /// <summary>What the command line takes for a type, for the usage text.</summary>
    public static string Describe(Type type)
    {
        if (type == typeof(object)) return string.Empty;
        if (IsTuple(type))
            return string.Join(" ", type.GetGenericArguments().Select((t, i) => i > 0 && typeof(EntityRef).IsAssignableFrom(t) ? "[" + Describe(t) + "]" : Describe(t)));
        if (type == typeof(Dictionary<EntityRefId, long>)) return "ID=COUNT...";
        if (ElementOf(type) is { } element) return element.Name.ToUpperInvariant() + "_ID...";
        if (typeof(EntityRef).IsAssignableFrom(type)) return type.Name.ToUpperInvariant() + "_ID";
        if (type == typeof(string)) return "TEXT";
        if (type == typeof(int) || type == typeof(long)) return "NUMBER";
        if (type == typeof(bool)) return "true|false";
        return type.Name.ToUpperInvariant();
    }

    private static object? ParseOne(Type type, string[] words, ref int next, IReference reference, bool rest, bool optional)
    {
        if (type == typeof(object)) return null;
        if (IsTuple(type))
        {
            var parts = type.GetGenericArguments();
            var values = new object?[parts.Length];
            for (var i = 0; i < parts.Length; i++) values[i] = ParseOne(parts[i], words, ref next, reference, rest && i == parts.Length - 1, optional: i > 0);
            return Activator.CreateInstance(type, values);
        }
        if (type == typeof(Dictionary<EntityRefId, long>))
        {
            var items = new Dictionary<EntityRefId, long>();
            for (; next < words.Length && rest; next++)
            {
                var pair = words[next].Split('=');
                if (pair.Length != 2 || pair[0].Length == 0 || !long.TryParse(pair[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
                    throw new FormatException($"\"{words[next]}\" is not ID=COUNT");
                // A second count for the same id would silently replace the first one.
                if (!items.TryAdd(new EntityRefId(pair[0]), count))
                    throw new FormatException($"\"{pair[0]}\" is named twice; give each id once");
            }
            return items;
        }
        if (ElementOf(type) is { } element)
        {
            var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            for (; next < words.Length && rest; next++) list.Add(Record(element, words[next], reference));
            return list;
        }
        if (next >= words.Length)
        {
            // A record after the first argument may be left out (it is absent); everything else must be given.
            if (optional && typeof(EntityRef).IsAssignableFrom(type)) return null;
            throw new FormatException($"The command needs {Describe(type)}");
        }
        var word = words[next++];
        if (type == typeof(string)) return word;
        if (type == typeof(int)) return Number(word, int.Parse);
        if (type == typeof(long)) return Number(word, long.Parse);
        if (type == typeof(bool))
            return bool.TryParse(word, out var flag) ? flag : throw new FormatException($"\"{word}\" is not true or false");
        if (typeof(EntityRef).IsAssignableFrom(type)) return Record(type, word, reference);
        throw new FormatException($"The command line cannot give a {type.Name}");
    }

    private static T Number<T>(string word, Func<string, NumberStyles, IFormatProvider, T> parse)
    {
        try
        {
            return parse(word, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new FormatException($"\"{word}\" is not a whole number that fits a {typeof(T).Name}");
        }
    }

    private static object Record(Type type, string id, IReference reference)
    {
        var get = typeof(IReference).GetMethod(nameof(IReference.Find))!.MakeGenericMethod(type);
        return get.Invoke(reference, new object[] { new EntityRefId(id) })
               ?? throw new FormatException($"The reference has no {type.Name} \"{id}\"");
    }

    private static Type? ElementOf(Type type)
    {
        if (!type.IsGenericType) return null;
        var definition = type.GetGenericTypeDefinition();
        if (definition != typeof(IEnumerable<>) && definition != typeof(List<>) && definition != typeof(IReadOnlyList<>) && definition != typeof(IList<>)) return null;
        var element = type.GetGenericArguments()[0];
        return typeof(EntityRef).IsAssignableFrom(element) ? element : null;
    }

    private static bool IsTuple(Type type) => type.IsValueType && typeof(ITuple).IsAssignableFrom(type);
}
