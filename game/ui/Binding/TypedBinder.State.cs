/*
 * Applies bound values to scene objects, canvases, canvas groups, selectables, sliders, labels and
 * images. The overloads for a plain value write once and keep nothing, while the stream overloads
 * subscribe and hand the subscription to the caller's container. Cached static setters catch a
 * failure and pass it to the binder's Route, so one bad write does not break the stream. The
 * generic overloads use a small object per binding instead, because they must also hold the
 * caller's function. The sorting canvas bind is the delayed one: CanvasCoalescing stores the
 * newest value and ApplyCanvas runs with it at the end of the frame.
 */
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Reactive;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Binding;

public sealed partial class TypedBinder
{
    // The cached setters: made once per process, shared by every binder; widget, state and binder travel as the
    // subscription's state so a plain value binding allocates nothing of its own. Declaration order is the table's.
    private static readonly Action<bool, (SceneObject Target, bool Invert, TypedBinder Binder)> _activityToObservableBoolBindDelegate =
        static (v, s) => { try { s.Target.SetActive(v != s.Invert); } catch (Exception e) { s.Binder.Route(e); } };

    /// <summary>
    /// The comparison flips the value when Invert is set: true with Invert unset enables the
    /// canvas, true with Invert set disables it, and false with Invert set enables it.
    /// </summary>
    private static readonly Action<bool, (Canvas Target, bool Invert, TypedBinder Binder)> _canvasToObservableBoolBindDelegate =
        static (v, s) => { try { s.Target.Enabled = v != s.Invert; } catch (Exception e) { s.Binder.Route(e); } };

    /// <summary>
    /// An event that arrives while the animator is inactive or disabled is dropped; it is not kept
    /// for the next time the animator becomes active.
    /// </summary>
    private static readonly Action<Unit, (Animator Target, int Hash, TypedBinder Binder)> _animatorTriggerToObservableEventDelegate =
        static (_, s) => { try { if (s.Target.IsActiveAndEnabled) s.Target.SetTrigger(s.Hash); } catch (Exception e) { s.Binder.Route(e); } };

    /// <summary>
    /// With Invert set, a stream that means "busy" can drive the widget directly: true makes it not
    /// interactable and false makes it interactable again.
    /// </summary>
    private static readonly Action<bool, (Selectable Target, bool Invert, TypedBinder Binder)> _interactivityToObservableBoolDelegate =
        static (v, s) => { try { s.Target.Interactable = v != s.Invert; } catch (Exception e) { s.Binder.Route(e); } };

    /// <summary>
    /// The int and long setters end here too, so this is where a failing value write is caught and
    /// routed for all three number types.
    /// </summary>
    private static readonly Action<float, (Slider Target, TypedBinder Binder)> _sliderValueToObservableFloatDelegate =
        static (v, s) => { try { s.Target.Value = v; } catch (Exception e) { s.Binder.Route(e); } };

    /// <summary>
    /// A float holds whole numbers exactly only up to 16,777,216, so 16,777,217 reaches the slider
    /// as 16,777,216.
    /// </summary>
    private static readonly Action<int, (Slider Target, TypedBinder Binder)> _sliderValueToObservableIntDelegate =
        static (v, s) => _sliderValueToObservableFloatDelegate((float)v, s);

    /// <summary>
    /// The cast does not throw for large numbers but rounds to the nearest float: 100,000,001
    /// arrives as 100,000,000.
    /// </summary>
    private static readonly Action<long, (Slider Target, TypedBinder Binder)> _sliderValueToObservableLongDelegate =
        static (v, s) => _sliderValueToObservableFloatDelegate((float)v, s);

    /// <summary>
    /// Writes the lower bound alone; the value and the upper bound are left to their own setters.
    /// </summary>
    private static readonly Action<float, (Slider Target, TypedBinder Binder)> _sliderMinValueToObservableFloatDelegate =
        static (v, s) => { try { s.Target.MinValue = v; } catch (Exception e) { s.Binder.Route(e); } };

    /// <summary>
    /// The float setter is looked up when this delegate runs, not when the field is initialised, so
    /// the order in which the two fields are declared does not matter.
    /// </summary>
    private static readonly Action<int, (Slider Target, TypedBinder Binder)> _sliderMinValueToObservableIntDelegate =
        static (v, s) => _sliderMinValueToObservableFloatDelegate((float)v, s);

    private static readonly Action<long, (Slider Target, TypedBinder Binder)> _sliderMinValueToObservableLongDelegate =
        static (v, s) => _sliderMinValueToObservableFloatDelegate((float)v, s);

    /// <summary>
    /// Writes the upper bound alone. It does not compare it with the lower bound, so a stream that
    /// delivers both must keep them in order itself.
    /// </summary>
    private static readonly Action<float, (Slider Target, TypedBinder Binder)> _sliderMaxValueToObservableFloatDelegate =
        static (v, s) => { try { s.Target.MaxValue = v; } catch (Exception e) { s.Binder.Route(e); } };

    private static readonly Action<int, (Slider Target, TypedBinder Binder)> _sliderMaxValueToObservableIntDelegate =
        static (v, s) => _sliderMaxValueToObservableFloatDelegate((float)v, s);

    /// <summary>
    /// Has the same rounding as the other long setters, so a very large maximum can differ slightly
    /// from the number in the stream.
    /// </summary>
    private static readonly Action<long, (Slider Target, TypedBinder Binder)> _sliderMaxValueToObservableLongDelegate =
        static (v, s) => _sliderMaxValueToObservableFloatDelegate((float)v, s);

    /// <summary>
    /// A null string is handed to the label as it is, without a replacement text.
    /// </summary>
    private static readonly Action<string?, (Label Target, TypedBinder Binder)> _textToObservableStringDelegate =
        static (v, s) => { try { s.Target.Text = v!; } catch (Exception e) { s.Binder.Route(e); } };

    private static readonly Action<string?, (Label Target, TypedBinder Binder)> _richTextToObservableStringDelegate =
        static (v, s) => { try { s.Target.Text = v!; } catch (Exception e) { s.Binder.Route(e); } };

    /// <summary>
    /// Run by CanvasCoalescing.Flush. The guard sends a failed canvas change to Route, so that it
    /// does not escape into the end-of-frame stream.
    /// </summary>
    private static readonly Action<bool, (CanvasBindConfig Config, TypedBinder Binder)> _canvasObservableDelegate =
        static (v, s) => { try { ApplyCanvas(v, s.Config); } catch (Exception e) { s.Binder.Route(e); } };

    /// <summary>
    /// A null or empty name clears the sprite without a load. For other names the load comes before
    /// the assignment, so when it throws the image keeps its previous sprite.
    /// </summary>
    private static readonly Action<string?, (Image Target, TypedBinder Binder)> _imageUrlToObservableTextureDelegate =
        static (v, s) => { try { s.Target.Sprite = string.IsNullOrEmpty(v) ? null : ImageResources.LoadSprite(v); } catch (Exception e) { s.Binder.Route(e); } };

    private static readonly Action<string?, (RawImage Target, TypedBinder Binder)> _imageRawToObservableStrTextureDelegate =
        static (v, s) =>
        {
            try
            {
                // The load finishes before anything is written, so when it throws the image keeps
                // both its old texture and its old UV rectangle.
                s.Target.Texture = ImageResources.LoadTexture(v!);
                // Shows the whole texture. A smaller rectangle left over from an earlier texture
                // would otherwise crop the new one.
                s.Target.UvRect = new Rect(0, 0, 1, 1);
            }
            catch (Exception e) { s.Binder.Route(e); }
        };

    private static readonly Action<Texture2D?, (RawImage Target, TypedBinder Binder)> _imageRawToObservableTextureDelegate =
        static (v, s) =>
        {
            try
            {
                // Null means "no change" here: the image keeps the texture and the rectangle it
                // has.
                if (v is null) return;
                s.Target.Texture = v;
                s.Target.UvRect = new Rect(0, 0, 1, 1);
            }
            catch (Exception e) { s.Binder.Route(e); }
        };

    /// <summary>
    /// The number is passed on as it comes; there is no limiting to a range at this point.
    /// </summary>
    private static readonly Action<float, (Image Target, TypedBinder Binder)> _imageFillObservableDelegat =
        static (v, s) => { try { s.Target.FillAmount = v; } catch (Exception e) { s.Binder.Route(e); } };

    /// <summary>
    /// Null leaves the current sprite in place. Each other value asks for a sprite again, even when
    /// the same texture arrives twice in a row.
    /// </summary>
    private static readonly Action<Texture2D?, (Image Target, TypedBinder Binder)> _imagebservableTextureDelegate =
        static (v, s) => { try { if (v is not null) s.Target.Sprite = ImageResources.MakeSpriteFromTexture(v); } catch (Exception e) { s.Binder.Route(e); } };

    private static readonly Action<Color, (Graphic Target, TypedBinder Binder)> _imageColorObservableDelegat =
        static (v, s) => { try { s.Target.Color = v; } catch (Exception e) { s.Binder.Route(e); } };

    /// <summary>One <see cref="BindCanvasToObservable(Observable{bool}, SceneObject, int, ICollection{IDisposable})"/> call's canvas settings.</summary>
    public readonly struct CanvasBindConfig
    {
        public readonly SceneObject target;
        public readonly int order;
        /// <summary>
        /// Null together with originOverrideSorting when the object had no canvas at bind time.
        /// ApplyCanvas takes that as the sign to remove the canvas rather than restore it.
        /// </summary>
        public readonly int? originOrder;
        public readonly bool? originOverrideSorting;
        /// <summary>
        /// Taken from the canvas found at bind time, or DefaultCanvasChannels when there was none.
        /// </summary>
        public readonly AdditionalCanvasShaderChannels channels;

        public CanvasBindConfig(SceneObject target, int order, int? originOrder, bool? originOverrideSorting, AdditionalCanvasShaderChannels channels)
        {
            this.target = target;
            this.order = order;
            this.originOrder = originOrder;
            this.originOverrideSorting = originOverrideSorting;
            this.channels = channels;
        }
    }

    private const AdditionalCanvasShaderChannels DefaultCanvasChannels =
        AdditionalCanvasShaderChannels.TexCoord1 | AdditionalCanvasShaderChannels.Normal | AdditionalCanvasShaderChannels.Tangent;

    /// <summary>
    /// Has three outcomes. A required canvas is added if missing and gets the fixed order; one that
    /// existed at bind time gets its old sorting back when no longer required; otherwise the canvas
    /// is removed. Applying the same value twice ends in the same state as applying it once.
    /// </summary>
    private static void ApplyCanvas(bool required, CanvasBindConfig config)
    {
        var target = config.target;
        var canvas = target.GetComponent<Canvas>();
        if (required)
        {
            // The raycaster is added only together with a new canvas. A canvas that was already
            // there keeps whatever raycaster setup its object has.
            if (canvas is null)
            {
                canvas = target.AddComponent<Canvas>();
                target.AddComponent<GraphicRaycaster>();
            }
            canvas.OverrideSorting = true;
            canvas.SortingOrder = config.order;
            canvas.AdditionalShaderChannels = config.channels;
        }
        else if (config.originOrder is { } order && config.originOverrideSorting is { } overrideSorting)
        {
            // Example: a canvas with order 3 and no overriding is bound with order 50. True gives
            // 50 with overriding, and false brings back 3 without it. The channels need no
            // restoring, since the config took them from this same canvas. The canvas must still
            // be on the object; if it is gone, the failure goes to Route.
            canvas!.OverrideSorting = overrideSorting;
            canvas.SortingOrder = order;
        }
        else
        {
            // Both components are taken off at once, in the reverse order of adding, so that a
            // later true finds no canvas and adds the pair afresh. When the object has neither,
            // both lookups give null and nothing happens.
            if (target.GetComponent<GraphicRaycaster>() is { } raycaster) EngineObject.DestroyImmediate(raycaster);
            if (canvas is not null) EngineObject.DestroyImmediate(canvas);
        }
    }

    /// <summary>
    /// Names the target in error messages. Callers check that the target is alive before they use
    /// it here.
    /// </summary>
    private static string Text(EngineObject o) => o.ToString();

    /// <summary>
    /// Writes once, so nothing is added to the container; it is still required, which keeps the
    /// contract the same as for the stream binds.
    /// </summary>
    public void BindActivityToBool(bool isActive, SceneObject targetObject, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(targetObject)) throw new ArgumentNullException(nameof(targetObject));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding " + Text(targetObject));
        targetObject.SetActive(isActive);
    }

    /// <summary>
    /// Switches only the canvas component. The object stays active, unlike with BindActivityToBool.
    /// </summary>
    public void BindCanvasToBool(bool isActive, Canvas targetCanvas, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(targetCanvas)) throw new ArgumentNullException(nameof(targetCanvas));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding " + Text(targetCanvas));
        targetCanvas.Enabled = isActive;
    }

    /// <summary>
    /// Unlike the cached setters this write has no guard, so a failure reaches the caller of the
    /// bind.
    /// </summary>
    public void BindCanvasGroupToBool(bool isActive, CanvasGroup targetCanvasGroup, bool bindAlpha, bool bindInteractable, bool bindBlocksRaycasts, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(targetCanvasGroup)) throw new ArgumentNullException(nameof(targetCanvasGroup));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding " + Text(targetCanvasGroup));
        ApplyGroup(targetCanvasGroup, isActive, bindAlpha, bindInteractable, bindBlocksRaycasts);
    }

    /// <summary>
    /// Properties whose flag is unset are not touched. With shown false, alpha true and the other
    /// two flags false, the group becomes transparent but keeps its interactable and raycast
    /// settings.
    /// </summary>
    private static void ApplyGroup(CanvasGroup group, bool shown, bool alpha, bool interactable, bool blocksRaycasts)
    {
        if (alpha) group.Alpha = shown ? 1 : 0;
        if (interactable) group.Interactable = shown;
        if (blocksRaycasts) group.BlocksRaycasts = shown;
    }

    /// <summary>
    /// The target is checked first because the messages for the other two arguments print it.
    /// Values then go to a shared setter, with the target, the invert flag and the binder passed
    /// along as state.
    /// </summary>
    public void BindActivityToObservableBool(Observable<bool> observableActivity, SceneObject targetObject, bool invert, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(targetObject)) throw new ArgumentNullException(nameof(targetObject));
        if (observableActivity is null) throw Missing(nameof(observableActivity), "observableActivity must not be null when binding " + Text(targetObject));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding " + Text(targetObject));
        container.Add(observableActivity.SubscribeRaising((targetObject, invert, this), _activityToObservableBoolBindDelegate, errorsToSender: true));
    }

    public void BindCanvasToObservableBool(Observable<bool> observableActivity, Canvas targetCanvas, bool invert, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(targetCanvas)) throw new ArgumentNullException(nameof(targetCanvas));
        if (observableActivity is null) throw Missing(nameof(observableActivity), "observableActivity must not be null when binding " + Text(targetCanvas));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding " + Text(targetCanvas));
        container.Add(observableActivity.SubscribeRaising((targetCanvas, invert, this), _canvasToObservableBoolBindDelegate, errorsToSender: true));
    }

    /// <summary>
    /// The lambda captures the group and all the flags, so each bind allocates a closure. Inversion
    /// happens before the group sees the value: false with invert set shows the group.
    /// </summary>
    public void BindCanvasGroupToObservableBool(Observable<bool> observableActivity, CanvasGroup targetCanvasGroup, bool invert, bool bindAlpha, bool bindInteractable, bool bindBlocksRaycasts, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(targetCanvasGroup)) throw new ArgumentNullException(nameof(targetCanvasGroup));
        if (observableActivity is null) throw Missing(nameof(observableActivity), "observableActivity must not be null when binding " + Text(targetCanvasGroup));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding " + Text(targetCanvasGroup));
        // Not guarded: a failure here reaches the stream's source.
        container.Add(observableActivity.SubscribeRaising(v => ApplyGroup(targetCanvasGroup, v != invert, bindAlpha, bindInteractable, bindBlocksRaycasts), errorsToSender: true));
    }

    public void BindInteractivityToBool(bool isInteractive, Selectable selectable, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(selectable)) throw new ArgumentNullException(nameof(selectable));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding interactivity of " + Text(selectable));
        selectable.Interactable = isInteractive;
    }

    /// <summary>
    /// The selectable keeps its last state when the subscription is disposed; nothing sets it back.
    /// </summary>
    public void BindInteractivityToObservableBool(Observable<bool> observableBool, Selectable selectable, bool invert, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(selectable)) throw new ArgumentNullException(nameof(selectable));
        if (observableBool is null) throw Missing(nameof(observableBool), "observableBool must not be null when binding interactivity of " + Text(selectable));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding interactivity of " + Text(selectable));
        container.Add(observableBool.SubscribeRaising((selectable, invert, this), _interactivityToObservableBoolDelegate, errorsToSender: true));
    }

    /// <summary>
    /// The function receives the text form of each value and not the value itself, so callers
    /// decide by comparing strings.
    /// </summary>
    public void BindActivityToObservable<T>(Observable<T> observable, Func<string, bool> activityFunc, SceneObject sceneObject, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(sceneObject)) throw new ArgumentNullException("targetObject");
        if (observable is null) throw Missing(nameof(observable), "observable must not be null when binding activity of " + Text(sceneObject));
        if (activityFunc is null) throw Missing(nameof(activityFunc), "activityFunc must not be null when binding activity of " + Text(sceneObject));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding binding activity of " + Text(sceneObject));
        // The subscription holds the OnNext delegate, and through it the binding object, so
        // nothing else has to keep that object alive.
        container.Add(observable.SubscribeRaising(new ActivityToObservableBinding<T>(sceneObject, this, activityFunc).OnNext, errorsToSender: true));
    }

    public void BindCanvasToObservable<T>(Observable<T> observable, Func<string, bool> activityFunc, Canvas canvas, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(canvas)) throw new ArgumentNullException("targetCanvas");
        if (observable is null) throw Missing(nameof(observable), "observable must not be null when binding " + Text(canvas));
        if (activityFunc is null) throw Missing(nameof(activityFunc), "activityFunc must not be null when binding " + Text(canvas));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding binding " + Text(canvas));
        container.Add(observable.SubscribeRaising(new CanvasToObservableBinding<T>(canvas, this, activityFunc).OnNext, errorsToSender: true));
    }

    /// <summary>
    /// The three flags are fixed at bind time, and the function's single answer drives every
    /// property that is flagged.
    /// </summary>
    public void BindCanvasGroupToObservable<T>(Observable<T> observable, Func<string, bool> activityFunc, CanvasGroup canvasGroup, bool bindAlpha, bool bindInteractable, bool bindBlocksRaycasts, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(canvasGroup)) throw new ArgumentNullException("targetCanvasGroup");
        if (observable is null) throw Missing(nameof(observable), "observable must not be null when binding " + Text(canvasGroup));
        if (activityFunc is null) throw Missing(nameof(activityFunc), "activityFunc must not be null when binding " + Text(canvasGroup));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding binding " + Text(canvasGroup));
        container.Add(observable.SubscribeRaising(new CanvasGroupToObservableBinding<T>(canvasGroup, this, activityFunc, bindAlpha, bindInteractable, bindBlocksRaycasts).OnNext, errorsToSender: true));
    }

    // Each value's text form decides; a failure while applying goes through the binder's error routing.
    private sealed class ActivityToObservableBinding<T>(SceneObject target, TypedBinder _typedBinder, Func<string, bool> _activityFunc)
    {
        /// <summary>
        /// Making the text, the caller's function and the write share one guard. If the text or the
        /// function fails, SetActive is not reached and the object stays as it was.
        /// </summary>
        public void OnNext(T value)
        {
            try { target.SetActive(_activityFunc(ValueText(value))); }
            catch (Exception e) { _typedBinder.Route(e); }
        }
    }

    private sealed class CanvasToObservableBinding<T>(Canvas _targetCanvas, TypedBinder _typedBinder, Func<string, bool> _activityFunc)
    {
        /// <summary>
        /// The function's result is the enabled state directly. There is no invert flag here, so a
        /// caller who wants the opposite returns the opposite.
        /// </summary>
        public void OnNext(T value)
        {
            try { _targetCanvas.Enabled = _activityFunc(ValueText(value)); }
            catch (Exception e) { _typedBinder.Route(e); }
        }
    }

    private sealed class CanvasGroupToObservableBinding<T>(CanvasGroup _targetCanvasGroup, TypedBinder _typedBinder, Func<string, bool> _activityFunc,
        bool _bindAlpha, bool _bindInteractable, bool _bindBlocksRaycasts)
    {
        /// <summary>
        /// The function runs once per value and before the group is touched, so its failure leaves
        /// all the group's properties unchanged.
        /// </summary>
        public void OnNext(T value)
        {
            try { ApplyGroup(_targetCanvasGroup, _activityFunc(ValueText(value)), _bindAlpha, _bindInteractable, _bindBlocksRaycasts); }
            catch (Exception e) { _typedBinder.Route(e); }
        }
    }

    /// <summary>
    /// Gives the object its own overriding canvas with a fixed order exactly while the view model asks and the object
    /// itself is active; of the values of one frame only the last is applied, at the end of that frame.
    /// </summary>
    public void BindCanvasToObservable(Observable<bool> observable, SceneObject sceneObject, int order, ICollection<IDisposable> container)
    {
        if (observable is null) throw Missing(nameof(observable), "observable must not be null when binding canvas to observable");
        if (!EngineObject.IsAlive(sceneObject)) throw Missing(nameof(sceneObject), "sceneObject must not be null when binding canvas to observable");
        // Read before this binding changes anything, so that what is restored later is the
        // object's own starting state and not a state set by the binding.
        var origin = sceneObject.GetComponent<Canvas>();
        var config = new CanvasBindConfig(sceneObject, order, origin?.SortingOrder, origin?.OverrideSorting,
            origin?.AdditionalShaderChannels ?? DefaultCanvasChannels);
        // The enable and disable events serve only as signals; the state itself is read from
        // ActiveSelf. When a parent is switched off, ActiveSelf stays true and the canvas remains
        // wanted. The prepended function supplies the state at subscription; without it
        // CombineLatest would emit nothing until the first enabling or disabling.
        var activity = Observable.Merge(sceneObject.OnEnableAsObservable(), sceneObject.OnDisableAsObservable())
            .Select(sceneObject, static (_, o) => o.ActiveSelf)
            .Prepend(() => sceneObject.ActiveSelf);
        // Shared by the two subscriptions below: the first stores values in it, the second applies
        // them.
        var state = new CanvasCoalescing(config, this);
        var composite = new CompositeDisposable(2)
        {
            observable.CombineLatest(activity, static (wanted, active) => wanted && active).SubscribeRaising(state, static (v, s) => s.Push(v), errorsToSender: true),
            Observable.EveryUpdate(World.Current.EndOfFrames).Subscribe(state, static (_, s) => s.Flush()),
        };
        // One entry holds both subscriptions, so they end together. A value stored but not yet
        // flushed is then dropped, and the canvas stays as it was last applied.
        container.Add(composite);
    }

    /// <summary>
    /// Adding and destroying components on each value would be wasted work when several come in one
    /// frame. For true, false, true before the flush, ApplyCanvas runs once, with true; a frame
    /// without values does nothing.
    /// </summary>
    private sealed class CanvasCoalescing(CanvasBindConfig config, TypedBinder binder)
    {
        /// <summary>
        /// The separate pending flag is needed because false is itself a value to apply, so _value
        /// alone cannot tell that nothing has arrived.
        /// </summary>
        private bool _pending, _value;

        public void Push(bool value)
        {
            _value = value;
            _pending = true;
        }

        public void Flush()
        {
            if (!_pending) return;
            // Cleared before the value is applied, so a value pushed while the canvas is being
            // changed stays pending for the next flush and is not lost.
            _pending = false;
            _canvasObservableDelegate(_value, (config, binder));
        }
    }

    /// <summary>
    /// Takes ready textures. A null in the stream keeps the picture that is shown.
    /// </summary>
    public void BindImageRawToObservableIGameTexture(Observable<Texture2D?> observable, RawImage image, ICollection<IDisposable> container) =>
        container.Add(observable.SubscribeRaising((image, this), _imageRawToObservableTextureDelegate, errorsToSender: true));

    /// <summary>
    /// Takes strings, not textures: each value is passed to the image loader, and the UV rectangle
    /// is reset after a successful load.
    /// </summary>
    public void BindImageRawToObservableTexture(Observable<string?> observable, RawImage image, ICollection<IDisposable> container) =>
        container.Add(observable.SubscribeRaising((image, this), _imageRawToObservableStrTextureDelegate, errorsToSender: true));

    /// <summary>
    /// An Image shows sprites, so each texture is wrapped in one first. Null keeps the current
    /// sprite, so this bind cannot clear the image.
    /// </summary>
    public void BindImageObservableTexture(Observable<Texture2D?> observable, Image image, ICollection<IDisposable> container) =>
        container.Add(observable.SubscribeRaising((image, this), _imagebservableTextureDelegate, errorsToSender: true));

    /// <summary>
    /// A null or empty string clears the sprite here, in contrast to the texture binds, where null
    /// changes nothing.
    /// </summary>
    public void BindImageObservableStringTexture(Observable<string?> observable, Image image, ICollection<IDisposable> container) =>
        container.Add(observable.SubscribeRaising((image, this), _imageUrlToObservableTextureDelegate, errorsToSender: true));

    public void BindImageObservableFill(Observable<float> observable, Image image, ICollection<IDisposable> container) =>
        container.Add(observable.SubscribeRaising((image, this), _imageFillObservableDelegat, errorsToSender: true));

    /// <summary>
    /// Accepts a Graphic and not just an Image, so other widgets derived from it can be coloured in
    /// the same way.
    /// </summary>
    public void BindImageObservableColor(Observable<Color> observable, Graphic image, ICollection<IDisposable> container) =>
        container.Add(observable.SubscribeRaising((image, this), _imageColorObservableDelegat, errorsToSender: true));

    /// <summary>
    /// Both branches give the parser's output value, so a string that does not parse still sends a
    /// colour on: whatever the parser left in c. No value is filtered out.
    /// </summary>
    public void BindImageObservableHtmlColor(Observable<string?> observable, Graphic image, ICollection<IDisposable> container) =>
        BindImageObservableColor(observable.Select(static t => ColorUtility.TryParseHtmlString(t, out var c) ? c : c), image, container);
}
