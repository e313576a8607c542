/*
 * Checks the LINQ-like layer that LinqWrapper.Wrap puts around arrays, lists, sets and plain
 * sequences. Tests wrap a source, chain operators and compare the results, their order, or the
 * message of the failure. Counters in the Counted source and in the lambdas show how far a source
 * is read, when a predicate runs and whether the enumerator is closed. Some overloads sit on
 * LinqEnumerable and not on the interface, so several tests cast the wrapped value before calling
 * them.
 */
using System.Collections;
using Ostra.Pravik.Core.Collections;
using Ostra.Pravik.Core.Collections.Linq;

namespace Brask.Core.Tests.Portable;

public class SequenceLayerTests
{
    private sealed record Item(string Name, int Key);

    /// <summary>
    /// Wraps an array, which gives operators a source with a known length and index access; Counted
    /// offers neither.
    /// </summary>
    private static ILinqEnumerable<int> Ints(params int[] values) => LinqWrapper.Wrap<int>(values);

    /// <summary>A plain sequence (no list, no collection) that counts how often it was read.</summary>
    private sealed class Counted<T> : IEnumerable<T>
    {
        private readonly T[] _items;
        public Counted(params T[] items) => _items = items;
        public int Reads { get; private set; }
        public int Disposals { get; private set; }

        public IEnumerator<T> GetEnumerator()
        {
            try
            {
                foreach (var item in _items)
                {
                    // Counted before the yield, so an element is included as soon as the consumer
                    // has asked for it.
                    Reads++;
                    yield return item;
                }
            }
            finally
            {
                Disposals++;
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>
    /// Each row holds a label, a call that must throw and its exact message. An empty source, no
    /// match, several elements and several matches have different texts. Both array and Counted
    /// sources appear because an operator may handle them by different routes.
    /// </summary>
    public static TheoryData<string, Action, string> Failures => new()
    {
        { "First empty", () => Ints().First(), "Sequence contains no elements" },
        { "First no match", () => Ints(1, 3).First(x => x % 2 == 0), "Sequence contains no matching element" },
        { "Last empty", () => LinqWrapper.Wrap(new Counted<int>()).Last(), "Sequence contains no elements" },
        { "Last no match", () => Ints(1, 2, 3, 4).Last(x => x > 9), "Sequence contains no matching element" },
        { "Single empty", () => Ints().Single(), "Sequence contains no elements" },
        { "Single many", () => LinqWrapper.Wrap(new Counted<int>(1, 2)).Single(), "Sequence contains more than one element" },
        { "SingleOrDefault many", () => Ints(5, 6).SingleOrDefault(), "Sequence contains more than one element" },
        { "Single many matches", () => Ints(1, 2, 3).Single(x => x % 2 == 1), "Sequence contains more than one matching element" },
        { "SingleOrDefault many matches", () => Ints(1, 3).SingleOrDefault(x => x > 0), "Sequence contains more than one matching element" },
        { "Single no match", () => Ints(2).Single(x => x > 5), "Sequence contains no matching element" },
        { "MaxInteger empty", () => Ints().MaxInteger(x => x), "Sequence contains no elements" },
        { "MinFloat empty", () => Ints().MinFloat(x => x), "Sequence contains no elements" },
        { "MaxDouble empty", () => Ints().MaxDouble(x => x), "Sequence contains no elements" },
        { "MinLong empty", () => Ints().MinLong(x => x), "Sequence contains no elements" },
    };

    [Theory, MemberData(nameof(Failures))]
    public void FailuresCarryTheirExactMessages(string what, Action act, string message)
    {
        var e = Assert.Throws<InvalidOperationException>(act);
        // Assert.True is used to report the row's label on failure, which an equality check on the
        // messages would not show.
        Assert.True(message == e.Message, what);
    }

    [Fact]
    public void OverflowAndDuplicateKeyMessages()
    {
        // Integer sums are checked: int.MaxValue + 1 must throw and not wrap to a negative number.
        Assert.Equal("Arithmetic operation resulted in an overflow.",
            Assert.Throws<OverflowException>(() => Ints(int.MaxValue, 1).SumInteger(x => x)).Message);
        Assert.Equal("Arithmetic operation resulted in an overflow.",
            Assert.Throws<OverflowException>(() => LinqWrapper.Wrap(new[] { long.MaxValue, 1L }).SumLong(x => x)).Message);
        // The selector maps both elements to "k", so the second insertion fails and the message
        // names the key.
        var dup = Assert.Throws<ArgumentException>(() => Ints(1, 2).ToDictionary(x => "k", x => x));
        Assert.Equal("An item with the same key has already been added. Key: k", dup.Message);
    }

    [Fact]
    public void ElementPicksAndDefaults()
    {
        Assert.Equal(0, Ints().FirstOrDefault());
        Assert.Null(LinqWrapper.Wrap(Array.Empty<Item>()).FirstOrDefault());
        Assert.Equal(0, Ints().SingleOrDefault());
        Assert.Equal(3, Ints(1, 2, 3, 4).Last(x => x % 2 == 1));
        // Counted has no index, so the last element can be found only by reading to the end.
        Assert.Equal(4, LinqWrapper.Wrap(new Counted<int>(1, 2, 3, 4)).Last());
        Assert.Equal(7, Ints(7).Single());
        Assert.True(Ints(1, 2).Any());
        Assert.False(Ints().Any(x => true));
        // All is true for an empty source because no element contradicts it, even with a predicate
        // that always fails.
        Assert.True(Ints().All(x => false));
    }

    [Fact]
    public void SinglePredicateReadsTheWholeSourceBeforeFailing()
    {
        // The second match, 3, already settles the failure, yet the predicate must run for 5 as
        // well, giving 3 calls.
        var calls = 0;
        Assert.Throws<InvalidOperationException>(() => Ints(1, 3, 5).Single(x => { calls++; return x % 2 == 1; }));
        Assert.Equal(3, calls);
    }

    [Fact]
    public void AnyAndFirstStopAtTheDecidingElement()
    {
        // The match is the second element, so exactly two reads are allowed, and the enumerator
        // must be closed despite stopping early.
        var source = new Counted<int>(1, 2, 3, 4);
        Assert.True(LinqWrapper.Wrap(source).Any(x => x == 2));
        Assert.Equal(2, source.Reads);
        Assert.Equal(1, source.Disposals);
    }

    [Fact]
    public void OrderByIsStableAndAscendingByTheComparison()
    {
        // Keys are A2, B1, C2, D1. Ascending gives B and D, then A and C; equal keys keep their
        // source order, also in the descending case below.
        var items = new[] { new Item("A", 2), new Item("B", 1), new Item("C", 2), new Item("D", 1) };
        var seq = LinqWrapper.Wrap(items);
        Assert.Equal("BDAC", string.Concat(seq.OrderBy(i => i.Key, (a, b) => a - b).Select(i => i.Name)));
        Assert.Equal("ACBD", string.Concat(seq.OrderBy(i => i.Key, (a, b) => b - a).Select(i => i.Name)));
        // The cast reaches the overloads that take a key without a comparison, here for int and
        // then long keys.
        Assert.Equal("BDAC", string.Concat(((LinqEnumerable<Item>)seq).OrderBy(i => i.Key).Select(i => i.Name)));
        Assert.Equal("BDAC", string.Concat(((LinqEnumerable<Item>)seq).OrderBy(i => (long)i.Key).Select(i => i.Name)));
        // False sorts before true, so the odd numbers come first, each group in source order.
        Assert.Equal(new[] { 1, 3, 2, 4 }, ((LinqEnumerable<int>)Ints(1, 2, 3, 4)).OrderBy(x => x % 2 == 0));
        Assert.Equal(new[] { "a", "b", "c" }, ((LinqEnumerable<string>)LinqWrapper.Wrap(new[] { "c", "a", "b" })).OrderBy(s => s));
        // Text keys in linguistic order, not by character codes (which would give A, B, a, b).
        Assert.Equal(new[] { "a", "A", "b", "B" }, ((LinqEnumerable<string>)LinqWrapper.Wrap(new[] { "b", "B", "a", "A" })).OrderBy(s => s));
    }

    [Fact]
    public void OrderByCallsNothingForAnEmptySource()
    {
        var calls = 0;
        var ordered = Ints().OrderBy(x => { calls++; return x; }, (a, b) => { calls++; return a - b; });
        Assert.Empty(ordered);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void SetOperationsKeepFirstOccurrences()
    {
        // Results follow the first sequence: Except also drops the repeated 3, and Intersect gives
        // 3 before 1 although the argument lists 1 first.
        var seq = Ints(3, 1, 3, 2, 1);
        Assert.Equal(new[] { 3, 1, 2 }, seq.Distinct());
        Assert.Equal(new[] { 3, 2 }, seq.Except(new[] { 1 }));
        Assert.Equal(new[] { 3, 1 }, seq.Intersect(new[] { 1, 3, 9 }));
    }

    [Fact]
    public void SecondSequencesAreReadAtEnumeration()
    {
        // The 2 is added after Except was called but before its result is read, and it must still
        // be excluded.
        var other = new List<int> { 1 };
        var except = Ints(1, 2, 3).Except(other);
        other.Add(2);
        Assert.Equal(new[] { 3 }, except);
    }

    [Fact]
    public void JoinYieldsOuterOrderThenInnerOrder()
    {
        // Key 1 matches A and C with x and y. B has no partner and z no owner, so neither appears,
        // as in an inner join.
        var outer = LinqWrapper.Wrap(new[] { new Item("A", 1), new Item("B", 2), new Item("C", 1) });
        var inner = LinqWrapper.Wrap(new[] { new Item("x", 1), new Item("y", 1), new Item("z", 3) });
        var joined = ((LinqEnumerable<Item>)outer).Join(inner, o => o.Key, i => i.Key, (o, i) => o.Name + i.Name);
        Assert.Equal(new[] { "Ax", "Ay", "Cx", "Cy" }, joined);
        // A and C map to "k" and B to "m"; among the inner items just y maps to "k". This covers
        // text keys.
        var textJoined = ((LinqEnumerable<Item>)outer).Join(inner, o => o.Key == 1 ? "k" : "m", i => i.Name == "y" ? "k" : "n",
            (o, i) => o.Name + i.Name);
        Assert.Equal(new[] { "Ay", "Cy" }, textJoined);
        // Here k => 0 gives the same number for every key, so the match must rest on the a == b
        // comparison.
        var plain = outer.Join(new[] { new Item("q", 2) }, o => o.Key, i => i.Key, (o, i) => o.Name + i.Name, (a, b) => a == b, k => 0);
        Assert.Equal(new[] { "Bq" }, plain);
    }

    /// <summary>
    /// A zero or negative count gives nothing, and a count beyond the length gives what there is,
    /// without an error.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(-1, new int[0])]
    [InlineData(5, new[] { 1, 2, 3 })]
    [InlineData(2, new[] { 1, 2 })]
    public void Take(int count, int[] expected) => Assert.Equal(expected, Ints(1, 2, 3).Take(count));

    [Fact]
    public void SkipAndWhileForms()
    {
        Assert.Equal(new[] { 1, 2, 3 }, Ints(1, 2, 3).Skip(-1));
        Assert.Equal(new[] { 3 }, Ints(1, 2, 3).Skip(2));
        // The walk ends at 5 for good, so the final 1 is not returned although it passes the test.
        Assert.Equal(new[] { 1, 2 }, Ints(1, 2, 5, 1).TakeWhile(x => x < 3));
        // The predicate runs for 1, 2 and 5. After its first false it is not asked again, so the
        // last 1 is kept and the count is 3.
        var calls = 0;
        Assert.Equal(new[] { 5, 1 }, Ints(1, 2, 5, 1).SkipWhile(x => { calls++; return x < 3; }));
        Assert.Equal(3, calls);
    }

    [Fact]
    public void NumericAggregates()
    {
        Assert.Equal(0, Ints().SumInteger(x => x));
        // 16777216 is 2 to the 24th, where a float can no longer add 1. The exact 16777218
        // requires adding up in a wider type and narrowing at the end.
        Assert.Equal(16777218f, LinqWrapper.Wrap(new[] { 16777216f, 1f, 1f }).SumFloat(x => x));
        var nanFirst = LinqWrapper.Wrap(new[] { double.NaN, 1.0 });
        var nanMiddle = LinqWrapper.Wrap(new[] { 1.0, double.NaN, 0.0 });
        // NaN ranks lowest: any NaN makes the minimum NaN, while the maximum skips it unless there
        // is nothing else.
        Assert.Equal(double.NaN, nanMiddle.MinDouble(x => x));
        Assert.Equal(1.0, nanFirst.MaxDouble(x => x));
        Assert.Equal(1.0, LinqWrapper.Wrap(new[] { 1.0, double.NaN }).MaxDouble(x => x));
        Assert.Equal(double.NaN, LinqWrapper.Wrap(new[] { double.NaN, double.NaN }).MaxDouble(x => x));
        Assert.Equal(float.NaN, LinqWrapper.Wrap(new[] { 1f, float.NaN }).MinFloat(x => x));
        Assert.Equal(-3, Ints(4, -3, 9).MinInteger(x => x));
        Assert.Equal(9L, Ints(4, -3, 9).MaxLong(x => x));
        // Floating-point sums do not throw on overflow as integer sums do; they become infinity.
        Assert.Equal(double.PositiveInfinity, LinqWrapper.Wrap(new[] { double.MaxValue, double.MaxValue }).SumDouble(x => x));
    }

    [Fact]
    public void DeferredResultsAreLiveViews()
    {
        var list = new List<int> { 1, 2 };
        var calls = 0;
        // Where stores the source and the predicate, not results. The 3 added later is seen, and
        // each Count runs the predicate over three elements, hence 6 calls.
        var where = LinqWrapper.Wrap(list).Where(x => { calls++; return x > 0; });
        list.Add(3);
        Assert.Equal(3, where.Count());
        Assert.Equal(3, where.Count());
        Assert.Equal(6, calls);

        // ToList gives an independent copy, so adding to it leaves the source list at three
        // elements.
        var copy = LinqWrapper.Wrap(list).ToList();
        copy.Add(99);
        Assert.Equal(3, list.Count);
    }

    [Fact]
    public void CountAndContainsUseTheCollection()
    {
        var set = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "Alpha" };
        // The set answers with its own case-insensitive comparer. The plain sequence below has
        // none, so default string equality applies and the lookup fails.
        Assert.True(LinqWrapper.Wrap(set).Contains("ALPHA"));
        Assert.False(LinqWrapper.Wrap(new Counted<string>("Alpha")).Contains("ALPHA"));

        var plain = new Counted<int>(1, 2, 3);
        // With no stored length the source must be read through, which Reads confirms.
        Assert.Equal(3, LinqWrapper.Wrap(plain).Count());
        Assert.Equal(3, plain.Reads);
        Assert.Equal(2, LinqWrapper.Wrap(new List<int> { 5, 6 }).Count());
        Assert.Equal(1, Ints(1, 2, 3).Count(x => x > 2));
    }

    [Fact]
    public void CastFailsOnlyWhenItReachesAForeignElement()
    {
        var seen = new List<string>();
        // Null is a valid string reference and passes the cast. The failure comes at 3, after two
        // elements have already been delivered.
        var cast = LinqWrapper.Wrap(new object[] { "a", null!, 3 }).Cast<string>();
        Assert.Throws<InvalidCastException>(() => cast.ForEach(seen.Add));
        Assert.Equal(new[] { "a", null }, seen);
        // Unlike Cast, OfType drops null and foreign elements silently; the overload below also
        // applies a predicate to those that remain.
        Assert.Equal(new[] { "a" }, LinqWrapper.Wrap(new object[] { "a", null!, 3 }).OfType<string>());
        Assert.Equal(new[] { 3 }, LinqWrapper.Wrap(new object[] { "a", 3, 4 }).OfType<int>(x => x < 4));
    }

    [Fact]
    public void ForEachClosesTheEnumerationWhenTheConsumerFails()
    {
        var source = new Counted<int>(1, 2, 3);
        var calls = 0;
        // The consumer throws at 2, so 3 is never delivered, and the enumerator must still be
        // disposed exactly once.
        Assert.Throws<InvalidOperationException>(() =>
            LinqWrapper.Wrap(source).ForEach(x => { calls++; if (x == 2) throw new InvalidOperationException(); }));
        Assert.Equal(2, calls);
        Assert.Equal(1, source.Disposals);
    }

    [Fact]
    public void WrappingCopyingAndFlattening()
    {
        var inner = Ints(3, 1, 2);
        // Wrapping a wrapper makes a new object over the same elements and does not hand back the
        // argument.
        var twice = LinqWrapper.Wrap(inner);
        Assert.NotSame(inner, twice);
        Assert.Equal(new[] { 3, 1, 2 }, twice);
        // The type argument may be null or the element type; the content is the same.
        Assert.Equal(new[] { 3, 1, 2 }, inner.ToArray(null));
        Assert.Equal(new[] { 3, 1, 2 }, inner.ToArray(typeof(int)));
        // Each n expands to 1 through n and the pieces are joined in source order: 1, then 1 2,
        // then 1 2 3.
        Assert.Equal(new[] { 1, 1, 2, 1, 2, 3 }, Ints(1, 2, 3).SelectMany(n => LinqWrapper.Wrap(Enumerable.Range(1, n))));
        Assert.Equal(new[] { 1, 2, 9 }, Ints(1, 2).Concat(new[] { 9 }));
        Assert.Empty(LinqWrapper.Empty<string>());
        Assert.Equal(new[] { 'h', 'i' }, LinqWrapper.Wrap("hi"));
        Assert.Equal(new Dictionary<int, string> { [1] = "1", [2] = "2" }, Ints(1, 2).ToDictionary(x => x, x => x.ToString()));
    }
}
