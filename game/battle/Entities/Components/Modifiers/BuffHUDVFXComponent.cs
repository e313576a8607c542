using Gameplay.HUD;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The passive screen effect the HUD plays while the buff lasts.</summary>
[Modifiers]
public sealed class BuffHUDVFXComponent : IComponent
{
    public PassiveHUDVFXType hudVfxType;
}
