using System.Numerics;

namespace Brask.Game.Lockstep.Views;

/// <summary>A camera placement asset of the gameplay scene; the camera view places the cameras without it.</summary>
public sealed class CameraSettings
{
    public Vector3 LookAtPosition;
    public Vector3 LookAtTarget;
    public Vector3 LookAtOffset;
    public float LookAtFixedSize_16_9;
    public float LookAtFixedSize_4_3;
    public Vector3 FollowPosition;
    public Vector3 FollowOffset;
    public float FollowAngle;
    public float FollowFixedSize;
}
