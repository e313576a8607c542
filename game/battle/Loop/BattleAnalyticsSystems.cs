using System.Numerics;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Loop;

/// <summary>Reports once each time the room's scenario completes.</summary>
public sealed class LevelClearedAnalyticsSystem : ReactiveSystem<SingletonEntity>
{
    private readonly Action _onLevelCleared;

    public LevelClearedAnalyticsSystem(SuperContext context, Action onLevelCleared) : base(context.singletonContext) =>
        _onLevelCleared = onLevelCleared;

    protected override ICollector<SingletonEntity> GetTrigger(IContext<SingletonEntity> context) =>
        context.CreateCollector(SingletonMatcher.ScenarioCompleted.AddedOrRemoved());

    protected override bool Filter(SingletonEntity entity) => true;

    protected override void Execute(List<SingletonEntity> entities)
    {
        foreach (var e in entities)
            if (e.hasScenarioCompleted)
            {
                _onLevelCleared();
                return;
            }
    }
}

/// <summary>Sends the player's position and whether the player lives, every interval of game time.</summary>
public sealed class CharacterLocationHeartbeatSystem : IExecuteSystem
{
    private readonly SuperContext _context;
    private readonly Action<Vector3, bool> _onHeartbeat;
    private readonly float _interval;
    private readonly Func<float> _deltaTime;
    private float _countdown;

    public CharacterLocationHeartbeatSystem(SuperContext context, Action<Vector3, bool> onHeartbeat, float interval, Func<float>? deltaTime = null)
    {
        _context = context;
        _onHeartbeat = onHeartbeat;
        _interval = interval;
        _countdown = interval;
        _deltaTime = deltaTime ?? (() => Platform.Engine.Time.DeltaTime);
    }

    public void Execute()
    {
        _countdown -= _deltaTime();
        if (_countdown > 0f) return;
        // No carry-over: the next beat is a whole interval away.
        _countdown = _interval;
        if (GameplayMethods.GetActiveCharacter(_context.gameContext) is not { } player) return;
        var position = player.hasTransform ? player.transform.transform.Position : Vector3.Zero;
        _onHeartbeat(position, player.hasHealth && player.health.health > 0f);
    }
}

/// <summary>Reports the first kill of the player: where it happened and what dealt it.</summary>
public sealed class WhoKilledMainCharacterSystem : ReactiveSystem<EventsEntity>
{
    private readonly GameContext _game;
    private readonly Action<Vector3, DamageDescriptor> _onKilled;

    public WhoKilledMainCharacterSystem(SuperContext context, Action<Vector3, DamageDescriptor> onKilled) : base(context.eventsContext)
    {
        _game = context.gameContext;
        _onKilled = onKilled;
    }

    protected override ICollector<EventsEntity> GetTrigger(IContext<EventsEntity> context) =>
        context.CreateCollector(EventsMatcher.KillEvent.Added());

    protected override bool Filter(EventsEntity entity) =>
        entity.hasKillEvent && _game.GetEntityWithCharacter(entity.killEvent.targetId) is { isActiveCharacter: true };

    protected override void Execute(List<EventsEntity> entities)
    {
        var kill = entities[0].killEvent;
        var player = _game.GetEntityWithCharacter(kill.targetId)!;
        var position = player.hasTransform ? player.transform.transform.Position : Vector3.Zero;
        _onKilled(position, new DamageDescriptor(kill.killerBotPrototypeRef, kill.killerBotAttackRef, kill.killerDamageZoneRef));
    }

    /// <summary>The room's handler: the killer goes into the run data, and one more heartbeat says the player is dead.</summary>
    public static Action<Vector3, DamageDescriptor> RoomHandler(RunData runData, EcsEvents? events) => (position, killer) =>
    {
        runData.mainCharacterKillerBotPrototypeRef = killer.botPrototype;
        runData.mainCharacterKillerBotAttackRef = killer.botAttack;
        runData.mainCharacterKillerDamageZoneRef = killer.damageZone;
        events?.onCharacterLocationHeartbeat?.Invoke(position, false);
    };
}

/// <summary>
/// Sums the damage the player took per source (bot kind, attack, zone) until the room's scenario completes or the
/// player dies, then reports the table once.
/// </summary>
public sealed class DamageStatisticsSystem : IExecuteSystem
{
    private readonly SuperContext _context;
    private readonly RunData _runData;
    private readonly Action<Dictionary<DamageDescriptor, float>>? _onReport;
    private readonly IGroup<EventsEntity> _damage;
    private readonly List<EventsEntity> _buffer = new();

    public DamageStatisticsSystem(SuperContext context, RunData runData, Action<Dictionary<DamageDescriptor, float>>? onReport)
    {
        _context = context;
        _runData = runData;
        _onReport = onReport;
        _damage = context.eventsContext.GetGroup(EventsMatcher.AllOf(EventsMatcher.DamageEvent).NoneOf(EventsMatcher.Inactive));
        context.uniqueEntity.isDamageStatistics = true;
        runData.damageStatistics.Clear();
    }

    public void Execute()
    {
        var unique = _context.uniqueEntity;
        if (!unique.isDamageStatistics) return;
        var player = GameplayMethods.GetActiveCharacter(_context.gameContext);
        if (player is { hasCharacter: true })
        {
            var id = player.character.id;
            foreach (var e in _damage.GetEntities(_buffer))
            {
                // An event raised after the damage pipeline (explosions, area hits) is still here next frame and is
                // summed again then, with its amount after the buffs: the totals count it in both frames.
                var d = e.damageEvent;
                if (d.targetId != id) continue;
                var key = new DamageDescriptor(d.botPrototypeRef, d.botAttackRef, d.damageZoneRef);
                if (!key.HasDamageSource) continue;
                _runData.damageStatistics[key] = _runData.damageStatistics.GetValueOrDefault(key) + d.damage;
            }
        }
        if (unique.hasScenarioCompleted || player is { isDead: true })
        {
            _onReport?.Invoke(_runData.damageStatistics);
            unique.isDamageStatistics = false;
        }
    }
}
