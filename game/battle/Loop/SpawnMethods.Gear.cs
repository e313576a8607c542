/*
 * Dresses a character's skeleton with meshes from gear or body-skin templates. LoadAndAttachGear
 * chooses the source: a body skin replaces the gear entirely, otherwise each gear supplies one
 * template. Either way the instances go through BindAll, which moves their meshes to the skeleton
 * and returns what the binder yields, not the instances.
 */
using Platform.Engine.Animation;
using Platform.Engine;
using Utils;

namespace Brask.Game.Battle.Loop;

public sealed partial class SpawnMethods
{
    /// <summary>
    /// The animator can come only from a body skin; with plain gear it is null.
    /// </summary>
    public List<SceneObject> LoadAndAttachGear(Transform skeletonRoot, Transform lightingAnchorRoot, GearConfiguration[] gears,
        BodySkinConfiguration? bodySkin, out Animator? animator, bool thirdPerson)
    {
        animator = null;
        if (bodySkin is not null) return LoadAndAttachBodySkin(skeletonRoot, lightingAnchorRoot, bodySkin, out animator, thirdPerson);
        var instances = new List<SceneObject>();
        foreach (var gear in gears)
        {
            var path = thirdPerson ? gear.thirdPersonPath : gear.firstPersonPath;
            // Gear without a path for this view, or whose template fails to load, is skipped, so
            // the result may be empty.
            if (string.IsNullOrEmpty(path)) continue;
            if (InstantiateTemplate(path, null) is { } instance) instances.Add(instance);
        }
        return BindAll(instances, skeletonRoot, lightingAnchorRoot);
    }

    /// <summary>The first-person hands: the gear without a body skin or an animator.</summary>
    public List<SceneObject> LoadHands(Transform skeletonRoot, Transform lightingAnchorRoot, GearConfiguration[] gears) =>
        LoadAndAttachGear(skeletonRoot, lightingAnchorRoot, gears, null, out _, false);

    List<SceneObject> LoadAndAttachBodySkin(Transform skeletonRoot, Transform lightingAnchorRoot, BodySkinConfiguration skin, out Animator? animator,
        bool thirdPerson)
    {
        animator = null;
        var instances = new List<SceneObject>();
        foreach (var path in thirdPerson ? skin.thirdPersonAssetPaths : skin.firstPersonAssetPaths)
        {
            // A skin part that does not load is left out; the others still dress the skeleton.
            if (string.IsNullOrEmpty(path) || InstantiateTemplate(path, null) is not { } instance) continue;
            // The first part that has an animator supplies it; later ones do not replace it.
            animator ??= instance.GetComponentInChildren<Animator>();
            instances.Add(instance);
        }
        return BindAll(instances, skeletonRoot, lightingAnchorRoot);
    }

    /// <summary>Moves each instance's meshes onto the skeleton, then drops what is left of the instance.</summary>
    static List<SceneObject> BindAll(List<SceneObject> instances, Transform skeletonRoot, Transform lightingAnchorRoot)
    {
        var result = new List<SceneObject>();
        foreach (var instance in instances)
        {
            result.AddRange(MeshBinder.BindToSkeleton(instance, skeletonRoot, lightingAnchorRoot));
            // Comes after the binding, which takes the meshes out of the instance.
            EngineObject.Destroy(instance);
        }
        return result;
    }
}
