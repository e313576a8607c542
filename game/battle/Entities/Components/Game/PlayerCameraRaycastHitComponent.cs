using Platform.Ecs;
using Platform.Engine;

namespace Gameplay.ECS.Components;

/// <summary>The hit of the camera's centre ray; targetId 0 when it hit no character.</summary>
[Game]
public sealed class PlayerCameraRaycastHitComponent : IComponent
{
    public uint targetId;
    public bool isPartHit;
    public Transform? partTransform;
    public float hitDistance;
}
