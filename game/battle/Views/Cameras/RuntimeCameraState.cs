/*
 * Evaluates one camera record at a stored time, mixing in field of view values fixed at
 * construction and an optional override. UpdateTime must come before the getters, since they
 * sample at the time it stores. Position, rotation and player field of view are read from the
 * record first, and the result is then handed to the override as its default. The environment
 * field of view is worked out here alone, without the override object.
 */
using System.Numerics;

namespace Brask.Game.Battle.Views.Cameras;

/// <summary>A camera state record of one weapon, evaluated at a normalised state time.</summary>
public sealed class RuntimeCameraState
{
    private readonly CameraState _state;
    private readonly IRuntimeCameraStateOverride? _stateOverride;
    private readonly float? _environmentCameraScopeFovOverride;
    private readonly float? _environmentCameraFovOverride;
    /// <summary>
    /// Lowest and highest key values of the environment curve; both stay null unless that setting
    /// is a curve with keys.
    /// </summary>
    private readonly float? _environmentCameraCurveMin;
    private readonly float? _environmentCameraCurveMax;
    private float _normalizedTime;

    public RuntimeCameraState(CameraState state, IRuntimeCameraStateOverride? stateOverride, float envFOVOverride, float envScopeFOVOverride)
    {
        _state = state;
        _stateOverride = stateOverride;
        // Zero or a negative number means no override and is stored as null.
        _environmentCameraFovOverride = envFOVOverride > 0f ? envFOVOverride : null;
        _environmentCameraScopeFovOverride = envScopeFOVOverride > 0f ? envScopeFOVOverride : null;
        if (state.EnvironmentCameraFov is { Type: SettingsType.Curve } env)
        {
            // Min and Max throw on an empty sequence, so a curve without keys is passed over and
            // its samples are later used unmapped.
            if (env.CurveValue is { Length: > 0 } curve)
            {
                _environmentCameraCurveMin = curve.Keys.Min(k => k.Value);
                _environmentCameraCurveMax = curve.Keys.Max(k => k.Value);
            }
        }
        else if (state.UseEnvironmentCameraScopeFovOverride)
        {
            // For a setting that is not a curve, the scope value takes the place of the
            // environment value as the target. If it is not positive the target becomes null, and
            // the record's own setting applies.
            _environmentCameraFovOverride = envScopeFOVOverride > 0f ? envScopeFOVOverride : null;
        }
    }

    public string name => _state.Name;
    public CameraState State => _state;
    public float NormalizedTime => _normalizedTime;
    public bool IsFiringAllowed => _state.FiringIsAllowed;
    public bool NeedUseCameraMovementFromAnimation => _state.UseCameraMovementFromAnimation;

    /// <summary>
    /// The override receives the same time, so both sample their settings at one moment.
    /// </summary>
    public void UpdateTime(float normalizedTime)
    {
        _normalizedTime = normalizedTime;
        _stateOverride?.UpdateTime(normalizedTime);
    }

    public void LateUpdate(StateParameters? additive, float additiveNormalizedTime) =>
        _stateOverride?.LateUpdate(additive, additiveNormalizedTime);

    public float GetEnvironmentCameraFOV(float d)
    {
        var t = _normalizedTime;
        // Share of the way from the incoming value to the target; 1 when the record does not set
        // it.
        var k = _state.EnvironmentCameraFovLerpFromCurrent.GetValue(t, 1f);
        // Without an override the record's value is returned directly, and the share above is not
        // applied.
        if (_environmentCameraFovOverride is not { } over) return _state.EnvironmentCameraFov.GetValue(t, d);
        var setting = _state.EnvironmentCameraFov;
        switch (setting?.Type ?? SettingsType.None)
        {
            case SettingsType.None:
                return d;
            case SettingsType.Const:
                // Const here only selects this branch; the target is the override, not the stored
                // constant. With d 60, override 70 and k 0.5 the result is 65.
                return d + Math.Clamp(k, 0f, 1f) * (over - d);
            case SettingsType.Curve:
                var v = setting.GetValue(t, d);
                if (_environmentCameraCurveMin is { } min && _environmentCameraCurveMax is { } max && _environmentCameraScopeFovOverride is { } scope)
                {
                    // Maps the curve's key range onto the range from scope to environment field of
                    // view. With keys from 40 to 60, a sample of 45 gives w 0.25; scope 30 and
                    // override 70 then give 40. A flat curve would divide by zero, so it takes the
                    // scope value.
                    var w = min == max ? 0f : Math.Clamp((v - min) / (max - min), 0f, 1f);
                    v = scope + w * (over - scope);
                }
                return d + Math.Clamp(k, 0f, 1f) * (v - d);
            default:
                throw new ArgumentOutOfRangeException(nameof(setting));
        }
    }

    public float GetPlayerCameraFov(float d, float scopeBlendParam)
    {
        var v = _state.PlayerCameraFov.GetValue(_normalizedTime, d);
        return _stateOverride?.GetPlayerCameraFov(v, scopeBlendParam) ?? v;
    }

    public bool IsScopeCameraOrthoGraphic() => _stateOverride?.IsScopeCameraOrthoGraphic() ?? false;

    public float GetScopeCameraFov(float d, float scopeBlendParam)
    {
        // Starts from the player field of view, its override included, so a scope without a
        // setting of its own follows the player camera.
        var v = GetPlayerCameraFov(d, scopeBlendParam);
        return _stateOverride?.GetScopeCameraFov(v, scopeBlendParam) ?? v;
    }

    public bool HasOverride => _stateOverride is not null;

    /// <summary>
    /// The record has no such setting, so without an override the incoming value passes through.
    /// </summary>
    public float GetScopeCameraOrthoSize(float d) => _stateOverride?.GetScopeCameraOrthoSize(d) ?? d;

    /// <summary>
    /// The record's value, or d where it has none, becomes the default from which the override
    /// blends. The three getters below work alike.
    /// </summary>
    public Vector3 GetWeaponPosition(Vector3 d)
    {
        var v = _state.WeaponPosition.GetValue(_normalizedTime, d);
        return _stateOverride?.GetWeaponPosition(v) ?? v;
    }

    public Vector3 GetWeaponRotation(Vector3 d)
    {
        var v = _state.WeaponRotation.GetValue(_normalizedTime, d);
        return _stateOverride?.GetWeaponRotation(v) ?? v;
    }

    public Vector3 GetCameraPosition(Vector3 d)
    {
        var v = _state.CameraPosition.GetValue(_normalizedTime, d);
        return _stateOverride?.GetCameraPosition(v) ?? v;
    }

    public Vector3 GetCameraRotation(Vector3 d)
    {
        var v = _state.CameraRotation.GetValue(_normalizedTime, d);
        return _stateOverride?.GetCameraRotation(v) ?? v;
    }
}
