/*
 * Gathers independent helpers for seeded choices, searches over sequences and compression of
 * messages. The choices hold no random state: the seed or the random function comes in with the
 * call, so a result can be repeated from its arguments. The MostSuitable overloads all end in the
 * one that takes a key, a comparison and a filter, and the string methods of SyncProtocolZipper
 * wrap its byte methods in UTF-8.
 */
using System.IO.Compression;
using System.Text;
using Brask.Rules.Random;
using Brask.Simulation.Effects;

namespace Brask.Simulation;

/// <summary>What caused a cast; it enters the seed of the cast context.</summary>
public enum EffectTrigger
{
    /// <summary>
    /// The numbers enter the seed in CreateCastContext, so renumbering a member changes the ids of
    /// casts.
    /// </summary>
    None = 0,
    Global = 1,
}

public static class SimulationUtility
{
    public static CastContext CreateCastContext(EffectRef record, int casterUnitId, int playerIndex, EffectTrigger trigger, long additionalSeed)
    {
        // The id is derived from the record, the caster, the trigger and the additional seed; the
        // player index does not enter it. Two casts that agree in all four get the same id, so the
        // caller varies additionalSeed to tell them apart.
        var id = RandomHelper.Range(0, 2147483647, RandomHelper.CombineSeed(TypesCache.GetSeed(record), casterUnitId, (long)trigger, additionalSeed));
        return new CastContext(playerIndex, casterUnitId, id, id, 0);
    }

    public static CastContext CreateCastContext(EffectRef record, UnitState caster, int playerIndex, EffectTrigger trigger, long additionalSeed) =>
        CreateCastContext(record, caster.id, playerIndex, trigger, additionalSeed);

    public static T? SelectElementByWeight<T>(IReadOnlyCollection<T> items, Func<T, int> weight, long seed) =>
        SelectElementByWeight(items, (item, _) => weight(item), seed);

    /// <summary>
    /// Picks by running sums. Weights 2, 0 and 3 total 5: a draw of 0 or 1 takes the first item, 2
    /// to 4 the third, and a weight of 0 is never picked. The function runs twice per item, so it
    /// must return the same non-negative weight both times, and the collection must keep its order.
    /// </summary>
    public static T? SelectElementByWeight<T>(IReadOnlyCollection<T> items, Func<T, int, int> weight, long seed)
    {
        var total = 0;
        var i = 0;
        foreach (var item in items) total += weight(item, i++);
        // An empty collection or all-zero weights give default, before a draw from an empty range
        // is tried.
        if (total < 1) return default;
        var r = RandomHelper.Range(0, total, seed);
        var sum = 0;
        i = 0;
        foreach (var item in items)
        {
            sum += weight(item, i++);
            if (r < sum) return item;
        }
        return default;
    }
}

public static class EnumerableExtensions
{
    /// <summary>
    /// Only a strictly greater key replaces the best, so the earliest of equal items wins. The
    /// found flag is needed because a default value can be a real item; with no match the result is
    /// default.
    /// </summary>
    public static T? MostSuitable<T, TKey>(this IEnumerable<T> source, Func<T, TKey> key, Func<TKey, TKey, int> compare, Func<T, bool> filter)
    {
        var found = false;
        T? best = default;
        TKey? bestKey = default;
        foreach (var item in source)
        {
            if (!filter(item)) continue;
            var k = key(item);
            if (!found || compare(k, bestKey!) > 0)
            {
                best = item;
                bestKey = k;
                found = true;
            }
        }
        return best;
    }

    public static T? MostSuitable<T>(this IEnumerable<T> source, Func<T, T, bool> betterThan) => source.MostSuitable(betterThan, _ => true);

    /// <summary>
    /// Only a positive result counts in the loop, so -1 serves for both worse and equal. The
    /// candidate is the first argument of betterThan, the best so far the second.
    /// </summary>
    public static T? MostSuitable<T>(this IEnumerable<T> source, Func<T, T, bool> betterThan, Func<T, bool> filter) =>
        source.MostSuitable(x => x, (a, b) => betterThan(a, b) ? 1 : -1, filter);

    public static T? MostSuitable<T, TKey>(this IEnumerable<T> source, Func<T, TKey> key) => source.MostSuitable(key, _ => true);

    public static T? MostSuitable<T, TKey>(this IEnumerable<T> source, Func<T, TKey> key, Func<T, bool> filter) =>
        source.MostSuitable(key, Comparer<TKey>.Default.Compare, filter);

    /// <summary>
    /// Swaps from the end down: four items call random with 3, 2 and 1. For an even shuffle it must
    /// return any index from 0 up to and including its argument; lists of zero or one item make no
    /// call.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list, Func<int, int> random)
    {
        for (var i = list.Count - 1; i >= 1; i--)
        {
            var j = random(i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}

/// <summary>GZip compression of state-sync messages: the bare stream, no framing of its own.</summary>
public static class SyncProtocolZipper
{
    public static byte[] Zip(string text) => ZipBytes(Encoding.UTF8.GetBytes(text));

    public static string Unzip(byte[] bytes) => Encoding.UTF8.GetString(UnzipBytes(bytes));

    // The platform's compressor writes nothing at all for no input; a reader expects a member, so the empty
    // member is written out: header, an empty final block, a zero CRC and a zero length.
    private static readonly byte[] EmptyMember = [0x1f, 0x8b, 8, 0, 0, 0, 0, 0, 0, 0xff, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    public static byte[] ZipBytes(byte[] bytes)
    {
        // A copy is returned so that a caller who changes the result does not alter the shared
        // array.
        if (bytes.Length == 0) return EmptyMember.ToArray();
        using var output = new MemoryStream();
        // The compressor must be disposed before the bytes are taken, since disposal writes the
        // last block and the trailer. The memory stream still gives its array after being closed.
        using (var gzip = new GZipStream(output, CompressionMode.Compress))
            gzip.Write(bytes, 0, bytes.Length);
        return output.ToArray();
    }

    public static byte[] UnzipBytes(byte[] bytes)
    {
        using var input = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var output = new MemoryStream();
        CopyTo(input, output);
        return output.ToArray();
    }

    public static void CopyTo(Stream source, Stream destination)
    {
        var buffer = new byte[4096];
        // Read may return less than the buffer holds before the end, so only 0 ends the loop and
        // only the bytes read are written.
        int read;
        while ((read = source.Read(buffer, 0, buffer.Length)) != 0) destination.Write(buffer, 0, read);
    }
}
