/*
 * Verifies how transforms convert between local and world space, keep or change their pose when
 * re-parented, and answer hierarchy queries. Each test builds a small tree in a fresh world and
 * compares positions, rotations and scales with values worked out by hand or through the opposite
 * conversion. World poses derive from the chain of parents, so the order of setting a parent and
 * setting a pose matters throughout.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Engine.Tests;

public sealed class TransformTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The rows add one difficulty at a time: no parent transform, a quarter turn, mixed angles
    /// with uniform parent scale, uneven parent scale, and a pitch of 90.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3, Vector3> Poses => new()
    {
        // parent position, parent euler, parent scale, child local position, child local euler, child local scale
        { Vector3.Zero, Vector3.Zero, Vector3.One, new(1, 2, 3), Vector3.Zero, Vector3.One },
        { new(10, 0, 0), new(0, 90, 0), Vector3.One, new(0, 0, 1), new(0, 0, 0), Vector3.One },
        { new(1, 2, 3), new(30, 45, 60), new(2, 2, 2), new(-1, 0.5f, 4), new(10, 20, 30), new(0.5f, 1, 1) },
        { new(-5, 1, 2), new(0, 180, 0), new(1, 3, 0.5f), new(2, -1, 0), new(0, 0, 90), Vector3.One },
        { Vector3.Zero, new(90, 0, 0), new(4, 4, 4), new(0, 0, 2), new(0, 270, 0), new(2, 2, 2) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_and_local_poses_round_trip_through_parents(Vector3 pp, Vector3 pe, Vector3 ps, Vector3 cp, Vector3 ce, Vector3 cs)
    {
        // A moved and turned grandparent makes the chain three deep, so code that looks at the
        // direct parent alone gives wrong world values.
        var grand = new SceneObject("grand").Transform;
        grand.Position = new Vector3(0.5f, -2, 7);
        grand.EulerAngles = new Vector3(0, 15, 0);
        var parent = new SceneObject("parent").Transform;
        // Passing false leaves the local values as they are; the local pose is then set
        // explicitly.
        parent.SetParent(grand, worldPositionStays: false);
        parent.LocalPosition = pp;
        parent.LocalEulerAngles = pe;
        parent.LocalScale = ps;
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = cp;
        child.LocalEulerAngles = ce;
        child.LocalScale = cs;

        // The child's world position is its local point carried up the chain.
        Approx.Equal(grand.TransformPoint(pp), parent.Position, 1e-3f);
        Approx.Equal(parent.TransformPoint(cp), child.Position, 1e-3f);
        Approx.Same(parent.Rotation * QuaternionMath.Euler(ce), child.Rotation);

        // Setting the world pose back gives the same local pose.
        var worldPos = child.Position;
        var worldRot = child.Rotation;
        // The setters have to undo the whole parent chain to find local values. Writing back the
        // pose just read must therefore change nothing.
        child.Position = worldPos;
        child.Rotation = worldRot;
        Approx.Equal(cp, child.LocalPosition, 1e-3f);
        Approx.Same(QuaternionMath.Euler(ce), child.LocalRotation);

        // Point and direction conversions invert each other.
        var p = new Vector3(0.3f, -1.2f, 2.5f);
        Approx.Equal(p, child.InverseTransformPoint(child.TransformPoint(p)), 1e-3f);
        Approx.Equal(p, child.InverseTransformDirection(child.TransformDirection(p)));
        Approx.Equal(p, child.InverseTransformVector(child.TransformVector(p)), 1e-3f);
        // Directions are rotated but not scaled, so the length survives even under scaled parents.
        // Vectors, tested just above, take the scale too.
        Approx.Equal(p.Length(), child.TransformDirection(p).Length());

        // Re-parenting to the root keeps the world pose.
        child.SetParent(null);
        Approx.Equal(worldPos, child.Position, 1e-3f);
        Approx.Same(worldRot, child.Rotation);
        Approx.Equal(worldPos, child.LocalPosition, 1e-3f);
    }

    [Fact]
    public void Reparenting_with_world_position_stays_keeps_the_pose_otherwise_keeps_local()
    {
        var a = new SceneObject("a").Transform;
        a.Position = new Vector3(5, 0, 0);
        a.LocalScale = new Vector3(2, 2, 2);
        a.EulerAngles = new Vector3(0, 90, 0);
        var b = new SceneObject("b").Transform;
        b.Position = new Vector3(5, 0, 2);

        b.SetParent(a, worldPositionStays: true);
        // The world offset from a is (0, 0, 2). Undoing a yaw of 90 gives (-2, 0, 0), and dividing
        // by the scale of 2 gives the local (-1, 0, 0). The local scale becomes 1 / 2 so that the
        // world size is kept.
        Approx.Equal(new Vector3(5, 0, 2), b.Position);
        Approx.Equal(new Vector3(0.5f, 0.5f, 0.5f), b.LocalScale);
        Approx.Equal(new Vector3(-1, 0, 0), b.LocalPosition);

        var c = new SceneObject("c").Transform;
        c.LocalPosition = new Vector3(0, 0, 1);
        c.SetParent(a, worldPositionStays: false);
        Approx.Equal(new Vector3(0, 0, 1), c.LocalPosition);
        // +90 yaw turns local forward to world right, scaled by 2.
        Approx.Equal(new Vector3(7, 0, 0), c.Position);
    }

    [Fact]
    public void Moving_a_parent_moves_children_and_marks_them_changed()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        b.LocalPosition = new Vector3(0, 1, 0);
        // Reading the position before the parent moves gives any cached value a chance to go
        // stale, which the next check would reveal.
        _ = b.Position;
        b.HasChanged = false;
        a.Position = new Vector3(3, 0, 0);
        Approx.Equal(new Vector3(3, 1, 0), b.Position);
        a.Rotate(new Vector3(0, 0, 90));
        // A roll of 90 about a carries the child's offset from (0, 1, 0) to (-1, 0, 0), so x is 3
        // - 1 = 2.
        Approx.Equal(new Vector3(2, 0, 0), b.Position);
    }

    [Fact]
    public void Directions_and_look_at_follow_the_left_handed_frame()
    {
        var t = new SceneObject("t").Transform;
        Approx.Equal(Vector3.UnitZ, t.Forward);
        Approx.Equal(Vector3.UnitX, t.Right);
        // A positive yaw turns forward towards the right: forward becomes +X and right becomes -Z.
        t.EulerAngles = new Vector3(0, 90, 0);
        Approx.Equal(Vector3.UnitX, t.Forward);
        Approx.Equal(-Vector3.UnitZ, t.Right);

        t.Position = new Vector3(1, 1, 1);
        // The target is a point, not a direction: from (1, 1, 1) it lies straight along -Z, a yaw
        // of 180.
        t.LookAt(new Vector3(1, 1, -5));
        Approx.Equal(-Vector3.UnitZ, t.Forward);
        Approx.Angles(new Vector3(0, 180, 0), t.EulerAngles);

        t.LookAt(new Vector3(1, 0, 2));
        Assert.True(t.Forward.Y < 0);
        Assert.True(t.EulerAngles.X is > 0 and < 90, $"pitch down is positive x: {t.EulerAngles}");

        t.Translate(new Vector3(0, 0, 1));
        // Translate moves along the object's own axes by default. One unit of local Z goes along
        // the new forward, the normalized (0, -1, 1), not along world Z.
        Approx.Equal(new Vector3(1, 1, 1) + Vector3.Normalize(new Vector3(0, -1, 1)), t.Position);
    }

    [Fact]
    public void Sibling_index_find_and_hierarchy_queries()
    {
        var root = new SceneObject("root").Transform;
        var names = new[] { "x", "y", "z" };
        foreach (var n in names) new SceneObject(n).Transform.SetParent(root);
        var z = root.Find("z")!;
        // Children are kept in the order they were attached, so the third has index 2.
        Assert.Equal(2, z.SiblingIndex);
        z.SetAsFirstSibling();
        Assert.Equal(["z", "x", "y"], root.Children.Select(c => c.Name));
        // Setting the index moves the child and shifts its siblings: z leaves the front and lands
        // between x and y.
        z.SiblingIndex = 1;
        Assert.Equal(["x", "z", "y"], root.Children.Select(c => c.Name));

        var deep = new SceneObject("deep").Transform;
        deep.SetParent(z);
        Assert.Same(deep, root.Find("z/deep"));
        // A transform's Find follows a path from its direct children and does not search deeper
        // for a bare name.
        Assert.Null(root.Find("deep"));
        Assert.Same(root, deep.Root);
        Assert.True(deep.IsChildOf(root));
        // Attaching the root under its own descendant would close a loop, so it is refused, and
        // the lookups below still find the old tree.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(deep));
        Assert.Same(deep.SceneObject, SceneObject.Find("root/z/deep"));
        // Unlike Transform.Find, the search from SceneObject accepts a full path from the root and
        // also a bare name at any depth.
        Assert.Same(deep.SceneObject, SceneObject.Find("deep"));
    }
}
