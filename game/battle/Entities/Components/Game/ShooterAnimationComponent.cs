/*
 * Attaches the shooting animation to the entity through an interface, independent of the concrete
 * view.
 */
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A shooting bot's animation.</summary>
[Game]
public sealed class ShooterAnimationComponent : IComponent
{
    public ICharacterShooterAnimation shooterAnimation;
}
