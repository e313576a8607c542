using System.Numerics;
using Brask.Game.Battle.Damage;
using Gameplay.ECS;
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
        e.isToDelete = true;
    }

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
        new ModifyHealSystem(_room.Room.SuperContext).Execute();
        new ApplyHealSystem(_room.Room.SuperContext).Execute();
        Assert.Equal(10f + 10f + 18f, _room.Bot.health.health);
    }

    [Fact]
    public void A_medkit_dropped_under_the_player_heals_a_quarter_of_its_maximum_in_the_same_frame()
    {
        var player = _room.Player;
        player.ReplaceHealth(10f, 120f, 120f);
        var drop = _room.Room.Contexts.events.CreateEntity();
        var item = new MedKitItemRef { medicineEffectStrength = 25, medicineDistanceTaking = 2f, medicineDelay = 1f, medicineEffectDelay = 1f };
        drop.AddDropItemEvent(player.character.id, item, 1, player.transform.transform.Position);
        _room.Step();
        Assert.Equal(40f, player.health.health);
        Assert.DoesNotContain(_room.Game.GetEntities(), e => e.hasMedKit && !e.isToDelete);
    }

    [Fact]
    public void A_regeneration_five_seconds_late_with_a_two_second_interval_takes_three_steps()
    {
        var bot = _room.Bot!;
        bot.ReplaceHealth(10f, 100f, 100f);
        bot.AddRegenHealth(0.1f, 2f, 10f);
        var regen = new UpdateRegenHealthSystem(_room.Room.SuperContext) { Now = () => 15f };
        regen.Execute();
        Assert.Equal(40f, bot.health.health, 4);
        Assert.Equal(16f, bot.regenHealth.nextRegenTime);
        Assert.Equal(3, _room.Room.Contexts.events.GetEntities().Count(e => e.hasHealthRegenEvent));
    }
}
