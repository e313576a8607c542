using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Shortens every stun on the owner.</summary>
[Modifiers]
public sealed class StunResistanceBuffComponent : IComponent
{
    public float durationDecreaseCoef;
}
