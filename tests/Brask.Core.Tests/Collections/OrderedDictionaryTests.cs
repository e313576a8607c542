using System.Collections;
// The collections' own Contains is under test, not the assertion library's search.
#pragma warning disable xUnit2017

namespace Brask.Core.Tests.Collections;

// Inside the namespace, so it wins over the framework's own OrderedDictionary of the implicit usings.
using OrderedCollections;

public class OrderedDictionaryTests
{
    private static OrderedDictionary<int, string?> Of(params int[] keys)
    {
        var d = new OrderedDictionary<int, string?>();
        foreach (var k in keys) d.Add(k, "v" + k);
        return d;
    }

    private static string Order<TKey, TValue>(OrderedDictionary<TKey, TValue> d) where TKey : notnull
    {
        var parts = new List<string>();
        foreach (var pair in d) parts.Add($"{pair.Key}={pair.Value}");
        Assert.Equal(parts, d.Keys.Zip(d.Values, (k, v) => $"{k}={v}"));
        return string.Join(" ", parts);
    }

    // Script steps: "+k" adds k, "=k" sets k (adding it when absent), "-k" removes k, "!" clears. Values count the writes.
    [Theory]
    [InlineData("+1 +2 +3", "1=1 2=2 3=3")]
    [InlineData("+1 +2 +3 =2", "1=1 2=4 3=3")]
    [InlineData("+1 +2 +3 -2 +2", "1=1 3=3 2=4")]
    [InlineData("+1 +2 +3 -1", "2=2 3=3")]
    [InlineData("+1 +2 +3 -3 -9", "1=1 2=2")]
    [InlineData("=5 =6 =5", "5=3 6=2")]
    [InlineData("+1 +2 ! +3 +1", "3=3 1=4")]
    [InlineData("+1 -1 ! -1", "")]
    public void OrderFollowsFirstAddition(string script, string expected)
    {
        var d = new OrderedDictionary<int, int>();
        var write = 0;
        foreach (var step in script.Split(' '))
        {
            if (step == "!")
            {
                d.Clear();
                continue;
            }
            var key = int.Parse(step[1..]);
            switch (step[0])
            {
                case '+': d.Add(key, ++write); break;
                case '=': d[key] = ++write; break;
                default: d.Remove(key); break;
            }
        }
        Assert.Equal(expected, Order(d));
    }

    [Fact]
    public void AddOfAPresentKeyNamesTheStoredValueAndKeepsIt()
    {
        var d = Of(1, 2);
        var ex = Assert.Throws<ArgumentException>(() => d.Add(2, "new"));
        Assert.Equal("Can't add value new because there's already key 2 with value v2", ex.Message);
        Assert.Equal("v2", d[2]);
        Assert.Equal("1=v1 2=v2", Order(d));

        d[3] = null;
        ex = Assert.Throws<ArgumentException>(() => d.Add(new KeyValuePair<int, string?>(3, null)));
        Assert.Equal("Can't add value  because there's already key 3 with value ", ex.Message);
        ex = Assert.Throws<ArgumentException>(() => ((IDictionary)d).Add(1, "x"));
        Assert.StartsWith("Can't add value x", ex.Message);
    }

    [Fact]
    public void MessagesDoNotDependOnTheCurrentCulture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A comma-decimal culture built by hand: the test host runs with invariant globalization.
            var comma = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            System.Globalization.CultureInfo.CurrentCulture = comma;
            Assert.Equal("1,5", 1.5.ToString());
            var d = new OrderedDictionary<double, float> { [1.5] = 2.5f };
            Assert.Equal("Can't add value 3.5 because there's already key 1.5 with value 2.5",
                Assert.Throws<ArgumentException>(() => d.Add(1.5, 3.5f)).Message);
            Assert.Equal("Key not found: 0.25", Assert.Throws<KeyNotFoundException>(() => d[0.25]).Message);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void LookupsOfAnAbsentKey()
    {
        var d = Of(1);
        Assert.Throws<KeyNotFoundException>(() => d[7]);
        Assert.Throws<KeyNotFoundException>(() => ((IDictionary)d)[7]);
        Assert.False(d.TryGetValue(7, out var value));
        Assert.Null(value);
        Assert.False(d.ContainsKey(7));
        Assert.True(d.TryGetValue(1, out value));
        Assert.Equal("v1", value);
    }

    [Fact]
    public void PairFormsCompareTheValue()
    {
        var d = Of(1, 2);
        Assert.True(d.Contains(new KeyValuePair<int, string?>(1, "v1")));
        Assert.False(d.Contains(new KeyValuePair<int, string?>(1, "other")));
        Assert.False(d.Remove(new KeyValuePair<int, string?>(1, "other")));
        Assert.Equal("1=v1 2=v2", Order(d));
        Assert.True(d.Remove(new KeyValuePair<int, string?>(1, "v1")));
        Assert.Equal("2=v2", Order(d));
    }

    [Theory]
    [InlineData("add new")]
    [InlineData("remove present")]
    [InlineData("clear")]
    [InlineData("clear empty")]
    public void StructuralChangeFailsEveryRunningEnumerator(string change)
    {
        var d = change == "clear empty" ? Of() : Of(1, 2, 3);
        var pairs = d.GetEnumerator();
        var keys = d.Keys.GetEnumerator();
        var values = d.Values.GetEnumerator();
        var sequence = ((IEnumerable<KeyValuePair<int, string?>>)d).GetEnumerator();
        pairs.MoveNext();
        switch (change)
        {
            case "add new": d.Add(9, "v9"); break;
            case "remove present": d.Remove(2); break;
            default: d.Clear(); break;
        }
        ErrorAssert.Throws<InvalidOperationException>(() => pairs.MoveNext(), "EnumFailedVersion");
        ErrorAssert.Throws<InvalidOperationException>(() => keys.MoveNext(), "EnumFailedVersion");
        ErrorAssert.Throws<InvalidOperationException>(() => values.MoveNext(), "EnumFailedVersion");
        ErrorAssert.Throws<InvalidOperationException>(() => sequence.MoveNext(), "EnumFailedVersion");
    }

    [Fact]
    public void ChangesThatAreNoStructuralChangeLeaveEnumeratorsRunning()
    {
        var d = Of(1, 2, 3);
        var e = d.GetEnumerator();
        e.MoveNext();
        Assert.False(d.Remove(7));
        Assert.Throws<ArgumentException>(() => d.Add(1, "again"));
        d[1] = "read already";
        d[3] = "new three";
        var seen = new List<string?> { e.Current.Value };
        while (e.MoveNext()) seen.Add(e.Current.Value);
        Assert.Equal(new[] { "v1", "v2", "new three" }, seen);
    }

    [Fact]
    public void CurrentIsTheDefaultPairBeforeAndTheLastPairAfter()
    {
        var d = Of(1, 2);
        var e = d.GetEnumerator();
        Assert.Equal(default, e.Current);
        IDictionaryEnumerator untyped = e;
        Assert.Equal(0, untyped.Key);
        Assert.Null(untyped.Value);
        while (e.MoveNext()) { }
        Assert.False(e.MoveNext());
        Assert.Equal(new KeyValuePair<int, string?>(2, "v2"), e.Current);
        Assert.Equal(new KeyValuePair<int, string?>(2, "v2"), ((IEnumerator)e).Current);
    }

    [Fact]
    public void ResetAcceptsEarlierChangesAndStartsAgain()
    {
        var d = Of(1, 2);
        var e = d.GetEnumerator();
        e.MoveNext();
        d.Remove(1);
        d.Add(3, "v3");
        e.Reset();
        var keys = new List<int>();
        while (e.MoveNext()) keys.Add(e.Current.Key);
        Assert.Equal(new[] { 2, 3 }, keys);
        e.Dispose();
        e.Reset();
        Assert.True(e.MoveNext());
    }

    [Fact]
    public void UntypedDictionaryEnumeratorGivesKeysValuesAndEntries()
    {
        var d = Of(4, 5);
        var e = ((IDictionary)d).GetEnumerator();
        Assert.True(e.MoveNext());
        Assert.Equal(4, e.Key);
        Assert.Equal("v4", e.Value);
        Assert.Equal(new DictionaryEntry(4, "v4"), e.Entry);
        Assert.IsType<KeyValuePair<int, string?>>(e.Current);
    }

    [Fact]
    public void SequenceEnumeratorIsTheListsOwn()
    {
        IEnumerator e = ((IEnumerable)Of(1)).GetEnumerator();
        Assert.IsNotType<OrderedDictionary<int, string?>.Enumerator>(e);
        ErrorAssert.Throws<InvalidOperationException>(() => _ = e.Current, "EnumOpCantHappen");
        Assert.True(e.MoveNext());
        Assert.Equal(new KeyValuePair<int, string?>(1, "v1"), e.Current);
        Assert.False(e.MoveNext());
        ErrorAssert.Throws<InvalidOperationException>(() => _ = e.Current, "EnumOpCantHappen");
    }

    [Fact]
    public void UntypedMembersConvertKeyThenValue()
    {
        var d = Of(1);
        IDictionary u = d;
        u[2] = "v2";
        u.Add(3, null);
        Assert.Equal("v2", u[2]);
        Assert.True(u.Contains(3));
        u.Remove(1);
        Assert.Equal("2=v2 3=", Order(d));

        Assert.Throws<InvalidCastException>(() => u["two"] = "x");
        Assert.Throws<InvalidCastException>(() => u[4] = 5);
        Assert.Throws<InvalidCastException>(() => u.Contains(2L));
        Assert.Throws<NullReferenceException>(() => u.Contains(null!));
        // Both wrong: the key is converted first, so its error is the one raised.
        Assert.Throws<NullReferenceException>(() => u.Add(null!, 5));
        Assert.Equal("2=v2 3=", Order(d));

        Assert.Same(d.Keys, u.Keys);
        Assert.Same(d.Values, u.Values);
        Assert.False(u.IsFixedSize);
        Assert.False(u.IsReadOnly);
        Assert.False(u.IsSynchronized);
        Assert.Same(u.SyncRoot, u.SyncRoot);
        Assert.Same(u.SyncRoot, d.Keys.SyncRoot);
    }

    [Theory]
    [InlineData(0, 3, null)]
    [InlineData(2, 3, "array")]
    [InlineData(2, -1, "arrayIndex")]
    [InlineData(2, 4, "arrayIndex")]
    [InlineData(2, 2, "array")]
    [InlineData(2, 1, null)]
    public void CopyToChecksTheTarget(int count, int arrayIndex, string? failure)
    {
        var d = Of(Enumerable.Range(1, count).ToArray());
        var array = new KeyValuePair<int, string?>[3];
        var keys = new int[3];
        var values = new string?[3];
        var objects = new object?[3];
        var attempts = new Action[]
        {
            () => d.CopyTo(array, arrayIndex),
            () => d.Keys.CopyTo(keys, arrayIndex),
            () => d.Values.CopyTo(values, arrayIndex),
            () => ((ICollection)d.Keys).CopyTo(objects, arrayIndex),
            () => ((ICollection)d.Values).CopyTo(objects, arrayIndex),
        };
        foreach (var attempt in attempts)
        {
            var ex = Record.Exception(attempt);
            switch (failure)
            {
                case null: Assert.Null(ex); break;
                case "arrayIndex": Assert.Equal("arrayIndex", Assert.IsType<ArgumentOutOfRangeException>(ex).ParamName); break;
                default: Assert.Equal("array", Assert.IsType<ArgumentException>(ex).Message); break;
            }
        }
        if (failure == null && count > 0)
        {
            Assert.Equal(new[] { 0, 1, 2 }, keys);
            Assert.Equal(new object?[] { null, "v1", "v2" }, objects);
            Assert.Equal(new KeyValuePair<int, string?>(2, "v2"), array[2]);
        }
        else
        {
            Assert.All(keys, k => Assert.Equal(0, k));
        }
    }

    [Fact]
    public void UntypedCopiesOfTheDictionaryAndItsViews()
    {
        var d = Of(1, 2);
        Assert.Throws<NotSupportedException>(() => ((ICollection)d).CopyTo(new object[2], 0));
        // The views take only arrays of object references; any other is treated as missing.
        ErrorAssert.Throws<ArgumentNullException>(() => ((ICollection)d.Keys).CopyTo(new int[2], 0), param: "array");
        ErrorAssert.Throws<ArgumentNullException>(() => ((ICollection)d.Values).CopyTo(null!, 0), param: "array");
        ErrorAssert.Throws<ArgumentNullException>(() => d.CopyTo(null!, 0), param: "array");
        // A covariant array of another element type refuses the store.
        Assert.Throws<ArrayTypeMismatchException>(() => ((ICollection)d.Keys).CopyTo(new string[2], 0));
    }

    [Fact]
    public void ViewsAreLiveReadOnlyAndMadeOnce()
    {
        var d = Of(1, 2);
        var keys = d.Keys;
        var values = d.Values;
        Assert.Same(keys, d.Keys);
        Assert.Same(values, d.Values);

        d.Add(3, "v3");
        d.Remove(1);
        Assert.Equal(new[] { 2, 3 }, keys);
        Assert.Equal(new[] { "v2", "v3" }, values);
        Assert.Equal(2, keys.Count);
        Assert.True(keys.Contains(3));
        Assert.False(keys.Contains(1));
        Assert.True(values.Contains("v3"));
        Assert.False(values.Contains("v1"));
        Assert.True(keys.IsReadOnly);
        Assert.True(values.IsReadOnly);

        Assert.Throws<NotSupportedException>(() => keys.Add(5));
        Assert.Throws<NotSupportedException>(() => keys.Remove(2));
        Assert.Throws<NotSupportedException>(keys.Clear);
        Assert.Throws<NotSupportedException>(() => values.Add("x"));
        Assert.Throws<NotSupportedException>(() => values.Remove("v2"));
        Assert.Throws<NotSupportedException>(values.Clear);
        Assert.Equal("2=v2 3=v3", Order(d));
    }

    [Fact]
    public void ViewEnumeratorsResetAndStayAtTheLastValue()
    {
        var d = Of(1, 2);
        var e = d.Values.GetEnumerator();
        while (e.MoveNext()) { }
        Assert.Equal("v2", e.Current);
        d.Add(3, "v3");
        e.Reset();
        var all = new List<string?>();
        while (e.MoveNext()) all.Add(e.Current);
        Assert.Equal(new[] { "v1", "v2", "v3" }, all);
    }

    [Fact]
    public void LongKeysAndReferenceValuesAsTheSimulationUsesThem()
    {
        var d = new OrderedDictionary<long, object>();
        var state = new object();
        d.Add(10_000_000_000L, state);
        d.Add(5L, new object());
        d.Remove(10_000_000_000L);
        d.Add(10_000_000_000L, state);
        Assert.Equal(new[] { 5L, 10_000_000_000L }, d.Keys);
        Assert.Same(state, d[10_000_000_000L]);
    }
}
