/*
 * Checks the lists that run systems by phase: initialize, execute, cleanup and tear down. A list
 * is itself a system, so lists nest, and each call passes through them depth first in the order of
 * adding. The calls that activate, deactivate or clear reactive systems travel through nested
 * lists in the same way. Small nested classes log or count their calls so that the tests can
 * compare order and number.
 */
namespace Platform.Ecs.Tests;

public class SystemsTests
{
    /// <summary>
    /// Takes part in all four phases, writing each call to a log shared with the other instances,
    /// so one list shows the order across systems.
    /// </summary>
    sealed class Logged : IInitializeSystem, IExecuteSystem, ICleanupSystem, ITearDownSystem
    {
        readonly string _name;
        readonly List<string> _log;

        public Logged(string name, List<string> log)
        {
            _name = name;
            _log = log;
        }

        public void Initialize() => _log.Add("init " + _name);
        public void Execute() => _log.Add("exec " + _name);
        public void Cleanup() => _log.Add("clean " + _name);
        public void TearDown() => _log.Add("down " + _name);
    }

    sealed class ExecuteOnly : IExecuteSystem
    {
        public int runs;
        public void Execute() => runs++;
    }

    [Fact]
    public void Each_phase_runs_in_insertion_order_through_nested_lists()
    {
        var log = new List<string>();
        var inner = new Systems().Add(new Logged("b", log)).Add(new Logged("c", log));
        // The inner list sits between a and d, so b and c must run there and not after the outer
        // list's own systems.
        var outer = new Systems().Add(new Logged("a", log)).Add(inner).Add(new Logged("d", log));

        outer.Initialize();
        outer.Execute();
        outer.Cleanup();
        outer.TearDown();

        var expected = new List<string>();
        // Builds 16 entries, from "init a" to "down d": a whole phase finishes before the next one
        // starts.
        foreach (var phase in new[] { "init", "exec", "clean", "down" })
            expected.AddRange(new[] { "a", "b", "c", "d" }.Select(n => phase + " " + n));
        Assert.Equal(expected, log);
    }

    [Fact]
    public void One_system_in_two_lists_runs_once_per_list_run()
    {
        var shared = new ExecuteOnly();
        var core = new Systems().Add(shared);
        var pauseResistant = new Systems().Add(shared);
        core.Execute();
        pauseResistant.Execute();
        // Lists do not track shared systems, so one execution of each list gives two runs.
        Assert.Equal(2, shared.runs);
    }

    [Fact]
    public void Reactive_systems_are_switched_through_nested_lists()
    {
        var context = new TestContext();
        // Created outside the system so that the test can read its count directly.
        var collector = context.CreateCollector(Matcher<TestEntity>.AllOf(TestContext.A));
        var reactive = new CountingReactive(collector);
        var root = new Systems().Add(new Systems().Add(reactive));

        root.DeactivateReactiveSystems();
        context.With(TestContext.A);
        Assert.Equal(0, collector.count);

        root.ActivateReactiveSystems();
        context.With(TestContext.A);
        // Just the second entity is counted; the one made during deactivation was not picked up
        // afterwards.
        Assert.Equal(1, collector.count);

        root.ClearReactiveSystems();
        Assert.Equal(0, collector.count);
    }

    sealed class CountingReactive : ReactiveSystem<TestEntity>
    {
        public CountingReactive(ICollector<TestEntity> collector) : base(collector)
        {
        }

        /// <summary>
        /// The collector is passed to the constructor, so the base class has no need to ask for a
        /// trigger; a call here would fail the test.
        /// </summary>
        protected override ICollector<TestEntity> GetTrigger(IContext<TestEntity> context) => throw new InvalidOperationException();
        protected override bool Filter(TestEntity entity) => true;

        protected override void Execute(List<TestEntity> entities)
        {
        }
    }
}
