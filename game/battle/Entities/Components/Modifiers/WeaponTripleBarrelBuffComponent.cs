using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Two more shots turned by a running angle at every shot.</summary>
[Modifiers]
public sealed class WeaponTripleBarrelBuffComponent : IComponent
{
    public float angle;
    public float damageDecreaseCoef;
}
