using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>How far, in degrees, a bot still has to turn.</summary>
[Game]
public sealed class BotRotationInputDeltaComponent : IComponent
{
    public float yRotationDelta;
}
