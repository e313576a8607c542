/*
 * Times a distance-limited edit-script search against a complete distance table on two kinds of
 * list pairs: lightly edited copies, and lists with no value in common. Setup builds both groups
 * once from a fixed seed and throws if the two algorithms disagree on a pair. The benchmark
 * methods then only pass one group to Banded or Full, which loop over its pairs and return a
 * total. BenchmarkDotNet divides the time by the declared pair counts, so those constants have to
 * match the sizes of the lists Setup builds.
 */
using BenchmarkDotNet.Attributes;
using Brask.Game.Ui.Collections;

namespace Brask.Bench.Ui;

/// <summary>
/// The banded edit-script finder (limit 10) on 1,000-item lists with 1 to 10 random edits and on unrelated pairs,
/// beside a plain full Wagner–Fischer table over the same pairs (the baseline). One operation is one call.
/// </summary>
[BenchmarkCategory("edit-script")]
public class EditScriptBench
{
    private const int Items = 1_000;
    private const int Limit = 10;
    /// <summary>
    /// Has to equal what the nested loops in Setup produce: 10 edit counts times 5 pairs each gives
    /// 50.
    /// </summary>
    private const int EditedPairs = 50;
    private const int UnrelatedPairs = 10;

    private readonly WagnerFischer<int> _finder = new(static (a, b) => a == b);
    private List<(int[] Source, int[] Dest)> _edited = null!;
    private List<(int[] Source, int[] Dest)> _unrelated = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(12345);
        _edited = new List<(int[] Source, int[] Dest)>();
        for (var edits = 1; edits <= 10; edits++)
            for (var k = 0; k < 5; k++)
                _edited.Add(Edited(random, edits));
        // Sources draw from 0 to 999,999 and destinations from 1,000,000 up, so no values match
        // and the distance is a full 1,000 replacements, far beyond the limit.
        _unrelated = Enumerable.Range(0, UnrelatedPairs).Select(_ => (Random(random, 0), Random(random, 1_000_000))).ToList();
        // The band finds a script exactly when the full table's distance is within the limit.
        foreach (var (s, d) in _edited.Concat(_unrelated))
            if (_finder.FindEditSequence(s, d, Limit) is not null != FullDistance(s, d) <= Limit)
                throw new InvalidOperationException("the banded finder and the full table disagree on a pair");
    }

    [Benchmark(Description = "banded finder, 1-10 edits", OperationsPerInvoke = EditedPairs), BenchmarkCategory("edited")]
    public int BandedEdited() => Banded(_edited);

    [Benchmark(Baseline = true, Description = "full table, 1-10 edits", OperationsPerInvoke = EditedPairs), BenchmarkCategory("edited")]
    public int FullEdited() => Full(_edited);

    [Benchmark(Description = "banded finder, unrelated", OperationsPerInvoke = UnrelatedPairs), BenchmarkCategory("unrelated")]
    public int BandedUnrelated() => Banded(_unrelated);

    [Benchmark(Baseline = true, Description = "full table, unrelated", OperationsPerInvoke = UnrelatedPairs), BenchmarkCategory("unrelated")]
    public int FullUnrelated() => Full(_unrelated);

    private int Banded(List<(int[] Source, int[] Dest)> pairs)
    {
        var found = 0;
        foreach (var (s, d) in pairs)
            if (_finder.FindEditSequence(s, d, Limit) is not null) found++;
        return found;
    }

    private static int Full(List<(int[] Source, int[] Dest)> pairs)
    {
        var sum = 0;
        foreach (var (s, d) in pairs) sum += FullDistance(s, d);
        return sum;
    }

    private static int[] Random(Random random, int offset) => Enumerable.Range(0, Items).Select(_ => offset + random.Next(1_000_000)).ToArray();

    private static (int[] Source, int[] Dest) Edited(Random random, int edits)
    {
        var source = Enumerable.Range(0, Items).ToArray();
        var dest = source.ToList();
        // New values count up from 1,000, above every source value, so an inserted or replaced
        // item never matches a source item by chance. Each edit adds one step at most, hence the
        // distance never exceeds the edit count.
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
                // Rows follow b and columns follow a. For a = [1, 2] and b = [1, 3], cell (1, 1)
                // is 0 as the items match, and cell (2, 2) is that 0 plus 1 for a replacement.
                var replace = table[i - 1, j - 1] + (a[j - 1] == b[i - 1] ? 0 : 1);
                table[i, j] = Math.Min(replace, Math.Min(table[i - 1, j] + 1, table[i, j - 1] + 1));
            }
        return table[b.Length, a.Length];
    }
}
