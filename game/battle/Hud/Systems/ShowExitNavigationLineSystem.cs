using Brask.Game.Battle.Level;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// Once the room's scenario is completed, shows the line that leads the player to the level exit; a room without a
/// reachable exit tries again each frame. The line stays for the rest of the room.
/// </summary>
public sealed class ShowExitNavigationLineSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly IGroup<GameEntity> _lines;
    readonly IGroup<GameEntity> _players;

    public ShowExitNavigationLineSystem(SuperContext context)
    {
        _context = context;
        _lines = context.gameContext.GetGroup(GameMatcher.NavigationLineView);
        _players = context.gameContext.GetGroup(GameMatcher.ActiveCharacter);
    }

    public void Execute()
    {
        var unique = _context.uniqueEntity;
        if (!unique.hasScenarioCompleted || _lines.count != 1 || _players.count != 1) return;
        var line = _lines.GetSingleEntity()!.navigationLineView.navigationLineView;
        if (line.isVisible) return;
        var player = _players.GetSingleEntity()!;
        Transform? exit = null;
        if (unique.hasGameplayController) exit = unique.gameplayController.gameplayLevelController.GetExitPointTransform();
        if (exit is null && SceneObject.FindFirst<LevelExit>() is { } levelExit) exit = levelExit.exitPointTransform;
        if (exit is null || !EngineObject.IsAlive(exit)) return;
        line.SetVisibility(true);
        line.Init(player.transform.transform, exit);
    }
}
