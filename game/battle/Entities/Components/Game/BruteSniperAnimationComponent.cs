/*
 * Attaches the Brute's animation to its entity as an interface, so callers need no concrete view
 * class.
 */
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The Brute's view.</summary>
[Game]
public sealed class BruteSniperAnimationComponent : IComponent
{
    public IBruteSniperAnimation bruteSniperAnimation;
}
