/*
 * Checks how a context counts, lists, resets and reuses its entities, and that it rejects
 * component names that do not match its size. Each test builds its own TestContext, so indices and
 * counts start from zero. Reset and Destroy both end an entity's life, but the object can be
 * handed out again only once no one else holds it.
 */
namespace Platform.Ecs.Tests;

public class ContextTests
{
    [Fact]
    public void Creation_indices_count_up_and_restart_on_reset()
    {
        var context = new TestContext();
        var group = context.GetGroup(Matcher<TestEntity>.AllOf(TestContext.A));
        Assert.Equal(new[] { 0, 1, 2 }, Enumerable.Range(0, 3).Select(_ => context.With(TestContext.A).creationIndex));

        context.Reset();
        Assert.Equal(0, context.count);
        Assert.Equal(0, group.count);
        Assert.Equal(0, context.CreateEntity().creationIndex);

        // Groups survive a reset and keep working.
        context.With(TestContext.A);
        Assert.Equal(1, group.count);
    }

    [Fact]
    public void Reset_keeps_entities_held_elsewhere_until_their_release()
    {
        var context = new TestContext();
        var e = context.With(TestContext.A);
        var owner = new object();
        e.Retain(owner);
        context.Reset();
        // Reset dropped the entity, but the owner's hold keeps it out of the reusable pool, so the
        // next creation must return a different object.
        Assert.Equal(1, context.retainedEntitiesCount);
        Assert.NotSame(e, context.CreateEntity());
        e.Release(owner);
        Assert.Same(e, context.CreateEntity());
    }

    [Fact]
    public void Entities_are_listed_and_known()
    {
        var context = new TestContext();
        var a = context.CreateEntity();
        var b = context.CreateEntity();
        Assert.Equal(2, context.count);
        Assert.Equal(new HashSet<TestEntity> { a, b }, context.GetEntities().ToHashSet());
        a.Destroy();
        Assert.False(context.HasEntity(a));
        Assert.Equal(new[] { b }, context.GetEntities());
        Assert.Equal("Test", context.ToString());
    }

    [Fact]
    public void Context_info_must_name_every_component()
    {
        // The context is sized for two components but the info names one.
        Assert.Throws<EcsException>(() => new Context<TestEntity>(2, 0,
            new ContextInfo("Bad", new[] { "A" }, new[] { typeof(A) }), e => new SafeRetainTracker(e), () => new TestEntity()));
        // One name against no types already fails in the info's own constructor.
        Assert.Throws<EcsException>(() => new ContextInfo("Bad", new[] { "A" }, Type.EmptyTypes));
    }
}
