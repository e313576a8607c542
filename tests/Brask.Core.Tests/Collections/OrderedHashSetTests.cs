using System.Collections;

// The set's own Contains is under test, not the assertion library's search.
#pragma warning disable xUnit2017

namespace Brask.Core.Tests.Collections;

using OrderedCollections;

public class OrderedHashSetTests
{
    private static OrderedHashSet<int> Of(params int[] items)
    {
        var set = new OrderedHashSet<int>();
        foreach (var i in items) set.Add(i);
        return set;
    }

    private static int[] Items(OrderedHashSet<int> set)
    {
        var items = new List<int>();
        foreach (var i in set) items.Add(i);
        var copy = new int[set.Count];
        set.CopyTo(copy, 0);
        Assert.Equal(items, copy);
        return items.ToArray();
    }

    [Fact]
    public void AddingAPresentElementChangesNothing()
    {
        var set = new OrderedHashSet<int>();
        Assert.True(set.Add(5));
        Assert.True(set.Add(3));
        Assert.False(set.Add(5));
        Assert.Equal(new[] { 5, 3 }, Items(set));

        Assert.True(set.Remove(5));
        Assert.False(set.Remove(5));
        set.Add(5);
        Assert.Equal(new[] { 3, 5 }, Items(set));
    }

    [Theory]
    [InlineData(new[] { 1, 5, 2, 7 }, 2, 2, new[] { 1, 2 })]
    [InlineData(new[] { 3, 4 }, 2, 2, new int[0])]
    [InlineData(new[] { 1, 2 }, 2, 0, new[] { 1, 2 })]
    [InlineData(new[] { 0, 9, 1, 8 }, 5, 2, new[] { 0, 1 })]
    public void RemoveWhereGreaterThan(int[] items, int limit, int removed, int[] left)
    {
        var set = Of(items);
        var seen = new List<int>();
        Assert.Equal(removed, set.RemoveWhere(i => { seen.Add(i); return i > limit; }));
        Assert.Equal(items, seen);
        Assert.Equal(left, Items(set));
        foreach (var gone in items.Except(left)) Assert.False(set.Contains(gone));
        foreach (var kept in left) Assert.True(set.Contains(kept));
    }

    [Fact]
    public void RemovedElementsComeBackAtTheEnd()
    {
        var set = Of(1, 5, 2, 7);
        set.RemoveWhere(i => i > 2);
        Assert.False(set.Contains(5));
        Assert.True(set.Add(5));
        Assert.Equal(new[] { 1, 2, 5 }, Items(set));
    }

    [Fact]
    public void TheDefaultValueIsAnOrdinaryElement()
    {
        // The lookup node starts out holding 0; it must never stand in for a stored 0.
        var set = new OrderedHashSet<int>();
        Assert.False(set.Contains(0));
        Assert.False(set.Remove(0));
        set.Add(4);
        set.Add(0);
        set.Add(6);
        Assert.Equal(2, set.RemoveWhere(i => i > 3));
        Assert.True(set.Contains(0));
        Assert.Equal(new[] { 0 }, Items(set));
    }

    [Fact]
    public void IntersectWithKeepsTheOrderAndAddsNothing()
    {
        var set = Of(1, 5, 2, 7);
        set.IntersectWith(new[] { 7, 1, 1, 9 });
        Assert.Equal(new[] { 1, 7 }, Items(set));
        Assert.False(set.Contains(9));
        ErrorAssert.Throws<ArgumentNullException>(() => set.IntersectWith(null!));
        Assert.Equal(new[] { 1, 7 }, Items(set));
    }

    public static IEnumerable<object[]> UnsupportedOperations() => new (string, Action<OrderedHashSet<int>>)[]
    {
        ("UnionWith", s => s.UnionWith(Array.Empty<int>())),
        ("ExceptWith", s => s.ExceptWith(new[] { 1 })),
        ("SymmetricExceptWith", s => s.SymmetricExceptWith(new[] { 1 })),
        ("IsSubsetOf", s => s.IsSubsetOf(new[] { 1 })),
        ("IsProperSubsetOf", s => s.IsProperSubsetOf(new[] { 1 })),
        ("IsSupersetOf", s => s.IsSupersetOf(new[] { 1 })),
        ("IsProperSupersetOf", s => s.IsProperSupersetOf(new[] { 1 })),
        ("Overlaps", s => s.Overlaps(new[] { 1 })),
        ("SetEquals", s => s.SetEquals(null!)),
    }.Select(c => new object[] { c.Item1, c.Item2 });

    [Theory]
    [MemberData(nameof(UnsupportedOperations))]
    public void OtherSetAlgebraIsNotSupported(string name, Action<OrderedHashSet<int>> operation)
    {
        var set = Of(1, 2);
        var ex = Record.Exception(() => operation(set));
        Assert.True(ex is NotSupportedException, name);
        Assert.Equal(new NotSupportedException().Message, ex.Message);
        Assert.Equal(new[] { 1, 2 }, Items(set));
    }

    [Fact]
    public void EnumerationFailsAfterANewElementOnly()
    {
        var set = Of(1, 2);
        var e = set.GetEnumerator();
        e.MoveNext();
        set.Add(1);
        Assert.True(e.MoveNext());
        Assert.Equal(2, e.Current);
        set.Add(3);
        ErrorAssert.Throws<InvalidOperationException>(() => e.MoveNext(), "EnumFailedVersion");

        var afterRemove = set.GetEnumerator();
        set.Remove(1);
        ErrorAssert.Throws<InvalidOperationException>(() => afterRemove.MoveNext(), "EnumFailedVersion");

        var afterClear = set.GetEnumerator();
        set.Clear();
        ErrorAssert.Throws<InvalidOperationException>(() => afterClear.MoveNext(), "EnumFailedVersion");
    }

    [Fact]
    public void UntypedCurrentGivesTheDefaultBeforeTheStart()
    {
        IEnumerator e = ((IEnumerable)Of(4)).GetEnumerator();
        Assert.Equal(0, e.Current);
        e.MoveNext();
        Assert.Equal(4, e.Current);
    }

    [Fact]
    public void ResetStartsAgainUnlessTheSetChanged()
    {
        var set = Of(1, 2);
        var e = set.GetEnumerator();
        e.MoveNext();
        e.MoveNext();
        e.Reset();
        Assert.True(e.MoveNext());
        Assert.Equal(1, e.Current);
        set.Add(3);
        ErrorAssert.Throws<InvalidOperationException>(e.Reset, "EnumFailedVersion");
    }

    [Fact]
    public void ClearStartsANewOrder()
    {
        var set = Of(3, 1);
        set.Clear();
        Assert.Empty(Items(set));
        set.Add(1);
        set.Add(3);
        Assert.Equal(new[] { 1, 3 }, Items(set));
    }

    [Fact]
    public void CopyToUsesTheListsChecks()
    {
        var set = Of(1, 2);
        ErrorAssert.Throws<ArgumentException>(() => set.CopyTo(new int[2], 1), "InsufficientSpace");
        ErrorAssert.Throws<ArgumentOutOfRangeException>(() => set.CopyTo(new int[2], 3), "IndexOutOfRange", "index");
        ErrorAssert.Throws<ArgumentNullException>(() => set.CopyTo(null!, 0), param: "array");
        var target = new int[3];
        set.CopyTo(target, 1);
        Assert.Equal(new[] { 0, 1, 2 }, target);
        ErrorAssert.Throws<ArgumentNullException>(() => set.RemoveWhere(null!), param: "match");
    }

    [Fact]
    public void ReferenceElementsIncludingNull()
    {
        var set = new OrderedHashSet<string?>();
        Assert.True(set.Add("b"));
        Assert.True(set.Add(null));
        Assert.True(set.Add("a"));
        Assert.False(set.Add(null));
        Assert.True(set.Contains(null));
        Assert.Equal(new[] { "b", null, "a" }, set.ToArray());
        Assert.True(set.Remove(null));
        Assert.Equal(new[] { "b", "a" }, set.ToArray());
    }
}
