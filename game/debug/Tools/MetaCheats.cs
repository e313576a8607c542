using Brask.Game.Debug.CheatTree;
using Brask.Game.Meta.Startup;
using Brask.Game.Ui.Shell;
using Platform.Engine.UI;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Debug.Tools;

/// <summary>
/// Opens and closes the cheat tree over the menus, by three or more touches or the back-quote key, and offers the
/// cheats button while the tree is hidden and no battle runs.
/// </summary>
public sealed class MetaCheatsViewModel : WithCompositeDisposable
{
    public const Key ToggleKey = Key.BackQuote;
    private readonly ReactiveProperty<bool> _cheatsMenuVisible = new(false);
    private readonly ReactiveProperty<ICheatTreeViewModel?> _tree = new(null);
    private bool _held;

    public MetaCheatsViewModel(IOfflineGameplayStarter gameplayStarter, ICheatViewTree viewTree, CheatTreeViewModelFactory factory, FrameProvider? endOfFrame = null)
    {
        var gameStarted = gameplayStarter.gameStarted;
        _cheatsMenuVisible.AddTo(this);
        _tree.AddTo(this);
        toggle = new GatedCommand<Unit>().AddTo(this);
        toggle.Subscribe(_ => _cheatsMenuVisible.Value = !_cheatsMenuVisible.Value).AddTo(this);
        cheatsButtonVisible = _cheatsMenuVisible.Select(menu => !menu).And(gameStarted.Select(battle => !battle)).ToReadOnlyReactiveProperty(true).AddTo(this);
        gameStarted.Where(started => started).Subscribe(_ => _cheatsMenuVisible.Value = false).AddTo(this);
        _cheatsMenuVisible.DistinctUntilChanged().Subscribe(visible =>
        {
            _tree.Value?.Dispose();
            _tree.Value = visible ? factory(viewTree) : null;
        }).AddTo(this);
        Disposable.Create(() => _tree.Value?.Dispose()).AddTo(this);
        Observable.EveryUpdate(endOfFrame ?? World.Current.EndOfFrames).Subscribe(_ => Watch(Input.Touches.Count, Input.GetKey(ToggleKey))).AddTo(this);
    }

    public ReadOnlyReactiveProperty<bool> cheatsMenuVisible => _cheatsMenuVisible;
    public ReadOnlyReactiveProperty<bool> cheatsButtonVisible { get; }
    public GatedCommand<Unit> toggle { get; }
    public ReadOnlyReactiveProperty<ICheatTreeViewModel?> tree => _tree;

    /// <summary>One frame's gesture: three or more touches, or the key held; each start of it toggles once.</summary>
    public void Watch(int touches, bool keyHeld)
    {
        var held = touches > 2 || keyHeld;
        if (held && !_held) toggle.Execute(Unit.Default);
        _held = held;
    }
}

/// <summary>
/// The view of <see cref="MetaCheatsViewModel"/>: while the menu is hidden, every frame with exactly four touches
/// toggles it; its cheats button shows while the model offers it. The tree itself shows in a panel of its own.
/// </summary>
public sealed class MetaCheatsView : View<MetaCheatsViewModel>
{
    public MetaCheatsViewModel? _viewModel;
    public bool _monitoringEnabled;
    /// <summary>The cheats button, shown while the model offers it; a click toggles the menu.</summary>
    public Platform.Engine.UI.Button? cheatsButton;
    private CheatTreePanel? _panel;

    public override void Bind(MetaCheatsViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        _viewModel = viewModel;
        container.Add(Disposable.Create(() => _viewModel = null));
        container.Add(viewModel.cheatsMenuVisible.Subscribe(v => _monitoringEnabled = !v));
        var rect = SceneObject.GetComponent<Platform.Engine.UI.RectTransform>()!;
        _panel ??= CheatTreePanel.Build(rect);
        cheatsButton ??= CheatsButton(rect);
        var button = cheatsButton;
        container.Add(viewModel.cheatsButtonVisible.Subscribe(visible => button.SceneObject.SetActive(visible)));
        button.OnClick.AddListener(() => viewModel.toggle.Execute(Unit.Default));
        container.Add(Disposable.Create(button.OnClick.RemoveAllListeners));
        container.Add(viewModel.tree.Subscribe(t => _panel.Show(t)));
        container.Add(Disposable.Create(() => _panel?.Show(null)));
    }

    /// <summary>A small button at the bottom left, beside the debug display button, where the hub leaves the screen empty.</summary>
    private static Platform.Engine.UI.Button CheatsButton(Platform.Engine.UI.RectTransform parent)
    {
        var box = Brask.Game.Ui.Shell.ShellTemplates.Box(parent, "Cheats Button", Brask.Game.Ui.Shell.ShellTemplates.ButtonPlain);
        box.Rect().Place(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(150, 10), CheatsButtonSize, System.Numerics.Vector2.Zero);
        Brask.Game.Ui.Shell.ShellTemplates.Caption(box.Rect(), "Cheats").FontSize = 22;
        return box.SceneObject.AddComponent<Platform.Engine.UI.Button>();
    }

    public static readonly System.Numerics.Vector2 CheatsButtonSize = new(140, 60);

    protected override void Update() => Step(Input.Touches.Count);

    // Both gesture rules act on the same touches: held four, this one runs in every frame's update while the menu
    // is hidden and the model's runs once at the end of the first frame, so the menu ends open.
    public void Step(int touches)
    {
        if (_viewModel is not null && _monitoringEnabled && touches == 4) _viewModel.toggle.Execute(Unit.Default);
    }
}
