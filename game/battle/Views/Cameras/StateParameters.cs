/*
 * Holds the numbers a camera frame is built from and pairs a camera state with its playback time.
 * StatesFlow seeds a second StateParameters with CopyFrom, fills one per active state, then merges
 * them with Lerp. Instances are changed in place, so a caller that needs the old values must copy
 * them first.
 */
using System.Numerics;

namespace Brask.Game.Battle.Views.Cameras;

/// <summary>One frame's camera values.</summary>
public sealed class StateParameters
{
    public float envFov;
    public float playerFov;
    public bool scopeCameraIsOrtho;
    public float scopeFov;
    public float scopeOrthoSize;
    public Vector3 weaponPos;
    public Vector3 weaponRot;
    public Vector3 cameraPos;
    public Vector3 cameraRot;

    public void Reset()
    {
        envFov = playerFov = scopeFov = scopeOrthoSize = 0f;
        weaponPos = weaponRot = cameraPos = cameraRot = Vector3.Zero;
    }

    public void CopyFrom(StateParameters other)
    {
        envFov = other.envFov;
        playerFov = other.playerFov;
        scopeCameraIsOrtho = other.scopeCameraIsOrtho;
        scopeFov = other.scopeFov;
        scopeOrthoSize = other.scopeOrthoSize;
        weaponPos = other.weaponPos;
        weaponRot = other.weaponRot;
        cameraPos = other.cameraPos;
        cameraRot = other.cameraRot;
    }

    /// <summary>
    /// Moves this instance toward other, which stays unchanged. The weight is clamped, so 1.3 acts
    /// as 1.
    /// </summary>
    public void Lerp(StateParameters other, float weight)
    {
        var w = Math.Clamp(weight, 0f, 1f);
        envFov += (other.envFov - envFov) * w;
        playerFov += (other.playerFov - playerFov) * w;
        scopeFov += (other.scopeFov - scopeFov) * w;
        scopeOrthoSize += (other.scopeOrthoSize - scopeOrthoSize) * w;
        weaponPos = Vector3.Lerp(weaponPos, other.weaponPos, w);
        weaponRot = Vector3.Lerp(weaponRot, other.weaponRot, w);
        cameraPos = Vector3.Lerp(cameraPos, other.cameraPos, w);
        cameraRot = Vector3.Lerp(cameraRot, other.cameraRot, w);
        // A flag cannot be blended, so both sides must be orthographic: true with false gives
        // false even at weight 0.
        scopeCameraIsOrtho = scopeCameraIsOrtho && other.scopeCameraIsOrtho;
    }
}

/// <summary>A camera state record with the normalised time it plays at.</summary>
public sealed class StateInfo
{
    public RuntimeCameraState state;
    public float time;

    public StateInfo(RuntimeCameraState state, float time)
    {
        this.state = state;
        this.time = time;
    }

    public void Clean()
    {
        // Wraps 2.25 to 0.25 but leaves exactly 1 alone, so the end of the first pass does not
        // become its start.
        if (time > 1f) time -= MathF.Floor(time);
    }
}
