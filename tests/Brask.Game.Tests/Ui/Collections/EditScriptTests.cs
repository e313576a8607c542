/*
 * Checks the edit scripts that WagnerFischer produces for two lists and a limit: exact text for
 * small inputs, replay on a working copy for random ones. A script is applied front to back, and
 * each source index already counts the inserts and removals made before it. The limit is a band
 * and not a cap on length: null means that no script was found inside it, while a returned script
 * may hold up to twice that many operations. The remaining tests pin the order of the argument,
 * size and distance checks.
 */
using Brask.Game.Ui.Collections;

namespace Brask.Game.Tests.Ui.Collections;

public class EditScriptTests
{
    private static readonly WagnerFischer<char> Finder = new((a, b) => a == b);

    /// <summary>
    /// Keeps null apart from the empty string: null is "no script within the limit", while an empty
    /// string is a script with nothing to do.
    /// </summary>
    private static string? Script(string source, string dest, int limit = 10)
    {
        var ops = Finder.FindEditSequence(source.ToCharArray(), dest.ToCharArray(), limit);
        return ops is null ? null : string.Join(", ", ops);
    }

    /// <summary>
    /// The numbers are the source index and the destination index. For "abc" to "cab", inserting c
    /// at 0 gives "cabc", so the surplus c is then removed at 3, not 2. A Remove carries the index
    /// of the last destination item already in place, or -1 when there is none.
    /// </summary>
    [Theory]
    [InlineData("abc", "acd", 10, "Replace 1 1, Replace 2 2")]
    [InlineData("abc", "abc", 10, "")]
    [InlineData("", "", 10, "")]
    [InlineData("", "abc", 10, "Insert 0 0, Insert 1 1, Insert 2 2")]
    [InlineData("abc", "", 10, "Remove 0 -1, Remove 0 -1, Remove 0 -1")]
    [InlineData("abc", "ac", 10, "Remove 1 0")]
    [InlineData("abc", "axbc", 10, "Insert 1 1")]
    [InlineData("abc", "abcx", 10, "Insert 3 3")]
    [InlineData("abc", "xbc", 10, "Replace 0 0")]
    [InlineData("aaaa", "aaa", 10, "Remove 3 2")]
    [InlineData("abc", "cab", 10, "Insert 0 0, Remove 3 2")]
    [InlineData("abc", "bca", 10, "Remove 0 -1, Insert 2 2")]
    [InlineData("ab", "ba", 1, "Replace 0 0, Replace 1 1")]
    [InlineData("abcdefghij", "klmnopqrst", 10, "Replace 0 0, Replace 1 1, Replace 2 2, Replace 3 3, Replace 4 4, Replace 5 5, Replace 6 6, Replace 7 7, Replace 8 8, Replace 9 9")]
    [InlineData("abcdefghijk", "lmnopqrstuv", 10, null)]
    [InlineData("abcdefghijk", "", 10, null)]
    [InlineData("", "abcdefghijk", 10, null)]
    [InlineData("abc", "abc", 0, "")]
    [InlineData("abc", "abd", 0, null)]
    [InlineData("abc", "abc", -1, null)]
    public void Finds_the_shortest_script_within_the_band(string source, string dest, int limit, string? expected) =>
        Assert.Equal(expected, Script(source, dest, limit));

    [Fact]
    public void Swapped_halves_of_twenty_take_twenty_replacements_twice_the_limit()
    {
        // No letter keeps its place, so the straight path costs twenty replacements. Ten inserts
        // with ten removals would cost twenty as well; the test pins that replacements win.
        const string items = "abcdefghijklmnopqrst";
        var ops = Finder.FindEditSequence(items.ToCharArray(), (items[10..] + items[..10]).ToCharArray(), 10)!;
        Assert.Equal(20, ops.Length);
        Assert.All(ops, op => Assert.Equal(OperationType.Replace, op.Type));
    }

    [Fact]
    public void Lists_past_sixteen_bits_fail_only_when_their_counts_are_within_the_limit()
    {
        var finder = new WagnerFischer<int>((a, b) => a == b);
        var big = new int[32768];
        // 32767 is the highest count that still runs. One more throws, but against an empty list
        // the gap of 32768 exceeds the limit of 10 and gives null before the size matters.
        Assert.NotNull(finder.FindEditSequence(new int[32767], new int[32767], 10));
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => finder.FindEditSequence(big, new int[32767], 10));
        Assert.Contains("Collections are too large. Must not exceed Int16.Max", error.Message);
        Assert.Null(finder.FindEditSequence(big, Array.Empty<int>(), 10));
    }

    [Fact]
    public void Missing_lists_are_named_and_counts_far_apart_compare_nothing()
    {
        // Counts over the three calls together, so the final zero covers the null arguments as
        // well as 11 items against 0.
        var calls = 0;
        var finder = new WagnerFischer<int>((a, b) => { calls++; return a == b; });
        Assert.Equal("source", Assert.Throws<ArgumentNullException>(() => finder.FindEditSequence(null!, new int[1], 1)).ParamName);
        Assert.Equal("dest", Assert.Throws<ArgumentNullException>(() => finder.FindEditSequence(new int[1], null!, 1)).ParamName);
        Assert.Null(finder.FindEditSequence(new int[11], Array.Empty<int>(), 10));
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Any_script_applied_gives_the_destination_in_at_most_twice_the_limit()
    {
        // The fixed seed makes the run number in a failure message enough to find the same lists
        // again.
        var random = new Random(1234);
        for (var run = 0; run < 2000; run++)
        {
            var source = RandomList(random);
            // A third of the runs compare unrelated lists; the others differ by at most seven
            // edits, so that small limits also yield scripts to replay.
            var dest = random.Next(3) == 0 ? RandomList(random) : Mutate(source, random);
            var limit = random.Next(0, 12);
            var ops = new WagnerFischer<int>((a, b) => a == b).FindEditSequence(source, dest, limit);
            if (ops is null) continue;
            Assert.True(ops.Length <= 2 * Math.Max(limit, 0), $"run {run}: {ops.Length} operations for limit {limit}");
            var work = new List<int>(source);
            var lastIndex = -1;
            foreach (var op in ops)
            {
                // Equal indices are allowed, because removing several neighbours repeats the same
                // index.
                Assert.True(op.SourceIndex >= lastIndex, $"run {run}: indices go back");
                lastIndex = op.SourceIndex;
                switch (op.Type)
                {
                    case OperationType.Replace: work[op.SourceIndex] = dest[op.DestIndex]; break;
                    case OperationType.Insert: work.Insert(op.SourceIndex, dest[op.DestIndex]); break;
                    case OperationType.Remove: work.RemoveAt(op.SourceIndex); break;
                }
            }

            Assert.Equal(dest, work);
        }
    }

    private static List<int> RandomList(Random random) =>
        Enumerable.Range(0, random.Next(0, 25)).Select(_ => random.Next(0, 6)).ToList();

    private static List<int> Mutate(List<int> source, Random random)
    {
        // Edits a copy, since the caller still needs the source unchanged for the search and the
        // replay.
        var list = new List<int>(source);
        for (var i = random.Next(0, 8); i > 0; i--)
        {
            var kind = random.Next(3);
            // An empty list has nothing to remove or overwrite, so it takes an insert. The Count +
            // 1 lets an item land after the last one.
            if (kind == 0 || list.Count == 0) list.Insert(random.Next(list.Count + 1), random.Next(0, 6));
            else if (kind == 1) list.RemoveAt(random.Next(list.Count));
            else list[random.Next(list.Count)] = random.Next(0, 6);
        }

        return list;
    }
}
