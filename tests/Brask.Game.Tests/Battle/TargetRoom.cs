using Utils;
using System.Numerics;
using Brask.Game.App;
using Brask.Game.Battle.Loop;
using Brask.Reference;
using Common;
using Gameplay.ECS;
using Portable.Reference;

namespace Brask.Game.Tests.Battle;

/// <summary>A test-map room with the player at the entry and one static target bot, loaded and started headless.</summary>
internal sealed class TargetRoom : IDisposable
{
    public readonly BattleWorld World = new();
    public readonly BattleRecords Records = new();
    public EcsGameplay Room = null!;
    public RunData Run = null!;
    /// <summary>The run's grenade, by record id; none when empty.</summary>
    public string GrenadeId = "";
    /// <summary>Changes the run's options before the room loads.</summary>
    public Action<GameplayOptions>? Configure;

    public TargetRoom(float botHp = 30f, float playDeathDuration = 0.5f)
    {
        Records.TestMap.sceneName = CharacterTemplates.TestRoomScene;
        Records.Bot.prefabs = new List<string> { "Bots/Views/Joe" };
        Records.Bot.prototype!.baseHp = botHp;
        Records.Bot.prototype.entityPath = "Bots/Joe";
        Records.Bot.prototype.height = 1.8f;
        Records.Main.playDeathDuration = playDeathDuration;
        Records.Main.pveBotNavigationPrefab = "Bots/Navigation";
        Records.Main.camera_MinimumX = -80f;
        Records.Main.camera_MaximumX = 80f;
        foreach (var room in Records.Records.OfType<RoomRef>())
        {
            room.enemyHpCoef = 1f;
            room.enemyDamageCoef = 1f;
        }
    }

    /// <summary>Loads and starts the room; <paramref name="testBotIds"/> replaces the launcher's test bot list (the target first).</summary>
    public TargetRoom Load(List<string>? testBotIds = null)
    {
        var reference = Records.Build();
        var options = BattleWorld.Options(reference, Records, GameplayState.Part.Test);
        options.overrideMapRef = Records.TestMap;
        options.testBotIds = testBotIds ?? new List<string> { Records.Bot.id.id! };
        Configure?.Invoke(options);
        if (GrenadeId.Length > 0) options.equipmentData = options.equipmentData with { grenadeId = new EntityRefId(GrenadeId) };
        var config = new GameConfig(reference, new ResourceAssetProvider());
        Run = new RunData("r", options.equipmentData, GameplayState.Part.Test, reference, config, new EmptyGameplayDrop(), null, 0);
        Room = new EcsGameplay(config, new ResourceAssetProvider(), null, new CameraStackController(), options, Run,
            new GameplayPerformanceEvaluator(2f), null, null);
        World.Run(() => Room.LoadGameplay(null));
        Room.StartGameplay();
        // The target stands from the start: its model would otherwise rise from the floor first.
        if (Bot is { } target)
        {
            // Stood in "Idle" by hand: the bosses' models cannot skip their emergence. The animator leaves the
            // emergence state now rather than at its next update.
            var animator = target.characterView.view.rootObject.GetComponentInChildren<Platform.Engine.Animation.Animator>();
            animator?.Play(Brask.Game.Battle.Views.AnimationControllerConsts.IdleName);
            animator?.Update(0f);
            target.isEmerging = false;
        }
        return this;
    }

    public GameContext Game => Room.Contexts.game;
    public GameEntity Player => GameplayMethods.GetActiveCharacter(Game)!;
    public GameEntity? Bot => Game.GetEntities().FirstOrDefault(e => e.isStaticBot);

    /// <summary>Turns the player's rig so that the camera looks at a point.</summary>
    public void LookAt(Vector3 point)
    {
        var root = Player.firstPersonView.firstPersonCameraView.Root;
        var pivot = root.Parent!;
        var d = point - root.Position;
        pivot.LocalRotation = Platform.Engine.QuaternionMath.Euler(0f, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0f);
        var flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        root.LocalRotation = Platform.Engine.QuaternionMath.Euler(-MathF.Atan2(d.Y, flat) * 180f / MathF.PI, 0f, 0f);
    }

    public void Step(int frames = 1) => World.Step(frames);

    public void Dispose()
    {
        World.Dispose();
    }
}
