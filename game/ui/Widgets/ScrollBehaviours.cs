/*
 * Adds behaviour around scroll lists: edge buttons, fading edge indicators, pinned headers,
 * fixed-speed buttons, a switch that stops short lists from scrolling, and a drag threshold for
 * the event system. ScrollThresholdsView measures hidden content and pushes it into the view
 * model, whose streams gate the commands that come back as velocity. That view, the edge fader and
 * the header pin share ScrollGeometry, which expresses a rectangle's box in the viewport's local
 * space. The components otherwise work independently, each driven by scroll events, by Update or
 * by button clicks.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.Reactive;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Widgets;

public interface IScrollThresholdsViewModel
{
    /// <summary>
    /// Components are the signed distances for top, right, bottom and left, in that order; negative
    /// means content is hidden there.
    /// </summary>
    Subject<Vector4> onScrollOffsets { get; }
    Observable<bool> topThreshold { get; }
    Observable<bool> rightThreshold { get; }
    Observable<bool> bottomThreshold { get; }
    Observable<bool> leftThreshold { get; }
    IReactiveCommand<Unit> leftBtn { get; }
    IReactiveCommand<Unit> rightBtn { get; }
    IReactiveCommand<Unit> topBtn { get; }
    IReactiveCommand<Unit> bottomBtn { get; }
}

/// <summary>Whether content hides beyond each edge (more than 5 units), and edge buttons that push the list there.</summary>
public sealed class ScrollThresholdsViewModel : WithCompositeDisposable, IScrollThresholdsViewModel
{
    /// <summary>
    /// Negative because hidden content gives negative offsets. The comparison is strict: -5 does
    /// not count as hidden, -6 does.
    /// </summary>
    public const float Threshold = -5;

    public ScrollThresholdsViewModel()
    {
        Add(onScrollOffsets);
        topThreshold = onScrollOffsets.Select(o => o.X < Threshold);
        rightThreshold = onScrollOffsets.Select(o => o.Y < Threshold);
        bottomThreshold = onScrollOffsets.Select(o => o.Z < Threshold);
        leftThreshold = onScrollOffsets.Select(o => o.W < Threshold);
        // The threshold streams must be assigned before this point, since each command takes its
        // stream as an argument.
        leftBtn = Command(leftThreshold);
        rightBtn = Command(rightThreshold);
        topBtn = Command(topThreshold);
        bottomBtn = Command(bottomThreshold);
    }

    /// <summary>
    /// A plain subject replays nothing: a late subscriber knows no threshold until the next offsets
    /// are published.
    /// </summary>
    public Subject<Vector4> onScrollOffsets { get; } = new();
    public Observable<bool> topThreshold { get; }
    public Observable<bool> rightThreshold { get; }
    public Observable<bool> bottomThreshold { get; }
    public Observable<bool> leftThreshold { get; }
    public IReactiveCommand<Unit> leftBtn { get; }
    public IReactiveCommand<Unit> rightBtn { get; }
    public IReactiveCommand<Unit> topBtn { get; }
    public IReactiveCommand<Unit> bottomBtn { get; }

    private IReactiveCommand<Unit> Command(Observable<bool> canExecute)
    {
        var command = new GatedCommand<Unit>(canExecute, true);
        Add(command);
        return command;
    }
}

internal static class ScrollGeometry
{
    /// <summary>The box of a rectangle's four world corners in another rectangle's local space.</summary>
    public static (Vector2 min, Vector2 max) BoundsIn(RectTransform of, RectTransform space, Vector3[]? corners = null)
    {
        corners ??= new Vector3[4];
        of.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = space.Transform.InverseTransformPoint(c);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    /// <summary>
    /// A scroll rectangle without a separate viewport uses its own rectangle.
    /// </summary>
    public static RectTransform ViewportOf(ScrollRect scroll) => scroll.Viewport ?? scroll.SceneObject.GetComponent<RectTransform>()!;
}

public sealed class ScrollThresholdsView : View<IScrollThresholdsViewModel>
{
    public ScrollRect? scrollRect;
    public float buttonPower = 500;
    private IScrollThresholdsViewModel? _viewModel;

    public override void Bind(IScrollThresholdsViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        _viewModel = viewModel;
        var scroll = scrollRect!;
        // The container owns every subscription made here, so disposing it detaches the view from
        // both the list and the commands.
        container.Add(scroll.OnValueChanged.AsObservable().Subscribe(_ => Publish()));
        // Publishes once at the next update, so the buttons get a state even if the list has not
        // been scrolled.
        container.Add(Observable.EveryUpdate(World.Current.UpdateFrames).Take(1).Subscribe(_ => Publish()));
        // The content moves opposite to the button's name: revealing what lies to the left means
        // pushing the content right. Velocity is added, so quick presses build up speed.
        container.Add(viewModel.leftBtn.AsObservable().Subscribe(_ => scroll.Velocity += buttonPower * new Vector2(1, 0)));
        container.Add(viewModel.rightBtn.AsObservable().Subscribe(_ => scroll.Velocity += buttonPower * new Vector2(-1, 0)));
        container.Add(viewModel.topBtn.AsObservable().Subscribe(_ => scroll.Velocity += buttonPower * new Vector2(0, -1)));
        container.Add(viewModel.bottomBtn.AsObservable().Subscribe(_ => scroll.Velocity += buttonPower * new Vector2(0, 1)));
        // After unbinding, Publish finds no view model and does nothing.
        container.Add(Disposable.Create(() => _viewModel = null));
    }

    public void Publish()
    {
        if (_viewModel == null || scrollRect?.Content is not { } content)
            return;
        var viewport = ScrollGeometry.ViewportOf(scrollRect);
        _viewModel.onScrollOffsets.OnNext(Offsets(ScrollGeometry.BoundsIn(content, viewport), viewport.Rect.Width, viewport.Rect.Height));
    }

    /// <summary>With the viewport's pivot at its top-left corner: the hidden extent past top, right, bottom and left.</summary>
    public static Vector4 Offsets((Vector2 min, Vector2 max) content, float w, float h)
    {
        var c = (content.min + content.max) / 2;
        var e = (content.max - content.min) / 2;
        // With c and e as centre and half size, the terms reduce to -max.Y, w - max.X, h + min.Y
        // and min.X. A 100 by 200 viewport with content from (0, -300) to (100, 50) gives (-50, 0,
        // -100, 0): 50 units hidden above and 100 below.
        return new Vector4(-(c.Y + e.Y), w - (c.X + e.X), h - e.Y + c.Y, c.X - e.X);
    }
}

/// <summary>Republishes its rectangle's size changes and its parent changes as streams.</summary>
public sealed class UIBehaviourRX : Behaviour, IRectTransformListener
{
    private readonly Subject<Unit> _dimensions = new();
    private readonly Subject<Unit> _parent = new();

    public Observable<Unit> onRectTransformDimensionsChange => _dimensions;

    public Observable<Unit> onTransformParentChanged => _parent;

    public void OnRectTransformDimensionsChange() => _dimensions.OnNext(Unit.Default);

    public void OnTransformParentChanged() => _parent.OnNext(Unit.Default);

    protected override void OnDestroy()
    {
        _dimensions.Dispose();
        _parent.Dispose();
    }
}

/// <summary>Fades edge indicators with the amount of content hidden at the start and the end of the list.</summary>
public sealed class ScrollEdgesAlphaControlV2 : Behaviour
{
    public ScrollRect? _scrollRect;
    /// <summary>
    /// Length of the fade, counted from the end of the dead zone: with the defaults, an indicator
    /// is at full strength from 35 hidden units on.
    /// </summary>
    public float _maxOffset = 30;
    public float _deadZone = 5;
    public Graphic?[] _firstPointImages = Array.Empty<Graphic?>();
    public Graphic?[] _secondPointImages = Array.Empty<Graphic?>();
    public CanvasGroup?[] _firstPointCanvas = Array.Empty<CanvasGroup?>();
    public CanvasGroup?[] _secondPointCanvas = Array.Empty<CanvasGroup?>();
    public bool _controlBlocksRaycasts;
    public RectTransform? _viewRect;
    public float pos1, pos2;
    /// <summary>
    /// Alpha values as first seen, keyed by object identity. Fading multiplies these rather than
    /// the current alpha, which would otherwise shrink with every refresh.
    /// </summary>
    private readonly Dictionary<object, float> _initialAlphaMap = new(ReferenceEqualityComparer.Instance);
    private readonly Vector3[] _cornersCache = new Vector3[4];
    private UIBehaviourRX? _uiBehaviourRX;
    private readonly List<IDisposable> _disposables = new();
    private bool _isInitialized;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    protected override void OnDestroy()
    {
        foreach (var d in _disposables)
            d.Dispose();
        _disposables.Clear();
    }

    /// <summary>
    /// Runs every frame, and also at once when the content's size changes. The first run records
    /// the starting alphas, so a graphic or group put into the arrays later has no entry and is
    /// left alone.
    /// </summary>
    public void Refresh()
    {
        if (!_isInitialized)
        {
            // Set before the work below, so a size event that calls back into Refresh does not
            // initialise a second time.
            _isInitialized = true;
            foreach (var g in _firstPointImages.Concat(_secondPointImages))
                if (g != null) _initialAlphaMap[g] = g.Color.A;
            foreach (var c in _firstPointCanvas.Concat(_secondPointCanvas))
                if (c != null) _initialAlphaMap[c] = c.Alpha;
            if (_scrollRect?.Content is { } watched)
            {
                // Reuses a watcher already on the content, so several users can share one. Only
                // the subscription is disposed later, not the component.
                _uiBehaviourRX = watched.SceneObject.GetComponent<UIBehaviourRX>() ?? watched.SceneObject.AddComponent<UIBehaviourRX>();
                _disposables.Add(_uiBehaviourRX.onRectTransformDimensionsChange.Subscribe(_ => Refresh()));
            }
        }
        if (_scrollRect?.Content is not { } content)
            return;
        var viewport = _viewRect ?? ScrollGeometry.ViewportOf(_scrollRect);
        var view = viewport.Rect;
        var (min, max) = ScrollGeometry.BoundsIn(content, viewport, _cornersCache);
        // Horizontal wins when both axes are enabled. The first indicators then stand for the left
        // edge and the second for the right; on a vertical list they stand for top and bottom.
        if (_scrollRect.Horizontal)
        {
            pos1 = view.X - min.X;
            pos2 = max.X - view.XMax;
        }
        else if (_scrollRect.Vertical)
        {
            // Positive means hidden. With a view from -200 to 0 and content from -300 to 50, pos1
            // is 50 and pos2 is 100.
            pos1 = max.Y - view.YMax;
            pos2 = view.Y - min.Y;
        }
        else
        {
            pos1 = pos2 = 0;
        }
        var alpha1 = Factor(pos1);
        var alpha2 = Factor(pos2);
        Apply(_firstPointImages, _firstPointCanvas, alpha1);
        Apply(_secondPointImages, _secondPointCanvas, alpha2);
    }

    /// <summary>
    /// With the defaults, 5 hidden units or fewer give 0, 20 give 0.5, and 35 or more give 1.
    /// </summary>
    public float Factor(float hidden) => Math.Clamp((hidden - _deadZone) / _maxOffset, 0, 1);

    private void Apply(Graphic?[] images, CanvasGroup?[] groups, float factor)
    {
        foreach (var g in images)
            if (g != null && _initialAlphaMap.TryGetValue(g, out var a))
                g.Color = g.Color with { A = a * factor };
        foreach (var c in groups)
            if (c != null && _initialAlphaMap.TryGetValue(c, out var a))
            {
                c.Alpha = a * factor;
                // Opt-in: a fully faded group then lets clicks through to what lies behind it.
                if (_controlBlocksRaycasts)
                    c.BlocksRaycasts = factor > 0;
            }
    }
}

/// <summary>Keeps a header pinned to the viewport's top while its section scrolls.</summary>
public sealed class ScrollLockHelper : Behaviour
{
    /// <summary>
    /// X is the gap kept below the viewport's top, Y the gap kept above the container's bottom.
    /// </summary>
    public Vector2 paddingVertical;
    public RectTransform? container;
    private IDisposable? _subscription;
    private ScrollRect? _scroll;

    protected override void Start()
    {
        _scroll = SceneObject.GetComponentInParent<ScrollRect>();
        if (_scroll != null)
            _subscription = _scroll.OnValueChanged.AsObservable().Subscribe(_ => Follow());
    }

    protected override void OnDestroy() => _subscription?.Dispose();

    /// <summary>
    /// Follow reacts to scroll events only, so a change of layout without scrolling needs an
    /// explicit call.
    /// </summary>
    public void Follow()
    {
        if (!SceneObject.ActiveInHierarchy || _scroll == null || container == null || GetComponent<RectTransform>() is not { } self)
            return;
        var viewport = ScrollGeometry.ViewportOf(_scroll);
        var (min, max) = ScrollGeometry.BoundsIn(container, viewport);
        var c = (min + max) / 2;
        var e = (max - min) / 2;
        // Distance from the container's top to the viewport's top, less the padding; negative once
        // the container has scrolled past. Half the height is the top edge only when the
        // viewport's pivot is at mid-height, unlike the top-left pivot that Offsets expects.
        var h = viewport.Rect.Height / 2 - c.Y - e.Y - paddingVertical.X;
        // The furthest the header may go down before it would leave its container.
        var lowest = self.Rect.Height - container.Rect.Height + paddingVertical.Y;
        // With a viewport 400 high, a container 300 high, a header of 40 and no padding, a
        // container top at 100 gives 0, at 260 gives -60, and at 500 gives -260 instead of -300.
        // The header thus rests, follows, then stops at the container's end.
        self.AnchoredPosition = new Vector2(0, h < lowest ? lowest : MathF.Min(h, 0));
    }
}

/// <summary>Two buttons that give the list a fixed velocity forward or backward.</summary>
public sealed class ScrollRectMoveButton : Behaviour, IDisposable
{
    public ScrollRect? _scrollRect;
    public Button? _moveButton1;
    public Button? _moveButton2;
    public Vector2 _moveSpeed;
    private ScrollRect.MovementType _movementType;
    /// <summary>
    /// Non-null means the buttons are wired. Start and OnEnable both call Initialize, and this
    /// keeps the second call from adding the handlers twice.
    /// </summary>
    private CompositeDisposable? _token;
    private bool _needClampMovement;

    protected override void Start() => Initialize();

    protected override void OnEnable() => Initialize();

    protected override void OnDisable() => Dispose();

    protected override void OnDestroy() => Dispose();

    public void Dispose()
    {
        _token?.Dispose();
        // Null lets Initialize wire the buttons again at the next enable.
        _token = null;
    }

    private void Initialize()
    {
        if (_token != null)
            return;
        _token = new CompositeDisposable();
        if (_scrollRect == null)
            return;
        // Remembered because MoveScroll changes the mode for a moment and puts this one back.
        _movementType = _scrollRect.Movement;
        if (_moveButton1 != null)
            _token.Add(_moveButton1.OnClick.AsObservable().Subscribe(_ => MoveScroll(true)));
        if (_moveButton2 != null)
            _token.Add(_moveButton2.OnClick.AsObservable().Subscribe(_ => MoveScroll(false)));
        // Copies, so the cleanup reaches the buttons that were wired even if the fields are
        // reassigned. It removes all listeners of those buttons, not just the ones added here.
        var button1 = _moveButton1;
        var button2 = _moveButton2;
        _token.Add(Disposable.Create(() =>
        {
            button1?.OnClick.RemoveAllListeners();
            button2?.OnClick.RemoveAllListeners();
        }));
    }

    protected override void Update()
    {
        if (_scrollRect == null)
            return;
        var n = _scrollRect.NormalizedPosition;
        // True while the list is pulled past either end on an axis it scrolls; 0 and 1 themselves
        // count as inside.
        _needClampMovement = (_scrollRect.Horizontal && (n.X < 0 || n.X > 1)) || (_scrollRect.Vertical && (n.Y < 0 || n.Y > 1));
    }

    public async void MoveScroll(bool isPositiveMove)
    {
        if (_scrollRect == null)
            return;
        if (_needClampMovement)
        {
            // An overstretched list is clamped for one update, so that it starts the move from
            // inside its range instead of springing back.
            _scrollRect.Movement = ScrollRect.MovementType.Clamped;
            await Observable.EveryUpdate(World.UpdateFrames).Take(1).FirstAsync();
            if (_token == null)
                return;
        }
        _scrollRect.Movement = _movementType;
        // Assigned rather than added, so repeated clicks keep the same speed.
        _scrollRect.Velocity = isPositiveMove ? _moveSpeed : -_moveSpeed;
    }
}

/// <summary>Turns scrolling off while the list has too few items, and puts the content back where it started.</summary>
public sealed class ScrollRectInteractivityControl : Behaviour
{
    public ScrollRect? _scrollRect;
    public int _enableOnItemsCount = 3;
    private bool _isInitialized;
    private Vector2 _scrollRectInitialContentPos;

    protected override void Update()
    {
        if (_scrollRect?.Content is not { } content)
            return;
        if (!_isInitialized)
        {
            _isInitialized = true;
            // Taken at the first update that finds content, so whatever position it has then is
            // the one restored later.
            _scrollRectInitialContentPos = content.AnchoredPosition;
        }
        var active = 0;
        // Stops counting once enough active children are found, so a long list costs no more than
        // a short one. With the default of 3, two active items turn scrolling off.
        for (var i = 0; i < content.Transform.ChildCount && active < _enableOnItemsCount; i++)
            if (content.Transform.GetChild(i).SceneObject.ActiveSelf)
                active++;
        var on = active >= _enableOnItemsCount;
        // Acts only on a switch, so the content is put back once and not held in place every
        // frame.
        if (on == _scrollRect.Enabled)
            return;
        if (!on)
            content.AnchoredPosition = _scrollRectInitialContentPos;
        _scrollRect.Enabled = on;
    }
}

/// <summary>Sets the event system's drag threshold from the screen's physical density.</summary>
public sealed class DragTresholdSetter : Behaviour
{
    public float dragThresholdInInches = 0.1f;
    public int fallbackDragThresholdInPixels = 5;

    /// <summary>
    /// Has an effect only on the object that carries the EventSystem.
    /// </summary>
    protected override void Start()
    {
        if (GetComponent<EventSystem>() is { } events)
            events.PixelDragThreshold = Threshold(Screen.Dpi);
    }

    /// <summary>
    /// Rounds up, so a low density does not shrink the threshold to 0: 96 dpi at 0.1 inch is 9.6
    /// and gives 10. A density of 0 or less counts as unknown and gives the pixel fallback.
    /// </summary>
    public int Threshold(float dpi) => dpi > 0 ? (int)MathF.Ceiling(dpi * dragThresholdInInches) : fallbackDragThresholdInPixels;
}
