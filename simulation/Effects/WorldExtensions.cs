/*
 * Turns effect records into live effect states and adds them to the world. Both resolve methods
 * first get spawn parameters, then pick the state by record type and evaluate its formulas with
 * them. The point path adds the state directly; the unit path goes through AddEffectOnUnit, which
 * can still drop it for the unit's activity, an immunity or a copy already there. Simulators call
 * back into these methods for their children, so a chain of effects passes through here at each
 * step.
 */
using Brask.Rules.Random;

namespace Brask.Simulation.Effects;

/// <summary>Resolution: the only way an effect enters the world, at a point or on a unit.</summary>
public static class WorldExtensions
{
    public sealed class Logger
    {
    }

    /// <summary>
    /// The evaluator works in float; the result becomes Fix64 here, before it enters the simulation
    /// state. The text must not be null, so callers with optional formulas test for that first.
    /// </summary>
    private static Fix64 Value(IWorld world, CastContext context, string? text, SpawnParameters spawn) =>
        Fix64.FromSingle(world.evaluator.Eval(context.playerIndex, text!, spawn));

    /// <summary>
    /// Like Value, but for whole numbers such as periods and coins; the conversion is left to
    /// ExpressionEvaluator.ToInt32.
    /// </summary>
    private static int Count(IWorld world, CastContext context, string? text, SpawnParameters spawn) =>
        ExpressionEvaluator.ToInt32(world.evaluator.Eval(context.playerIndex, text!, spawn));

    /// <summary>
    /// Builds the point form of a record and adds it with no unit checks. Formulas are evaluated
    /// once, now, so later changes to their inputs do not reach the running effect.
    /// </summary>
    public static void ResolveEffectAtPoint(this IWorld world, EffectRef effectRef, FVector2 sourcePos, FVector2 targetPos, FVector2 impactDirection, CastContext castContext)
    {
        ArgumentNullException.ThrowIfNull(effectRef);
        // Needed before the switch, because the formulas below are evaluated with these
        // parameters; the same ones go to AddEffect.
        var spawn = world.effectTree.GetSpawnParameters(effectRef, castContext);
        IEffectState state;
        switch (effectRef)
        {
            case TriggerEffectRef trigger:
                state = new TriggerAtPointEffect { effectRef = trigger, sourcePos = sourcePos, targetPos = targetPos, direction = impactDirection, duration = Value(world, castContext, trigger.duration, spawn) };
                break;
            case SetEffectRef set:
                state = new SetEffectAtPoint { effectRef = set, sourcePos = sourcePos, targetPos = targetPos, impactDirection = impactDirection };
                break;
            case PeriodicEffectRef periodic:
            {
                // The effect lasts for its periods, not for a set time: the duration is the
                // maximum, and the simulator sets it to zero when UpdatePersistent reports the
                // end.
                var periods = Count(world, castContext, periodic.periods, spawn);
                state = new PersistentAtPointEffect
                {
                    effectRef = periodic, sourcePos = sourcePos, targetPos = targetPos, direction = impactDirection, duration = Fix64.MaxValue,
                    periods = periods, interval = Value(world, castContext, periodic.interval, spawn),
                };
                break;
            }
            case AddCoinsEffectRef coins:
                // An empty amount gives 0 coins without calling the evaluator.
                state = new AddCoinsEffect { effectRef = coins, pos = sourcePos, coins = string.IsNullOrEmpty(coins.amount) ? 0 : Count(world, castContext, coins.amount, spawn) };
                break;
            case ChanceEffectRef chance:
                // The chance is in percent, as the simulator compares it with a roll made from the
                // range 1 to 101.
                state = new ChanceEffectAtPoint { effectRef = chance, chance = Value(world, castContext, chance.chance, spawn), sourcePos = sourcePos, targetPos = targetPos, impactDirection = impactDirection };
                break;
            case DummyEffectRef dummy:
                state = new DummyEffect { effectRef = dummy, pos = sourcePos, duration = Fix64.FromSingle(dummy.duration) };
                break;
            // Modifier, filter, immunity, death and dispel records have a case only in
            // ResolveEffectOnTarget, as they act on a unit. A new record type needs a case in each
            // method that should accept it.
            default:
                throw new ArgumentException($"Couldn't resolve effect {effectRef.id}" + " of type " + effectRef.GetType().Name + " at point");
        }
        world.AddEffect(state, castContext, spawn);
    }

    /// <summary>
    /// Builds the unit form of a record. The cases leave targetId unset; AddEffectOnUnit fills it
    /// in and decides whether the effect is added.
    /// </summary>
    public static void ResolveEffectOnTarget(this IWorld world, EffectRef effectRef, int targetId, FVector2 sourcePos, FVector2 impactDirection, CastContext castContext)
    {
        ArgumentNullException.ThrowIfNull(effectRef);
        var spawn = world.effectTree.GetSpawnParameters(effectRef, castContext);
        IEffectOnPlayer state;
        switch (effectRef)
        {
            // Coins go to the casting player, so this takes the point path and returns, passing by
            // the unit's immunity and replace checks and the resolved event. The unit must still
            // be found, as its position is read.
            case AddCoinsEffectRef:
                world.ResolveEffectAtPoint(effectRef, sourcePos, world.GetUnit(targetId).position, impactDirection, castContext);
                return;
            case SetEffectRef set:
                state = new SetEffectOnTarget { effectRef = set, sourcePos = sourcePos, impactDirection = impactDirection };
                break;
            case TriggerEffectRef trigger:
                state = new TriggerOnTargetEffect { effectRef = trigger, sourcePos = sourcePos, direction = impactDirection, duration = Value(world, castContext, trigger.duration, spawn) };
                break;
            case PeriodicEffectRef periodic:
            {
                var periods = Count(world, castContext, periodic.periods, spawn);
                // The maximum duration counts as lasting, so AddEffectOnUnit refuses this effect
                // on a dead unit.
                state = new PersistentOnTargetEffect
                {
                    effectRef = periodic, sourcePos = sourcePos, direction = impactDirection, duration = Fix64.MaxValue,
                    periods = periods, interval = Value(world, castContext, periodic.interval, spawn),
                };
                break;
            }
            case ModifierEffectRef modifier:
            {
                // Summed in float and converted once: two conversions would round twice.
                var extra = string.IsNullOrWhiteSpace(modifier.variableDuration) ? 0f : world.evaluator.Eval(castContext.playerIndex, modifier.variableDuration, spawn);
                state = new ModifierEffect { effectRef = modifier, duration = Fix64.FromSingle(extra + modifier.duration) };
                break;
            }
            case DummyEffectRef dummy:
                // The position is taken once, when the record is resolved.
                state = new DummyPlayerEffect { effectRef = dummy, pos = world.GetUnit(targetId).position, duration = Fix64.FromSingle(dummy.duration) };
                break;
            case ChanceEffectRef chance:
                state = new ChanceEffectOnTarget { effectRef = chance, chance = Value(world, castContext, chance.chance, spawn), sourcePos = sourcePos, impactDirection = impactDirection };
                break;
            case FilterEffectRef filter:
                state = new FilterEffect { effectRef = filter, sourcePos = sourcePos, impactDirection = impactDirection };
                break;
            case ImmunityEffectRef immunity:
            {
                // A resistChance of zero or less is kept as it is; GetEvadeChance reads it as full
                // immunity.
                var duration = Value(world, castContext, immunity.duration, spawn);
                state = new ImmunityEffect { effectRef = immunity, duration = duration, resistChance = Value(world, castContext, immunity.resistChance, spawn) };
                break;
            }
            case InstantDeathEffectRef death:
                state = new InstantDeathEffect { effectRef = death };
                break;
            case DispelEffectRef dispel:
                state = new DispelEffect { effectRef = dispel };
                break;
            default:
                throw new ArgumentException("Couldn't resolve effectRef of type '" + effectRef.GetType().Name + "' " + $"on target '{targetId}'");
        }
        world.AddEffectOnUnit(targetId, state, castContext, spawn);
    }

    /// <summary>
    /// The last stage on a unit: immunities, the replace-same rule, then the world and the event. A dead unit still
    /// takes instant effects (an on-death trigger's set or chance resolves on it), but not a lasting one: its duration
    /// was not cut at the death, so it would outlive the unit and fail the unit's removal. A negative duration lasts
    /// too, as the world makes it endless when the effect is added.
    /// </summary>
    public static void AddEffectOnUnit(this IWorld world, int targetId, IEffectOnPlayer effect, CastContext context, SpawnParameters spawnParameters)
    {
        var unit = world.GetUnit(targetId);
        effect.targetId = unit.id;
        effect.spawnParameters = spawnParameters;
        // A unit being removed takes no effects at all, not even instant ones.
        if (unit.activity is UnitActivity.Destroying or UnitActivity.Destroyed) return;
        if (unit.activity == UnitActivity.Dead && effect.duration != Fix64.Zero) return;
        var record = effect.baseEffectRef;
        if ((record.flags & EffectFlags.IgnoresImmunity) == 0)
        {
            var evade = GetEvadeChance(unit, effect);
            // The target id is part of the seed, so one cast hitting several units rolls for each
            // with a different input. An evaded effect is dropped without an event.
            if (evade > Fix64.Zero && RandomHelper.Chance(evade, RandomHelper.CombineSeed(context.rootInstanceId, context.parentInstanceId, context.additionalPerInstanceSeed, targetId)))
                return;
        }
        if ((record.flags & EffectFlags.ReplaceSame) != 0)
        {
            // The first effect with the same record id decides: if CheckOtherEffectIsWorse says
            // no, the new effect is dropped; if yes, the old one is ended and the new one goes on
            // to be added. Further copies are not looked at.
            foreach (var other in unit.effects)
            {
                if (other.baseEffectRef.id != record.id) continue;
                if (!EffectUtility.CheckOtherEffectIsWorse(other, record, spawnParameters)) return;
                // The old effect stays in the list with a zero duration, so both can be there for
                // a while.
                other.duration = Fix64.Zero;
                break;
            }
        }
        // Added before the event is raised, so the event speaks of an effect that has already
        // entered the world.
        world.AddEffect(effect, context, spawnParameters);
        EventUtility.OnEffectResolvedOnTarget(world, effect);
    }

    /// <summary>
    /// Sums the resist chances of the unit's matching immunities, in percent: 30 and 25 give 55.
    /// One with a chance of zero or less counts as 100. The sum is not capped, so 100 and 30 give
    /// 130, and a unit with no match gives zero.
    /// </summary>
    public static Fix64 GetEvadeChance(UnitState unit, IEffectState effect)
    {
        var evade = Fix64.Zero;
        var hundred = Fix64.FromInt32(100);
        foreach (var other in unit.effects)
            if (other is ImmunityEffect immunity && immunity.Match(effect))
                evade += immunity.resistChance > Fix64.Zero ? immunity.resistChance : hundred;
        return evade;
    }

    public static IModifier ResolveModifier(this IWorld world, int playerIndex, ModifierEffectRef modRef, SpawnParameters spawnParameters) =>
        ResolveModifier(modRef);

    /// <summary>
    /// The record's type alone picks the modifier, and each call makes a new one. A new kind of
    /// modifier record needs an arm here, or resolving it throws.
    /// </summary>
    internal static IModifier ResolveModifier(ModifierEffectRef modRef) => modRef switch
    {
        ModifyEffectTimeScaleEffectRef timeScale => new EffectTimeScaleModifier(timeScale),
        ModifyUnitBehaviourEffectRef behaviour => new UnitBehaviourModifier(behaviour),
        _ => throw new NotSupportedException($"Unhandled mod {modRef.id} of type {modRef.GetType().Name}"),
    };

    /// <summary>
    /// Allies are players with the same team index, so a player is also their own ally.
    /// </summary>
    public static bool ArePlayersAllies(this IReadOnlyWorld world, int playerIndex1, int playerIndex2) =>
        world.players[playerIndex1].teamIndex == world.players[playerIndex2].teamIndex;
}
