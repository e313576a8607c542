/*
 * Shows a tooltip for whichever view model a stream currently delivers and keeps it placed beside
 * an origin element. The activity overloads turn an on/off stream into a stream of view model or
 * null and pass it to BindTooltipToObservable, which puts a TooltipBinding into the caller's
 * container. That binding follows the origin's visibility, clones the prototype for each non-null
 * value, and runs LayoutTooltipAtOrigin on the clone. Disposing the container's entry ends the
 * subscription and destroys the clone.
 */
using System.Numerics;
using Brask.Game.Ui.Collections;
using Brask.Threading;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.Tasks;
using Platform.Engine.UI;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Binding;

public sealed partial class TypedBinder
{
    /// <summary>Shown by the activity form: a tooltip with no model of its own; nothing listens to its hide.</summary>
    public sealed class EmptyTooltipViewModel : TooltipViewModelBase
    {
    }

    /// <summary>
    /// Gives the overload without a view model a non-null value to gate, since null means no
    /// tooltip. The one instance is shared by all binders.
    /// </summary>
    private static readonly EmptyTooltipViewModel s_EmptyTooltipViewModel = new();

    public void BindTooltipToObservable<T>(Observable<T?> viewModel, RectTransform prototype, RectTransform origin,
        IReadOnlyList<TooltipRelativeSide> supportedDirections, ICollection<IDisposable> container) where T : class, ITooltipViewModel
    {
        if (!EngineObject.IsAlive(prototype)) throw new ArgumentNullException(nameof(prototype));
        if (viewModel is null) throw new ArgumentNullException(nameof(viewModel));
        if (container is null) throw new ArgumentNullException(nameof(container));
        if (!EngineObject.IsAlive(origin)) throw new ArgumentNullException(nameof(origin));
        // The layer is read once here, so tooltipsLayer must be set before binding, and a later
        // change to it does not move this binding.
        var layer = tooltipsLayer!;
        container.Add(new TooltipBinding<T>(viewModel, origin, layer, prototype, this,
            (instance, view) => LayoutTooltipAtOrigin(layer, instance, origin, supportedDirections, view)));
    }

    public void BindTooltipActivityToObservable<T>(Observable<T?> viewModel, Observable<bool> isActive, RectTransform prototype, RectTransform origin,
        IReadOnlyList<TooltipRelativeSide> supportedDirections, ICollection<IDisposable> container) where T : class, ITooltipViewModel
    {
        if (viewModel is null) throw new ArgumentNullException(nameof(viewModel));
        if (isActive is null) throw new ArgumentNullException(nameof(isActive));
        // Null stands for hidden: with active true and view model A the result is A, and when
        // active turns false it is null, which removes the tooltip. Nothing is emitted until both
        // streams have produced a value. Repeated flags are dropped, but a repeated view model is
        // passed on and rebuilds the tooltip.
        var gated = isActive.DistinctUntilChanged().CombineLatest(viewModel, static (active, vm) => active ? vm : null);
        BindTooltipToObservable(gated, prototype, origin, supportedDirections, container);
    }

    public void BindTooltipActivityToObservable(Observable<bool> isActive, RectTransform prototype, RectTransform origin,
        IReadOnlyList<TooltipRelativeSide> supportedDirections, ICollection<IDisposable> container) =>
        BindTooltipActivityToObservable<ITooltipViewModel>(Observable.Return<ITooltipViewModel?>(s_EmptyTooltipViewModel), isActive, prototype, origin,
            supportedDirections, container);

    /// <summary>
    /// Keeps the tooltip beside its origin: on every change of layer, origin or tooltip size, the first allowed side
    /// that fits wins; none fitting tells the view.
    /// </summary>
    public static IDisposable LayoutTooltipAtOrigin(RectTransform layer, RectTransform tooltip, RectTransform origin,
        IReadOnlyList<TooltipRelativeSide> supportedDirections, ITooltipView? tooltipView)
    {
        // The first measurement runs synchronously inside Subscribe, so pending canvas layout must
        // be applied first or the rects would be stale.
        Canvas.ForceUpdateCanvases();
        var tooltipLayout = tooltip.SceneObject.GetComponent<TooltipLayout>();
        // Places the tooltip once immediately, then measures again each late frame. Only the
        // tooltip's size is compared, not its position, so moving it below does not by itself
        // trigger another placement.
        return Observable.Return(Unit.Default).Concat(Observable.EveryUpdate(World.Current.LateFrames))
            .Select(_ => (
                Layer: TooltipLayoutUtility.CalculateRelativeRect(layer, layer),
                Origin: TooltipLayoutUtility.CalculateRelativeRect(origin, layer),
                Size: TooltipLayoutUtility.CalculateRelativeRect(tooltip, layer).Size))
            .DistinctUntilChanged()
            .Subscribe(triple =>
            {
                // List order is priority. An empty list goes straight to OnLayoutFailed, and a
                // failure leaves the tooltip where it was.
                foreach (var side in supportedDirections)
                {
                    var offset = tooltipLayout?.CalculateRelativePositionOffset(side) ?? Vector2.Zero;
                    if (!TooltipLayoutUtility.TryLayoutTooltip(side, triple.Layer, triple.Origin, triple.Size, offset, out var relative)) continue;
                    // Each pass recomputes the position from the tooltip's current size, so a size
                    // change caused by Layout is taken into account. The loop stops once the
                    // position moves less than 0.00001 units, and three passes bound it if it does
                    // not settle.
                    for (var i = 0; i < 3; i++)
                    {
                        var anchored = TooltipLayoutUtility.CalculateAnchoredPosition(tooltip, tooltip.Rect.Size, relative, layer.Rect.Size);
                        if (Vector2.DistanceSquared(anchored, tooltip.AnchoredPosition) < 1e-10f) break;
                        tooltip.AnchoredPosition = anchored;
                        tooltipLayout?.Layout(side, TooltipLayoutUtility.CalculateRelativeRect(origin, tooltip));
                    }

                    return;
                }

                tooltipView?.OnLayoutFailed();
            });
    }

    /// <summary>
    /// One tooltip instance on the tooltips layer per shown view model, destroyed while the origin is hidden. The
    /// view-model stream is followed from the first frame on: a Show made before that frame is not seen.
    /// </summary>
    private sealed class TooltipBinding<T> : IDisposable where T : class, ITooltipViewModel
    {
        private readonly RectTransform _parent;
        private readonly RectTransform _prototype;
        private readonly TypedBinder _typedBinder;
        private readonly Func<RectTransform, ITooltipView, IDisposable> _layoutFunc;
        private readonly IDisposable _subscription;
        private CompositeDisposable? _currentViewBinding;
        private RectTransform? _instance;

        public TooltipBinding(Observable<T?> viewModels, RectTransform origin, RectTransform parent, RectTransform prototype, TypedBinder typedBinder,
            Func<RectTransform, ITooltipView, IDisposable> layoutFunc)
        {
            _parent = parent;
            _prototype = prototype;
            _typedBinder = typedBinder;
            _layoutFunc = layoutFunc;
            // The alive check comes first so that a destroyed origin counts as hidden and its
            // SceneObject is not touched.
            var visible = Observable.EveryUpdate()
                .Select(_ => EngineObject.IsAlive(origin) && origin.SceneObject.ActiveInHierarchy)
                .DistinctUntilChanged();
            // Hiding the origin drops the stream and sends null, which removes the tooltip.
            // Showing it subscribes again, so the tooltip returns only when the stream emits after
            // that, for instance by replaying its current value.
            var switched = visible.Select(v => v ? viewModels : Observable.Return<T?>(null)).Switch();
            _subscription = switched.Subscribe(OnNext, e => ExceptionDispatchInfoThrow(e), _ => { });
        }

        private static void ExceptionDispatchInfoThrow(Exception e) => System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();

        private void OnNext(T? viewModel)
        {
            // The old instance and its bindings go before anything new is built, so at most one
            // tooltip exists per binding.
            if (_instance is not null) EngineObject.Destroy(_instance.SceneObject);
            _instance = null;
            _currentViewBinding?.Dispose();
            _currentViewBinding = null;
            if (viewModel is null) return;

            var copy = EngineObject.Instantiate(_prototype.SceneObject, _parent.Transform);
            // A template kept in the scene is inactive; its copy is shown.
            copy.SetActive(true);
            _instance = copy.GetComponent<RectTransform>()!;
            // Stored in the field before binding starts, so if a later step throws, the next value
            // or Dispose can still clean up.
            var binds = _currentViewBinding = new CompositeDisposable();
            var collection = new BindingCollection();
            binds.Add(collection);
            // Bind needs a ViewBase on the copy itself and throws without one. A view that is
            // neither IView<object> nor IView<ITooltipViewModel> is bound through reflection.
            _typedBinder.Bind<ITooltipViewModel>(viewModel, copy, collection);
            var view = copy.GetComponentInChildren<ITooltipView>();
            if (view is null)
            {
                // This view is added after Bind has run, so it has to be bound by hand.
                var added = copy.AddComponent<TooltipView>();
                added.Bind(viewModel, _typedBinder, collection);
                view = added;
            }

            // The removal is wired before the first placement: a placement that fails at once may close the tooltip,
            // and its destroy must find the handler or the close would never be answered.
            var destroyCts = new CancellationDisposable();
            binds.Add(destroyCts);
            var destroyHandler = copy.GetComponentInChildren<DestroyTooltipBase>() ?? copy.AddComponent<DestroyTooltipImmediately>();
            binds.Add(viewModel.destroy.Subscribe(_ => PlayRemoval(viewModel, destroyHandler, destroyCts.Token).Await(default)));
            // If the first placement leads to removal, binds is already disposed by now, and
            // adding to it disposes the layout subscription at once.
            binds.Add(_layoutFunc(_instance, view));
        }

        private static async Task PlayRemoval(ITooltipViewModel viewModel, DestroyTooltipBase destroyHandler, CancellationToken token)
        {
            try
            {
                await destroyHandler.PlayDestroy(token);
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                // Teardown cancelled the removal, so onDestroyed is not raised. A cancellation
                // from another source is not caught here.
                return;
            }

            viewModel.onDestroyed.OnNext(Unit.Default);
        }

        public void Dispose()
        {
            // Ends the stream first so that no late value can build a new instance after the
            // cleanup.
            _subscription.Dispose();
            _currentViewBinding?.Dispose();
            _currentViewBinding = null;
            if (_instance is not null) EngineObject.Destroy(_instance.SceneObject);
            _instance = null;
        }
    }
}
