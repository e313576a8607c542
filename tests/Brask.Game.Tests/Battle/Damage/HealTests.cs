/*
 * Checks the ways health comes back: heal events, medkits and regeneration. Most tests run one
 * system directly on a bot or player whose health was set by hand, so no other system of the frame
 * changes the figures; the medkit dropped under the player goes through a full room step. Heal
 * events pass through ModifyHealSystem before ApplyHealSystem, while regeneration is driven by a
 * replaceable clock.
 */
using System.Numerics;
using Brask.Game.Battle.Damage;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Gameplay.HUD;
using Portable.Reference.Gameplay.DropCounters;
using Portable.Reference.Modifiers;

namespace Brask.Game.Tests.Battle.Damage;

[Collection(EngineCollection.Name)]
public sealed class HealTests : IDisposable
{
    private readonly TargetRoom _room = new TargetRoom(botHp: 100f).Load();

    public void Dispose() => _room.Dispose();

    private void Heal(GameEntity target, float amount, bool modifiable = true)
    {
        var e = _room.Room.Contexts.events.CreateEntity();
        e.AddHealEvent(target.character.id, amount, HUDVFXType.Heal, "", modifiable);
        // The event is marked for deletion as soon as it is made. The systems called directly
        // afterwards still read it, so the mark alone does not cancel a heal.
        e.isToDelete = true;
    }

    /// <summary>
    /// Health of -5 is lifted to 0 before the heal, giving 10 and not 5, and 95 + 10 is cut to the
    /// maximum of 100.
    /// </summary>
    [Theory]
    [InlineData(-5f, 10f, 10f)]
    [InlineData(40f, 10f, 50f)]
    [InlineData(95f, 10f, 100f)]
    public void A_heal_starts_from_zero_and_stops_at_the_maximum(float health, float heal, float expected)
    {
        var bot = _room.Bot!;
        bot.ReplaceHealth(health, 100f, 100f);
        Heal(bot, heal);
        new ApplyHealSystem(_room.Room.SuperContext).Execute();
        Assert.Equal(expected, bot.health.health);
    }

    [Fact]
    public void Heal_efficiency_scales_modifiable_heals_only()
    {
        var buff = _room.Room.Contexts.modifiers.CreateEntity();
        buff.AddBuff(_room.Bot!.character.id, 0, true, new ModifierRef());
        buff.AddHealEfficiencyBuff(0.5f, 2f);
        _room.Bot.ReplaceHealth(10f, 100f, 100f);
        Heal(_room.Bot, 10f, modifiable: false);
        Heal(_room.Bot, 10f, modifiable: true);
        // The buff has to be worked into the event before it is applied; the other way round both
        // heals would count as plain 10s.
        new ModifyHealSystem(_room.Room.SuperContext).Execute();
        new ApplyHealSystem(_room.Room.SuperContext).Execute();
        // The start of 10, the plain heal of 10, and the buffed one: (10 + 2) * 1.5 = 18, with the
        // flat 2 added before the coefficient.
        Assert.Equal(10f + 10f + 18f, _room.Bot.health.health);
    }

    [Fact]
    public void A_medkit_dropped_under_the_player_heals_a_quarter_of_its_maximum_in_the_same_frame()
    {
        var player = _room.Player;
        player.ReplaceHealth(10f, 120f, 120f);
        var drop = _room.Room.Contexts.events.CreateEntity();
        // A strength of 25 is a percentage of the maximum: 25% of 120 is 30, and 10 + 30 = 40.
        // Both delays are 1, yet a medkit dropped within the taking distance heals in this single
        // step.
        var item = new MedKitItemRef { medicineEffectStrength = 25, medicineDistanceTaking = 2f, medicineDelay = 1f, medicineEffectDelay = 1f };
        drop.AddDropItemEvent(player.character.id, item, 1, player.transform.transform.Position);
        _room.Step();
        Assert.Equal(40f, player.health.health);
        // A used medkit may still be in the context, but then it must be marked for deletion.
        Assert.DoesNotContain(_room.Game.GetEntities(), e => e.hasMedKit && !e.isToDelete);
    }

    [Fact]
    public void A_regeneration_five_seconds_late_with_a_two_second_interval_takes_three_steps()
    {
        var bot = _room.Bot!;
        bot.ReplaceHealth(10f, 100f, 100f);
        bot.AddRegenHealth(0.1f, 2f, 10f);
        // The clock is fixed at 15 and the first step was due at 10, so steps fall at 10, 12 and
        // 14 and the next is due at 16. Each gives 0.1 of the maximum of 100, so health goes from
        // 10 to 40.
        var regen = new UpdateRegenHealthSystem(_room.Room.SuperContext) { Now = () => 15f };
        regen.Execute();
        Assert.Equal(40f, bot.health.health, 4);
        Assert.Equal(16f, bot.regenHealth.nextRegenTime);
        Assert.Equal(3, _room.Room.Contexts.events.GetEntities().Count(e => e.hasHealthRegenEvent));
    }

    /// <summary>
    /// The share is time over delay, held between 0 and 1: 2 / 1 becomes 1 and 1 / -1 becomes 0. A
    /// delay of zero counts as arrived, even at time zero.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, -1f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 0f, 1f)]   // 0 / 0 would put the medkit at NaN
    public void A_flying_medkit_moves_by_the_time_over_the_delay_share_of_its_way(float time, float delay, float share)
    {
        var player = _room.Player;
        var item = new MedKitItemRef { medicineEffectStrength = 25, medicineDistanceTaking = 0.5f, medicineDelay = 0f, medicineEffectDelay = delay };
        var drop = _room.Room.Contexts.events.CreateEntity();
        // The drop lies 20 units away, far outside the taking distance of 0.5, so the medkit is
        // still there to be set flying.
        drop.AddDropItemEvent(player.character.id, item, 1, player.transform.transform.Position + new Vector3(20f, 0f, 0f));
        var system = new MedKitSystem(_room.Room.SuperContext);
        system.Execute();
        // The first run turned the drop into a medkit; with the drop destroyed, the second run
        // cannot make another.
        drop.Destroy();
        var medkit = _room.Game.GetEntities().Single(e => e.hasMedKit);
        medkit.ReplaceMedKit(player.character.id, item, MedKitComponent.State.Flying, time);
        // The start is read after the first run and the forced state, so only the second run's
        // movement is measured.
        var from = medkit.transform.transform.Position;
        system.Execute();
        var expected = Vector3.Lerp(from, player.transform.transform.Position, share);
        Assert.True(Vector3.Distance(expected, medkit.transform.transform.Position) < 1e-3f, $"{medkit.transform.transform.Position} vs {expected}");
    }

    [Fact]
    public void A_medkit_without_its_template_fails_where_it_is_placed()
    {
        // The template is taken away before the first medkit is made, so the failure comes when
        // the system goes to place it.
        _room.World.World.Resources.Unregister(MedKitSystem.TemplatePath);
        var drop = _room.Room.Contexts.events.CreateEntity();
        drop.AddDropItemEvent(_room.Player.character.id, new MedKitItemRef(), 1, Vector3.Zero);
        Assert.Throws<NullReferenceException>(() => new MedKitSystem(_room.Room.SuperContext).Execute());
    }

    /// <summary>
    /// The step due at 10 is overdue at 15, so only the interval holds it back. Adding 0 or -2 to
    /// the due time would never carry it past 15, so catching up in steps could not end.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_regeneration_without_a_positive_interval_takes_no_step(float interval)
    {
        var bot = _room.Bot!;
        bot.ReplaceHealth(10f, 100f, 100f);
        bot.AddRegenHealth(0.1f, interval, 10f);
        new UpdateRegenHealthSystem(_room.Room.SuperContext) { Now = () => 15f }.Execute();
        Assert.Equal(10f, bot.health.health);
    }
}
