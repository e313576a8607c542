using System.Numerics;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Ecs;

namespace Brask.Bench.Ecs;

/// <summary>
/// 100,000 Events entities with three components: create, modify (replace), run a reactive system over the
/// replacements, destroy. Figures are nanoseconds per entity operation (median of the repeats).
/// </summary>
public sealed class EntityFrameworkBenchmark : IBenchmark
{
    const int Count = 100_000;

    public string Name => "ecs";

    sealed class ReloadSystem : ReactiveSystem<EventsEntity>
    {
        public float sum;

        public ReloadSystem(EventsContext context) : base(context)
        {
        }

        protected override ICollector<EventsEntity> GetTrigger(IContext<EventsEntity> context) =>
            context.CreateCollector(EventsMatcher.ReloadEvent);

        protected override bool Filter(EventsEntity entity) => entity.hasReloadEvent;

        protected override void Execute(List<EventsEntity> entities)
        {
            foreach (var e in entities) sum += e.reloadEvent.multiplier;
        }
    }

    public void Run()
    {
        var context = new EventsContext();
        var system = new ReloadSystem(context);
        var group = context.GetGroup(EventsMatcher.AllOf(EventsComponentsLookup.ReloadEvent, EventsComponentsLookup.SfxEvent));
        var entities = new EventsEntity[Count];

        var create = new List<double>();
        var modify = new List<double>();
        var react = new List<double>();
        var destroy = new List<double>();
        var total = Measure.MedianMs(() =>
        {
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            for (var i = 0; i < Count; i++)
            {
                var e = context.CreateEntity();
                e.AddReloadEvent((uint)i, 1f, ReloadWeaponType.Reload);
                e.AddSfxEvent("shot", Vector3.Zero);
                e.isToDelete = true;
                entities[i] = e;
            }
            var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            system.Clear();
            for (var i = 0; i < Count; i++) entities[i].ReplaceReloadEvent((uint)i, 2f, ReloadWeaponType.Continue);
            var t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            system.Execute();
            var t3 = System.Diagnostics.Stopwatch.GetTimestamp();
            for (var i = 0; i < Count; i++) entities[i].Destroy();
            var t4 = System.Diagnostics.Stopwatch.GetTimestamp();
            create.Add(Ns(t1 - t0));
            modify.Add(Ns(t2 - t1));
            react.Add(Ns(t3 - t2));
            destroy.Add(Ns(t4 - t3));
        });

        if (group.count != 0 || context.count != 0) throw new InvalidOperationException("entities left behind");
        Measure.Report("ecs create + 3 components", $"{Median(create):F1} ns/entity");
        Measure.Report("ecs replace component", $"{Median(modify):F1} ns/entity");
        Measure.Report("ecs reactive system", $"{Median(react):F1} ns/entity");
        Measure.Report("ecs destroy", $"{Median(destroy):F1} ns/entity");
        Measure.Report("ecs whole cycle (median)", $"{total * 1e6 / Count:F1} ns/entity");
    }

    // Warm-up runs are recorded too; the median of all runs leaves them out as well as the slowest repeats.
    static double Median(List<double> samples)
    {
        var sorted = samples.OrderBy(x => x).ToArray();
        return sorted[sorted.Length / 2];
    }

    static double Ns(long ticks) => ticks * 1e9 / System.Diagnostics.Stopwatch.Frequency / Count;
}
