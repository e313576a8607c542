using System.Globalization;
using Brask.Game.Ui.Collections;

namespace Brask.Bench.Ui;

/// <summary>
/// The banded edit-script finder (limit 10) on 1,000-item lists with 1 to 10 random edits and on unrelated pairs,
/// beside a plain full Wagner–Fischer table over the same pairs. Prints µs per call of both and their ratio.
/// </summary>
public sealed class EditScriptBench : IBenchmark
{
    private const int Items = 1_000;
    private const int Limit = 10;

    public string Name => "edit-script";

    public void Run()
    {
        var random = new Random(12345);
        var finder = new WagnerFischer<int>(static (a, b) => a == b);
        var edited = new List<(int[] Source, int[] Dest)>();
        for (var edits = 1; edits <= 10; edits++)
            for (var k = 0; k < 5; k++)
                edited.Add(Edited(random, edits));
        var unrelated = Enumerable.Range(0, 10).Select(_ => (Random(random, 0), Random(random, 1_000_000))).ToList();

        foreach (var (label, pairs) in new[] { ("1-10 edits", edited), ("unrelated", unrelated) })
        {
            var found = 0;
            var bandedMs = Measure.MedianMs(() =>
            {
                foreach (var (s, d) in pairs)
                    if (finder.FindEditSequence(s, d, Limit) is not null) found++;
            }, repeats: 9, warmups: 2);
            var fullMs = Measure.MedianMs(() =>
            {
                foreach (var (s, d) in pairs) _ = FullDistance(s, d);
            }, repeats: 5, warmups: 1);
            var banded = bandedMs * 1000 / pairs.Count;
            var full = fullMs * 1000 / pairs.Count;
            Measure.Report($"banded finder, {label}", banded.ToString("0.0", CultureInfo.InvariantCulture) + " µs per call");
            Measure.Report($"full table, {label}", full.ToString("0.0", CultureInfo.InvariantCulture) + " µs per call");
            Measure.Report($"ratio full / banded, {label}", (full / banded).ToString("0.0", CultureInfo.InvariantCulture));
            _ = found;
        }
    }

    private static int[] Random(Random random, int offset) => Enumerable.Range(0, Items).Select(_ => offset + random.Next(1_000_000)).ToArray();

    private static (int[] Source, int[] Dest) Edited(Random random, int edits)
    {
        var source = Enumerable.Range(0, Items).ToArray();
        var dest = source.ToList();
        var next = Items;
        for (var e = 0; e < edits; e++)
        {
            var at = random.Next(dest.Count);
            switch (random.Next(3))
            {
                case 0: dest[at] = next++; break;
                case 1: dest.Insert(at, next++); break;
                default: dest.RemoveAt(at); break;
            }
        }
        return (source, dest.ToArray());
    }

    /// <summary>The textbook table: every cell, no band, no early exit.</summary>
    private static int FullDistance(int[] a, int[] b)
    {
        var table = new int[b.Length + 1, a.Length + 1];
        for (var i = 0; i <= b.Length; i++) table[i, 0] = i;
        for (var j = 0; j <= a.Length; j++) table[0, j] = j;
        for (var i = 1; i <= b.Length; i++)
            for (var j = 1; j <= a.Length; j++)
            {
                var replace = table[i - 1, j - 1] + (a[j - 1] == b[i - 1] ? 0 : 1);
                table[i, j] = Math.Min(replace, Math.Min(table[i - 1, j] + 1, table[i, j - 1] + 1));
            }
        return table[b.Length, a.Length];
    }
}
