/*
 * Checks how BuffComponents.Create turns a modifier record into a component and its index in
 * ModifiersComponentsLookup. Table holds one row per buff kind; Record builds the input from a
 * row, and ComponentFields.Describe flattens the result to text, so one string comparison covers
 * the public fields. Further tests tie the table to the enum and cover unknown kinds, blank or
 * unknown texts, and ids with no record. Adding a buff kind means adding its row at the place its
 * enum value gives it.
 */
using Brask.Game.Battle.Modifiers;
using Brask.Reference;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Portable.Reference;
using Portable.Reference.Gameplay;
using Portable.Reference.Modifiers;

namespace Brask.Game.Tests.Modifiers;

public class BuffComponentsTests
{
    /// <summary>
    /// These are the only ids that resolve. Rows that refer to another record must use Burn for an
    /// effect over time or Acid for a damage zone.
    /// </summary>
    static readonly FakeReference Records = new(
        new EffectOverTimeRef { id = new EntityRefId("Burn") },
        new DamageZoneRef { id = new EntityRefId("Acid") });

    // Kind, buffParam1..4, buffParamString1, buffParamString2, component, every field.
    public static TheoryData<BuffType, float[], string?, string?, Type, string> Table => new()
    {
        { BuffType.DamageIncrease, new[] { 25f, 3, 9, 9 }, "Weapon,Melee", "Boss", typeof(DamageIncreaseBuffComponent),
            "damageIncreaseCoef=0.25 damageIncrease=3 damageSourceTypes=[Weapon,Melee] damageTargetType=Boss" },
        { BuffType.WeaponSpeed, new[] { 40f, 9, 9, 9 }, null, null, typeof(WeaponSpeedBuffComponent), "speed=0.4" },
        { BuffType.AdditionalShot, new[] { 10f, 2.9f, 9, 9 }, null, null, typeof(AdditionalShotBuffComponent), "chance=0.1 numberShots=2" },
        { BuffType.DeadShot, new[] { 5f, 9, 9, 9 }, null, null, typeof(DeadShotBuffComponent), "chance=0.05" },
        { BuffType.WeaponCrit, new[] { 15f, 50, 9, 9 }, null, null, typeof(WeaponCritBuffComponent), "chance=0.15 damageCoef=0.5" },
        { BuffType.TripleBarrel, new[] { 12f, 60, 9, 9 }, null, null, typeof(WeaponTripleBarrelBuffComponent), "angle=12 damageDecreaseCoef=0.6" },
        { BuffType.GrenadeCharges, new[] { 1.9f, 9, 9, 9 }, null, null, typeof(GrenadeChargesBuffComponent), "charges=1" },
        { BuffType.GrenadeSpawnOn, new[] { 3f, 20, 9, 9 }, "Target", "Frag", typeof(GrenadeSpawnOnBuffComponent),
            "numberGrenades=3 chance=0.2 sourcePosition=Target grenadeId=Frag" },
        { BuffType.HealthMaxIncrease, new[] { 10f, 20, 9, 9 }, null, null, typeof(HealthMaxIncreaseBuffComponent), "healthIncreaseCoef=0.1 healthIncrease=20" },
        { BuffType.DamageDecrease, new[] { 30f, 4, 9, 9 }, "Explosion", "Boss", typeof(DamageDecreaseBuffComponent),
            "damageDecreaseCoef=0.3 damageDecrease=4 damageSourceTypes=[Explosion]" },
        { BuffType.StunResistance, new[] { 50f, 9, 9, 9 }, null, null, typeof(StunResistanceBuffComponent), "durationDecreaseCoef=0.5" },
        { BuffType.DashCharges, new[] { 2f, 9, 9, 9 }, null, null, typeof(DashChargesBuffComponent), "charges=2" },
        { BuffType.HealEfficiency, new[] { 20f, 5, 9, 9 }, null, null, typeof(HealEfficiencyBuffComponent), "healEfficiencyCoef=0.2 healEfficiency=5" },
        { BuffType.Heal, new[] { 35f, 9, 9, 9 }, null, null, typeof(HealBuffComponent), "healCoef=0.35" },
        { BuffType.ExplosionRadius, new[] { 25f, 9, 9, 9 }, null, null, typeof(ExplosionRadiusBuffComponent), "explosionRadiusCoef=0.25" },
        { BuffType.Vampire, new[] { 5f, 10, 9, 9 }, null, null, typeof(VampireBuffComponent), "restoreHealthCoef=0.05 restoreMinHealth=10" },
        { BuffType.AddAbilities, new[] { 2f, 9, 9, 9 }, null, null, typeof(AddAbilitiesBuffComponent), "number=2" },
        { BuffType.GrenadeCdDecrease, new[] { 1.5f, 9, 9, 9 }, null, null, typeof(GrenadeCdDecreaseBuffComponent), "seconds=1.5" },
        { BuffType.GrenadeCdReset, new[] { 1f, 9, 9, 9 }, null, null, typeof(GrenadeCdResetBuffComponent), "chargesCount=1" },
        { BuffType.DashCdDecrease, new[] { 0.5f, 9, 9, 9 }, null, null, typeof(DashCdDecreaseBuffComponent), "seconds=0.5" },
        { BuffType.DashCdReset, new[] { 2f, 9, 9, 9 }, null, null, typeof(DashCdResetBuffComponent), "chargesCount=2" },
        { BuffType.WeaponPenetration, new[] { 1f, 9, 9, 9 }, null, null, typeof(WeaponPenetrationBuffComponent), "penetrationsCount=1" },
        { BuffType.WeaponBursting, new[] { 37.9f, 6, 3.5f, 9 }, null, null, typeof(WeaponBurstingBuffComponent), "damageCoef=0.37 radius=6 count=3" },
        { BuffType.WeaponRicochet, new[] { 150f, 8, 9, 9 }, null, null, typeof(WeaponRicochetBuffComponent), "damageCoef=1.5 radius=8" },
        { BuffType.ChainLightning, new[] { 80f, 1.5f, 7, 4.2f }, "Nowhere", null, typeof(ChainLightningBuffComponent),
            "damageCoef=0.8 stunDuration=1.5 radius=7 count=4 sourcePosition=Master" },
        { BuffType.ChainLightningEfficiency, new[] { 2f, 1.5f, 9, 9 }, null, null, typeof(ChainLightningEfficiencyBuffComponent), "extraCount=2 extraRadius=1.5" },
        { BuffType.ClipSizeIncrease, new[] { 50f, 9, 9, 9 }, null, null, typeof(ClipSizeBuffComponent), "clipSizeCoef=0.5" },
        { BuffType.AmmoIncrease, new[] { 30f, 9, 9, 9 }, null, null, typeof(AmmoBuffComponent), "ammoCoef=0.3" },
        { BuffType.Intangibility, new[] { 60f, 9, 9, 9 }, null, null, typeof(IntangibilityBuffComponent), "damageCoef=0.6" },
        { BuffType.Burning, new[] { 25f, 9, 9, 9 }, "Burn", null, typeof(BurningBuffComponent), "chanceCoef=0.25 effectOfTimeRef=@Burn" },
        { BuffType.CreateDamageZone, new[] { 9f, 9, 9, 9 }, "Acid", null, typeof(CreateDamageZoneBuffComponent), "damageZoneRef=@Acid" },
        { BuffType.DamageZoneTail, new[] { 3f, 9, 9, 9 }, "Acid", null, typeof(DamageZoneTailBuffComponent), "sqrDistance=9 damageZoneRef=@Acid lastPosition=null" },
        { BuffType.Stun, new[] { 20f, 2, 9, 9 }, null, null, typeof(StunBuffComponent), "chanceCoef=0.2 duration=2" },
    };

    /// <summary>
    /// Reads four numbers from p, so a shorter array throws before Create is reached. The id is the
    /// same throughout because no expected value depends on it.
    /// </summary>
    static ModifierRef Record(BuffType kind, float[] p, string? s1 = null, string? s2 = null) => new()
    {
        id = new EntityRefId("M"), buffType = kind, buffParam1 = p[0], buffParam2 = p[1], buffParam3 = p[2], buffParam4 = p[3],
        buffParamString1 = s1, buffParamString2 = s2,
    };

    /// <summary>
    /// In the table, 9 mostly fills parameters the kind should ignore, so reading the wrong one
    /// shows up as 9 or 0.09. Percentages are divided by 100 (25 gives 0.25) and counts drop their
    /// fraction (2.9 shots give 2). WeaponBursting cuts the percentage first, so 37.9 gives 0.37,
    /// not 0.379. DamageZoneTail squares its distance, 3 to 9, and ChainLightning turns the unknown
    /// position "Nowhere" into Master.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Each_buff_kind_gives_its_component_and_values(BuffType kind, float[] p, string? s1, string? s2, Type type, string fields)
    {
        var made = BuffComponents.Create(Record(kind, p, s1, s2), Records);
        Assert.IsType(type, made.component);
        // The index travels with the component and is what a caller passes to AddComponent, so it
        // must point at the slot of this very type; a mismatch would file the component under
        // another kind.
        Assert.Equal(type, ModifiersComponentsLookup.componentTypes[made.index]);
        // Field order counts too: Describe lists fields as reflection returns them, so reordering
        // a component's declarations can change the text.
        Assert.Equal(fields, ComponentFields.Describe(made.component));
    }

    [Fact]
    public void The_table_covers_every_kind_once()
    {
        var kinds = Table.Select(row => (BuffType)row[0]).ToArray();
        // Enum.GetValues returns the values in ascending order and the sequences are compared item
        // by item, so a missing, doubled or misplaced row fails. None is left out because Create
        // refuses it.
        Assert.Equal(Enum.GetValues<BuffType>().Where(k => k != BuffType.None), kinds);
        // With 33 rows and 33 distinct types, no two kinds share a component.
        Assert.Equal(33, Table.Select(row => (Type)row[4]).Distinct().Count());
    }

    [Theory]
    [InlineData(BuffType.None)]
    [InlineData((BuffType)34)]
    public void Unknown_kinds_fail(BuffType kind)
    {
        // Creation must throw for None and for a number outside the enum, never return an empty
        // component. The four zeros keep Record itself from failing first.
        var error = Assert.Throws<NotImplementedException>(() => BuffComponents.Create(Record(kind, new float[4]), Records));
        Assert.Equal("Buff creation is not implemented", error.Message);
    }

    [Theory]
    [InlineData(null, "", "All")]
    [InlineData("", " ", "All")]
    [InlineData("Weapon,Bogus", null, "All")]
    public void Source_and_target_texts(string? sources, string? target, string expectedTarget)
    {
        // The parameters stay zero, since only the two texts matter here.
        var made = (DamageIncreaseBuffComponent)BuffComponents.Create(Record(BuffType.DamageIncrease, new float[4], sources, target), Records).component;
        // A null, empty or single-space target must fall back to All, meaning the buff is not
        // narrowed by target.
        Assert.Equal(expectedTarget, made.damageTargetType.ToString());
        // Missing source text gives an empty list, but an unknown name keeps its place as None:
        // "Weapon,Bogus" yields two entries, not one. Code that uses the list must therefore
        // expect None among the values.
        Assert.Equal(sources == "Weapon,Bogus" ? "Weapon,None" : "", string.Join(",", made.damageSourceTypes));
    }

    [Fact]
    public void An_empty_grenade_id_means_the_owners_own_grenade()
    {
        // Both texts are left null. The grenade id must come out as an empty string and not null,
        // while the missing source position becomes Master.
        var made = (GrenadeSpawnOnBuffComponent)BuffComponents.Create(Record(BuffType.GrenadeSpawnOn, new[] { 1f, 100, 0, 0 }), Records).component;
        Assert.Equal("", made.grenadeId);
        Assert.Equal("Master", made.sourcePosition.ToString());
    }

    [Fact]
    public void A_missing_named_record_fails_rather_than_leaving_a_null_record()
    {
        // FakeReference.Get throws KeyNotFoundException for an unknown id, whereas Find returns
        // null. The test pins that the failure surfaces at creation, where the bad id is still
        // known, and not later when the zone is used.
        Assert.Throws<KeyNotFoundException>(() => BuffComponents.Create(Record(BuffType.CreateDamageZone, new float[4], "Nope"), Records));
    }
}
