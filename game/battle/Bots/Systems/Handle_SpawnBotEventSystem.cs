/*
 * Reacts to added spawn-bot events by calling the spawn service for each, playing an optional
 * effect, and marking the event for deletion.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Bots.Systems;

/// <summary>Spawns one bot for each spawn-bot event and plays its spawn effect.</summary>
public sealed class Handle_SpawnBotEventSystem : ReactiveSystem<EventsEntity>
{
    readonly SuperContext _context;

    public Handle_SpawnBotEventSystem(SuperContext context) : base(context.eventsContext)
    {
        _context = context;
    }

    protected override ICollector<EventsEntity> GetTrigger(IContext<EventsEntity> context) =>
        context.CreateCollector(EventsMatcher.SpawnBotEvent.Added());

    protected override bool Filter(EventsEntity entity) => true;

    protected override void Execute(List<EventsEntity> entities)
    {
        var services = _context.uniqueEntity.serviceLocator;
        foreach (var e in entities)
        {
            var spawn = e.spawnBotEvent;
            services.spawnMethods.SpawnBot(spawn.botAssemblyRef, spawn.spawnPosition, Vector3.Zero, spawn.spawnRotation, 0, false, spawn.skipEmergence);
            // A null or empty effect name means a spawn without an effect. Otherwise the effect
            // gets a zero position and its parent, not the spawn position.
            if (!string.IsNullOrEmpty(spawn.spawnFxName))
                services.vfxFactoryPool.Play(spawn.spawnFxName, Vector3.Zero, spawn.spawnFxParent, null);
            // The event is only flagged here, not destroyed while the batch is being walked.
            e.isToDelete = true;
        }
    }
}
