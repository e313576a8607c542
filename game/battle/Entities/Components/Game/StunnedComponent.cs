using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The character is stunned until the timer entity it names loses its countdown.</summary>
[Game]
public sealed class StunnedComponent : IComponent
{
    public uint timerEntityId;
}
