/*
 * Checks how a bot's attack list is built, read and scaled, using small configurations made by
 * BotTestData and no scene. A parameter read such as attackCooldown answers for the current
 * attack, so tests switch with SetCurrentAttack to see whether a change reached the others as
 * well. Two ways of scaling are exercised, AddMultiplierValue and AddedBotAttackParamsMultiplier,
 * and the expected numbers show how they combine. The last test runs the tutorial's rescaling on
 * the same object.
 */
using _Portable._Reference.Gameplay;
using Portable.Reference.Gameplay;
using static Brask.Game.Tests.Battle.Bots.BotTestData;

namespace Brask.Game.Tests.Battle.Bots;

public sealed class BotAttacksTests
{
    /// <summary>
    /// These names are the switch labels of the theory below. The switch has no default, so a name
    /// added here needs a case of its own to assert anything.
    /// </summary>
    public static TheoryData<string> AttackLists => new() { "one attack", "no attack", "two of one id" };

    [Fact]
    public void A_configuration_of_an_assembly_without_prototype_fails_with_the_null_reference_error()
    {
        var assembly = new BotAssemblyRef { id = new Brask.Reference.EntityRefId("bot_x"), prototype = null! };
        // The constructor itself throws, so an assembly with a null prototype never yields a
        // configuration.
        Assert.Throws<NullReferenceException>(() => new Brask.Game.Battle.Bots.PveBotConfiguration(assembly));
    }

    [Theory]
    [MemberData(nameof(AttackLists))]
    public void A_prototype_needs_an_attack_of_distinct_ids_and_the_first_is_current(string @case)
    {
        var first = Attack("a", (AttackParams.attackCooldown, 2f));
        var prototype = new BotPrototypeRef { id = new Brask.Reference.EntityRefId("p") };
        switch (@case)
        {
            case "one attack":
                prototype.attacks = new List<BotAttackRef> { first };
                var attacks = new Brask.Game.Battle.Bots.BotAttacks(prototype);
                Assert.Same(first, attacks.currentAttackRef);
                Assert.Equal(2f, attacks.attackCooldown);
                break;
            case "no attack":
                prototype.attacks = new List<BotAttackRef>();
                // An empty list fails with the index error, since a first attack is needed to be
                // the current one.
                Assert.Throws<ArgumentOutOfRangeException>(() => new Brask.Game.Battle.Bots.BotAttacks(prototype));
                break;
            case "two of one id":
                prototype.attacks = new List<BotAttackRef> { first, Attack("a", (AttackParams.attackCooldown, 8f)) };
                // The two entries differ in cooldown but share the id "a", and the id alone makes
                // them clash.
                Assert.Throws<ArgumentException>(() => new Brask.Game.Battle.Bots.BotAttacks(prototype));
                break;
        }
    }

    [Fact]
    public void A_key_the_attack_lacks_reads_zero()
    {
        var config = Configuration(BotType.Joe, null, Attack("a", (AttackParams.attackCooldown, 2f)));
        // The attack was given a cooldown and nothing else, so the missing range reads 0 instead
        // of throwing.
        Assert.Equal(0f, config.attacks.attackRangeMax);
        Assert.Equal(2f, config.attacks.attackCooldown);
    }

    [Fact]
    public void Multipliers_multiply_and_apply_to_every_attack()
    {
        var config = Configuration(BotType.Joe, null, Attack("a", (AttackParams.attackCooldown, 2f)), Attack("b", (AttackParams.attackCooldown, 8f)));
        config.attacks.AddMultiplierValue(AttackParams.attackCooldown, 0.5f);
        config.attacks.AddMultiplierValue(AttackParams.attackCooldown, 0.5f);
        // Two factors of 0.5 make 0.25, and 2 * 0.25 = 0.5; were they added up, the cooldown would
        // still be 2.
        Assert.Equal(0.5f, config.attacks.attackCooldown);
        config.attacks.SetCurrentAttack(1);
        // The second attack was not current when the factors were added, yet 8 * 0.25 = 2.
        Assert.Equal(2f, config.attacks.attackCooldown);
    }

    [Fact]
    public void The_spawn_scaling_changes_base_values_and_a_later_multiplier_goes_on_top()
    {
        var config = Configuration(BotType.Joe, null, Attack("a", (AttackParams.attackBaseDamage, 10f)), Attack("b", (AttackParams.attackBaseDamage, 20f)));
        config.attacks.AddedBotAttackParamsMultiplier(AttackParams.attackBaseDamage, 1.5f);
        Assert.Equal(15f, config.attacks.attackBaseDamage);
        config.attacks.AddMultiplierValue(AttackParams.attackBaseDamage, 2f);
        Assert.Equal(30f, config.attacks.attackBaseDamage);
        config.attacks.SetCurrentAttack(1);
        // Both steps reached the second attack too: 20 * 1.5 = 30 from the scaling, then 30 * 2 =
        // 60 from the multiplier.
        Assert.Equal(60f, config.attacks.attackBaseDamage);
    }

    [Fact]
    public void Boss_options_and_damage_zones_are_read_from_the_attack_extras()
    {
        var plain = Attack("a");
        plain.additional = new List<Brask.Reference.EntityRef>();
        var boss = Attack("b");
        var options = new BossAttackOptionsRef();
        // The options stand second in the list, behind a damage zone, so the lookup has to go by
        // type and not by position.
        boss.additional = new List<Brask.Reference.EntityRef> { new DamageZoneRef(), options };
        var config = Configuration(BotType.Brute, null, plain, boss);
        Assert.Null(config.attacks.GetBossOptions(0));
        Assert.Same(options, config.attacks.GetBossOptions(1));
        Assert.False(config.attacks.AttackHasDamageZone(0));
        Assert.True(config.attacks.AttackHasDamageZone(1));
    }

    // The tutorial fight sets the bot's current attack to the configured damage; an attack of base damage 0 leaves the
    // shared multiplier alone, so the bot's other attacks keep finite damage.
    [Theory]
    [InlineData(10f, 20f, 25f, 25f, 50f)]
    [InlineData(40f, 20f, 10f, 10f, 5f)]
    [InlineData(0f, 20f, 25f, 0f, 20f)]
    public void The_tutorial_fight_rescales_the_current_attack_to_its_damage(float first, float second, float damage, float current, float other)
    {
        var config = Configuration(BotType.Joe, null, Attack("a", (AttackParams.attackBaseDamage, first)), Attack("b", (AttackParams.attackBaseDamage, second)));
        // The factor is the wanted damage over the current attack's: 25 / 10 = 2.5 takes the
        // second attack from 20 to 50, and 10 / 40 = 0.25 takes it to 5. With a base of 0 no such
        // factor exists, so the values stay 0 and 20.
        Brask.Game.Battle.Loop.UpdateTutorialSystem.RescaleMainTaskDamage(config.attacks, damage);
        Assert.Equal(current, config.attacks.attackBaseDamage, 4);
        config.attacks.SetCurrentAttack(1);
        Assert.Equal(other, config.attacks.attackBaseDamage, 4);
    }
}
