using System.Runtime.CompilerServices;
using BoundNode = OrderedCollections.Internal.LinkedListNode<Brask.Core.Tests.Collections.LinkedListNodePoolTests.BoundProbe>;
using ProbeList = OrderedCollections.Internal.LinkedList<Brask.Core.Tests.Collections.LinkedListNodePoolTests.Probe>;
using ProbeNode = OrderedCollections.Internal.LinkedListNode<Brask.Core.Tests.Collections.LinkedListNodePoolTests.Probe>;

namespace Brask.Core.Tests.Collections;

public class LinkedListNodePoolTests
{
    /// <summary>An element type no other test uses, so its pool is this test's alone.</summary>
    public sealed class Probe
    {
    }

    /// <summary>Another private element type, for the bound test that fills its pool by hand.</summary>
    public sealed class BoundProbe
    {
    }

    [Fact]
    public void DroppedNodesRefillThePoolUpToItsBoundAndComeBackCleared()
    {
        var pool = ProbeNode.NodePool;
        Assert.Equal(0, pool.Count);
        var held = DropRemovedNodes(200, out var dropped);

        // The one forced collection of the suite: finalizers decide what returns to the pool.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.Equal(ProbeNode.LinkedListNodePool.POOL_MAX_CAPACITY, pool.Count);

        var list = new ProbeList();
        var value = new Probe();
        var handedOut = new List<ProbeNode>();
        while (pool.Count > 0)
        {
            var node = ProbeNode.Get(list, value);
            Assert.Same(list, node.List);
            Assert.Same(value, node.Value);
            Assert.Null(node.Next);
            Assert.Null(node.Previous);
            Assert.Null(node.next);
            Assert.Null(node.prev);
            Assert.Contains(dropped, w => ReferenceEquals(w.Target, node));
            handedOut.Add(node);
        }
        Assert.Equal(ProbeNode.LinkedListNodePool.POOL_MAX_CAPACITY, handedOut.Count);

        // A removed node that is still held never went back.
        Assert.DoesNotContain(handedOut, n => ReferenceEquals(n, held));
        Assert.Null(held.List);

        // An empty pool makes new nodes.
        var fresh = ProbeNode.Get(value);
        Assert.DoesNotContain(dropped, w => ReferenceEquals(w.Target, fresh));
    }

    [Fact]
    public void PoolTakesBackANodeAt149ButNotAt150()
    {
        var pool = BoundNode.NodePool;
        // Taken before any is pushed back, or each Get would hand out the node just pushed.
        var nodes = Enumerable.Range(0, 151).Select(_ => BoundNode.Get(new BoundProbe())).ToArray();
        for (var i = 0; i < 149; i++) Assert.True(pool.Push(nodes[i]));
        Assert.False(pool.Full);

        var last = nodes[149];
        Assert.True(pool.Push(last));
        Assert.Equal(150, pool.Count);
        Assert.True(pool.Full);
        Assert.Null(last.Value);

        Assert.False(pool.Push(nodes[150]));
        Assert.Equal(150, pool.Count);

        // Handed out last in, first out, holding the new value.
        var again = BoundNode.Get(new BoundProbe());
        Assert.Same(last, again);
        Assert.NotNull(again.Value);
        Assert.Equal(149, pool.Count);
    }

    // In a method of its own so that no local of the test keeps a node alive. The weak references track
    // resurrection, so they still point at a node after it has been finalized into the pool.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ProbeNode DropRemovedNodes(int count, out List<WeakReference> dropped)
    {
        var list = new ProbeList();
        dropped = new List<WeakReference>();
        for (var i = 0; i < count; i++) dropped.Add(new WeakReference(list.AddLast(new Probe()), trackResurrection: true));
        var held = list.AddLast(new Probe());
        list.Remove(held);
        while (list.Count > 0) list.RemoveFirst();
        return held;
    }
}
