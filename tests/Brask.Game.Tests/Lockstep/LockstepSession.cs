using Brask.Game.App.Root;
using Brask.Game.Lockstep.Gameplay;
using Brask.Game.Lockstep.Sandbox;
using Brask.Game.Tests.Battle.Views;
using Brask.Game.Ui.Shell;
using Brask.Simulation;
using Ostra.DI;
using Platform.Engine;

namespace Brask.Game.Tests.Lockstep;

/// <summary>
/// The sandbox match in a headless engine world through the real gameplay factory: its own root window model, back
/// key, sound and exception hook. Work that awaits frames is started inside a frame, so it resumes on the world's
/// main thread.
/// </summary>
internal sealed class LockstepSession : IDisposable
{
    public const double FrameSeconds = 1.0 / 60;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brask-lockstep-" + Guid.NewGuid().ToString("N"));

    /// <summary>A root whose next dialog fails to show when asked to.</summary>
    public sealed class FailingRoot(int dialogCloseTimeout, global::Utils.CameraStackController cameras, R3.FrameProvider frames, TimeProvider time)
        : RootViewModel(dialogCloseTimeout, cameras, frames, time)
    {
        public bool failNextDialog { get; set; }

        public override Task ShowDialog(Brask.Game.Ui.Shell.IRootDialogViewModel dialog, bool isBackgroundBlured, CancellationToken cancellationToken)
        {
            if (!failNextDialog) return base.ShowDialog(dialog, isBackgroundBlured, cancellationToken);
            failNextDialog = false;
            return Task.FromException(new InvalidOperationException("the dialog's template is missing"));
        }
    }

    /// <param name="metaBuilt">A factory as the meta scope makes it: no sandbox context, the shipped completion asset and options.</param>
    public LockstepSession(bool metaBuilt = false)
    {
        World = new Platform.Engine.World();
        Root = new FailingRoot(3000, new global::Utils.CameraStackController(), World.UpdateFrames, World.UnscaledTimeProvider);
        Back = new BackButtonHandler(Root, () => { });
        Hook = new EngineLogExceptionHook();
        Match = new SandboxMatch();
        Directory.CreateDirectory(_folder);
        var services = Match.Services(World, Root, Back, Sounds, Hook, Brask.Game.Debug.UiScenes.ShellTexts.English(),
            Platform.Engine.Storage.PreferencesStore.InFolder(_folder));
        services = services with { deviceClock = Clock };
        Factory = metaBuilt ? new GameplayFactoryAsync(services) : Match.CreateFactory(services);
    }

    /// <summary>The device's clock, set by hand: the gameplay measures stays in the background on it.</summary>
    public sealed class HandClock : Brask.Rules.Time.IDeviceClock
    {
        public DateTime utc = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

        public DateTime UtcNow => utc;
        public DateTime LocalNow => utc.ToLocalTime();
        public DateTime ToUniversal(DateTime local) => local.ToUniversalTime();
    }

    public HandClock Clock { get; } = new();

    public Platform.Engine.World World { get; }
    public FailingRoot Root { get; }
    public BackButtonHandler Back { get; }
    public EngineLogExceptionHook Hook { get; }
    public SandboxMatch Match { get; }
    public GameplayFactoryAsync Factory { get; }
    public RecordingSounds Sounds { get; } = new(makesInstances: true);

    public IScope Scope => GamePlayContainerPleaseDeleteMe.DIScope ?? throw new InvalidOperationException("No gameplay is loaded");

    /// <summary>Starts the work in the next frame and steps frames until it has ended (or the limit is reached).</summary>
    public Task<T> Start<T>(Func<Task<T>> work, int maxFrames = 600)
    {
        Task<T>? task = null;
        World.Tasks.Post(() => task = work());
        World.Step(FrameSeconds);
        for (var i = 0; i < maxFrames && !task!.IsCompleted; i++) World.Step(FrameSeconds);
        return task!;
    }

    public T Run<T>(Func<Task<T>> work, int maxFrames = 600)
    {
        var task = Start(work, maxFrames);
        Assert.True(task.IsCompleted, $"the work did not end within {maxFrames} frames");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Main-thread work between two frames, as the desktop runner passes on the window's focus and minimised state
    /// and as input reaches the game: with the world's context current, so what the work awaits resumes on the main
    /// thread and not on the test runner's.
    /// </summary>
    public void BetweenFrames(Action work) => Brask.Testing.MainThreadCalls.Call(World, work);

    public IGameplay Load() => Run(() => Factory.LoadGameplay(Match.Parameters));

    /// <summary>
    /// Steps until the condition holds, failing once at least <paramref name="maxFrames"/> frames and 30 s have gone by:
    /// some steps wait on work the thread pool finishes, which a loaded machine can hold back past any frame count.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, int maxFrames = 3000)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; !condition(); i++)
        {
            if (i >= maxFrames && clock.Elapsed > TimeSpan.FromSeconds(30)) break;
            World.Step(FrameSeconds);
            if (i >= maxFrames) Thread.Sleep(1);
        }
        Assert.True(condition(), $"{what} did not happen within {maxFrames} frames and 30 s");
    }

    public void Dispose()
    {
        Factory.Dispose();
        Hook.Dispose();
        Back.Dispose();
        Root.Dispose();
        World.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
