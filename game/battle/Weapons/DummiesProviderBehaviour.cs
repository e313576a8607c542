/*
 * Holds a weapon model's attachment transforms and gives callers a usable transform for each
 * point. The properties pass their fields through T, which falls back to the component's own
 * transform when a field is null. CreateBoxTemplate builds a simple model and fills some of the
 * fields; the others, such as the hand points, rely on that fallback.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Weapons;

/// <summary>Names the attachment points of a weapon's visual template.</summary>
public sealed class DummiesProviderBehaviour : Behaviour, IWeaponDummiesProvider
{
    public Transform? _cameraPosition, _muzzlePosition, _portableObjectPosition, _tracerPosition, _shellExtractorPosition,
        _LH_muzzlePosition, _LH_tracerPosition, _LH_shellExtractorPosition, _ikLeftHandPosition, _ikRightHandPosition,
        _ikLeftHandPositionUI, _ikRightHandPositionUI, _beamPosition;

    /// <summary>
    /// Resolved at each read and not stored, so a field assigned after the component was added
    /// takes effect at once.
    /// </summary>
    Transform T(Transform? t) => t ?? Transform;

    public Transform CameraPosition => T(_cameraPosition);
    public Transform MuzzleTransform => T(_muzzlePosition);
    public Transform portableObjectTransform => T(_portableObjectPosition);
    public Transform TracerTransform => T(_tracerPosition);
    public Transform ShellExtractorTransform => T(_shellExtractorPosition);
    public Transform LH_MuzzleTransform => T(_LH_muzzlePosition);
    public Transform LH_TracerTransform => T(_LH_tracerPosition);
    public Transform LH_ShellExtractorTransform => T(_LH_shellExtractorPosition);
    public Transform IKLeftHandPosition => T(_ikLeftHandPosition);
    public Transform IKRightHandPosition => T(_ikRightHandPosition);
    public Transform IKLeftHandPositionUI => T(_ikLeftHandPositionUI);
    public Transform IKRightHandPositionUI => T(_ikRightHandPositionUI);
    public Transform BeamTransform => T(_beamPosition);

    /// <summary>A weapon model of one box of the given length, its muzzle at the front; no colliders.</summary>
    public static SceneObject CreateBoxTemplate(string name, float length, Color color)
    {
        var root = SceneObject.CreateTemplate(name);
        var body = SceneObject.CreateTemplate("Body");
        body.Transform.SetParent(root.Transform, false);
        // Shifted by half its length, a box of length 0.6 spans 0 to 0.6 along z. The weapon's
        // origin is thus its rear end, and the muzzle at 0.6 lies on the front face.
        body.Transform.LocalPosition = new Vector3(0f, 0f, length * 0.5f);
        body.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(new Vector3(0.07f, 0.1f, length));
        body.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = color };
        var muzzle = SceneObject.CreateTemplate("Muzzle");
        muzzle.Transform.SetParent(root.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, length);
        var dummies = root.AddComponent<DummiesProviderBehaviour>();
        // One node serves muzzle, tracer and beam. The _LH_ fields stay null, so those points
        // resolve to the root and not to this muzzle.
        dummies._muzzlePosition = muzzle.Transform;
        dummies._tracerPosition = muzzle.Transform;
        dummies._beamPosition = muzzle.Transform;
        dummies._shellExtractorPosition = body.Transform;
        return root;
    }
}
