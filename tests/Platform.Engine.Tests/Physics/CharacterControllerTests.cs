/*
 * Moves a CharacterController against floors, walls, steps, slopes, ceilings and clutter, and
 * checks where it stops and what it reports. Tests build the scene with helpers from
 * PhysicsFixture, get a controller from Walker and call Move directly; position, flags and
 * IsGrounded can be read as soon as it returns. Many moves carry a small downward part, because
 * the controller learns that it is grounded by pressing against the floor. Only the velocity test
 * steps the world, since it needs a frame time.
 */
using System.Numerics;
using Platform.Engine.Physics;

namespace Platform.Engine.Tests.Physics;

using Physics = Platform.Engine.Physics.Physics;

public sealed class CharacterControllerTests : PhysicsFixture
{
    /// <summary>Records every controller hit, noting whether it came while a move was running.</summary>
    private sealed class HitLog : Behaviour, IControllerColliderHitReceiver
    {
        /// <summary>
        /// Static, so MoveLogged can set it without knowing which log is listening. Every log
        /// shares the one value.
        /// </summary>
        public static bool Moving;
        public readonly List<(string Name, Vector3 Normal, bool DuringMove)> Hits = new();

        public void OnControllerColliderHit(ControllerColliderHit hit) => Hits.Add((hit.Collider.Name, hit.Normal, Moving));
    }

    /// <summary>
    /// Raises the flag only for the duration of Move, so a hit reported later would be logged with
    /// DuringMove false. The finally clears it even if Move throws.
    /// </summary>
    private static CollisionFlags MoveLogged(CharacterController cc, Vector3 motion)
    {
        HitLog.Moving = true;
        try { return cc.Move(motion); }
        finally { HitLog.Moving = false; }
    }

    [Fact]
    public void Stands_grounded_on_the_floor()
    {
        Floor();
        var cc = Walker(new Vector3(0, 0.01f, 0));
        // Being 0.01 above the floor is not enough: before its first move the controller has
        // touched nothing.
        Assert.False(cc.IsGrounded);
        var flags = cc.Move(new Vector3(0, -0.1f, 0));
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.True(cc.IsGrounded);
        // The controller comes to rest one skin width above the floor, not on it.
        Approx.Equal(cc.SkinWidth, cc.Transform.Position.Y, 1e-4f);
        // A move too small to count leaves it where it is, and says so beforehand.
        var before = cc.Transform.Position;
        // Moves answers whether a motion would count without carrying it out. It is false for tiny
        // motions, for NaN and for a disabled controller.
        Assert.False(cc.Moves(new Vector3(0.0001f, 0, 0)));
        cc.Move(new Vector3(0.0001f, 0, 0));
        Assert.Equal(before, cc.Transform.Position);
        Assert.True(cc.Moves(new Vector3(0, -0.1f, 0)));
        Assert.False(cc.Moves(new Vector3(float.NaN, 0, 0)));
        cc.Enabled = false;
        Assert.False(cc.Moves(new Vector3(0, -0.1f, 0)));
    }

    [Fact]
    public void The_default_skin_keeps_a_gap_that_a_sphere_cast_from_the_feet_finds()
    {
        var floor = Floor();
        var cc = Walker(Vector3.Zero);
        cc.SkinWidth = 0.08f;
        // The start at height 0 is closer to the floor than the skin allows, and after these moves
        // the feet stand the full 0.08 above it.
        for (var i = 0; i < 3; i++) cc.Move(new Vector3(0.01f, -0.05f, 0));
        Assert.True(cc.IsGrounded);
        // The probe's sphere starts with its lowest point at the feet, so it has only the 0.08 gap
        // to cross and a reach of one radius is enough.
        var feet = cc.Transform.Position;
        Approx.Equal(0.08f, feet.Y, 1e-3f);
        // The ground probe of the move system: a sphere of the controller's radius cast down from feet + up x radius.
        Assert.True(Physics.SphereCast(feet + Vector3.UnitY * cc.Radius, cc.Radius, -Vector3.UnitY, out var hit, cc.Radius));
        Assert.Same(floor, hit.Collider);
        Approx.Equal(Vector3.UnitY, hit.Normal, 1e-3f);
    }

    [Fact]
    public void Walking_into_a_wall_slides_along_it()
    {
        Floor();
        Box("wall", new Vector3(0, 1, 3), new Vector3(20, 2, 1)); // near face at z = 2.5
        var cc = Walker(Vector3.Zero);
        var log = cc.SceneObject.AddComponent<HitLog>();
        CollisionFlags flags = default;
        // The 60 moves ask for 3 along both x and z. The wall takes away only the part of z that
        // it blocks.
        for (var i = 0; i < 60; i++) flags = MoveLogged(cc, new Vector3(0.05f, -0.02f, 0.05f));
        var p = cc.Transform.Position;
        Approx.Equal(2f, p.Z, 0.02f);          // against the wall: 2.5 minus the radius
        Approx.Equal(3f, p.X, 0.05f);          // the sideways part went on
        Approx.Equal(0f, p.Y, 0.01f);
        Assert.True(flags.HasFlag(CollisionFlags.Sides));
        Assert.True(flags.HasFlag(CollisionFlags.Below));
        // Normals point from the obstacle towards the controller: -z for the wall's near face and
        // up for the floor.
        Assert.Contains(log.Hits, h => h.Name == "wall" && Vector3.Dot(h.Normal, -Vector3.UnitZ) > 0.99f);
        Assert.Contains(log.Hits, h => h.Name == "floor" && h.Normal.Y > 0.99f);
        Assert.All(log.Hits, h => Assert.True(h.DuringMove));
    }

    [Theory]
    // Long single moves (a hitch's frame) must not carry the controller through the wall.
    [InlineData(5f)]
    [InlineData(200f)]
    [InlineData(1500f)]
    public void A_long_move_stops_at_the_wall(float length)
    {
        Floor();
        Box("wall", new Vector3(0, 1, 3), new Vector3(20, 2, 1)); // near face at z = 2.5
        var cc = Walker(Vector3.Zero);
        // Every length would end beyond the wall's far face at z = 3.5, so testing the end
        // position alone would miss the wall. The whole way has to be swept.
        var flags = cc.Move(new Vector3(0f, 0f, length));
        Approx.Equal(2f, cc.Transform.Position.Z, 0.02f);
        Assert.True(flags.HasFlag(CollisionFlags.Sides));
    }

    [Theory]
    [InlineData(0.1f, true, 0.002f)]
    [InlineData(0.3f, true, 0.002f)]    // exactly the step offset
    [InlineData(0.6f, false, 0.002f)]
    [InlineData(1.0f, false, 0.002f)]
    [InlineData(0.3f, true, 0.08f)]     // with the default skin
    [InlineData(0.6f, false, 0.08f)]
    public void Climbs_steps_up_to_the_step_offset(float height, bool climbs, float skin)
    {
        Floor();
        Box("step", new Vector3(0, height / 2f, 6), new Vector3(4, height, 8)); // front face at z = 2
        var cc = Walker(Vector3.Zero);
        cc.StepOffset = 0.3f;
        cc.SkinWidth = skin;
        // The 80 moves ask for 4 forward, enough to stand well past the step's front at z = 2 when
        // it is climbed.
        for (var i = 0; i < 80; i++) cc.Move(new Vector3(0, -0.05f, 0.05f));
        var p = cc.Transform.Position;
        if (climbs)
        {
            // The skin is kept on top of the step too: a height of 0.3 with a skin of 0.08 gives
            // 0.38.
            Approx.Equal(height + skin, p.Y, 0.01f);
            Assert.True(p.Z > 3.5f);
        }
        else
        {
            Approx.Equal(skin, p.Y, 0.01f);
            // A blocked controller stops at the front face less its radius and skin, 2 - 0.5 -
            // skin.
            Approx.Equal(1.5f - skin, p.Z, 0.02f);
            Assert.True(cc.CollisionFlags.HasFlag(CollisionFlags.Sides));
        }
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void Walks_off_an_edge_and_falls()
    {
        Box("ledge", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4)); // ends at z = 2
        var cc = Walker(Vector3.Zero);
        var fall = 0f;
        var wasGrounded = new List<bool>();
        for (var i = 0; i < 60; i++)
        {
            // fall is a distance per move, not a speed. In the air it grows by 9.81 × 0.02 × 0.02,
            // about 0.0039, each time; on the ground it is reset to a slight push that keeps
            // contact.
            fall = cc.IsGrounded ? -0.01f : fall - 9.81f * 0.02f * 0.02f;
            cc.Move(new Vector3(0, fall, 0.05f));
            wasGrounded.Add(cc.IsGrounded);
        }
        // The first move already lands on the ledge, and the 3 asked for along z carry the
        // controller past its edge at 2.
        Assert.True(wasGrounded[0]);
        Assert.False(wasGrounded[^1]);
        Assert.True(cc.Transform.Position.Y < -0.5f);
        Assert.True(cc.Transform.Position.Z > 2.5f);
    }

    [Fact]
    public void Slope_limit_decides_between_ground_and_wall()
    {
        Floor();
        // A ramp rising at 30 degrees and a wall leaning at 70.
        Box("ramp", new Vector3(0, 0, 6), new Vector3(4, 0.2f, 10), rotation: QuaternionMath.Euler(-30, 0, 0));
        var cc = Walker(new Vector3(0, 0, 0));
        for (var i = 0; i < 180; i++) cc.Move(new Vector3(0, -0.05f, 0.05f));
        Assert.True(cc.Transform.Position.Y > 1f, $"climbed the ramp to {cc.Transform.Position}");
        Assert.True(cc.IsGrounded);

        // Only the limit changes: the same 30 degree ramp now counts as too steep and blocks like
        // a wall.
        cc.SlopeLimit = 20f;
        // The position is set directly, not through Move, so that the second walk starts from the
        // same place as the first.
        cc.Transform.Position = Vector3.Zero;
        for (var i = 0; i < 180; i++) cc.Move(new Vector3(0, -0.05f, 0.05f));
        Assert.True(cc.Transform.Position.Y < 0.5f, $"stopped below the ramp at {cc.Transform.Position}");
    }

    [Fact]
    public void Ceilings_stop_a_rise_with_a_hit_above()
    {
        Floor();
        Box("ceiling", new Vector3(0, 3.5f, 0), new Vector3(4, 1, 4)); // underside at y = 3
        var cc = Walker(Vector3.Zero);
        // The move asks for 2 but the underside at 3 leaves only 1 above a controller 2 high.
        var flags = cc.Move(new Vector3(0, 2f, 0));
        Assert.True(flags.HasFlag(CollisionFlags.Above));
        Approx.Equal(1f, cc.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void Layers_pairs_own_colliders_and_disabled_state_decide_what_blocks()
    {
        PhysicsLayers.Register(World);
        var player = Layers.NameToLayer("Player");
        Floor();
        var shootOnly = Box("shoot wall", new Vector3(0, 1, 2), new Vector3(4, 2, 0.5f), layer: Layers.NameToLayer("ShootCollider"));
        var cc = Walker(Vector3.Zero);
        cc.SceneObject.Layer = player;
        // The character's own body part sits in front of it and must not block it.
        var part = new SceneObject("part") { Layer = Layers.NameToLayer("Default") };
        part.Transform.SetParent(cc.Transform, false);
        // The part reaches from 0.4 to 0.8 ahead, past the controller's own radius of 0.5, so it
        // would be met on every step forward if it counted.
        part.Transform.LocalPosition = new Vector3(0, 1, 0.6f);
        part.AddComponent<SphereCollider>().Radius = 0.2f;
        // The 40 moves ask for 4 forward, and the wall ends at z = 2.25, so passing 3 shows that
        // its layer did not block.
        for (var i = 0; i < 40; i++) cc.Move(new Vector3(0, -0.01f, 0.1f));
        Assert.True(cc.Transform.Position.Z > 3f, "passed the shoot-only wall");

        var other = Walker(new Vector3(0, 0, 6));
        other.SceneObject.Layer = player;
        // The way ahead would end near z = 6, but two radii of 0.5 hold the controller at about 5.
        cc.Move(new Vector3(0, -0.01f, 2f));
        Assert.True(cc.Transform.Position.Z < 5.1f, "blocked by the other character");
        Physics.IgnoreCollision(cc, other);
        // Together these moves ask for 3 more, enough to go through the other character at z = 6
        // and out beyond 6.5.
        for (var i = 0; i < 10; i++) cc.Move(new Vector3(0, -0.01f, 0.3f));
        Assert.True(cc.Transform.Position.Z > 6.5f, "passed through once the pair is ignored");

        cc.Enabled = false;
        var at = cc.Transform.Position;
        // A disabled controller ignores the move and reports no contact instead of throwing.
        Assert.Equal(CollisionFlags.None, cc.Move(Vector3.UnitZ));
        Assert.Equal(at, cc.Transform.Position);
        Assert.NotNull(shootOnly);
    }

    [Fact]
    public void A_long_walk_through_a_cluttered_room_never_ends_inside_anything()
    {
        Floor();
        // The fixed seed gives the same room and the same walk on each run, so a failing frame can
        // be reproduced.
        var random = new Random(11);
        var obstacles = new List<Collider>();
        for (var i = 0; i < 40; i++)
        {
            var p = new Vector3(random.NextSingle() * 20 - 10, 0.5f, random.NextSingle() * 20 - 10);
            // Obstacles centred within 2 of the origin are skipped, because the walker starts
            // there.
            if (p.Length() < 2f) continue;
            obstacles.Add(i % 2 == 0
                ? Box($"crate{i}", p, new Vector3(0.3f + random.NextSingle() * 2, 1f + random.NextSingle(), 0.3f + random.NextSingle() * 2), rotation: QuaternionMath.Euler(0, random.NextSingle() * 90, 0))
                : Capsule($"post{i}", p, 0.2f + random.NextSingle() * 0.3f, 3f));
        }
        var cc = Walker(Vector3.Zero, radius: 0.4f, height: 1.8f);
        var heading = Vector3.UnitZ;
        var travelled = 0f;
        for (var frame = 0; frame < 600; frame++)
        {
            var from = cc.Transform.Position;
            if (frame % 40 == 0) heading = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f));
            // Stay in the room: head back to the middle when far out.
            var at = cc.Transform.Position;
            if (new Vector2(at.X, at.Z).Length() > 12f) heading = Vector3.Normalize(new Vector3(-at.X, 0, -at.Z));
            cc.Move(heading * 0.15f + new Vector3(0, -0.05f, 0));
            travelled += Vector3.Distance(from, cc.Transform.Position);
            // a and b are the ends of the capsule's core: one radius above the feet, 0.4, and one
            // below the top, 1.8 - 0.4 = 1.4.
            var a = cc.Transform.Position + new Vector3(0, 0.4f, 0);
            var b = cc.Transform.Position + new Vector3(0, 1.4f, 0);
            foreach (var o in obstacles)
            {
                // Every sample of the capsule's core keeps its radius from each obstacle, within a small tolerance.
                for (var k = 0; k <= 4; k++)
                {
                    // Five samples, 0.25 apart in height, cover the core from a to b.
                    var q = Vector3.Lerp(a, b, k / 4f);
                    var gap = Vector3.Distance(q, o.ClosestPoint(q));
                    Assert.True(gap > 0.4f - 0.02f, $"frame {frame}: {o.Name} reaches {0.4f - gap:F3} into the walker at {cc.Transform.Position}");
                }
            }
            // The feet must stay near floor height, so being lifted onto a crate or pushed into
            // the floor fails even when all the gaps are kept.
            Assert.True(cc.Transform.Position.Y > -0.01f && cc.Transform.Position.Y < 0.05f, $"frame {frame} at {cc.Transform.Position} flags {cc.CollisionFlags} near {string.Join(",", obstacles.Where(o => Vector3.Distance(o.ClosestPoint(cc.Transform.Position), cc.Transform.Position) < 1.5f).Select(o => o.Name))}");
        }
        // The moves ask for about 90 along the ground. This lower bound keeps a walker that got
        // stuck early from passing on its clear gaps alone.
        Assert.True(travelled > 40f, $"walked only {travelled}");
    }

    [Fact]
    public void Velocity_is_the_last_move_over_the_frame_time()
    {
        Floor();
        var cc = Walker(Vector3.Zero);
        var velocities = new List<Vector3>();
        var mover = cc.SceneObject.AddComponent<Recorder>();
        // The move runs inside the world's update, where a frame time exists to divide by: 0.1
        // over 0.05 gives 2. The downward part adds no speed because the floor stops it.
        mover.OnUpdateDo = _ => { cc.Move(new Vector3(0.1f, -0.01f, 0)); velocities.Add(cc.Velocity); };
        World.Step(3, 0.05);
        Approx.Equal(new Vector3(2f, 0, 0), velocities[^1], 0.05f);
    }
}
