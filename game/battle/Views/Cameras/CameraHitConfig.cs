/*
 * Holds the tuning for hit jolts and works out what one playing hit adds to the cameras and the
 * weapon. CameraHitController picks one variant at random from each of two neighbouring directions
 * and stores the pair in a CameraHitInfo. The getters there sample both variants at the same
 * normalised time and mix them by the stored weight.
 */
using System.Numerics;

namespace Brask.Game.Battle.Views.Cameras;

/// <summary>How the first-person camera and weapon jolt for each hit direction.</summary>
public sealed class CameraHitConfig
{
    public CameraHitParams[] cameraHitParams = Array.Empty<CameraHitParams>();
    public float baseDuration = 0.4f;
    /// <summary>
    /// Also the time a hit must have played before another may start blending in; a hit that comes
    /// sooner is dropped.
    /// </summary>
    public float hitToHitLerpDuration = 0.1f;
}

[Serializable]
public sealed class CameraHitParams
{
    public float angle;
    public CameraHit[] variants = Array.Empty<CameraHit>();

    [Serializable]
    public sealed class CameraHit
    {
        public FloatSettings? EnvironmentCameraFov;
        public VectorSettings? CameraPosition;
        public VectorSettings? CameraRotation;
        public VectorSettings? WeaponPosition;
        public VectorSettings? WeaponRotation;
    }
}

/// <summary>One playing hit: the variants of the two bracketing directions and the weight between them.</summary>
public sealed class CameraHitInfo
{
    public float time;
    public float lerp;
    public CameraHitParams.CameraHit? hitL;
    public CameraHitParams.CameraHit? hitR;

    /// <summary>
    /// At 0 hitL plays alone and at 1 hitR does; with 0.25, values of 4 and 8 give 5.
    /// </summary>
    private float Weight => Math.Clamp(lerp, 0f, 1f);

    public float GetEnvironmentCameraFOV(float t)
    {
        // A missing variant counts as 0, so the mix then weakens the other side.
        var l = hitL?.EnvironmentCameraFov.GetValue(t, 0f) ?? 0f;
        var r = hitR?.EnvironmentCameraFov.GetValue(t, 0f) ?? 0f;
        return l + Weight * (r - l);
    }

    public Vector3 GetCameraPosition(float t) => Blend(hitL?.CameraPosition, hitR?.CameraPosition, t);
    public Vector3 GetCameraRotation(float t) => Blend(hitL?.CameraRotation, hitR?.CameraRotation, t);
    public Vector3 GetWeaponPosition(float t) => Blend(hitL?.WeaponPosition, hitR?.WeaponPosition, t);
    public Vector3 GetWeaponRotation(float t) => Blend(hitL?.WeaponRotation, hitR?.WeaponRotation, t);

    private Vector3 Blend(VectorSettings? left, VectorSettings? right, float t)
    {
        var l = left.GetValue(t, Vector3.Zero);
        var r = right.GetValue(t, Vector3.Zero);
        return l + Weight * (r - l);
    }
}
