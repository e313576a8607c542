using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>On the player: a hard snap has just begun.</summary>
[Game]
public sealed class AimHardSnapComponent : IComponent
{
}
