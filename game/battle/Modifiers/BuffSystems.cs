/*
 * Applies buffs that change battle state directly: charges, recharge time, health, ammunition,
 * weapon playback, collision layer, damage zones and raised events. Each concrete system hands its
 * kind index to BuffSystemBase, whose Execute walks the matching entities, clears justAdded, calls
 * Arrive once and calls Depart for a flagged buff. The ToDelete flag has to be set before Execute
 * runs and the entity destroyed before the next run, since the flag alone triggers the undo.
 * Reversible kinds recompute their change from the buff's own numbers instead of storing what they
 * applied. DamageZoneTailBuffSystem replaces the walk, because it works on every frame.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Ecs;
using Platform.Engine;
using Portable.Reference;
using Portable.Reference.Gameplay;
using Brask.Reference;
using Brask.Reference.Battle;

namespace Brask.Game.Battle.Modifiers;

// The buff kinds that change the battle directly: an effect once when the buff arrives (justAdded) and, for the
// reversible kinds, its undo when the buff is flagged ToDelete by the trigger pass of the same frame.

/// <summary>Walks the buffs of one kind: arrival once, departure once.</summary>
public abstract class BuffSystemBase : IExecuteSystem
{
    protected readonly SuperContext context;
    readonly IGroup<ModifiersEntity> _buffs;
    /// <summary>
    /// Handed to GetEntities on each Execute and reused, so the walk needs no new list per frame.
    /// </summary>
    readonly List<ModifiersEntity> _buffer = new();

    /// <summary>
    /// With skipDeleted, a buff flagged before its first walk is not in the group and so has no
    /// arrival at all. This suits only kinds with nothing to undo, because a flagged buff then no
    /// longer reaches Depart.
    /// </summary>
    protected BuffSystemBase(SuperContext context, int kindIndex, bool skipDeleted = false)
    {
        this.context = context;
        var matcher = ModifiersMatcher.AllOf(ModifiersComponentsLookup.Buff, kindIndex);
        _buffs = context.modifiersContext.GetGroup(skipDeleted ? matcher.NoneOf(ModifiersComponentsLookup.ToDelete) : matcher);
    }

    protected IGroup<ModifiersEntity> Buffs => _buffs;

    public virtual void Execute()
    {
        foreach (var buff in _buffs.GetEntities(_buffer))
        {
            // The flag is cleared before Arrive, so an Arrive that returns early, for example
            // because the source is not found, still uses up the arrival and is not retried.
            if (buff.buff.justAdded)
            {
                buff.buff.justAdded = false;
                Arrive(buff);
            }
            // Tested separately and not as an else, so a buff that is both new and flagged gets
            // Arrive and then Depart in one walk, and its change cancels out. Nothing records that
            // Depart has run: an entity still flagged at the next Execute would be undone a second
            // time.
            if (buff.isToDelete) Depart(buff);
        }
    }

    protected abstract void Arrive(ModifiersEntity buff);

    protected virtual void Depart(ModifiersEntity buff) { }

    /// <summary>
    /// Looked up by character id on each call, so the result can be null once the character's
    /// entity is gone; callers then skip their change.
    /// </summary>
    protected GameEntity? Source(ModifiersEntity buff) => context.gameContext.GetEntityWithCharacter(buff.buff.sourceCharacterId);

    /// <summary>
    /// Buffs on the player's own things (its chargers, its weapon) count only when the active character owns them:
    /// a bot's perk must not change the player's grenades or dashes.
    /// </summary>
    protected bool OwnedByActiveCharacter(ModifiersEntity buff) =>
        GameplayMethods.GetActiveCharacter(context.gameContext) is { } active && active.character.id == buff.buff.sourceCharacterId;

    /// <summary>
    /// The flag is the component index that tells one charger from another, while the Charger
    /// component carries the counters that are changed. A null result makes the callers do nothing.
    /// </summary>
    protected GameEntity? Charger(int flag)
    {
        var group = context.gameContext.GetGroup(GameMatcher.AllOf(GameComponentsLookup.Charger, flag));
        return group.GetSingleEntity();
    }
}

public sealed class GrenadeSpawnOnBuffSystem : BuffSystemBase
{
    public GrenadeSpawnOnBuffSystem(SuperContext context) : base(context, ModifiersComponentsLookup.GrenadeSpawnOnBuff, skipDeleted: true) { }

    protected override void Arrive(ModifiersEntity buff)
    {
        var b = buff.grenadeSpawnOnBuff;
        // The comparison is strict: with a chance of 0.25 a roll of 0.2 spawns and a roll of
        // exactly 0.25 does not. A failed roll is final for this buff, as its arrival is already
        // used up.
        if (!(context.uniqueEntity.serviceLocator.random.Value < b.chance)) return;
        var source = Source(buff);
        if (source is null) return;
        // Origin decides only where the grenades appear; the source stays their owner in the event
        // even when they start at the target.
        var origin = b.sourcePosition == SpawnPositionType.Target ? context.gameContext.GetEntityWithCharacter(buff.buff.targetCharacterId) : source;
        if (origin is null) return;
        ProjectileConfiguration? config;
        // Without a grenade id the source's own projectile configuration is used, and a source
        // that has none spawns nothing. With an id, a configuration is built from that record for
        // this arrival.
        if (string.IsNullOrEmpty(b.grenadeId)) config = source.hasProjectileConfig ? source.projectileConfig.projectileConfig : null;
        else
        {
            var services = context.uniqueEntity.serviceLocator;
            var record = services.reference.Get<ProjectilePropertiesRef>(new EntityRefId(b.grenadeId));
            config = new ProjectileConfiguration(record, 1f, services.config, context.uniqueEntity.gameplayOptions.gameplayOptions.equipmentData);
        }
        if (config is null) return;
        var position = origin.hasTransform ? origin.transform.transform.Position : Vector3.Zero;
        // The grenades of one buff share position, time and configuration, and a count of 0 or
        // less raises no event.
        for (var i = 0; i < b.numberGrenades; i++)
            context.eventsContext.CreateEntity().AddCreateGrenadeEvent(source.character.id, position, Vector3.Zero, Time.Now, 0u, config);
    }
}

/// <summary>Charges of one charger rise with the buff and fall back when it goes.</summary>
public abstract class ChargesBuffSystem : BuffSystemBase
{
    /// <summary>
    /// Component index of the charger to change, set by the subclass and passed to Charger.
    /// </summary>
    readonly int _chargerFlag;

    protected ChargesBuffSystem(SuperContext context, int kindIndex, int chargerFlag) : base(context, kindIndex) => _chargerFlag = chargerFlag;

    protected abstract int Charges(ModifiersEntity buff);

    protected override void Arrive(ModifiersEntity buff) => Change(buff, Charges(buff));

    /// <summary>
    /// Reads the count from the buff again, so the component's number must stay the same between
    /// arrival and departure for the two changes to cancel.
    /// </summary>
    protected override void Depart(ModifiersEntity buff) => Change(buff, -Charges(buff));

    /// <summary>
    /// Current and maximum move by the same amount, so the number of missing charges is kept: with
    /// 1 of 2 charges, a buff of 1 gives 2 of 3.
    /// </summary>
    void Change(ModifiersEntity buff, int charges)
    {
        if (!OwnedByActiveCharacter(buff) || Charger(_chargerFlag) is not { } charger) return;
        charger.charger.currentCharges += charges;
        charger.charger.maxCharges += charges;
    }
}

public sealed class GrenadeChargesBuffSystem : ChargesBuffSystem
{
    public GrenadeChargesBuffSystem(SuperContext context) : base(context, ModifiersComponentsLookup.GrenadeChargesBuff, GameComponentsLookup.ProjectileCharger) { }
    protected override int Charges(ModifiersEntity buff) => buff.grenadeChargesBuff.charges;
}

public sealed class DashChargesBuffSystem : ChargesBuffSystem
{
    public DashChargesBuffSystem(SuperContext context) : base(context, ModifiersComponentsLookup.DashChargesBuff, GameComponentsLookup.DashCharger) { }
    protected override int Charges(ModifiersEntity buff) => buff.dashChargesBuff.charges;
}

public sealed class HealthMaxIncreaseBuffSystem : BuffSystemBase
{
    public HealthMaxIncreaseBuffSystem(SuperContext context) : base(context, ModifiersComponentsLookup.HealthMaxIncreaseBuff) { }

    /// <summary>
    /// The flat part is added before scaling, and the base is then taken off to leave only the
    /// gain. With base 100, flat 20 and coefficient 0.5 this is 1.5 * 120 - 100 = 80; with both
    /// numbers at 0 it is 0.
    /// </summary>
    public static float Increase(HealthMaxIncreaseBuffComponent b, float baseMaxHealth) =>
        (1f + b.healthIncreaseCoef) * (b.healthIncrease + baseMaxHealth) - baseMaxHealth;

    /// <summary>
    /// Works from baseMaxHealth and not from the raised maximum, so several such buffs add up
    /// without compounding and their order does not matter.
    /// </summary>
    protected override void Arrive(ModifiersEntity buff)
    {
        if (Source(buff) is not { } source) return;
        var increase = Increase(buff.healthMaxIncreaseBuff, source.health.baseMaxHealth);
        source.health.maxHealth += increase;
        source.health.health += increase;
    }

    /// <summary>
    /// Computes the increase afresh, which equals the one added only while baseMaxHealth and the
    /// buff's numbers are unchanged.
    /// </summary>
    protected override void Depart(ModifiersEntity buff)
    {
        if (Source(buff) is not { } source) return;
        var h = source.health;
        var increase = Increase(buff.healthMaxIncreaseBuff, h.baseMaxHealth);
        h.maxHealth -= increase;
        h.health -= increase;
    }
}

public sealed class HealBuffSystem : BuffSystemBase
{
    public HealBuffSystem(SuperContext context) : base(context, ModifiersComponentsLookup.HealBuff) { }

    protected override void Arrive(ModifiersEntity buff)
    {
        if (Source(buff) is not { } source) return;
        var record = buff.buff.modifierRef;
        var heal = context.eventsContext.CreateEntity();
        // The amount is a share of the maximum at this moment, including increases already
        // applied: 200 with a coefficient of 0.25 heals 50. Health itself is not touched here; the
        // event carries the amount.
        heal.AddHealEvent(source.character.id, source.health.maxHealth * buff.healBuff.healCoef, record.hudVFXName, record.sfxName!, true);
        heal.isToDelete = true;
    }
}

public sealed class WeaponSpeedBuffSystem : BuffSystemBase
{
    /// <summary>
    /// The same kind without flagged buffs, needed because Buffs still contains the departing one
    /// while Depart runs.
    /// </summary>
    readonly IGroup<ModifiersEntity> _staying;

    public WeaponSpeedBuffSystem(SuperContext context) : base(context, ModifiersComponentsLookup.WeaponSpeedBuff) =>
        _staying = context.modifiersContext.GetGroup(ModifiersMatcher.AllOf(ModifiersComponentsLookup.WeaponSpeedBuff).NoneOf(ModifiersComponentsLookup.ToDelete));

    protected override void Arrive(ModifiersEntity buff) => SetUp(buff, false);

    protected override void Depart(ModifiersEntity buff) => SetUp(buff, true);

    /// <summary>
    /// Hands over a whole group instead of adding or taking off one buff's share, so arrival and
    /// departure are the same call with different groups and there is no delta to undo.
    /// </summary>
    void SetUp(ModifiersEntity buff, bool departing)
    {
        var source = Source(buff);
        if (source is null || source.isDead || !source.hasCommandInput || !source.hasCurrentWeapon || !source.hasFirstPersonView) return;
        // Every weapon-speed buff counts, whatever its source, as for the shot interval itself; a departing buff
        // (flagged this frame) is left out.
        source.firstPersonView.firstPersonWeaponViewOwner?.SetWeaponPlaybackConfiguration(departing ? _staying : Buffs);
    }
}

/// <summary>
/// A one-off: arrival raises the event that asks for the ability dialog with the buff's number, and
/// there is no Depart, so the buff's end takes nothing back.
/// </summary>
public sealed class AddAbilitiesBuffSystem : BuffSystemBase
{
    public AddAbilitiesBuffSystem(SuperContext context) : base(context, ModifiersComponentsLookup.AddAbilitiesBuff) { }

    protected override void Arrive(ModifiersEntity buff)
    {
        var e = context.eventsContext.CreateEntity();
        e.AddShowSelectAbilityDialogEvent(buff.addAbilitiesBuff.number, false);
        e.isToDelete = true;
    }
}

/// <summary>
/// Shortens the recharge of one charger while the buff lasts; a duration at 0 or below makes the charger refill at once.
/// </summary>
public abstract class CdDecreaseBuffSystem : BuffSystemBase
{
    readonly int _chargerFlag;

    protected CdDecreaseBuffSystem(SuperContext context, int kindIndex, int chargerFlag) : base(context, kindIndex) => _chargerFlag = chargerFlag;

    protected abstract float Seconds(ModifiersEntity buff);

    protected override void Arrive(ModifiersEntity buff) => Change(buff, -Seconds(buff));

    protected override void Depart(ModifiersEntity buff) => Change(buff, Seconds(buff));

    /// <summary>
    /// The result is not clamped, which lets the undo land on the starting value: a duration of 2
    /// with a buff of 3 seconds becomes -1 and returns to 2. Clamping at 0 would bring it back as
    /// 3.
    /// </summary>
    void Change(ModifiersEntity buff, float seconds)
    {
        if (!OwnedByActiveCharacter(buff) || Charger(_chargerFlag) is not { } charger) return;
        charger.charger.chargeDuration += seconds;
    }
}

public sealed class GrenadeCdDecreaseBuffSystem : CdDecreaseBuffSystem
{
    public GrenadeCdDecreaseBuffSystem(SuperContext context) : base(context, ModifiersComponentsLookup.GrenadeCdDecreaseBuff, GameComponentsLookup.ProjectileCharger) { }
    protected override float Seconds(ModifiersEntity buff) => buff.grenadeCdDecreaseBuff.seconds;
}

public sealed class DashCdDecreaseBuffSystem : CdDecreaseBuffSystem
{
    public DashCdDecreaseBuffSystem(SuperContext context) : base(context, ModifiersComponentsLookup.DashCdDecreaseBuff, GameComponentsLookup.DashCharger) { }
    protected override float Seconds(ModifiersEntity buff) => buff.dashCdDecreaseBuff.seconds;
}

/// <summary>
/// Hands back charges once on arrival and leaves maximum and duration alone, so there is nothing to
/// undo when the buff goes.
/// </summary>
public abstract class CdResetBuffSystem : BuffSystemBase
{
    readonly int _chargerFlag;

    protected CdResetBuffSystem(SuperContext context, int kindIndex, int chargerFlag) : base(context, kindIndex) => _chargerFlag = chargerFlag;

    protected abstract int Count(ModifiersEntity buff);

    protected override void Arrive(ModifiersEntity buff)
    {
        if (!OwnedByActiveCharacter(buff) || Charger(_chargerFlag) is not { } e) return;
        var c = e.charger.currentCharges + Count(buff);
        // Below the maximum the progress of the running recharge is kept: 1 of 3 plus 1 gives 2.
        // Reaching or passing the maximum caps the count and clears the progress, so 2 of 3 plus 2
        // gives 3 with chargePassed at 0.
        if (c < e.charger.maxCharges) e.charger.currentCharges = c;
        else
        {
            e.charger.currentCharges = e.charger.maxCharges;
            e.charger.chargePassed = 0f;
        }
    }
}

public sealed class GrenadeCdResetBuffSystem : CdResetBuffSystem
{
    public GrenadeCdResetBuffSystem(SuperContext context) : base(context, ModifiersComponentsLookup.GrenadeCdResetBuff, GameComponentsLookup.ProjectileCharger) { }
    protected override int Count(ModifiersEntity buff) => buff.grenadeCdResetBuff.chargesCount;
}

public sealed class DashCdResetBuffSystem : CdResetBuffSystem
{
    public DashCdResetBuffSystem(SuperContext context) : base(context, ModifiersComponentsLookup.DashCdResetBuff, GameComponentsLookup.DashCharger) { }
    protected override int Count(ModifiersEntity buff) => buff.dashCdResetBuff.chargesCount;
}

public sealed class ClipSizeBuffSystem : BuffSystemBase
{
    public ClipSizeBuffSystem(SuperContext context) : base(context, ModifiersComponentsLookup.ClipSizeBuff) { }

    protected override void Arrive(ModifiersEntity buff) => Change(buff, buff.clipSizeBuff.clipSizeCoef);

    protected override void Depart(ModifiersEntity buff) => Change(buff, -buff.clipSizeBuff.clipSizeCoef);

    void Change(ModifiersEntity buff, float coef)
    {
        if (Source(buff) is not { } source) return;
        var weapon = context.gameContext.GetEntityWithEntityId(source.currentWeapon.weaponId)!;
        // Taken from the configured size and not the current one, so buffs do not compound. The
        // cast cuts toward zero for both signs, which keeps the undo exact: 30 with a coefficient
        // of 0.25 gives 7 on arrival and -7 on departure.
        var delta = (int)(weapon.weaponConfig.weaponConfig.clipSize * coef);
        weapon.weaponAmmo.clipSize += delta;
        // Every change refills the magazine.
        weapon.weaponAmmo.ammo = weapon.weaponAmmo.clipSize;
    }
}

public sealed class AmmoBuffSystem : BuffSystemBase
{
    public AmmoBuffSystem(SuperContext context) : base(context, ModifiersComponentsLookup.AmmoBuff) { }

    protected override void Arrive(ModifiersEntity buff)
    {
        if (Source(buff) is not { hasCurrentWeapon: true } source) return;
        var weapon = context.gameContext.GetEntityWithEntityId(source.currentWeapon.weaponId)!;
        var a = weapon.weaponAmmo;
        // The share is of the current clip size, which clip-size buffs may have changed, and is
        // cut to whole rounds. With a clip of 30 and 20 rounds left, 0.25 adds 7 for 27, while 0.5
        // adds 15 and is capped at 30.
        a.ammo = Math.Min(a.ammo + (int)(a.clipSize * buff.ammoBuff.ammoCoef), a.clipSize);
    }
}

public sealed class IntangibilityBuffSystem : BuffSystemBase
{
    public IntangibilityBuffSystem(SuperContext context) : base(context, ModifiersComponentsLookup.IntangibilityBuff) { }

    protected override void Arrive(ModifiersEntity buff) => Set(buff, true);

    protected override void Depart(ModifiersEntity buff) => Set(buff, false);

    /// <summary>
    /// Layer and trigger activity have to switch together. Departure sets the fixed player layer
    /// and does not restore a remembered one; a node without the controller changes only its layer.
    /// </summary>
    void Set(ModifiersEntity buff, bool intangible)
    {
        if (Source(buff) is not { } source) return;
        var go = source.gameNode.go;
        go.Layer = intangible ? LayerConsts.PlayerIntangibleLayer : LayerConsts.PlayerLayer;
        go.GetComponent<IntangibleController>()?.SetTriggerActivity(intangible);
    }
}

public sealed class CreateDamageZoneBuffSystem : BuffSystemBase
{
    public CreateDamageZoneBuffSystem(SuperContext context) : base(context, ModifiersComponentsLookup.CreateDamageZoneBuff) { }

    protected override void Arrive(ModifiersEntity buff)
    {
        if (Source(buff) is not { } source) return;
        // Placed once, where the source stands on arrival. There is no Depart, so this system does
        // not remove the zone when the buff ends.
        GameplayMethods.CreateDamageZone(context, source, buff.createDamageZoneBuff.damageZoneRef, source.transform.transform.Position);
    }
}

/// <summary>Lays a zone every tail distance along the source's path, at most one per frame.</summary>
public sealed class DamageZoneTailBuffSystem : BuffSystemBase
{
    public DamageZoneTailBuffSystem(SuperContext context) : base(context, ModifiersComponentsLookup.DamageZoneTailBuff) { }

    /// <summary>
    /// Replaces the base walk because distance has to be checked every frame, so neither Arrive nor
    /// Depart is called. The first zone comes from lastPosition still being null and not from
    /// justAdded, which is only cleared here.
    /// </summary>
    public override void Execute()
    {
        foreach (var buff in Buffs.GetEntities())
        {
            buff.buff.justAdded = false;
            if (Source(buff) is not { } source) continue;
            var b = buff.damageZoneTailBuff;
            var p = source.transform.transform.Position;
            if (NextPoint(b, p, out var point, out _))
            {
                // Stores the zone's point and not the source's position, so distance already
                // walked beyond it counts toward the next zone.
                b.lastPosition = point;
                GameplayMethods.CreateDamageZone(context, source, b.damageZoneRef, point);
            }
        }
    }

    /// <summary>
    /// The next zone point, if any. A tail of distance 0 or less would lay a zone on every frame's position;
    /// it lays only the arrival zone.
    /// </summary>
    public static bool NextPoint(DamageZoneTailBuffComponent b, Vector3 p, out Vector3 point, out bool invalid)
    {
        // Written as a negated comparison so that NaN counts as invalid too.
        invalid = !(b.sqrDistance > 0f);
        point = p;
        // Comes before the invalid test, so that even a tail without a usable distance gets its
        // arrival zone.
        if (b.lastPosition is not { } last) return true;
        // A source exactly one tail distance away does not lay a zone yet.
        if (invalid || Vector3.DistanceSquared(last, p) <= b.sqrDistance) return false;
        var d = p - last;
        var length = d.Length();
        // Steps exactly one tail distance from the last point toward the source. With sqrDistance
        // 4, last at x = 0 and the source standing at x = 5, successive frames lay zones at 2 and
        // 4, then stop because only 1 is left. The length guard avoids dividing by almost zero.
        point = last + (length > 1e-5f ? d / length : Vector3.Zero) * MathF.Sqrt(b.sqrDistance);
        return true;
    }

    /// <summary>
    /// Required by the abstract base but not reached, since Execute here does not call it.
    /// </summary>
    protected override void Arrive(ModifiersEntity buff) { }
}
