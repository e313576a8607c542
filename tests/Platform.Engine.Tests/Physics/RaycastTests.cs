/*
 * Checks scene-wide ray queries against known shapes: which collider is reported, at what distance
 * and normal, and which colliders the filters leave out. Each test first builds its scene with the
 * shape helpers, then casts through the static Physics class, which takes no scene argument, so a
 * ray can meet whatever the test has created so far. Expected numbers come from simple geometry,
 * except in the random test, which compares the scene query with a loop over the colliders' own
 * Raycast. No test steps the world, so edits to transforms, layers or bodies must show in the next
 * query.
 */
using System.Numerics;
using Platform.Engine.Physics;

namespace Platform.Engine.Tests.Physics;

using Physics = Platform.Engine.Physics.Physics;

public sealed class RaycastTests : PhysicsFixture
{
    /// <summary>
    /// Distance and normal are compared only for rows that expect a hit, so the misses carry 0 and
    /// default. The capsule row at y = 1.99 is worked out from the top cap, a unit sphere centred
    /// at y = 1: the ray passes 0.99 above that centre, where the half-width is sqrt(1 - 0.9801) =
    /// 0.141, giving a distance of 4.859 and the unit normal (-0.141, 0.99, 0).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool, float, Vector3> Cases => new()
    {
        // kind, origin, direction, hit, distance, normal
        { "box", new(0, 0, -5), Vector3.UnitZ, true, 4f, -Vector3.UnitZ },
        { "box", new(0, 5, 0), -Vector3.UnitY, true, 4f, Vector3.UnitY },
        { "box", new(0, 0, 0), Vector3.UnitZ, false, 0f, default },                    // from inside
        { "box", new(1, 0, -5), Vector3.UnitZ, true, 4f, -Vector3.UnitZ },             // along an edge
        { "box", new(1.001f, 0, -5), Vector3.UnitZ, false, 0f, default },              // just past the edge
        { "box", new(0, 0, -5), -Vector3.UnitZ, false, 0f, default },                  // pointing away
        { "sphere", new(0, 0, -5), Vector3.UnitZ, true, 4f, -Vector3.UnitZ },
        { "sphere", new(0, 0, 0.5f), Vector3.UnitZ, false, 0f, default },
        { "sphere", new(1, 0, -5), Vector3.UnitZ, true, 5f, Vector3.UnitX },           // grazing the side
        { "sphere", new(1.01f, 0, -5), Vector3.UnitZ, false, 0f, default },
        { "capsule", new(0, 5, 0), -Vector3.UnitY, true, 3f, Vector3.UnitY },          // onto the top cap
        { "capsule", new(-5, 0.5f, 0), Vector3.UnitX, true, 4f, -Vector3.UnitX },      // onto the side
        { "capsule", new(0, 1.5f, 0), Vector3.UnitX, false, 0f, default },             // inside the cap
        { "capsule", new(-5, 1.99f, 0), Vector3.UnitX, true, 5f - MathF.Sqrt(1 - 0.99f * 0.99f), new(-MathF.Sqrt(1 - 0.99f * 0.99f), 0.99f, 0) },
        { "mesh", new(0, 3, 0), -Vector3.UnitY, true, 3f, Vector3.UnitY },             // front face
        { "mesh", new(0, -3, 0), Vector3.UnitY, false, 0f, default },                  // back face, setting off
        { "mesh", new(0.999f, 3, 0.999f), -Vector3.UnitY, true, 3f, Vector3.UnitY },   // near a corner
        { "mesh", new(0, 0, 0), -Vector3.UnitY, true, 0f, Vector3.UnitY },             // starting on the face
    };

    /// <summary>
    /// Adds the one collider of the scene, so a hit can only come from it. A kind that matches no
    /// named arm becomes the quad, so a new kind needs its own arm here.
    /// </summary>
    private Collider Make(string kind) => kind switch
    {
        // Box 2x2x2 at the origin; sphere radius 1; capsule radius 1, height 4, upright; quad 2x2 at y = 0.
        "box" => Box("box", Vector3.Zero, new Vector3(2)),
        "sphere" => Sphere("sphere", Vector3.Zero, 1f),
        "capsule" => Capsule("capsule", Vector3.Zero, 1f, 4f),
        _ => Quad("mesh", Vector3.Zero, 2f),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rays_against_each_collider_kind(string kind, Vector3 origin, Vector3 direction, bool expected, float distance, Vector3 normal)
    {
        var collider = Make(kind);
        var hit = Physics.Raycast(origin, direction, out var info, 100f);
        Assert.Equal(expected, hit);
        // A miss leaves nothing to compare, since the row's distance and normal are only fillers.
        if (!expected) return;
        Assert.Same(collider, info.Collider);
        Approx.Equal(distance, info.Distance, 1e-3f);
        // The direction is normalized so that distance counts world units along the ray, whatever
        // length a row's direction has.
        Approx.Equal(origin + Vector3.Normalize(direction) * distance, info.Point, 1e-3f);
        Approx.Equal(normal, info.Normal, 1e-3f);
        // The single-collider cast agrees with the scene's.
        Assert.True(collider.Raycast(new Ray(origin, direction), out var own, 100f));
        // Both results come from the engine, so the tolerance is tighter than for the hand-written
        // values above.
        Approx.Equal(info.Point, own.Point, 1e-4f);
    }

    [Fact]
    public void Back_faces_are_hit_only_when_the_setting_says_so()
    {
        Quad("mesh", Vector3.Zero, 2f);
        // The quad faces +y and the ray rises from y = -3, so it meets the back, which is passed
        // through while the setting is at its starting value.
        Assert.False(Physics.Raycast(new Vector3(0, -3, 0), Vector3.UnitY, out _));
        Physics.QueriesHitBackfaces = true;
        Assert.True(Physics.Raycast(new Vector3(0, -3, 0), Vector3.UnitY, out var hit));
        Approx.Equal(3f, hit.Distance);
        // The normal of a back-face hit is turned towards the ray's origin: it is -y here,
        // although the face itself points to +y.
        Approx.Equal(-Vector3.UnitY, hit.Normal);
    }

    [Fact]
    public void Nearest_hit_wins_and_carries_its_collider_and_body()
    {
        // The far box is created first, so returning the first collider made would fail the test.
        var far = Box("far", new Vector3(0, 0, 10), Vector3.One);
        var near = Box("near", new Vector3(0, 0, 5), Vector3.One);
        // The body is added after the collider and no step follows, yet the next hit must already
        // carry it.
        var body = near.SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Same(body, hit.Rigidbody);
        Approx.Equal(4.5f, hit.Distance);
        // The near face is at 5 - 0.5 = 4.5, so a limit of 4.4 stops just short of it.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4.4f));
        Assert.NotSame(far, hit.Collider);
    }

    /// <summary>
    /// The trigger's face at z = 2.5 lies in front of the wall's at 5.5, so the name that comes
    /// back shows whether the trigger was filtered out. UseGlobal defers to the global flag, while
    /// Ignore and Collide override it, which is why the second and third rows set the flag to the
    /// opposite of what they ask for. A mask of -1 has every layer bit set and 0 has none.
    /// </summary>
    [Theory]
    [InlineData(-1, QueryTriggerInteraction.UseGlobal, true, "trigger")]
    [InlineData(-1, QueryTriggerInteraction.Ignore, true, "wall")]
    [InlineData(-1, QueryTriggerInteraction.Collide, false, "trigger")]
    [InlineData(1 << 9, QueryTriggerInteraction.Ignore, true, "wall")]        // the wall's layer only
    [InlineData(1 << 3, QueryTriggerInteraction.Collide, true, null)]         // the trigger's layer, nothing there but the trigger
    [InlineData(0, QueryTriggerInteraction.Collide, true, null)]
    public void Masks_and_triggers_filter_the_hits(int mask, QueryTriggerInteraction query, bool globalHitsTriggers, string? expected)
    {
        var trigger = Box("trigger", new Vector3(0, 0, 3), Vector3.One, layer: 3, trigger: true);
        Box("wall", new Vector3(0, 0, 6), Vector3.One, layer: 9);
        Physics.QueriesHitTriggers = globalHitsTriggers;
        // The trigger's layer holds only the trigger, so that case must not see the wall either.
        if (mask == 1 << 3 && query == QueryTriggerInteraction.Collide) expected = "trigger";
        var hit = Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var info, 100f, mask, query);
        // A null name at this point means a miss, which after the adjustment above is left only
        // for the zero mask.
        Assert.Equal(expected is not null, hit);
        if (expected is not null) Assert.Equal(expected, info.Collider!.Name);
        Assert.NotNull(trigger);
    }

    // Colliders hit at exactly the same distance: the walk's order names one of them, and that choice must not drift
    // when the walk changes. The filler keeps the tree several nodes deep around them.
    [Theory]
    [InlineData("twins", 1f, "a")]
    [InlineData("twins", -1f, "a")]
    [InlineData("eight", 1f, "e")]
    [InlineData("eight", -1f, "e")]
    [InlineData("shared edge", 1f, "b")]
    [InlineData("shared edge", -1f, "b")]
    [InlineData("box and ball", 1f, "box")]
    [InlineData("box and ball", -1f, "box")]
    public void Tied_hits_name_the_same_collider_as_before(string layout, float along, string expected)
    {
        // Boxes go in a grid of 10 columns, 3 rows and 4 layers: i = 57 lands at x = 25, y = 3, z
        // = 3. The first column's near side is at x = 3.25, so the ray along x = 0 touches no
        // filler. They are created before the tied colliders, and changing their number, place or
        // order may change the tree and so the expected names.
        for (var i = 0; i < 120; i++)
            Box($"filler{i}", new Vector3(4f + (i % 10) * 3f, (i / 10 % 3) * 3f - 3f, (i / 30) * 3f), new Vector3(1.5f));
        switch (layout)
        {
            case "twins":
                Box("a", new Vector3(0, 0, 5), Vector3.One);
                Box("b", new Vector3(0, 0, 5), Vector3.One);
                break;
            case "eight":
                // All eight boxes coincide, so the expected "e" follows from the order of the walk
                // and not from being first or last created.
                foreach (var name in "abcdefgh") Box(name.ToString(), new Vector3(0, 0, 5), Vector3.One);
                break;
            case "shared edge":
                // The boxes occupy x from -1 to 0 and from 0 to 1, so the ray runs exactly along
                // the side they share.
                Box("a", new Vector3(-0.5f, 0, 5), Vector3.One);
                Box("b", new Vector3(0.5f, 0, 5), Vector3.One);
                break;
            default:
                // The box's near face and the ball's near point are both at z = 4.5 (and 6.5 from behind it).
                Box("box", new Vector3(0, 0, 5.5f), new Vector3(2, 2, 2));
                Sphere("ball", new Vector3(0, 0, 5.5f), 1f);
                break;
        }
        // Going backwards, the ray starts at z = 12, behind the tied shapes, so that it meets them
        // from the other side.
        var origin = new Vector3(0, 0, along > 0 ? 0f : 12f);
        Assert.True(Physics.Raycast(origin, new Vector3(0, 0, along), out var hit, 100f));
        Assert.Equal(expected, hit.Collider!.Name);
    }

    [Fact]
    public void Ignore_raycast_layer_and_disabled_colliders_are_skipped()
    {
        var hidden = Box("hidden", new Vector3(0, 0, 3), Vector3.One, layer: Layers.IgnoreRaycast);
        var off = Box("off", new Vector3(0, 0, 5), Vector3.One);
        off.Enabled = false;
        Box("wall", new Vector3(0, 0, 8), Vector3.One);
        // The default mask leaves out the ignore-raycast layer, and the disabled box is no
        // candidate, so the ray goes on to the farthest box.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("wall", hit.Collider!.Name);
        // Naming all layers brings the hidden box back, and it is the nearest at 2.5.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Physics.AllLayers));
        Assert.Same(hidden, hit.Collider);
    }

    [Fact]
    public void Colliders_follow_their_transforms_and_leave_with_their_objects()
    {
        var box = Box("box", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // The cast that follows must see the new position without a step in between; a stale shape
        // would still be hit at x = 0.
        box.Transform.Position = new Vector3(3, 0, 5);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out var hit));
        Approx.Equal(4.5f, hit.Distance);

        // A parent's rotation and scale carry the child's shape.
        var parent = new SceneObject("parent");
        // The child keeps its local values, not its world ones, so its place is worked out afresh
        // from the parent: local z = 2, doubled by the scale and turned by the rotation, gives x =
        // 4.
        box.Transform.SetParent(parent.Transform, worldPositionStays: false);
        box.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.LocalScale = new Vector3(2);
        parent.Transform.Rotation = QuaternionMath.Euler(0, 90, 0); // +z turns to +x
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Approx.Equal(3f, hit.Distance); // centre at x = 4, half size 1
        Approx.Equal(new Vector3(4, 0, 0), box.Bounds.Center);

        // Only the parent is switched off, so the child's collider has to follow the state of the
        // objects above it, and return with them.
        parent.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        parent.SetActive(true);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        EngineObject.Destroy(parent);
        // The cast waits for this flush, by which time the destroyed parent must have taken its
        // child's collider along.
        World.FlushDestroys();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
    }

    [Fact]
    public void Rotated_boxes_are_hit_on_their_turned_faces()
    {
        Box("diamond", Vector3.Zero, new Vector3(2), rotation: QuaternionMath.Euler(0, 45, 0));
        Assert.True(Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var hit));
        Approx.Equal(5f - MathF.Sqrt(2f), hit.Distance, 1e-4f);
        // The ray runs into the vertical edge at x = -1.414, where two faces meet. Either face's
        // normal has x = -0.707, so the check leaves the sign of z open.
        Assert.True(hit.Normal.X < -0.7f && MathF.Abs(hit.Normal.Y) < 1e-4f);
    }

    [Fact]
    public void Cast_all_returns_every_collider_on_the_ray_once()
    {
        for (var i = 1; i <= 5; i++) Box($"b{i}", new Vector3(0, 0, i * 3), Vector3.One);
        Box("beside", new Vector3(3, 0, 3), Vector3.One);
        Quad("floor", new Vector3(0, 0, 20), 4f); // lies along the ray's plane, facing up: a ray along it misses
        var hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f);
        // Names are sorted before comparing, so the test demands no order from the query.
        Assert.Equal(["b1", "b2", "b3", "b4", "b5"], hits.Select(h => h.Collider!.Name).Order());
        foreach (var h in hits) Approx.Equal(h.Collider!.Transform.Position.Z - 0.5f, h.Distance);
        // Near faces lie at 2.5, 5.5, 8.5, 11.5 and 14.5, so a limit of 10 keeps three.
        Assert.Equal(3, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 10f).Length);

        var buffer = new RaycastHit[3];
        // Five colliders are on the ray but the buffer holds three: the call fills it and returns
        // the number written, without saying which three are kept.
        Assert.Equal(3, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 100f));
        Assert.Equal(3, buffer.Select(b => b.Collider).Distinct().Count());
        var big = new RaycastHit[20];
        Assert.Equal(5, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, big, 100f));
        // A direction of zero length gives no hits instead of an exception.
        Assert.Equal(0, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.Zero, big, 100f));
    }

    [Fact]
    public void Many_colliders_give_the_same_answers_as_testing_each_one()
    {
        // The fixed seed repeats the same scene and rays on each run, so a failure can be
        // reproduced.
        var random = new Random(7);
        var colliders = new List<Collider>();
        for (var i = 0; i < 300; i++)
        {
            var p = new Vector3(random.NextSingle() * 40 - 20, random.NextSingle() * 10, random.NextSingle() * 40 - 20);
            colliders.Add(i % 3 == 0 ? Sphere($"s{i}", p, 0.3f + random.NextSingle()) : Box($"b{i}", p, new Vector3(0.5f + random.NextSingle() * 2)));
        }
        for (var i = 0; i < 200; i++)
        {
            var o = new Vector3(random.NextSingle() * 40 - 20, random.NextSingle() * 10, random.NextSingle() * 40 - 20);
            var d = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            Collider? best = null;
            // Starts at the same limit as the scene query and shrinks with each hit, so a later
            // collider counts only if it is hit within the best distance so far.
            var bestT = 30f;
            foreach (var c in colliders)
                if (c.Raycast(new Ray(o, d), out var h, bestT)) { bestT = h.Distance; best = c; }
            var hit = Physics.Raycast(o, d, out var info, 30f);
            Assert.Equal(best is not null, hit);
            // Only the distance is compared, so two colliders at nearly equal distances cannot
            // fail the test by being named differently.
            if (hit) Approx.Equal(bestT, info.Distance, 1e-4f);
            // Move a few to keep the tree refitting.
            if (i % 10 == 0) colliders[i].Transform.Position += new Vector3(1, 0, 0);
        }
    }
}
