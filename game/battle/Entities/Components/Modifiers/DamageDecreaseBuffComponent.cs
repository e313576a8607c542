using Brask.Reference.Battle;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Lowers damage taken by the owner; an empty source list or None fits every source.</summary>
[Modifiers]
public sealed class DamageDecreaseBuffComponent : IComponent
{
    public float damageDecreaseCoef;
    public float damageDecrease;
    public DamageSourceType[] damageSourceTypes;
}
