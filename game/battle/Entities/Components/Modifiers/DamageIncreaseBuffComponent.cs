using Brask.Reference.Battle;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Raises damage dealt by the owner; an empty source list or None fits every source.</summary>
[Modifiers]
public sealed class DamageIncreaseBuffComponent : IComponent
{
    public float damageIncreaseCoef;
    public float damageIncrease;
    public DamageSourceType[] damageSourceTypes;
    public DamageTargetType damageTargetType;
}
