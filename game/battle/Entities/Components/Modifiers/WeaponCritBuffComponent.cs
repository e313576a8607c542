using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>More critical chance and critical damage.</summary>
[Modifiers]
public sealed class WeaponCritBuffComponent : IComponent
{
    public float chance;
    public float damageCoef;
}
