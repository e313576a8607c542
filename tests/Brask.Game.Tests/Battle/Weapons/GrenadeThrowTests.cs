/*
 * Checks the velocity GrenadeThrow gives a grenade, both for the default throw that follows the
 * view and for the one aimed at an enemy. The default-throw tests build a view direction from a
 * pitch and read the result back as elevation and speed. The smart-aim tests place enemies in a
 * room, which reach the aim through an entity group, and check the returned id and velocity. Some
 * tests change the record or the config before the call; xUnit creates a new instance for each
 * case, so such a change stays within it.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Brask.Game.Tests.Battle.Modifiers;
using Brask.Reference;
using Brask.Rules.Equipment;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Physics;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Weapons;

[Collection(EngineCollection.Name)]
public sealed class GrenadeThrowTests : IDisposable
{
    readonly ModifierRoom _room = new();
    /// <summary>
    /// The minimum limit bounds looking up and the maximum looking down, as the zero-limit cases
    /// show: the camera's X rotation has the opposite sign to the pitch used in these tests.
    /// </summary>
    readonly GameConfig _config = new() { camera_MinimumX = -80f, camera_MaximumX = 80f, grenadePredictionVelocityCoef = 1f, denominatorByDamage = 100f };
    readonly ProjectilePropertiesRef _record = new()
    {
        id = new EntityRefId("grenade"), defaultThrowAngle = 30f, throwVelocityMax = 18f, throwVelocityMin = 8f,
        throwSmartAimVelocity1 = 10f, throwSmartAimVelocity2 = 16f, throwSmartAimRange1 = 5f, throwSmartAimRange2 = 20f,
        throwSmartAimOffsetX = 1f, throwSmartAimOffsetY = 1f, throwSmartAimLimitAngleX = 10f, throwSmartAimLimitAngleY = 10f,
        throwSmartAimLimitAngle = 25f,
    };
    readonly Transform _camera = new SceneObject("camera").Transform;
    readonly IGroup<GameEntity> _targets;

    public GrenadeThrowTests()
    {
        // Made before any enemy exists; enemies created later in a test still enter it once they
        // match.
        _targets = _room.Contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Enemy, GameMatcher.Character).NoneOf(GameMatcher.Dead));
    }

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// Built anew on each read, so a record field that a test changes first is in place when the
    /// configuration is made.
    /// </summary>
    ProjectileConfiguration Config => new(_record, 1f, _config, new EquipmentData { allAttack = 100f });

    /// <summary>
    /// Angle above the horizon in degrees, negative below it. The horizontal length goes into
    /// Atan2, so the heading does not affect the result.
    /// </summary>
    static float Elevation(Vector3 v) => MathF.Atan2(v.Y, MathF.Sqrt(v.X * v.X + v.Z * v.Z)) * 180f / MathF.PI;

    /// <summary>
    /// Looking down costs speed in proportion to the pitch: -20 of -80 takes a quarter of the span
    /// from 18 to 8, so 18 - 2.5 = 15.5. Looking up keeps the speed but shrinks the extra 30
    /// degrees: at 40 of 80 half is left, 40 + 15 = 55.
    /// </summary>
    [Theory]
    // camera pitch (up positive), body yaw, throw elevation, speed
    [InlineData(0f, 0f, 30f, 18f)]
    [InlineData(-20f, 0f, 10f, 15.5f)]      // stays 30° above the line of sight, slower
    [InlineData(-80f, 0f, -50f, 8f)]        // the slowest at the lowest pitch
    [InlineData(40f, 0f, 55f, 18f)]         // half the extra angle left halfway up
    [InlineData(80f, 90f, 80f, 18f)]        // none at the highest pitch; the body's yaw turns it
    public void The_default_throw_follows_the_pitch(float pitch, float yaw, float elevation, float speed)
    {
        var root = new SceneObject("root").Transform;
        root.Rotation = QuaternionMath.Euler(0f, yaw, 0f);
        var p = pitch * MathF.PI / 180f;
        var forward = Vector3.Transform(new Vector3(0f, MathF.Sin(p), MathF.Cos(p)), root.Rotation);
        var v = GrenadeThrow.DefaultThrow(Config, _config, root, forward);
        Assert.Equal(elevation, Elevation(v), 2);
        Assert.Equal(speed, v.Length(), 3);
        // Compares headings only. Even at 80 degrees up the throw keeps a horizontal part of about
        // 3, so the vector can be normalized.
        var flat = Vector3.Normalize(new Vector3(v.X, 0f, v.Z));
        Assert.True(Vector3.Distance(flat, root.Forward) < 1e-3f, $"thrown along {flat}, faces {root.Forward}");
    }

    [Theory]
    // camera pitch, which pitch limit is 0, throw elevation, speed
    [InlineData(40f, "minimum", 70f, 18f)]   // the whole extra angle kept looking up
    [InlineData(-20f, "maximum", 10f, 8f)]   // the slowest as soon as it looks down
    [InlineData(0f, "maximum", 30f, 8f)]     // level: a number, not 0/0
    public void A_zero_pitch_limit_gives_the_default_throw_its_extreme(float pitch, string zero, float elevation, float speed)
    {
        if (zero == "minimum") _config.camera_MinimumX = 0f;
        else _config.camera_MaximumX = 0f;
        var root = new SceneObject("root").Transform;
        var p = pitch * MathF.PI / 180f;
        var v = GrenadeThrow.DefaultThrow(Config, _config, root, new Vector3(0f, MathF.Sin(p), MathF.Cos(p)));
        Assert.Equal(elevation, Elevation(v), 2);
        Assert.Equal(speed, v.Length(), 3);
    }

    [Fact]
    public void The_throw_time_offset_adds_that_much_gravity()
    {
        _record.throwTimeOffset = 0.1f;
        var root = new SceneObject("root").Transform;
        var v = GrenadeThrow.DefaultThrow(Config, _config, root, Vector3.UnitZ);
        // At level pitch the throw rises at 18 * sin 30° = 9; gravity's Y is negative, so the
        // offset lowers that figure.
        Assert.Equal(18f * 0.5f + 0.1f * Physics.Gravity.Y, v.Y, 3);
    }

    /// <summary>
    /// Carries the components the target group asks for. The approximated velocity is optional
    /// because the aim picks its target without it but needs it to work out a throw.
    /// </summary>
    GameEntity Enemy(Vector3 at, bool measured = true)
    {
        var e = _room.Character(active: false);
        e.isEnemy = true;
        var body = new SceneObject("enemy");
        body.Transform.Position = at;
        e.AddTransform(body.Transform);
        if (measured) e.AddApproximatedCharacterVelocity(at, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        return e;
    }

    /// <summary>
    /// Throws from the origin with an unrotated camera there too, so +Z is straight ahead and an
    /// enemy's position is also its offset from the thrower.
    /// </summary>
    Vector3? Aim(out uint id) => GrenadeThrow.SmartAim(_targets, _room.Contexts.game, _config, Config, Vector3.Zero, _camera, 0f, out id);

    /// <summary>
    /// At 10 units ahead, x = 7 lies 35° off and misses the 25° cone, while x = 4 lies 21.8° off
    /// and passes it. The window takes the offset of 1 off first: (4 - 1) / 10 is 16.7°, over the
    /// limit of 10°, but (2 - 1) / 10 is 5.7°, so x = 2 is aimed at although its centre is 11.3°
    /// off.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, 25f, false)]     // beyond the far range
    [InlineData(0f, 0f, -10f, false)]    // behind the camera
    [InlineData(7f, 0f, 10f, false)]     // outside the cone
    [InlineData(4f, 0f, 10f, false)]     // inside the cone, outside the horizontal window
    [InlineData(0f, 4f, 10f, false)]     // outside the vertical window
    [InlineData(2f, 0f, 10f, true)]      // one edge of the window inside
    public void Only_an_enemy_in_range_ahead_and_inside_the_windows_is_aimed_at(float x, float y, float z, bool aimed)
    {
        var enemy = Enemy(new Vector3(x, y, z));
        var v = Aim(out var id);
        Assert.Equal(aimed ? enemy.character.id : 0u, id);
        Assert.Equal(aimed, v.HasValue);
    }

    [Fact]
    public void An_enemy_behind_a_wall_is_never_aimed_at_and_of_two_the_one_nearest_the_forward_direction_wins()
    {
        // The hidden one is nearest the forward direction (0.7°), the far one next (2.5°), the near one last (18°).
        var hidden = Enemy(new Vector3(0.1f, 0f, 8f));
        // The wall spans x from -0.1 to 0.3 at z = 7.5. The line to the hidden enemy crosses there
        // at x = 0.09 and is blocked; the line to the far one passes at x = -0.33, and the near
        // one stands in front of the wall.
        var wall = new SceneObject("wall") { Layer = LayerConsts.MoveShootColliderLayer };
        wall.Transform.Position = new Vector3(0.1f, 0f, 7.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 4f, 0.2f);
        var near = Enemy(new Vector3(2f, 0f, 6f));
        var far = Enemy(new Vector3(-0.8f, 0f, 18f));
        _room.Frame();
        Aim(out var id);
        Assert.Equal(far.character.id, id);
        Assert.NotEqual(hidden.character.id, id);
        Assert.NotEqual(near.character.id, id);
    }

    [Fact]
    public void A_chosen_enemy_without_a_measured_velocity_keeps_its_id_but_gets_no_smart_throw()
    {
        var enemy = Enemy(new Vector3(0f, 0f, 10f), measured: false);
        // The id is set even though the result is null, so a caller cannot take a nonzero id as
        // proof of a smart throw.
        Assert.Null(Aim(out var id));
        Assert.Equal(enemy.character.id, id);
    }

    [Fact]
    public void A_stationary_target_in_range_is_met_by_the_lower_faster_arc()
    {
        var target = new Vector3(0f, 0f, 12.5f);
        // The distance sets the speed: (12.5 - 5) / (20 - 5) = 0.5 of the way from 10 to 16.
        var v = GrenadeThrow.GetAimVelocity(Config, Vector3.Zero, 0f, target, Vector3.Zero, 12.5f)!.Value;
        // Halfway through the band: 13 units a second.
        Assert.Equal(13f, v.Length(), 2);
        var n = Brask.Game.Battle.Ballistics.BallisticSolver.solve_ballistic_arc(Vector3.Zero, 13f, target, Vector3.Zero, MathF.Abs(Physics.Gravity.Y), out var low, out var high);
        Assert.Equal(2, n);
        Assert.Equal(low, v);
        Assert.True(Elevation(low) < Elevation(high));
    }
}
