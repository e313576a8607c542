/*
 * Holds the blast's settings on the bot itself, with separate damage maxima for enemies and self;
 * the damage zone ref may be null.
 */
using Platform.Ecs;
using Portable.Reference.Gameplay;

namespace Gameplay.ECS.Components;

/// <summary>A bot that explodes when it dies.</summary>
[Game]
public sealed class AutoExplodeOnDeathComponent : IComponent
{
    public float radius;
    public float maxDamageToEnemy;
    public float maxDamageToSelf;
    public string fxName;
    public string explosionCameraShakeFX;
    public DamageZoneRef? damageZoneAttackZoneRef;
}
