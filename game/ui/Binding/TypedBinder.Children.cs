/*
 * Shows child view models inside a view in three ways: binding an object already in the scene,
 * copying a prototype, or creating a view from a named template through CreateChild. Property
 * methods act once on the given model, while observable methods add a binding object that ends the
 * previous model's bindings on each value before starting the next. A null model hides or omits
 * the child. SelectionCollectionBinding serves lists: it forwards model changes to the control,
 * hands itself over as the children factory, and pools prototype copies. Bindings and created
 * children are released through the caller's container.
 */
using Brask.Game.Ui.Collections;
using Platform.Engine;
using Platform.Engine.UI;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Binding;

public sealed partial class TypedBinder
{
    // ---- subviews in place ----

    public void BindSubviewToProperty<T>(T? subviewModel, SceneObject subviewRoot, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(subviewRoot)) throw Missing(nameof(subviewRoot), "subviewRoot must not be null when binding subview to view model of type " + typeof(T));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding subview " + Text(subviewRoot) + " to view model of type " + typeof(T));
        if (subviewModel is null)
        {
            subviewRoot.SetActive(false);
            return;
        }
        // Binding comes before showing, so the view first appears with the model's values in it;
        // if Bind throws, the activation below is not reached.
        Bind(subviewModel, subviewRoot, container);
        subviewRoot.SetActive(true);
    }

    /// <summary>
    /// Hides by switching off the canvas only, so the scene object itself stays active while
    /// hidden. Binding still targets the canvas's scene object.
    /// </summary>
    public void BindSubviewCanvasToProperty<T>(T? subviewModel, Canvas subviewCanvas, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(subviewCanvas)) throw Missing(nameof(subviewCanvas), "subviewCanvas must not be null when binding subview to view model of type " + typeof(T));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding subview " + Text(subviewCanvas) + " to view model of type " + typeof(T));
        if (subviewModel is null)
        {
            subviewCanvas.Enabled = false;
            return;
        }
        Bind(subviewModel, subviewCanvas.SceneObject, container);
        subviewCanvas.Enabled = true;
    }

    /// <summary>
    /// Hides through alpha and the interactable flag, so neither the scene object nor the component
    /// is deactivated.
    /// </summary>
    public void BindSubviewCanvasGroupToProperty<T>(T? subviewModel, CanvasGroup subviewCanvasGroup, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(subviewCanvasGroup)) throw Missing(nameof(subviewCanvasGroup), "subviewCanvasGroup must not be null when binding subview to view model of type " + typeof(T));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding subview " + Text(subviewCanvasGroup) + " to view model of type " + typeof(T));
        if (subviewModel is null)
        {
            ShowGroup(subviewCanvasGroup, false);
            return;
        }
        Bind(subviewModel, subviewCanvasGroup.SceneObject, container);
        ShowGroup(subviewCanvasGroup, true);
    }

    private static void ShowGroup(CanvasGroup group, bool shown)
    {
        // Raycast blocking is left as it is.
        group.Alpha = shown ? 1 : 0;
        group.Interactable = shown;
    }

    /// <summary>
    /// T is used only for the messages, so callers must name it explicitly. The target is tested
    /// first because the two later messages describe it.
    /// </summary>
    private void CheckSubviewStream<T>(EngineObject? target, string targetName, object? observable, ICollection<IDisposable>? container)
    {
        if (!EngineObject.IsAlive(target)) throw Missing(targetName, targetName + " must not be null when binding subview to observable view model source of type " + typeof(T));
        if (observable is null) throw Missing("observable", "observable must not be null when binding subview " + Text(target!) + " to observable view model source of type " + typeof(T));
        if (container is null) throw Missing(nameof(container), "container must not be null when binding subview " + Text(target!) + " to view model of type " + typeof(T));
    }

    public void BindSubviewToObservable<T>(Observable<T?> observable, SceneObject subviewRoot, ICollection<IDisposable> container)
    {
        CheckSubviewStream<T>(subviewRoot, nameof(subviewRoot), observable, container);
        // Besides the root object, the show delegate is what differs between the three subview
        // forms: here SetActive, for a canvas Enabled, for a group ShowGroup.
        container.Add(new SubviewToObservableBinding<T>(this, observable, subviewRoot, shown => subviewRoot.SetActive(shown)));
    }

    public void BindSubviewCanvasToObservable<T>(Observable<T?> observable, Canvas subviewCanvas, ICollection<IDisposable> container)
    {
        CheckSubviewStream<T>(subviewCanvas, nameof(subviewCanvas), observable, container);
        container.Add(new SubviewCanvasToObservableBinding<T>(this, observable, subviewCanvas));
    }

    public void BindSubviewCanvasGroupToObservable<T>(Observable<T?> observable, CanvasGroup subviewCanvasGroup, ICollection<IDisposable> container)
    {
        CheckSubviewStream<T>(subviewCanvasGroup, nameof(subviewCanvasGroup), observable, container);
        container.Add(new SubviewCanvasGroupToObservableBinding<T>(this, observable, subviewCanvasGroup));
    }

    /// <summary>Each value first ends the previous value's bindings, then binds and shows, or hides for none.</summary>
    private sealed class SubviewCanvasToObservableBinding<T>(TypedBinder binder, Observable<T?> values, Canvas subviewCanvas)
        : SubviewToObservableBinding<T>(binder, values, subviewCanvas.SceneObject, shown => subviewCanvas.Enabled = shown);

    private sealed class SubviewCanvasGroupToObservableBinding<T>(TypedBinder binder, Observable<T?> values, CanvasGroup subviewCanvasGroup)
        : SubviewToObservableBinding<T>(binder, values, subviewCanvasGroup.SceneObject, shown => ShowGroup(subviewCanvasGroup, shown));

    /// <summary>
    /// Holds at most one set of subview bindings at a time. The scene object belongs to the caller:
    /// it is shown and hidden here but not created or destroyed.
    /// </summary>
    private class SubviewToObservableBinding<T> : IDisposable
    {
        private readonly TypedBinder _typedBinder;
        private readonly SceneObject _root;
        private readonly Action<bool> _show;
        private readonly IDisposable _subscription;
        private CompositeDisposable? _subviewBinding;

        public SubviewToObservableBinding(TypedBinder binder, Observable<T?> values, SceneObject root, Action<bool> show)
        {
            _typedBinder = binder;
            _root = root;
            _show = show;
            // Subscribing is last because a source with a current value may call OnNext at once,
            // which needs the binder, root and show delegate.
            _subscription = values.SubscribeRaising(this, static (v, self) => self.OnNext(v), errorsToSender: true);
        }

        /// <summary>
        /// For the values A, null, B: A is bound and shown, null ends A's bindings and hides the
        /// view, and B is bound and shown again. When T is a non-nullable value type, no value is
        /// null and the hiding branch is not reached.
        /// </summary>
        private void OnNext(T? value)
        {
            _subviewBinding?.Dispose();
            _subviewBinding = null;
            if (value is null)
            {
                _show(false);
                return;
            }
            // The composite is stored before Bind fills it, so bindings made before an exception
            // can still be released by the next value or by Dispose.
            _subviewBinding = new CompositeDisposable(1);
            _typedBinder.Bind(value, _root, _subviewBinding);
            _show(true);
        }

        /// <summary>
        /// The subscription ends first so that no late value can start new bindings. The view keeps
        /// the visibility it has.
        /// </summary>
        public void Dispose()
        {
            _subscription.Dispose();
            _subviewBinding?.Dispose();
            _subviewBinding = null;
        }
    }

    // ---- prototyped children ----

    public void BindPrototypedChildToProperty<T>(T? subviewModel, SceneObject prototype, Transform? parent, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(prototype)) throw Missing(nameof(prototype), "prototype must not be null when binding prototyped child of " + parent);
        if (container is null) throw Missing(nameof(container), "container must not be null when binding prototyped child of " + parent + ", (prototype: " + prototype + ")");
        if (subviewModel is null) return;
        var copy = EngineObject.Instantiate(prototype, parent, worldPositionStays: false);
        Bind(subviewModel, copy, container);
        // The container now owns the copy: disposing this entry destroys it, while the prototype
        // is left alone.
        container.Add(Disposable.Create(copy, static c => SceneObjectExtension.Destroy(c)));
    }

    public void BindPrototypedChildToObservable<T>(Observable<T?> observable, SceneObject prototype, Transform? parent, ICollection<IDisposable> container)
    {
        if (!EngineObject.IsAlive(prototype)) throw Missing(nameof(prototype), "prototype must not be null when binding prototyped child of " + parent);
        if (observable is null) throw Missing(nameof(observable), "observable must not be null when binding prototyped child of " + parent + ", (prototype: " + prototype + ")");
        if (container is null) throw Missing(nameof(container), "container must not be null when binding prototyped child of " + parent + ", (prototype: " + prototype + ")");
        container.Add(new PrototypedChildToObservableBinding<T>(this, observable, prototype, parent));
    }

    /// <summary>One copy, made at the first value and re-bound for each new one; inactive while the value is none.</summary>
    private sealed class PrototypedChildToObservableBinding<T> : IDisposable
    {
        private readonly Transform? _parent;
        private readonly SceneObject _prototype;
        private readonly TypedBinder _typedBinder;
        private readonly IDisposable _subscription;
        private CompositeDisposable? _currentViewBinding;
        private SceneObject? _instance;

        public PrototypedChildToObservableBinding(TypedBinder binder, Observable<T?> values, SceneObject prototype, Transform? parent)
        {
            _typedBinder = binder;
            _prototype = prototype;
            _parent = parent;
            _subscription = values.SubscribeRaising(this, static (v, self) => self.OnNext(v), errorsToSender: true);
        }

        /// <summary>
        /// For null, A, null, B: the first null finds no instance and does nothing, A creates the
        /// copy, the second null deactivates it, and B reuses that same copy with fresh bindings.
        /// </summary>
        private void OnNext(T? value)
        {
            _currentViewBinding?.Dispose();
            _currentViewBinding = null;
            if (value is null)
            {
                _instance?.SetActive(false);
                return;
            }
            _instance ??= EngineObject.Instantiate(_prototype, _parent, worldPositionStays: false);
            _currentViewBinding = new CompositeDisposable(1);
            _typedBinder.Bind(value, _instance, _currentViewBinding);
            _instance.SetActive(true);
        }

        public void Dispose()
        {
            _subscription.Dispose();
            _currentViewBinding?.Dispose();
            _currentViewBinding = null;
            if (_instance is not null) EngineObject.Destroy(_instance);
            _instance = null;
        }
    }

    // ---- fabricated children ----

    public void BindFabricatedChildToProperty<T>(T? subviewModel, Transform? parent, ICollection<IDisposable> container)
    {
        if (container is null) throw Missing(nameof(container), "container must not be null when binding fabricated child of " + parent);
        if (subviewModel is null) return;
        container.Add(CreateChild(subviewModel, parent));
    }

    public void BindFabricatedChildToObservable<T>(Observable<T?> observable, Transform? parent, ICollection<IDisposable> container)
    {
        if (observable is null) throw Missing(nameof(observable), "observable must not be null when binding fabricated child of " + parent);
        if (container is null) throw Missing(nameof(container), "container must not be null when binding fabricated child of " + parent);
        container.Add(new FabricatedChildToObservableBinding<T>(observable, v => CreateChild(v, parent)));
    }

    /// <summary>
    /// Here the naming function gets the view model itself. It is handed to CreateChild for each
    /// new value, so the template can depend on the model's data and not just on its type.
    /// </summary>
    public void BindContextFabricatedChildToObservable2<T>(Observable<T?> observable, Transform? parent, ICollection<IDisposable> container, Func<T, string> formatTemplateName)
    {
        if (observable is null) throw Missing(nameof(observable), string.Format("observable must not be null when binding fabricated child of {0}", parent));
        // The two blanks are the system's text.
        if (container is null) throw Missing(nameof(container), string.Format("container must not be null when binding fabricated child of  {0}", parent));
        container.Add(new ContextFabricatedChildToObservableBinding<T>(observable, v => CreateChild(v, parent, formatTemplateName)));
    }

    /// <summary>
    /// Adapts a function on names to one on view models: TemplateNameFromViewModel gives the usual
    /// name and the caller rewrites it. With n =&gt; n + "Small", a name Card becomes CardSmall.
    /// </summary>
    public void BindContextFabricatedChildToObservable<T>(Observable<T?> observable, Transform? parent, ICollection<IDisposable> container, Func<string, string> formatTemplateName) =>
        BindContextFabricatedChildToObservable2(observable, parent, container, (T vm) => formatTemplateName(TemplateNameFromViewModel(vm)));

    /// <summary>
    /// Wraps the single model in a one-value stream, so it goes through the same checks and code as
    /// the observable form. A null model creates no child, but a binding is still added to the
    /// container.
    /// </summary>
    public void BindContextFabricatedChildToProperty<T>(T? viewModel, Transform? parent, ICollection<IDisposable> container, Func<string, string> formatTemplateName) =>
        BindContextFabricatedChildToObservable(Observable.Return(viewModel), parent, container, formatTemplateName);

    /// <summary>The child's template name comes from the caller's naming function.</summary>
    private sealed class ContextFabricatedChildToObservableBinding<T>(Observable<T?> values, Func<T, ISceneObjectView> create)
        : FabricatedChildToObservableBinding<T>(values, create);

    /// <summary>Each value replaces the whole child view, even for a view model of the same type.</summary>
    private class FabricatedChildToObservableBinding<T> : IDisposable
    {
        private readonly Func<T, ISceneObjectView> _create;
        private readonly IDisposable _subscription;
        private ISceneObjectView? _currentViewBinding;

        public FabricatedChildToObservableBinding(Observable<T?> values, Func<T, ISceneObjectView> create)
        {
            _create = create;
            _subscription = values.SubscribeRaising(this, static (v, self) => self.OnNext(v), errorsToSender: true);
        }

        private void OnNext(T? value)
        {
            // The old view is disposed and forgotten before the new one is built, so the two are
            // not bound side by side, and if _create throws, no disposed view is left in the
            // field.
            _currentViewBinding?.Dispose();
            _currentViewBinding = null;
            if (value is not null) _currentViewBinding = _create(value);
        }

        public void Dispose()
        {
            _subscription.Dispose();
            _currentViewBinding?.Dispose();
            _currentViewBinding = null;
        }
    }

    // ---- selection collections ----

    public void BindSelectionCollection<T>(ISelectionCollectionModel<T> collection, ISelectionCollectionControl control, SceneObject? prototype, ICollection<IDisposable> container)
    {
        if (collection is null) throw new ArgumentNullException(nameof(collection));
        if (control is null) throw new ArgumentNullException(nameof(control));
        if (container is null) throw new ArgumentNullException(nameof(container));
        container.Add(new SelectionCollectionBinding<T>(collection, control, prototype, this));
    }

    /// <summary>
    /// Drives a list control from a selection model and is its children factory: item views come from a pooled copy of
    /// the prototype or, without one, from the template named after each element's view model.
    /// </summary>
    private sealed class SelectionCollectionBinding<T> : ICollectionChildrenFactory, IDisposable
    {
        private readonly ISelectionCollectionModel<T> _collection;
        private readonly ISelectionCollectionControl _control;
        private readonly SceneObject? _prototype;
        private readonly TypedBinder _typedBinder;
        private readonly IDisposable[] _subscriptions;
        /// <summary>
        /// Released copies waiting for reuse, inactive and still under their parent; only used when
        /// there is a prototype.
        /// </summary>
        private readonly Stack<SceneObject> _pool = new(1);

        /// <summary>
        /// Selection runs both ways, and each side's change is written to the other, so the loop
        /// comes to rest only when setting an equal index raises no new event. The model's index is
        /// subscribed before the control's, so a model that emits on subscribing sets the control
        /// before the control is listened to.
        /// </summary>
        public SelectionCollectionBinding(ISelectionCollectionModel<T> collection, ISelectionCollectionControl control, SceneObject? prototype, TypedBinder binder)
        {
            _collection = collection;
            _control = control;
            _prototype = prototype;
            _typedBinder = binder;
            // Moves inside the collection are not forwarded: nothing in the game moves a shown list's elements.
            _subscriptions =
            [
                collection.ObserveAdd().SubscribeRaising(this, static (e, s) => s._control.Insert(e.Index), errorsToSender: true),
                collection.ObserveRemove().SubscribeRaising(this, static (e, s) => s._control.Remove(e.Index), errorsToSender: true),
                collection.ObserveReplace().SubscribeRaising(this, static (e, s) => s._control.Replace(e.Index), errorsToSender: true),
                collection.ObserveReset().SubscribeRaising(this, static (_, s) => s._control.SetChildren(s), errorsToSender: true),
                collection.selectionIndex.SubscribeRaising(this, static (i, s) => s._control.selectionIndex.Value = i, errorsToSender: true),
                control.selectionIndex.SubscribeRaising(this, static (i, s) => s._collection.selectionIndex.Value = i, errorsToSender: true),
            ];
            prototype?.SetActive(false);
            control.SetChildren(this);
        }

        public int childCount => _collection.Count;

        /// <summary>
        /// The index picks the model and siblingIndex sets the view's position under the parent.
        /// The returned handle carries what is needed to let the view go again, whether it came
        /// from a template, the placeholder or the pool.
        /// </summary>
        public IDisposableSceneObject Create(int index, Transform parent, int siblingIndex)
        {
            if (_prototype is null)
            {
                // TrySuppress is asked in an exception filter: if it returns false, the exception
                // continues to the caller as if there were no catch here.
                try
                {
                    var view = _typedBinder.CreateChild(_collection[index], parent);
                    view.sceneObject.Transform.SiblingIndex = siblingIndex;
                    return view;
                }
                catch (Exception e) when (_typedBinder.TrySuppress(e))
                {
                    // The placeholder keeps the control's children in step with the elements: under the parent, at its place.
                    var placeholder = new SceneObject("Failed view " + index);
                    placeholder.Transform.SetParent(parent, worldPositionStays: false);
                    placeholder.Transform.SiblingIndex = siblingIndex;
                    return new SceneObjectView(placeholder, isOwner: true);
                }
            }
            SceneObject copy;
            // A reused copy keeps the parent it was instantiated under: parent is applied only to
            // new copies, so the control is expected to pass the same one throughout. Being
            // inactive in the pool, the copy must be switched on again.
            if (_pool.TryPop(out var spare))
            {
                copy = spare;
                copy.Transform.SiblingIndex = siblingIndex;
                copy.SetActive(true);
            }
            else
            {
                copy = EngineObject.Instantiate(_prototype, parent, worldPositionStays: false);
                copy.SetActive(true);
                copy.Transform.SiblingIndex = siblingIndex;
            }
            // The handle does not own the copy, because its release entry below returns the copy
            // to the pool for a later Create.
            var handle = new SceneObjectView(copy, isOwner: false);
            _typedBinder.Bind(_collection[index], copy, handle.binds);
            // Moving a parked copy to the end keeps live views at the positions of their elements.
            // With children A, B, C, releasing B gives A, C, B, so C stands at index 1, the same
            // as its element after the removal.
            handle.binds.Add(Disposable.Create((this, copy), static s =>
            {
                s.copy.SetActive(false);
                s.copy.Transform.SetAsLastSibling();
                s.Item1._pool.Push(s.copy);
            }));
            return handle;
        }

        /// <summary>
        /// Uses the runtime type of the element, not T, so elements of different subclasses can
        /// each get their own template. The element must not be null, and a missing template is an
        /// exception rather than a null result.
        /// </summary>
        public SceneObject LoadPrototype(int index)
        {
            var name = TemplateNameFromTypeName(_collection[index]!.GetType().Name);
            return Resources.Load<SceneObject>(name) ?? throw new InvalidOperationException("Couldn't load prefab " + name + " from resources");
        }

        /// <summary>
        /// Binds an element to a view instance supplied by the caller, so the handle does not own
        /// it; disposing the handle's binds ends the bindings and returns nothing to the pool.
        /// </summary>
        public ISceneObjectView Bind(SceneObject viewInstance, int index)
        {
            var handle = new SceneObjectView(viewInstance, isOwner: false);
            _typedBinder.Bind(_collection[index], viewInstance, handle.binds);
            return handle;
        }

        public void Dispose()
        {
            // With the subscriptions ended first, no model change reaches the control during the
            // teardown. ResetChildren comes before the pool is emptied because copies released by
            // the control are pushed back onto the pool and have to be destroyed with the rest.
            foreach (var s in _subscriptions) s.Dispose();
            _control.ResetChildren();
            while (_pool.TryPop(out var spare)) EngineObject.Destroy(spare);
        }
    }
}
