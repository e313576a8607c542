/*
 * Puts a bot's death animation on its entity as an interface, so starting it needs no concrete
 * view.
 */
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A bot's death animation.</summary>
[Game]
public sealed class DeathAnimationComponent : IComponent
{
    public ICharacterDeathAnimation deathAnimation;
}
