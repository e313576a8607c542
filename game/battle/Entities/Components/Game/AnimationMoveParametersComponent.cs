using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Forward and sideways speed as fractions of the character's reference speeds.</summary>
[Game]
public sealed class AnimationMoveParametersComponent : IComponent
{
    public float speed;
    public float strafe;
}
