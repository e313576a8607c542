using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The visual and sound effect of a damage zone.</summary>
[Game]
public sealed class DamageZoneFXComponent : IComponent
{
    public DamageZoneFX fxObject;
    public bool isSfxPaused;
}
