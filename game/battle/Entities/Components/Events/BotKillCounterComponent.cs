using System.Numerics;
using Brask.Game.Battle.Entities.Pending;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class BotKillCounterComponent : IComponent
{
    public uint killerId;
    public EntityRefId botPrototypeId;
    public Vector3 position;
}
