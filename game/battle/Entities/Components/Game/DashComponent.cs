using System.Numerics;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The player's dash in progress.</summary>
[Game]
public sealed class DashComponent : IComponent
{
    public Vector3 startDirection;
    public float timeLeft;
}
