/*
 * Keeps one projectile configuration on a Game entity, where other code can read it.
 */
using Brask.Game.Battle.Weapons;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The player's grenade configuration.</summary>
[Game]
public sealed class ProjectileConfigComponent : IComponent
{
    public ProjectileConfiguration projectileConfig;
}
