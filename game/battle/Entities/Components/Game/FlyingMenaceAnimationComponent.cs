/*
 * Attaches the FlyingMenace's animation to its entity as an interface, so callers need no concrete
 * view class.
 */
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The FlyingMenace's view.</summary>
[Game]
public sealed class FlyingMenaceAnimationComponent : IComponent
{
    public IFlyingMenaceAnimation flyingMenaceAnimation;
}
