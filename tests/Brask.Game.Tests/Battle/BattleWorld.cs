using Brask.Game.Battle.Level;
using Brask.Game.Battle.Loop;
using Brask.Game.Services;
using Brask.Reference;
using Common;
using Platform.Engine;
using Platform.Engine.Physics;
using Platform.Engine.Storage;

namespace Brask.Game.Tests.Battle;

/// <summary>
/// A headless world ready for battle rooms: the battle's layers, its built-in templates and configurations,
/// preferences in memory, and a main-thread pump for the room's and the run's tasks.
/// </summary>
internal sealed class BattleWorld : IDisposable
{
    public const double Dt = 1.0 / 30;
    public readonly World World = new();
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "brask-battle-" + Guid.NewGuid().ToString("N"));

    public BattleWorld()
    {
        PhysicsLayers.Register(World);
        Brask.Game.App.Root.GameResources.Register(World.Resources);
        BattleResources.Register(World.Resources);
        Brask.Game.Battle.Views.EffectTemplates.Register(World.Resources);
        World.Scenes.Register(CharacterTemplates.TestRoomScene, CharacterTemplates.BuildTestRoom);
        World.Scenes.Register(TutorialRoomScene.Path, TutorialRoomScene.Build);
        Directory.CreateDirectory(Folder);
        PlayerPreferences.Store = PreferencesStore.InFolder(Folder);
        EngineRandom.InitState(1234);
        Time.TimeScale = 1f;
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        World.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    public void Step(int frames = 1) => World.Step(frames, Dt);

    /// <summary>
    /// Starts the work on the main thread and steps frames until it ends, tapping through a run's result screen as a
    /// player does; fails after the frame budget.
    /// </summary>
    public T Run<T>(Func<Task<T>> work, int maxFrames = 3000)
    {
        Task<T>? task = null;
        World.Tasks.Post(() => task = work());
        for (var i = 0; i < maxFrames; i++)
        {
            Step();
            ResultScreenTaps.Answer();
            if (task is { IsCompleted: true }) return task.GetAwaiter().GetResult();
        }
        throw new TimeoutException($"The work did not end within {maxFrames} frames.");
    }

    public void Run(Func<Task> work, int maxFrames = 3000) => Run(async () =>
    {
        await work();
        return 0;
    }, maxFrames);

    public static GameplayOptions Options(IReference reference, BattleRecords records, GameplayState.Part part = GameplayState.Part.Common) => new()
    {
        reference = reference,
        regionRef = records.Region,
        equipmentData = new Brask.Rules.Equipment.EquipmentData { health = 150f, allAttack = 100f, weaponId = new EntityRefId("weapon") },
        soundManager = ServicesStartup.NewSoundManager(),
        localization = new Brask.Game.Tests.App.Fakes.NullLocalization(),
        part = part,
        seed = 42,
    };
}
