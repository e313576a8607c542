/*
 * Turns a modifier record into the component that holds its buff's numbers, paired with that
 * component's index in the modifiers lookup. Create reads the record through BuffSetup and picks
 * one arm of a switch by the buff kind. The index and the component type in an arm must belong
 * together, because the caller receives them as one KindComponent. Each call builds a new
 * component, so two buffs made from the same record do not share state. A new buff kind needs its
 * own arm here, or creating it throws.
 */
using Brask.Reference;
using Brask.Reference.Battle;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Portable.Reference.Modifiers;

namespace Brask.Game.Battle.Modifiers;

/// <summary>The buff-kind component of a modifier record's buff kind, filled from the record's parameters.</summary>
public static class BuffComponents
{
    /// <summary>
    /// The buff of <paramref name="modifier"/>; records named by id come from <paramref name="reference"/> and must
    /// exist. Kind None, or a value outside 1 to 33, fails with "Buff creation is not implemented".
    /// </summary>
    public static KindComponent Create(ModifierRef modifier, IReference reference)
    {
        // The setup gives access to the record's numbered parameters: Value is used for amounts
        // such as chances, radii and seconds, Count for whole numbers such as charges or shots.
        // Damage source types are the exception and are parsed straight from the modifier's first
        // string parameter, with the record's id passed along. The reference is used by three
        // kinds only: Burning looks up an effect over time, CreateDamageZone and DamageZoneTail a
        // damage zone. GrenadeSpawnOn keeps its grenade as an id, empty when the record names
        // none, and looks nothing up here.
        var b = BuffSetup.For(modifier);
        // A parameter's number has no fixed meaning across kinds, so check the arm before changing
        // a record. AdditionalShot reads the chance from 1 and the number of shots from 2, while
        // GrenadeSpawnOn reads the number of grenades from 1 and the chance from 2. ChainLightning
        // uses four: damage coefficient, stun duration, radius, count. DamageZoneTail takes
        // parameter 1 as a squared distance without squaring it, so a spacing of 3 is written as
        // 9; its last position starts as null, meaning none recorded yet. Swapping numbers in an
        // arm changes what existing records do.
        return b.Kind switch
        {
            BuffType.DamageIncrease => new(ModifiersComponentsLookup.DamageIncreaseBuff, new DamageIncreaseBuffComponent
            {
                damageIncreaseCoef = b.Value(1), damageIncrease = b.Value(2), damageSourceTypes = ModifierMethods.ParseDamageSourceTypes(modifier.buffParamString1, modifier.id.id),
                damageTargetType = b.DamageTarget,
            }),
            BuffType.WeaponSpeed => new(ModifiersComponentsLookup.WeaponSpeedBuff, new WeaponSpeedBuffComponent { speed = b.Value(1) }),
            BuffType.AdditionalShot => new(ModifiersComponentsLookup.AdditionalShotBuff,
                new AdditionalShotBuffComponent { chance = b.Value(1), numberShots = b.Count(2) }),
            BuffType.DeadShot => new(ModifiersComponentsLookup.DeadShotBuff, new DeadShotBuffComponent { chance = b.Value(1) }),
            BuffType.WeaponCrit => new(ModifiersComponentsLookup.WeaponCritBuff,
                new WeaponCritBuffComponent { chance = b.Value(1), damageCoef = b.Value(2) }),
            BuffType.TripleBarrel => new(ModifiersComponentsLookup.WeaponTripleBarrelBuff,
                new WeaponTripleBarrelBuffComponent { angle = b.Value(1), damageDecreaseCoef = b.Value(2) }),
            BuffType.GrenadeCharges => new(ModifiersComponentsLookup.GrenadeChargesBuff, new GrenadeChargesBuffComponent { charges = b.Count(1) }),
            BuffType.GrenadeSpawnOn => new(ModifiersComponentsLookup.GrenadeSpawnOnBuff, new GrenadeSpawnOnBuffComponent
            {
                numberGrenades = b.Count(1), chance = b.Value(2), sourcePosition = b.SourcePosition, grenadeId = b.RecordId ?? "",
            }),
            BuffType.HealthMaxIncrease => new(ModifiersComponentsLookup.HealthMaxIncreaseBuff,
                new HealthMaxIncreaseBuffComponent { healthIncreaseCoef = b.Value(1), healthIncrease = b.Value(2) }),
            BuffType.DamageDecrease => new(ModifiersComponentsLookup.DamageDecreaseBuff, new DamageDecreaseBuffComponent
            {
                damageDecreaseCoef = b.Value(1), damageDecrease = b.Value(2), damageSourceTypes = ModifierMethods.ParseDamageSourceTypes(modifier.buffParamString1, modifier.id.id),
            }),
            BuffType.StunResistance => new(ModifiersComponentsLookup.StunResistanceBuff,
                new StunResistanceBuffComponent { durationDecreaseCoef = b.Value(1) }),
            BuffType.DashCharges => new(ModifiersComponentsLookup.DashChargesBuff, new DashChargesBuffComponent { charges = b.Count(1) }),
            BuffType.HealEfficiency => new(ModifiersComponentsLookup.HealEfficiencyBuff,
                new HealEfficiencyBuffComponent { healEfficiencyCoef = b.Value(1), healEfficiency = b.Value(2) }),
            BuffType.Heal => new(ModifiersComponentsLookup.HealBuff, new HealBuffComponent { healCoef = b.Value(1) }),
            BuffType.ExplosionRadius => new(ModifiersComponentsLookup.ExplosionRadiusBuff,
                new ExplosionRadiusBuffComponent { explosionRadiusCoef = b.Value(1) }),
            BuffType.Vampire => new(ModifiersComponentsLookup.VampireBuff,
                new VampireBuffComponent { restoreHealthCoef = b.Value(1), restoreMinHealth = b.Value(2) }),
            BuffType.AddAbilities => new(ModifiersComponentsLookup.AddAbilitiesBuff, new AddAbilitiesBuffComponent { number = b.Count(1) }),
            BuffType.GrenadeCdDecrease => new(ModifiersComponentsLookup.GrenadeCdDecreaseBuff, new GrenadeCdDecreaseBuffComponent { seconds = b.Value(1) }),
            BuffType.GrenadeCdReset => new(ModifiersComponentsLookup.GrenadeCdResetBuff, new GrenadeCdResetBuffComponent { chargesCount = b.Count(1) }),
            BuffType.DashCdDecrease => new(ModifiersComponentsLookup.DashCdDecreaseBuff, new DashCdDecreaseBuffComponent { seconds = b.Value(1) }),
            BuffType.DashCdReset => new(ModifiersComponentsLookup.DashCdResetBuff, new DashCdResetBuffComponent { chargesCount = b.Count(1) }),
            BuffType.WeaponPenetration => new(ModifiersComponentsLookup.WeaponPenetrationBuff,
                new WeaponPenetrationBuffComponent { penetrationsCount = b.Count(1) }),
            BuffType.WeaponBursting => new(ModifiersComponentsLookup.WeaponBurstingBuff,
                new WeaponBurstingBuffComponent { damageCoef = b.Value(1), radius = b.Value(2), count = b.Count(3) }),
            BuffType.WeaponRicochet => new(ModifiersComponentsLookup.WeaponRicochetBuff,
                new WeaponRicochetBuffComponent { damageCoef = b.Value(1), radius = b.Value(2) }),
            BuffType.ChainLightning => new(ModifiersComponentsLookup.ChainLightningBuff, new ChainLightningBuffComponent
            {
                damageCoef = b.Value(1), stunDuration = b.Value(2), radius = b.Value(3), count = b.Count(4), sourcePosition = b.SourcePosition,
            }),
            BuffType.ChainLightningEfficiency => new(ModifiersComponentsLookup.ChainLightningEfficiencyBuff,
                new ChainLightningEfficiencyBuffComponent { extraCount = b.Count(1), extraRadius = b.Value(2) }),
            BuffType.ClipSizeIncrease => new(ModifiersComponentsLookup.ClipSizeBuff, new ClipSizeBuffComponent { clipSizeCoef = b.Value(1) }),
            BuffType.AmmoIncrease => new(ModifiersComponentsLookup.AmmoBuff, new AmmoBuffComponent { ammoCoef = b.Value(1) }),
            BuffType.Intangibility => new(ModifiersComponentsLookup.IntangibilityBuff, new IntangibilityBuffComponent { damageCoef = b.Value(1) }),
            BuffType.Burning => new(ModifiersComponentsLookup.BurningBuff,
                new BurningBuffComponent { chanceCoef = b.Value(1), effectOfTimeRef = b.GetEffectOverTime(reference) }),
            BuffType.CreateDamageZone => new(ModifiersComponentsLookup.CreateDamageZoneBuff,
                new CreateDamageZoneBuffComponent { damageZoneRef = b.GetDamageZone(reference) }),
            BuffType.DamageZoneTail => new(ModifiersComponentsLookup.DamageZoneTailBuff, new DamageZoneTailBuffComponent
            {
                sqrDistance = b.Value(1), damageZoneRef = b.GetDamageZone(reference), lastPosition = null,
            }),
            BuffType.Stun => new(ModifiersComponentsLookup.StunBuff, new StunBuffComponent { chanceCoef = b.Value(1), duration = b.Value(2) }),
            _ => throw new NotImplementedException("Buff creation is not implemented"),
        };
    }
}
