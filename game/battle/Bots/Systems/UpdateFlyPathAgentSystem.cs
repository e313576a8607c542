/*
 * Runs the flying bots' grid movement in two stages each frame. First the cells under the living
 * fliers are marked as occupied on the single pathfinder's grid; then, for each update tick, each
 * flier's path agent yields a pose that is applied to its controller, transform and character
 * state. Both stages work on the same list, filled once at the start of Execute. The marks persist
 * between frames in the pathfinder component, so each pass first undoes the marks of the pass
 * before.
 */
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Bots.Systems;

/// <summary>Marks the grid cells the flying bots stand in, then moves each flier along its grid path.</summary>
public sealed class UpdateFlyPathAgentSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly IGroup<EventsEntity> _ticks;
    readonly FilteredGroup<GameEntity> _fliers;
    readonly IGroup<GameEntity> _pathfinders;
    readonly List<GameEntity> _buffer = new();
    readonly List<EventsEntity> _tickBuffer = new();

    public UpdateFlyPathAgentSystem(SuperContext context)
    {
        _context = context;
        _ticks = context.eventsContext.GetGroup(EventsMatcher.AllOf(EventsMatcher.Update, EventsMatcher.GlobalEvent));
        _fliers = context.gameContext.GetFilteredGroup(GameMatcher.Character, GameMatcher.AllOf(GameMatcher.PathAgent).NoneOf(GameMatcher.Dead));
        _pathfinders = context.gameContext.GetGroup(GameMatcher.NodesPathfinder);
    }

    /// <summary>Marks the grid cells the fliers stand in; with the bots' minds turned off by the cheats, nothing changes.</summary>
    public void UpdateOccupiedNodes(List<GameEntity> fliers)
    {
        var unique = _context.uniqueEntity;
        // Leaving here also keeps the marks of the last pass, since nothing has been cleared yet.
        if (unique.hasCheats && unique.cheats.cheatConfig.turnOffBotsMind) return;
        if (_pathfinders.count != 1) return;
        var component = _pathfinders.GetSingleEntity()!.nodesPathfinder;
        // Old marks go before new ones are set, so a cell that a flier has left is free again.
        // Only recorded nodes are reset, so a node marked here must also be added to
        // occupiedNodes.
        foreach (var node in component.occupiedNodes) node.IsOccupied = false;
        component.occupiedNodes.Clear();
        foreach (var flier in fliers)
        {
            var node = component.pathfinder.GetNode(flier.transform.transform.Position);
            // A flier for whose position the pathfinder gives no node occupies nothing.
            if (node is null) continue;
            node.IsOccupied = true;
            component.occupiedNodes.Add(node);
        }
    }

    public void Execute()
    {
        var fliers = _fliers.GetEntities(_buffer);
        UpdateOccupiedNodes(fliers);

        foreach (var tick in _ticks.GetEntities(_tickBuffer))
        {
            var dt = tick.deltaTime.deltaTime;
            foreach (var flier in fliers)
            {
                // A stunned flier's agent does not advance, but its cell was already marked above
                // and stays blocked for others.
                if (flier.hasStunned) continue;
                var transform = flier.transform.transform;
                flier.pathAgent.pathAgent.UpdateAgent(dt, out var position, out var rotation);
                // Through the controller, so that walls and other bots stop the move.
                flier.characterController.controller.Move(position - transform.Position);
                transform.Rotation = rotation;
                flier.characterState.position = position;
                flier.characterState.rotation = rotation;
            }
        }
    }
}
