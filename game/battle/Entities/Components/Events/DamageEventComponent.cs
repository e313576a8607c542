/*
 * Carries the amount, the two character ids, the hit's geometry and the origin of the damage as
 * plain data.
 */
using System.Numerics;
using Brask.Game.Battle.Views;
using Brask.Reference.Battle;
using Platform.Ecs;
using Platform.Engine.Physics;
using Portable.Reference.Gameplay;

namespace Gameplay.ECS.Components;

/// <summary>The one request to take health from a character.</summary>
[Events]
public sealed class DamageEventComponent : IComponent
{
    public uint shooterId;
    public uint targetId;
    public float damage;
    public Vector3? hitVector;
    public Rigidbody? hitRigidbody;
    public HitEffectType type;
    public bool isCritical;
    public Vector3 position;
    public Vector3 sourcePosition;
    public DamageSourceType damageSourceType;
    /// <summary>
    /// This ref and the two after it are nullable, so a reader has to check each before using it.
    /// </summary>
    public BotPrototypeRef? botPrototypeRef;
    public BotAttackRef? botAttackRef;
    public DamageZoneRef? damageZoneRef;
}
