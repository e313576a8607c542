/*
 * Checks when a reactive system runs and which entities it receives. The nested KeySystem collects
 * entities that gain a Key, filters them at execution time, and records the key values of each
 * run. A run takes what was collected so far, so later changes wait for the next one. Collected
 * entities stay retained until their run ends, even when destroyed during it.
 */
namespace Platform.Ecs.Tests;

public class ReactiveSystemTests
{
    sealed class KeySystem : ReactiveSystem<TestEntity>
    {
        public readonly List<List<int>> runs = new();
        /// <summary>
        /// Lets a test act in the middle of a run, after the values have been recorded.
        /// </summary>
        public Action<List<TestEntity>>? during;

        public KeySystem(TestContext context) : base(context)
        {
        }

        protected override ICollector<TestEntity> GetTrigger(IContext<TestEntity> context) =>
            context.CreateCollector(Matcher<TestEntity>.AllOf(TestContext.Key));

        // Only even keys of entities that still have the key.
        protected override bool Filter(TestEntity entity) =>
            entity.HasComponent(TestContext.Key) && ((Key)entity.GetComponent(TestContext.Key)).value % 2 == 0;

        protected override void Execute(List<TestEntity> entities)
        {
            // Values are read before the hook runs, because the hook may destroy the entities.
            // They are sorted so that the tests do not depend on collection order.
            runs.Add(entities.Select(e => ((Key)e.GetComponent(TestContext.Key)).value).OrderBy(v => v).ToList());
            during?.Invoke(entities);
        }
    }

    readonly TestContext _context = new();

    TestEntity WithKey(int value)
    {
        var e = _context.CreateEntity();
        e.AddComponent(TestContext.Key, TestContext.KeyOf(value));
        return e;
    }

    [Fact]
    public void Runs_only_on_collected_entities_that_pass_the_filter()
    {
        var system = new KeySystem(_context);
        system.Execute();
        Assert.Empty(system.runs);

        WithKey(1);
        WithKey(2);
        WithKey(4);
        system.Execute();
        system.Execute();
        // Key 1 fails the even filter, so one run gets 2 and 4. The second Execute finds nothing
        // collected and adds no empty run.
        Assert.Equal(new[] { new List<int> { 2, 4 } }, system.runs);

        // Nothing passes the filter: no run.
        WithKey(3);
        system.Execute();
        Assert.Single(system.runs);
    }

    [Fact]
    public void Changes_made_during_a_run_are_collected_for_the_next_run()
    {
        var system = new KeySystem(_context);
        system.during = _ =>
        {
            // Limited to the first run; otherwise the second would create another entity as well.
            // The entity with key 10 appears in run two, not in the list being processed.
            if (system.runs.Count == 1) WithKey(10);
        };
        WithKey(2);
        system.Execute();
        system.Execute();
        Assert.Equal(new[] { new List<int> { 2 }, new List<int> { 10 } }, system.runs);
    }

    [Fact]
    public void Entities_of_a_run_stay_retained_until_it_ends()
    {
        var system = new KeySystem(_context);
        var e = WithKey(2);
        var countDuringRun = 0;
        system.during = list =>
        {
            list[0].Destroy();
            // The entity is destroyed but the system still holds it, so it cannot be reused while
            // the list refers to it.
            countDuringRun = _context.reusableEntitiesCount;
        };
        system.Execute();
        Assert.Equal(0, countDuringRun);
        // Once the run ends the last hold is gone and the entity becomes reusable.
        Assert.Equal(1, _context.reusableEntitiesCount);
        Assert.False(e.isEnabled);
    }

    [Fact]
    public void Deactivate_activate_and_clear()
    {
        var system = new KeySystem(_context);
        system.Deactivate();
        WithKey(2);
        system.Execute();
        // The entity got its key while the system was deactivated, so it was not collected.
        Assert.Empty(system.runs);

        system.Activate();
        WithKey(4);
        // Key 4 was collected after activation; clearing drops it without a run, yet the system
        // goes on collecting, as key 6 shows.
        system.Clear();
        system.Execute();
        Assert.Empty(system.runs);

        WithKey(6);
        system.Execute();
        Assert.Equal(new[] { new List<int> { 6 } }, system.runs);
    }
}
