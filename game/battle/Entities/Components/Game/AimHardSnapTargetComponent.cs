using System.Numerics;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>On a target: a hard-snap candidate, with the world point where the aim crossed it.</summary>
[Game]
public sealed class AimHardSnapTargetComponent : IComponent
{
    public Vector3 snapPoint;
}
