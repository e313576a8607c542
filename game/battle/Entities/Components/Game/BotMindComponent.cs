/*
 * Ties a bot entity to the IMind that acts for it.
 */
using Brask.Game.Battle.Bots;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A bot's mind.</summary>
[Game]
public sealed class BotMindComponent : IComponent
{
    public IMind mind;
}
