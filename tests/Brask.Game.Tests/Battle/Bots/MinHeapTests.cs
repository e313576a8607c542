/*
 * Checks the binary heap through Add and Remove alone: the order items come out in, how it treats
 * ties, its growth and its refusal when empty.
 */
using Brask.Game.Battle.Bots;

namespace Brask.Game.Tests.Battle.Bots;

public sealed class MinHeapTests
{
    sealed record Item(string Name, int Key);

    static MinHeap<Item> Heap() => new((a, b) => a.Key.CompareTo(b.Key));

    [Fact]
    public void Equal_keys_are_never_swapped()
    {
        var heap = Heap();
        foreach (var name in new[] { "A", "B", "C" }) heap.Add(new Item(name, 1));
        // With A at the root and B and C below, removing A moves the last item, C, to the root; B
        // is equal, not smaller, so C stays there and leaves before B.
        Assert.Equal(new[] { "A", "C", "B" }, new[] { heap.Remove().Name, heap.Remove().Name, heap.Remove().Name });
    }

    [Fact]
    public void Items_come_out_smallest_first_and_the_heap_grows_past_its_first_array()
    {
        var heap = Heap();
        // One item more than the first array holds forces a doubling from 4096 to 8192. The
        // multiplication scatters the keys (0, 2916, 829, ...), so they do not arrive already
        // sorted.
        var keys = Enumerable.Range(0, MinHeap<Item>.InitialCapacity + 1).Select(i => (i * 7919) % 5003).ToList();
        foreach (var key in keys) heap.Add(new Item("", key));
        Assert.Equal(8192, heap.Capacity);
        Assert.Equal(4097, heap.Count);
        var drained = new List<int>();
        while (heap.Count > 0) drained.Add(heap.Remove().Key);
        Assert.Equal(keys.Order(), drained);
    }

    [Fact]
    public void A_single_item_comes_out_and_an_empty_heap_refuses()
    {
        var heap = Heap();
        var item = new Item("A", 3);
        heap.Add(item);
        Assert.Same(item, heap.Remove());
        Assert.Equal(0, heap.Count);
        Assert.Equal("The list is empty", Assert.Throws<InvalidOperationException>(() => heap.Remove()).Message);
    }
}
