using Brask.Game.Battle.Bots;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The path follower of a flying bot.</summary>
[Game]
public sealed class PathAgentComponent : IComponent
{
    public PathAgent pathAgent;
}
