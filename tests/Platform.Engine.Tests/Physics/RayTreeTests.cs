/*
 * Compares the fast ray code with slow and simple versions of the same work. Random boxes go into
 * a BoundingVolumeTree, RayWalk hands candidates to a visitor struct, and the visitor's result
 * must equal that of a loop over the boxes using Entry. Two further tests compare Scene.Raycast
 * with asking the colliders one by one, and ShapeMath.RayBox with AxisByAxis. The random
 * generators have fixed seeds, so a failure repeats with the same rays. Visitors are structs
 * passed by ref, so what they gather is still there after the walk.
 */
using System.Numerics;
using Platform.Engine.Physics;

namespace Platform.Engine.Tests.Physics;

/// <summary>
/// The tree walks rays take (eight boxes a step, or the binary walk on processors without wide vectors) and the box
/// test at their leaves, each against the plain answer.
/// </summary>
public sealed class RayTreeTests : PhysicsFixture
{
    /// <summary>
    /// Maps the generator's range of 0 to 1 onto -scale to scale.
    /// </summary>
    private static float Next(Random r, float scale) => (r.NextSingle() * 2f - 1f) * scale;

    /// <summary>
    /// Out of six consecutive values of i, two give a fixed axis, one a ray in the plane y = 0 and
    /// three a general direction.
    /// </summary>
    private static Vector3 Direction(Random r, int i) => (i % 6) switch
    {
        // Rays along an axis or in an axis plane have zero components, which the walks must not turn into NaN.
        0 => Vector3.UnitX,
        1 => -Vector3.UnitZ,
        2 => Vector3.Normalize(new Vector3(Next(r, 1f), 0f, Next(r, 1f))),
        _ => Vector3.Normalize(new Vector3(Next(r, 1f), Next(r, 1f), Next(r, 1f))),
    };

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void Both_walks_offer_every_box_the_ray_reaches_and_find_the_nearest(float inflate)
    {
        var r = new Random(11);
        var boxes = new Aabb[700];
        for (var i = 0; i < boxes.Length; i++)
        {
            var c = new Vector3(Next(r, 30f), Next(r, 4f), Next(r, 30f));
            // Some flat boxes (a floor tile, a wall) beside ordinary ones.
            var h = new Vector3(0.1f + r.NextSingle() * 2f, i % 7 == 0 ? 0f : 0.1f + r.NextSingle() * 2f, 0.1f + r.NextSingle() * 2f);
            // Every seventh box has zero height, so the ray enters and leaves its y slab at the
            // same distance. A walk that asked for a strict overlap would lose it.
            boxes[i] = new Aabb(c - h, c + h);
        }
        var tree = new BoundingVolumeTree();
        tree.Build(boxes);
        for (var i = 0; i < 600; i++)
        {
            var o = new Vector3(Next(r, 35f), Next(r, 5f), Next(r, 35f));
            var d = Direction(r, i);
            // Every fifth ray has no limit, so the walks must also cope with infinity as the
            // farthest distance.
            var reach = i % 5 == 0 ? float.PositiveInfinity : 40f;

            var expected = new SortedSet<int>();
            var nearest = -1;
            var nearestT = reach;
            for (var b = 0; b < boxes.Length; b++)
            {
                if (!Entry(boxes[b], inflate, o, d, reach, out var t)) continue;
                expected.Add(b);
                // The second condition accepts a box entered exactly at the reach, which a strict
                // comparison alone would drop.
                if (t < nearestT || (t == nearestT && nearest < 0)) { nearestT = t; nearest = b; }
            }

            // Both walks run on the same tree and the same ray, so they are held to one expected
            // result.
            foreach (var binary in new[] { false, true })
            {
                tree.BinaryWalk = binary;
                var all = new Collect(boxes, inflate, o, d);
                tree.RayWalk(o, d, reach, inflate, ref all);
                // Checks completeness: a box missing here means that the walk skipped a branch the
                // ray reaches.
                Assert.Equal(expected, all.Items);

                var closest = new Closest(boxes, inflate, o, d);
                tree.RayWalk(o, d, reach, inflate, ref closest);
                Assert.Equal(nearest >= 0, closest.Item >= 0);
                // Only the distance is compared, not the index. Several boxes can share the
                // nearest distance, for example 0 when the ray starts inside them, and the walks
                // may meet them in a different order. Exact equality holds because both sides
                // compute it with Entry.
                if (nearest >= 0) Assert.Equal(nearestT, closest.T);
            }
        }
    }

    // Boxes nested like a telescope, all ending at one corner, split off one at a time: the tree is deeper than the
    // walk's fixed stack, so plain rays take the walk whose stack grows. Both must offer what the plain test finds.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void A_tree_deeper_than_the_fixed_stack_is_walked_whole(float inflate)
    {
        var boxes = new Aabb[160];
        for (var i = 0; i < boxes.Length; i++)
        {
            // Sizes grow by 8 percent per box, from 1 to about 206,000 for the last. The corners
            // on the other side stay within a few units, so the boxes all overlap there.
            var size = MathF.Pow(1.08f, i);
            boxes[i] = new Aabb(new Vector3(-size, -size * 0.5f, -size), new Vector3(0.01f * i, 1f, 0.02f * i));
        }
        var tree = new BoundingVolumeTree();
        tree.Build(boxes);
        var r = new Random(3);
        for (var i = 0; i < 300; i++)
        {
            // Origins reach out to 2500, a size the boxes pass from about i = 102 on. Many rays
            // therefore start inside the large boxes and outside the small ones.
            var o = new Vector3(Next(r, 2500f), Next(r, 1200f), Next(r, 2500f));
            var d = Direction(r, i);
            var reach = i % 3 == 0 ? float.PositiveInfinity : 2000f;
            var expected = new SortedSet<int>();
            for (var b = 0; b < boxes.Length; b++)
                if (Entry(boxes[b], inflate, o, d, reach, out _)) expected.Add(b);
            var all = new Collect(boxes, inflate, o, d);
            tree.RayWalk(o, d, reach, inflate, ref all);
            Assert.Equal(expected, all.Items);
        }
        // The eight-wide copy is made by the first walk.
        if (System.Runtime.Intrinsics.X86.Avx2.IsSupported) Assert.True(tree.WideDepth > BoundingVolumeTree.MaxShallowDepth, $"depth {tree.WideDepth}");
    }

    [Fact]
    public void A_walk_stops_when_the_visitor_says_so()
    {
        // A row of boxes along x, each 1 long with a gap of 1, ending at x = 79. The ray runs
        // through all 40, so a walk that ignored the visitor's answer would count more than one
        // visit.
        var boxes = Enumerable.Range(0, 40).Select(i => new Aabb(new Vector3(i * 2f, -1f, -1f), new Vector3(i * 2f + 1f, 1f, 1f))).ToArray();
        var tree = new BoundingVolumeTree();
        tree.Build(boxes);
        foreach (var binary in new[] { false, true })
        {
            tree.BinaryWalk = binary;
            // A new visitor for each walk, so the count starts at 0 again.
            var first = new FirstOnly();
            tree.RayWalk(new Vector3(-5f, 0f, 0f), Vector3.UnitX, 1000f, 0f, ref first);
            Assert.Equal(1, first.Visits);
        }
    }

    [Fact]
    public void A_nearer_collider_inside_the_bounds_of_a_farther_one_is_still_found()
    {
        // A long plank turned 45 degrees: its world box is wide, its surface crosses the ray's line only at the middle,
        // so the ray enters the plank's box first but hits the small boxes inside that box sooner.
        var plank = Box("plank", Vector3.Zero, new Vector3(12f, 1f, 0.1f), rotation: QuaternionMath.Euler(0f, 45f, 0f));
        var boxes = new List<Collider> { plank };
        for (var i = 0; i < 6; i++)
        {
            var x = -3.5f + i * 1.4f;
            if (MathF.Abs(x) < 0.6f) continue;
            boxes.Add(Box($"inner{i}", new Vector3(x, 0f, 0f), new Vector3(0.4f)));
        }
        for (var i = 0; i < 40; i++) Box($"far{i}", new Vector3(20f + i, 0f, 30f), Vector3.One); // enough for a deep tree
        var r = new Random(3);
        for (var i = 0; i < 200; i++)
        {
            // Rays come from both ends in turn, so the result cannot depend on the order in which
            // the tree stores the boxes.
            var side = i % 2 == 0 ? 1f : -1f;
            var o = new Vector3(-10f * side, Next(r, 0.1f), Next(r, 0.1f));
            var d = Vector3.Normalize(new Vector3(side, Next(r, 0.005f), Next(r, 0.005f)));
            Collider? best = null;
            var bestT = 50f;
            RaycastHit bestHit = default;
            // Asks each collider on the ray's line directly, shrinking the limit with each hit, so
            // the nearest one remains. The far boxes are left out because they lie at z = 30.
            foreach (var c in boxes)
                if (c.Raycast(new Ray(o, d), out var h, bestT)) { bestT = h.Distance; best = c; bestHit = h; }
            Assert.True(Scene.Raycast(o, d, out var hit, 50f, PhysicsScene.AllLayers, QueryTriggerInteraction.Ignore));
            // Guards the setup: if the plank were the nearest hit, the case this test is about
            // would not arise.
            Assert.NotSame(plank, best);
            Assert.Same(best, hit.Collider);
            // Compared exactly, since the scene query should end in the same collider test with
            // the same ray.
            Assert.Equal(bestHit.Distance, hit.Distance);
            Assert.Equal(bestHit.Normal, hit.Normal);
            Assert.Equal(bestHit.Point, hit.Point);
        }
    }

    [Fact]
    public void The_box_test_matches_a_pass_over_the_axes_in_turn()
    {
        var r = new Random(5);
        for (var i = 0; i < 40_000; i++)
        {
            // Mixes unrotated boxes, turns about the vertical axis and general rotations, because
            // rounding differs between them.
            var q = (i % 4) switch
            {
                0 => Quaternion.Identity,
                1 => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Next(r, 3f)),
                _ => Quaternion.Normalize(new Quaternion(Next(r, 1f), Next(r, 1f), Next(r, 1f), Next(r, 1f))),
            };
            var c = new Vector3(Next(r, 5f), Next(r, 5f), Next(r, 5f));
            var h = new Vector3(0.1f + r.NextSingle() * 2f, 0.1f + r.NextSingle() * 2f, 0.1f + r.NextSingle() * 2f);
            var o = new Vector3(Next(r, 8f), Next(r, 8f), Next(r, 8f));
            if (i % 7 == 0) o = c + Vector3.Transform(new Vector3(h.X, Next(r, h.Y), Next(r, 5f)), q); // on a face's plane
            // Every third ray runs along one of the box's own axes. In the box's frame its other
            // two components are zero or close to it, which is the parallel case.
            var d = i % 3 == 0 ? Vector3.Transform(i % 2 == 0 ? Vector3.UnitZ : -Vector3.UnitX, q) : Direction(r, i);
            // Covers no limit, a limit of zero and ordinary lengths up to 12.
            var maxT = (i % 5) switch { 0 => float.PositiveInfinity, 1 => 0f, _ => r.NextSingle() * 12f };

            var hit = ShapeMath.RayBox(o, d, c, q, h, maxT, out var t, out var n);
            var expected = AxisByAxis(o, d, c, q, h, maxT, out var et, out var en);
            Assert.Equal(expected, hit);
            // Compares bit patterns, because a plain comparison treats 0 and -0 as equal. The
            // outputs must match on a miss as well, where the reference leaves them at zero.
            Assert.Equal(BitConverter.SingleToInt32Bits(et), BitConverter.SingleToInt32Bits(t));
            Assert.Equal(Bits(en), Bits(n));
        }
    }

    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    /// <summary>The slab test in the box's frame, one axis after another.</summary>
    private static bool AxisByAxis(Vector3 o, Vector3 d, Vector3 center, Quaternion rotation, Vector3 half, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var inv = Quaternion.Conjugate(rotation);
        var lo = Vector3.Transform(o - center, inv);
        var ld = Vector3.Transform(d, inv);
        // An origin inside the box or on its surface counts as a miss.
        if (MathF.Abs(lo.X) <= half.X && MathF.Abs(lo.Y) <= half.Y && MathF.Abs(lo.Z) <= half.Z) return false;
        var enter = 0f;
        var exit = maxT;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            // A ray parallel to the slab never crosses its planes, and dividing by almost zero
            // would be useless. It misses when it lies outside the slab; otherwise this axis sets
            // no limit.
            if (MathF.Abs(ld[i]) < 1e-12f)
            {
                if (lo[i] < -half[i] || lo[i] > half[i]) return false;
                continue;
            }
            var inv1 = 1f / ld[i];
            var t1 = (-half[i] - lo[i]) * inv1;
            var t2 = (half[i] - lo[i]) * inv1;
            var s = -1f;
            // A ray running towards negative values meets the high plane first, so the distances
            // are swapped and the normal points to the positive side.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > enter) { enter = t1; axis = i; sign = s; }
            if (t2 < exit) exit = t2;
            // The ray has left one slab before entering another, so it cannot be inside all three
            // at once.
            if (enter > exit) return false;
        }
        if (axis < 0) return false;
        t = enter;
        var n = Vector3.Zero;
        n[axis] = sign;
        normal = Vector3.Transform(n, rotation);
        return true;
    }

    /// <summary>Where the ray enters the box grown by <paramref name="inflate"/>, within [0, reach].</summary>
    private static bool Entry(in Aabb box, float inflate, Vector3 o, Vector3 d, float reach, out float t)
    {
        t = 0f;
        var exit = reach;
        for (var i = 0; i < 3; i++)
        {
            var min = box.Min[i] - inflate;
            var max = box.Max[i] + inflate;
            // Handled apart because 0 / 0 would give NaN when the origin lies exactly on a plane.
            if (d[i] == 0f)
            {
                if (o[i] < min || o[i] > max) return false;
                continue;
            }
            var t1 = (min - o[i]) / d[i];
            var t2 = (max - o[i]) / d[i];
            if (t1 > t2) (t1, t2) = (t2, t1);
            t = MathF.Max(t, t1);
            exit = MathF.Min(exit, t2);
        }
        return t <= exit;
    }

    /// <summary>
    /// Gathers the boxes and never shortens maxT, so the walk has to cover the full reach.
    /// </summary>
    private struct Collect(Aabb[] boxes, float inflate, Vector3 o, Vector3 d) : BoundingVolumeTree.IVisitor
    {
        public readonly SortedSet<int> Items = new();

        public bool Visit(int item, ref float maxT)
        {
            // The tree may offer a box it only grazes; the plain test decides.
            if (Entry(boxes[item], inflate, o, d, maxT, out _)) Items.Add(item);
            // True asks the walk to go on.
            return true;
        }
    }

    /// <summary>
    /// Finds the nearest box by shortening maxT at each hit, which lets the walk skip what lies
    /// farther away. Item stays -1 when nothing is reached, and T means nothing then.
    /// </summary>
    private struct Closest(Aabb[] boxes, float inflate, Vector3 o, Vector3 d) : BoundingVolumeTree.IVisitor
    {
        public int Item = -1;
        public float T;

        public bool Visit(int item, ref float maxT)
        {
            // Tested against the already shortened maxT, so a box that passes is never farther
            // than the one held.
            if (!Entry(boxes[item], inflate, o, d, maxT, out var t)) return true;
            maxT = T = t;
            Item = item;
            return true;
        }
    }

    /// <summary>
    /// Refuses to go on at the first box offered, so any further visit shows up in the count.
    /// </summary>
    private struct FirstOnly : BoundingVolumeTree.IVisitor
    {
        public int Visits;

        public bool Visit(int item, ref float maxT)
        {
            Visits++;
            return false;
        }
    }
}
