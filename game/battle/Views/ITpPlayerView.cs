using System.Numerics;
using Platform.Engine;

namespace Brask.Game.Battle.Views;

/// <summary>The player's third-person view: its orbiting camera rig and track, the weapon parent, aim and hand targets.</summary>
public interface ITpPlayerView
{
    Transform transform { get; }
    Transform cameraPitch { get; }
    Transform cameraYaw { get; }
    Transform cameraPositioning { get; }
    Transform closestCameraPosition { get; }
    Transform furthermostCameraPosition { get; }
    LayerMask cameraCollisionLayerMask { get; }
    float cameraSmoothDampTime { get; }
    Transform weaponParent { get; }
    void SetAimIk(Vector3 worldAimFocusPoint, bool hasTarget);
    void SetLeftHandIkTarget(Transform target);
    void SetRightHandIkTarget(Transform target);
    void SetDash(bool hasDash);
}
