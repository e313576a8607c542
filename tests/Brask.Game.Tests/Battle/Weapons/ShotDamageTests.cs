/*
 * Pins the damage of a single shot, as WeaponShootSystem.WeaponShotDamage works it out from weapon
 * stats, a crit buff pair, the distance, the body part and a random roll. Each damage test takes
 * its stats from Weapon() and hands in the roll as a delegate, so a test decides the outcome of
 * the critical draw and can count the draws. The last test covers HitEffectOf, which picks the
 * visual effect for a part and needs no weapon.
 */
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Portable.Reference.Weapons;

namespace Brask.Game.Tests.Battle.Weapons;

public class ShotDamageTests
{
    private static WeaponConfiguration Weapon(float critChance = 0f)
    {
        var c = new WeaponConfiguration();
        // With these ranges a body hit deals 20 up to distance 10, falls in a straight line to 10
        // at distance 30, stays at 10 up to 50 and deals nothing beyond.
        c.AddValue(WeaponStats.maxDamage, 20f);
        c.AddValue(WeaponStats.minDamage, 10f);
        c.AddValue(WeaponStats.effectiveFireRange, 10f);
        c.AddValue(WeaponStats.minDamageFireRange, 30f);
        c.AddValue(WeaponStats.maxFireRange, 50f);
        c.AddValue(WeaponStats.headshotCoef, 2f);
        c.AddValue(WeaponStats.shieldCoef, 0.5f);
        c.AddValue(WeaponStats.critChance, critChance);
        c.AddValue(WeaponStats.critDamageCoef, 1.5f);
        c.AddValue(WeaponStats.critDamageHeadshotCoef, 3f);
        return c;
    }

    [Theory]
    [InlineData(5f, 20f)]
    [InlineData(20f, 15f)]   // halfway between 10 and 30: the mean
    [InlineData(40f, 10f)]
    [InlineData(60f, 0f)]
    public void Damage_falls_off_with_distance(float distance, float expected)
    {
        // Crit chance is 0 here, so the roll of 0.99 cannot turn the hit critical and only the
        // distance shapes the result.
        var (damage, critical) = WeaponShootSystem.WeaponShotDamage(Weapon(), (0f, 0f), 1f, distance, CharacterBodyPartType.Body, () => 0.99f);
        Assert.Equal(expected, damage, 4);
        Assert.False(critical);
    }

    /// <summary>
    /// Distance 5 lies inside the effective range, so the base is 20: the head doubles it, a shield
    /// halves it, a full shield removes it and None leaves it as it is.
    /// </summary>
    [Theory]
    [InlineData(CharacterBodyPartType.Head, 40f)]
    [InlineData(CharacterBodyPartType.Shield, 10f)]
    [InlineData(CharacterBodyPartType.ShieldFull, 0f)]
    [InlineData(CharacterBodyPartType.None, 20f)]
    public void Body_parts_scale_the_damage(CharacterBodyPartType part, float expected) =>
        Assert.Equal(expected, WeaponShootSystem.WeaponShotDamage(Weapon(), (0f, 0f), 1f, 5f, part, () => 0.99f).damage, 4);

    [Fact]
    public void Crit_chance_100_makes_every_positive_hit_critical_but_a_full_shield_never()
    {
        var c = Weapon(critChance: 100f);
        // 20 × 1.5 = 30; the headshot on the next line takes both its own coefficients, 20 × 2 × 3
        // = 120.
        Assert.Equal((30f, true), WeaponShootSystem.WeaponShotDamage(c, (0f, 0f), 1f, 5f, CharacterBodyPartType.Body, () => 0.999f));
        Assert.Equal((120f, true), WeaponShootSystem.WeaponShotDamage(c, (0f, 0f), 1f, 5f, CharacterBodyPartType.Head, () => 0.999f));
        // A roll of 0 is the luckiest there is, yet zero damage is not reported as critical.
        Assert.Equal((0f, false), WeaponShootSystem.WeaponShotDamage(c, (0f, 0f), 1f, 5f, CharacterBodyPartType.ShieldFull, () => 0f));
        // A crit buff adds its chance and its coefficient.
        Assert.Equal((60f, true), WeaponShootSystem.WeaponShotDamage(Weapon(), (0.5f, 1f), 1f, 5f, CharacterBodyPartType.Body, () => 0.4f));
        // Hitting the Critical part is critical by itself, even with no crit chance and the worst
        // roll: 20 × 1.5 = 30.
        Assert.Equal((30f, true), WeaponShootSystem.WeaponShotDamage(Weapon(), (0f, 0f), 1f, 5f, CharacterBodyPartType.Critical, () => 1f));
    }

    [Theory]
    [InlineData(CharacterBodyPartType.Body, 5f, 1)]
    [InlineData(CharacterBodyPartType.Head, 5f, 1)]
    [InlineData(CharacterBodyPartType.Critical, 5f, 0)]
    [InlineData(CharacterBodyPartType.ShieldFull, 5f, 0)]
    [InlineData(CharacterBodyPartType.Body, 60f, 0)]
    public void The_critical_roll_is_drawn_only_for_positive_damage_on_a_part_not_critical_already(CharacterBodyPartType part, float distance, int draws)
    {
        // The weapon's crit chance is 0 and the roll is still drawn once for Body and Head, so the
        // draw does not depend on the chance.
        var drawn = 0;
        WeaponShootSystem.WeaponShotDamage(Weapon(), (0f, 0f), 1f, distance, part, () =>
        {
            drawn++;
            return 0.5f;
        });
        Assert.Equal(draws, drawn);
    }

    /// <summary>
    /// The second argument of HitEffectOf is the fallback, and of these parts only None returns it.
    /// </summary>
    [Theory]
    [InlineData(CharacterBodyPartType.Body, Brask.Game.Battle.Views.HitEffectType.Body)]
    [InlineData(CharacterBodyPartType.Head, Brask.Game.Battle.Views.HitEffectType.Head)]
    [InlineData(CharacterBodyPartType.Shield, Brask.Game.Battle.Views.HitEffectType.Mechanical)]
    [InlineData(CharacterBodyPartType.Critical, Brask.Game.Battle.Views.HitEffectType.Body)]
    [InlineData(CharacterBodyPartType.ShieldFull, Brask.Game.Battle.Views.HitEffectType.Mechanical)]
    [InlineData(CharacterBodyPartType.None, Brask.Game.Battle.Views.HitEffectType.Environment)]
    public void Body_parts_map_to_hit_effects(CharacterBodyPartType part, Brask.Game.Battle.Views.HitEffectType expected) =>
        Assert.Equal(expected, WeaponShootSystem.HitEffectOf(part, Brask.Game.Battle.Views.HitEffectType.Environment));
}
