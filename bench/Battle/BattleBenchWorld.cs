using Brask.Game.App.Root;
using Brask.Game.Battle.Loop;
using Brask.Game.Debug;
using Brask.Reference;
using Platform.Engine;
using Platform.Engine.Storage;

namespace Brask.Bench.Battle;

/// <summary>
/// The battle benches' world: preferences in a temporary folder, the battle's resources and sound content, and the
/// debug launcher over the embedded reference; <see cref="LoadRun"/> loads a run's first room as the game does.
/// </summary>
internal sealed class BattleBenchWorld : IDisposable
{
    public const double Dt = 1.0 / 60;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brask-bench-" + Guid.NewGuid().ToString("N"));

    public BattleBenchWorld()
    {
        Directory.CreateDirectory(_folder);
        PlayerPreferences.Store = PreferencesStore.InFolder(_folder);
        World = new World();
        GameResources.PrepareBattleWorld(World);
        // The launcher's options take the sound manager, which reads the shipped sound content.
        Brask.Game.Services.Sound.SoundContent.Register(World.Resources);
        Reference = DebugInit.GetReference();
        Launcher = new DebugInit();
        // The debug run's texts, as its launcher gives them: the HUD reads its texts through a localization.
        Launcher.localization = new Brask.Game.Services.Localization.Localization(Brask.Game.Services.Localization.LocalizationStartup.FallbackLocale,
            Brask.Game.Services.Localization.LocalizationStartup.BuiltInSource(World.Resources));
        Launcher.Start(Reference);
    }

    public World World { get; }
    public IReference Reference { get; }
    public DebugInit Launcher { get; }

    /// <summary>Steps the world until the run's first room has loaded, and gives that room.</summary>
    public EcsGameplay LoadRun(GameplayOptions options)
    {
        // The launcher's drop: the rules' counters, seeded from the run's seed like the rest of the run.
        var run = new RegionGameplay(options, DebugInit.LauncherDrop(options, Reference), null);
        Task? loading = null;
        World.Tasks.Post(() => loading = run.LoadGameplay(null));
        while (loading is not { IsCompleted: true }) World.Step(Dt);
        loading.GetAwaiter().GetResult();
        return run.CurrentRoom ?? throw new InvalidOperationException("the run loaded no room");
    }

    /// <summary>
    /// Steps the world until the runtime has compiled nothing new for half a second (at least 300 frames, at most
    /// 20 seconds): a short job's few iterations would otherwise time the first, unoptimised code of each method,
    /// which the runtime replaces in the background within the first seconds of play.
    /// </summary>
    public static void StepUntilCompiled(World world)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var quietSince = started;
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        for (var frame = 0; ; frame++)
        {
            world.Step(Dt);
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            var count = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (count != compiled)
            {
                compiled = count;
                quietSince = now;
            }
            if (frame >= 300 && System.Diagnostics.Stopwatch.GetElapsedTime(quietSince, now).TotalMilliseconds >= 500) return;
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started, now).TotalSeconds >= 20) return;
        }
    }

    public void Dispose()
    {
        World.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
