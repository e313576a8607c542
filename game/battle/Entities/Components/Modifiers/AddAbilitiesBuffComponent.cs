using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Offers the ability choice when the buff starts.</summary>
[Modifiers]
public sealed class AddAbilitiesBuffComponent : IComponent
{
    public int number;
}
