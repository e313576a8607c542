/*
 * Converts command-line words into the argument object a command expects, guided by the command's
 * declared argument type. Parse walks the words with one shared index: ParseOne consumes as many
 * as its type needs, recursing through the parts of a tuple, and Parse then rejects whatever is
 * left over. Describe goes through the same type cases to build usage text, so a type added to one
 * has to be added to the other. Input that does not fit raises FormatException, which ServerTool
 * reports as a usage error.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Brask.Reference;
using Brask.Rules.Match;
using Portable.Reference;

namespace Brask.Tools.Server;

/// <summary>
/// Turns the command line's words into what a command of the on-device command table takes: texts, numbers,
/// flags, records by id, "ID=COUNT" pairs, lists of record ids and value tuples of these, in that order.
/// </summary>
public static class CommandArguments
{
    /// <summary>
    /// Starts with rest true, so a top-level list may take all the words, and with optional false,
    /// so a lone record cannot be left out. ParseOne leaves next at the first unused word: for an
    /// int command, "5 6" yields 5 and then fails on "6".
    /// </summary>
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
        // A command declared with object takes no arguments. ParseOne likewise returns null
        // without using a word, so a word given to such a command is reported as one too many.
        if (type == typeof(object)) return string.Empty;
        // Brackets mark the parts ParseOne lets the user omit: records after the first position. A
        // tuple of RegionRef and ChestRef reads "REGIONREF_ID [CHESTREF_ID]".
        if (IsTuple(type))
            return string.Join(" ", type.GetGenericArguments().Select((t, i) => i > 0 && typeof(EntityRef).IsAssignableFrom(t) ? "[" + Describe(t) + "]" : Describe(t)));
        if (type == typeof(Dictionary<EntityRefId, long>)) return "ID=COUNT...";
        if (type == typeof(long[])) return "NUMBER...";
        if (type == typeof(List<string>)) return "TEXT...";
        if (type == typeof(MatchContext)) return "MATCH_ID";
        if (type == typeof(GameResultForPlayerPayload)) return "[region=ID] [win=true|false] [mmr=N] [xp=N] [rooms=N] [kills=N] [bosses=N] [abandoned=true|false] [counter:ID=N...] [ID=COUNT...]";
        if (ElementOf(type) is { } element) return element.Name.ToUpperInvariant() + "_ID...";
        if (typeof(EntityRef).IsAssignableFrom(type)) return type.Name.ToUpperInvariant() + "_ID";
        if (type == typeof(string)) return "TEXT";
        if (type == typeof(int) || type == typeof(long)) return "NUMBER";
        if (type == typeof(bool)) return "true|false";
        return type.Name.ToUpperInvariant();
    }

    /// <summary>
    /// Reads one value starting at words[next] and moves next past what it used. With rest false, a
    /// list, number array or ID=COUNT dictionary comes back empty and uses nothing, because an
    /// open-ended value can only stand last.
    /// </summary>
    private static object? ParseOne(Type type, string[] words, ref int next, IReference reference, bool rest, bool optional)
    {
        if (type == typeof(object)) return null;
        if (IsTuple(type))
        {
            var parts = type.GetGenericArguments();
            var values = new object?[parts.Length];
            // Parts share the index and are read left to right. For a tuple of string and
            // List<string>, the words a b c give "a" to the first part and b, c to the list.
            for (var i = 0; i < parts.Length; i++) values[i] = ParseOne(parts[i], words, ref next, reference, rest && i == parts.Length - 1, optional: i > 0);
            return Activator.CreateInstance(type, values);
        }
        if (type == typeof(Dictionary<EntityRefId, long>))
        {
            var items = new Dictionary<EntityRefId, long>();
            for (; next < words.Length && rest; next++)
            {
                // Splitting at every "=" makes "a=1=2" three pieces, which the length check
                // refuses. Signs are accepted, so "id=-3" gives a count of -3.
                var pair = words[next].Split('=');
                if (pair.Length != 2 || pair[0].Length == 0 || !long.TryParse(pair[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
                    throw new FormatException($"\"{words[next]}\" is not ID=COUNT");
                // A second count for the same id would silently replace the first one.
                if (!items.TryAdd(new EntityRefId(pair[0]), count))
                    throw new FormatException($"\"{pair[0]}\" is named twice; give each id once");
            }
            return items;
        }
        if (type == typeof(List<string>))
        {
            var texts = new List<string>();
            for (; next < words.Length && rest; next++) texts.Add(words[next]);
            return texts;
        }
        if (type == typeof(long[]))
        {
            var numbers = new List<long>();
            for (; next < words.Length && rest; next++) numbers.Add(Number(words[next], long.Parse));
            return numbers.ToArray();
        }
        if (type == typeof(GameResultForPlayerPayload))
        {
            // Takes all remaining words whatever rest says, so in a tuple this type has to be the
            // last part.
            var result = ParseResult(words[next..], reference);
            next = words.Length;
            return result;
        }
        if (ElementOf(type) is { } element)
        {
            var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            for (; next < words.Length && rest; next++) list.Add(Record(element, words[next], reference));
            return list;
        }
        // The cases above cope with having no words by themselves; everything below needs exactly
        // one, so running out is settled here once.
        if (next >= words.Length)
        {
            // A record after the first argument may be left out (it is absent); everything else must be given.
            if (optional && typeof(EntityRef).IsAssignableFrom(type)) return null;
            throw new FormatException($"The command needs {Describe(type)}");
        }
        var word = words[next++];
        if (type == typeof(string)) return word;
        if (type == typeof(MatchContext)) return new MatchContext { matchId = word, mode = MatchmakingFlowMode.PvP };
        if (type == typeof(int)) return Number(word, int.Parse);
        if (type == typeof(long)) return Number(word, long.Parse);
        if (type == typeof(bool))
            return bool.TryParse(word, out var flag) ? flag : throw new FormatException($"\"{word}\" is not true or false");
        if (typeof(EntityRef).IsAssignableFrom(type)) return Record(type, word, reference);
        throw new FormatException($"The command line cannot give a {type.Name}");
    }

    /// <summary>
    /// A run's result from "key=value" words: the region played (default: the first region), win, score change,
    /// experience, rooms, kills, an abandoned flag, drop counters as "counter:ID=N", and rewards as "ID=COUNT".
    /// </summary>
    private static GameResultForPlayerPayload ParseResult(string[] words, IReference reference)
    {
        // These defaults hold for keys that are not given. The fixed creation time keeps the
        // payload the same for the same words and reference.
        var result = new GameResultForPlayerPayload
        {
            creationTime = DateTime.UnixEpoch,
            playedMission = reference.GetAll<RegionRef>().FirstOrDefault()?.id ?? EntityRefId.Null,
            rewardsReceived = new Dictionary<EntityRefId, long>(),
            dropCounters = new Dictionary<EntityRefId, long>(),
        };
        foreach (var word in words)
        {
            // Splits at the first "=" only; any further "=" stays in the value and is judged by
            // that key's own conversion.
            var pair = word.Split('=', 2);
            if (pair.Length != 2 || pair[0].Length == 0) throw new FormatException($"\"{word}\" is not KEY=VALUE");
            var (key, value) = (pair[0], pair[1]);
            switch (key)
            {
                case "region": result.playedMission = ((RegionRef)Record(typeof(RegionRef), value, reference)).id; break;
                case "win": result.isWin = Flag(value); break;
                case "abandoned": result.abandoned = Flag(value); break;
                case "mmr": result.mmrDelta = Number(value, int.Parse); break;
                case "xp": result.xpReceived = Number(value, long.Parse); break;
                case "rooms": result.roomsClearedCount = Number(value, int.Parse); break;
                case "kills": result.enemiesKilledCount = Number(value, int.Parse); break;
                case "bosses": result.bossesKilledCount = Number(value, int.Parse); break;
                default:
                    // The prefix separates the two dictionaries: "counter:id_a=3" sets drop
                    // counter id_a to 3, while "id_a=3" sets a reward. These ids are not looked up
                    // in the reference, and a repeated id keeps its last count.
                    if (key.StartsWith("counter:", StringComparison.Ordinal)) result.dropCounters[new EntityRefId(key["counter:".Length..])] = Number(value, long.Parse);
                    else result.rewardsReceived[new EntityRefId(key)] = Number(value, long.Parse);
                    break;
            }
        }
        // Done after the loop so that word order does not matter: counter words are still checked,
        // then discarded for an abandoned run.
        if (result.abandoned) result.dropCounters = null;
        return result;
    }

    private static bool Flag(string word) => bool.TryParse(word, out var flag) ? flag : throw new FormatException($"\"{word}\" is not true or false");

    /// <summary>
    /// Turns both malformed text and overflow into one FormatException, the type ServerTool treats
    /// as a usage error. "3000000000" fails for int but passes for long; "1.5" fails for both.
    /// </summary>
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

    /// <summary>
    /// The record type is known only at run time, so the generic Find is closed over it by
    /// reflection. Looking it up by name alone relies on Find having no overloads.
    /// </summary>
    private static object Record(Type type, string id, IReference reference)
    {
        var get = typeof(IReference).GetMethod(nameof(IReference.Find))!.MakeGenericMethod(type);
        return get.Invoke(reference, new object[] { new EntityRefId(id) })
               ?? throw new FormatException($"The reference has no {type.Name} \"{id}\"");
    }

    /// <summary>
    /// Gives the record type for the listed generic types, otherwise null: List&lt;ChestRef&gt;
    /// yields ChestRef, List&lt;string&gt; null. ParseOne builds a List&lt;T&gt; for all of them,
    /// so a type added here must be one that List&lt;T&gt; can be assigned to.
    /// </summary>
    private static Type? ElementOf(Type type)
    {
        if (!type.IsGenericType) return null;
        var definition = type.GetGenericTypeDefinition();
        if (definition != typeof(IEnumerable<>) && definition != typeof(List<>) && definition != typeof(IReadOnlyList<>) && definition != typeof(IList<>)) return null;
        var element = type.GetGenericArguments()[0];
        return typeof(EntityRef).IsAssignableFrom(element) ? element : null;
    }

    /// <summary>
    /// ITuple is also implemented by the reference type Tuple; the value-type test leaves only
    /// value tuples.
    /// </summary>
    private static bool IsTuple(Type type) => type.IsValueType && typeof(ITuple).IsAssignableFrom(type);
}
