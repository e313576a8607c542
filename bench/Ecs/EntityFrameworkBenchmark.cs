/*
 * Runs the same create, replace, react and destroy cycle through the entity framework and through
 * a plain array. Ours fills the context, lets ReloadSystem sum the multipliers of the changed
 * entities, and destroys them all; ArrayOfStructs copies those phases, with an index list in place
 * of the collector. Setup runs each once and throws unless the sums match and both group and
 * context are empty afterwards. A call must leave no entities behind, because the next one reuses
 * the same context, system and arrays.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Ecs;

namespace Brask.Bench.Ecs;

/// <summary>
/// 100,000 Events entities with three components: create, modify (replace), a reactive system over the
/// replacements, destroy; beside a plain array-of-structs loop doing the same. One operation is one entity's
/// whole cycle; no goal yet.
/// </summary>
[BenchmarkCategory("ecs")]
public class EntityFrameworkBenchmark
{
    private const int Count = 100_000;

    private EventsContext _context = null!;
    private ReloadSystem _system = null!;
    private IGroup<EventsEntity> _group = null!;
    private readonly EventsEntity[] _entities = new EventsEntity[Count];
    private readonly Plain[] _plain = new Plain[Count];
    private readonly int[] _changed = new int[Count];

    private sealed class ReloadSystem : ReactiveSystem<EventsEntity>
    {
        public float sum;

        public ReloadSystem(EventsContext context) : base(context)
        {
        }

        protected override ICollector<EventsEntity> GetTrigger(IContext<EventsEntity> context) =>
            context.CreateCollector(EventsMatcher.ReloadEvent);

        /// <summary>
        /// Checked again at execution, because an entity may have lost the component since it was
        /// collected.
        /// </summary>
        protected override bool Filter(EventsEntity entity) => entity.hasReloadEvent;

        protected override void Execute(List<EventsEntity> entities)
        {
            foreach (var e in entities) sum += e.reloadEvent.multiplier;
        }
    }

    /// <summary>The peer's entity: the same three components as plain fields.</summary>
    private struct Plain
    {
        public bool alive;
        public bool hasReload;
        public uint reloadId;
        public float multiplier;
        public ReloadWeaponType reloadType;
        public bool hasSfx;
        public string? sfx;
        public Vector3 sfxPosition;
        public bool toDelete;
    }

    [GlobalSetup]
    public void Setup()
    {
        _context = new EventsContext();
        _system = new ReloadSystem(_context);
        // Held so that the framework has a live group to keep up to date during the cycle; its
        // count must return to zero once the entities are destroyed.
        _group = _context.GetGroup(EventsMatcher.AllOf(EventsComponentsLookup.ReloadEvent, EventsComponentsLookup.SfxEvent));
        var ours = Ours();
        var peer = ArrayOfStructs();
        // Both sums come to 100,000 times 2, or 200,000. A float holds that and each partial sum
        // exactly, so an exact comparison works here.
        if (ours != peer || _group.count != 0 || _context.count != 0)
            throw new InvalidOperationException($"the entity framework saw {ours}, the plain loop {peer}, or entities were left behind");
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public float Ours()
    {
        for (var i = 0; i < Count; i++)
        {
            var e = _context.CreateEntity();
            e.AddReloadEvent((uint)i, 1f, ReloadWeaponType.Reload);
            e.AddSfxEvent("shot", Vector3.Zero);
            e.isToDelete = true;
            _entities[i] = e;
        }
        // Creation also triggers the collector, so it is emptied here and Execute works on what
        // the replacements collect.
        _system.Clear();
        for (var i = 0; i < Count; i++) _entities[i].ReplaceReloadEvent((uint)i, 2f, ReloadWeaponType.Continue);
        // The system lives across calls and adds to its field, so without the reset a second call
        // would return 400,000.
        _system.sum = 0;
        _system.Execute();
        for (var i = 0; i < Count; i++) _entities[i].Destroy();
        return _system.sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public float ArrayOfStructs()
    {
        var plain = _plain;
        for (var i = 0; i < Count; i++)
            plain[i] = new Plain
            {
                alive = true, hasReload = true, reloadId = (uint)i, multiplier = 1f, reloadType = ReloadWeaponType.Reload,
                hasSfx = true, sfx = "shot", sfxPosition = Vector3.Zero, toDelete = true,
            };
        var changed = 0;
        for (var i = 0; i < Count; i++)
        {
            ref var p = ref plain[i];
            p.reloadId = (uint)i;
            p.multiplier = 2f;
            p.reloadType = ReloadWeaponType.Continue;
            _changed[changed++] = i;
        }
        var sum = 0f;
        for (var i = 0; i < changed; i++)
        {
            ref var p = ref plain[_changed[i]];
            if (p.alive && p.hasReload) sum += p.multiplier;
        }
        // Clearing the element stands for Destroy: it drops the flags and the string reference.
        for (var i = 0; i < Count; i++) plain[i] = default;
        return sum;
    }
}
