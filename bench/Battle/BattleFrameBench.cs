using BenchmarkDotNet.Attributes;
using Brask.Game.App.Root;
using Brask.Game.Battle.Level;
using Brask.Game.Battle.Loop;
using Brask.Game.Debug;
using Brask.Game.Services;
using Platform.Engine;
using Platform.Engine.Physics;
using Platform.Engine.Storage;

namespace Brask.Bench.Battle;

/// <summary>
/// The cost of one headless frame of a running battle room (its three passes, deletion, the level controller and the
/// stand-in player), beside the same world stepping with the same generated level and no room (the baseline).
/// </summary>
[BenchmarkCategory("battle-frame")]
public class BattleFrameBench
{
    private const double Dt = 1.0 / 60;

    private string _folder = null!;
    private World _world = null!;

    [GlobalSetup(Target = nameof(Room))]
    public void SetupRoom() => Setup(withRoom: true);

    [GlobalSetup(Target = nameof(LevelOnly))]
    public void SetupLevelOnly() => Setup(withRoom: false);

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "room frame")]
    public void Room() => _world.Step(Dt);

    [Benchmark(Baseline = true, Description = "world with the level, no room")]
    public void LevelOnly() => _world.Step(Dt);

    private void Setup(bool withRoom)
    {
        _folder = Path.Combine(Path.GetTempPath(), "brask-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        PlayerPreferences.Store = PreferencesStore.InFolder(_folder);
        _world = new World();
        GameResources.PrepareBattleWorld(_world);
        // The launcher's options take the sound manager, which reads the shipped sound content.
        Brask.Game.Services.Sound.SoundContent.Register(_world.Resources);
        var reference = DebugInit.GetReference();
        var launcher = new DebugInit();
        launcher.Start(reference);
        var options = launcher.BuildOptions(reference);
        options.seed = HumanReadableSeed.ToInt("brask");
        options.part = Common.GameplayState.Part.Common;
        options.soundManager = ServicesStartup.NewSoundManager();
        var run = new RegionGameplay(options, new EmptyGameplayDrop(), null);
        Task? loading = null;
        _world.Tasks.Post(() => loading = run.LoadGameplay(null));
        while (loading is not { IsCompleted: true }) _world.Step(Dt);
        loading.GetAwaiter().GetResult();
        if (run.CurrentRoom is null) throw new InvalidOperationException("the run loaded no room");
        if (withRoom) run.CurrentRoom.StartGameplay();
        else
        {
            // Keep the level, drop the room's systems: the controller and the player stay as scene objects.
            run.CurrentRoom.UniqueEntity.serviceLocator.disposables.Dispose();
        }
        for (var i = 0; i < 60; i++) _world.Step(Dt);
    }
}
