using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A heal whenever a hit of the owner kills.</summary>
[Modifiers]
public sealed class VampireBuffComponent : IComponent
{
    public float restoreHealthCoef;
    public float restoreMinHealth;
}
