using Utils;
using Brask.Game.App;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Ui.Shell;

/// <summary>The animated dialog modes: the animator's two bools and who reports closed.</summary>
[Collection(EngineCollection.Name)]
public sealed class RootViewAnimatedTests : IDisposable
{
    private readonly World _world = new();
    private readonly FakeRootHost _host = new();
    private readonly RootViewModel _root;
    private readonly RootView _view;
    private readonly List<IDisposable> _bindings = new();

    public RootViewAnimatedTests()
    {
        _world.MakeCurrent();
        _world.Resources.Register("TestDialog", () => Template("TestDialog", custom: false));
        _root = new RootViewModel(3000, new CameraStackController(), _host.Frames, _host.Clock);
        var canvas = UiObjects.CreateCanvas("UICanvas");
        var rootObject = UiObjects.Create("RootView", canvas.Transform).SceneObject;
        _view = rootObject.AddComponent<RootView>();
        _view.Bind(_root, new TypedBinder(), _bindings);
    }

    public void Dispose()
    {
        foreach (var b in _bindings) b.Dispose();
        _root.Dispose();
        _world.Dispose();
    }

    private static SceneObject Template(string name, bool custom, AnimatorController? controller = null)
    {
        var template = SceneObject.CreateTemplate(name);
        UiObjects.EnsureRect(template);
        var dialog = template.AddComponent<RootDialogView>();
        dialog._container = template.AddComponent<CanvasGroup>();
        var animator = DialogAnimations.Animate(template, dialog, custom);
        if (controller != null)
            animator.Controller = controller;
        return template;
    }

    private (IRootDialogViewModel Dialog, Task Task) Open(DialogsStack stack, string name)
    {
        var dialog = new TestDialog(stack, name);
        Task? task = null;
        _host.OnMain(() => task = _root.ShowDialog(dialog, false, CancellationToken.None));
        return (dialog, task!);
    }

    private CanvasGroup Group(int index) => _view.views[index].view.sceneObject.GetComponent<CanvasGroup>()!;

    private Animator AnimatorOf(int index) => _view.views[index].view.sceneObject.GetComponent<Animator>()!;

    private void Frames(int n) => _world.Step(n, 1 / 60.0);

    // Continuations of task sources that are not awaits run on the thread pool and post back a moment later.
    private void PumpUntil(Func<bool> condition)
    {
        _host.Context.Pump();
        Deadline.Until(condition, () =>
        {
            Thread.Sleep(1);
            _host.Context.Pump();
        }, "pumping the main thread");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_animated_dialog_fades_in_and_reports_closed_at_the_end_of_its_closing(bool customCallback)
    {
        _world.Resources.Register("CustomDialog", () => Template("CustomDialog", custom: true));
        var (dialog, task) = customCallback ? OpenCustom() : Open(DialogsStack.common, "A");
        Frames(30);
        Assert.Equal(1f, Group(0).Alpha, 3);
        Assert.True(AnimatorOf(0).GetBool("isVisible"));
        Assert.False(_view.views[0].rootDialogView!.templateFaulty);

        var closed = 0;
        dialog.closed.Subscribe(_ => closed++);
        _host.OnMain(() => dialog.close.Execute(Unit.Default));
        Frames(2);
        Assert.Equal(0, closed);
        Assert.True(AnimatorOf(0).GetBool("isClosed"));
        Assert.False(AnimatorOf(0).GetBool("isVisible"));
        Frames(20);
        Assert.Equal(1, closed);
        PumpUntil(() => task.IsCompleted);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Empty(_view.views);
    }

    private (IRootDialogViewModel, Task) OpenCustom()
    {
        var dialog = new CustomDialog();
        Task? task = null;
        _host.OnMain(() => task = _root.ShowDialog(dialog, false, CancellationToken.None));
        return (dialog, task!);
    }

    private sealed class CustomDialog : IRootDialogViewModel
    {
        public Platform.Engine.Reactive.IReactiveCommand<Unit> close { get; } = new Platform.Engine.Reactive.GatedCommand<Unit>();
        public Subject<Unit> closed { get; } = new();
        public DialogsStack dialogsStack => DialogsStack.common;
    }

    [Fact]
    public void A_dialog_hidden_by_a_higher_layer_fades_out_and_back_in()
    {
        Open(DialogsStack.common, "A");
        Frames(30);
        var (top, _) = Open(DialogsStack.common.nextStack, "B");
        Frames(30);
        Assert.Equal(0f, Group(0).Alpha, 3);
        Assert.False(Group(0).BlocksRaycasts);
        Assert.Equal(1f, Group(1).Alpha, 3);
        var closed = 0;
        top.closed.Subscribe(_ => closed++);
        _host.OnMain(() => top.close.Execute(Unit.Default));
        Frames(30);
        Assert.Equal(1, closed);
        PumpUntil(() => _root.dialogs.Count == 1);
        Frames(30);
        Assert.Single(_view.views);
        Assert.Equal(1f, Group(0).Alpha, 3);
        Assert.True(Group(0).BlocksRaycasts);
    }

    [Fact]
    public void An_animator_without_the_closed_bool_fails_the_check_and_leaves_at_the_time_out()
    {
        var controller = new AnimatorController("no isClosed");
        controller.AddParameter("isVisible", AnimatorControllerParameterType.Bool);
        controller.AddLayer("Base Layer").StateMachine.AddState("Idle");
        _world.Resources.Register("TestDialog", () => Template("TestDialog", custom: false, controller));
        var warnings = new List<string>();
        Action<LogEntry> log = e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); };
        EngineLog.Logged += log;
        var (dialog, task) = Open(DialogsStack.common, "A");
        Frames(3);
        EngineLog.Logged -= log;
        Assert.True(_view.views[0].rootDialogView!.templateFaulty);
        Assert.Equal(0f, Group(0).Alpha, 3);
        Assert.Contains(warnings, w => w.Contains("fails its check") && w.Contains("isClosed") && w.Contains(nameof(TestDialog)));
        _host.OnMain(() => dialog.close.Execute(Unit.Default));
        Frames(3);
        _host.OnMain(() => _host.Clock.Advance(TimeSpan.FromMilliseconds(3000)));
        PumpUntil(() => task.IsCompleted);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Empty(_view.views);
    }
}
