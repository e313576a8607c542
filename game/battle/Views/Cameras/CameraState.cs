/*
 * Pairs the stored camera values of one animator state with the helpers that build and read them.
 * Readers go through GetValue, passing the state's time and a default; the settings' type then
 * picks the default, the constant or a curve sample. Because absent settings fall back to the
 * caller's value, a record may fill in only what it wants to change.
 */
using System.Numerics;

namespace Brask.Game.Battle.Views.Cameras;

/// <summary>The camera values that belong to one animator state of a first-person weapon.</summary>
[Serializable]
public sealed class CameraState
{
    public string Name = "";
    public bool UseCameraMovementFromAnimation;
    public bool UseEnvironmentCameraScopeFovOverride;
    public bool FiringIsAllowed;
    /// <summary>
    /// Named leaves this null, and the runtime state then reads it as 1, which is a full step to
    /// the target field of view.
    /// </summary>
    public FloatSettings? EnvironmentCameraFovLerpFromCurrent;
    public FloatSettings? EnvironmentCameraFov;
    public FloatSettings? PlayerCameraFov;
    public VectorSettings? WeaponPosition;
    public VectorSettings? WeaponRotation;
    public VectorSettings? CameraPosition;
    public VectorSettings? CameraRotation;
}

public static class CameraStateExtension
{
    /// <summary>
    /// Builds a new record at each access, so a change to one result does not show in the next.
    /// </summary>
    public static CameraState Default => Named("Default");

    /// <summary>A record with the default values under the given name.</summary>
    public static CameraState Named(string name) => new()
    {
        Name = name,
        EnvironmentCameraFov = FloatSettings.Const(65f),
        PlayerCameraFov = FloatSettings.Const(60f),
        WeaponPosition = VectorSettings.Const(Vector3.Zero),
        WeaponRotation = VectorSettings.Const(Vector3.Zero),
        CameraPosition = VectorSettings.Const(Vector3.Zero),
        CameraRotation = VectorSettings.Const(Vector3.Zero),
    };

    /// <summary>
    /// Being an extension, it can be called on a null setting and still gives the default. With a
    /// default of 60, null and None yield 60, while Const 45 yields 45 at any time.
    /// </summary>
    public static float GetValue(this FloatSettings? settings, float time, float defaultValue)
    {
        if (settings is null) return defaultValue;
        return settings.Type switch
        {
            SettingsType.None => defaultValue,
            SettingsType.Const => settings.ConstValue,
            SettingsType.Curve => settings.CurveValue.Evaluate(time),
            _ => throw new ArgumentOutOfRangeException(nameof(settings)),
        };
    }

    /// <summary>
    /// One type covers all three axes: with Curve, each axis is sampled from its own curve at the
    /// same time.
    /// </summary>
    public static Vector3 GetValue(this VectorSettings? settings, float time, Vector3 defaultValue)
    {
        if (settings is null) return defaultValue;
        return settings.Type switch
        {
            SettingsType.None => defaultValue,
            SettingsType.Const => settings.ConstValue,
            SettingsType.Curve => new Vector3(
                settings.CurveValueX.Evaluate(time),
                settings.CurveValueY.Evaluate(time),
                settings.CurveValueZ.Evaluate(time)),
            _ => throw new ArgumentOutOfRangeException(nameof(settings)),
        };
    }
}
