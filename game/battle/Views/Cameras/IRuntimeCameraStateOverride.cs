using System.Numerics;

namespace Brask.Game.Battle.Views.Cameras;

/// <summary>
/// A run-time refinement of one named camera state. The first-person weapon view hands over none, so the camera
/// flow only needs this surface; the weapon-placing override implements it.
/// </summary>
public interface IRuntimeCameraStateOverride
{
    string name { get; }
    void Override(float playerScopeCameraFOV);
    void UpdateTime(float normalizedTime);
    void LateUpdate(StateParameters? additive, float additiveNormalizedTime);
    float GetPlayerCameraFov(float defaultValue, float scopeBlendParam);
    bool IsScopeCameraOrthoGraphic();
    float GetScopeCameraFov(float defaultValue, float scopeBlendParam);
    float GetScopeCameraOrthoSize(float defaultValue);
    Vector3 GetWeaponPosition(Vector3 defaultValue);
    Vector3 GetWeaponRotation(Vector3 defaultValue);
    Vector3 GetCameraPosition(Vector3 defaultValue);
    Vector3 GetCameraRotation(Vector3 defaultValue);
}
