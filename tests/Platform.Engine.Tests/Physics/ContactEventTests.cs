/*
 * Runs a small physics world in steps of 0.02 and checks when trigger and collision callbacks
 * fire, what they carry and which settings silence them. The callback tests place colliders with
 * the fixture's helpers, add a Counter to the objects they watch, step the world and read the
 * counts. A change such as disabling a zone or ignoring a pair is followed by a step before its
 * effect is read. Whether a contact is open is read as enters minus exits, which stays valid
 * however often a body bounces. The last test needs no Counter: it judges by how far the bodies
 * fell.
 */
using System.Numerics;
using Platform.Engine.Physics;

namespace Platform.Engine.Tests.Physics;

using Physics = Platform.Engine.Physics.Physics;

public sealed class ContactEventTests : PhysicsFixture
{
    /// <summary>Counts trigger and collision callbacks by phase and keeps the last collision.</summary>
    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Keyed by phase name, such as "TriggerEnter". A phase that never fired has no entry, so
        /// an empty dictionary proves that none of the six callbacks ran.
        /// </summary>
        public readonly Dictionary<string, int> Counts = new();
        /// <summary>
        /// Keeps the sequence of phases, which the counts alone cannot show: a test can check that
        /// an enter came first and an exit last.
        /// </summary>
        public readonly List<string> Order = new();
        /// <summary>
        /// Null until the first collision enter. Stay and exit do not touch it, so it still
        /// describes the moment of meeting after many further steps.
        /// </summary>
        public Collision? LastCollision;

        private void Count(string what)
        {
            // A missing key reads as 0, so the first call for a phase stores 1.
            Counts[what] = Counts.GetValueOrDefault(what) + 1;
            Order.Add(what);
        }

        /// <summary>
        /// Gives 0 for a phase that has not fired, where the dictionary's own indexer would throw,
        /// so tests can compare phases before anything has happened.
        /// </summary>
        public int this[string what] => Counts.GetValueOrDefault(what);

        protected internal override void OnTriggerEnter(Collider other) => Count("TriggerEnter");
        protected internal override void OnTriggerStay(Collider other) => Count("TriggerStay");
        protected internal override void OnTriggerExit(Collider other) => Count("TriggerExit");
        protected internal override void OnCollisionEnter(Collision collision) { LastCollision = collision; Count("CollisionEnter"); }
        protected internal override void OnCollisionStay(Collision collision) => Count("CollisionStay");
        protected internal override void OnCollisionExit(Collision collision) => Count("CollisionExit");
    }

    [Fact]
    public void Walking_through_a_trigger_box_enters_and_exits_once_on_both_sides()
    {
        Floor();
        // The centre at z = 5 with depth 2 makes the zone span z = 4 to 6.
        var zone = Box("zone", new Vector3(0, 1, 5), new Vector3(4, 2, 2), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<Counter>();
        var cc = Walker(Vector3.Zero);
        // The zone and the walker each get their own log, because both sides of the pair must
        // receive the callbacks.
        var walkerLog = cc.SceneObject.AddComponent<Counter>();
        var inside = new List<bool>();
        for (var i = 0; i < 100; i++)
        {
            // Each move goes 0.1 forward, so after loop index i the walker stands at z = 0.1 * (i
            // + 1). The slight downward part presses it onto the floor.
            cc.Move(new Vector3(0, -0.01f, 0.1f));
            World.Step(0.02);
            // Samples after each step whether the zone counts the walker as inside, so the step of
            // entry and of exit can be found by index.
            inside.Add(zoneLog["TriggerEnter"] > zoneLog["TriggerExit"]);
        }
        foreach (var log in new[] { zoneLog, walkerLog })
        {
            Assert.Equal(1, log["TriggerEnter"]);
            Assert.Equal(1, log["TriggerExit"]);
            Assert.True(log["TriggerStay"] > 5);
            Assert.Equal(0, log["CollisionEnter"]);
        }
        // In from z = 3.5 (capsule front at 4), out past z = 6.5 (back at 6).
        Assert.InRange(inside.IndexOf(true), 34, 35);
        // z = 6.5 is reached after 65 moves, which is index 64. The range leaves one step of slack
        // for the touching case.
        Assert.InRange(inside.LastIndexOf(true), 64, 65);
        Assert.Equal("TriggerEnter", zoneLog.Order[0]);
        Assert.Equal("TriggerExit", zoneLog.Order[^1]);
    }

    [Fact]
    public void A_trigger_switched_off_inside_reports_the_exit()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(4), trigger: true);
        var log = zone.SceneObject.AddComponent<Counter>();
        var ball = Sphere("ball", Vector3.Zero, 0.5f);
        // Without gravity the ball stays at the zone's centre, so later changes in the counts come
        // from switching the zone and not from motion.
        ball.SceneObject.AddComponent<Rigidbody>().UseGravity = false;
        World.Step(0.02);
        Assert.Equal(1, log["TriggerEnter"]);
        zone.Enabled = false;
        World.Step(0.02);
        Assert.Equal(1, log["TriggerExit"]);
        // Switching the zone back on around the resting ball counts as a new entry, so the total
        // goes from 1 to 2.
        zone.Enabled = true;
        World.Step(0.02);
        Assert.Equal(2, log["TriggerEnter"]);
    }

    [Fact]
    public void Static_colliders_never_raise_trigger_reports_and_ignored_pairs_stay_silent()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(4), trigger: true);
        var log = zone.SceneObject.AddComponent<Counter>();
        // Lies inside the zone but has no Rigidbody, so this pair must stay silent.
        Box("static", Vector3.Zero, Vector3.One);
        var ball = Sphere("ball", Vector3.Zero, 0.5f);
        ball.SceneObject.AddComponent<Rigidbody>().UseGravity = false;
        // Set before the first step, so that no enter for this pair can be logged ahead of it.
        Physics.IgnoreCollision(zone, ball);
        World.Step(5, 0.02);
        Assert.Empty(log.Counts);
        Physics.IgnoreCollision(zone, ball, ignore: false);
        World.Step(0.02);
        // Exactly one enter shows two things: lifting the ignore brings the ball's report back,
        // and the static box still adds none.
        Assert.Equal(1, log["TriggerEnter"]);
    }

    [Fact]
    public void A_falling_body_reports_collision_enter_with_contacts_and_exit_when_lifted()
    {
        var floor = Floor();
        var floorLog = floor.SceneObject.AddComponent<Counter>();
        // The ball's lowest point starts 0.5 above the floor's top at y = 0, which gives it time
        // to gain speed before the hit.
        var ball = Sphere("ball", new Vector3(0, 1, 0), 0.5f);
        var body = ball.SceneObject.AddComponent<Rigidbody>();
        var ballLog = ball.SceneObject.AddComponent<Counter>();
        World.Step(50, 0.02);
        Assert.Equal(1, ballLog["CollisionEnter"]);
        Assert.Equal(1, floorLog["CollisionEnter"]);
        var hit = ballLog.LastCollision!;
        Assert.Same(floor, hit.Collider);
        var contact = Assert.Single(hit.Contacts);
        // The normal points from the other collider towards the one that gets the report: up for
        // the ball, down for the floor.
        Approx.Equal(Vector3.UnitY, contact.Normal, 1e-3f);
        Approx.Equal(0f, contact.Point.Y, 0.02f);
        // The relative velocity must be the one from before the hit was resolved. A value taken
        // afterwards would be near zero.
        Assert.True(hit.RelativeVelocity.Y < -2f, $"met at {hit.RelativeVelocity}");
        Approx.Equal(-Vector3.UnitY, floorLog.LastCollision!.Contacts[0].Normal, 1e-3f);

        // The body is kinematic while it is moved to y = 3 and dynamic again before the step. It
        // is then woken, since a sleeping body reports no exit.
        body.IsKinematic = true;
        ball.Transform.Position = new Vector3(0, 3, 0);
        body.IsKinematic = false;
        body.WakeUp();
        World.Step(0.02);
        Assert.Equal(1, ballLog["CollisionExit"]);
        Assert.Equal(1, floorLog["CollisionExit"]);
    }

    [Fact]
    public void A_thrown_capsule_damped_while_in_contact_settles_in_contact_and_falls_asleep()
    {
        // The grenade's way: a lying capsule thrown onto the floor, its velocity cut each fixed step while a contact
        // is open (counted from enter and exit), and it must end at rest with its contact still open.
        Floor();
        var capsule = Capsule("grenade", new Vector3(0, 1.5f, 0), 0.1f, 0.4f, direction: 2);
        var body = capsule.SceneObject.AddComponent<Rigidbody>();
        body.Velocity = new Vector3(0f, 2f, 6f);
        var log = capsule.SceneObject.AddComponent<Counter>();
        for (var i = 0; i < 250; i++)
        {
            // Ten damped steps leave about 35 percent of the speed (0.9 to the tenth power). The
            // test reads the counts as they stood after the previous step.
            if (log["CollisionEnter"] > log["CollisionExit"]) body.Velocity *= 0.9f;
            World.Step(0.02);
        }
        Assert.True(log["CollisionEnter"] >= 1);
        // Bounces may add enter and exit pairs, so only the difference is fixed: 1 means that the
        // contact is open at the end.
        Assert.Equal(1, log["CollisionEnter"] - log["CollisionExit"]);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Approx.Equal(0.1f, capsule.Bounds.Min.Y + 0.1f, 0.03f); // lying on the floor: its lowest point at y = 0
        Assert.True(body.IsSleeping);
        Assert.True(capsule.Transform.Position.Z > 0.5f, "the throw carried it forward");

        // Asleep it sends no stay and no exit; taking the floor away ends the contact once.
        var stays = log["CollisionStay"];
        var exits = log["CollisionExit"];
        World.Step(25, 0.02);
        Assert.Equal(stays, log["CollisionStay"]);
        Assert.Equal(exits, log["CollisionExit"]);
        // Ignoring the pair ends the contact without moving either collider. The floor is looked
        // up by name because its reference was not kept.
        Physics.IgnoreCollision(capsule, Scene.Colliders.First(c => c.Name == "floor"));
        World.Step(0.02);
        Assert.Equal(exits + 1, log["CollisionExit"]);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    public void A_bouncy_lying_capsule_bounces_off_a_box_or_mesh_floor_and_rests_on_it_in_contact(string kind)
    {
        var material = new PhysicsMaterial { Bounciness = 0.6f };
        // Both floors have their surface at y = 0 and are 40 wide, so the same expectations serve
        // for the box and the mesh.
        Collider floor = kind == "box" ? Floor() : Quad("floor", Vector3.Zero, 40f);
        floor.Material = material;
        var capsule = Capsule("grenade", new Vector3(0, 2f, 0), 0.1f, 0.4f, direction: 2);
        capsule.Material = material;
        var body = capsule.SceneObject.AddComponent<Rigidbody>();
        body.Velocity = new Vector3(0f, 0f, 1f);
        var log = capsule.SceneObject.AddComponent<Counter>();
        var bounced = false;
        for (var i = 0; i < 400; i++)
        {
            // The speed is read before the step, so a bounce means falling faster than 1 and
            // rising faster than 1 across one single step. A slow settling cannot pass for it.
            var falling = body.Velocity.Y < -1f;
            World.Step(0.02);
            bounced |= falling && body.Velocity.Y > 1f;
        }
        Assert.True(bounced, "it never bounced");
        // The number of bounces is left open; only the last contact must still be held.
        Assert.Equal(1, log["CollisionEnter"] - log["CollisionExit"]);
        Approx.Equal(0f, capsule.Bounds.Min.Y, 0.02f);
        Assert.True(body.IsSleeping, $"still moving at {body.Velocity}");
    }

    [Fact]
    public void Colliders_in_ignored_layers_or_pairs_let_a_body_fall_through()
    {
        var floor = Floor();
        floor.SceneObject.Layer = 16;
        var ball = Sphere("ball", new Vector3(0, 1, 0), 0.5f, layer: 12);
        ball.SceneObject.AddComponent<Rigidbody>();
        Physics.IgnoreLayerCollision(12, 16);
        // Asked with the layers swapped, to check that the setting does not depend on their order.
        Assert.True(Physics.GetIgnoreLayerCollision(16, 12));
        World.Step(50, 0.02);
        // A ball held by the floor would rest with its centre at y = 0.5, so a height below -1
        // shows that it fell through.
        Assert.True(ball.Transform.Position.Y < -1f);

        // The layer rule is lifted first, so only the ignored pair can let the second ball
        // through. It starts at x = 3, clear of the first ball's path.
        Physics.IgnoreLayerCollision(12, 16, ignore: false);
        var second = Sphere("second", new Vector3(3, 1, 0), 0.5f, layer: 12);
        second.SceneObject.AddComponent<Rigidbody>();
        Physics.IgnoreCollision(second, floor);
        World.Step(50, 0.02);
        Assert.True(second.Transform.Position.Y < -1f);
    }
}
