using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Brask.Reference;
using Gameplay.ECS;
using Portable.Reference.Modifiers;
using Portable.Reference.Weapons;

namespace Brask.Game.Tests.Battle.Weapons;

[Collection(EngineCollection.Name)]
public class WeaponConfigurationTests : IDisposable
{
    private readonly BattleWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static WeaponRef Record(params (WeaponStats key, double value)[] stats)
    {
        var weapon = DebugContent.Weapon(new WeaponRef { id = new EntityRefId("w") }, "rifle");
        weapon.baseStatsRef!.stats = stats.ToDictionary(s => s.key, s => s.value);
        return weapon;
    }

    private static WeaponConfiguration Build(WeaponRef record, float allAttack = 100f, float denominator = 100f, float runMultiplier = 1f)
    {
        var config = new GameConfig { denominatorByDamage = denominator };
        return GameplayMethods.CreateWeaponState("w", record, runMultiplier, config, new Brask.Rules.Equipment.EquipmentData { allAttack = allAttack }, null, 65f, false);
    }

    [Fact]
    public void Attack_200_over_100_at_mastery_1_5_reads_a_stored_10_as_30_and_leaves_the_headshot_coefficient()
    {
        var c = Build(Record((WeaponStats.maxDamage, 10), (WeaponStats.headshotCoef, 2), (WeaponStats.rateOfFire, 600)), 200f, 100f, 1.5f);
        Assert.Equal(30f, c.maxDamage, 4);
        Assert.Equal(2f, c.headshotCoef);
        Assert.Equal(0f, Build(Record((WeaponStats.rateOfFire, 600))).maxDamage);
    }

    [Fact]
    public void Rate_600_shoots_every_tenth_of_a_second_and_a_half_interval_recoil_rises_in_0_05()
    {
        var c = Build(Record((WeaponStats.rateOfFire, 600)));
        Assert.Equal(0.1f, c.shotIntervalSeconds, 5);
        // The rifle's recoil asset rises for half the interval.
        Assert.Equal(0.05f, c.recoilUpDuration, 5);
    }

    [Fact]
    public void Percentages_become_fractions_and_counts_truncate()
    {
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
        Assert.Equal("value maxDamage have been already addded", e.Message);
    }

    [Fact]
    public void A_missing_stat_asset_fails_naming_the_weapon_and_the_path()
    {
        var record = Record((WeaponStats.rateOfFire, 600));
        record.featuresRef!.recoilStatsId = "recoil_nothing";
        var e = Assert.Throws<InvalidOperationException>(() => Build(record));
        Assert.Contains("\"w\"", e.Message);
        Assert.Contains("\"Configs/Weapons/recoil_nothing\"", e.Message);
    }

    [Theory]
    [InlineData(new uint[] { }, 0.1f)]
    [InlineData(new uint[] { 1, 1 }, 0.05f)]
    [InlineData(new uint[] { 1, 2 }, 0.05f)]
    [InlineData(new uint[] { 1, 1, 2 }, 0.04f)]
    public void Speed_buffs_of_half_shorten_the_interval_whatever_their_source(uint[] owners, float interval)
    {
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
}
