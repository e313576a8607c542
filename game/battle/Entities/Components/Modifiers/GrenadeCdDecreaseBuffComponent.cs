using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A shorter grenade charge duration while the buff lasts.</summary>
[Modifiers]
public sealed class GrenadeCdDecreaseBuffComponent : IComponent
{
    public float seconds;
}
