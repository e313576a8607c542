using Utils;
using Brask.Game.App;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Audio;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Ui.Shell;

[Collection(EngineCollection.Name)]
public sealed class RootViewTests : IDisposable
{
    private readonly World _world = new();
    private readonly FakeRootHost _host = new();
    private readonly RootViewModel _root;
    private readonly RootView _view;
    private readonly List<IDisposable> _bindings = new();

    public RootViewTests()
    {
        _world.MakeCurrent();
        _world.Resources.Register("TestDialog", () =>
        {
            var template = SceneObject.CreateTemplate("TestDialog");
            UiObjects.EnsureRect(template);
            var dialog = template.AddComponent<RootDialogView>();
            dialog._container = template.AddComponent<CanvasGroup>();
            return template;
        });
        _root = new RootViewModel(3000, new CameraStackController(), _host.Frames, _host.Clock);
        var canvas = UiObjects.CreateCanvas("UICanvas");
        var rootObject = UiObjects.Create("RootView", canvas.Transform).SceneObject;
        _view = rootObject.AddComponent<RootView>();
        _view.audioListener = rootObject.AddComponent<AudioListener>();
        _view.cameraForeground = new SceneObject("Foreground Camera").AddComponent<Camera>();
        _view.Bind(_root, new TypedBinder(), _bindings);
    }

    public void Dispose()
    {
        foreach (var b in _bindings) b.Dispose();
        _root.Dispose();
        _world.Dispose();
    }

    private TestDialog Open(DialogsStack stack, string name, bool blur = false)
    {
        var dialog = new TestDialog(stack, name);
        _host.OnMain(() => _ = _root.ShowDialog(dialog, blur, CancellationToken.None));
        return dialog;
    }

    [Fact]
    public void OnlyTheTopLayerIsShownAndClosingItShowsTheOthersAgain()
    {
        Open(DialogsStack.common, "A");
        Open(DialogsStack.common, "B");
        Assert.All(_view.views, v => Assert.Equal(RootDialogView.Commands.Show, v.rootDialogView!.command));
        var c = Open(DialogsStack.common.nextStack, "C");
        Assert.Equal(new[] { RootDialogView.Commands.Hide, RootDialogView.Commands.Hide, RootDialogView.Commands.Show },
            _view.views.Select(v => v.rootDialogView!.command));
        // The alpha-group template reports closed at once: no time-out wait.
        _host.OnMain(() => c.close.Execute(Unit.Default));
        _host.Context.Pump();
        Assert.Equal(2, _view.views.Count);
        Assert.All(_view.views, v => Assert.Equal(RootDialogView.Commands.Show, v.rootDialogView!.command));
    }

    private List<string> CaptureRootDialogLines(Action act)
    {
        var lines = new List<string>();
        void OnLog(LogEntry e)
        {
            if (e.Message.StartsWith("Root dialogs", StringComparison.Ordinal))
                lock (lines) lines.Add(e.Message);
        }
        EngineLog.Logged += OnLog;
        try
        {
            act();
        }
        finally
        {
            EngineLog.Logged -= OnLog;
        }
        return lines;
    }

    // Each opened dialog's view named after it, so a line shows which is where.
    private TestDialog OpenNamed(DialogsStack stack, string name)
    {
        var dialog = Open(stack, name);
        _view.views[^1].view.sceneObject.Name = name;
        return dialog;
    }

    [Fact]
    public void OpeningAndClosingDialogsWritesNoLogLine()
    {
        var lines = CaptureRootDialogLines(() =>
        {
            OpenNamed(DialogsStack.common, "A");
            var b = OpenNamed(DialogsStack.common.nextStack, "B");
            _host.OnMain(() => b.close.Execute(Unit.Default));
            _host.Context.Pump();
        });
        Assert.Single(_view.views);
        Assert.Empty(lines);
    }

    [Fact]
    public void TheDevelopmentTraceLogsTheShownAndHiddenDialogsOnceForEachChange()
    {
        using var trace = Brask.Game.Debug.RootDialogsTrace.Install(_world);
        var lines = CaptureRootDialogLines(() =>
        {
            _world.Step(1 / 60.0);
            OpenNamed(DialogsStack.common, "A");
            OpenNamed(DialogsStack.common, "B");
            _world.Step(1 / 60.0);
            _world.Step(1 / 60.0);
            var c = OpenNamed(DialogsStack.common.nextStack, "C");
            _world.Step(1 / 60.0);
            _host.OnMain(() => c.close.Execute(Unit.Default));
            _host.Context.Pump();
            _world.Step(1 / 60.0);
        });
        // Each change is written as it happens, before the test renames the new dialog's object.
        Assert.Equal(new[]
        {
            "Root dialogs: shown [TestDialog (Clone)], hidden []",
            "Root dialogs: shown [A, TestDialog (Clone)], hidden []",
            "Root dialogs: shown [TestDialog (Clone)], hidden [A, B]",
            "Root dialogs: shown [A, B], hidden []",
        }, lines);
    }

    [Fact]
    public void TheBlurringDialogAndThoseAboveDrawOverTheBlur()
    {
        _root.EnableUIPostEffect();
        Open(DialogsStack.common, "A");
        Assert.False(_view.isPostEffectOn);
        Open(DialogsStack.common, "B", blur: true);
        Open(DialogsStack.common, "C");
        var parents = _view.views.Select(v => v.view.sceneObject.Transform.Parent).ToList();
        Assert.Same(_view.backgroundDialogsContainer, parents[0]);
        Assert.Same(_view.foregroundDialogsContainer, parents[1]);
        Assert.Same(_view.foregroundDialogsContainer, parents[2]);
        Assert.True(_view.isPostEffectOn);
        Assert.True(_root.cameraViewModel.enabled.CurrentValue);
    }

    [Fact]
    public void GameplayModeAloneTurnsTheCameraAndListenerOff()
    {
        var handle = _root.SetGameplayMode(this);
        Assert.False(_view.cameraForeground!.SceneObject.ActiveSelf);
        Assert.False(_view.audioListener!.Enabled);
        Assert.Same(_view.cameraForeground, Assert.Single(_root.GetGameplayModeCameras()));
        Open(DialogsStack.gameplayDialog, "Pause");
        Assert.True(_view.cameraForeground.SceneObject.ActiveSelf);
        handle.Dispose();
        Assert.True(_view.audioListener.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheMenuDrawsWithOneCameraInstanceAndGameplayModeRestsItUntilARealDialogOpens(bool postEffect)
    {
        var view = RootWindowObjects.Create(out var canvas);
        var root = new RootViewModel(3000, new CameraStackController(), _host.Frames, _host.Clock);
        if (postEffect) root.EnableUIPostEffect();
        var bindings = new List<IDisposable>();
        view.Bind(root, new TypedBinder(), bindings);
        try
        {
            var instance = postEffect ? view.cameraPostEffectInstance : view.cameraCommonInstance;
            Assert.NotNull(instance);
            Assert.Null(postEffect ? view.cameraCommonInstance : view.cameraPostEffectInstance);
            var camera = instance!.GetComponent<Camera>()!;
            Assert.True(instance.ActiveSelf);
            Assert.Same(camera, view.canvasCamera);
            // The instance is the base of the window's stack, the foreground camera drawn over it.
            Assert.Equal(CameraRenderType.Base, camera.RenderType);
            Assert.Same(view.cameraForeground, Assert.Single(camera.Stack));
            Assert.True(canvas.Enabled);

            var gameplay = root.SetGameplayMode(this);
            Assert.False(instance.ActiveSelf);
            Assert.False(view.cameraForeground!.SceneObject.ActiveSelf);
            Assert.False(view.audioListener!.Enabled);
            Assert.Same(view.cameraForeground, view.canvasCamera);
            Assert.False(canvas.Enabled);
            var pause = new TestDialog(DialogsStack.gameplayDialog, "Pause");
            _host.OnMain(() => _ = root.ShowDialog(pause, false, CancellationToken.None));
            Assert.True(view.cameraForeground.SceneObject.ActiveSelf);
            Assert.True(canvas.Enabled);
            Assert.False(instance.ActiveSelf);

            _host.OnMain(() => pause.close.Execute(Unit.Default));
            _host.Context.Pump();
            Assert.False(canvas.Enabled);
            gameplay.Dispose();
            Assert.True(instance.ActiveSelf);
            Assert.True(view.audioListener.Enabled);
            Assert.Same(camera, view.canvasCamera);
            Assert.True(canvas.Enabled);
        }
        finally
        {
            foreach (var b in bindings) b.Dispose();
            root.Dispose();
        }
    }

    [Fact]
    public void ADialogWhoseTemplateFailsItsCheckLeavesAtTheTimeOutWithAWarning()
    {
        _world.Resources.Register("BrokenDialog", () =>
        {
            var template = SceneObject.CreateTemplate("BrokenDialog");
            UiObjects.EnsureRect(template);
            template.AddComponent<RootDialogView>()._mode = RootDialogView.Modes.Animated;
            return template;
        });
        var dialog = new BrokenDialogViewModel();
        _host.OnMain(() => _ = _root.ShowDialog(dialog, false, CancellationToken.None));
        Assert.True(_view.views.Single().rootDialogView!.templateFaulty);
        _host.OnMain(() => dialog.close.Execute(Unit.Default));
        _host.OnMain(() => _host.Clock.Advance(TimeSpan.FromMilliseconds(2999)));
        Assert.Single(_view.views);
        _host.OnMain(() => _host.Clock.Advance(TimeSpan.FromMilliseconds(1)));
        _host.Context.Pump();
        Assert.Empty(_view.views);
    }

    [Fact]
    public void ARecordDialogWithNestedElementsIsBuiltFromTheShellTemplates()
    {
        var record = new Portable.Reference.GenericDialogRef
        {
            titleLid = "T",
            bodyElements = new()
            {
                new Portable.Reference.GenericBodyHorizontalGroupRef
                {
                    content = new() { new Portable.Reference.GenericBodyTextRef { text = "a" }, new Portable.Reference.GenericBodyTextRef { text = "b" } },
                    spacing = 10,
                },
            },
            dialogButtons = new() { new Portable.Reference.GenericDialogRedButtonRef { caption = "x" } },
        };
        var dialog = new GenericDialogConstructor(new Brask.Game.Tests.App.Fakes.NullLocalization()).CreateDialog(record, DialogsStack.common, null, _ => { });
        _host.OnMain(() => _ = _root.ShowDialog(dialog, true, CancellationToken.None));
        var view = Assert.Single(_view.views).view.sceneObject;
        var texts = view.GetComponentsInChildren<GenericBodyTextView>().Select(t => t.label!.Text).ToList();
        Assert.Equal(new[] { "a", "b" }, texts);
        Assert.Single(view.GetComponentsInChildren<GenericDialogButtonView>());
    }

    public sealed class BrokenDialogViewModel : IRootDialogViewModel
    {
        public Platform.Engine.Reactive.IReactiveCommand<Unit> close { get; } = new Platform.Engine.Reactive.GatedCommand<Unit>();
        public Subject<Unit> closed { get; } = new();
        public DialogsStack dialogsStack => DialogsStack.common;
    }
}
