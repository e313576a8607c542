using System.Numerics;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Factors on the player's look input while it drags over a target: x horizontal, y vertical.</summary>
[Game]
public sealed class AimDragComponent : IComponent
{
    public Vector2 magnetCoef;
}
