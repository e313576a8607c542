/*
 * Carries one hit: shooter and target ids, effect type, contact position and normal, and the
 * invoker's position.
 */
using System.Numerics;
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class HitEventComponent : IComponent
{
    public uint shooterId;
    public uint targetId;
    public HitEffectType type;
    public Vector3 position;
    public Vector3 normal;
    public Vector3 invokerPos;
}
