using System.Numerics;
using Platform.Ecs;
using Platform.Engine;

namespace Gameplay.ECS.Components;

/// <summary>The world point the player aims at and the target the aim follows (character id, 0 for none).</summary>
[Game]
public sealed class AimPointComponent : IComponent
{
    public Vector3 worldPosition;
    public Vector3 prevWorldPosition;
    public Vector3 prevCameraWorldPosition;
    public uint currentTarget;
    public Vector3 crosshairScreenPoint;
    public Vector3 initialScreenPoint;
    public Transform? targetPartTransform;
    public Vector3? targetPartTransformLocalPosition;
    public bool isSnapped;
    public uint lastSnappedTargetIndex;
}
