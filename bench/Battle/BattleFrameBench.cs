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
/// stand-in player), beside the same world stepping with the same generated level and no room.
/// </summary>
public sealed class BattleFrameBench : IBenchmark
{
    public string Name => "battle-frame";

    private const int Frames = 600;
    private const double Dt = 1.0 / 60;

    public void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "brask-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        PlayerPreferences.Store = PreferencesStore.InFolder(folder);
        try
        {
            var withRoom = StepRoom(withRoom: true);
            var without = StepRoom(withRoom: false);
            Measure.Report("room frame (median)", $"{withRoom:F3} ms");
            Measure.Report("peer: world with the level, no room", $"{without:F3} ms ({withRoom - without:F3} ms for the room)");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double StepRoom(bool withRoom)
    {
        using var world = new World();
        DebugCommandLine.PrepareWorld(world);
        Brask.Game.Services.Sound.SoundContent.Register(world.Resources);
        var reference = DebugInit.GetReference();
        var launcher = new DebugInit();
        launcher.Start(reference);
        var options = launcher.BuildOptions(reference);
        options.seed = HumanReadableSeed.ToInt("brask");
        options.part = Common.GameplayState.Part.Common;
        options.soundManager = ServicesStartup.NewSoundManager();
        var run = new RegionGameplay(options, new EmptyGameplayDrop(), null);
        Task? loading = null;
        world.Tasks.Post(() => loading = run.LoadGameplay(null));
        while (loading is not { IsCompleted: true }) world.Step(Dt);
        loading.GetAwaiter().GetResult();
        if (withRoom) run.CurrentRoom!.StartGameplay();
        else
        {
            // Keep the level, drop the room's systems: the controller and the player stay as scene objects.
            run.CurrentRoom!.UniqueEntity.serviceLocator.disposables.Dispose();
        }
        for (var i = 0; i < 60; i++) world.Step(Dt);
        var samples = new double[Frames];
        for (var i = 0; i < Frames; i++)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            world.Step(Dt);
            samples[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(samples);
        return samples[Frames / 2];
    }
}
