using System.Globalization;
using System.Numerics;
using Brask.Game.Lockstep;
using Brask.Game.Ui.Binding;
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Battle.Hud;

/// <summary>One flight of an icon between two marked screen positions, as its view reads it.</summary>
public interface IMovingObjectWithVfxMarkers
{
    Subject<Unit> onAnimationStart { get; }
    Subject<Unit> onAnimationComplete { get; }
    string FormatStartMarker(string format);
    string FormatEndMarker(string format);
}

/// <summary>A flight of a gameplay condition's icon; the markers carry its index.</summary>
public class GameplayConditionVfxViewModel : WithCompositeDisposable, IMovingObjectWithVfxMarkers
{
    private readonly int _index;
    public readonly string icon;
    private readonly Subject<Unit> _onAnimationStart = new();
    private readonly Subject<Unit> _onAnimationComplete = new();

    public GameplayConditionVfxViewModel(int index, string icon)
    {
        _index = index;
        this.icon = icon;
        Add(_onAnimationStart);
        Add(_onAnimationComplete);
    }

    public int index => _index;

    public virtual Subject<Unit> onAnimationStart => _onAnimationStart;

    public virtual Subject<Unit> onAnimationComplete => _onAnimationComplete;

    public virtual string FormatStartMarker(string format) => string.Format(CultureInfo.InvariantCulture, format, _index);

    public virtual string FormatEndMarker(string format) => string.Format(CultureInfo.InvariantCulture, format, _index);
}

/// <summary>
/// Moves its content from the start marker to the end marker along two curves over <see cref="movingTime"/> and
/// reports the start and, a frame after arriving, the end of the flight. Only x and y follow the curves.
/// </summary>
public class MovingObjectWithVfxMarkersView : View<IMovingObjectWithVfxMarkers>
{
    public RectTransform? content;
    public AnimationCurve xCurve = HudCurves.Linear(0f, 1f);
    public AnimationCurve yCurve = HudCurves.Linear(0f, 1f);
    public string startMarker = "";
    public string endMarker = "";
    public float movingTime = 1f;

    /// <summary>The frames the flight advances on: the views' HUD phase of each frame, unless a test sets them.</summary>
    public Func<Observable<Unit>> frames = () => ViewLifecycle.EveryFrame(ViewLifecycle.Phase.HUD).Select(static _ => Unit.Default);

    /// <summary>The game time the flight is measured in; the engine's unless a test sets it.</summary>
    public Func<float> now = () => Platform.Engine.Time.Now;

    public override void Bind(IMovingObjectWithVfxMarkers viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var markers = typedBinder.vfxTransforms!;
        var start = markers.Get(viewModel.FormatStartMarker(startMarker)).Position;
        var end = markers.Get(viewModel.FormatEndMarker(endMarker)).Position;
        var startTime = now();
        viewModel.onAnimationStart.OnNext(Unit.Default);
        var completed = false;
        var reported = false;
        var subscription = new SerialDisposable();
        subscription.Disposable = Observable.Return(Unit.Default).Concat(frames()).Subscribe(_ =>
        {
            if (reported) return;
            if (completed)
            {
                // One frame after arriving; disposing the container first means it never comes.
                reported = true;
                viewModel.onAnimationComplete.OnNext(Unit.Default);
                return;
            }
            var t = movingTime <= 0f ? 1f : Math.Clamp((now() - startTime) / movingTime, 0f, 1f);
            if (content is not null)
            {
                var z = content.Transform.Parent?.Position.Z ?? 0f;
                content.Transform.Position = new Vector3(start.X + xCurve.Evaluate(t) * (end.X - start.X), start.Y + yCurve.Evaluate(t) * (end.Y - start.Y), z);
            }
            if (t >= 1f) completed = true;
        });
        container.Add(subscription);
    }
}
