using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A larger explosion radius of the owner's grenades.</summary>
[Modifiers]
public sealed class ExplosionRadiusBuffComponent : IComponent
{
    public float explosionRadiusCoef;
}
