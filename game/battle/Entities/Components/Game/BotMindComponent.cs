// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Brask.Game.Battle.Bots;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A bot's mind.</summary>
[Game]
public sealed class BotMindComponent : IComponent
{
    public IMind mind;
}
