using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A missed shot ricochets to the nearest character.</summary>
[Modifiers]
public sealed class WeaponRicochetBuffComponent : IComponent
{
    public float damageCoef;
    public float radius;
}
