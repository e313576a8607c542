/*
 * Runs the simulation in steps of 0.02 seconds and checks how bodies fall, rest, bounce, sleep,
 * respond to forces and gather colliders. Most tests make a collider with a fixture helper, give
 * its object a Rigidbody through Drop, set the body up before the first step, and read transform,
 * velocity or sleep state after World.Step. The tests on attachment build their hierarchy by hand,
 * with the body on a root object and the collider on a descendant. Step counts are chosen against
 * the times worked out from the motion, so a change to one needs the other checked.
 */
using System.Numerics;
using Platform.Engine.Physics;

namespace Platform.Engine.Tests.Physics;

using Physics = Platform.Engine.Physics.Physics;

public sealed class RigidbodyTests : PhysicsFixture
{
    /// <summary>
    /// The body keeps its default settings, under which it falls, so a test that wants no gravity
    /// or a kinematic body must change the result before stepping.
    /// </summary>
    private static Rigidbody Drop(Collider collider)
    {
        var body = collider.SceneObject.AddComponent<Rigidbody>();
        return body;
    }

    [Theory]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule", 1f)]    // upright: half its height
    [InlineData("box", 0.5f)]
    public void A_dropped_body_comes_to_rest_on_the_floor(string kind, float restHeight)
    {
        Floor();
        Collider c = kind switch
        {
            "sphere" => Sphere("s", new Vector3(0, 3, 0), 0.5f),
            "capsule" => Capsule("c", new Vector3(0, 3, 0), 0.5f, 2f),
            _ => Box("b", new Vector3(0, 3, 0), Vector3.One),
        };
        var body = Drop(c);
        // Three seconds: the fall of 2.5 to the lower rest height takes about 0.7, and the rest is
        // for settling and falling asleep.
        World.Step(150, 0.02);
        Approx.Equal(restHeight, c.Transform.Position.Y, 0.01f);
        Assert.True(body.Velocity.Length() < 0.01f);
        Assert.True(body.IsSleeping);
        Approx.Equal(0f, c.Transform.Position.X, 1e-4f);
    }

    [Fact]
    public void A_bouncy_ball_bounces_lower_each_time_and_settles()
    {
        var floor = Floor();
        floor.Material = new PhysicsMaterial { Bounciness = 0.8f };
        var ball = Sphere("ball", new Vector3(0, 5, 0), 0.5f);
        // Floor and ball share one material object, so both sides of the contact have the same
        // bounciness.
        ball.Material = floor.Material;
        var body = Drop(ball);
        var peaks = new List<float>();
        var previous = body.Velocity.Y;
        for (var i = 0; i < 600; i++)
        {
            World.Step(0.02);
            var vy = body.Velocity.Y;
            // A peak is the step where the vertical speed turns from rising to zero or falling.
            // The first drop starts at speed 0 and adds none.
            if (previous > 0f && vy <= 0f) peaks.Add(ball.Transform.Position.Y);
            previous = vy;
        }
        Assert.True(peaks.Count >= 2, $"bounced {peaks.Count} times");
        // An ideal bounce returns 0.8 squared, or 0.64, of the 4.5 drop, so the centre would rise
        // to about 3.38; the band is wide enough for step error.
        Assert.True(peaks[0] > 2f && peaks[0] < 5f, $"first bounce reached {peaks[0]}");
        Assert.True(peaks[1] < peaks[0]);
        Approx.Equal(0.5f, ball.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void Gravity_drag_kinematic_and_forces_shape_the_motion()
    {
        // The four spheres stand 5 apart with no floor, so none touches another and each shows one
        // setting alone.
        var free = Drop(Sphere("free", new Vector3(0, 100, 0), 0.5f));
        var floating = Drop(Sphere("floating", new Vector3(5, 100, 0), 0.5f));
        floating.UseGravity = false;
        var kinematic = Drop(Sphere("kinematic", new Vector3(10, 100, 0), 0.5f));
        kinematic.IsKinematic = true;
        var draggy = Drop(Sphere("draggy", new Vector3(15, 100, 0), 0.5f));
        draggy.Drag = 5f;
        World.Step(50, 0.02); // one second
        Approx.Equal(-9.81f, free.Velocity.Y, 0.01f);
        // The exact fall is 4.905. Stepping shifts it a little: updating speed before position
        // gives 5.003, which the range admits.
        Assert.InRange(free.Transform.Position.Y, 100f - 5.1f, 100f - 4.8f);
        Assert.Equal(100f, floating.Transform.Position.Y);
        Assert.Equal(100f, kinematic.Transform.Position.Y);
        // Drag of 5 balances gravity near 9.81 / 5 = 1.96, which a second is long enough to
        // approach.
        Assert.True(draggy.Velocity.Y > -2.1f && draggy.Velocity.Y < -1.5f, $"terminal {draggy.Velocity.Y}");

        floating.Mass = 2f;
        // An impulse is divided by the mass, 4 / 2 = 2, while the velocity change below ignores it
        // and adds 1 along z.
        floating.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        floating.AddForce(new Vector3(0, 0, 1), ForceMode.VelocityChange);
        World.Step(0.02);
        Approx.Equal(new Vector3(2, 0, 1), floating.Velocity);
        floating.Velocity = Vector3.Zero;
        for (var i = 0; i < 50; i++)
        {
            // The force lasts for one step and must be added again before each: 1 m/s² over 50
            // steps of 0.02 gives 1 m/s.
            floating.AddForce(new Vector3(2, 0, 0)); // 2 N on 2 kg for a second
            World.Step(0.02);
        }
        Approx.Equal(new Vector3(1, 0, 0), floating.Velocity, 1e-3f);
        Assert.Throws<ArgumentOutOfRangeException>(() => floating.Mass = 0f);
    }

    [Fact]
    public void A_sleeping_body_wakes_when_its_support_goes_and_on_a_push()
    {
        var floor = Floor();
        var ball = Sphere("ball", new Vector3(0, 0.5f, 0), 0.5f);
        var body = Drop(ball);
        World.Step(60, 0.02);
        Assert.True(body.IsSleeping);
        // Nothing touches the ball itself, so it must be woken by the loss of its support;
        // otherwise it would hang asleep in the air.
        floor.Enabled = false;
        World.Step(10, 0.02);
        Assert.False(body.IsSleeping);
        // A free fall of 0.2 seconds covers about 0.2, which puts the ball near 0.3.
        Assert.True(ball.Transform.Position.Y < 0.4f);

        body.Sleep();
        // The ball was still falling, so this shows that Sleep clears the velocity.
        Assert.Equal(Vector3.Zero, body.Velocity);
        body.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        // No step has run since the push, so adding the force itself must wake the body.
        Assert.False(body.IsSleeping);
    }

    [Fact]
    public void A_kinematic_pusher_wakes_and_shoves_a_sleeping_body()
    {
        Floor();
        var ball = Sphere("ball", new Vector3(0, 0.5f, 0), 0.5f);
        var body = Drop(ball);
        World.Step(60, 0.02);
        Assert.True(body.IsSleeping);
        var pusher = Box("pusher", new Vector3(-2, 0.5f, 0), Vector3.One);
        var kinematic = pusher.SceneObject.AddComponent<Rigidbody>();
        kinematic.IsKinematic = true;
        for (var i = 0; i < 40; i++)
        {
            // Each target builds on the position reached in the last step, so the 40 moves of 0.05
            // carry the pusher from -2 to 0. Its front meets the ball halfway, after about 20
            // steps.
            kinematic.MovePosition(pusher.Transform.Position + new Vector3(0.05f, 0, 0));
            World.Step(0.02);
        }
        Assert.False(body.IsSleeping);
        Assert.True(ball.Transform.Position.X > 0.4f, $"pushed to {ball.Transform.Position}");
        // Contact with the ball must not hold a kinematic body back from its target.
        Approx.Equal(0f, pusher.Transform.Position.X, 1e-3f);
    }

    [Fact]
    public void Equal_spheres_meeting_head_on_swap_speeds()
    {
        var a = Drop(Sphere("a", new Vector3(-2, 0, 0), 0.5f));
        var b = Drop(Sphere("b", new Vector3(2, 0, 0), 0.5f));
        a.UseGravity = b.UseGravity = false;
        a.Velocity = new Vector3(3, 0, 0);
        var bouncy = new PhysicsMaterial { Bounciness = 1f, Friction = 0f };
        // The attached colliders are read before any step, so a body must list them as soon as it
        // is added.
        foreach (var c in a.AttachedColliders.Concat(b.AttachedColliders)) c.Material = bouncy;
        // The surfaces start 3 apart and close at 3 m/s, so they meet after 1 second, leaving 0.2
        // for the exchange.
        World.Step(60, 0.02);
        Approx.Equal(0f, a.Velocity.X, 0.05f);
        Approx.Equal(3f, b.Velocity.X, 0.05f);
    }

    [Fact]
    public void A_collider_joins_and_leaves_a_body_when_an_object_above_it_moves_in_the_hierarchy()
    {
        var root = new SceneObject("root");
        root.Transform.Position = new Vector3(0, 5, 0);
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var arm = new SceneObject("arm");
        var hand = new SceneObject("hand");
        hand.Transform.SetParent(arm.Transform, false);
        hand.Transform.LocalPosition = new Vector3(3, 0, 0);
        var part = hand.AddComponent<SphereCollider>();
        var other = new SceneObject("other").AddComponent<SphereCollider>();
        World.Step(2, 0.02);
        Assert.Null(part.AttachedRigidbody);

        // Moves elsewhere in the hierarchy leave the collider as it is; the arm going under the body takes it along.
        other.Transform.Position = new Vector3(-4, 0, 0);
        World.Step(2, 0.02);
        Assert.Null(part.AttachedRigidbody);
        // The arm has no collider of its own, so the change must reach the hand below it. The
        // steps around each move give the attachment time to be brought up to date before it is
        // read.
        arm.Transform.SetParent(root.Transform, false);
        World.Step(2, 0.02);
        Assert.Same(body, part.AttachedRigidbody);
        // The link is kept from both ends, so the collider's body and the body's list must agree.
        Assert.Contains(part, body.AttachedColliders);

        arm.Transform.SetParent(null, false);
        World.Step(2, 0.02);
        Assert.Null(part.AttachedRigidbody);
        Assert.DoesNotContain(part, body.AttachedColliders);
    }

    [Fact]
    public void Compound_colliders_move_with_the_body_and_report_it()
    {
        var root = new SceneObject("root");
        root.Transform.Position = new Vector3(0, 5, 0);
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var child = new SceneObject("part");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        var part = child.AddComponent<SphereCollider>();
        body.Velocity = new Vector3(1, 0, 0);
        World.Step(50, 0.02);
        Assert.Same(body, part.AttachedRigidbody);
        Assert.Contains(part, body.AttachedColliders);
        // One second at 1 m/s has taken the root to x = 1 and the part to (1, 5, 1), which is
        // where the ray is aimed.
        Assert.True(Physics.Raycast(new Vector3(1, 5, -5), Vector3.UnitZ, out var hit));
        Assert.Same(part, hit.Collider);
        // The hit's transform is that of the body, while its collider is still the child that was
        // struck.
        Assert.Same(root.Transform, hit.Transform);
    }
}
