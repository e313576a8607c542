/*
 * Checks how HandleIntangibleCollisionsSystem turns the colliders collected on the player's
 * intangibility controller into damage events. Each test loads a fresh room with one bot of 100
 * health, puts buffs and colliders in by hand, runs the system once and reads the events context.
 * Buffs and colliders must be in place before Execute, because the system works on what it finds
 * at that moment and then empties the collider list.
 */
using Brask.Game.Battle.Damage;
using Brask.Game.Battle.Loop;
using Brask.Reference.Battle;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Engine;
using Platform.Engine.Physics;
using Portable.Reference.Modifiers;

namespace Brask.Game.Tests.Battle.Damage;

[Collection(EngineCollection.Name)]
public sealed class IntangibleCollisionTests : IDisposable
{
    private readonly TargetRoom _room = new TargetRoom(botHp: 100f).Load();

    public void Dispose() => _room.Dispose();

    private IntangibleController Intangible => _room.Player.characterController.entityController!.intangibleController!;

    /// <summary>
    /// Writes the buff straight into the modifiers context, with the owner passed for both of
    /// AddBuff's id arguments, so no ability has to run first.
    /// </summary>
    private void Buff(uint owner, float coef)
    {
        var b = _room.Room.Contexts.modifiers.CreateEntity();
        b.AddBuff(owner, owner, true, new ModifierRef());
        b.AddIntangibilityBuff(coef);
    }

    private List<DamageEventComponent> Damages() =>
        _room.Room.Contexts.events.GetEntities().Where(e => e.hasDamageEvent).Select(e => e.damageEvent).ToList();

    [Fact]
    public void An_enemy_entering_twice_is_damaged_twice_as_melee_by_every_intangibility_buff_of_the_room()
    {
        var bot = _room.Bot!;
        Buff(_room.Player.character.id, 0.5f);
        Buff(_room.Player.character.id, 0.25f);
        Buff(bot.character.id, 10f);
        var collider = bot.gameNode.go.GetComponent<Collider>()!;
        // The same collider goes in twice and yields two events: the system counts list entries,
        // not distinct colliders.
        Intangible.GetTriggerEnterColliders().Add(collider);
        Intangible.GetTriggerEnterColliders().Add(collider);

        new HandleIntangibleCollisionsSystem(_room.Room.SuperContext).Execute();

        var damages = Damages();
        Assert.Equal(2, damages.Count);
        var d = damages[0];
        // (0.5 + 0.25 + 10) x allAttack 100 / denominator 100: a buff counts whoever holds it.
        Assert.Equal(10.75f, d.damage, 4);
        Assert.Equal(DamageSourceType.Melee, d.damageSourceType);
        Assert.Equal(bot.character.id, d.targetId);
        var from = _room.Player.transform.transform.Position;
        var to = bot.transform.transform.Position;
        // The hit vector is half the way from player to bot and the position is the midpoint. On
        // one axis, from 2 to 6 gives a hit vector of 2 and a position of 4.
        Assert.Equal((to - from) * 0.5f, d.hitVector);
        Assert.Equal((from + to) * 0.5f, d.position);
        Assert.Equal(from, d.sourcePosition);
        Assert.Empty(Intangible.GetTriggerEnterColliders());
    }

    /// <summary>
    /// With coefficient 0.5 and attack 100 the rows give 50 / 100 = 0.5, 50 / 50 = 1 and 50 / 0,
    /// which float division turns into infinity instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.5f)]
    [InlineData(50f, 1f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void The_contact_damage_is_the_coefficients_times_the_attack_over_the_denominator(float denominator, float expected)
    {
        _room.Room.SuperContext.uniqueEntity.serviceLocator.config.denominatorByDamage = denominator;
        var bot = _room.Bot!;
        Buff(_room.Player.character.id, 0.5f);
        Intangible.GetTriggerEnterColliders().Add(bot.gameNode.go.GetComponent<Collider>()!);
        new HandleIntangibleCollisionsSystem(_room.Room.SuperContext).Execute();
        Assert.Equal(expected, Assert.Single(Damages()).damage, 4);
    }

    [Fact]
    public void Allies_other_layers_and_non_characters_are_dropped_and_the_list_is_cleared()
    {
        var bot = _room.Bot!;
        Buff(_room.Player.character.id, 1f);
        bot.isEnemy = false;
        // Each of the three entries fails for its own reason: the bot is no longer an enemy, the
        // crate has the player layer but no character behind it, and the wall is on layer 0.
        var other = new SceneObject("Crate") { Layer = LayerConsts.PlayerLayer }.AddComponent<BoxCollider>();
        var wrongLayer = new SceneObject("Wall") { Layer = 0 }.AddComponent<BoxCollider>();
        Intangible.GetTriggerEnterColliders().AddRange(new Collider[] { bot.gameNode.go.GetComponent<Collider>()!, other, wrongLayer });

        new HandleIntangibleCollisionsSystem(_room.Room.SuperContext).Execute();

        Assert.Empty(Damages());
        Assert.Empty(Intangible.GetTriggerEnterColliders());
    }

    [Theory]
    [InlineData("a destroyed enemy collider still on the list")]
    [InlineData("an enemy without a transform")]
    public void Entries_are_read_as_they_stand(string row)
    {
        var bot = _room.Bot!;
        Buff(_room.Player.character.id, 1f);
        var collider = bot.gameNode.go.GetComponent<Collider>()!;
        Intangible.GetTriggerEnterColliders().Add(collider);
        var system = new HandleIntangibleCollisionsSystem(_room.Room.SuperContext);
        if (row == "an enemy without a transform")
        {
            bot.RemoveTransform();
            Assert.ThrowsAny<Exception>(system.Execute);
            return;
        }
        // The entry outlives its collider: the system still resolves it to the bot and damages it
        // once.
        EngineObject.DestroyImmediate(collider);
        system.Execute();
        Assert.Equal(bot.character.id, Assert.Single(Damages()).targetId);
    }
}
