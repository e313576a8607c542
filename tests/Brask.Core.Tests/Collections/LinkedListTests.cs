/*
 * Tests the internal doubly linked list, its nodes and its enumerator through their calls and a
 * few internal fields. The nodes form a ring: the internal links wrap round at the ends, while the
 * public Next and Previous give null there. Walk follows both directions and compares the count,
 * so a broken link shows up. The list's version ties enumerators to it: structural changes move it
 * on and make them fail, while a refused call must leave it alone. The aliases keep the names
 * apart from the standard linked list.
 */
using System.Collections;
using IntList = OrderedCollections.Internal.LinkedList<int>;
using IntNode = OrderedCollections.Internal.LinkedListNode<int>;
using TextList = OrderedCollections.Internal.LinkedList<string?>;

namespace Brask.Core.Tests.Collections;

public class LinkedListTests
{
    private static IntList Of(params int[] values) => new(values);

    /// <summary>
    /// Returns the values in list order after checking that the backward links and Count agree with
    /// the forward walk.
    /// </summary>
    private static int[] Walk(IntList list)
    {
        var result = new List<int>();
        foreach (var v in list) result.Add(v);
        // The backward links must tell the same story.
        var back = new List<int>();
        // The public Previous gives null at the first node and so ends the loop; the internal prev
        // would lead round to the last node again.
        for (var node = list.Last; node != null; node = node.Previous) back.Add(node.Value);
        back.Reverse();
        Assert.Equal(result, back);
        Assert.Equal(list.Count, result.Count);
        return result.ToArray();
    }

    /// <summary>
    /// Removing from an empty list is an error, but clearing it is allowed and still invalidates an
    /// enumerator taken before.
    /// </summary>
    [Fact]
    public void EmptyListHasNoEndsAndStillCountsAClear()
    {
        var list = new IntList();
        Assert.Null(list.First);
        Assert.Null(list.Last);
        ErrorAssert.Throws<InvalidOperationException>(list.RemoveFirst, "LinkedListEmpty");
        ErrorAssert.Throws<InvalidOperationException>(list.RemoveLast, "LinkedListEmpty");

        var e = list.GetEnumerator();
        list.Clear();
        ErrorAssert.Throws<InvalidOperationException>(() => e.MoveNext(), "EnumFailedVersion");
    }

    [Fact]
    public void OneNodeListLinksItsNodeToItself()
    {
        var list = Of(7);
        var node = list.First!;
        Assert.Same(node, list.Last);
        // The internal links of a sole node point back to itself, which closes the ring. The
        // public links must hide this and give null, or a walk would never end.
        Assert.Same(node, node.next);
        Assert.Same(node, node.prev);
        Assert.Null(node.Next);
        Assert.Null(node.Previous);

        // Removing the sole node must set head to null, since no neighbour is left to take its
        // place.
        list.Remove(node);
        Assert.Null(list.head);
        Assert.Empty(list);
    }

    [Fact]
    public void InsertionsPlaceNodesWhereAsked()
    {
        var list = Of(2, 4);
        list.AddFirst(1);
        list.AddLast(6);
        // The list is 1, 2, 4, 6 at this point, so 3 and 5 go on either side of 4.
        list.AddBefore(list.Find(4)!, 3);
        list.AddAfter(list.Find(4)!, 5);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, Walk(list));

        // Inserting before the first node has to move the head to the new node.
        var first = list.AddBefore(list.First!, 0);
        Assert.Same(first, list.First);
        var oldFirst = list.First;
        // In a ring, after the last node and before the first are the same place. The head must
        // stay where it is here, or 7 would become the first element.
        var last = list.AddAfter(list.Last!, 7);
        Assert.Same(last, list.Last);
        Assert.Same(oldFirst, list.First);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, Walk(list));
    }

    /// <summary>
    /// A node from Get(value) belongs to no list until it is added. The list must then take
    /// ownership, which the check of List on the nodes confirms.
    /// </summary>
    [Fact]
    public void NodeFormsLinkDetachedNodes()
    {
        var list = Of(2);
        list.AddFirst(IntNode.Get(1));
        list.AddLast(IntNode.Get(4));
        list.AddBefore(list.Last!, IntNode.Get(3));
        list.AddAfter(list.Last!, IntNode.Get(5));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, Walk(list));
        Assert.All(EnumerateNodes(list), n => Assert.Same(list, n.List));
    }

    [Fact]
    public void RemovedNodeIsClearedAndCanBeLinkedAgain()
    {
        var list = Of(1, 2, 3);
        var node = list.Find(2)!;
        // Removal cuts the links and the owner and also resets the value, so what is linked again
        // below carries 0 and not 2.
        list.Remove(node);

        Assert.Null(node.List);
        Assert.Null(node.Next);
        Assert.Null(node.Previous);
        Assert.Null(node.next);
        Assert.Null(node.prev);
        Assert.Equal(0, node.Value);
        // The node has no owner any more, so a second removal is refused like that of a foreign
        // node.
        ErrorAssert.Throws<InvalidOperationException>(() => list.Remove(node), "ExternalLinkedListNode");

        list.AddLast(node);
        Assert.Equal(new[] { 1, 3, 0 }, Walk(list));
    }

    [Fact]
    public void ClearLeavesEveryNodeCleared()
    {
        var list = Of(1, 2, 3);
        // ToList must collect the nodes before the clear. The walk is lazy and follows the links
        // that Clear cuts, so afterwards it would find nothing to check.
        var nodes = EnumerateNodes(list).ToList();
        list.Clear();
        Assert.Empty(list);
        Assert.Null(list.First);
        Assert.All(nodes, n =>
        {
            Assert.Null(n.List);
            Assert.Null(n.next);
            Assert.Null(n.prev);
            Assert.Equal(0, n.Value);
        });
    }

    public static IEnumerable<object[]> Misuses()
    {
        // Each case: a description, what to do to the list 1, 2, 3, the error kind, its word and its parameter.
        yield return Case("RemoveFirst on empty", _ => new IntList().RemoveFirst(), typeof(InvalidOperationException), "LinkedListEmpty", null);
        yield return Case("RemoveLast on empty", _ => new IntList().RemoveLast(), typeof(InvalidOperationException), "LinkedListEmpty", null);
        yield return Case("null anchor", l => l.AddAfter(null!, 9), typeof(ArgumentNullException), null, "node");
        yield return Case("null node to remove", l => l.Remove((IntNode)null!), typeof(ArgumentNullException), null, "node");
        yield return Case("other list's anchor", l => l.AddBefore(Of(5).First!, 9), typeof(InvalidOperationException), "ExternalLinkedListNode", null);
        // A node without a list is refused as an anchor with the same word as a node of another
        // list.
        yield return Case("detached anchor", l => l.AddAfter(IntNode.Get(5), 9), typeof(InvalidOperationException), "ExternalLinkedListNode", null);
        yield return Case("other list's node to remove", l => l.Remove(Of(5).First!), typeof(InvalidOperationException), "ExternalLinkedListNode", null);
        yield return Case("null new node", l => l.AddLast((IntNode)null!), typeof(ArgumentNullException), null, "node");
        yield return Case("own node added again", l => l.AddFirst(l.Last!), typeof(InvalidOperationException), "LinkedListNodeIsAttached", null);
        yield return Case("other list's node added", l => l.AddAfter(l.First!, Of(5).First!), typeof(InvalidOperationException), "LinkedListNodeIsAttached", null);
        // Both nodes are wrong: the anchor is detached and the new node is already linked. The
        // expected word belongs to the anchor, which pins the order of the checks.
        yield return Case("two bad nodes report the anchor", l => l.AddBefore(IntNode.Get(5), l.First!), typeof(InvalidOperationException), "ExternalLinkedListNode", null);
        yield return Case("null sequence", _ => new IntList(null!), typeof(ArgumentNullException), null, "collection");
        yield return Case("copy to null", l => l.CopyTo(null!, 0), typeof(ArgumentNullException), null, "array");
        yield return Case("copy at -1", l => l.CopyTo(new int[5], -1), typeof(ArgumentOutOfRangeException), "IndexOutOfRange", "index");
        // Index 5, the length of the array, is still in range; 6 is the first one beyond it.
        yield return Case("copy past the end", l => l.CopyTo(new int[5], 6), typeof(ArgumentOutOfRangeException), "IndexOutOfRange", "index");
        // From index 2 a four-slot array has two slots left for three values. The index itself is
        // valid, so the error is about space and names no parameter.
        yield return Case("copy with too little room", l => l.CopyTo(new int[4], 2), typeof(ArgumentException), "InsufficientSpace", null);
        yield return Case("untyped copy to null", l => ((ICollection)l).CopyTo(null!, 0), typeof(ArgumentNullException), null, "array");
        yield return Case("untyped copy to a grid", l => ((ICollection)l).CopyTo(new int[3, 3], 0), typeof(ArgumentException), "MultiRank", null);
        // The array has five slots starting at index 1, so it would be long enough; the lower
        // bound alone makes it fail.
        yield return Case("untyped copy to a shifted array", l => ((ICollection)l).CopyTo(Array.CreateInstance(typeof(int), new[] { 5 }, new[] { 1 }), 0), typeof(ArgumentException), "NonZeroLowerBound", null);
        yield return Case("untyped copy at -1", l => ((ICollection)l).CopyTo(new object[5], -1), typeof(ArgumentOutOfRangeException), "IndexOutOfRange", "index");
        yield return Case("untyped copy with too little room", l => ((ICollection)l).CopyTo(new object[3], 1), typeof(ArgumentException), "InsufficientSpace", null);
        yield return Case("untyped copy to strings", l => ((ICollection)l).CopyTo(new string[3], 0), typeof(ArgumentException), "Invalid_Array_Type", null);
        // C# widens an int to a long, but an array of longs is still refused as a target for ints.
        yield return Case("untyped copy to longs", l => ((ICollection)l).CopyTo(new long[3], 0), typeof(ArgumentException), "Invalid_Array_Type", null);
        yield return Case("serialise into null", l => l.GetObjectData(null!, default), typeof(ArgumentNullException), null, "info");
    }

    /// <summary>
    /// A null word or param is stored as it is and tells the test to skip that check.
    /// </summary>
    private static object[] Case(string name, Action<IntList> act, Type kind, string? word, string? param) => new object[] { name, act, kind, word!, param! };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void MisuseFailsWithItsWordAndChangesNothing(string name, Action<IntList> act, Type kind, string? word, string? param)
    {
        var list = Of(1, 2, 3);
        // Kept to show that a refused call does not move the version on, so enumerators already
        // running stay valid.
        var version = list.version;
        var ex = Record.Exception(() => act(list));
        Assert.True(ex != null, name);
        // IsType wants the exact type, so an ArgumentNullException would not pass where a plain
        // ArgumentException is expected.
        Assert.IsType(kind, ex);
        // BareMessage strips the parameter suffix that argument errors append, which lets the
        // table hold the fixed word alone.
        if (word != null) Assert.Equal(word, ErrorAssert.BareMessage(ex));
        if (param != null) Assert.Equal(param, ((ArgumentException)ex).ParamName);
        Assert.Equal(new[] { 1, 2, 3 }, Walk(list));
        Assert.Equal(version, list.version);
    }

    /// <summary>
    /// Index 5 equals the array length and leaves no room. That is enough for no values but not for
    /// one, and the error is about space, not about the index.
    /// </summary>
    [Theory]
    [InlineData(0, 5, true)]
    [InlineData(1, 5, false)]
    public void CopyToAtTheVeryEndFitsOnlyAnEmptyList(int count, int index, bool fits)
    {
        var list = Of(Enumerable.Range(1, count).ToArray());
        var ex = Record.Exception(() => list.CopyTo(new int[5], index));
        if (fits) Assert.Null(ex);
        else Assert.Equal("InsufficientSpace", Assert.IsType<ArgumentException>(ex).Message);
    }

    [Fact]
    public void CopiesKeepListOrder()
    {
        var list = Of(4, 5, 6);
        var typed = new int[5];
        list.CopyTo(typed, 1);
        Assert.Equal(new[] { 0, 4, 5, 6, 0 }, typed);

        var untypedSame = new int[3];
        ((ICollection)list).CopyTo(untypedSame, 0);
        Assert.Equal(new[] { 4, 5, 6 }, untypedSame);

        // The values are boxed one by one into the object array, and slot 0 before the start index
        // stays null.
        var objects = new object[4];
        ((ICollection)list).CopyTo(objects, 1);
        Assert.Equal(new object?[] { null, 4, 5, 6 }, objects);
    }

    [Fact]
    public void UntypedCopyKeepsWrittenSlotsWhenAStoreIsRefused()
    {
        // A string array is not refused at the outset for a list of objects, since its values may
        // be strings. The int 3 at the third place cannot be stored, so the copy stops there: "a"
        // and "b" stay written and "d" is not reached.
        var list = new OrderedCollections.Internal.LinkedList<object>(new object[] { "a", "b", 3, "d" });
        var target = new string[4];
        var ex = Assert.Throws<ArgumentException>(() => ((ICollection)list).CopyTo(target, 0));
        Assert.Equal("Invalid_Array_Type", ex.Message);
        Assert.Equal(new[] { "a", "b", null, null }, target);
    }

    [Fact]
    public void EnumeratorStepsThroughAndStaysAtTheEnd()
    {
        var list = Of(1, 2, 3);
        var e = list.GetEnumerator();
        // Boxes a copy of the struct, which stays before the first node. The typed Current gives
        // the default 0 there, while the untyped one throws.
        IEnumerator untyped = e;
        Assert.Equal(0, e.Current);
        ErrorAssert.Throws<InvalidOperationException>(() => _ = untyped.Current, "EnumOpCantHappen");

        Assert.True(e.MoveNext());
        Assert.True(e.MoveNext());
        Assert.True(e.MoveNext());
        Assert.Equal(3, e.Current);
        Assert.Equal(3, ((IEnumerator)e).Current);
        Assert.False(e.MoveNext());
        // A further call at the end must again report false and not run round the ring to the
        // first node.
        Assert.False(e.MoveNext());
        // The typed Current keeps the last value after the end, whereas the untyped one throws.
        Assert.Equal(3, e.Current);
        // A new box is needed, because the earlier one still stands before the start.
        IEnumerator ended = e;
        ErrorAssert.Throws<InvalidOperationException>(() => _ = ended.Current, "EnumOpCantHappen");
    }

    [Fact]
    public void EnumeratorCopyGoesOnIndependently()
    {
        var list = Of(1, 2, 3);
        var e = list.GetEnumerator();
        e.MoveNext();
        // Assigning the struct copies its position. From 1, e takes one step to 2 and the copy
        // takes two to 3, without affecting each other.
        var copy = e;
        e.MoveNext();
        copy.MoveNext();
        copy.MoveNext();
        Assert.Equal(2, e.Current);
        Assert.Equal(3, copy.Current);
    }

    [Fact]
    public void ValueChangedInPlaceIsSeenWithoutError()
    {
        var list = Of(1, 2, 3);
        var e = list.GetEnumerator();
        e.MoveNext();
        // Setting a node's value does not count as a structural change, so the running enumerator
        // goes on and reads the new 30.
        list.Last!.Value = 30;
        e.MoveNext();
        e.MoveNext();
        Assert.Equal(30, e.Current);
    }

    [Theory]
    [InlineData("add")]
    [InlineData("remove")]
    [InlineData("clear")]
    public void StructuralChangeFailsTheEnumeratorEvenAfterItsEnd(string change)
    {
        var list = Of(1, 2);
        var e = list.GetEnumerator();
        // Runs the enumerator to its end first. The version check must come before the end check,
        // or MoveNext would just return false below.
        while (e.MoveNext()) { }
        switch (change)
        {
            case "add": list.AddLast(3); break;
            case "remove": list.RemoveFirst(); break;
            default: list.Clear(); break;
        }
        ErrorAssert.Throws<InvalidOperationException>(() => e.MoveNext(), "EnumFailedVersion");
        // The box copies the outdated version along with the position, so Reset has to fail on it
        // too.
        IEnumerator boxed = e;
        ErrorAssert.Throws<InvalidOperationException>(boxed.Reset, "EnumFailedVersion");
    }

    [Fact]
    public void ResetStartsAgainWhenNothingChanged()
    {
        // Held as the interface, the enumerator is one boxed object, so the calls below act on the
        // same position.
        IEnumerator e = Of(1, 2).GetEnumerator();
        e.MoveNext();
        e.MoveNext();
        e.Reset();
        Assert.True(e.MoveNext());
        Assert.Equal(1, e.Current);
    }

    [Fact]
    public void NullIsFoundFromEitherEnd()
    {
        // The nulls stand second and fourth, so Find and FindLast must give different nodes: the
        // one after the first and the one before the last.
        var list = new TextList(new[] { "a", null, "b", null, "c" });
        Assert.Same(list.First!.Next, list.Find(null));
        Assert.Same(list.Last!.Previous, list.FindLast(null));
        Assert.Equal("b", list.Find("b")!.Value);
        Assert.Null(list.Find("z"));
        // The cast picks the removal by value; an uncast null could also mean a node. The first
        // null goes and the second stays.
        Assert.True(list.Remove((string?)null));
        Assert.Equal(new[] { "a", "b", null, "c" }, list.ToArray());
    }

    [Fact]
    public void ValueRemovalTakesTheFirstMatch()
    {
        var list = Of(1, 2, 1);
        // Of 1, 2, 1 the first 1 goes, leaving 2, 1. The remaining 1 is then the last node, which
        // a search from the end must return.
        Assert.True(list.Remove(1));
        Assert.False(list.Remove(9));
        Assert.Equal(new[] { 2, 1 }, Walk(list));
        Assert.True(list.Find(1) != null);
        Assert.Same(list.Last, list.FindLast(1));
    }

    [Fact]
    public void VersionWrapsWithoutFailing()
    {
        var list = new IntList();
        // Set to the largest int so that the next change overflows. The increment must wrap to
        // int.MinValue and not throw, as it would in checked arithmetic.
        list.version = int.MaxValue;
        list.AddLast(1);
        Assert.Equal(int.MinValue, list.version);
    }

    [Fact]
    public void SyncRootIsOneObject()
    {
        // Repeated reads must give the same object, or two callers locking on it would not exclude
        // each other.
        ICollection list = new IntList();
        Assert.Same(list.SyncRoot, list.SyncRoot);
        Assert.False(list.IsSynchronized);
    }

    /// <summary>
    /// Yields nodes lazily by the public Next, which is null after the last node. Removing the
    /// current node between steps clears its links and would end the walk early.
    /// </summary>
    private static IEnumerable<IntNode> EnumerateNodes(IntList list)
    {
        for (var node = list.First; node != null; node = node.Next) yield return node;
    }
}
