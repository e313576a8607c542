/*
 * Shares one node pathfinder, and the list of nodes in use, through a single entity.
 */
using Brask.Game.Battle.Bots;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>
/// Unique keeps one instance per context, so systems that use it see the same occupiedNodes list.
/// </summary>
[Game, Unique]
public sealed class NodesPathfinderComponent : IComponent
{
    public NodePathfinder pathfinder;
    public List<PathNode> occupiedNodes;
}
