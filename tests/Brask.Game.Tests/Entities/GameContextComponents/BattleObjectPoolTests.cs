/*
 * Tests the pool that hands out copies of template objects during a battle and takes them back for
 * reuse. A returned copy stays alive until the pool is disposed, and an object returned after that
 * is destroyed instead of kept.
 */
using Brask.Game.Battle.Loop;
using Platform.Engine;

namespace Brask.Game.Tests.Entities.GameContextComponents;

[Collection(EngineCollection.Name)]
public class BattleObjectPoolTests
{
    [Fact]
    public void Returned_objects_live_until_the_pool_is_drained()
    {
        using var world = new World();
        var pool = new BattleObjectPool();
        var a = pool.Get(SceneObject.CreateTemplate("A"));
        var b = pool.Get(SceneObject.CreateTemplate("B"));
        pool.Return(a);
        pool.Return(b);
        // Returning the same copy twice is accepted and must not upset the later disposal.
        pool.Return(a);
        Assert.False(a.IsDestroyed || b.IsDestroyed);
        Assert.False(pool.isDisposed);
        // Only copies the pool made come back: a stranger's object has no template to go back to.
        Assert.Throws<InvalidOperationException>(() => pool.Return(SceneObject.CreateTemplate("C")));

        pool.Dispose();
        // Destruction is carried out when the world flushes it, so the check has to come after
        // this call.
        world.FlushDestroys();
        Assert.True(pool.isDisposed);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        pool.Dispose();
    }

    [Fact]
    public void A_copy_returned_twice_is_handed_out_to_one_owner_only()
    {
        using var world = new World();
        var pool = new BattleObjectPool();
        var template = SceneObject.CreateTemplate("A");
        var a = pool.Get(template);
        pool.Return(a);
        // If the second return were stored too, the next two Get calls would hand the same object
        // to two owners.
        pool.Return(a);
        var first = pool.Get(template);
        var second = pool.Get(template);
        Assert.Same(a, first);
        Assert.NotSame(first, second);
        Assert.True(first.ActiveSelf && second.ActiveSelf);
    }

    [Fact]
    public void An_object_returned_after_the_room_ended_is_destroyed_not_kept()
    {
        var pool = new BattleObjectPool();
        pool.Dispose();
        var late = SceneObject.CreateTemplate("Late");
        // A disposed pool accepts even an object it did not make, where a live one throws.
        pool.Return(late);
        Assert.True(late.IsDestroyed);
    }
}
