// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Brask.Game.Battle.Bots;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Game, Events]
public sealed class BotComponent : IComponent
{
    public PveBotConfiguration config;
}
