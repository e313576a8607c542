/*
 * Checks sphere casts and sphere overlaps against colliders placed by the base class helpers. The
 * table-driven cases share the layout built by Room, so their expected values are worked out from
 * its sizes and change with them. Names are sorted before comparing, which leaves the order of
 * results open. The Physics alias is needed because the plain name would otherwise bind to the
 * test namespace that ends in Physics.
 */
using System.Numerics;
using Platform.Engine.Physics;

namespace Platform.Engine.Tests.Physics;

using Physics = Platform.Engine.Physics.Physics;

public sealed class SphereCastAndOverlapTests : PhysicsFixture
{
    // A small room: a box wall, a sphere, an upright capsule and a floor quad.
    private void Room()
    {
        // The near face lies at z = 10 - 0.5 = 9.5 and the sides at x = -2 and 2; both tables
        // depend on these numbers.
        Box("wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1));
        Sphere("ball", new Vector3(5, 0, 0), 1f);
        // Height 3 with radius 0.5 leaves a straight part from y = -1 to 1, with round caps that
        // end at -1.5 and 1.5.
        Capsule("pillar", new Vector3(-5, 0, 0), 0.5f, 3f);
        Quad("ground", new Vector3(0, -3, 0), 30f);
    }

    /// <summary>
    /// A null name marks a cast that must miss, and its distance is not checked. Other distances
    /// are how far the centre travels: the ball's 3.5 is 5 - 1 - 0.5, and the floor's 12 is a drop
    /// of 13 less the radius of 1.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, string?, float> Casts => new()
    {
        // origin, direction, radius, first collider, distance
        { new(0, 0, 0), Vector3.UnitZ, 0.5f, "wall", 9f },                  // face of the box: 9.5 - 0.5
        { new(2.3f, 0, 0), Vector3.UnitZ, 0.5f, "wall", 9.5f - MathF.Sqrt(0.25f - 0.09f) }, // past the side: the rounded edge
        { new(2.6f, 0, 0), Vector3.UnitZ, 0.5f, null, 0f },                  // clear of the edge
        { new(0, 0, 0), Vector3.UnitX, 0.5f, "ball", 3.5f },
        { new(0, 0.9f, 0), -Vector3.UnitX, 0.5f, "pillar", 4f },              // against the capsule's side
        { new(0, 10, 0), -Vector3.UnitY, 1f, "ground", 12f },                 // onto the floor triangles
        { new(5, 10, 0), -Vector3.UnitY, 1f, "ball", 8f },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void Sphere_casts_find_the_first_touch(Vector3 origin, Vector3 direction, float radius, string? expected, float distance)
    {
        Room();
        var hit = Physics.SphereCast(origin, radius, direction, out var info, 50f);
        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, info.Collider!.Name);
        Approx.Equal(distance, info.Distance, 2e-3f);
        // The reported point lies on the touched collider, one radius from the sphere's centre at the hit.
        var centre = origin + direction * info.Distance;
        Approx.Equal(radius, Vector3.Distance(centre, info.Point), 2e-3f);
        Approx.Equal(info.Point, info.Collider.ClosestPoint(info.Point), 2e-3f);
    }

    [Fact]
    public void Sphere_cast_skips_what_it_starts_in_but_cast_all_reports_it_at_zero()
    {
        var inside = Box("inside", Vector3.Zero, new Vector3(2));
        Box("ahead", new Vector3(0, 0, 6), Vector3.One);
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("ahead", hit.Collider!.Name);

        var all = Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, 20f);
        Assert.Equal(2, all.Length);
        var start = Assert.Single(all, h => h.Collider == inside);
        Assert.Equal(0f, start.Distance);
        // Two colliders qualify but the buffer has one slot, so the count is what was written, not
        // what was found.
        var buffer = new RaycastHit[1];
        Assert.Equal(1, Physics.SphereCastNonAlloc(Vector3.Zero, 0.5f, Vector3.UnitZ, buffer, 20f));
    }

    [Fact]
    public void Sphere_cast_all_returns_every_touched_collider()
    {
        Room();
        var hits = Physics.SphereCastAll(new Vector3(-10, 0, 0), 1f, Vector3.UnitX, 30f);
        Assert.Equal(["ball", "pillar"], hits.Select(h => h.Collider!.Name).Order());
        Assert.Empty(Physics.SphereCastAll(new Vector3(-10, 0, 0), 1f, Vector3.UnitX, 30f, layerMask: 1 << 5));
    }

    /// <summary>
    /// A sphere touches when the gap is under its radius. In the last row the pillar's nearest axis
    /// point is (-5, -1, 0), about 2.33 from the centre and so under 2.5 + 0.5, and the floor is
    /// 0.8 below.
    /// </summary>
    public static TheoryData<Vector3, float, string[]> Overlaps => new()
    {
        { new(0, 0, 8.6f), 1f, ["wall"] },              // the wall's near face is at 9.5
        { new(0, 0, 8.4f), 1f, [] },
        { new(0, 0, 8.1f), 1.5f, ["wall"] },
        { new(0, 0, 0), 1f, [] },
        { new(3.5f, 0, 0), 0.6f, ["ball"] },
        { new(-4.2f, 1.2f, 0), 0.6f, ["pillar"] },     // near the top cap
        { new(-4, 2.5f, 0), 0.6f, [] },                // above the pillar's cap
        { new(0, -2.5f, 0), 0.6f, ["ground"] },
        { new(-3, -2.2f, 0), 2.5f, ["ground", "pillar"] },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Overlap_sphere_lists_the_touching_colliders(Vector3 centre, float radius, string[] expected)
    {
        Room();
        Assert.Equal(expected.Order(), Physics.OverlapSphere(centre, radius).Select(c => c.Name).Order());
        Assert.Equal(expected.Length > 0, Physics.CheckSphere(centre, radius));
    }

    [Fact]
    public void Overlap_into_a_buffer_keeps_what_fits_and_honours_mask_and_triggers()
    {
        // All six spheres reach into the query. Numbers 0, 2 and 4 are on layer 19 and 4 is also a
        // trigger, hence 3 hits by mask and 2 once triggers are ignored.
        for (var i = 0; i < 6; i++) Sphere($"s{i}", new Vector3(i * 0.2f, 0, 0), 0.5f, layer: i % 2 == 0 ? 19 : 0, trigger: i == 4);
        var buffer = new Collider[4];
        Assert.Equal(4, Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, buffer));
        Assert.Equal(4, buffer.Distinct().Count());
        var big = new Collider[64];
        Assert.Equal(3, Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, big, 1 << 19));
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, big, 1 << 19, QueryTriggerInteraction.Ignore));
        // The buffer is reused, so slots past the returned count may still hold colliders from the
        // query before.
        Assert.DoesNotContain(big.Take(2), c => c.IsTrigger);
    }
}
