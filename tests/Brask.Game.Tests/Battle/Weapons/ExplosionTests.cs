/*
 * Checks what an explosion does to the characters around it: the fall-off by distance, one hit per
 * character, cover by walls, and the frame in which the damage lands. `Body` builds a character
 * with sphere colliders as body parts, `Explode` raises the event, and the explosion handler turns
 * it into hit and damage events that the tests read back. The handler only raises damage; health
 * changes when the damage systems run after it, so the order of systems within a frame decides
 * when a blast is felt.
 */
using System.Numerics;
using Brask.Game.Battle.Damage;
using Brask.Game.Battle.Loop;
using Brask.Game.Tests.Battle.Modifiers;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Physics;

namespace Brask.Game.Tests.Battle.Weapons;

[Collection(EngineCollection.Name)]
public sealed class ExplosionTests : IDisposable
{
    readonly ModifierRoom _room = new();

    public void Dispose() => _room.Dispose();

    /// <summary>A character whose view has one body part per given point.</summary>
    GameEntity Body(bool enemy, Vector3 at, params Vector3[] parts)
    {
        var c = _room.Character(active: false);
        c.isEnemy = enemy;
        var root = new SceneObject("character");
        root.Transform.Position = at;
        root.AddComponent<ViewCharacterId>().characterId = c.character.id;
        c.AddTransform(root.Transform);
        foreach (var p in parts)
        {
            var part = new SceneObject("part") { Layer = LayerConsts.BodyPartsLayer };
            part.Transform.SetParent(root.Transform, false);
            // `Position` is set after the parent, so the given points are world positions and do
            // not shift with the character's root.
            part.Transform.Position = p;
            part.AddComponent<SphereCollider>().Radius = 0.1f;
        }
        return c;
    }

    /// <summary>
    /// The last arguments are left empty or null, as these tests look at hits and damage alone. The
    /// two damages are separate so that a test can give enemies and allies different values.
    /// </summary>
    void Explode(Vector3 centre, float radius, float enemyDamage, float allyDamage, uint invoker = 0)
    {
        var e = _room.Contexts.events.CreateEntity();
        e.AddExplosionInvokeEvent(invoker, centre, radius, enemyDamage, allyDamage, "", "", false, null, null);
    }

    List<EventsEntity> Damage() => _room.Contexts.events.GetGroup(EventsMatcher.DamageEvent).GetEntities().ToList();

    // The config's curve at min(radius, distance) / radius; a room without the curve fails where it is read.
    [Theory]
    [InlineData(1f, 2f, 0.5f)]
    [InlineData(0f, 2f, 0f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(1f, 0f, float.NaN)]
    public void The_fall_off_reads_the_configured_curve_at_the_clamped_relative_distance(float distance, float radius, float t)
    {
        // The curve runs from 10 to 30, so a relative distance t gives 10 + 20t: distance 1 of
        // radius 2 gives 20, and distance 3 is clamped to the radius and gives 30. Radius 0 makes
        // 0 / 0, which is NaN and not an error; the expected value is then whatever the curve
        // returns for NaN.
        var config = new GameConfig { curveConfig = new CurveConfig { grenadeDistanceDamage = AnimationCurve.Linear(0f, 10f, 1f, 30f) } };
        var expected = float.IsNaN(t) ? config.curveConfig.grenadeDistanceDamage.Evaluate(float.NaN) : 10f + 20f * t;
        Assert.Equal(expected, AreaHits.Falloff(config, distance, radius), 4);
        Assert.Throws<NullReferenceException>(() => AreaHits.Falloff(new GameConfig(), distance, radius));
        Assert.Throws<NullReferenceException>(() => AreaHits.Falloff(new GameConfig { curveConfig = new CurveConfig() }, distance, radius));
    }

    [Fact]
    public void A_character_hit_through_two_parts_takes_the_larger_value_once()
    {
        // The parts lie 1 and 3 units from the blast on the same axis.
        var bot = Body(true, new Vector3(2, 0, 0), new Vector3(1, 0, 0), new Vector3(3, 0, 0));
        _room.Frame();
        _room.Run(() =>
        {
            Explode(Vector3.Zero, 4f, 100f, 0f);
            new Handle_ExplosionInvokeEventSystem(_room.Super).Execute();
        });
        var hit = Assert.Single(Damage());
        Assert.Equal(bot.character.id, hit.damageEvent.targetId);
        // The nearer part, at 1 / 4 of the radius, gives 75 of the 100. The farther part must
        // neither add to it nor replace it, nor raise an event of its own.
        Assert.Equal(75f, hit.damageEvent.damage, 3);
        Assert.Equal(Vector3.UnitX, hit.damageEvent.hitVector);
    }

    [Fact]
    public void An_ally_with_no_ally_damage_gets_a_hit_but_no_damage_and_a_wall_blocks_only_the_part_behind_it()
    {
        var ally = Body(false, new Vector3(-2, 0, 0), new Vector3(-2, 0, 0));
        var bot = Body(true, new Vector3(0, 0, 2), new Vector3(0, 0, 2));
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0, 0, 1);
        // The wall spans x from -1 to 1 and z from 0.9 to 1.1. It crosses the line from the blast
        // to the bot at z = 2 but not the line to the ally at x = -2.
        wall.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.2f);
        _room.Frame();
        _room.Run(() =>
        {
            Explode(Vector3.Zero, 4f, 100f, 0f);
            new Handle_ExplosionInvokeEventSystem(_room.Super).Execute();
        });
        // The ally is reached but its damage is 0, so it gets a hit event without a damage event.
        // The bot behind the wall gets neither, though its damage would be 100.
        Assert.Empty(Damage());
        var hits = _room.Contexts.events.GetGroup(EventsMatcher.HitEvent).GetEntities().Select(h => h.hitEvent.targetId).ToList();
        Assert.Equal(new[] { ally.character.id }, hits);
        Assert.DoesNotContain(bot.character.id, hits);
    }

    [Fact]
    public void Damage_from_an_explosion_handled_after_the_damage_systems_lands_in_the_next_frame()
    {
        var bot = Body(true, Vector3.Zero, new Vector3(0.5f, 0, 0));
        var modify = new ModifyDamageSystem(_room.Super);
        var apply = new ApplyDamageSystem(_room.Super);
        var explosions = new Handle_ExplosionInvokeEventSystem(_room.Super);
        _room.Frame();
        var health = new List<float>();
        for (var frame = 0; frame < 3; frame++)
        {
            var f = frame;
            _room.Run(() =>
            {
                // The damage systems run before the handler, so the damage event made in frame 0
                // finds them already done and has to outlive that frame's deletion.
                modify.Execute();
                apply.Execute();
                if (f == 0) Explode(Vector3.Zero, 4f, 40f, 0f);
                explosions.Execute();
                foreach (var e in _room.Contexts.events.GetGroup(EventsMatcher.ToDelete).GetEntities()) e.Destroy();
            });
            health.Add(bot.health.health);
        }
        // Frame 0 leaves health at 100, frame 1 applies the damage, and frame 2 changes nothing
        // more, which shows that the event is used once.
        Assert.Equal(100f, health[0]);
        Assert.True(health[1] < 100f);
        Assert.Equal(health[1], health[2]);
    }
}
