using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A chance of extra shots at every shot of the owner.</summary>
[Modifiers]
public sealed class AdditionalShotBuffComponent : IComponent
{
    public float chance;
    public int numberShots;
}
