using Brask.Game.Battle.Loop;
using Portable.Reference.Gameplay.DropCounters;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Bots.Systems;

/// <summary>Each bot kill advances the run's drop counters; medkit drops become drop events at the place of the kill.</summary>
public sealed class BotKillCounterSystem : ReactiveSystem<EventsEntity>
{
    readonly EventsContext _events;
    readonly GameContext _game;
    readonly IGameplayDrop _drop;

    public BotKillCounterSystem(SuperContext context, IGameplayDrop drop) : base(context.eventsContext)
    {
        _events = context.eventsContext;
        _game = context.gameContext;
        _drop = drop;
    }

    protected override ICollector<EventsEntity> GetTrigger(IContext<EventsEntity> context) =>
        context.CreateCollector(EventsMatcher.BotKillCounter.Added());

    protected override bool Filter(EventsEntity entity) => true;

    protected override void Execute(List<EventsEntity> entities)
    {
        foreach (var e in entities)
        {
            if (!e.hasBotKillCounter) continue;
            var kill = e.botKillCounter;
            var drops = _drop.TriggerCounters(kill.botPrototypeId);
            // The counters of this kill have advanced; a killer that is gone ends the batch, with no medkit.
            if (_game.GetEntityWithCharacter(kill.killerId) is not { } killer) break;
            foreach (var (item, count) in drops)
            {
                if (item is not MedKitItemRef) continue;
                var drop = _events.CreateEntity();
                drop.AddDropItemEvent(killer.character.id, item, count, kill.position);
                drop.isToDelete = true;
            }
        }
    }
}
