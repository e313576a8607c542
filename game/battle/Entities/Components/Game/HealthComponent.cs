using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Hit points left, the current maximum and the maximum before max-health buffs.</summary>
[Game]
public sealed class HealthComponent : IComponent
{
    public float health;
    public float maxHealth;
    public float baseMaxHealth;
}
