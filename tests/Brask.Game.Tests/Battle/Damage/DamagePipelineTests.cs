/*
 * Follows damage from an event to its results: armor, health, kills, counters and the end of the
 * room. Hit only creates a damage event; nothing changes until ApplyDamageSystem runs, either
 * directly for a single pass or through a room step for the whole frame. The modifier tests call
 * ModifyDamageSystem.Modify directly and compare the number it returns. The failure cases remove a
 * component or a flag first and expect the error of the read that misses it.
 */
using System.Numerics;
using Brask.Game.Battle.Damage;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Views.FirstPerson;
using Brask.Reference.Battle;
using Gameplay.ECS;
using Platform.Ecs;
using Portable.Reference.Modifiers;

namespace Brask.Game.Tests.Battle.Damage;

[Collection(EngineCollection.Name)]
public sealed class DamagePipelineTests : IDisposable
{
    /// <summary>
    /// The bot starts with 100 health, the figure the expected values below are worked from.
    /// </summary>
    private readonly TargetRoom _room = new TargetRoom(botHp: 100f).Load();

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// A shooter of 0 means the player, so a hit with no shooter at all cannot be made with this
    /// helper.
    /// </summary>
    private EventsEntity Hit(GameEntity target, float damage, uint shooter = 0)
    {
        var e = _room.Room.Contexts.events.CreateEntity();
        e.AddDamageEvent(shooter == 0 ? _room.Player.character.id : shooter, target.character.id, damage, Vector3.UnitZ, null, HitEffectType.Body, false,
            Vector3.Zero, Vector3.Zero, DamageSourceType.Weapon, null!, null!, null!);
        return e;
    }

    /// <summary>
    /// Counts the kill events present in the context now, so it has to be read before a later frame
    /// can clear them away.
    /// </summary>
    private int Kills() => _room.Room.Contexts.events.GetEntities().Count(e => e.hasKillEvent);

    /// <summary>
    /// With 30 armor, a blow of 50 uses it up and takes the other 20 from health, 100 to 80. A blow
    /// of 20 leaves 10 armor and does not touch health.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 80f)]
    [InlineData(20f, 10f, 100f)]
    public void Armor_takes_the_blow_first(float damage, float armorLeft, float healthLeft)
    {
        var bot = _room.Bot!;
        bot.AddArmor(30f, 30f);
        Hit(bot, damage);
        new ApplyDamageSystem(_room.Room.SuperContext).Execute();
        Assert.Equal(armorLeft, bot.armor.armor);
        Assert.Equal(healthLeft, bot.health.health);
        Assert.True(bot.hasLastHitFrame, "a hit absorbed by armor still counts as a hit");
    }

    [Fact]
    public void Two_lethal_events_in_one_frame_raise_one_kill_and_one_kill_counter()
    {
        var bot = _room.Bot!;
        Hit(bot, 150f);
        Hit(bot, 150f);
        new ApplyDamageSystem(_room.Room.SuperContext).Execute();
        // Both events still take their 150, so health goes from 100 to -200 with no floor at zero,
        // yet the kill and its counter are raised once.
        Assert.Equal(1, Kills());
        Assert.Single(_room.Room.Contexts.events.GetEntities(), e => e.hasBotKillCounter);
        Assert.Equal(-200f, bot.health.health);
    }

    [Fact]
    public void A_suicide_leaves_exactly_minus_one_whatever_the_armor()
    {
        var bot = _room.Bot!;
        bot.AddArmor(30f, 30f);
        var e = Hit(bot, 5f);
        // The flag makes the event set health to -1 outright: neither the damage of 5 nor the 30
        // armor enters into it.
        e.isSuicideKill = true;
        new ApplyDamageSystem(_room.Room.SuperContext).Execute();
        Assert.Equal(-1f, bot.health.health);
        Assert.Equal(30f, bot.armor.armor);
    }

    [Fact]
    public void A_forced_death_made_in_one_frame_kills_in_the_next()
    {
        var bot = _room.Bot!;
        GameplayMethods.CreateDamageEvent(bot, _room.Room.Contexts.events, bot.health.health, _room.Player.character.id);
        // Unlike an event from Hit, a forced one is not applied by a pass in the frame that made
        // it, so health is still 100. The steps below move the room on to where it counts.
        new ApplyDamageSystem(_room.Room.SuperContext).Execute();
        Assert.Equal(100f, bot.health.health);
        _room.Step(2);
        Assert.True(bot.isDead);
        Assert.Equal(1, _room.Run.enemiesKilledCount);
    }

    [Fact]
    public void Decrease_coefficients_summing_past_one_give_zero_and_buffs_fit_by_source()
    {
        var modifiers = _room.Room.Contexts.modifiers;
        var bot = _room.Bot!;
        // The coefficients add up to 1.3, and 1 - 1.3 would turn damage into a negative amount;
        // the factor stops at 0 instead. The empty source list does not keep either buff from a
        // weapon hit.
        foreach (var coef in new[] { 0.6f, 0.7f })
        {
            var b = modifiers.CreateEntity();
            b.AddBuff(bot.character.id, 0, true, new ModifierRef());
            b.AddDamageDecreaseBuff(coef, 0f, Array.Empty<DamageSourceType>());
        }
        Assert.Equal(0f, ModifyDamageSystem.Modify(modifiers, 40f, DamageSourceType.Weapon, _room.Player, bot));
        // A None in the list lets the buff fit a source that the list does not name.
        Assert.True(ModifyDamageSystem.Fits(new[] { DamageSourceType.Melee, DamageSourceType.None }, DamageSourceType.Weapon));
        Assert.False(ModifyDamageSystem.Fits(new[] { DamageSourceType.Melee }, DamageSourceType.Weapon));
    }

    [Fact]
    public void A_boss_only_increase_does_nothing_against_an_ordinary_bot()
    {
        // A context of its own holds just this buff, so nothing in the room's modifiers can change
        // the result.
        var modifiers = new Contexts().modifiers;
        var buff = modifiers.CreateEntity();
        buff.AddBuff(_room.Player.character.id, 0, true, new ModifierRef());
        buff.AddDamageIncreaseBuff(1f, 10f, Array.Empty<DamageSourceType>(), DamageTargetType.Boss);
        var bot = _room.Bot!;
        Assert.Equal(40f, ModifyDamageSystem.Modify(modifiers, 40f, DamageSourceType.Weapon, _room.Player, bot));
        bot.isBossCharacter = true;
        // The flat 10 is added before the coefficient: (40 + 10) * (1 + 1) = 100. The other order
        // would give 90.
        Assert.Equal(100f, ModifyDamageSystem.Modify(modifiers, 40f, DamageSourceType.Weapon, _room.Player, bot));
    }

    // Every character of a room has health and a transform, and a room always has its player: the damage steps read
    // them without a check, so a missing one is the entity framework's error or the null reference.
    [Theory]
    [InlineData("a target without health", typeof(EcsException))]
    [InlineData("a bot killed without a transform", typeof(EcsException))]
    [InlineData("a bot killed in a room without the player", typeof(NullReferenceException))]
    [InlineData("a killer without health whose vampire buff heals", typeof(EcsException))]
    [InlineData("a forced death of a character without a transform", typeof(EcsException))]
    [InlineData("a suicide of a character without health", typeof(EcsException))]
    [InlineData("a melee hit by an attacker without a transform", typeof(EcsException))]
    public void Damage_of_a_character_without_what_it_reads_fails_reading_it(string situation, Type error)
    {
        var bot = _room.Bot!;
        var player = _room.Player;
        var events = _room.Room.Contexts.events;
        // The removal happens inside the delegate, just before the damage, and the entities are
        // held in locals, so the player's id is still at hand after its active flag is cleared.
        // The last arm, the melee hit, also takes any situation the other arms do not name.
        Action act = situation switch
        {
            "a target without health" => () => { bot.RemoveHealth(); Hit(bot, 10f); Apply(); },
            "a bot killed without a transform" => () => { bot.RemoveTransform(); Hit(bot, 150f); Apply(); },
            "a bot killed in a room without the player" => () => { player.isActiveCharacter = false; Hit(bot, 150f, player.character.id); Apply(); },
            "a killer without health whose vampire buff heals" => () =>
            {
                var buff = _room.Room.Contexts.modifiers.CreateEntity();
                buff.AddBuff(player.character.id, 0, true, new ModifierRef());
                // The lethal hit below comes from the player by default, so the heal for the kill
                // falls to the player and reads the health that was removed.
                buff.AddVampireBuff(0.5f, 1f);
                player.RemoveHealth();
                Hit(bot, 150f);
                Apply();
            },
            "a forced death of a character without a transform" => () => { bot.RemoveTransform(); GameplayMethods.CreateDamageEvent(bot, events, 10f, 0); },
            "a suicide of a character without health" => () => { bot.RemoveHealth(); GameplayMethods.AutoSuicideCharacter(bot, events); },
            _ => () => { bot.RemoveTransform(); GameplayMethods.HitCharacterEntityMelee(events, bot, player, 10f); },
        };
        Assert.Throws(error, act);
    }

    private void Apply() => new ApplyDamageSystem(_room.Room.SuperContext).Execute();

    [Fact]
    public void The_player_at_no_health_loses_the_room_once()
    {
        var view = (FirstPersonView)_room.Player.firstPersonView.firstPersonView;
        var sounds = new RecordingCharacterSfx();
        // The recorder has to be in place before the blow, since the death sound is played during
        // the steps.
        view.Sfx = sounds;
        // The bot is named as shooter because the helper would otherwise make the player its own
        // attacker.
        Hit(_room.Player, 1000f, shooter: _room.Bot!.character.id);
        _room.Step(2);
        var unique = _room.Room.UniqueEntity;
        Assert.True(_room.Player.isDead);
        Assert.True(unique.hasMissionCompleted);
        Assert.False(unique.missionCompleted.win);
        Assert.Equal(RoomEndReasonTypes.Lose, unique.matchEndRequested.roomEndReason);
        // The player stays dead over the stepped frames, and the count of one shows that the death
        // is not handled again.
        Assert.Equal(1, sounds.Deaths);
    }
}

/// <summary>
/// Counts calls so that a test can check how often a sound was asked for. Low health sounds are
/// accepted and not counted.
/// </summary>
sealed class RecordingCharacterSfx : ICharacterSFX
{
    public int Deaths, Steps, Throws;
    public void PlayStepSFX(bool isSprint) => Steps++;
    public void PlayThrowGrenadeSFX() => Throws++;
    public void PlayDeathSFX() => Deaths++;
    public void PlayLowHealthSFX(bool isPlaying) { }
}
