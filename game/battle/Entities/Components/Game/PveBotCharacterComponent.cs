using Brask.Game.Battle.Entities.Pending;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The kind of a spawned bot.</summary>
[Game]
public sealed class PveBotCharacterComponent : IComponent
{
    public BotType pveBotType;
}
