using Brask.Game.Battle.Loop;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The request to end the room; always written with a replace.</summary>
[Singleton]
public sealed class MatchEndRequestedComponent : IComponent
{
    public RoomEndReasonTypes roomEndReason;
}
