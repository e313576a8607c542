using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Dash charges given when the buff starts.</summary>
[Modifiers]
public sealed class DashCdResetBuffComponent : IComponent
{
    public int chargesCount;
}
