/*
 * Carries a killer's id, a bot prototype id and a position as plain data.
 */
using System.Numerics;
using Brask.Reference;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class BotKillCounterComponent : IComponent
{
    public uint killerId;
    public EntityRefId botPrototypeId;
    public Vector3 position;
}
