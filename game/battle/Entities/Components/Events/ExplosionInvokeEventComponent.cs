/*
 * Carries an explosion request with separate damage maxima for enemies and allies. The shooter
 * refs are nullable, so readers have to check them before use.
 */
using System.Numerics;
using Platform.Ecs;
using Portable.Reference.Gameplay;

namespace Gameplay.ECS.Components;

[Events]
public sealed class ExplosionInvokeEventComponent : IComponent
{
    public uint invokerCharacterId;
    public Vector3 position;
    public float radius;
    public float maxDamageToEnemy;
    public float maxDamageToAlly;
    public string fxName;
    public string explosionCameraShakeFX;
    public bool isInvokedByEnemy;
    public BotPrototypeRef? shooterBotPrototypeRef;
    public BotAttackRef? shooterBotAttackRef;
}
