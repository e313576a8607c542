/*
 * Pins the behaviour of the collection helpers: shared empty collections, sorting and copying,
 * array copies, dictionary merging, averaging and grouping. Several helpers differ from what .NET
 * users expect, so the tests fix exact messages, the order of elements and which calls throw.
 * Callbacks count or record their calls to show when a helper runs them. OrderedDictionary is used
 * where the order of keys matters, because Dictionary does not promise one.
 */
using Ostra.Pravik.Core;
using Ostra.Pravik.Core.Collections;
using Ostra.Pravik.Core.Collections.Generic;
using Portable.Utils;
using PCollections = Ostra.Pravik.Core.Collections.Generic.Collections;

namespace Brask.Core.Tests.Portable;

public class CollectionHelperTests
{
    [Fact]
    public void EmptyListIsSharedAndRefusesChanges()
    {
        var list = PCollections.EmptyList<int>();
        // Both methods hand out one shared instance, which is why it has to refuse additions.
        Assert.Same(list, PCollections.EmptyReadonlyList<int>());
        Assert.True(list.IsReadOnly);
        Assert.Empty(list);
        Assert.Equal("It's readonly empty list", Assert.Throws<NotSupportedException>(() => list.Add(1)).Message);
        Assert.Throws<NotSupportedException>(() => list.Insert(0, 1));
        Assert.Throws<NotSupportedException>(() => list.RemoveAt(0));
        // The text turns up in ParamName because the exception's one-string constructor takes a
        // parameter name, not a message.
        Assert.Equal("It's empty list", Assert.Throws<ArgumentOutOfRangeException>(() => list[0]).ParamName);
        // Operations that leave an empty list as it is succeed quietly, so code that clears or
        // searches a list need not know that it got the shared one.
        list.Clear();
        Assert.False(list.Remove(1));
        Assert.Equal(-1, list.IndexOf(1));
        list.CopyTo(new int[1], 0);
    }

    [Fact]
    public void EmptyDictionaryIsSharedAndNamesTheRefusedElement()
    {
        var dict = PCollections.EmptyDictionary<string, int>();
        Assert.Same(dict, PCollections.EmptyDictionary<string, int>());
        Assert.Same(dict, PCollections.EmptyReadonlyDictionary<string, int>());
        // The indexer and the two-argument Add format the key and value as "k : 5", while the
        // overload taking a pair uses the pair's own text, "[k, 5]". The space at the end is part
        // of the message.
        Assert.Equal("Attempt to .Add element k : 5 to EmptyDictionary ",
            Assert.Throws<NotSupportedException>(() => dict["k"] = 5).Message);
        Assert.Equal("Attempt to .Add element k : 5 to EmptyDictionary ",
            Assert.Throws<NotSupportedException>(() => dict.Add("k", 5)).Message);
        Assert.Equal("Attempt to .Add element [k, 5] to EmptyDictionary ",
            Assert.Throws<NotSupportedException>(() => dict.Add(new KeyValuePair<string, int>("k", 5))).Message);
        Assert.Throws<KeyNotFoundException>(() => dict["k"]);
        Assert.False(dict.TryGetValue("k", out var v));
        Assert.Equal(0, v);
        Assert.Same(dict.Keys, PCollections.EmptyDictionary<string, int>().Keys);
        // The Values view refuses changes too, with a message of its own; the spelling is compared
        // as it stands.
        Assert.Equal("EmptyReadonlyCoolection is readonly", Assert.Throws<NotSupportedException>(() => dict.Values.Add(1)).Message);
        Assert.Empty(dict.Keys);
    }

    [Fact]
    public void EmptyEnumeratorNeverAdvances()
    {
        var e = PCollections.EmptyList<string>().GetEnumerator();
        Assert.False(e.MoveNext());
        // The typed Current returns the default value, while the untyped one throws, so the two
        // must not be merged into one.
        Assert.Null(e.Current);
        Assert.Throws<InvalidOperationException>(() => ((System.Collections.IEnumerator)e).Current);
        e.Reset();
        e.Dispose();
    }

    [Fact]
    public void AccumulateAndLookUp()
    {
        var to = new Dictionary<string, int> { ["a"] = 1 };
        var from = new Dictionary<string, int> { ["a"] = 2, ["b"] = 3 };
        // Adds into the first dictionary: "a" becomes 1 + 2 = 3 and "b" is copied over. The second
        // one is left as it was.
        PCollections.AccumulateDictionary(to, from);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 3, ["b"] = 3 }, to);
        Assert.Equal(2, from["a"]);

        // The box takes the place of an out parameter. It starts at 7 to show that a failed lookup
        // overwrites it with the default, 0.
        var box = new RefObject<int>(7);
        Assert.False(PCollections.TryGetValue(to, "zz", box));
        Assert.Equal(0, box.Value);
        Assert.True(PCollections.TryGetValue(to, "b", box));
        Assert.Equal(3, box.Value);
    }

    [Fact]
    public void CopiesAndSorting()
    {
        var array = new[] { 3, 1, 2 };
        // AsArray hands back the same array, so writes through the result reach the caller's data;
        // ToEnumerable makes a copy.
        Assert.Same(array, PCollections.AsArray(array));
        var copy = PCollections.ToEnumerable(array);
        Assert.NotSame(array, copy);
        Assert.Equal(array, copy);
        Assert.Equal(array, PCollections.AsList((IEnumerable<int>)array));

        var source = new List<int> { 3, 1, 2 };
        // Sorting is deferred: the source keeps its order, and each enumeration of the result
        // sorts what the source holds at that moment. That is why the 0 added below shows up in
        // the same result.
        var sorted = PCollections.Sort(source);
        Assert.Equal(new[] { 1, 2, 3 }, sorted);
        Assert.Equal(new[] { 3, 1, 2 }, source);
        source.Add(0);
        Assert.Equal(new[] { 0, 1, 2, 3 }, sorted);
        Assert.Equal(new[] { 3, 2, 1, 0 }, PCollections.Sort(source, (a, b) => b - a));
        // Stable: equal keys keep their order.
        var words = new[] { "bb", "a", "cc", "d" };
        Assert.Equal(new[] { "a", "d", "bb", "cc" }, PCollections.Sort(words, (x, y) => x.Length - y.Length));
    }

    [Fact]
    public void ArrayCopyTreatsCountAsTheLastIndex()
    {
        var source = new[] { 10, 11, 12, 13 };
        var target = new int[4];
        // Copies indexes 1 through 2, not a count of elements taken from a start. The values land
        // at their source indexes even though the target start is 0.
        Arrays.CopyTo(source, 1, 2, target, 0);
        Assert.Equal(new[] { 0, 11, 12, 0 }, target);

        target = new int[4];
        // Here 2 is again the last index, so three elements are copied.
        Arrays.CopyTo(source, target, 2);
        Assert.Equal(new[] { 10, 11, 12, 0 }, target);

        target = new int[4];
        Arrays.CopyTo(source, target);
        Assert.Equal(source, target);

        target = new int[3];
        // There is no length check up front: three elements are already in the target when the
        // fourth fails, so a caller that catches this holds a partly filled array.
        Assert.Throws<IndexOutOfRangeException>(() => Arrays.CopyTo(source, target));
        Assert.Equal(new[] { 10, 11, 12 }, target);
        // An empty source throws as well, so callers have to test for it themselves.
        Assert.Throws<IndexOutOfRangeException>(() => Arrays.CopyTo(Array.Empty<int>(), new int[2]));
        Assert.Equal(4, Arrays.GetLength(source));
        Assert.Equal(4L, Arrays.GetLongLength(source));
        Arrays.SetValue(source, 0, 5);
        Assert.Equal(5, Arrays.GetValue(source, 0));
    }

    [Fact]
    public void DictionaryInitializerChainsTheDictionarysOwnAdd()
    {
        var d = new Dictionary<int, string>();
        // Get returns the wrapped dictionary itself, so entries added through the chain are in d
        // at once and a duplicate key fails as it does there.
        Assert.Same(d, DictionaryInitializer<int, string>.Create(d).Add(1, "x").Add(2, "y").Get());
        Assert.Equal(2, d.Count);
        Assert.Throws<ArgumentException>(() => DictionaryInitializer<int, string>.Create(d).Add(1, "z"));
    }

    [Fact]
    public void MergeVisitsToThenFromsNewKeys()
    {
        var to = new OrderedDictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        var from = new Dictionary<string, int> { ["b"] = 10, ["c"] = 5 };
        // The first function clones values taken from the source, the second settles keys present
        // in both. "a" stays, "b" becomes 2 + 10 = 12, and "c" is appended at the end.
        PravikDictionary.Merge(to, from, v => v, (k, x, y) => x + y);
        Assert.Equal(new[] { "a", "b", "c" }, to.Keys);
        Assert.Equal(new[] { 1, 12, 5 }, to.Values);
        Assert.Equal(2, from.Count);
    }

    [Fact]
    public void MergeCallsTheFunctionsOnlyWhereNeeded()
    {
        var clones = new List<string>();
        var collisions = 0;
        var to = new Dictionary<string, int> { ["a"] = 1 };
        // With nothing to merge, neither function may run.
        PravikDictionary.Merge(to, new Dictionary<string, int>(), v => { clones.Add("?"); return v; }, (k, x, y) => { collisions++; return x; });
        Assert.Empty(clones);
        Assert.Equal(0, collisions);

        var empty = new OrderedDictionary<string, int>();
        // Merging into an empty target still clones each value once, in source order, and stores
        // what the clone function returned: 2 * 10 = 20 for "p".
        PravikDictionary.Merge(empty, new OrderedDictionary<string, int> { ["q"] = 1, ["p"] = 2 },
            v => { clones.Add(v.ToString()); return v * 10; }, (k, x, y) => { collisions++; return x; });
        Assert.Equal(new[] { "1", "2" }, clones);
        Assert.Equal(new[] { "q", "p" }, empty.Keys);
        Assert.Equal(20, empty["p"]);

        // The overload for a single pair stores 4 directly because the key is new; the next call
        // finds it and combines 4 + 6 = 10.
        PravikDictionary.Merge(to, "z", 4, (k, x, y) => { collisions++; return x; });
        Assert.Equal(0, collisions);
        PravikDictionary.Merge(to, "z", 6, (k, x, y) => x + y);
        Assert.Equal(10, to["z"]);
    }

    [Fact]
    public void GetValueCreatesOnceAndTryGetValueDefaults()
    {
        var d = new Dictionary<int, string>();
        var calls = 0;
        Assert.Equal("v1", PravikDictionary.GetValue(d, 1, k => { calls++; return "v" + k; }));
        // The key exists now, so this factory must not run; the counter stays at 1 and the first
        // value is returned.
        Assert.Equal("v1", PravikDictionary.GetValue(d, 1, k => { calls++; return "other"; }));
        Assert.Equal(1, calls);
        // The extra argument is passed on to the factory, so the lambda need not capture it.
        Assert.Equal("s2", PravikDictionary.GetValue(d, 2, "s", (k, s) => s + k));
        Assert.Equal("none", PravikDictionary.TryGetValue(d, 9, "none"));
        // Asking with a default must not store that default.
        Assert.False(d.ContainsKey(9));
    }

    [Fact]
    public void AddRangeFailsAfterTheEarlierPairs()
    {
        var to = new OrderedDictionary<int, int> { [2] = 0 };
        var from = new OrderedDictionary<int, int> { [1] = 1, [2] = 2, [3] = 3 };
        // Key 1 goes in, key 2 is a duplicate and throws, and key 3 is never reached. Nothing is
        // rolled back, so the target keeps the pair added before the failure.
        Assert.Throws<ArgumentException>(() => PravikDictionary.AddRange(to, from));
        Assert.Equal(new[] { 2, 1 }, to.Keys);
    }

    [Fact]
    public void AverageSumsInSinglePrecision()
    {
        Assert.Equal(1.5f, PravikExt.Average(new List<long> { 1, 2 }, x => x));
        // An empty list gives NaN, not an exception as LINQ's Average does.
        Assert.True(float.IsNaN(PravikExt.Average(new List<long>(), x => x)));
        // 16777217 is 2^24 + 1, which float cannot hold, so it becomes 16777216 and the average is
        // 8388608. Summing in double would give 8388608.5.
        Assert.Equal(8388608f, PravikExt.Average(new List<long> { 16777217, 0 }, x => x));
    }

    [Fact]
    public void GroupListByKeepsFirstAppearanceOrder()
    {
        var made = 0;
        // The keys come as 1, 0, 1, 0, so the odd group is first. The factory runs once for each
        // new key, twice here, and the last function puts each item into its group.
        var groups = PravikList.GroupListBy(new[] { 1, 2, 3, 4 }, x => x % 2, k => { made++; return new List<int>(); }, (g, x) => g.Add(x));
        Assert.Equal(new[] { new List<int> { 1, 3 }, new List<int> { 2, 4 } }, groups.ToList());
        Assert.Equal(2, made);
        var pair = new Pair<int, string>(1, "a");
        Assert.Equal((1, "a"), (pair.first, pair.second));
        var dict = new Dictionary<int, int>();
        // entrySet returns the dictionary itself, not a copy, so later changes show through it.
        Assert.Same(dict, dict.entrySet());
    }
}
