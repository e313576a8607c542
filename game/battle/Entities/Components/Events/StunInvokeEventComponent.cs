/*
 * Carries a stun request: the invoker and its side, a centre, a radius and a duration.
 */
using System.Numerics;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class StunInvokeEventComponent : IComponent
{
    public uint invokerCharacterId;
    public Vector3 position;
    public float radius;
    public float duration;
    public bool isInvokedByEnemy;
}
