/*
 * Describes a ground area that damages characters, with one period and timer pair for direct
 * damage and another for the effect over time.
 */
using System.Numerics;
using Platform.Ecs;
using Portable.Reference;
using Portable.Reference.Gameplay;

namespace Gameplay.ECS.Components;

/// <summary>An area on the ground that hurts characters of the other side.</summary>
[Game]
public sealed class DamageZoneComponent : IComponent
{
    public uint characterId;
    public Vector3 position;
    public float damage;
    public float radius;
    public float duration;
    public float period;
    public float timer;
    /// <summary>
    /// May be null, so check it before relying on eotPeriod and eotTimer.
    /// </summary>
    public EffectOverTimeRef? eotRef;
    public float eotPeriod;
    public float eotTimer;
    public float lifetime;
    /// <summary>
    /// Both invoker references may be null, so a zone need not name a bot or an attack as its
    /// source.
    /// </summary>
    public BotPrototypeRef? invokerBotPrototypeRef;
    public BotAttackRef? invokerBotAttackRef;
    public DamageZoneRef damageZoneRef;
}
