/*
 * Holds animation behaviours, layout helpers and bound views that adjust how elements start, sit
 * and look. The animator behaviours draw random numbers through replaceable functions, while the
 * delayed start compares a running timer with a delay taken from the element's viewport position.
 * The nudge waits a frame after being enabled or resized, then shifts its target by the overlap
 * with the canvas edges. The tint group and the grayscale view both remember the look they found
 * first and derive each change from it. Bound views put their subscriptions and clean-up into the
 * container passed to Bind.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Widgets;

/// <summary>
/// The chance is compared with a roll from 0 to 100, so with the default random source it acts as a
/// percentage.
/// </summary>
public sealed record AnimationStateRandomizeInfo(string triggerName, int chance);

/// <summary>Rolls the state's triggers once per loop or restart; the first whose chance comes up is set.</summary>
public sealed class AnimationStateRandomize : StateMachineBehaviour
{
    public AnimationStateRandomizeInfo[]? states;
    public Func<float> random = () => (float)Random.Shared.NextDouble() * 100f;
    /// <summary>
    /// Holds the time of the last roll in a looping state, but the time of the previous update in
    /// one that does not loop.
    /// </summary>
    private float _lastTime;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (stateInfo.Loop)
        {
            // Rolls once the normalized time is more than 1 past the last roll: after a roll at
            // 1.02, the next comes on the first update beyond 2.02.
            if (stateInfo.NormalizedTime - _lastTime > 1)
            {
                _lastTime = stateInfo.NormalizedTime;
                MakeRandom(animator);
            }
            return;
        }
        // Without looping, time that runs backwards, such as from 0.9 to 0.1, means that the state
        // was started again.
        var previous = _lastTime;
        _lastTime = stateInfo.NormalizedTime;
        if (previous > _lastTime)
            MakeRandom(animator);
    }

    public void MakeRandom(Animator animator)
    {
        if (states == null)
            return;
        // Each entry gets its own roll and the first success ends the loop, so order matters. With
        // two entries of 50, the first is set in 50 % of the cases, the second in 25 %, and
        // neither in the remaining 25 %.
        foreach (var entry in states)
            if (random() < entry.chance)
            {
                animator.SetTrigger(entry.triggerName);
                return;
            }
    }
}

/// <summary>Restarts the entered state of the first layer at a random point of its clip.</summary>
public sealed class AnimationStateTimeRandomize : StateMachineBehaviour
{
    public Func<float> random = () => (float)Random.Shared.NextDouble();

    /// <summary>
    /// The layerIndex argument is ignored: both the state's hash and the Play call use layer 0. The
    /// random value is the normalized start time.
    /// </summary>
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.Play(animator.GetCurrentAnimatorStateInfo(0).ShortNameHash, 0, random());
}

/// <summary>The data both delayed-start configs share.</summary>
public abstract class DelayedStartConfig : EngineObject
{
    protected DelayedStartConfig(string name) : base(name)
    {
    }

    /// <summary>Seconds of delay per unit of viewport position along x and y.</summary>
    public Vector2 screenDelayVector = new(1, 1);
}

/// <summary>
/// Starts its clip when the clip's cycle, counted from the start of play, reaches this element's delay by screen
/// position: elements made at different moments still start in one sweep.
/// </summary>
public abstract class DelayedStartByPosition : Behaviour
{
    public LegacyAnimation? animationToStart;
    /// <summary>Where the element sits in the viewport (0 to 1); the root canvas's camera when left unset.</summary>
    public Func<Vector2>? viewportPosition;
    /// <summary>The clock of the cycle; the time since play started (the desktop build loads its scenes once).</summary>
    public Func<double> sinceSceneLoad = () => Time.NowAsDouble;
    private bool _isStarted;
    private bool _isTimeOffsetSet;
    /// <summary>
    /// Seconds within the clip's cycle; negative while waiting for the next cycle to come round.
    /// </summary>
    private float _timer;
    private Camera? _rootCamera;

    public bool isStarted => _isStarted;

    protected abstract DelayedStartConfig? config { get; }

    /// <summary>Whether the animation's own automatic play is turned off when this starts.</summary>
    protected abstract bool turnsOffAutomaticPlay { get; }

    /// <summary>
    /// Fills the field from the same object; Start does this again if it is still null.
    /// </summary>
    public void Reset() => animationToStart = GetComponent<LegacyAnimation>();

    protected override void Start()
    {
        animationToStart ??= GetComponent<LegacyAnimation>();
        if (animationToStart != null)
        {
            if (turnsOffAutomaticPlay)
                animationToStart.PlayAutomatically = false;
            // Rewinds and stops the clip so that it rests at its beginning until Update decides to
            // play it.
            animationToStart.Rewind();
            animationToStart.Stop();
        }
        _isStarted = false;
        _isTimeOffsetSet = false;
    }

    /// <summary>
    /// Does nothing once started or while there is no clip. The position and delay are read anew
    /// each frame, so an element that moves while waiting changes its own delay.
    /// </summary>
    protected override void Update()
    {
        if (_isStarted || animationToStart?.Clip is not { } clip)
            return;
        var v = viewportPosition?.Invoke() ?? ViewportOfAnchoredPosition();
        var k = config?.screenDelayVector ?? Vector2.One;
        // The length of the viewport position after scaling by the config's vector. At (0.6, 0.8)
        // with the default (1, 1) the delay is 1 second.
        var delay = MathF.Sqrt(v.X * k.X * (v.X * k.X) + v.Y * k.Y * (v.Y * k.Y));
        var length = clip.Length;
        if (!_isTimeOffsetSet)
        {
            var lengthMs = (long)(length * 1000);
            var nowMs = (long)(sinceSceneLoad() * 1000);
            // Places the timer within the current cycle: a 2 second clip at clock 7.5 gives 7500 %
            // 2000 = 1500, so 1.5. A length below one millisecond would make the divisor zero, so
            // the timer then starts at 0.
            _timer = lengthMs > 0 ? nowMs % lengthMs / 1000f : 0;
            // If this cycle has already passed the delay, the start moves to a later one: a timer
            // of 1.5 with a delay of 1 becomes -0.5, so play begins 1.5 seconds later, at clock 9.
            // The length test prevents an endless loop.
            while (delay < _timer && length > 0)
                _timer -= length;
            _isTimeOffsetSet = true;
        }
        _timer += Time.DeltaTime;
        if (delay <= _timer)
        {
            _isStarted = true;
            animationToStart.Play();
        }
    }

    private Vector2 ViewportOfAnchoredPosition()
    {
        // Walks up to the root canvas and keeps its camera. If that canvas has no camera, the
        // field stays null and the search runs again on the next call.
        if (_rootCamera == null)
            for (var t = SceneObject.Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { IsRootCanvas: true } canvas)
                {
                    _rootCamera = canvas.WorldCamera;
                    break;
                }
        var rect = GetComponent<RectTransform>();
        if (rect == null)
            return Vector2.Zero;
        var parent = SceneObject.Transform.Parent;
        // Treats the anchored position as a point in the parent's local space; without a parent it
        // already counts as world space.
        var local = new Vector3(rect.AnchoredPosition, 0);
        var world = parent != null ? parent.TransformPoint(local) : local;
        if (_rootCamera != null)
        {
            var p = _rootCamera.WorldToViewportPoint(world);
            return new Vector2(p.X, p.Y);
        }
        // An overlay canvas: world space is screen pixels.
        return new Vector2(world.X / Math.Max(1, Screen.Width), world.Y / Math.Max(1, Screen.Height));
    }
}

/// <summary>Moves its target back inside the nearest canvas, keeping margins, one frame after it is shown or resized.</summary>
public sealed class NudgeIntoScreen : Behaviour
{
    public RectTransform? target;
    public Vector2 stickyMargins;
    private IDisposable? _finisher;
    private IDisposable? _sizeWatch;

    protected override void OnEnable()
    {
        Schedule();
        // Skip(1) ignores the first size, since the call above has already scheduled an
        // adjustment.
        _sizeWatch = GetComponent<RectTransform>()?.ObserveSize().Skip(1).Subscribe(_ => Schedule());
    }

    protected override void OnDisable()
    {
        _sizeWatch?.Dispose();
        _sizeWatch = null;
        _finisher?.Dispose();
        _finisher = null;
    }

    private void Schedule()
    {
        // Drops a pending adjustment before scheduling another, so several resizes in quick
        // succession lead to one move.
        _finisher?.Dispose();
        _finisher = Observable.EveryUpdate(World.UpdateFrames).Take(1).Subscribe(_ => Adjust());
    }

    /// <summary>
    /// Can also be called directly; it then cancels the scheduled run. Without a target or a canvas
    /// that has a rectangle, nothing moves.
    /// </summary>
    public void Adjust()
    {
        _finisher?.Dispose();
        _finisher = null;
        if (target == null)
            return;
        var canvas = target.SceneObject.GetComponentInParent<Canvas>();
        var canvasRect = canvas?.SceneObject.GetComponent<RectTransform>();
        if (canvasRect == null)
            return;
        var r = canvasRect.Rect;
        // Brings the corners into the canvas's own space, where they can be compared with its
        // rectangle. Taking the minimum and maximum over them gives an enclosing box even when the
        // target is rotated.
        var corners = new Vector3[4];
        target.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var p = canvasRect.Transform.InverseTransformPoint(corner);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var c = (min + max) / 2;
        var e = (max - min) / 2;
        target.AnchoredPosition += new Vector2(
            Delta(c.X, e.X, stickyMargins.X, r.X, r.XMax),
            Delta(c.Y, e.Y, stickyMargins.Y, r.Y, r.YMax));
    }

    /// <summary>
    /// Returns the shift along one axis for a centre c and half size e. With limits 0 to 100 and
    /// margin 5, c = 90 and e = 20 reach 115, so the result is -15; c = 10 reaches -15, so it is
    /// 15. A box that fits with its margins gives 0.
    /// </summary>
    public static float Delta(float c, float e, float margin, float lo, float hi)
    {
        var d = 0f;
        if (c + e + margin > hi)
            d = hi - (c + e + margin);
        if (c - e - margin < lo)
            d += lo - (c - e - margin);
        return d;
    }
}

public interface IUITintGroup
{
    float tint { get; set; }
}

/// <summary>Moves its graphics' saturation and value toward a target colour's; their hues stay.</summary>
public sealed class UITintGroup : Behaviour, IUITintGroup
{
    public Color target = Color.White;
    public Graphic?[] graphics = Array.Empty<Graphic?>();
    /// <summary>
    /// The colours found in Awake. Rebuild starts from these and not from the current colours, so
    /// repeated tints do not add up. Keys are compared by reference.
    /// </summary>
    private readonly Dictionary<Graphic, Color> _colorCache = new(ReferenceEqualityComparer.Instance);
    private float _tint;
    /// <summary>
    /// Lets tint be set before Awake: the value is stored then and applied once the colours are
    /// cached.
    /// </summary>
    private bool _created;

    protected override void Awake()
    {
        foreach (var g in graphics)
            if (g != null)
                _colorCache[g] = g.Color;
        _created = true;
        Rebuild();
    }

    /// <summary>
    /// Reads back the value as it was set; clamping to 0 to 1 happens in Rebuild. Changing target
    /// alone shows nothing until the next set.
    /// </summary>
    public float tint
    {
        get => _tint;
        set
        {
            _tint = value;
            Rebuild();
        }
    }

    private void Rebuild()
    {
        if (!_created)
            return;
        var (_, st, vt) = ColorExt.ToHsv(target);
        // Interpolates linearly: a cached saturation of 0.8 and a target of 0.2 at tint 0.5 give
        // 0.5.
        var t = Math.Clamp(_tint, 0, 1);
        foreach (var (graphic, cached) in _colorCache)
        {
            var (h, s, v) = ColorExt.ToHsv(cached);
            graphic.Color = ColorExt.FromHsv(h, s + (st - s) * t, v + (vt - v) * t);
        }
    }
}

public sealed class ColorConfigViewModel : WithCompositeDisposable
{
    /// <summary>
    /// The property holds defaultColor until the first SetColor. Both the subject and the property
    /// are added to this object's disposables, so they end with the view model.
    /// </summary>
    public ColorConfigViewModel(Color defaultColor)
    {
        Add(colorSetter);
        selectedColor = colorSetter.ToReadOnlyReactiveProperty(defaultColor);
        Add(selectedColor);
    }

    public Subject<Color> colorSetter { get; } = new();

    public ReadOnlyReactiveProperty<Color> selectedColor { get; }

    public void SetColor(Color color) => colorSetter.OnNext(color);
}

/// <summary>Hands the designer's colour to its view model.</summary>
public sealed class ColorConfigView : View<ColorConfigViewModel>
{
    public Color selectedColor;
    private ColorConfigViewModel? _viewModel;

    /// <summary>
    /// Pushes the designer's colour at once, which replaces the view model's default.
    /// </summary>
    public override void Bind(ColorConfigViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        _viewModel = viewModel;
        viewModel.SetColor(selectedColor);
    }

    public void SetColor(Color color) => _viewModel?.SetColor(color);
}

public interface IGrayscalableViewModel
{
    Observable<float> saturation { get; }
}

/// <summary>Below full saturation its graphics draw with copies of their materials that carry the saturation float.</summary>
public sealed class GrayscaleView : View<IGrayscalableViewModel>
{
    public static readonly int Saturation = Material.PropertyToID("_Saturation");
    public Graphic?[] images = Array.Empty<Graphic?>();

    public override void Bind(IGrayscalableViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // The material each graphic had when bound, which is both the source for its copy and what
        // it gets back later.
        var plain = new Dictionary<Graphic, Material?>(ReferenceEqualityComparer.Instance);
        var copies = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        foreach (var g in images.Distinct())
        {
            if (g == null)
                continue;
            plain[g] = g.Material;
            // Graphics that share a material also share one copy.
            if (g.Material is { } m && !copies.ContainsKey(m))
                copies[m] = new Material(m);
        }
        container.Add(viewModel.saturation.DistinctUntilChanged().Subscribe(value =>
        {
            foreach (var (g, material) in plain)
            {
                // At full saturation the plain material is used and the copy stays unused; a
                // graphic without a material has no copy to look up.
                if (value >= 1 || material == null)
                {
                    g.Material = material;
                    continue;
                }
                var copy = copies[material];
                copy.SetFloat(Saturation, value);
                g.Material = copy;
            }
        }));
        container.Add(Disposable.Create(() =>
        {
            // The copies go with the binding; the graphics get their plain materials back.
            foreach (var (g, material) in plain)
                if (!g.IsDestroyed)
                    g.Material = material;
            foreach (var copy in copies.Values)
                DestroyImmediate(copy);
        }));
    }
}

/// <summary>Keeps a layout element at least as wide as another element.</summary>
public sealed class SetFullMinWidthView : View<object>
{
    public RectTransform? targetTransform;
    public LayoutElement? matchingElement;

    public override void Bind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        if (targetTransform == null || matchingElement == null)
            return;
        // There is no Skip here, so the first size reported also sets the minimum width.
        container.Add(targetTransform.ObserveSize().Subscribe(size => matchingElement.MinWidth = size.X));
    }
}

public interface IVibrateService
{
    void Vibrate();
}

/// <summary>The desktop has no vibration motor: a vibration is counted and logged only.</summary>
public sealed class VibrateService : IVibrateService
{
    public int count { get; private set; }

    public void Vibrate()
    {
        count++;
        EngineLog.Info("Vibrate (no motor on this device)");
    }
}
