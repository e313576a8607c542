/*
 * Per-projectile data kept on the entity: its times, the ids of the instigator and the target, and
 * its configuration.
 */
using Brask.Game.Battle.Weapons;
using Platform.Ecs;
using Portable.Reference.Gameplay;

namespace Gameplay.ECS.Components;

/// <summary>A thrown projectile (grenade).</summary>
[Game]
public sealed class ProjectileComponent : IComponent
{
    public float creationTime;
    public float firstCollisionTime;
    public float lifetime;
    public uint instigatorCharacterId;
    public uint targetCharacterId;
    public ProjectileConfiguration projectileConfig;
    /// <summary>
    /// Both bot references may be null, so readers must check them before use.
    /// </summary>
    public BotPrototypeRef? shooterBotPrototypeRef;
    public BotAttackRef? shooterBotAttackRef;
}
