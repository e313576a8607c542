/*
 * Carries a damage request for a sphere, given by centre and radius. The shooter refs are
 * nullable, so readers have to check them first.
 */
using System.Numerics;
using Platform.Ecs;
using Portable.Reference.Gameplay;

namespace Gameplay.ECS.Components;

[Events]
public sealed class SphereDamageInvokeEventComponent : IComponent
{
    public uint casterId;
    public Vector3 position;
    public float damage;
    public float damageRadius;
    public float ffOutgoingCoef;
    public bool isEnemyCaster;
    public BotPrototypeRef? shooterBotPrototypeRef;
    public BotAttackRef? shooterBotAttackRef;
}
