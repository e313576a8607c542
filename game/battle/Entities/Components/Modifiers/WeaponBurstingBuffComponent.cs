using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Secondary shots from a hit character to its neighbours.</summary>
[Modifiers]
public sealed class WeaponBurstingBuffComponent : IComponent
{
    public float damageCoef;
    public float radius;
    public int count;
}
