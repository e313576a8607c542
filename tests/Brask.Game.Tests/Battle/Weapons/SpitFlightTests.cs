/*
 * Checks the flight of a spit projectile on two levels. The pure path maths of BallisticsHelpers
 * is called directly with LaunchData, while UpdateSpitSystem.UpdateMove is stepped by hand on an
 * entity made by Spit() in the test's own room. A step either moves the spit or ends its flight,
 * and an ending marks the entity for deletion, stores hitPos, raises a sphere damage event and may
 * leave a damage zone. The tests read those traces from the room's contexts.
 */
using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Ballistics;
using Brask.Game.Battle.Weapons;
using Brask.Game.Tests.Battle.Modifiers;
using Gameplay.ECS;
using Platform.Engine;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Weapons;

[Collection(EngineCollection.Name)]
public sealed class SpitFlightTests : IDisposable
{
    readonly ModifierRoom _room = new();

    // The zones' looks are made from their templates.
    public SpitFlightTests() => Brask.Game.Battle.Views.EffectTemplates.Register(_room.World.Resources);

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// The flight always runs from the origin to x = 10, fired by caster 99 on the enemy side. The
    /// arc tests leave direction and speed at zero, since only the straight flight is given them;
    /// without a zone argument the spit carries no zone.
    /// </summary>
    GameEntity Spit(AttackType type, float arrival, Vector3 direction = default, float speed = 0f, DamageZoneRef? zone = null)
    {
        var body = new SceneObject("spit");
        var spit = _room.Contexts.game.CreateEntity();
        spit.AddTransform(body.Transform);
        var ld = new LaunchData { launchPos = Vector3.Zero, landingPos = new Vector3(10, 0, 0), elevation = new Vector3(0, 2, 0), arrivalTime = arrival, attackType = type };
        spit.AddSpit(99u, ld, 0f, direction, Vector3.Zero, false, 5f, 0f, 2f, speed, null, null, zone, "", "", "");
        spit.isEnemy = true;
        return spit;
    }

    /// <summary>
    /// The bump fits 4·s·(1 − s) times the elevation, where s is the share of the way: at s = 0.25
    /// that is 4 × 0.25 × 0.75 × 2 = 1.5. At time 2 the share is held at 1, so the spit rests on
    /// its landing point.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 5f, 2f)]
    [InlineData(0.25f, 2.5f, 1.5f)]
    [InlineData(2f, 10f, 0f)]
    public void The_arc_lifts_the_line_by_a_bump_that_peaks_halfway(float time, float x, float y)
    {
        var ld = new LaunchData { launchPos = Vector3.Zero, landingPos = new Vector3(10, 0, 0), elevation = new Vector3(0, 2, 0), arrivalTime = 1f };
        var p = BallisticsHelpers.GetPositionAlongPath(ld, time);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
    }

    [Fact]
    public void A_launch_onto_its_own_point_is_at_its_end_rather_than_nowhere()
    {
        var at = new Vector3(1, 2, 3);
        // Time 0 over arrival time 0 has no defined quotient, so this case must be caught before
        // it spreads NaN into the position.
        var ld = new LaunchData { launchPos = at, landingPos = at, elevation = new Vector3(0, 2, 0), arrivalTime = 0f };
        Assert.Equal(at, BallisticsHelpers.GetPositionAlongPath(ld, 0f));
        Assert.False(BallisticsHelpers.CheckPathForCollision(ld));
    }

    // The share is time over arrival time clamped to [0, 1]: a negative arrival time keeps the spit at its launch.
    [Theory]
    [InlineData(0.5f, -1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(2f, 1f, 10f)]
    public void The_share_of_the_way_is_the_clamped_time_over_the_arrival_time(float time, float arrival, float x)
    {
        // Zero elevation leaves only the straight line, so X is ten times the share.
        var ld = new LaunchData { launchPos = Vector3.Zero, landingPos = new Vector3(10, 0, 0), elevation = Vector3.Zero, arrivalTime = arrival };
        Assert.Equal(x, BallisticsHelpers.GetPositionAlongPath(ld, time).X, 4);
    }

    [Fact]
    public void An_arc_that_hits_nothing_explodes_after_its_time_where_it_was_and_leaves_acid()
    {
        var zone = new DamageZoneRef { damage = 4f, radius = 2f, duration = 3f, period = 1f };
        var spit = Spit(AttackType.ShootArc, 0.3f, zone: zone);
        var system = new UpdateSpitSystem(_room.Super);
        var before = Vector3.Zero;
        // Four steps of 0.1 s outlast the arrival time of 0.3 s, and the bound ends the loop even
        // if the spit never explodes.
        for (var i = 0; i < 4 && !spit.isToDelete; i++)
        {
            // Kept from before each step, because hitPos must be where the spit stood when its
            // time ran out.
            before = spit.transform.transform.Position;
            system.UpdateMove(spit, 0.1f);
        }
        Assert.True(spit.isToDelete);
        Assert.Equal(before, spit.spit.hitPos);
        var blast = Assert.Single(_room.Contexts.events.GetGroup(EventsMatcher.SphereDamageInvokeEvent).GetEntities());
        Assert.Equal(99u, blast.sphereDamageInvokeEvent.casterId);
        Assert.True(blast.sphereDamageInvokeEvent.isEnemyCaster);
        var acid = Assert.Single(_room.Contexts.game.GetGroup(GameMatcher.DamageZone).GetEntities());
        Assert.True(acid.isEnemy);
    }

    [Fact]
    public void While_the_scenario_is_ready_to_complete_an_impact_leaves_no_zone()
    {
        _room.Unique.isScenarioReadyToComplete = true;
        // The arrival time of 0.05 s is shorter than the step, so one update is enough to explode;
        // the blast is still raised and only the zone is held back.
        var spit = Spit(AttackType.ShootArc, 0.05f, zone: new DamageZoneRef { damage = 1f });
        var system = new UpdateSpitSystem(_room.Super);
        system.UpdateMove(spit, 0.1f);
        Assert.True(spit.isToDelete);
        Assert.Single(_room.Contexts.events.GetGroup(EventsMatcher.SphereDamageInvokeEvent).GetEntities());
        Assert.Empty(_room.Contexts.game.GetGroup(GameMatcher.DamageZone).GetEntities());
    }

    [Fact]
    public void A_zero_step_moves_nothing_and_a_straight_spit_times_out_at_ten_times_its_arrival()
    {
        var spit = Spit(AttackType.ShootStraight, 0.1f, Vector3.UnitX, speed: 10f);
        var system = new UpdateSpitSystem(_room.Super);
        system.UpdateMove(spit, 0f);
        Assert.Equal(Vector3.Zero, spit.transform.transform.Position);
        Assert.Equal(0f, spit.spit.elapsedTime);
        var updates = 0;
        while (!spit.isToDelete && updates < 100)
        {
            // 0.125 is exact in binary, so eight updates add up to exactly 1 s, ten times the
            // arrival time, and do not yet count as past it.
            system.UpdateMove(spit, 0.125f);
            updates++;
        }
        // 1.25 units per update; the ninth update is the first past 1 s and explodes where it started.
        Assert.Equal(9, updates);
        // Eight moves of 1.25 units, with none added by the update that explodes.
        Assert.Equal(10f, spit.spit.hitPos.X, 3);
    }
}
