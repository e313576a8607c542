/*
 * Takes a pause dialog through its whole life in the root window while game time stands still:
 * shown, faded in, closed by its command, faded out and let go by the window. The constructor
 * builds a world, settings in a temporary folder, and a root view bound to its view model;
 * ShowAndContinue then runs the sequence on one new dialog. Work for the main thread goes through
 * the fake host, while animations advance only when the world is stepped, so the helper needs
 * both. One test runs the sequence once, the other repeats it and watches the log for callbacks on
 * disposed objects.
 */
using Utils;
using Brask.Game.Battle.Hud;
using Brask.Game.Battle.Hud.Dialogs;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Audio;
using Platform.Engine.Rendering;
using Platform.Engine.Storage;
using Platform.Engine.UI;
using Portable.Reference;
using Portable.Reference.Gameplay;
using R3;

namespace Brask.Game.Tests.Battle.Hud;

/// <summary>The pause dialog's own template in the root window, over a battle that stands still.</summary>
[Collection(EngineCollection.Name)]
public sealed class PauseDialogCloseTests : IDisposable
{
    private readonly World _world = new();
    private readonly FakeRootHost _host = new();
    private readonly RootViewModel _root;
    private readonly RootView _view;
    private readonly List<IDisposable> _bindings = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brask-pause-close-" + Guid.NewGuid().ToString("N"));
    private readonly PersistentSettings _settings;

    public PauseDialogCloseTests()
    {
        // Comes before the canvas and scene objects are created, since those calls are given no
        // world.
        _world.MakeCurrent();
        DialogTemplates.Register(_world.Resources);
        Directory.CreateDirectory(_folder);
        var store = PreferencesStore.InFolder(_folder);
        _settings = new PersistentSettings(new CorePersistentSettings(store), new Portable.Reference.GameConfigRef { isAimAssistanceEnabledByDefault = true }, store);
        _root = new RootViewModel(3000, new CameraStackController(), _host.Frames, _host.Clock);
        var canvas = UiObjects.CreateCanvas("UICanvas");
        var rootObject = UiObjects.Create("RootView", canvas.Transform).SceneObject;
        _view = rootObject.AddComponent<RootView>();
        _view.audioListener = rootObject.AddComponent<AudioListener>();
        _view.cameraForeground = new SceneObject("Foreground Camera").AddComponent<Camera>();
        _view.Bind(_root, new TypedBinder { logger = new Brask.Game.Debug.UiScenes.EngineLogMvvmLogger() }, _bindings);
    }

    public void Dispose()
    {
        // The time scale is static and ShowAndContinue leaves it at 0, which would freeze the
        // clock for later tests.
        Time.TimeScale = 1f;
        foreach (var b in _bindings) b.Dispose();
        _root.Dispose();
        _settings.Dispose();
        _world.Dispose();
        // Runs after the settings are disposed. An I/O failure only leaves a temporary folder
        // behind and must not fail the test.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private void Step(int frames) => _world.Step(frames, 1.0 / 60);

    private IRootDialogViewModel NewPauseDialog()
    {
        // The task for the leave confirmation never completes, so the dialog can close only
        // through its own command.
        var config = new GameConfigRef { gameplayConfirmLeaveGenericDialogRef = new GenericDialogRef(), gameplayConfirmLeaveGenericDialogResultRef = new GenericDialogResultRef() };
        return PauseDialogSetup.CreateFactory(config, _settings, (_, _, _, _) => new TaskCompletionSource<GenericDialogResultRef>().Task)([]);
    }

    /// <summary>Shows a new pause dialog, presses its Continue and waits until the window has let it go.</summary>
    private void ShowAndContinue()
    {
        var dialog = NewPauseDialog();
        var closed = 0;
        using var watch = dialog.closed.Subscribe(_ => closed++);
        // Paused: the battle's clock stands still, the dialog's animator runs on unscaled time.
        Time.TimeScale = 0f;
        // The returned task is dropped on purpose: waiting for it here would block before the
        // dialog could be closed.
        _host.OnMain(() => _ = _root.ShowDialog(dialog, false, CancellationToken.None));
        var shown = Assert.Single(_view.views).view.sceneObject;
        var group = shown.GetComponent<CanvasGroup>()!;
        var animator = shown.GetComponent<Animator>()!;
        Assert.NotNull(shown.GetComponent<AnimatorDestructionBind>());
        // 20 frames of 1/60 s are a third of a second, within which the opening fade must reach
        // full alpha.
        Step(20);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.True(group.Interactable);

        _host.OnMain(() => dialog.close.Execute(Unit.Default));
        // Runs what the command queued for the main thread before the animator is stepped.
        _host.Context.Pump();
        // Two frames are enough to enter the closing state but not to finish it, so the dialog
        // must still be in the window and unclosed.
        Step(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closing"));
        Assert.Equal(0, closed);
        Assert.Single(_view.views);
        Step(20);
        Assert.Equal(1, closed);
        Assert.Equal(0f, group.Alpha, 3);
        // The window lets the dialog go on a later turn of the main thread: the signal's task may finish on the pool.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Limited by wall-clock time because pool threads do not follow the stepped frames; the
        // short sleep gives them time to run.
        while (_view.views.Count > 0 && DateTime.UtcNow < deadline)
        {
            _host.Frame();
            Step(1);
            Thread.Sleep(1);
        }
        Assert.Empty(_view.views);
        // Gives a second close signal the chance to arrive, so the count of 1 is checked again.
        Step(10);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Continue_plays_the_closing_fade_and_only_its_end_closes_the_dialog_once() => ShowAndContinue();

    [Fact]
    public void Every_later_pause_dialog_closes_alike_after_the_first_copy_was_destroyed()
    {
        // Each opening is a new copy of one template; the destroyed copy's callback must not be the next copy's.
        var disposed = new List<LogEntry>();
        // The list is locked because log entries may be raised on a pool thread.
        void Watch(LogEntry e)
        {
            if (e.Exception is ObjectDisposedException) lock (disposed) disposed.Add(e);
        }
        EngineLog.Logged += Watch;
        // The log event is static, so the handler is removed even when an assertion throws.
        try
        {
            // The first round destroys a copy; the second and third show that their own closing
            // still works after that.
            for (var i = 0; i < 3; i++) ShowAndContinue();
        }
        finally
        {
            EngineLog.Logged -= Watch;
        }
        Assert.Empty(disposed);
    }
}
