using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Health regeneration of an enraged bot.</summary>
[Game]
public sealed class RegenHealthComponent : IComponent
{
    public float rageHPRegenStrength;
    public float rageHPRegenInterval;
    public float nextRegenTime;
}
