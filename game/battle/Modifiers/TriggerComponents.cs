/*
 * Turns a modifier record into the component that marks its trigger kind, paired with the index to
 * store it under. TriggerSetup reads the record, and the switch picks one component type and
 * copies in just the numbers that kind uses. The same index constants are passed to
 * TriggerBaseSystem by the trigger systems, so the index chosen here decides which system
 * evaluates the modifier.
 */
using Brask.Reference.Battle;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Portable.Reference.Modifiers;

namespace Brask.Game.Battle.Modifiers;

/// <summary>The trigger component of a modifier record's trigger kind, filled with its starting values.</summary>
public static class TriggerComponents
{
    /// <summary>
    /// The trigger of <paramref name="modifier"/>. Kind None, or a value outside 1 to 14, fails with
    /// "perk creation not implemented: " and the kind.
    /// </summary>
    public static KindComponent Create(ModifierRef modifier)
    {
        // The kind and its numbers both come from this one setup, so the switch does not read the
        // record itself.
        var setup = TriggerSetup.For(modifier);
        // Each call builds a new component, because the trigger systems write their progress into
        // it and two modifiers must not share that state. Windows start closed, and opening one
        // sets timeLeft from the record's triggerParam1. A time of 0 makes the Time trigger wait
        // out its first period, while a null lastPosition makes the Movement trigger hold at its
        // first check. An index and component type that do not belong together would break the
        // system reading them.
        return setup.Kind switch
        {
            TriggerEffectType.Permanent => new(ModifiersComponentsLookup.PermanentTrigger, new PermanentTriggerComponent()),
            TriggerEffectType.OncePerRoom => new(ModifiersComponentsLookup.OncePerRoomTrigger,
                new OncePerRoomTriggerComponent { usageCount = setup.UsageCount, started = false }),
            TriggerEffectType.HealthAmount => new(ModifiersComponentsLookup.HealthAmountTrigger,
                new HealthAmountTriggerComponent { healthCoef = setup.HealthCoef, usageCount = setup.UsageCount }),
            TriggerEffectType.Reloading => new(ModifiersComponentsLookup.ReloadingTrigger, new ReloadingTriggerComponent()),
            TriggerEffectType.DashStart => new(ModifiersComponentsLookup.DashStartTrigger,
                new DashStartTriggerComponent { started = false, timeLeft = setup.TimeLeft }),
            TriggerEffectType.DashCooldown => new(ModifiersComponentsLookup.DashCooldownTrigger, new DashCooldownTriggerComponent()),
            TriggerEffectType.Dash => new(ModifiersComponentsLookup.DashTrigger, new DashTriggerComponent()),
            TriggerEffectType.GrenadeStart => new(ModifiersComponentsLookup.GrenadeStartTrigger,
                new GrenadeStartTriggerComponent { started = false, timeLeft = setup.TimeLeft }),
            TriggerEffectType.GrenadeCooldown => new(ModifiersComponentsLookup.GrenadeCooldownTrigger, new GrenadeCooldownTriggerComponent()),
            TriggerEffectType.Kill => new(ModifiersComponentsLookup.KillTrigger,
                new KillTriggerComponent { targetId = 0, started = false, timeLeft = setup.TimeLeft }),
            TriggerEffectType.ReloadingStart => new(ModifiersComponentsLookup.ReloadingStartTrigger,
                new ReloadingStartTriggerComponent { started = false, timeLeft = setup.TimeLeft }),
            TriggerEffectType.LevelUp => new(ModifiersComponentsLookup.LevelUpTrigger,
                new LevelUpTriggerComponent { started = false, timeLeft = setup.TimeLeft }),
            TriggerEffectType.Time => new(ModifiersComponentsLookup.TimeTrigger,
                new TimeTriggerComponent { period = setup.Period, time = 0, started = false, timeLeft = setup.TimeLeft }),
            TriggerEffectType.Movement => new(ModifiersComponentsLookup.MovementTrigger,
                new MovementTriggerComponent { sqrDistance = setup.SqrDistance, lastPosition = null }),
            var kind => throw new NotImplementedException($"perk creation not implemented: {kind}"),
        };
    }
}
