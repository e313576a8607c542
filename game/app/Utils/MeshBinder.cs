using Platform.Engine;
using Platform.Engine.Rendering;

namespace Utils;

/// <summary>Binds the skinned and rigid meshes of a loaded part to a character skeleton by bone names.</summary>
public static class MeshBinder
{
    public static SceneObject[] BindToSkeleton(SceneObject obj, Transform skeletonRoot, Transform lightingAnchorOverrideRoot)
    {
        var skinned = obj.GetComponentsInChildren<SkinnedMeshRenderer>();
        var rigid = obj.GetComponentsInChildren<MeshRenderer>();
        var result = new List<SceneObject>(skinned.Length + rigid.Length);
        var bones = GetBonesMap(skeletonRoot.SceneObject);
        foreach (var s in skinned)
        {
            result.Add(s.SceneObject);
            s.ProbeAnchor = lightingAnchorOverrideRoot;
        }
        foreach (var r in rigid)
        {
            if (!bones.TryGetValue(r.Transform.Parent!.SceneObject.Name, out var bone)) continue;
            result.Add(r.SceneObject);
            r.Transform.SetParent(bone, true);
            r.ProbeAnchor = lightingAnchorOverrideRoot;
        }
        ReplaceBones(obj, skeletonRoot.SceneObject, bones);
        return result.ToArray();
    }

    /// <summary>Bone name to transform over the object and its descendants; the first of a name stays.</summary>
    public static Dictionary<string, Transform> GetBonesMap(SceneObject sourceObject)
    {
        var map = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var t in sourceObject.GetComponentsInChildren<Transform>(true)) map.TryAdd(t.SceneObject.Name, t);
        return map;
    }

    public static void ReplaceBones(SceneObject targetObject, SceneObject sourceObject, Dictionary<string, Transform> bonesHash)
    {
        foreach (var skin in targetObject.GetComponentsInChildren<SkinnedMeshRenderer>(true))
            ReplaceBones(skin, sourceObject, bonesHash, skin.RootBone is { } root ? root.SceneObject.Name : "");
    }

    public static void ReplaceBones(SkinnedMeshRenderer targetSkin, SceneObject sourceObject, Dictionary<string, Transform> bonesHash, string rootBoneName)
    {
        targetSkin.Transform.SetParent(sourceObject.Transform, true);
        var old = targetSkin.Bones;
        var bones = new Transform?[old.Length];
        for (var i = 0; i < old.Length; i++)
        {
            for (var b = old[i]; b is not null; b = b.Parent)
            {
                if (bonesHash.TryGetValue(b.SceneObject.Name, out var mapped))
                {
                    bones[i] = mapped;
                    break;
                }
            }
        }
        targetSkin.Bones = bones;
        targetSkin.RootBone = bonesHash[rootBoneName];
    }

    public static void ReplaceParentBones(SceneObject targetObject, SceneObject sourceObject, Dictionary<string, Transform> bonesHash)
    {
        foreach (var r in targetObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            var position = r.Transform.LocalPosition;
            var rotation = r.Transform.LocalRotation;
            var parentName = r.Transform.Parent!.SceneObject.Name;
            r.Transform.SetParent(sourceObject.Transform.FindTransform(parentName), true);
            r.Transform.LocalPosition = position;
            r.Transform.LocalRotation = rotation;
        }
    }

    /// <summary>All or nothing: every bone must have a namesake under the base part.</summary>
    public static bool AssignBasePartBonesToRenderer(SkinnedMeshRenderer renderer, Transform transform)
    {
        var rootBoneName = renderer.RootBone is { } root ? root.SceneObject.Name : "";
        if (renderer.Bones.Length == 0) return false;
        var found = new List<Transform>(renderer.Bones.Length);
        foreach (var bone in renderer.Bones)
        {
            var match = ObjectUtils.FindTransformInChildren(transform, bone!.SceneObject.Name);
            if (match is null) return false;
            found.Add(match);
        }
        renderer.Bones = found.ToArray();
        renderer.RootBone = found.FirstOrDefault(t => t.SceneObject.Name == rootBoneName);
        return true;
    }

    public static bool ChangeParentAndAssignBasePartBonesToRenderer(SkinnedMeshRenderer renderer, Transform transform)
    {
        if (!AssignBasePartBonesToRenderer(renderer, transform)) return false;
        renderer.ChangeParent(transform);
        return true;
    }
}
