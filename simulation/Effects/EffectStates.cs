/*
 * Gives each kind of effect a state class with the positions, counters and targets it needs beyond
 * the shared base. Several kinds come in two forms, one for a point and one for a unit, and the
 * unit form implements IEffectOnPlayer. Classes with an empty body still matter, because
 * EffectSimulatorResolver picks the simulator by runtime class. Write and Read are paired in each
 * class that adds stored fields: both call the base first, and a field changed in one has to
 * change in the other at the same position.
 */
namespace Brask.Simulation.Effects;

// The concrete effect states. Each writes its own fields after its base's, in declaration order.

public sealed class AddCoinsEffect : EffectState<AddCoinsEffectRef>, IEffectInWorld
{
    public FVector2 pos { get; set; }
    public int coins;

    public bool HaveAmount => !string.IsNullOrEmpty(effectRef.amount);

    /// <summary>
    /// Zero coins hide the effect from everyone, the caster included; any other number, even a
    /// negative one, leaves it to the flag rule of the base.
    /// </summary>
    public override bool IsVisible(int playerId) => coins != 0 && base.IsVisible(playerId);

    internal override void Write(StateWriter w) { base.Write(w); w.Write(pos); w.Write(coins); }
    internal override void Read(StateReader r) { base.Read(r); pos = r.ReadVector(); coins = r.ReadInt32(); }
}

public abstract class ChanceEffect : EffectState<ChanceEffectRef>
{
    public Fix64 chance;

    internal override void Write(StateWriter w) { base.Write(w); w.Write(chance); }
    internal override void Read(StateReader r) { base.Read(r); chance = r.ReadFix64(); }
}

public sealed class ChanceEffectAtPoint : ChanceEffect
{
    public FVector2 sourcePos, targetPos, impactDirection;

    internal override void Write(StateWriter w) { base.Write(w); w.Write(sourcePos); w.Write(targetPos); w.Write(impactDirection); }
    internal override void Read(StateReader r) { base.Read(r); sourcePos = r.ReadVector(); targetPos = r.ReadVector(); impactDirection = r.ReadVector(); }
}

/// <summary>
/// ChanceEffect is not tied to a unit, so this class declares its own targetId and stores it last.
/// States built on BasePlayerEffectState store it before their own fields instead.
/// </summary>
public sealed class ChanceEffectOnTarget : ChanceEffect, IEffectOnPlayer
{
    public FVector2 sourcePos, impactDirection;
    public int targetId { get; set; }

    internal override void Write(StateWriter w) { base.Write(w); w.Write(sourcePos); w.Write(impactDirection); w.Write(targetId); }
    internal override void Read(StateReader r) { base.Read(r); sourcePos = r.ReadVector(); impactDirection = r.ReadVector(); targetId = r.ReadInt32(); }
}

/// <summary>
/// Stores isEffectActive and then targetId. Rebasing it on BasePlayerEffectState would put the
/// target first and change the stream, so data written before could not be read back.
/// </summary>
public sealed class ConditionalEffect : EffectState<ConditionalEffectRef>, IEffectOnPlayer
{
    public bool isEffectActive;
    public int targetId { get; set; }

    internal override void Write(StateWriter w) { base.Write(w); w.Write(isEffectActive); w.Write(targetId); }
    internal override void Read(StateReader r) { base.Read(r); isEffectActive = r.ReadBool(); targetId = r.ReadInt32(); }
}

/// <summary>
/// Needs no fields of its own: the inherited targetId says whom it is on, and Match tests other
/// effects against its record.
/// </summary>
public sealed class DispelEffect : QueryEffectState<DispelEffectRef>
{
}

/// <summary>
/// Shares the DummyEffectRef record with DummyPlayerEffect; this form has a place but no target and
/// is therefore not an IEffectOnPlayer.
/// </summary>
public sealed class DummyEffect : EffectState<DummyEffectRef>, IEffectInWorld
{
    public FVector2 pos { get; set; }

    internal override void Write(StateWriter w) { base.Write(w); w.Write(pos); }
    internal override void Read(StateReader r) { base.Read(r); pos = r.ReadVector(); }
}

public sealed class DummyPlayerEffect : BasePlayerEffectState<DummyEffectRef>, IEffectInWorld
{
    public FVector2 pos { get; set; }

    internal override void Write(StateWriter w) { base.Write(w); w.Write(pos); }
    internal override void Read(StateReader r) { base.Read(r); pos = r.ReadVector(); }
}

public sealed class FilterEffect : BasePlayerEffectState<FilterEffectRef>
{
    public FVector2 sourcePos, impactDirection;

    internal override void Write(StateWriter w) { base.Write(w); w.Write(sourcePos); w.Write(impactDirection); }
    internal override void Read(StateReader r) { base.Read(r); sourcePos = r.ReadVector(); impactDirection = r.ReadVector(); }
}

public sealed class ImmunityEffect : QueryEffectState<ImmunityEffectRef>
{
    public Fix64 resistChance;

    internal override void Write(StateWriter w) { base.Write(w); w.Write(resistChance); }
    internal override void Read(StateReader r) { base.Read(r); resistChance = r.ReadFix64(); }
}

/// <summary>
/// Keeps its own place beside the target, so pos can be read without finding the unit.
/// </summary>
public sealed class InstantDeathEffect : BasePlayerEffectState<InstantDeathEffectRef>, IEffectInWorld
{
    public FVector2 pos { get; set; }

    internal override void Write(StateWriter w) { base.Write(w); w.Write(pos); }
    internal override void Read(StateReader r) { base.Read(r); pos = r.ReadVector(); }
}

/// <summary>
/// Adds nothing to the base, but has to be a class of its own for Resolve to find the stub
/// registered for it.
/// </summary>
public sealed class ModifierEffect : BasePlayerEffectState<ModifierEffectRef>
{
}

public sealed class PersistentAtPointEffect : EffectState<PeriodicEffectRef>, IEffectInWorld
{
    public FVector2 sourcePos, targetPos, direction;
    public int _period;
    public int periods;
    public Fix64 interval;

    /// <summary>
    /// Derived from sourcePos, so it is not stored separately; writing it too would put the same
    /// vector in the stream twice.
    /// </summary>
    public FVector2 pos => sourcePos;

    internal override void Write(StateWriter w)
    {
        base.Write(w);
        w.Write(sourcePos); w.Write(targetPos); w.Write(direction); w.Write(_period); w.Write(periods); w.Write(interval);
    }

    internal override void Read(StateReader r)
    {
        base.Read(r);
        sourcePos = r.ReadVector(); targetPos = r.ReadVector(); direction = r.ReadVector();
        _period = r.ReadInt32(); periods = r.ReadInt32(); interval = r.ReadFix64();
    }
}

/// <summary>
/// Unlike the at-point form, its place is not the source: pos reads worldPos, a separate field
/// stored last. A change to sourcePos therefore does not move what pos reports.
/// </summary>
public sealed class PersistentOnTargetEffect : BasePlayerEffectState<PeriodicEffectRef>, IEffectInWorld
{
    public FVector2 sourcePos, direction;
    public int period;
    public int periods;
    public Fix64 interval;
    public FVector2 worldPos;

    public FVector2 pos => worldPos;

    internal override void Write(StateWriter w)
    {
        base.Write(w);
        w.Write(sourcePos); w.Write(direction); w.Write(period); w.Write(periods); w.Write(interval); w.Write(worldPos);
    }

    internal override void Read(StateReader r)
    {
        base.Read(r);
        sourcePos = r.ReadVector(); direction = r.ReadVector();
        period = r.ReadInt32(); periods = r.ReadInt32(); interval = r.ReadFix64(); worldPos = r.ReadVector();
    }
}

/// <summary>
/// The record is typed by the base class SearchEffectBaseRef, so one state class can carry
/// different kinds of search; the searcher is picked by the class of the record.
/// </summary>
public abstract class SearchEffect : EffectState<SearchEffectBaseRef>, IEffectInWorld
{
    public int maxTargetCount;
    public int childCount;
    public FVector2 pos { get; set; }

    internal override void Write(StateWriter w) { base.Write(w); w.Write(maxTargetCount); w.Write(childCount); w.Write(pos); }
    internal override void Read(StateReader r) { base.Read(r); maxTargetCount = r.ReadInt32(); childCount = r.ReadInt32(); pos = r.ReadVector(); }
}

public sealed class SearchEffectAtPoint : SearchEffect
{
}

public sealed class SearchEffectOnTarget : SearchEffect, IEffectOnPlayer
{
    public int targetId { get; set; }

    internal override void Write(StateWriter w) { base.Write(w); w.Write(targetId); }
    internal override void Read(StateReader r) { base.Read(r); targetId = r.ReadInt32(); }
}

/// <summary>
/// An aura is a SearchEffect too, so a type test for SearchEffect also matches auras; test for
/// AuraEffect first where they differ.
/// </summary>
public abstract class AuraEffect : SearchEffect
{
    public OrderedHashSet<int> visitedUnits = new();

    internal override void Write(StateWriter w) { base.Write(w); w.Write(visitedUnits); }
    /// <summary>
    /// Assigns the set that comes from the reader instead of filling the old one, so a reference to
    /// visitedUnits taken earlier no longer follows this effect.
    /// </summary>
    internal override void Read(StateReader r) { base.Read(r); visitedUnits = r.ReadIntSet(); }
}

public sealed class AuraEffectAtPoint : AuraEffect
{
}

public sealed class AuraEffectOnTarget : AuraEffect, IEffectOnPlayer
{
    public int targetId { get; set; }

    internal override void Write(StateWriter w) { base.Write(w); w.Write(targetId); }
    internal override void Read(StateReader r) { base.Read(r); targetId = r.ReadInt32(); }
}

public sealed class SetEffectAtPoint : EffectState<SetEffectRef>
{
    public FVector2 sourcePos, targetPos, impactDirection;

    internal override void Write(StateWriter w) { base.Write(w); w.Write(sourcePos); w.Write(targetPos); w.Write(impactDirection); }
    internal override void Read(StateReader r) { base.Read(r); sourcePos = r.ReadVector(); targetPos = r.ReadVector(); impactDirection = r.ReadVector(); }
}

/// <summary>
/// Built on BasePlayerEffectState, so the target precedes the two vectors in the stream.
/// </summary>
public sealed class SetEffectOnTarget : BasePlayerEffectState<SetEffectRef>
{
    public FVector2 sourcePos, impactDirection;

    internal override void Write(StateWriter w) { base.Write(w); w.Write(sourcePos); w.Write(impactDirection); }
    internal override void Read(StateReader r) { base.Read(r); sourcePos = r.ReadVector(); impactDirection = r.ReadVector(); }
}

/// <summary>
/// Only the on-target trigger sits on a unit. The at-point one keeps a target id of 0 and is listed on no unit:
/// listing it would look up a unit 0 that no world has.
/// </summary>
public abstract class TriggerEffect : EffectState<TriggerEffectRef>
{
    /// <summary>
    /// Both trigger forms inherit and store this, so having a targetId does not show that a trigger
    /// sits on a unit; the IEffectOnPlayer interface does.
    /// </summary>
    public int targetId { get; set; }
    public int timesTriggered;
    /// <summary>
    /// Null is allowed, hence the optional pair WriteOptional and ReadOptionalIntSet; check before
    /// use.
    /// </summary>
    public OrderedHashSet<int>? visitedEvents;
    public int subCounter;

    internal override void Write(StateWriter w) { base.Write(w); w.Write(targetId); w.Write(timesTriggered); w.WriteOptional(visitedEvents); w.Write(subCounter); }
    internal override void Read(StateReader r) { base.Read(r); targetId = r.ReadInt32(); timesTriggered = r.ReadInt32(); visitedEvents = r.ReadOptionalIntSet(); subCounter = r.ReadInt32(); }
}

public sealed class TriggerAtPointEffect : TriggerEffect
{
    public FVector2 sourcePos, targetPos, direction;

    internal override void Write(StateWriter w) { base.Write(w); w.Write(sourcePos); w.Write(targetPos); w.Write(direction); }
    internal override void Read(StateReader r) { base.Read(r); sourcePos = r.ReadVector(); targetPos = r.ReadVector(); direction = r.ReadVector(); }
}

/// <summary>
/// The inherited targetId fulfils IEffectOnPlayer. Declaring another here would hide it, and the
/// base would go on storing its own.
/// </summary>
public sealed class TriggerOnTargetEffect : TriggerEffect, IEffectOnPlayer
{
    public FVector2 sourcePos, direction;

    internal override void Write(StateWriter w) { base.Write(w); w.Write(sourcePos); w.Write(direction); }
    internal override void Read(StateReader r) { base.Read(r); sourcePos = r.ReadVector(); direction = r.ReadVector(); }
}
