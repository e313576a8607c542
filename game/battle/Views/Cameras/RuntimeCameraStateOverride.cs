/*
 * Moves a camera state's values toward a second set by a blend weight, and derives weapon
 * placement from live transforms. Override supplies the scope field of view before evaluation, and
 * UpdateTime fixes the sample time and weight for the getters. Each getter receives the base
 * state's value and returns it unchanged where this state has no setting. Separately, LateUpdate
 * repositions the transforms registered through SetCenteredObjects, measured from their positions
 * at registration.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views.Cameras;

/// <summary>A run-time refinement of one named camera state of a weapon.</summary>
[Serializable]
public sealed class CameraStateOverride
{
    public string Name = "";
    /// <summary>
    /// Weight of the whole override over the state's time; when absent the weight is 1.
    /// </summary>
    public FloatSettings? overrideBlend;
    public bool CenteringEnabled;
    public FloatSettings? PlayerCameraFov;
    public bool isOrthoGraphic;
    public FloatSettings? ScopeCameraFov;
    public FloatSettings? ScopeCameraOrthoSize;
    /// <summary>
    /// Scales only the position setting, not the offset measured from the weapon model.
    /// </summary>
    public float WeaponPositionMultiplier = 1f;
    public VectorSettings? WeaponPosition;
    public VectorSettings? WeaponRotation;
    public VectorSettings? CameraPosition;
    public VectorSettings? CameraRotation;
    public FloatSettings? InSightVisibility;
}

/// <summary>
/// Blends a camera state's values toward its override's own: fields of view, the weapon holder placed from the
/// weapon model, the camera holder, and transforms kept centred on the model.
/// </summary>
public sealed class RuntimeCameraStateOverride : IRuntimeCameraStateOverride
{
    private readonly CameraStateOverride _state;
    private readonly Transform _weaponRoot;
    private readonly Transform _modelRoot;
    private readonly Transform _offsetDummy;
    /// <summary>
    /// Maps each transform to its local position at registration, the rest position that LateUpdate
    /// starts from.
    /// </summary>
    private readonly Dictionary<Transform, Vector3> _centeredTransforms = new();
    private readonly List<Renderer> _hiddenInSightRenderers = new();
    private readonly List<SceneObject> _visibleInSightObjects = new();
    private float _normalizedTime;
    private float _blendValue = 1f;
    private float? _playerScopeCameraFovOverride;
    private float? _playerScopeCameraCurveMin;
    private float? _playerScopeCameraCurveMax;

    public RuntimeCameraStateOverride(CameraStateOverride state, Transform modelRoot, Transform weaponRoot, Transform offsetDummy)
    {
        _state = state;
        _modelRoot = modelRoot;
        _weaponRoot = weaponRoot;
        _offsetDummy = offsetDummy;
    }

    public string name => _state.Name;
    public IReadOnlyDictionary<Transform, Vector3> CenteredTransforms => _centeredTransforms;
    public IReadOnlyList<Renderer> HiddenInSightRenderers => _hiddenInSightRenderers;
    public IReadOnlyList<SceneObject> VisibleInSightObjects => _visibleInSightObjects;

    /// <summary>
    /// A value of zero or less means no scope field of view. For a curve, the lowest and highest
    /// key values are stored once here, so that GetPlayerCameraFov can map samples without scanning
    /// the keys.
    /// </summary>
    public void Override(float playerScopeCameraFOV)
    {
        _playerScopeCameraFovOverride = playerScopeCameraFOV > 0f ? playerScopeCameraFOV : null;
        if (_state.PlayerCameraFov is { Type: SettingsType.Curve } fov)
        {
            var curve = fov.CurveValue;
            _playerScopeCameraCurveMin = curve.Keys.Min(k => k.Value);
            _playerScopeCameraCurveMax = curve.Keys.Max(k => k.Value);
        }
    }

    public void UpdateTime(float normalizedTime)
    {
        _normalizedTime = normalizedTime;
        // Stored unclamped, because the field of view getters multiply it by the scope blend
        // before clamping.
        _blendValue = _state.overrideBlend.GetValue(normalizedTime, 1f);
    }

    /// <summary>
    /// A blend curve can run outside 0 to 1; clamping keeps results between the incoming value and
    /// the override's own.
    /// </summary>
    private float B => Math.Clamp(_blendValue, 0f, 1f);

    private static bool IsNone(AbstractSettings? s) => s is null || s.Type == SettingsType.None;

    /// <summary>
    /// With d 60, a setting of 40 and weight 0.5 the result is 50. The explicit weight lets the
    /// scope field of view follow the scope blend, while other values use B.
    /// </summary>
    private float Blend(FloatSettings? s, float d, float weight) => IsNone(s) ? d : d + (s.GetValue(_normalizedTime, d) - d) * weight;

    private Vector3 Blend(VectorSettings? s, Vector3 d) => IsNone(s) ? d : d + (s.GetValue(_normalizedTime, d) - d) * B;

    public float GetPlayerCameraFov(float defaultValue, float scopeBlendParam)
    {
        var s = _state.PlayerCameraFov;
        if (IsNone(s)) return defaultValue;
        // A constant setting gives way to the scope field of view, which is returned whole,
        // without the weighting below.
        if (_playerScopeCameraFovOverride is { } scope && s!.Type == SettingsType.Const) return scope;
        var v = s.GetValue(_normalizedTime, defaultValue);
        // A curve's key range is mapped onto the range from the scope field of view to the incoming one, as the
        // environment field of view maps its curve.
        if (s!.Type == SettingsType.Curve && _playerScopeCameraFovOverride is { } over && _playerScopeCameraCurveMin is { } min && _playerScopeCameraCurveMax is { } max)
        {
            // With keys from 20 to 60, a sample of 30 gives w 0.25; scope 40 and incoming 60 then
            // give 45. A flat curve takes the scope value, which avoids dividing by zero.
            var w = min == max ? 0f : Math.Clamp((v - min) / (max - min), 0f, 1f);
            v = over + w * (defaultValue - over);
        }
        // A scope blend of 0 leaves the incoming value alone. Continuing from 45 against 60, a
        // weight of 0.5 gives 52.5.
        return defaultValue + (v - defaultValue) * Math.Clamp(_blendValue * scopeBlendParam, 0f, 1f);
    }

    public bool IsScopeCameraOrthoGraphic() => _state.isOrthoGraphic;

    public float GetScopeCameraFov(float defaultValue, float scopeBlendParam) =>
        Blend(_state.ScopeCameraFov, defaultValue, Math.Clamp(_blendValue * scopeBlendParam, 0f, 1f));

    public float GetScopeCameraOrthoSize(float defaultValue) => Blend(_state.ScopeCameraOrthoSize, defaultValue, B);

    public float GetInSightVisibility(float defaultValue) => Blend(_state.InSightVisibility, defaultValue, B);

    public Vector3 GetCameraPosition(Vector3 defaultValue) => Blend(_state.CameraPosition, defaultValue);

    public Vector3 GetCameraRotation(Vector3 defaultValue) => Blend(_state.CameraRotation, defaultValue);

    public Vector3 GetWeaponPosition(Vector3 d)
    {
        var s = _state.WeaponPosition;
        if (IsNone(s)) return d;
        var v = s.GetValue(_normalizedTime, d);
        // The weapon root's position as seen from the offset dummy, turned by the model's local
        // rotation, so the offset follows the model as it is posed.
        var offset = Vector3.Transform(_offsetDummy.InverseTransformPoint(_weaponRoot.Position), _modelRoot.LocalRotation);
        // On one axis, with d 0, setting 0.1, multiplier 2, offset 0.05 and weight 0.5, the result
        // is 0.125.
        return d + (v * _state.WeaponPositionMultiplier + offset - d) * B;
    }

    public Vector3 GetWeaponRotation(Vector3 d)
    {
        var s = _state.WeaponRotation;
        if (IsNone(s)) return d;
        var v = s.GetValue(_normalizedTime, d);
        var e = Vector3.Zero;
        var dir = Vector3.Transform(_offsetDummy.InverseTransformDirection(_weaponRoot.Forward), _modelRoot.LocalRotation);
        // A direction of almost no length has no usable rotation, so the measured angles then stay
        // zero and only the setting counts.
        if (dir.LengthSquared() > 1e-12f) e = QuaternionMath.ToEuler(QuaternionMath.LookRotation(dir, Vector3.UnitY));
        // The sum can leave the range: 170 plus 30 is 200, which becomes -160. Blending from 0
        // then turns 160 degrees one way instead of 200 the other.
        var r = ClampEulerAngles(v + e);
        return d + (r - d) * B;
    }

    /// <summary>Into −180..180: wrapped into 0..360 first, values above 180 less 360.</summary>
    public static float ClampAngle(float angle)
    {
        // Floor makes negative angles work too: -190 becomes 170. An angle of 540 becomes 180 and
        // stays so, since only values above 180 are shifted. The clamp catches rounding at the
        // ends of the range.
        var a = Math.Clamp(angle - 360f * MathF.Floor(angle / 360f), 0f, 360f);
        return a > 180f ? a - 360f : a;
    }

    public static Vector3 ClampEulerAngles(Vector3 angles) => new(ClampAngle(angles.X), ClampAngle(angles.Y), ClampAngle(angles.Z));

    public void LateUpdate(StateParameters? additive, float additiveNormalizedTime)
    {
        foreach (var (t, q) in _centeredTransforms)
        {
            // With centring off, the transform is put back to its rest position on each call,
            // which undoes earlier centring.
            if (!_state.CenteringEnabled)
            {
                t.LocalPosition = q;
                continue;
            }
            // Both points are expressed in the space of the dummy's parent, or in world space if
            // it has none, so that their difference is a plain offset.
            var parent = _offsetDummy.Parent;
            var model = parent is null ? _modelRoot.Position : parent.InverseTransformPoint(_modelRoot.Position);
            var dummy = parent is null ? _offsetDummy.Position : parent.InverseTransformPoint(_offsetDummy.Position);
            var target = q + (model - dummy);
            // With an additive record, its time moves the transform from rest at 0 to the target
            // at 1, and only the sideways part of its weapon offset is added. Without one, the
            // target applies at once.
            if (additive is not null) target = Slerp(q, target + new Vector3(additive.weaponPos.X, 0f, 0f), additiveNormalizedTime);
            t.LocalPosition = target;
        }
    }

    // The spherical interpolation of two vectors: direction by angle, length linearly.
    private static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var la = a.Length();
        var lb = b.Length();
        // A vector of almost no length has no direction to turn from, and dividing by its length
        // would fail, so a straight line is used.
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var na = a / la;
        var nb = b / lb;
        var dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        var angle = MathF.Acos(dot);
        Vector3 dir;
        // For nearly equal directions the sine below approaches zero, so the directions are mixed
        // linearly and normalised instead.
        if (angle < 1e-5f) dir = Vector3.Normalize(Vector3.Lerp(na, nb, t));
        else dir = (MathF.Sin((1f - t) * angle) * na + MathF.Sin(t * angle) * nb) / MathF.Sin(angle);
        // Length changes evenly: from 1 to 3, halfway gives 2.
        return dir * (la + (lb - la) * t);
    }

    /// <summary>
    /// Call this while the transforms are at rest, because their present local positions become the
    /// reference. Registering the same transform twice throws.
    /// </summary>
    public void SetCenteredObjects(IEnumerable<Transform> transforms)
    {
        foreach (var t in transforms) _centeredTransforms.Add(t, t.LocalPosition);
    }

    public void SetHiddenInSightRenderers(IEnumerable<Renderer> renderers) => _hiddenInSightRenderers.AddRange(renderers);

    public void SetVisibleInSightObjects(IEnumerable<SceneObject> objects) => _visibleInSightObjects.AddRange(objects);

    public void HandleObjectVisibility() { }
}
