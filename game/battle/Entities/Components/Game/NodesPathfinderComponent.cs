// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Brask.Game.Battle.Bots;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Game, Unique]
public sealed class NodesPathfinderComponent : IComponent
{
    public NodePathfinder pathfinder;
    public List<PathNode> occupiedNodes;
}
