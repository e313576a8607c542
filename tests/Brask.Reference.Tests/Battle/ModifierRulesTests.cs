/*
 * Checks how the raw numbers and texts of a modifier record turn into trigger and buff settings.
 * The tests fill a ModifierRef, pass it to TriggerSetup.For or BuffSetup.For, and compare what
 * comes back: numbers, counts, damage sources, target, spawn position or a referenced record.
 * Trigger tests build their records inline, while buff tests go through the Modifier helper.
 * BuffTexts is called directly to parse source lists and to match a source against them. The test
 * that resolves record ids builds its own small in-memory Reference.
 */
using Brask.Reference;
using Brask.Reference.Battle;
using Portable.Reference;
using Portable.Reference.Gameplay;
using Portable.Reference.Modifiers;

namespace Brask.Reference.Tests.Battle;

public class ModifierRulesTests
{
    /// <summary>
    /// Parameters left out stay 0 or null, so a test names just the ones its buff kind is meant to
    /// read. The trigger is fixed to Permanent because BuffSetup is what these records exercise.
    /// </summary>
    private static ModifierRef Modifier(BuffType buff, float p1 = 0, float p2 = 0, float p3 = 0, float p4 = 0, string? s1 = null, string? s2 = null) => new()
    {
        id = new EntityRefId("mod"), triggerEffectType = TriggerEffectType.Permanent, buffType = buff,
        buffParam1 = p1, buffParam2 = p2, buffParam3 = p3, buffParam4 = p4, buffParamString1 = s1, buffParamString2 = s2,
    };

    /// <summary>
    /// The 8f in most rows is a second parameter that must leave no trace in the result.
    /// OncePerRoom cuts 3.9 down to 3 uses. HealthAmount turns 30 into the coefficient 0.3 and cuts
    /// 2.5 to 2 uses. Time takes both its remaining time and its period from the record. Movement
    /// stores 3 as 9, the square, to match SqrDistance.
    /// </summary>
    [Theory]
    [InlineData(TriggerEffectType.Permanent, 7f, 8f, 0f, 0f, 0f, 0, 0f)]
    [InlineData(TriggerEffectType.OncePerRoom, 3.9f, 8f, 0f, 0f, 0f, 3, 0f)]
    [InlineData(TriggerEffectType.HealthAmount, 30f, 2.5f, 0f, 0f, 0.3f, 2, 0f)]
    [InlineData(TriggerEffectType.DashStart, 1.5f, 8f, 1.5f, 0f, 0f, 0, 0f)]
    [InlineData(TriggerEffectType.Kill, 4f, 8f, 4f, 0f, 0f, 0, 0f)]
    [InlineData(TriggerEffectType.Time, 2f, 10f, 2f, 10f, 0f, 0, 0f)]
    [InlineData(TriggerEffectType.Movement, 3f, 8f, 0f, 0f, 0f, 0, 9f)]
    public void TriggersTakeTheirStartingValuesFromTheRecord(TriggerEffectType kind, float p1, float p2,
        float timeLeft, float period, float healthCoef, int usageCount, float sqrDistance)
    {
        var setup = TriggerSetup.For(new ModifierRef { triggerEffectType = kind, triggerParam1 = p1, triggerParam2 = p2 });
        Assert.Equal(kind, setup.Kind);
        Assert.Equal((timeLeft, period, usageCount, sqrDistance), (setup.TimeLeft, setup.Period, setup.UsageCount, setup.SqrDistance));
        // Compared to six decimals because a percentage scaled to a fraction may differ from 0.3f
        // in its last bits; the tuple above is compared exactly.
        Assert.Equal(healthCoef, setup.HealthCoef, 6);
    }

    /// <summary>
    /// Walks the declared enum members, so a newly added trigger kind fails here until
    /// TriggerSetup.For handles it. The parameters stay 0, which must be accepted too.
    /// </summary>
    [Fact]
    public void EveryTriggerKindButNoneCanBeAttached()
    {
        foreach (var kind in Enum.GetValues<TriggerEffectType>().Where(k => k != TriggerEffectType.None))
            Assert.Equal(kind, TriggerSetup.For(new ModifierRef { triggerEffectType = kind }).Kind);
    }

    /// <summary>
    /// The message ends with the enum's own text: a declared member prints its name, None, while 15
    /// has no name and prints as the number.
    /// </summary>
    [Theory]
    [InlineData(0, "perk creation not implemented: None")]
    [InlineData(15, "perk creation not implemented: 15")]
    public void TriggerNoneOrUnknownCannotBeAttached(int kind, string message)
    {
        var e = Assert.Throws<NotImplementedException>(() => TriggerSetup.For(new ModifierRef { triggerEffectType = (TriggerEffectType)kind }));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Covers None, a value above the declared kinds and a negative one. Unlike the trigger
    /// message, this one does not say which kind was asked for.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(34)]
    [InlineData(-1)]
    public void BuffNoneOrUnknownIsNotImplemented(int kind)
    {
        var e = Assert.Throws<NotImplementedException>(() => BuffSetup.For(Modifier((BuffType)kind, 1, 2)));
        Assert.Equal("Buff creation is not implemented", e.Message);
    }

    /// <summary>
    /// Shows the order of rounding and scaling. Bursting and ricochet drop the fraction before
    /// dividing by 100, so 37.9 gives 0.37, whereas DamageIncrease keeps it and gives 0.379. Counts
    /// are cut toward zero, so -1.7 becomes -1 and not -2. DamageZoneTail squares 3 to 9, and
    /// CreateDamageZone ignores the number and reports 0.
    /// </summary>
    [Theory]
    [InlineData(BuffType.WeaponBursting, 37.9f, 0.37f)]
    [InlineData(BuffType.WeaponBursting, 12.9f, 0.12f)]
    [InlineData(BuffType.WeaponBursting, 150f, 1.5f)]
    [InlineData(BuffType.WeaponRicochet, 37.9f, 0.37f)]
    [InlineData(BuffType.WeaponRicochet, 150f, 1.5f)]
    [InlineData(BuffType.DamageIncrease, 37.9f, 0.379f)]
    [InlineData(BuffType.WeaponSpeed, 25f, 0.25f)]
    [InlineData(BuffType.TripleBarrel, 15f, 15f)]
    [InlineData(BuffType.GrenadeCharges, 2.9f, 2f)]
    [InlineData(BuffType.DashCdReset, -1.7f, -1f)]
    [InlineData(BuffType.GrenadeCdDecrease, 1.5f, 1.5f)]
    [InlineData(BuffType.DamageZoneTail, 3f, 9f)]
    [InlineData(BuffType.CreateDamageZone, 3f, 0f)]
    public void TheFirstBuffParameterIsReadAsItsKindSays(BuffType kind, float raw, float expected) =>
        Assert.Equal(expected, BuffSetup.For(Modifier(kind, raw, s1: "zone")).Value(1), 5);

    [Fact]
    public void LaterParametersAreReadOnlyByTheKindsThatUseThem()
    {
        // Positions count from 1. The 3.9 is read as the count 3, and the 7 in the fourth slot
        // must come back as 0 because this kind does not read it.
        var bursting = BuffSetup.For(Modifier(BuffType.WeaponBursting, 50, 4.5f, 3.9f, 7));
        Assert.Equal((4.5f, 3, 0f), (bursting.Value(2), bursting.Count(3), bursting.Value(4)));
        var chain = BuffSetup.For(Modifier(BuffType.ChainLightning, 80, 1.5f, 6, 4.8f, "Target"));
        // The expected fractions are written as products with 0.01f because tuples compare
        // exactly, with no tolerance for a rounding difference.
        Assert.Equal((80 * 0.01f, 1.5f, 6f, 4), (chain.Value(1), chain.Value(2), chain.Value(3), chain.Count(4)));
        Assert.Equal(SpawnPositionType.Target, chain.SourcePosition);
        var crit = BuffSetup.For(Modifier(BuffType.WeaponCrit, 10, 50, 9, 9));
        Assert.Equal((10 * 0.01f, 50 * 0.01f, 0f, 0f), (crit.Value(1), crit.Value(2), crit.Value(3), crit.Value(4)));
        // ReadOf answers from the kind and the position alone, without a record, so the reading
        // rule can be checked apart from the values.
        Assert.Equal(BuffSetup.Read.Ignored, BuffSetup.ReadOf(BuffType.Heal, 2));
        Assert.Equal(BuffSetup.Read.Count, BuffSetup.ReadOf(BuffType.AdditionalShot, 2));
    }

    /// <summary>
    /// An unknown name keeps its place in the list as None instead of being dropped or throwing.
    /// Matching is case-sensitive, so "weapon" is unknown too. Null and empty text both give an
    /// empty list.
    /// </summary>
    [Theory]
    [InlineData("Weapon,Explosion", new[] { DamageSourceType.Weapon, DamageSourceType.Explosion })]
    [InlineData("Weapon,Bogus", new[] { DamageSourceType.Weapon, DamageSourceType.None })]
    [InlineData("weapon", new[] { DamageSourceType.None })]
    [InlineData("DoT", new[] { DamageSourceType.DoT })]
    [InlineData("", new DamageSourceType[0])]
    [InlineData(null, new DamageSourceType[0])]
    public void DamageSourcesAreCommaJoinedMemberNames(string? text, DamageSourceType[] expected) =>
        Assert.Equal(expected, BuffTexts.ParseDamageSources(text));

    [Fact]
    public void ADamageBuffAppliesToItsSourcesOrToAllWhenNoneIsListed()
    {
        var twoSources = BuffSetup.For(Modifier(BuffType.DamageIncrease, 10, 0, s1: "Weapon,Explosion"));
        Assert.Equal(new[] { DamageSourceType.Weapon, DamageSourceType.Explosion }, twoSources.DamageSources);
        Assert.True(BuffTexts.AppliesTo(twoSources.DamageSources, DamageSourceType.Explosion));
        Assert.False(BuffTexts.AppliesTo(twoSources.DamageSources, DamageSourceType.Melee));
        var withBadName = BuffSetup.For(Modifier(BuffType.DamageDecrease, 10, 0, s1: "Weapon,Laser"));
        // "Laser" parses to None, and a list holding None matches sources it does not name, here
        // Melee. One misspelt name therefore widens the buff instead of narrowing it.
        Assert.True(BuffTexts.AppliesTo(withBadName.DamageSources, DamageSourceType.Melee));
        Assert.True(BuffTexts.AppliesTo(BuffSetup.For(Modifier(BuffType.DamageIncrease)).DamageSources, DamageSourceType.DoT));
        // WeaponSpeed does not read the text as sources, so the list stays empty although "Weapon"
        // is a valid name.
        Assert.Empty(BuffSetup.For(Modifier(BuffType.WeaponSpeed, s1: "Weapon")).DamageSources);
    }

    /// <summary>
    /// Blank text means no restriction and must not reach the enum parser, which would throw on it.
    /// </summary>
    [Theory]
    [InlineData(null, DamageTargetType.All)]
    [InlineData("", DamageTargetType.All)]
    [InlineData("   ", DamageTargetType.All)]
    [InlineData("All", DamageTargetType.All)]
    [InlineData("Boss", DamageTargetType.Boss)]
    public void ADamageIncreaseTargetsAllOrBosses(string? text, DamageTargetType expected) =>
        Assert.Equal(expected, BuffSetup.For(Modifier(BuffType.DamageIncrease, s2: text)).DamageTarget);

    /// <summary>
    /// The target name is case-sensitive, and a bad one throws while the setup is being made, in
    /// contrast to bad source names, which turn into None.
    /// </summary>
    [Fact]
    public void ADamageIncreaseWithAnUnknownTargetFailsWhenMade()
    {
        var e = Assert.Throws<ArgumentException>(() => BuffSetup.For(Modifier(BuffType.DamageIncrease, s2: "boss")));
        Assert.Equal("Requested value 'boss' was not found.", e.Message);
        // Only DamageIncrease reads the second text.
        Assert.Equal(DamageTargetType.All, BuffSetup.For(Modifier(BuffType.DamageDecrease, s2: "boss")).DamageTarget);
    }

    /// <summary>
    /// Unknown text falls back to Master instead of throwing. The "5" row matters because .NET enum
    /// parsing accepts numeric text, which would otherwise let through a value that was never
    /// named.
    /// </summary>
    [Theory]
    [InlineData("Target", SpawnPositionType.Target)]
    [InlineData("Master", SpawnPositionType.Master)]
    [InlineData("Elsewhere", SpawnPositionType.Master)]
    [InlineData(null, SpawnPositionType.Master)]
    [InlineData("5", SpawnPositionType.Master)]
    public void AGrenadeSpawnStartsAtANamedPositionOrTheOwner(string? text, SpawnPositionType expected) =>
        Assert.Equal(expected, BuffSetup.For(Modifier(BuffType.GrenadeSpawnOn, 2, 50, s1: text)).SourcePosition);

    [Fact]
    public void BuffsNameTheirRecordsByIdAndTheRecordsMustExist()
    {
        ReferenceInitializer.Init();
        var eot = new EffectOverTimeRef { id = new EntityRefId("fire") };
        var zone = new DamageZoneRef { id = new EntityRefId("acid") };
        var grenade = new ProjectilePropertiesRef { id = new EntityRefId("stun") };
        var db = new global::Brask.Reference.Reference(new OrderedDictionary<EntityRefId, EntityRef>
        {
            [eot.id] = eot, [zone.id] = zone, [grenade.id] = grenade,
        }, "test");
        // BuffSetup.For receives no database, so an id is resolved only when a getter is called
        // with one. Assert.Same demands the stored instance itself, not an equal copy.
        Assert.Same(eot, BuffSetup.For(Modifier(BuffType.Burning, 20, s1: "fire")).GetEffectOverTime(db));
        Assert.Same(zone, BuffSetup.For(Modifier(BuffType.CreateDamageZone, s1: "acid")).GetDamageZone(db));
        Assert.Same(zone, BuffSetup.For(Modifier(BuffType.DamageZoneTail, 2, s1: "acid")).GetDamageZone(db));
        // GrenadeSpawnOn takes its grenade from the second text, since the first names the spawn
        // position. An empty grenade text means no grenade and yields null, not a failed lookup.
        Assert.Same(grenade, BuffSetup.For(Modifier(BuffType.GrenadeSpawnOn, 1, s2: "stun")).GetGrenade(db));
        Assert.Null(BuffSetup.For(Modifier(BuffType.GrenadeSpawnOn, 1, s2: "")).GetGrenade(db));
        Assert.Throws<KeyNotFoundException>(() => BuffSetup.For(Modifier(BuffType.Burning, s1: "ice")).GetEffectOverTime(db));
        // The id "fire" exists but belongs to an EffectOverTimeRef, so the failure is the cast and
        // not the lookup.
        Assert.Throws<InvalidCastException>(() => BuffSetup.For(Modifier(BuffType.CreateDamageZone, s1: "fire")).GetDamageZone(db));
    }
}
