using Utils;
using Brask.Game.App;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Ui.Shell;

/// <summary>The shutter, the slot bind component and the camera view.</summary>
[Collection(EngineCollection.Name)]
public sealed class RootViewSubviewsTests : IDisposable
{
    private readonly World _world = new();
    private readonly FakeRootHost _host = new();
    private readonly RootViewModel _root;
    private readonly RootView _view;
    private readonly List<IDisposable> _bindings = new();

    public RootViewSubviewsTests()
    {
        _world.MakeCurrent();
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

    [Fact]
    public void The_shutter_holds_its_layer_ignores_the_back_key_and_leaves_at_once_when_its_handle_goes()
    {
        IDisposable? handle = null;
        _host.OnMain(() => handle = DialogShutterOpeners.Create(_root)(DialogsStack.common));
        var shutter = Assert.IsType<DialogShutterViewModel>(Assert.Single(_root.dialogs).dialog);
        Assert.True(_root.dialogs[0].isBackgroundBlured);
        Assert.Single(_view.views);
        var closes = 0;
        shutter.close.AsObservable().Subscribe(_ => closes++);
        _host.OnMain(() => Assert.True(_root.TryInvokeBackButtonHandler()));
        Assert.Equal(0, closes);

        // In a battle the curtain does not switch the UI cameras on.
        var gameplay = _root.SetGameplayMode(this);
        Assert.False(_root.isUICamerasEnabled.CurrentValue);
        gameplay.Dispose();

        _host.OnMain(() => handle!.Dispose());
        var deadline = DateTime.UtcNow.AddMinutes(1);
        while (_root.dialogs.Count > 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
            _host.Context.Pump();
        }
        Assert.Empty(_root.dialogs);
        Assert.True(shutter.IsDisposed);
    }

    private sealed class SlotOwner
    {
        public ReactiveProperty<object?> slot { get; } = new(null);
        public object fixedChild { get; } = new EmptyDialogViewModel(DialogsStack.common, false);
    }

    [Fact]
    public void The_subview_bind_shows_each_value_of_a_slot_stream_and_a_plain_member_once()
    {
        var host = UiObjects.Create("Host", _view.SceneObject.Transform).SceneObject;
        var parent = UiObjects.Create("Parent", host.Transform).Transform;
        var bind = host.AddComponent<RootFabricatedSubviewBind>();
        bind.propertyName = "slot";
        bind.subviewParent = parent;
        var owner = new SlotOwner();
        var container = new List<IDisposable>();
        var binder = new TypedBinder();
        bind.ReflectViewModelType(typeof(SlotOwner));
        bind.ReflectiveBind(owner, binder, container);
        Assert.Equal(0, parent.ChildCount);
        owner.slot.Value = new EmptyDialogViewModel(DialogsStack.common, true);
        Assert.Equal(1, parent.ChildCount);
        var shown = parent.GetChild(0).SceneObject.GetComponent<RootDialogView>()!;
        Assert.Equal(RootDialogView.Commands.Show, shown.command);
        owner.slot.Value = null;
        _world.Step(1, 1 / 60.0);
        Assert.Equal(0, Live(parent));

        var plain = host.AddComponent<RootFabricatedSubviewBind>();
        plain.propertyName = "fixedChild";
        plain.subviewParent = parent;
        plain.ReflectViewModelType(typeof(SlotOwner));
        plain.ReflectiveBind(owner, binder, container);
        Assert.Equal(1, Live(parent));
        foreach (var d in container) d.Dispose();
    }

    private static int Live(Transform parent) =>
        Enumerable.Range(0, parent.ChildCount).Count(i => !parent.GetChild(i).SceneObject.IsDestroyed);

    [Fact]
    public void The_camera_view_sets_every_clear_mode_but_the_engines_zero_value()
    {
        var camera = new SceneObject("UI Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        var view = camera.SceneObject.AddComponent<CameraView>();
        view.uiCamera = camera;
        var model = new CameraViewModel();
        var container = new List<IDisposable>();
        view.Bind(model, new TypedBinder(), container);
        Assert.Equal(CameraClearFlags.SolidColor, camera.ClearFlags);
        model.clearFlags.Value = CameraClearFlags.Depth;
        Assert.Equal(CameraClearFlags.Depth, camera.ClearFlags);
        model.clearFlags.Value = default;
        Assert.Equal(CameraClearFlags.Depth, camera.ClearFlags);
    }
}
