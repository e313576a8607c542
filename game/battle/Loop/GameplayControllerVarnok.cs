using System.Numerics;
using Common;
using Utils;
using Brask.Reference;
using Gameplay.ECS;
using Platform.Engine;

namespace Brask.Game.Battle.Loop;

/// <summary>
/// Runs the open scene as a battle room of its own, from default options and a run of the common part with no region
/// around it, and can put the scene's player where it is told. Nothing in the game places one.
/// </summary>
public sealed class GameplayControllerVarnok : Behaviour
{
    public const string RunId = "generator";

    /// <summary>The records the room is built from, and the drops its kills give.</summary>
    public IReference? reference;
    public IGameplayDrop? gameplayDrop;

    EcsGameplay? _gameplay;

    public EcsGameplay? gameplay => _gameplay;

    /// <summary>Builds the room, waits for it to load and starts it.</summary>
    public async Task StartGameplay()
    {
        var assetProvider = new ResourceAssetProvider();
        var cameraStackController = new CameraStackController();
        var options = new GameplayOptions { reference = reference };
        var config = new GameConfig(reference!, assetProvider);
        var runData = new RunData(RunId, options.equipmentData, GameplayState.Part.Common, reference!, config, gameplayDrop!, null, null);
        var evaluator = new GameplayPerformanceEvaluator(RegionGameplay.PerformanceEvaluationInterval);
        _gameplay = new EcsGameplay(config, assetProvider, null, cameraStackController, options, runData, evaluator, null, null);
        await _gameplay.LoadGameplay(null);
        _gameplay.StartGameplay();
    }

    /// <summary>Moves the scene's player character object to the position and rotation.</summary>
    public void SetPlayerPose(Vector3 position, Quaternion rotation)
    {
        foreach (var player in _gameplay!.Contexts.game.GetGroup(GameMatcher.ActiveCharacter).GetEntities())
        {
            var t = player.gameNode.go.Transform;
            t.Position = position;
            t.Rotation = rotation;
        }
    }
}
