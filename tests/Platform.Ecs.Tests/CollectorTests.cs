/*
 * Checks which group changes a collector records and how long it holds on to the entities. Each
 * test creates a collector on a context, changes components, and then looks at the collected
 * entities or their count. A collected entity is also retained, which shows in its retain count
 * and delays its reuse after it is destroyed, so clearing a collector matters beyond emptying its
 * list.
 */
namespace Platform.Ecs.Tests;

public class CollectorTests
{
    /// <summary>
    /// xUnit creates a new test object for every case, so no entities or groups carry over between
    /// tests.
    /// </summary>
    readonly TestContext _context = new();

    // What each kind of collector gathers after one change to an entity that starts with Key.
    [Theory]
    [InlineData(GroupEvent.Added, "add", true)]
    [InlineData(GroupEvent.Added, "remove", false)]
    [InlineData(GroupEvent.Added, "replace", true)]
    [InlineData(GroupEvent.Removed, "add", false)]
    [InlineData(GroupEvent.Removed, "remove", true)]
    [InlineData(GroupEvent.Removed, "replace", true)]
    [InlineData(GroupEvent.AddedOrRemoved, "add", true)]
    [InlineData(GroupEvent.AddedOrRemoved, "remove", true)]
    [InlineData(GroupEvent.AddedOrRemoved, "replace", true)]
    [InlineData(GroupEvent.AddedOrRemoved, "other component", false)]
    public void Collects_by_kind(GroupEvent kind, string change, bool collected)
    {
        var present = _context.CreateEntity();
        present.AddComponent(TestContext.Key, TestContext.KeyOf(1));
        // The collector is made after the entity got its Key, so that first addition is not
        // recorded and only the change below counts.
        var collector = new Collector<TestEntity>(_context.GetGroup(Matcher<TestEntity>.AllOf(TestContext.Key)), kind);

        // The entity the change happens to. Only "add" needs another one, because present already
        // has the Key.
        TestEntity target = present;
        switch (change)
        {
            case "add":
                target = _context.CreateEntity();
                target.AddComponent(TestContext.Key, TestContext.KeyOf(2));
                break;
            case "remove":
                present.RemoveComponent(TestContext.Key);
                break;
            case "replace":
                // Replacing counts as both a removal and an addition, so collectors of either kind
                // record the entity.
                present.ReplaceComponent(TestContext.Key, TestContext.KeyOf(3));
                break;
            case "other component":
                // The group matches on Key alone, so a change to another component leaves it
                // untouched.
                present.AddComponent(TestContext.A, new A());
                break;
        }

        Assert.Equal(collected, collector.collectedEntities.Contains(target));
        // The count makes sure that nothing besides the target was collected.
        Assert.Equal(collected ? 1 : 0, collector.count);
    }

    [Fact]
    public void An_entity_is_collected_once_and_retained_until_cleared()
    {
        var collector = _context.CreateCollector(Matcher<TestEntity>.AllOf(TestContext.A).AddedOrRemoved());
        var e = _context.With(TestContext.A);
        e.RemoveComponent(TestContext.A);
        e.AddComponent(TestContext.A, new A());
        // Adding, removing and adding again are three events on the same entity, yet it is listed
        // once.
        Assert.Equal(1, collector.count);
        Assert.Equal(3, e.retainCount); // context, group, collector

        collector.ClearCollectedEntities();
        Assert.Equal(0, collector.count);
        // Clearing gives back the collector's own hold, so 3 becomes 2.
        Assert.Equal(2, e.retainCount);
    }

    [Fact]
    public void Deactivate_clears_and_stops_collecting_until_activated()
    {
        // No event is named here, and the collector still reacts to additions.
        var collector = _context.CreateCollector(Matcher<TestEntity>.AllOf(TestContext.A));
        _context.With(TestContext.A);
        collector.Deactivate();
        Assert.Equal(0, collector.count);
        _context.With(TestContext.A);
        Assert.Equal(0, collector.count);
        collector.Activate();
        // Activating an active collector again must do no harm. The final count is 1 and not 2,
        // because the entity made while it was inactive is not picked up afterwards.
        collector.Activate();
        _context.With(TestContext.A);
        Assert.Equal(1, collector.count);
    }

    [Fact]
    public void A_destroyed_entity_in_a_collector_is_not_reused_before_the_collector_lets_go()
    {
        var collector = _context.CreateCollector(Matcher<TestEntity>.AllOf(TestContext.A));
        var e = _context.With(TestContext.A);
        e.Destroy();
        // The destroyed entity is still held by the collector, so the context must hand out a
        // different object. Reusing it now would make the collector point to an unrelated new
        // entity.
        Assert.NotSame(e, _context.CreateEntity());
        collector.ClearCollectedEntities();
        // With the last hold gone, the same object comes back from the pool.
        Assert.Same(e, _context.CreateEntity());
    }

    [Fact]
    public void Several_triggers_feed_one_collector()
    {
        var collector = _context.CreateCollector(
            Matcher<TestEntity>.AllOf(TestContext.A).Added(),
            Matcher<TestEntity>.AllOf(TestContext.B).Removed());
        var a = _context.With(TestContext.A);
        var b = _context.With(TestContext.B);
        // Only a is collected so far, since component B is watched for removal and not for
        // addition.
        Assert.Equal(new[] { a }, collector.collectedEntities);
        b.RemoveComponent(TestContext.B);
        Assert.Equal(2, collector.count);
    }
}
