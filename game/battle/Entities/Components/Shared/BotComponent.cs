/*
 * Ties a bot's configuration to an entity in Game or Events.
 */
using Brask.Game.Battle.Bots;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Game, Events]
public sealed class BotComponent : IComponent
{
    public PveBotConfiguration config;
}
