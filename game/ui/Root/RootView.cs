using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Audio;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Root;

/// <summary>The two containers of dialog views.</summary>
public enum DialogLayers
{
    Background = 0,
    Foreground = 1,
}

/// <summary>
/// The root window's view: a child view per open dialog, only the top layer shown, dialogs moved under or over the
/// blurred background, the slots shown as child views. Its cameras: a plain or a blurring camera instance in the
/// menus; in gameplay mode the instances and the audio listener rest and only the foreground camera, stacked on the
/// battle's camera, draws the window, and only while a real dialog is open.
/// </summary>
public sealed class RootView : View<IRootViewModel>
{
    public Transform? tooltipsLayer;
    public Transform? vfxLayer;
    public Transform? backgroundDialogsContainer;
    public Transform? foregroundDialogsContainer;
    /// <summary>Where the background slot shows its model: under both dialog containers.</summary>
    public Transform? backgroundSlotContainer;
    /// <summary>Where the debug and cheats slots show their models.</summary>
    public Transform? slotsContainer;
    /// <summary>Over every dialog: the hints, then the errors and block-screen slots.</summary>
    public Transform? hintsContainer;
    public Transform? overlaySlotsContainer;
    public AudioListener? audioListener;
    /// <summary>The canvas that draws the background and the dialogs; it draws only while the camera it draws with is on.</summary>
    public Canvas? canvasBackground;
    public Transform? cameraRoot;
    public Camera? cameraForeground;
    /// <summary>The camera instance of the plain mode and of the blurring mode, made on first use under <see cref="cameraRoot"/>.</summary>
    public SceneObject? commonCameraTemplate;
    public SceneObject? postEffectCameraTemplate;
    /// <summary>The blur pass between the two dialog containers, on while the post effect is.</summary>
    public SceneObject? blurLayer;

    private readonly List<DialogViewData> _views = new();
    private readonly List<DialogViewData> _visibleStack = new();
    private readonly List<DialogViewData> _hiddenStack = new();
    private readonly List<(IHintViewModel hint, ISceneObjectView view)> _hints = new();
    private ITypedBinder? _typedBinder;
    private RootViewModel? _viewModel;

    /// <summary>The model the view is bound to, for the development build's dialog trace.</summary>
    internal RootViewModel? boundModel => _viewModel;
    private SceneObject? _cameraCommonInstance, _cameraPostEffectInstance;
    private CompositeDisposable? _cameraCommonBindings, _cameraPostEffectBindings;
    private Camera? _canvasCamera;

    public IReadOnlyList<DialogViewData> views => _views;

    public IReadOnlyList<DialogViewData> visibleStack => _visibleStack;

    public IReadOnlyList<DialogViewData> hiddenStack => _hiddenStack;

    /// <summary>Whether the blur behind the foreground dialogs is on.</summary>
    public bool isPostEffectOn { get; private set; }

    public SceneObject? cameraCommonInstance => _cameraCommonInstance;

    public SceneObject? cameraPostEffectInstance => _cameraPostEffectInstance;

    /// <summary>The camera the window's canvas draws with now.</summary>
    public Camera? canvasCamera => _canvasCamera;

    public override void Bind(IRootViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // Another root model (a test's fake) shows nothing here.
        if (viewModel is not RootViewModel root)
            return;
        ShellTemplates.EnsureRegistered(World.Current.Resources);
        EnsureContainers();
        _typedBinder = typedBinder;
        container.Add(Disposable.Create(() => _typedBinder = null));
        container.Add(root.dialogs.ObserveAdd().Subscribe(e => OnAdd(e.Index, e.Value)));
        container.Add(root.dialogs.ObserveRemove().Subscribe(e => OnRemove(e.Index)));
        container.Add(root.dialogs.ObserveReplace().Subscribe(e =>
        {
            OnRemove(e.Index);
            OnAdd(e.Index, e.NewValue);
        }));
        container.Add(root.dialogs.ObserveReset().Subscribe(_ => OnReset()));
        container.Add(Disposable.Create(OnReset));
        _viewModel = root;
        container.Add(Disposable.Create(() => _viewModel = null));
        for (var i = 0; i < root.dialogs.Count; i++)
            OnAdd(i, root.dialogs[i]);
        if (cameraForeground != null)
            cameraForeground.ClearFlags = CameraClearFlags.Depth;
        container.Add(root.isUICamerasEnabled.Subscribe(_ => UpdateCameras()));
        container.Add(root.isGameplayMode.Subscribe(_ => UpdateCameras()));
        container.Add(root.isUIPostEffectEnabled.Subscribe(_ => UpdateCameras()));
        container.Add(root.isGameplayMode.Subscribe(gameplay =>
        {
            if (audioListener != null)
                audioListener.Enabled = !gameplay;
        }));
        container.Add(root.SetGetterOfGameplayModeCameras_ViewFriendly(this, GetGameplayModeCameras));
        container.Add(new FabricatedChildToObservableBinding<IDisposable>(root.background, backgroundSlotContainer, typedBinder));
        foreach (var slot in new[] { root.debug, root.cheats })
            container.Add(new FabricatedChildToObservableBinding<IDisposable>(slot, slotsContainer, typedBinder));
        foreach (var slot in new[] { root.exceptions, root.blockScreen })
            container.Add(new FabricatedChildToObservableBinding<IDisposable>(slot, overlaySlotsContainer, typedBinder));
        container.Add(root.hints.ObserveAdd().Subscribe(e => AddHint(e.Value)));
        container.Add(root.hints.ObserveRemove().Subscribe(e => RemoveHint(e.Value)));
        container.Add(root.hints.ObserveReset().Subscribe(_ => ClearHints()));
        container.Add(Disposable.Create(ClearHints));
        foreach (var hint in root.hints)
            AddHint(hint);
        container.Add(Disposable.Create(() =>
        {
            if (cameraForeground != null)
                cameraForeground.ClearFlags = CameraClearFlags.SolidColor;
            DrawCanvasWith(cameraForeground);
            _cameraCommonBindings?.Dispose();
            _cameraPostEffectBindings?.Dispose();
            _cameraCommonBindings = _cameraPostEffectBindings = null;
            if (_cameraCommonInstance != null)
                EngineObject.Destroy(_cameraCommonInstance);
            if (_cameraPostEffectInstance != null)
                EngineObject.Destroy(_cameraPostEffectInstance);
            _cameraCommonInstance = _cameraPostEffectInstance = null;
        }));
    }

    public Camera[] GetGameplayModeCameras() => cameraForeground != null ? new[] { cameraForeground } : Array.Empty<Camera>();

    private void EnsureContainers()
    {
        if (backgroundSlotContainer == null)
        {
            backgroundSlotContainer = Container("Background Slot");
            backgroundSlotContainer.SetAsFirstSibling();
        }
        backgroundDialogsContainer ??= Container("Background Dialogs");
        slotsContainer ??= Container("Slots");
        foregroundDialogsContainer ??= Container("Foreground Dialogs");
        hintsContainer ??= Container("Hints");
        overlaySlotsContainer ??= Container("Overlay Slots");
    }

    /// <summary>The hint views, newest at the top of the column.</summary>
    public IReadOnlyList<(IHintViewModel hint, ISceneObjectView view)> hintViews => _hints;

    private void AddHint(IHintViewModel hint)
    {
        var view = _typedBinder!.CreateChild<object>(hint, hintsContainer);
        _hints.Add((hint, view));
        PlaceHints();
    }

    private void RemoveHint(IHintViewModel hint)
    {
        var index = _hints.FindIndex(h => ReferenceEquals(h.hint, hint));
        if (index < 0)
            return;
        _hints[index].view.Dispose();
        _hints.RemoveAt(index);
        PlaceHints();
    }

    private void ClearHints()
    {
        foreach (var (_, view) in _hints)
            view.Dispose();
        _hints.Clear();
    }

    private void PlaceHints()
    {
        for (var i = 0; i < _hints.Count; i++)
            if (_hints[i].view.sceneObject.GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, -HintTop - (_hints.Count - 1 - i) * HintStep);
    }

    private const float HintTop = 140, HintStep = 96;

    private Transform Container(string name) => Platform.Engine.UI.UiObjects.Create(name, SceneObject.Transform).Stretch().Transform;

    private void OnAdd(int index, DialogData data)
    {
        var parent = data.isBackgroundBlured ? foregroundDialogsContainer : backgroundDialogsContainer;
        var view = _typedBinder!.CreateChild<object>(data.dialog, parent);
        var transform = view.sceneObject.Transform;
        var record = new DialogViewData(view, view.sceneObject.GetComponent<RootDialogView>(), data.dialog.dialogsStack,
            data.isBackgroundBlured, transform.LocalPosition, transform.LocalRotation, transform.LocalScale);
        _views.Insert(Math.Min(index, _views.Count), record);
        Regroup();
        Place();
        UpdateCameras();
    }

    private void OnRemove(int index)
    {
        if (index >= _views.Count)
            return;
        var record = _views[index];
        _views.RemoveAt(index);
        record.view.Dispose();
        Regroup();
        Place();
        UpdateCameras();
    }

    private void OnReset()
    {
        foreach (var record in _views)
            record.view.Dispose();
        _views.Clear();
        Regroup();
        UpdateCameras();
    }

    private void Regroup()
    {
        _visibleStack.Clear();
        _hiddenStack.Clear();
        if (_views.Count == 0)
            return;
        var top = _views[^1].dialogsStack;
        foreach (var record in _views)
            (record.dialogsStack == top ? _visibleStack : _hiddenStack).Add(record);
    }

    private void Place()
    {
        var blurred = _visibleStack.FindLastIndex(r => r.isBackgroundBlured);
        foreach (var record in _hiddenStack)
        {
            if (blurred >= 0)
                Move(record, backgroundDialogsContainer);
            record.rootDialogView?.Hide();
        }
        for (var i = 0; i < _visibleStack.Count; i++)
        {
            var record = _visibleStack[i];
            Move(record, blurred < 0 || i < blurred ? backgroundDialogsContainer : foregroundDialogsContainer);
            record.rootDialogView?.Show();
        }
    }

    private static void Move(DialogViewData record, Transform? target)
    {
        var transform = record.view.sceneObject.Transform;
        if (ReferenceEquals(transform.Parent, target))
            return;
        transform.SetParent(target, false);
        transform.LocalPosition = record.localPosition;
        transform.LocalRotation = record.localRotation;
        transform.LocalScale = record.localScale;
        // The later sibling draws above: a moved dialog keeps its place in the layer order.
        transform.SetAsLastSibling();
    }

    private void UpdateCameras()
    {
        var root = _viewModel;
        if (root == null)
            return;
        var gameplay = root.isGameplayMode.CurrentValue;
        var ui = root.isUICamerasEnabled.CurrentValue;
        _cameraCommonInstance?.SetActive(ui && !gameplay);
        _cameraPostEffectInstance?.SetActive(ui && !gameplay);
        if (cameraForeground != null)
            cameraForeground.SceneObject.SetActive(ui);
        bool postEffect;
        if (gameplay)
        {
            DrawCanvasWith(cameraForeground);
            postEffect = false;
        }
        else if (root.isUIPostEffectEnabled.CurrentValue)
        {
            SwitchCameraMode(postEffect: true);
            postEffect = _visibleStack.Any(r => r.isBackgroundBlured);
        }
        else
        {
            SwitchCameraMode(postEffect: false);
            postEffect = false;
        }
        isPostEffectOn = postEffect;
        blurLayer?.SetActive(postEffect);
        root.SetCameraPostEffectEnabled(postEffect);
    }

    private void SwitchCameraMode(bool postEffect)
    {
        ref var otherBindings = ref postEffect ? ref _cameraCommonBindings : ref _cameraPostEffectBindings;
        var other = postEffect ? _cameraCommonInstance : _cameraPostEffectInstance;
        otherBindings?.Dispose();
        otherBindings = null;
        other?.SetActive(false);
        ref var instance = ref postEffect ? ref _cameraPostEffectInstance : ref _cameraCommonInstance;
        ref var bindings = ref postEffect ? ref _cameraPostEffectBindings : ref _cameraCommonBindings;
        var template = postEffect ? postEffectCameraTemplate : commonCameraTemplate;
        if (instance == null && template != null)
            instance = EngineObject.Instantiate(template, cameraRoot ?? SceneObject.Transform);
        var camera = instance?.GetComponent<Camera>() ?? cameraForeground;
        if (bindings == null && instance != null && _viewModel != null && _typedBinder != null)
        {
            bindings = new CompositeDisposable();
            instance.SetActive(true);
            var list = new List<IDisposable>();
            _typedBinder.Bind(_viewModel.cameraViewModel, instance, list);
            foreach (var binding in list)
                bindings.Add(binding);
            // The instance is the base of the window's stack, with the foreground camera drawn over it.
            _viewModel.RegisterCameraStack(ReferenceEquals(camera, cameraForeground) || cameraForeground == null
                ? new[] { camera! }
                : new[] { camera!, cameraForeground });
        }
        DrawCanvasWith(camera);
    }

    /// <summary>The canvas follows its camera: with that camera off (gameplay mode, no dialog) the window draws nothing and takes no input.</summary>
    private void DrawCanvasWith(Camera? camera)
    {
        _canvasCamera = camera;
        if (canvasBackground == null)
            return;
        canvasBackground.WorldCamera = camera;
        canvasBackground.Enabled = camera == null || camera.SceneObject.ActiveInHierarchy;
    }
}

/// <summary>One created dialog view and where it was placed when made.</summary>
public sealed record DialogViewData(
    ISceneObjectView view,
    RootDialogView? rootDialogView,
    DialogsStack dialogsStack,
    bool isBackgroundBlured,
    System.Numerics.Vector3 localPosition,
    System.Numerics.Quaternion localRotation,
    System.Numerics.Vector3 localScale);
