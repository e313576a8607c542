using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Grenade charges given when the buff starts.</summary>
[Modifiers]
public sealed class GrenadeCdResetBuffComponent : IComponent
{
    public int chargesCount;
}
