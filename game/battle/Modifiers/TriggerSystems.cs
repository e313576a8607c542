/*
 * Decides, for each trigger kind, whether a modifier's buff should be in place this frame.
 * TriggerBaseSystem.Execute calls CheckCondition for a modifier whose master exists and is alive,
 * then adds the buff when the answer turns true and removes it when it turns false. Some kinds
 * read the master's state directly, some hold a timed window opened by an event, and the cooldown
 * kinds watch a charger. Progress such as started, timeLeft or lastPosition lives in the
 * modifier's own component. Several conditions change that progress as they answer, so a second
 * call in the same frame would count twice.
 */
using Brask.Game.Battle.Loop;
using System.Numerics;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Ecs;
using Platform.Engine;

namespace Brask.Game.Battle.Modifiers;

// The fourteen trigger kinds, each a condition on top of TriggerBaseSystem.

public sealed class PermanentTriggerSystem : TriggerBaseSystem
{
    /// <summary>
    /// With no CheckCondition of its own, the kind uses the base answer of true: the buff goes in
    /// at the first evaluation and stays until NeedToRemove holds.
    /// </summary>
    public PermanentTriggerSystem(SuperContext context) : base(context, ModifiersComponentsLookup.PermanentTrigger) { }
}

/// <summary>
/// Answers true in at most one evaluation per component, so the base adds the buff in that frame
/// and takes it away at the next evaluation.
/// </summary>
public sealed class OncePerRoomTriggerSystem : TriggerBaseSystem
{
    public OncePerRoomTriggerSystem(SuperContext context) : base(context, ModifiersComponentsLookup.OncePerRoomTrigger) { }

    protected override bool CheckCondition(ModifiersEntity modifier, GameEntity master, out uint targetId)
    {
        targetId = 0;
        var trigger = modifier.oncePerRoomTrigger;
        if (trigger.started) return false;
        // A usageCount below 1 means no limit, and the short circuit then leaves the run data
        // untouched. With a count of 2, HandleModifierUsage is asked and its answer decides.
        var result = trigger.usageCount < 1 || unique.runData.runData.HandleModifierUsage(modifier.modifier.modifierRef, trigger.usageCount);
        // Set even when the use was refused, so a refused modifier does not ask again in the next
        // frame.
        trigger.started = true;
        return result;
    }
}

public sealed class HealthAmountTriggerSystem : TriggerBaseSystem
{
    public HealthAmountTriggerSystem(SuperContext context) : base(context, ModifiersComponentsLookup.HealthAmountTrigger) { }

    protected override bool CheckCondition(ModifiersEntity modifier, GameEntity master, out uint targetId)
    {
        targetId = 0;
        // Frame 0 never triggers. The hasHealth test must come before the division below, which
        // reads the health component.
        if (unique.frameCounter.currentFrameNumber == 0 || !master.hasHealth) return false;
        var trigger = modifier.healthAmountTrigger;
        // A share equal to the coefficient still holds: with healthCoef 0.5, 50 of 100 health
        // passes, while 100 of 100 does not.
        if (master.health.health / master.health.maxHealth > trigger.healthCoef) return false;
        // A limited trigger spends one use in every frame it holds.
        return trigger.usageCount < 1 || unique.runData.runData.HandleModifierUsage(modifier.modifier.modifierRef, trigger.usageCount);
    }
}

public sealed class ReloadingTriggerSystem : TriggerBaseSystem
{
    public ReloadingTriggerSystem(SuperContext context) : base(context, ModifiersComponentsLookup.ReloadingTrigger) { }

    protected override bool CheckCondition(ModifiersEntity modifier, GameEntity master, out uint targetId)
    {
        targetId = 0;
        if (!master.hasCurrentWeapon) return false;
        // The weapon is looked up by id each frame, so a weapon switch is followed at once; an id
        // without an entity counts as not reloading.
        var weapon = context.gameContext.GetEntityWithEntityId(master.currentWeapon.weaponId);
        // Either timer is enough, so the buff stays in place when the reload timer gives way to
        // the post-reload timer within a frame.
        return weapon is not null && (weapon.hasWeaponReloadTimer || weapon.hasWeaponPostReloadTimer);
    }
}

/// <summary>A timed trigger opened by an event of the master: a matching event opens (or restarts) the window.</summary>
public abstract class EventWindowTriggerSystem : TriggerBaseSystem
{
    readonly IGroup<EventsEntity> _events;
    /// <summary>
    /// Refilled by each FindEvent call to avoid a new list per modifier and frame.
    /// </summary>
    readonly List<EventsEntity> _buffer = new();

    /// <summary>
    /// The two indices must agree with the overrides: triggerIndex selects the modifiers whose
    /// component Trigger returns, and eventIndex selects the events whose component Matches reads.
    /// </summary>
    protected EventWindowTriggerSystem(SuperContext context, int triggerIndex, int eventIndex) : base(context, triggerIndex)
    {
        // Inactive events are left out, so they can neither open nor restart a window.
        _events = context.eventsContext.GetGroup(EventsMatcher.AllOf(eventIndex).NoneOf(EventsMatcher.Inactive));
    }

    /// <summary>
    /// Must return the modifier's own component, not a copy, because TriggerHelper writes started
    /// and timeLeft into it.
    /// </summary>
    protected abstract TimedTrigger Trigger(ModifiersEntity modifier);

    protected abstract bool Matches(EventsEntity e, uint masterId);

    /// <summary>The first live event of the master, in the group's order.</summary>
    protected EventsEntity? FindEvent(uint masterId)
    {
        foreach (var e in _events.GetEntities(_buffer))
            if (Matches(e, masterId)) return e;
        return null;
    }

    protected override bool CheckCondition(ModifiersEntity modifier, GameEntity master, out uint targetId)
    {
        targetId = 0;
        var trigger = Trigger(modifier);
        // The event is checked before the countdown, so a new one sets the full time again. With
        // triggerParam1 of 1 and frames of 0.5, the event frame holds, the next two count down to
        // 0.5 and 0 and still hold, and the third after the event closes the window.
        if (FindEvent(master.character.id) is not null) return TriggerHelper.HandleTriggerStart(trigger, modifier.modifier.modifierRef.triggerParam1);
        // The started test keeps a window that was never opened, or has closed, from being counted
        // down.
        return trigger.started && TriggerHelper.HandleStartedTrigger(trigger);
    }
}

/// <summary>
/// Runs for a set time from the dash's start event, however long the dash lasts; DashTriggerSystem
/// follows the dash itself.
/// </summary>
public sealed class DashStartTriggerSystem : EventWindowTriggerSystem
{
    public DashStartTriggerSystem(SuperContext context) : base(context, ModifiersComponentsLookup.DashStartTrigger, EventsComponentsLookup.StartDashEvent) { }
    protected override TimedTrigger Trigger(ModifiersEntity modifier) => modifier.dashStartTrigger;
    protected override bool Matches(EventsEntity e, uint masterId) => e.startDashEvent.characterId == masterId;
}

public sealed class DashTriggerSystem : TriggerBaseSystem
{
    public DashTriggerSystem(SuperContext context) : base(context, ModifiersComponentsLookup.DashTrigger) { }

    protected override bool CheckCondition(ModifiersEntity modifier, GameEntity master, out uint targetId)
    {
        targetId = 0;
        // Keeps no state: the buff comes and goes with the master's dash component.
        return master.hasDash;
    }
}

public sealed class GrenadeStartTriggerSystem : EventWindowTriggerSystem
{
    public GrenadeStartTriggerSystem(SuperContext context) : base(context, ModifiersComponentsLookup.GrenadeStartTrigger, EventsComponentsLookup.CreateGrenadeEvent) { }
    protected override TimedTrigger Trigger(ModifiersEntity modifier) => modifier.grenadeStartTrigger;
    protected override bool Matches(EventsEntity e, uint masterId) => e.createGrenadeEvent.characterId == masterId;
}

/// <summary>
/// The window's length comes from the modifier, not from the reload, whose actual timers
/// ReloadingTriggerSystem follows.
/// </summary>
public sealed class ReloadingStartTriggerSystem : EventWindowTriggerSystem
{
    public ReloadingStartTriggerSystem(SuperContext context) : base(context, ModifiersComponentsLookup.ReloadingStartTrigger, EventsComponentsLookup.ReloadEvent) { }
    protected override TimedTrigger Trigger(ModifiersEntity modifier) => modifier.reloadingStartTrigger;
    protected override bool Matches(EventsEntity e, uint masterId) => e.reloadEvent.characterId == masterId;
}

/// <summary>Holds while the single charger of its kind is recharging; the master is not consulted.</summary>
public abstract class CooldownTriggerSystem : TriggerBaseSystem
{
    readonly IGroup<GameEntity> _chargers;

    protected CooldownTriggerSystem(SuperContext context, int triggerIndex, int chargerFlag) : base(context, triggerIndex)
    {
        // Needs both the charger component and the kind's flag, which keeps dash and projectile
        // chargers apart.
        _chargers = context.gameContext.GetGroup(GameMatcher.AllOf(GameComponentsLookup.Charger, chargerFlag));
    }

    protected override bool CheckCondition(ModifiersEntity modifier, GameEntity master, out uint targetId)
    {
        targetId = 0;
        // No charger, or more than one, counts as not recharging. The test also ensures there is
        // one entity for GetSingleEntity below.
        if (_chargers.count != 1) return false;
        // A chargePassed of 0 gives false; a charge in progress, say 0.1, gives true.
        return _chargers.GetSingleEntity()!.charger.chargePassed > float.Epsilon;
    }
}

public sealed class DashCooldownTriggerSystem : CooldownTriggerSystem
{
    public DashCooldownTriggerSystem(SuperContext context) : base(context, ModifiersComponentsLookup.DashCooldownTrigger, GameComponentsLookup.DashCharger) { }
}

public sealed class GrenadeCooldownTriggerSystem : CooldownTriggerSystem
{
    public GrenadeCooldownTriggerSystem(SuperContext context) : base(context, ModifiersComponentsLookup.GrenadeCooldownTrigger, GameComponentsLookup.ProjectileCharger) { }
}

public sealed class KillTriggerSystem : EventWindowTriggerSystem
{
    public KillTriggerSystem(SuperContext context) : base(context, ModifiersComponentsLookup.KillTrigger, EventsComponentsLookup.KillEvent) { }
    protected override TimedTrigger Trigger(ModifiersEntity modifier) => modifier.killTrigger;
    protected override bool Matches(EventsEntity e, uint masterId) => e.killEvent.invokerId == masterId;

    /// <summary>
    /// Repeats the window logic of the base class because it must also report the victim, which the
    /// base class leaves at 0.
    /// </summary>
    protected override bool CheckCondition(ModifiersEntity modifier, GameEntity master, out uint targetId)
    {
        var trigger = modifier.killTrigger;
        bool result;
        if (FindEvent(master.character.id) is { } kill)
        {
            // Kept in the component because the event may be gone in later frames while the window
            // is still open.
            trigger.targetId = kill.killEvent.targetId;
            result = TriggerHelper.HandleTriggerStart(trigger, modifier.modifier.modifierRef.triggerParam1);
        }
        else result = trigger.started && TriggerHelper.HandleStartedTrigger(trigger);
        // Also set when the result is false; TryActivate then returns before reading it.
        targetId = trigger.targetId;
        return result;
    }
}

public sealed class LevelUpTriggerSystem : EventWindowTriggerSystem
{
    public LevelUpTriggerSystem(SuperContext context) : base(context, ModifiersComponentsLookup.LevelUpTrigger, EventsComponentsLookup.LevelUpEvent) { }
    protected override TimedTrigger Trigger(ModifiersEntity modifier) => modifier.levelUpTrigger;
    protected override bool Matches(EventsEntity e, uint masterId) => e.levelUpEvent.characterId == masterId;

    // An open window is not restarted by a second level-up.
    protected override bool CheckCondition(ModifiersEntity modifier, GameEntity master, out uint targetId)
    {
        targetId = 0;
        var trigger = modifier.levelUpTrigger;
        // An open window returns here either way, so events are looked up only in frames that
        // begin with no window open.
        if (trigger.started) return TriggerHelper.HandleStartedTrigger(trigger);
        return FindEvent(master.character.id) is not null && TriggerHelper.HandleTriggerStart(trigger, modifier.modifier.modifierRef.triggerParam1);
    }
}

public sealed class TimeTriggerSystem : TriggerBaseSystem
{
    public TimeTriggerSystem(SuperContext context) : base(context, ModifiersComponentsLookup.TimeTrigger) { }

    protected override bool CheckCondition(ModifiersEntity modifier, GameEntity master, out uint targetId)
    {
        targetId = 0;
        var trigger = modifier.timeTrigger;
        bool result;
        // The comparison is strict. With a period of 1 and frames of 0.5, the checks see 0, 0.5, 1
        // and 1.5, and only the fourth opens the window.
        if (trigger.period < trigger.time)
        {
            // Subtracting the period instead of resetting to 0 keeps the overshoot (1.5 leaves
            // 0.5), so the rhythm does not drift with frame length.
            trigger.time -= trigger.period;
            result = TriggerHelper.HandleTriggerStart(trigger, modifier.modifier.modifierRef.triggerParam1);
        }
        else result = trigger.started && TriggerHelper.HandleStartedTrigger(trigger);
        // Added after the check and whether or not a window is open, so periods are measured from
        // opening to opening.
        trigger.time += Time.DeltaTime;
        return result;
    }
}

public sealed class MovementTriggerSystem : TriggerBaseSystem
{
    public MovementTriggerSystem(SuperContext context) : base(context, ModifiersComponentsLookup.MovementTrigger) { }

    protected override bool CheckCondition(ModifiersEntity modifier, GameEntity master, out uint targetId)
    {
        targetId = 0;
        var trigger = modifier.movementTrigger;
        // A master without a transform is treated as standing at the origin.
        var position = master.hasTransform ? master.transform.transform.Position : Vector3.Zero;
        // Squared lengths are compared, without a root. With sqrDistance 4, a move of 2 units is
        // not enough and one of 3 is. A null lastPosition skips the test, so the first check
        // holds.
        if (trigger.lastPosition is { } last && Vector3.DistanceSquared(last, position) <= trigger.sqrDistance) return false;
        // The reference point moves only when the condition holds, so small steps add up: at 1
        // unit per frame in a line, the squares are 1, 4 and 9, and the third frame passes.
        // Standing still afterwards gives 0, and the buff lapses.
        trigger.lastPosition = position;
        return true;
    }
}
