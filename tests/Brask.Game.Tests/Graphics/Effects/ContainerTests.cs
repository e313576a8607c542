/*
 * Pins down three small containers: a KeyedList and an IndexedSet, which fill the gap left by a
 * removal with their last element, and an ObjectPool that recycles instances. Each test walks one
 * container through a single chain of calls, so a step depends on the slots the earlier steps left
 * behind. Moving a line means working out the expected indexes again.
 */
using Brask.Game.Graphics.Effects;

namespace Brask.Game.Tests.Graphics.Effects;

public sealed class ContainerTests
{
    private sealed record Item(string Key, int Value) : KeyedList<string, Item>.IKeyedValue;

    [Fact]
    public void Keyed_list_removal_moves_the_last_value_into_the_slot_and_keeps_every_key_found()
    {
        var list = new KeyedList<string, Item>(4);
        var (a, b, c) = (new Item("a", 1), new Item("b", 2), new Item("c", 3));
        list.Add("a", a);
        list.Add("b", b);
        list.Add("c", c);
        list.Add("a", new Item("a", 9));
        Assert.Equal(3, list.Count);
        Assert.Same(a, list[0]);

        // Removing slot 0 of [a, b, c] gives [c, b]: c must be found under its key at the new
        // slot, and b stays in slot 1 for the RemoveAt below.
        Assert.True(list.RemoveKey("a"));
        Assert.Same(c, list[0]);
        Assert.True(list.TryGetValue("c", out var found));
        Assert.Same(c, found);
        Assert.True(list.ContainsValue(b));
        Assert.False(list.ContainsValue(new Item("b", 2) with { Value = 5 }));
        Assert.False(list.RemoveKey("a"));
        Assert.False(list.TryGetValue("a", out _));

        Assert.True(list.RemoveAt(1));
        Assert.Equal(1, list.Count);
        Assert.True(list.Remove(c));
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void Indexed_set_maps_every_element_to_its_index_through_set_remove_sort_and_remove_all()
    {
        // The initializer calls Add per element and never enumerates, so it works although
        // GetEnumerator throws.
        var set = new IndexedSet<string> { "a", "b", "c" };
        Assert.Throws<ArgumentException>(() => set.Add("a"));
        Assert.False(set.AddUnique("b"));
        Assert.True(set.AddUnique("d"));

        set[1] = "x";
        Assert.Equal(1, set.IndexOf("x"));
        // The set has no enumerator (checked below): its own Contains and Count are what is read here.
#pragma warning disable xUnit2017, xUnit2013
        Assert.False(set.Contains("b"));

        // The slots hold a, x, c, d here, so d drops into slot 0 and the order becomes d, x, c.
        Assert.True(set.Remove("a"));
        Assert.Equal(0, set.IndexOf("d"));
        Assert.False(set.Remove("a"));

        set.Sort(string.CompareOrdinal);
        var copy = new string[set.Count];
        set.CopyTo(copy, 0);
        Assert.Equal(["c", "d", "x"], copy);
        for (var i = 0; i < copy.Length; i++) Assert.Equal(i, set.IndexOf(copy[i]));

        var ex = Assert.Throws<NotSupportedException>(() => set.Insert(0, "y"));
        Assert.Equal("Random Insertion is semantically invalid, since this structure does not guarantee ordering.", ex.Message);
        Assert.Throws<NotImplementedException>(() => set.GetEnumerator());

        set.RemoveAll(_ => true);
        Assert.Equal(0, set.Count);
#pragma warning restore xUnit2017, xUnit2013
    }

    [Fact]
    public void Object_pool_hands_back_what_was_put_and_makes_new_ones_when_empty()
    {
        var pool = new ObjectPool<List<int>>();
        var first = pool.Get();
        pool.Put(first);
        // The pool is empty again after this Get, so the next one has to build a new list.
        Assert.Same(first, pool.Get());
        Assert.NotSame(first, pool.Get());
    }
}
