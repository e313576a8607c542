/*
 * Positions HUD elements frame by frame, either pinned over a point of the game world or flying
 * between two points. For flights the base class runs the sequence: Bind keeps the latest start
 * and end, lets the subclass subscribe to more through BindExtra, then each frame works out the
 * progress, converts game points to interface points and asks Place for the position. When
 * progress reaches 1 it stops moving the element and reports completion a frame later.
 * Subscriptions go into the binding's container, so releasing that ends the flight.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Lockstep.Hud;

public interface ISimulationObjectViewModel
{
    Camera? gameCamera { get; }
    Observable<Vector3> position { get; }
}

public interface IFromToMovingObjectViewModel
{
    Camera? gameCamera { get; }
    Observable<Vector3> startPos { get; }
    /// <summary>
    /// True when startPos is a point of the game world that must go through the cameras; false when
    /// it is already an interface point.
    /// </summary>
    bool convertStartPos { get; }
    Observable<Vector3> endPos { get; }
    bool convertEndPos { get; }
}

/// <summary>
/// Optional for a moving object: Bind looks for it with a cast and stays silent when it is missing.
/// </summary>
public interface IFromToMovingObjectWithCallbacksViewModel
{
    Subject<Unit> onAnimationStart { get; }
    Subject<Unit> onAnimationComplete { get; }
}

/// <summary>
/// Optional as well: when present, its ratio replaces the view's own clock and movingTime is
/// ignored.
/// </summary>
public interface IFromToMovingObjectWithTimeViewModel
{
    Observable<float> ratio { get; }
}

public interface ICubicBezierMovingObjectViewModel : IFromToMovingObjectViewModel
{
    Observable<Vector3> p1 { get; }
    Observable<Vector3> p2 { get; }
}

/// <summary>Converts points between the game camera's world and the interface canvas.</summary>
public static class ViewUtility
{
    /// <summary>
    /// Goes through the screen: the game camera gives the pixel, and the interface camera turns
    /// that pixel back into a point. The root canvas must have a camera.
    /// </summary>
    public static Vector3 GameToUIPos(Canvas canvas, Camera gameCamera, Vector3 gamePos)
    {
        var screen = gameCamera.WorldToScreenPoint(gamePos);
        var uiCamera = canvas.RootCanvas.EventCamera!;
        // The depth from the game camera means nothing to the interface camera, so the distance to
        // the canvas takes its place and the result lands about where the canvas is drawn.
        var d = Vector3.Distance(canvas.Transform.Position, uiCamera.Transform.Position);
        return uiCamera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, d));
    }

    /// <summary>
    /// The same route backwards, with the canvas distance now used as depth in front of the game
    /// camera. The result matches the interface point on screen, but its depth is not that of any
    /// particular game object.
    /// </summary>
    public static Vector3 UIToGamePos(Canvas canvas, Camera gameCamera, Vector3 uiPos)
    {
        var uiCamera = canvas.RootCanvas.EventCamera!;
        var screen = uiCamera.WorldToScreenPoint(uiPos);
        var d = Vector3.Distance(canvas.Transform.Position, uiCamera.Transform.Position);
        return gameCamera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, d));
    }
}

/// <summary>Keeps a HUD element over a point of the game world, in the HUD phase of each frame.</summary>
public sealed class FollowSimulationObjectView : View<ISimulationObjectViewModel>
{
    public RectTransform? content;

    public override void Bind(ISimulationObjectViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        // Until the stream speaks, the element sits over the game world's origin.
        var latest = viewModel.position.ToReadOnlyReactiveProperty(Vector3.Zero);
        container.Add(latest);
        container.Add(ViewLifecycle.EveryFrame(ViewLifecycle.Phase.HUD).Subscribe(_ =>
        {
            // Checked each frame because the camera can be destroyed while the view is bound; the
            // element then stays where it was last placed.
            if (!EngineObject.IsAlive(viewModel.gameCamera)) return;
            content!.Transform.Position = ViewUtility.GameToUIPos(canvas!, viewModel.gameCamera!, latest.CurrentValue);
        }));
    }
}

/// <summary>The shared clock and completion of the moving views: a ratio stream, else the game time over the moving time.</summary>
public abstract class MovingObjectViewBase<T> : View<T> where T : class, IFromToMovingObjectViewModel
{
    public RectTransform? content;
    public float movingTime = 1f;

    /// <summary>
    /// Gives progress from 0 to 1. A ratio wins over the clock and is clamped, so 1.3 counts as 1.
    /// Otherwise 0.25 elapsed of a moving time of 0.5 gives 0.5. A moving time of zero or less
    /// counts as finished, which also avoids the division.
    /// </summary>
    public static float Progress(float? ratio, float movingTime, float elapsed)
    {
        if (ratio is { } r) return Math.Clamp(r, 0f, 1f);
        return movingTime > 0 ? Math.Clamp(elapsed / movingTime, 0f, 1f) : 1f;
    }

    /// <summary>
    /// Gets interface points, already converted where that was asked for, and t from 0 to 1. The
    /// last call of a flight has t = 1.
    /// </summary>
    protected abstract Vector3 Place(T viewModel, Vector3 start, Vector3 end, float t);

    public override void Bind(T viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        var start = viewModel.startPos.ToReadOnlyReactiveProperty(Vector3.Zero);
        var end = viewModel.endPos.ToReadOnlyReactiveProperty(Vector3.Zero);
        container.Add(start);
        container.Add(end);
        // Must come before the first Step, since Place may read what the subclass subscribes to
        // here.
        BindExtra(viewModel, container);
        var callbacks = viewModel as IFromToMovingObjectWithCallbacksViewModel;
        ReadOnlyReactiveProperty<float>? ratio = null;
        // Zero until the stream speaks, as the positions are.
        if (viewModel is IFromToMovingObjectWithTimeViewModel timed) container.Add(ratio = timed.ratio.ToReadOnlyReactiveProperty(0f));
        var startTime = Time.Now;
        var completed = false;
        var cancellation = new CancellationTokenSource();
        // Releasing the binding during the frame before completion cancels the report, so no
        // callback arrives for a view that is gone.
        container.Add(Disposable.Create(() => { cancellation.Cancel(); cancellation.Dispose(); }));
        callbacks?.onAnimationStart.OnNext(Unit.Default);
        void Step()
        {
            // After arrival the element is left alone, even if the end point moves on.
            if (completed) return;
            var t = Progress(ratio?.CurrentValue, movingTime, Time.Now - startTime);
            // Both ends are read anew each frame, so a flight follows a target that moves.
            var from = start.CurrentValue;
            var to = end.CurrentValue;
            // Without a live camera the points are used as they are, and the flight still runs to
            // its end and completes.
            if (EngineObject.IsAlive(viewModel.gameCamera))
            {
                if (viewModel.convertStartPos) from = ViewUtility.GameToUIPos(canvas!, viewModel.gameCamera!, from);
                if (viewModel.convertEndPos) to = ViewUtility.GameToUIPos(canvas!, viewModel.gameCamera!, to);
            }
            content!.Transform.Position = Place(viewModel, from, to, t);
            if (t < 1) return;
            // Set before the report starts, so later frames cannot report a second time.
            completed = true;
            Complete(callbacks, cancellation.Token).Forget();
        }
        container.Add(ViewLifecycle.EveryFrame(ViewLifecycle.Phase.HUD).Subscribe(_ => Step()));
        // Places the element during Bind, so it is not seen at its old position until the next
        // frame. With a moving time of zero the flight already arrives here.
        Step();
    }

    protected virtual void BindExtra(T viewModel, ICollection<IDisposable> container)
    {
    }

    private static async Task Complete(IFromToMovingObjectWithCallbacksViewModel? callbacks, CancellationToken token)
    {
        try
        {
            // The wait keeps completion out of Bind when the first Step already arrives, and
            // leaves the element at its end point for a frame before listeners react.
            await Platform.Engine.World.Current.Tasks.NextFrame(token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        callbacks?.onAnimationComplete.OnNext(Unit.Default);
    }
}

/// <summary>Flies a HUD element from a start to an end point, each axis along its own curve.</summary>
public sealed class FromToMovingObjectView : MovingObjectViewBase<IFromToMovingObjectViewModel>
{
    public AnimationCurve xCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public AnimationCurve yCurve = AnimationCurve.Linear(0, 0, 1, 1);

    /// <summary>
    /// Each curve value is the share of the way on its axis: from 100 to 300 with 0.5 gives 200,
    /// and a value above 1 overshoots the end. Z keeps the start's depth.
    /// </summary>
    protected override Vector3 Place(IFromToMovingObjectViewModel viewModel, Vector3 start, Vector3 end, float t)
    {
        var cx = xCurve.Evaluate(t);
        var cy = yCurve.Evaluate(t);
        return new Vector3(start.X + cx * (end.X - start.X), start.Y + cy * (end.Y - start.Y), start.Z);
    }
}

/// <summary>Flies a HUD element along a cubic Bézier curve; the inner points are interface points.</summary>
public sealed class BezierMovingObjectView : MovingObjectViewBase<ICubicBezierMovingObjectViewModel>
{
    private ReadOnlyReactiveProperty<Vector3>? _p1;
    private ReadOnlyReactiveProperty<Vector3>? _p2;

    /// <summary>
    /// Fills both fields before the base class takes its first step; Place relies on that. Each
    /// point is zero until its stream speaks.
    /// </summary>
    protected override void BindExtra(ICubicBezierMovingObjectViewModel viewModel, ICollection<IDisposable> container)
    {
        container.Add(_p1 = viewModel.p1.ToReadOnlyReactiveProperty(Vector3.Zero));
        container.Add(_p2 = viewModel.p2.ToReadOnlyReactiveProperty(Vector3.Zero));
    }

    protected override Vector3 Place(ICubicBezierMovingObjectViewModel viewModel, Vector3 start, Vector3 end, float t) =>
        Brask.Game.Battle.Hud.BezierUtil.Cubic(start, _p1!.CurrentValue, _p2!.CurrentValue, end, t);
}
