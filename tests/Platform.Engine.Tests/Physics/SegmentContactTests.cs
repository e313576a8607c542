using System.Numerics;
using Platform.Engine.Physics;

namespace Platform.Engine.Tests.Physics;

/// <summary>
/// The distance from a segment (a capsule's core) to a box, which contacts and the character controller read, against
/// a dense walk along the segment with the plain closest-point test.
/// </summary>
public sealed class SegmentContactTests : PhysicsFixture
{
    private static float Next(Random r, float scale) => (r.NextSingle() * 2f - 1f) * scale;

    private static Quaternion Rotation(Random r, int i) => (i % 4) switch
    {
        0 => Quaternion.Identity,
        // The generated rooms' floors and walls: quarter turns about the vertical.
        1 => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f * (1 + r.Next(3))),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Next(r, 3f)),
        _ => Quaternion.Normalize(new Quaternion(Next(r, 1f), Next(r, 1f), Next(r, 1f), Next(r, 1f))),
    };

    [Fact]
    public void A_segment_outside_a_box_gets_the_nearest_distance_with_points_on_both()
    {
        var r = new Random(3);
        for (var i = 0; i < 2_000; i++)
        {
            var q = Rotation(r, i);
            var c = new Vector3(Next(r, 3f), Next(r, 3f), Next(r, 3f));
            var h = new Vector3(0.1f + r.NextSingle() * 3f, 0.05f + r.NextSingle() * 2f, 0.1f + r.NextSingle() * 3f);
            var a = c + new Vector3(Next(r, 6f), Next(r, 6f), Next(r, 6f));
            // Upright segments like a standing capsule's, and some of no length.
            var b = (i % 3) switch
            {
                0 => a + new Vector3(0f, 0.2f + r.NextSingle() * 1.5f, 0f),
                1 => a,
                _ => a + new Vector3(Next(r, 2f), Next(r, 2f), Next(r, 2f)),
            };
            var box = WorldShape.Box(c, q, h);

            var brute = float.MaxValue;
            for (var k = 0; k <= 2_000; k++)
            {
                var p = Vector3.Lerp(a, b, k / 2_000f);
                if (BoxContains(box, p)) { brute = -1f; break; }
                brute = MathF.Min(brute, Vector3.Distance(p, ShapeMath.ClosestOnBox(p, c, q, h, out _)));
            }
            if (brute < 0.01f) continue;

            var dist = ShapeMath.SegmentToSolid(a, b, box, 0, out var onSegment, out var onSolid, out var normal);
            Assert.InRange(dist, brute - 2e-3f - brute * 1e-3f, brute + 1e-4f + brute * 1e-5f);
            Assert.InRange(Vector3.Distance(onSegment, onSolid), dist - 1e-3f, dist + 1e-3f);
            Assert.InRange(Vector3.Distance(ShapeMath.ClosestOnSegment(onSegment, a, b, out _), onSegment), 0f, 1e-3f);
            Assert.InRange(Vector3.Distance(ShapeMath.ClosestOnBox(onSolid, c, q, h, out _), onSolid), 0f, 1e-3f);
            Assert.InRange(normal.Length(), 0.999f, 1.001f);
            Assert.InRange(Vector3.Distance(onSolid + normal * dist, onSegment), 0f, 2e-3f);
        }
    }

    [Theory]
    // Through the middle of a flat slab: out by the thin axis, up or down as the segment lies.
    [InlineData(0f, 0.1f, 0f, 0f, 0.15f, 0f, 0f, 1f, 0f, 0.15f)]
    [InlineData(0f, -0.1f, 0f, 0f, -0.15f, 0f, 0f, -1f, 0f, 0.15f)]
    // Near a side face of a wide box: out by that side.
    [InlineData(1.8f, 0f, 0f, 1.8f, 0.5f, 0f, 1f, 0f, 0f, 0.2f)]
    public void A_segment_inside_a_box_leaves_by_the_nearest_face(float ax, float ay, float az, float bx, float by, float bz, float nx, float ny, float nz, float depth)
    {
        foreach (var turn in new[] { 0f, 0.7f, MathF.PI / 2f })
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
            var c = new Vector3(4f, 1f, -2f);
            var h = ny != 0f ? new Vector3(3f, 0.25f, 3f) : new Vector3(2f, 1f, 3f);
            var box = WorldShape.Box(c, q, h);
            var a = c + Vector3.Transform(new Vector3(ax, ay, az), q);
            var b = c + Vector3.Transform(new Vector3(bx, by, bz), q);

            var dist = ShapeMath.SegmentToSolid(a, b, box, 0, out _, out var onSolid, out var normal);
            Assert.InRange(dist, -depth - 1e-4f, -depth + 1e-4f);
            var expected = Vector3.Transform(new Vector3(nx, ny, nz), q);
            Assert.InRange(Vector3.Distance(expected, normal), 0f, 1e-4f);
            Assert.InRange(Vector3.Distance(ShapeMath.ClosestOnBox(onSolid, c, q, h, out _), onSolid), 0f, 1e-4f);
        }
    }

    private static bool BoxContains(in WorldShape box, Vector3 p)
    {
        var local = Vector3.Transform(p - box.Center, Quaternion.Conjugate(box.Rotation));
        return MathF.Abs(local.X) <= box.HalfExtents.X && MathF.Abs(local.Y) <= box.HalfExtents.Y && MathF.Abs(local.Z) <= box.HalfExtents.Z;
    }
}
