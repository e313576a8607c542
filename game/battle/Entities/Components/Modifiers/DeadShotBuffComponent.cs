using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A chance that the owner's hit kills at once.</summary>
[Modifiers]
public sealed class DeadShotBuffComponent : IComponent
{
    public float chance;
}
