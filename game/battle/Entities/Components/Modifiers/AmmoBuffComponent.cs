using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Rounds added to the owner's clip when the buff starts, as a fraction of the clip size.</summary>
[Modifiers]
public sealed class AmmoBuffComponent : IComponent
{
    public float ammoCoef;
}
