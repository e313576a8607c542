/*
 * Covers the helpers that walk scene hierarchies by object name, and MeshBinder, which attaches
 * the meshes of a character part to another skeleton. Tests build small trees with Under, run one
 * helper, then compare transforms by identity. Matching by name is what links a part to a
 * skeleton, so the names in these trees are the actual test data.
 */
using Platform.Engine;
using Platform.Engine.Rendering;
using Utils;

namespace Brask.Game.Tests.Battle;

[Collection(EngineCollection.Name)]
public sealed class HierarchyHelpersTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private static SceneObject Under(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        // False keeps the local position, rotation and scale instead of preserving the world pose.
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    [Fact]
    public void Full_names_copies_and_prunes_follow_the_names()
    {
        var a = new SceneObject("A");
        var c = Under(Under(a, "B"), "C");
        Assert.Equal("/A", a.GetFullName());
        Assert.Equal("/A/B/C", c.GetFullName());

        var target = new SceneObject("T");
        target.Transform.CopyHierarchy(a.Transform);
        // The second copy must find the existing B and C by name; duplicating them would make the
        // child count 2.
        target.Transform.CopyHierarchy(a.Transform);
        Assert.Equal(1, target.Transform.ChildCount);
        Assert.NotNull(target.Transform.Find("B/C"));

        // Extra has no counterpart under A, so pruning against A has to remove it.
        Under(target, "Extra");
        target.Transform.RemoveOldHierarchy(a.Transform);
        Assert.Null(target.Transform.GetDirectChild("Extra"));
    }

    [Fact]
    public void A_direct_child_wins_over_a_deeper_match()
    {
        var root = new SceneObject("root");
        // The object is created as x and renamed at once, leaving first with a child that must not
        // match.
        Under(Under(root, "first"), "x").Name = "deep";
        var direct = Under(root, "x");
        // This x sits under the first child, ahead of the direct x in depth-first order. A plain
        // depth-first search would return it and fail the assertion.
        Under(root.Transform.GetChild(0).SceneObject, "x");
        Assert.Same(direct.Transform, ObjectUtils.FindTransformInChildren(root.Transform, "x"));
    }

    [Fact]
    public void Binding_to_a_skeleton_maps_bones_by_name_up_to_the_nearest_known_ancestor()
    {
        var skeleton = new SceneObject("Skeleton");
        var hips = Under(skeleton, "Hips");
        var spine = Under(hips, "Spine");
        // A second Spine makes the bone name ambiguous in the skeleton; binding has to cope with
        // the duplicate.
        Under(skeleton, "Spine");

        var part = new SceneObject("Part");
        var partHips = Under(part, "Hips");
        var partTwist = Under(partHips, "Twist");
        var lonely = new SceneObject("Lonely");
        var skin = Under(part, "Mesh").AddComponent<SkinnedMeshRenderer>();
        // One slot per case: Hips matches by name, Twist is unknown and climbs to its parent Hips,
        // Lonely has no known ancestor and becomes null, and an empty slot stays null.
        skin.Bones = [partHips.Transform, partTwist.Transform, lonely.Transform, null];
        skin.RootBone = partHips.Transform;
        var rigid = Under(partHips, "Helmet");
        rigid.AddComponent<MeshFilter>();
        rigid.AddComponent<MeshRenderer>();
        // The badge's parent chain, NotABone then Part, holds no skeleton bone, so it must be left
        // out of the bound list. The helmet hangs under Hips and moves to the skeleton's Hips.
        var stray = Under(Under(part, "NotABone"), "Badge");
        stray.AddComponent<MeshRenderer>();

        var bound = MeshBinder.BindToSkeleton(part, skeleton.Transform, skeleton.Transform);

        Assert.Equal([hips.Transform, hips.Transform, null, null], skin.Bones);
        Assert.Same(hips.Transform, skin.RootBone);
        Assert.Contains(rigid, bound);
        Assert.DoesNotContain(stray, bound);
        Assert.Same(hips.Transform, rigid.Transform.Parent);
    }

    [Fact]
    public void Rebinding_onto_a_base_part_is_all_or_nothing()
    {
        var basePart = new SceneObject("Base");
        Under(basePart, "a");
        var skin = new SceneObject("skin").AddComponent<SkinnedMeshRenderer>();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        // Bone a exists in the base part but b does not. The call returns false and slot 0 must
        // still hold the old a, so nothing may be written before the whole set is resolved.
        skin.Bones = [a, b];
        Assert.False(MeshBinder.AssignBasePartBonesToRenderer(skin, basePart.Transform));
        Assert.Same(a, skin.Bones[0]);
    }

    [Fact]
    public void An_empty_bone_slot_or_a_parentless_rigid_mesh_fails_with_the_null_reference_error()
    {
        var basePart = new SceneObject("Base");
        Under(basePart, "Hip");
        var skin = new SceneObject("Skin").AddComponent<SkinnedMeshRenderer>();
        // Hip resolves, so the exception comes from the null slot. Unlike BindToSkeleton, which
        // keeps a null slot as null, this method throws on it.
        skin.Bones = [new SceneObject("Hip").Transform, null];
        Assert.Throws<NullReferenceException>(() => MeshBinder.AssignBasePartBonesToRenderer(skin, basePart.Transform));

        var skeleton = new SceneObject("Skeleton");
        // Gear carries the renderer itself and has no parent from which a bone could be looked up.
        var gear = new SceneObject("Gear");
        gear.AddComponent<MeshRenderer>();
        Assert.Throws<NullReferenceException>(() => MeshBinder.BindToSkeleton(gear, skeleton.Transform, skeleton.Transform));
        Assert.Throws<NullReferenceException>(() => MeshBinder.ReplaceParentBones(gear, skeleton, new()));
    }
}
