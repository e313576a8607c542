/*
 * Covers three ways of keeping a list in step with its items. A follower turns whole snapshots
 * into item events, a Transform mirror repeats a source's events on converted items and passes the
 * departing ones to a disposer, and ListDisposable disposes what leaves it. The event tests attach
 * a CollectionRecorder after the first contents are in, so it holds just the changes under test.
 * Much of what is pinned is order: whether an item is disposed before or after the event that
 * announces its departure.
 */
using Brask.Game.Ui.Collections;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Tests.Ui.Collections;

[Collection(EngineCollection.Name)]
public class FollowerTests
{
    /// <summary>
    /// The recorder is attached last, so the events of the opening snapshot are not in its list.
    /// Without contents nothing is published at all, and the follower starts before its first
    /// snapshot.
    /// </summary>
    private static (Subject<IEnumerable<string>> source, IDisposableReadOnlyReactiveCollection<string> follower, CollectionRecorder<string> events)
        Follow(params string[] contents)
    {
        var source = new Subject<IEnumerable<string>>();
        var follower = source.Follow<string, IEnumerable<string>>();
        if (contents.Length > 0) source.OnNext(contents);
        return (source, follower, new CollectionRecorder<string>(follower));
    }

    private static string[] Letters(string text) => text.Select(c => c.ToString()).ToArray();

    /// <summary>
    /// Indices refer to the list as it stands at that event: "abc" to "cab" adds c at 0, giving
    /// "cabc", and then removes index 3. Ten unrelated items are still replaced one by one, while
    /// eleven new ones bring a reset and a refill, even when the follower was empty.
    /// </summary>
    [Theory]
    [InlineData("", "abc", "add 0 a|add 1 b|add 2 c")]
    [InlineData("", "abcdefghijk", "reset|add 0 a|add 1 b|add 2 c|add 3 d|add 4 e|add 5 f|add 6 g|add 7 h|add 8 i|add 9 j|add 10 k")]
    [InlineData("", "", "")]
    [InlineData("abc", "abc", "")]
    [InlineData("abc", "acd", "replace 1 b>c|replace 2 c>d")]
    [InlineData("abc", "cab", "add 0 c|remove 3 c")]
    [InlineData("abcd", "abd", "remove 2 c")]
    [InlineData("abcdefghij", "klmnopqrst", "replace 0 a>k|replace 1 b>l|replace 2 c>m|replace 3 d>n|replace 4 e>o|replace 5 f>p|replace 6 g>q|replace 7 h>r|replace 8 i>s|replace 9 j>t")]
    public void A_snapshot_reaches_the_contents_as_item_events(string before, string snapshot, string expected)
    {
        var (source, follower, events) = Follow(Letters(before));
        source.OnNext(Letters(snapshot));
        Assert.Equal(expected, string.Join("|", events.Events));
        Assert.Equal(Letters(snapshot), follower.ToArray());
    }

    [Fact]
    public void Eleven_unrelated_items_clear_and_refill()
    {
        var (source, follower, events) = Follow(Letters("abcdefghijk"));
        // No item is shared, so eleven replacements would be needed, one more than the ten that
        // still go through as item events.
        source.OnNext(Letters("lmnopqrstuv"));
        Assert.Equal("reset", events.Events[0]);
        Assert.Equal(11, events.Events.Count(e => e.StartsWith("add")));
        Assert.Equal(11, follower.Count);
    }

    [Fact]
    public void Items_judged_equal_keep_the_old_instances()
    {
        var source = new Subject<IEnumerable<Item>>();
        var follower = source.Follow<Item, IEnumerable<Item>>((a, b) => a.Name == b.Name);
        var a = new Item("a");
        source.OnNext(new[] { a, new Item("b") });
        // Same names but new objects: the comparer calls them equal, so no replace happens and the
        // follower goes on holding the first instances.
        source.OnNext(new[] { new Item("a"), new Item("b") });
        Assert.Same(a, follower[0]);
    }

    [Fact]
    public void A_null_snapshot_fails_to_its_publisher_and_leaves_the_contents()
    {
        var (source, follower, events) = Follow("a", "b");
        Assert.Throws<ArgumentNullException>(() => source.OnNext(null!));
        Assert.Equal(new[] { "a", "b" }, follower.ToArray());
        // An empty record shows that the null was refused before any reset or removal.
        Assert.Empty(events.Events);
    }

    [Fact]
    public void Disposed_follower_keeps_its_contents_and_completes_nobody()
    {
        var (source, follower, _) = Follow("a");
        var completed = false;
        // The second callback is the completion handler. Disposing the follower must not run it,
        // so subscribers cannot take completion as a sign of disposal.
        follower.ObserveAdd().Subscribe(_ => { }, _ => completed = true);
        follower.Dispose();
        // A repeated Dispose has to pass without an error.
        follower.Dispose();
        source.OnNext(new[] { "x", "y" });
        Assert.Equal(new[] { "a" }, follower.ToArray());
        Assert.False(completed);
    }

    [Fact]
    public void Default_comparer_is_the_values_own_equality()
    {
        Assert.True(ReactiveCollectionExtension.DefaultComparer(5, 5));
        // Tuples are equal by their values, whereas two separate plain objects are not.
        Assert.True(ReactiveCollectionExtension.DefaultComparer((1, "a"), (1, "a")));
        Assert.True(ReactiveCollectionExtension.DefaultComparer<object?>(null, null));
        Assert.False(ReactiveCollectionExtension.DefaultComparer<object?>(null, 1));
        Assert.False(ReactiveCollectionExtension.DefaultComparer(new object(), new object()));
    }
}

public class TransformTests
{
    [Fact]
    public void The_mirror_follows_every_event_and_disposes_what_leaves_it()
    {
        var source = new ReactiveCollection<string>(new[] { "a", "b", "c" });
        var made = new List<string>();
        var disposed = new List<string>();
        var mirror = source.Transform(s => { made.Add(s); return s.ToUpperInvariant(); }, disposed.Add);
        var events = new CollectionRecorder<string>(mirror);
        // Existing items are transformed while the mirror is being built, before the recorder is
        // attached, so they leave no add events.
        Assert.Equal("a,b,c", string.Join(",", made));

        // The mirror goes from A B C to X A B C, then A B X C after the move, B X C after the
        // removal and Y X C after the replace. The move neither transforms nor disposes anything,
        // which is why just A and B are in the disposed list.
        source.Insert(0, "x");
        source.Move(0, 2);
        source.RemoveAt(0);
        source[0] = "y";
        Assert.Equal(new[] { "add 0 X", "move 0>2", "remove 0 A", "replace 0 B>Y" }, events.Events);
        Assert.Equal(new[] { "A", "B" }, disposed);
        Assert.Equal(new[] { "Y", "X", "C" }, mirror.ToArray());

        disposed.Clear();
        source.Clear();
        Assert.Equal("reset", events.Events[^1]);
        // A clear hands the items over in list order.
        Assert.Equal(new[] { "Y", "X", "C" }, disposed);
        Assert.Empty(mirror);
    }

    [Fact]
    public void A_replace_disposes_the_old_item_before_the_transform_and_the_event()
    {
        var order = new List<string>();
        var source = new ReactiveCollection<string>(new[] { "a" });
        var mirror = source.Transform(s => { order.Add("make " + s); return s; }, s => order.Add("drop " + s));
        mirror.ObserveReplace().Subscribe(_ => order.Add("event"));
        mirror.ObserveRemove().Subscribe(_ => order.Add("removed"));
        // Drops the "make a" entry that building the mirror has written.
        order.Clear();
        source[0] = "b";
        source.RemoveAt(0);
        // The two events differ: a replace handler runs when the old item is already disposed,
        // while a remove handler runs before the disposer.
        Assert.Equal(new[] { "drop a", "make b", "event", "removed", "drop b" }, order);
    }

    [Fact]
    public void Null_items_are_not_passed_to_the_disposer_on_replace_but_are_on_remove()
    {
        var source = new ReactiveCollection<string>(new[] { "a" });
        var dropped = new List<string?>();
        var mirror = source.Transform<string, string?>(_ => null, dropped.Add);
        source[0] = "b";
        // The old null is skipped on replace, but the removal below does pass null, so a disposer
        // for a nullable result has to accept it.
        Assert.Empty(dropped);
        source.RemoveAt(0);
        Assert.Equal(new string?[] { null }, dropped);
        mirror.Dispose();
    }

    [Fact]
    public void Dispose_hands_every_item_over_and_stops_following()
    {
        var source = new ReactiveCollection<int>(new[] { 1, 2 });
        var dropped = new List<int>();
        var mirror = source.Transform(i => i * 10, dropped.Add);
        mirror.Dispose();
        source.Add(3);
        Assert.Equal(new[] { 10, 20 }, dropped);
        // Dispose hands over 10 and 20 without taking them out, and the 3 added later never
        // arrives.
        Assert.Equal(2, mirror.Count);
    }
}

public class ListDisposableTests
{
    [Fact]
    public void Whatever_leaves_the_list_is_disposed()
    {
        var a = new Item("a");
        var b = new Item("b");
        var c = new Item("c");
        var list = new ListDisposable<Item> { a, b };
        list[1] = c;
        Assert.Equal(1, b.Disposals);
        // The setter does not compare instances: storing c over itself disposes it once, and it
        // stays in the list for the Remove below to find.
        list[1] = c;
        Assert.Equal(1, c.Disposals);
        // The replaced b is no longer in the list, so it is not found.
        Assert.False(list.Remove(b));
        Assert.True(list.Remove(c));
        list.RemoveAt(0);
        Assert.Equal(1, a.Disposals);
        Assert.Empty(list);
    }

    [Fact]
    public void After_dispose_offered_items_are_disposed_at_once()
    {
        var a = new Item("a");
        var list = new ListDisposable<Item> { a };
        list.Dispose();
        // The second Dispose must not dispose the item again.
        list.Dispose();
        Assert.Equal(1, a.Disposals);
        var late = new Item("late");
        // A disposed list does not keep a late item but disposes it during Add, so the caller has
        // nothing left to clean up.
        list.Add(late);
        Assert.Equal(1, late.Disposals);
        Assert.Empty(list);
    }

    [Fact]
    public void Enumeration_sees_the_list_as_it_began_and_disposal_may_call_back()
    {
        var list = new ListDisposable<IDisposable>();
        var b = new Item("b");
        // Disposing a removes b from the same list, so the list is changed again while its own
        // Remove is still under way.
        var a = Disposable.Create(() => list.Remove(b));
        list.Add(a);
        list.Add(b);
        var seen = new List<IDisposable>();
        foreach (var item in list)
        {
            seen.Add(item);
            if (item == a) list.Remove(a);
        }

        // Removing a during the loop also disposes and removes b, yet b is still visited because
        // the enumeration works on the contents it started with.
        Assert.Equal(new[] { a, b }, seen);
        Assert.Equal(1, b.Disposals);
        Assert.Empty(list);
    }

    [Fact]
    public void Argument_errors_name_their_parameter()
    {
        Assert.Equal("item", Assert.Throws<ArgumentNullException>(() => new ListDisposable<Item>().Add(null!)).ParamName);
        Assert.Equal("capacity", Assert.Throws<ArgumentOutOfRangeException>(() => new ListDisposable<Item>(-1)).ParamName);
        // An index equal to the array's length is refused even though the list is empty and would
        // copy nothing.
        Assert.Equal("arrayIndex", Assert.Throws<ArgumentOutOfRangeException>(() => new ListDisposable<Item>().CopyTo(Array.Empty<Item>(), 0)).ParamName);
    }
}
