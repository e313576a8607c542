/*
 * Turns heal events into health, runs dropped medkits and regenerates health on a timer.
 * MedKitSystem raises a heal event when a player comes within reach, ModifyHealSystem rescales the
 * amount inside that event, and ApplyHealSystem adds it to the target's health, so they need to
 * run in that order. A medkit's heal event is flagged for deletion as soon as it is made, so both
 * readers must run before the next delete pass. UpdateRegenHealthSystem stands apart: it writes
 * health directly, so heal-efficiency buffs do not affect it.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Gameplay.HUD;
using Platform.Ecs;
using Platform.Engine;
using Portable.Reference.Gameplay.DropCounters;

namespace Brask.Game.Battle.Damage;

/// <summary>Scales each modifiable heal event by the target's heal-efficiency buffs.</summary>
public sealed class ModifyHealSystem : IExecuteSystem
{
    readonly GameContext _game;
    readonly ModifiersContext _modifiers;
    readonly IGroup<EventsEntity> _heals;

    public ModifyHealSystem(SuperContext context)
    {
        _game = context.gameContext;
        _modifiers = context.modifiersContext;
        _heals = context.eventsContext.GetGroup(EventsMatcher.HealEvent);
    }

    public void Execute()
    {
        foreach (var e in _heals.GetEntities())
        {
            var h = e.healEvent;
            if (h.targetId == 0 || !h.modifiable) continue;
            if (_game.GetEntityWithCharacter(h.targetId) is null) continue;
            // Written back into the shared event, so a second run over the same event would scale
            // it twice.
            h.heal = Modify(_modifiers, h.heal, h.targetId);
        }
    }

    /// <summary>
    /// Sums the buffs whose source character is the target, then adds the flat part before scaling.
    /// A heal of 20 with buffs of (5, 0.1) and (0, 0.2) gives (20 + 5) * 1.3 = 32.5; with no
    /// matching buff the heal comes back unchanged.
    /// </summary>
    public static float Modify(ModifiersContext modifiers, float heal, uint targetId)
    {
        float flat = 0f, coef = 0f;
        foreach (var b in modifiers.GetGroup(ModifiersMatcher.AllOf(ModifiersMatcher.Buff, ModifiersMatcher.HealEfficiencyBuff)).GetEntities())
        {
            if (b.buff.sourceCharacterId != targetId) continue;
            flat += b.healEfficiencyBuff.healEfficiency;
            coef += b.healEfficiencyBuff.healEfficiencyCoef;
        }
        return (heal + flat) * (1f + coef);
    }
}

/// <summary>Adds each heal event to its target's health: a negative health is raised to 0 first, the sum stops at the maximum.</summary>
public sealed class ApplyHealSystem : IExecuteSystem
{
    readonly GameContext _game;
    readonly EventsContext _events;
    readonly IGroup<EventsEntity> _heals;
    readonly List<EventsEntity> _buffer = new();

    public ApplyHealSystem(SuperContext context)
    {
        _game = context.gameContext;
        _events = context.eventsContext;
        _heals = context.eventsContext.GetGroup(EventsMatcher.HealEvent);
    }

    public void Execute()
    {
        foreach (var e in _heals.GetEntities(_buffer))
        {
            var h = e.healEvent;
            var target = _game.GetEntityWithCharacter(h.targetId);
            if (target is null || !target.hasHealth) continue;
            var health = target.health;
            // With a maximum of 100 and a heal of 30, health -10 becomes 30 and health 90 becomes
            // 100.
            var value = MathF.Min(health.maxHealth, MathF.Max(0f, health.health) + h.heal);
            target.ReplaceHealth(value, health.maxHealth, health.baseMaxHealth);
            if (target.isActiveCharacter && !string.IsNullOrEmpty(h.sfxId))
            {
                var sound = _events.CreateEntity();
                sound.AddSfxEvent(h.sfxId, target.hasTransform ? target.transform.transform.Position : Vector3.Zero);
                sound.isToDelete = true;
            }
        }
    }
}

/// <summary>Medkits dropped by killed bots: they lie a while, fly to their gatherer and heal the player who reaches them.</summary>
public sealed class MedKitSystem : IExecuteSystem
{
    public const string TemplatePath = "Gameplay/Prefabs/MedKit";

    readonly SuperContext _context;
    readonly IGroup<EventsEntity> _drops;
    readonly IGroup<GameEntity> _medkits;
    readonly IGroup<GameEntity> _players;
    readonly IGroup<EventsEntity> _ticks;
    // The tick group changes every frame: a snapshot array of it would be made anew each time.
    readonly List<EventsEntity> _tickBuffer = new();
    readonly List<GameEntity> _buffer = new();

    public MedKitSystem(SuperContext context)
    {
        _context = context;
        _drops = context.eventsContext.GetGroup(EventsMatcher.DropItemEvent);
        // Leaving out flagged entities keeps a medkit that was already taken from healing again
        // before it is destroyed.
        _medkits = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.MedKit).NoneOf(GameMatcher.ToDelete));
        _players = context.gameContext.GetGroup(GameMatcher.ActiveCharacter);
        _ticks = context.eventsContext.GetGroup(EventsMatcher.AllOf(EventsMatcher.GlobalEvent, EventsMatcher.Update, EventsMatcher.DeltaTime));
    }

    public void Execute()
    {
        // Stays 0 in a pass without an update tick: the medkit timers then stand still, but
        // pick-up is still checked.
        var dt = 0f;
        foreach (var tick in _ticks.GetEntities(_tickBuffer)) dt += tick.deltaTime.deltaTime;
        foreach (var drop in _drops.GetEntities())
        {
            if (drop.dropItemEvent.dropItem is not MedKitItemRef item) continue;
            var medkit = _context.gameContext.CreateEntity();
            // DeleteSceneObjectSystem empties this list into the pool when the medkit entity is
            // deleted.
            medkit.AddListReturnToPool(new BattleObjectPoolReturnList());
            var o = _context.uniqueEntity.serviceLocator.spawnMethods.InstantiateTemplate(medkit, TemplatePath, null);
            o!.Transform.Position = drop.dropItemEvent.position + new Vector3(0f, 0.5f, 0f);
            // Update reads the entity's transform and gameNode, which are not set here, so the
            // spawn call above has to supply them.
            medkit.AddMedKit(drop.dropItemEvent.autoPickUpCharacterId, item, MedKitComponent.State.Idle, 0f);
        }
        foreach (var medkit in _medkits.GetEntities(_buffer)) Update(medkit, dt);
    }

    /// <summary>
    /// Checks pick-up first, in either state, so a player can take a medkit that still lies idle.
    /// Only if nobody is in reach does the state advance by dt.
    /// </summary>
    void Update(GameEntity medkit, float dt)
    {
        var m = medkit.medKit;
        var position = medkit.transform.transform.Position;
        foreach (var player in _players.GetEntities())
        {
            if (!player.hasTransform || !player.hasHealth) continue;
            var d = m.itemRef.medicineDistanceTaking;
            // Compares squares to spare a root: a reach of 2 accepts squared distances up to 4.
            if ((player.transform.transform.Position - position).LengthSquared() > d * d) continue;
            var heal = _context.eventsContext.CreateEntity();
            // The strength is a percentage of maximum health: 25 with a maximum of 200 heals 50.
            // The last argument lets ModifyHealSystem scale it.
            heal.AddHealEvent(player.character.id, m.itemRef.medicineEffectStrength / 100f * player.health.maxHealth, HUDVFXType.Heal, m.itemRef.medicineSFX ?? "", true);
            heal.isToDelete = true;
            EngineObject.Destroy(medkit.gameNode.go);
            medkit.isToDelete = true;
            // The first player found in reach takes the medkit; going on would heal a second one
            // or move a destroyed object.
            return;
        }
        switch (m.state)
        {
            case MedKitComponent.State.Idle:
                // The delay is tested before time is added: with a delay of 1 and steps of 0.5,
                // two passes count up and the third switches to Flying with the timer back at 0.
                if (m.time < m.itemRef.medicineDelay) medkit.ReplaceMedKit(m.autoGatherCharacterId, m.itemRef, m.state, m.time + dt);
                else medkit.ReplaceMedKit(m.autoGatherCharacterId, m.itemRef, MedKitComponent.State.Flying, 0f);
                break;
            case MedKitComponent.State.Flying:
                // Without a gatherer that has a transform, the medkit hangs where it is and its
                // timer stops.
                if (_context.gameContext.GetEntityWithCharacter(m.autoGatherCharacterId) is not { hasTransform: true } gatherer) break;
                // A zero delay lands at once: at time 0 the quotient would be 0 / 0, a NaN position.
                var q = m.itemRef.medicineEffectDelay == 0f ? 1f : m.time / m.itemRef.medicineEffectDelay;
                var t = q < 0f ? 0f : MathF.Min(1f, q);
                // Starts from the current position, not the drop point, so the flight speeds up.
                // With an effect delay of 1 and steps of 0.25, t runs 0, 0.25, 0.5, 0.75, 1 and
                // the distance left to a still gatherer is 100%, 75%, 37.5%, 9.4%, 0. After that
                // it sticks to the gatherer until picked up.
                medkit.transform.transform.Position = Vector3.Lerp(position, gatherer.transform.transform.Position, t);
                medkit.ReplaceMedKit(m.autoGatherCharacterId, m.itemRef, m.state, m.time + dt);
                break;
            default:
                throw new InvalidOperationException($"{m.state} not supported");
        }
    }
}

/// <summary>The health regeneration of enraged bots, in steps of a fixed interval of game time.</summary>
public sealed class UpdateRegenHealthSystem : IExecuteSystem
{
    readonly EventsContext _events;
    readonly IGroup<GameEntity> _characters;

    /// <summary>The engine's game time; a test may set it.</summary>
    public Func<float> Now { get; set; } = () => Time.Now;

    public UpdateRegenHealthSystem(SuperContext context)
    {
        _events = context.eventsContext;
        _characters = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.RegenHealth, GameMatcher.Health).NoneOf(GameMatcher.Dead));
    }

    public void Execute()
    {
        var now = Now();
        foreach (var e in _characters.GetEntities())
        {
            var r = e.regenHealth;
            // Steps of no length (or backwards) would never pass the current time: the loop would not end.
            if (r.rageHPRegenInterval <= 0f) continue;
            // Catches up on all steps that are due: with an interval of 2, a next time of 10 and
            // now at 15, it runs for 10, 12 and 14 and leaves 16.
            while (r.nextRegenTime <= now)
            {
                // Advanced before the full-health check: otherwise its continue would loop
                // forever. It also means time spent at full health saves up no steps.
                r.nextRegenTime += r.rageHPRegenInterval;
                var h = e.health;
                if (h.health >= h.maxHealth) continue;
                // The strength is a fraction of maximum health: 0.05 of 200 adds 10 per step.
                e.ReplaceHealth(MathF.Min(h.maxHealth, h.health + r.rageHPRegenStrength * h.maxHealth), h.maxHealth, h.baseMaxHealth);
                var regen = _events.CreateEntity();
                regen.AddHealthRegenEvent(e.character.id);
                regen.isToDelete = true;
            }
        }
    }
}
