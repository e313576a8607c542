using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A heal of a fraction of the owner's maximum health when the buff starts.</summary>
[Modifiers]
public sealed class HealBuffComponent : IComponent
{
    public float healCoef;
}
