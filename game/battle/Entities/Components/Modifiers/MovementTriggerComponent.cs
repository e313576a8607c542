using System.Numerics;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Holds in a frame in which the master has moved far enough from where it last held.</summary>
[Modifiers]
public sealed class MovementTriggerComponent : BaseTrigger, IComponent
{
    public float sqrDistance;
    public Vector3? lastPosition;
}
