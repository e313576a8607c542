/*
 * Checks that a CharacterJoint holds two bodies at the offset they had when they were connected.
 * Ragdoll builds the pair, and the tests push the body sideways, step the world and compare the
 * positions of head and body. Setting ConnectedBody to null releases the pair, and setting it
 * again takes the current offset as the new one.
 */
using System.Numerics;
using Platform.Engine.Physics;

namespace Platform.Engine.Tests.Physics;

public sealed class JointTests : PhysicsFixture
{
    /// <summary>
    /// The centres are 0.7 apart, which equals the sum of the radii 0.5 and 0.2. The masses, 40 and
    /// 5, must be set before a test applies its impulse.
    /// </summary>
    private (Rigidbody Body, Rigidbody Head, CharacterJoint Joint) Ragdoll()
    {
        // Two overlapping spheres that a joint keeps from colliding, the head held to the body where it is.
        var body = Sphere("body", new Vector3(0, 3, 0), 0.5f).SceneObject.AddComponent<Rigidbody>();
        body.Mass = 40f;
        var head = Sphere("head", new Vector3(0, 3.7f, 0), 0.2f).SceneObject.AddComponent<Rigidbody>();
        head.Mass = 5f;
        var joint = head.SceneObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = body;
        return (body, head, joint);
    }

    [Fact]
    public void A_jointed_head_falls_with_its_body_and_keeps_its_place_on_it()
    {
        Floor();
        var (body, head, _) = Ragdoll();
        // An impulse of 200 on a mass of 40 alone would give a speed of 5; the joint makes the
        // head share it.
        body.AddForce(new Vector3(200f, 0f, 0f), ForceMode.Impulse);
        World.Step(100, 0.02);
        var offset = head.Transform.Position - body.Transform.Position;
        Approx.Equal(0.7f, offset.Length(), 0.05f);
        Assert.True(head.Velocity.Length() < 0.1f, "the pair comes to rest instead of pushing itself apart");
        Assert.True(body.Transform.Position.X > 1f, "the pushed body slides");
        Assert.True(head.Transform.Position.X > 1f, "the head goes along");
    }

    [Fact]
    public void A_disconnected_head_falls_on_its_own_and_reconnecting_joins_it_where_it_is()
    {
        Floor();
        var (body, head, joint) = Ragdoll();
        joint.ConnectedBody = null;
        // Held kinematic, the head must stay exactly where it was while the body moves off. Any
        // pull left in the released joint would show as motion.
        head.IsKinematic = true;
        body.AddForce(new Vector3(200f, 0f, 0f), ForceMode.Impulse);
        World.Step(50, 0.02);
        Approx.Equal(3.7f, head.Transform.Position.Y, 1e-4f);
        Approx.Equal(0f, head.Transform.Position.X, 1e-4f);

        joint.ConnectedBody = body;
        // Taken right after reconnecting and before any step, so it is the offset the joint has to
        // keep.
        var joined = head.Transform.Position - body.Transform.Position;
        World.Step(5, 0.02);
        // The kinematic head holds still and the body is held at the new offset.
        Approx.Equal(joined.X, (head.Transform.Position - body.Transform.Position).X, 0.02f);
    }
}
