/*
 * Carries the data of one flight on its entity: the caster, the launch data and elapsed time, the
 * collision result, the damage values, and the hit effects as strings.
 */
using System.Numerics;
using Brask.Game.Battle.Weapons;
using Platform.Ecs;
using Portable.Reference.Gameplay;

namespace Gameplay.ECS.Components;

/// <summary>A bot's spit or rocket projectile in flight.</summary>
[Game]
public sealed class SpitComponent : IComponent
{
    public uint casterId;
    public LaunchData launchData;
    public float elapsedTime;
    public Vector3 impactDirection;
    public Vector3 hitPos;
    public bool hasCollided;
    public float damage;
    public float ffOutgoingCoef;
    public float damageRadius;
    public float speed;
    /// <summary>
    /// Null is allowed for these three references, so check each one before use.
    /// </summary>
    public BotPrototypeRef? invokerBotPrototypeRef;
    public BotAttackRef? invokerBotAttackRef;
    public DamageZoneRef? damageZoneRef;
    public string spitHitFlashFX;
    public string spitHitFlashSFX;
    public string spitHitCameraShakeFX;
}
