/*
 * Follows a weapon record on its way into a WeaponConfiguration and checks what the accessors then
 * return. Record() builds a WeaponRef with exactly the stats a test names, and Build() sends it
 * through GameplayMethods.CreateWeaponState with a chosen attack, denominator and mastery
 * multiplier. Further tests cover the stat assets that are copied in during the build, the shot
 * interval under speed buffs, and the ProjectileConfiguration, which scales damage the same way.
 */
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Brask.Reference;
using Gameplay.ECS;
using Portable.Reference.Modifiers;
using Portable.Reference.Weapons;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Weapons;

[Collection(EngineCollection.Name)]
public class WeaponConfigurationTests : IDisposable
{
    private readonly BattleWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Starts from the debug rifle, which brings working asset and feature references, then
    /// replaces its whole stat table. A stat that is not listed is therefore absent, and a key
    /// listed twice fails in ToDictionary.
    /// </summary>
    private static WeaponRef Record(params (WeaponStats key, double value)[] stats)
    {
        var weapon = DebugContent.Weapon(new WeaponRef { id = new EntityRefId("w") }, "rifle");
        weapon.baseStatsRef!.stats = stats.ToDictionary(s => s.key, s => s.value);
        return weapon;
    }

    /// <summary>
    /// Static, so one instance serves all the tests of the class, whereas _world is made anew for
    /// each test.
    /// </summary>
    private static readonly SpawnMethods Spawns = new(new Bots.BotRig().context, new GameConfig());

    /// <summary>
    /// The defaults give a damage multiplier of 100 / 100 × 1 = 1, so a test sees stored values
    /// unless it changes one of them.
    /// </summary>
    private static WeaponConfiguration Build(WeaponRef record, float allAttack = 100f, float denominator = 100f, float runMultiplier = 1f)
    {
        var config = new GameConfig { denominatorByDamage = denominator };
        return GameplayMethods.CreateWeaponState("w", record, runMultiplier, config, new Brask.Rules.Equipment.EquipmentData { allAttack = allAttack }, Spawns, 65f, false);
    }

    [Fact]
    public void Attack_200_over_100_at_mastery_1_5_reads_a_stored_10_as_30_and_leaves_the_headshot_coefficient()
    {
        // 10 × 200 / 100 × 1.5 = 30.
        var c = Build(Record((WeaponStats.maxDamage, 10), (WeaponStats.headshotCoef, 2), (WeaponStats.rateOfFire, 600)), 200f, 100f, 1.5f);
        Assert.Equal(30f, c.maxDamage, 4);
        Assert.Equal(2f, c.headshotCoef);
        // The record has no maxDamage, and the accessor answers 0 instead of failing.
        Assert.Equal(0f, Build(Record((WeaponStats.rateOfFire, 600))).maxDamage);
    }

    [Fact]
    public void Rate_600_shoots_every_tenth_of_a_second_and_a_half_interval_recoil_rises_in_0_05()
    {
        // 60 seconds over 600 shots a minute is 0.1 s.
        var c = Build(Record((WeaponStats.rateOfFire, 600)));
        Assert.Equal(0.1f, c.shotIntervalSeconds, 5);
        // The rifle's recoil asset rises for half the interval.
        Assert.Equal(0.05f, c.recoilUpDuration, 5);
    }

    [Fact]
    public void Percentages_become_fractions_and_counts_truncate()
    {
        // 7.9 has to come out as 7, which tells truncation apart from rounding.
        var record = Record((WeaponStats.clipSize, 7.9), (WeaponStats.rateOfFire, 600));
        record.assetsRef!.tracerOccurrenceProbality = 30f;
        var c = Build(record);
        Assert.Equal(0.3f, c.tracerOccurrenceProbalityCoef, 5);
        Assert.Equal(7, c.clipSize);
        Assert.Equal("Weapons/weapon_rifle_fp", c.firstPersonPath);
    }

    [Fact]
    public void A_stat_given_twice_fails_with_the_systems_message()
    {
        var c = new WeaponConfiguration();
        c.AddValue(WeaponStats.maxDamage, 1f);
        var e = Assert.Throws<InvalidOperationException>(() => c.AddValue(WeaponStats.maxDamage, 2f));
        // The message is compared letter for letter, so a change to its wording in AddValue must
        // be made here too.
        Assert.Equal("value maxDamage have been already addded", e.Message);
    }

    [Theory]
    [InlineData("recoil_nothing", true)]
    [InlineData("", true)]
    [InlineData("animation_nothing", false)]
    [InlineData("", false)]
    public void A_missing_or_unnamed_stat_asset_loads_as_none_and_copying_from_it_fails(string id, bool recoil)
    {
        var record = Record((WeaponStats.rateOfFire, 600));
        // Only one of the two ids is replaced; the other keeps pointing at a working asset, so the
        // failure below comes from the asset under test.
        if (recoil) record.featuresRef!.recoilStatsId = id;
        else record.featuresRef!.animationStatsId = id;
        // The load itself reports a missing asset as null without throwing; the error appears only
        // when the build copies fields from it.
        if (recoil) Assert.Null(GameplayMethods.LoadWeaponStats<WeaponRecoilStats>(id, Spawns));
        else Assert.Null(GameplayMethods.LoadWeaponStats<WeaponAnimationStats>(id, Spawns));
        Assert.Throws<NullReferenceException>(() => Build(record));
    }

    /// <summary>
    /// The buffs add up before they divide: 0.1 / (1 + 2 × 0.5) = 0.05 and 0.1 / (1 + 3 × 0.5) =
    /// 0.04. Two buffs from one owner count as much as two from different owners.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { }, 0.1f)]
    [InlineData(new uint[] { 1, 1 }, 0.05f)]
    [InlineData(new uint[] { 1, 2 }, 0.05f)]
    [InlineData(new uint[] { 1, 1, 2 }, 0.04f)]
    public void Speed_buffs_of_half_shorten_the_interval_whatever_their_source(uint[] owners, float interval)
    {
        // A fresh set of contexts for each case, so the group holds just the buffs added below.
        var modifiers = new Contexts().modifiers;
        foreach (var owner in owners)
        {
            var b = modifiers.CreateEntity();
            b.AddBuff(owner, 0, true, new ModifierRef());
            b.AddWeaponSpeedBuff(0.5f);
        }
        var c = Build(Record((WeaponStats.rateOfFire, 600)));
        Assert.Equal(interval, GameplayMethods.GetShotInterval(c, modifiers.GetGroup(ModifiersMatcher.WeaponSpeedBuff)), 5);
    }

    [Theory]
    // Only the two damage stats carry the attack multiplier (here 2); every other accessor reads its stored value.
    [InlineData(WeaponStats.maxDamage, 20f)]
    [InlineData(WeaponStats.minDamage, 20f)]
    [InlineData(WeaponStats.headshotCoef, 10f)]
    [InlineData(WeaponStats.maxFireRange, 10f)]
    [InlineData(WeaponStats.hitRunningEnvFovMultiplier, 10f)]
    [InlineData(WeaponStats.hitRunningCameraPosMultiplier, 10f)]
    [InlineData(WeaponStats.hitRunningWeaponPosMultiplier, 10f)]
    [InlineData(WeaponStats.critDamageHeadshotCoef, 10f)]
    public void A_stored_10_reads_through_its_accessor_with_the_multiplier_only_for_damage(WeaponStats key, float read)
    {
        // rateOfFire is always added beside the tested key, so it cannot be a case of this theory
        // itself: the record would then hold the key twice.
        var c = Build(Record((key, 10), (WeaponStats.rateOfFire, 600)), allAttack: 200f);
        // A key without an arm throws, so a new case must be given its accessor here before it can
        // pass.
        float Read() => key switch
        {
            WeaponStats.maxDamage => c.maxDamage,
            WeaponStats.minDamage => c.minDamage,
            WeaponStats.headshotCoef => c.headshotCoef,
            WeaponStats.maxFireRange => c.maxFireRange,
            WeaponStats.hitRunningEnvFovMultiplier => c.hitRunningEnvFovMultiplier,
            WeaponStats.hitRunningCameraPosMultiplier => c.hitRunningCameraPosMultiplier,
            WeaponStats.hitRunningWeaponPosMultiplier => c.hitRunningWeaponPosMultiplier,
            WeaponStats.critDamageHeadshotCoef => c.critDamageHeadshotCoef,
            _ => throw new ArgumentOutOfRangeException(nameof(key)),
        };
        Assert.Equal(read, Read(), 4);
    }

    [Theory]
    [InlineData(ProjectileType.Frag)]
    [InlineData(ProjectileType.Napalm)]
    [InlineData(ProjectileType.Stun)]
    public void The_grenade_configuration_passes_its_records_kind_through(ProjectileType kind)
    {
        var record = new ProjectilePropertiesRef { projectileType = kind, damage = 10, duration = 2f };
        var c = new ProjectileConfiguration(record, 1.5f, new GameConfig { denominatorByDamage = 100f }, new Brask.Rules.Equipment.EquipmentData { allAttack = 200f });
        // Damage is scaled as for weapons, 10 × 200 / 100 × 1.5 = 30, while the kind and the
        // duration pass unscaled.
        Assert.Equal((kind, 30f, 2f), (c.projectileType, c.damage, c.duration));
    }
}
