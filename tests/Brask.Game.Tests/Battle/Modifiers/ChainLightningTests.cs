/*
 * Checks how chain lightning picks and damages its targets, and which player material shows while
 * buffs come and go. Both parts create the buff entity directly with AddBuffEffect and then
 * execute just the system under test, without a room frame. Chain tests place characters along the
 * x axis with At, fire with Chain, and read the hit and damage events left in the room. The
 * material test logs each SetMaterial call and compares the whole sequence.
 */
using System.Numerics;
using Brask.Game.Battle.Modifiers;
using Brask.Game.Battle.Views;
using Gameplay.ECS;
using Platform.Engine;
using Portable.Reference.Modifiers;
using static Brask.Game.Tests.Battle.Modifiers.ModifierRoom;

namespace Brask.Game.Tests.Battle.Modifiers;

[Collection(EngineCollection.Name)]
public sealed class ChainLightningTests : IDisposable
{
    readonly ModifierRoom _room = new();

    public ChainLightningTests()
    {
        _room.Unique.gameplayOptions.gameplayOptions.equipmentData = new Brask.Rules.Equipment.EquipmentData { allAttack = 100f };
    }

    public void Dispose() => _room.Dispose();

    GameEntity At(GameEntity c, float x)
    {
        var body = new SceneObject("c");
        body.Transform.Position = new Vector3(x, 0, 0);
        c.AddTransform(body.Transform);
        return c;
    }

    List<EventsEntity> Damage() => _room.Contexts.events.GetGroup(EventsMatcher.DamageEvent).GetEntities().ToList();

    /// <summary>
    /// The modifier is activated by hand, so its trigger plays no part. b1 is a percentage, making
    /// the coefficient 0.5, b3 is the reach of one jump and b4 the number of jumps.
    /// </summary>
    void Chain(GameEntity player, float radius, int count)
    {
        var m = _room.Add(Record(TriggerEffectType.Permanent, BuffType.ChainLightning, b1: 50f, b2: 1f, b3: radius, b4: count), player);
        ModifierMethods.AddBuffEffect(_room.Super, _room.Unique, m, player.character.id, 0);
        new ChainLightningBuffSystem(_room.Super).Execute();
    }

    [Fact]
    public void A_chain_from_the_player_with_radius_six_and_three_jumps_reaches_the_bots_at_five_ten_and_fifteen()
    {
        var player = At(_room.Character(), 0f);
        // The bots are created out of distance order, so the expected chain cannot come from
        // creation order. Each jump is measured from the last one hit: 15 is out of reach from 0
        // but not from 10. The bot at 20 is in reach of 15, but the three jumps are used up.
        var bots = new[] { 20f, 5f, 15f, 10f }.Select(x => At(_room.Character(active: false), x)).ToArray();
        Chain(player, 6f, 3);
        var hit = Assert.Single(_room.Contexts.events.GetGroup(EventsMatcher.ChainLightingHitEvent).GetEntities());
        // The player opens the list as the start of the chain, yet takes no damage: four ids,
        // three damage events.
        Assert.Equal(new[] { player.character.id, bots[1].character.id, bots[3].character.id, bots[2].character.id }, hit.chainLightingHitEvent.characterIds);
        var damage = Damage();
        Assert.Equal(3, damage.Count);
        Assert.All(damage, d => Assert.True(d.isInactive));
        Assert.All(damage, d => Assert.Equal(0.5f, d.damageEvent.damage, 4));
        Assert.DoesNotContain(damage, d => d.damageEvent.targetId == player.character.id);
        Assert.True(bots[1].hasStunned);
    }

    /// <summary>
    /// The attack of 100 comes from the constructor: 100 / 50 * 0.5 = 1. A denominator of 0 does
    /// not throw, as float division gives infinity.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.5f)]
    [InlineData(50f, 1f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void Each_link_takes_the_attack_over_the_denominator_times_the_coefficient(float denominator, float expected)
    {
        _room.Unique.serviceLocator.config.denominatorByDamage = denominator;
        var player = At(_room.Character(), 0f);
        At(_room.Character(active: false), 5f);
        Chain(player, 6f, 3);
        Assert.Equal(expected, Assert.Single(Damage()).damageEvent.damage, 4);
    }

    /// <summary>
    /// The first row has a bot in reach but no jumps, the second has jumps but a bot at 5 with a
    /// reach of 4.
    /// </summary>
    [Theory]
    [InlineData(0, 6f)]
    [InlineData(3, 4f)]
    public void With_no_jump_or_nobody_in_range_nothing_happens(int count, float radius)
    {
        var player = At(_room.Character(), 0f);
        At(_room.Character(active: false), 5f);
        Chain(player, radius, count);
        Assert.Empty(_room.Contexts.events.GetGroup(EventsMatcher.ChainLightingHitEvent).GetEntities());
        Assert.Empty(Damage());
    }

    [Fact]
    public void A_boss_is_jumped_over()
    {
        var player = At(_room.Character(), 0f);
        var boss = At(_room.Character(active: false), 2f);
        boss.isBossCharacter = true;
        // At 4 this bot is within the player's own reach of 6, so the chain needs no link through
        // the boss.
        var bot = At(_room.Character(active: false), 4f);
        Chain(player, 6f, 3);
        Assert.Equal(bot.character.id, Assert.Single(Damage()).damageEvent.targetId);
    }

    sealed class RecordingVfx : IPlayerVFX
    {
        public readonly List<string?> materials = new();
        public void SetMaterial(string? materialPath) => materials.Add(materialPath);
    }

    /// <summary>
    /// Ending B first brings A back, then null clears the material. Ending A first adds no entry,
    /// because B is still shown and the setter is called only on a change.
    /// </summary>
    [Theory]
    [InlineData("BA", false, new[] { "A", "B", "A", null })]
    [InlineData("AB", false, new[] { "A", "B", null })]
    [InlineData("BA", true, new[] { "A", "B", "A", null })]
    public void The_latest_material_buff_shows_and_the_earlier_one_returns_when_it_ends(string endOrder, bool secondOnBot, string?[] shown)
    {
        var vfx = new RecordingVfx();
        _room.Unique.AddPlayerVFX(vfx);
        var player = _room.Character();
        var bot = _room.Character(active: false);
        var system = new BuffVFXSystem(_room.Super);
        ModifiersEntity Buff(string material, GameEntity owner)
        {
            var r = Record(TriggerEffectType.Permanent, BuffType.WeaponSpeed);
            r.playerVFXMaterialName = material;
            var m = _room.Add(r, owner);
            return ModifierMethods.AddBuffEffect(_room.Super, _room.Unique, m, owner.character.id, 0);
        }
        var buffs = new Dictionary<char, ModifiersEntity> { ['A'] = Buff("A", player) };
        system.Execute();
        // Whoever holds the buff, its material is shown.
        buffs['B'] = Buff("B", secondOnBot ? bot : player);
        system.Execute();
        foreach (var name in endOrder)
        {
            // The system runs after every single removal; ending both buffs before one run would
            // hide the step between them.
            buffs[name].Destroy();
            system.Execute();
        }
        Assert.Equal(shown, vfx.materials);
    }
}
