/*
 * Checks the holds that decide when a destroyed entity may be reused. Creating an entity gives its
 * context one hold, other owners add theirs with Retain, and the object returns to the reusable
 * pool once it is destroyed and the last hold is released. The safe tracker remembers who holds
 * the entity, while the unsafe one keeps only a number.
 */
namespace Platform.Ecs.Tests;

public class RetainTests
{
    readonly TestContext _context = new();

    [Fact]
    public void Safe_tracker_refuses_a_second_retain_and_a_stranger_release()
    {
        var e = _context.CreateEntity();
        var owner = new object();
        e.Retain(owner);
        // One hold is the context's own from creation, the other is the owner's.
        Assert.Equal(2, e.retainCount);
        Assert.Throws<EcsException>(() => e.Retain(owner));
        Assert.Throws<EcsException>(() => e.Release(new object()));
        e.Release(owner);
        Assert.Throws<EcsException>(() => e.Release(owner));
        // The three refused calls changed nothing, so just the context's hold remains.
        Assert.Equal(1, e.retainCount);
    }

    [Fact]
    public void Unsafe_tracker_only_counts()
    {
        var tracker = new UnsafeRetainTracker();
        var owner = new object();
        tracker.Retain(owner);
        // The same owner counts twice here, where the safe tracker would throw.
        tracker.Retain(owner);
        Assert.Equal(2, tracker.retainCount);
        tracker.Release(owner);
        tracker.Release(owner);
        // The count is already zero, and a third release would take it below.
        Assert.Throws<EcsException>(() => tracker.Release(owner));
    }

    [Fact]
    public void A_destroyed_entity_is_reused_only_after_its_last_release()
    {
        var e = _context.With(TestContext.A);
        var owner1 = new object();
        var owner2 = new object();
        e.Retain(owner1);
        e.Retain(owner2);
        e.Destroy();
        Assert.Equal(1, _context.retainedEntitiesCount);

        var fresh = _context.CreateEntity();
        Assert.NotSame(e, fresh);

        e.Release(owner1);
        // One of the two owners still holds the entity, so creation gives another new object.
        Assert.NotSame(e, _context.CreateEntity());
        e.Release(owner2);
        Assert.Equal(0, _context.retainedEntitiesCount);
        Assert.Equal(1, _context.reusableEntitiesCount);

        var reused = _context.CreateEntity();
        Assert.Same(e, reused);
        Assert.True(reused.isEnabled);
        // The reused object is enabled again and starts without the A it had before.
        Assert.Empty(reused.GetComponents());
    }

    [Fact]
    public void An_entity_held_only_by_its_context_is_reusable_at_once()
    {
        var e = _context.CreateEntity();
        e.Destroy();
        Assert.Equal(1, _context.reusableEntitiesCount);
        Assert.Same(e, _context.CreateEntity());
    }

    [Fact]
    public void Releasing_the_last_hold_of_a_live_entity_fails()
    {
        var context = new Context<TestEntity>(1, 0, new ContextInfo("U", new[] { "A" }, new[] { typeof(A) }),
            _ => new UnsafeRetainTracker(), () => new TestEntity());
        var e = context.CreateEntity();
        // The hold count would drop from one to zero while the entity is still enabled, so the
        // release is refused; Destroy has to come first.
        Assert.Throws<EcsException>(() => e.Release(context));
    }
}
