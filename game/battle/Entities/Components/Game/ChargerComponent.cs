using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The charge counter of a recharging ability (grenades or dashes).</summary>
[Game]
public sealed class ChargerComponent : IComponent
{
    public int maxCharges;
    public int currentCharges;
    public float chargeDuration;
    public float chargePassed;
}
