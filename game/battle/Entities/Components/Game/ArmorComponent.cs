using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Armour that a hit is drawn from before health.</summary>
[Game]
public sealed class ArmorComponent : IComponent
{
    public float armor;
    public float maxArmor;
}
