// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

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
