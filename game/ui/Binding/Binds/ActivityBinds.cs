/*
 * Components placed on scene objects turn one named view-model member into visible state:
 * activity, canvas enablement, group alpha and flags, enabled behaviours, interactability or
 * sibling order. ReflectViewModelType must run first, because it stores the member that
 * ReflectiveBind then reads from a view model of that type. A plain bool is applied once per bind;
 * an observable goes on driving the target, with the caller's container receiving what must be
 * disposed. ActivityBind and InteractivityBind pass the work to the typed binder, while the others
 * write to their targets themselves, the animated one from Update.
 */
using System.Reflection;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Binding;

/// <summary>Shows or hides an object, canvas or canvas group from a bool, an observable of bool, or a member compared with texts.</summary>
public class ActivityBind : BindBase
{
    public ActivityKind activityKind = ActivityKind.ObjectActivity;
    public SceneObject? targetObject;
    public Canvas? targetCanvas;
    public CanvasGroup? targetCanvasGroup;
    public string propertyName = "";
    public bool invert;
    public bool bindCanvasGroupAlpha = true;
    public bool bindCanvasGroupInteractable;
    public bool bindCanvasGroupBlocksRaycasts = true;
    /// <summary>
    /// Any entry here switches the bind from bool to text comparison. Fill it before
    /// ReflectViewModelType, which looks up the observable's type argument only when the list is
    /// not empty.
    /// </summary>
    public List<string> values = new();

    private MethodInfo? _getter;
    private Type[]? _observableTypeArgs;
    /// <summary>
    /// The lengths 4 and 7 are part of the lookup: InvokeGeneric picks the binder operation by
    /// name, type-argument count and argument count, so they must match the operations' parameter
    /// lists.
    /// </summary>
    private readonly object?[] _args4 = new object?[4];
    private readonly object?[] _args7 = new object?[7];
    private Func<string, bool>? _activityFunc;

    public override void ReflectViewModelType(Type type)
    {
        _getter = GetPropertyGetMethod(type, propertyName);
        // Null marks a member that is not an observable, which ReflectiveBind then reads once as
        // text. A ReactiveProperty<int>, for example, yields int through its base class
        // Observable<int>.
        _observableTypeArgs = values.Count > 0 ? GetObservableTypeArgs(_getter.ReturnType) : null;
    }

    /// <summary>Active when <see cref="values"/> holds the text (exact), flipped by <see cref="invert"/>.</summary>
    public bool ActivityFunc(string text) => values.Contains(text) != invert;

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var getter = _getter!;
        if (values.Count > 0)
        {
            // The delegate reads the list and the invert flag when it is called, so one instance
            // serves later binds too.
            _activityFunc ??= ActivityFunc;
            var value = Read(getter, viewModel);
            // The observable's element type is known only at run time, so the binder's generic
            // operation has to be closed over it by reflection. The argument order in each Fill
            // below must follow that operation's parameters.
            if (_observableTypeArgs is { } t)
            {
                switch (activityKind)
                {
                    case ActivityKind.ObjectActivity:
                        Fill(_args4, value, _activityFunc, targetObject, container);
                        InvokeGeneric(typedBinder, nameof(ITypedBinder.BindActivityToObservable), t, _args4);
                        break;
                    case ActivityKind.CanvasEnablement:
                        Fill(_args4, value, _activityFunc, targetCanvas, container);
                        InvokeGeneric(typedBinder, nameof(ITypedBinder.BindCanvasToObservable), t, _args4);
                        break;
                    case ActivityKind.CanvasGroupAlpha:
                        Fill(_args7, value, _activityFunc, targetCanvasGroup, bindCanvasGroupAlpha, bindCanvasGroupInteractable, bindCanvasGroupBlocksRaycasts, container);
                        InvokeGeneric(typedBinder, nameof(ITypedBinder.BindCanvasGroupToObservable), t, _args7);
                        break;
                }
                return;
            }
            // A null value is compared as the text "<null>", so listing that text makes the target
            // active for null. ActivityFunc has already applied the inversion, so it must not be
            // applied again here.
            ToBool(_activityFunc(value?.ToString() ?? "<null>"), typedBinder, container);
            return;
        }
        var type = getter.ReturnType;
        if (type == typeof(bool))
        {
            ToBool((bool)Read(getter, viewModel)! != invert, typedBinder, container);
            return;
        }
        if (!typeof(Observable<bool>).IsAssignableFrom(type))
            throw Fail("Property " + propertyName + " on view model " + viewModel + " must be of type bool or IObservable<bool> when binding " + Description);
        // Unlike the plain bool above, the raw observable goes to the binder together with the
        // invert flag, because the inversion has to be applied to every later value.
        var observable = (Observable<bool>)Read(getter, viewModel)!;
        switch (activityKind)
        {
            case ActivityKind.ObjectActivity: typedBinder.BindActivityToObservableBool(observable, targetObject!, invert, container); break;
            case ActivityKind.CanvasEnablement: typedBinder.BindCanvasToObservableBool(observable, targetCanvas!, invert, container); break;
            case ActivityKind.CanvasGroupAlpha:
                typedBinder.BindCanvasGroupToObservableBool(observable, targetCanvasGroup!, invert, bindCanvasGroupAlpha, bindCanvasGroupInteractable, bindCanvasGroupBlocksRaycasts, container);
                break;
        }
    }

    /// <summary>
    /// Expects the final state, with inversion already applied; the binder's plain-bool operations
    /// take no invert argument.
    /// </summary>
    private void ToBool(bool active, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        switch (activityKind)
        {
            case ActivityKind.ObjectActivity: typedBinder.BindActivityToBool(active, targetObject!, container); break;
            case ActivityKind.CanvasEnablement: typedBinder.BindCanvasToBool(active, targetCanvas!, container); break;
            case ActivityKind.CanvasGroupAlpha:
                typedBinder.BindCanvasGroupToBool(active, targetCanvasGroup!, bindCanvasGroupAlpha, bindCanvasGroupInteractable, bindCanvasGroupBlocksRaycasts, container);
                break;
        }
    }

    /// <summary>
    /// Copies exactly as many values as the target array holds; passing fewer makes Array.Copy
    /// throw.
    /// </summary>
    internal static void Fill(object?[] args, params object?[] values) => Array.Copy(values, args, args.Length);
}

/// <summary>Fades a canvas group in and out by itself, with delays; only the alpha is animated, the flags follow at once.</summary>
public class ActivityCanvasGroupAnimatedBind : BindBase
{
    public CanvasGroup? targetCanvasGroup;
    public string propertyName = "";
    public bool invert;
    public bool alpha = true;
    public bool interactable;
    public bool blocksRaycasts = true;
    public float enableDelaySeconds;
    public float disableDelaySeconds;
    public float animationTime = 0.2f;
    public float alphaMin;
    public float alphaMax = 1f;

    private MethodInfo? _getter;
    /// <summary>
    /// Lets Update work only while an observable is bound. It stays false for a plain bool, whose
    /// state is set once and never fades.
    /// </summary>
    private bool _isBinded;
    /// <summary>
    /// The latest observed value with inversion applied; Update moves the group towards it.
    /// </summary>
    private bool _isActive;
    /// <summary>
    /// Seconds already waited before the pending fade; it returns to zero on a new bind and
    /// whenever the alpha rests at the wanted end.
    /// </summary>
    private float _delay;

    public override void ReflectViewModelType(Type type) => _getter = GetPropertyGetMethod(type, propertyName);

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        _isBinded = false;
        _delay = 0;
        var type = _getter!.ReturnType;
        if (type == typeof(bool))
        {
            ForceState((bool)Read(_getter, viewModel)! != invert);
            return;
        }
        if (!typeof(Observable<bool>).IsAssignableFrom(type))
            throw Fail("Property " + propertyName + " on view model " + viewModel + " must be of type bool or IObservable<bool> when binding " + Description);
        var observable = (Observable<bool>)Read(_getter, viewModel)!;
        // Subscribing comes before ForceState so that a source which emits its current value on
        // subscription has it shown at once, without a fade. Later values only change the goal
        // that Update works towards.
        container.Add(observable.Subscribe(this, static (v, self) => self._isActive = v != self.invert));
        ForceState(_isActive);
        _isBinded = true;
        // Disposing the container freezes the group as it is, even in the middle of a fade.
        container.Add(Disposable.Create(this, static self => self._isBinded = false));
    }

    /// <summary>
    /// Skips delay and fade. Only channels switched on by their flags are written, so the others
    /// remain free for other code to control.
    /// </summary>
    public void ForceState(bool isActive)
    {
        if (alpha) targetCanvasGroup!.Alpha = isActive ? 1 : 0;
        if (interactable) targetCanvasGroup!.Interactable = isActive;
        if (blocksRaycasts) targetCanvasGroup!.BlocksRaycasts = isActive;
    }

    protected override void Update()
    {
        if (!_isBinded) return;
        if (alpha) UpdateAlpha();
        // The flags are rewritten each frame while bound, so a change made to them elsewhere does
        // not last.
        if (interactable) targetCanvasGroup!.Interactable = _isActive;
        if (blocksRaycasts) targetCanvasGroup!.BlocksRaycasts = _isActive;
    }

    public void UpdateAlpha()
    {
        var group = targetCanvasGroup!;
        var a = group.Alpha;
        var dt = Time.DeltaTime;
        // Already at the wanted end. Clearing the delay here gives the next change its full wait,
        // also when the value flipped back before the previous wait had run out.
        if ((_isActive && a >= alphaMax) || (!_isActive && a <= alphaMin))
        {
            _delay = 0;
            ForceState(_isActive);
            return;
        }
        // The wait applies only at full alpha, so reversing a half-finished fade starts
        // immediately. With a delay of 0.1 and frames of 0.04 s, the count goes 0.04, 0.08, 0.12
        // and the fade begins on the fourth frame.
        if (!_isActive && a >= alphaMax && _delay <= disableDelaySeconds)
        {
            _delay += dt;
            return;
        }
        if (_isActive && a <= alphaMin && _delay <= enableDelaySeconds)
        {
            _delay += dt;
            return;
        }
        if (animationTime > 0)
        {
            // The speed is set so that the whole range takes animationTime: a range of 1 over 0.2
            // s at 0.05 s per frame moves 0.25 a frame, hence four frames. A reversed fade is
            // shorter in proportion. Math.Clamp throws if alphaMin exceeds alphaMax.
            var step = dt * MathF.Abs(alphaMax - alphaMin) / animationTime;
            group.Alpha = Math.Clamp(_isActive ? a + step : a - step, alphaMin, alphaMax);
            return;
        }
        // With no positive animation time the change is a jump, which also keeps the division
        // above from meeting zero.
        ForceState(_isActive);
    }
}

/// <summary>Enables or disables behaviours from a bool or an observable of bool.</summary>
public class BehaviourEnabledBind : BindBase
{
    public Behaviour?[]? _behaviours;
    public string _propertyName = "";
    public bool _invert;

    private MethodInfo? _member;
    /// <summary>
    /// Remembers a failed lookup, so that ReflectiveBind does nothing rather than read a member
    /// that is missing or was rejected. The next type reflected clears it.
    /// </summary>
    private bool _isError;

    public override void ReflectViewModelType(Type type)
    {
        _isError = false;
        try
        {
            _member = FindMethodOrProperty(type, _propertyName, "_propertyName must not be empty when binding");
            RequireBoolResult(_member, type, _propertyName);
        }
        catch
        {
            _isError = true;
            throw;
        }
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        if (_isError) return;
        var value = Read(_member!, viewModel);
        if (_member!.ReturnType == typeof(bool))
        {
            Apply((bool)value!);
            return;
        }
        // The container ends the subscription; the behaviours then keep the last state applied.
        container.Add(((Observable<bool>)value!).Subscribe(this, static (v, self) => self.Apply(v)));
    }

    private void Apply(bool value)
    {
        var enabled = value != _invert;
        SafeForEach(_behaviours, b => b.Enabled = enabled);
    }

    /// <summary>Runs the action on each present entry; reports whether it ran at least once.</summary>
    public static bool SafeForEach(Behaviour?[]? items, Action<Behaviour>? action)
    {
        if (items is null || action is null) return false;
        var ran = false;
        foreach (var item in items)
        {
            // Tested again for each value, so entries that have since been destroyed are passed
            // over without stopping the rest.
            if (!EngineObject.IsAlive(item)) continue;
            action(item!);
            ran = true;
        }
        return ran;
    }
}

/// <summary>The interactable flag of a selectable control, through the binder.</summary>
public class InteractivityBind : BindBase
{
    public Selectable? targetSelectable;
    public string propertyName = "";
    public bool invert;

    private MethodInfo? _getter;

    public override void ReflectViewModelType(Type type) => _getter = GetPropertyGetMethod(type, propertyName);

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var type = _getter!.ReturnType;
        // Inversion happens exactly once on either path: here for a plain bool, in the binder for
        // an observable, which receives the flag.
        if (type == typeof(bool))
            typedBinder.BindInteractivityToBool((bool)Read(_getter, viewModel)! != invert, targetSelectable!, container);
        else if (typeof(Observable<bool>).IsAssignableFrom(type))
            typedBinder.BindInteractivityToObservableBool((Observable<bool>)Read(_getter, viewModel)!, targetSelectable!, invert, container);
        else
            // No blank before "must": the system's text.
            throw Fail("Property " + propertyName + " on view model " + viewModel + "must be of type bool or IObservable<bool> when binding interactivity");
    }
}

public enum TransformSiblingBindTypes
{
    SetAsLastSibling = 0,
    SetAsFirstSibling = 1,
}

/// <summary>Moves a transform to the first or last place among its siblings when the value differs from invert.</summary>
public class TransformSiblingBind : BindBase
{
    public TransformSiblingBindTypes _siblingType;
    public Transform? _target;
    public string _propertyName = "";
    public bool _invert;

    private MethodInfo? _getter;
    private bool _isError;

    public override void ReflectViewModelType(Type type)
    {
        _isError = false;
        _getter = GetPropertyGetMethod(type, _propertyName);
        if (_getter.IsGenericMethodDefinition)
        {
            _isError = true;
            throw Fail("Binding to generic method not supported");
        }
        // A property getter has parameters only when the property is an indexer, which reflection
        // finds under a name such as "Item".
        if (_getter.GetParameters().Length != 0)
        {
            _isError = true;
            throw Fail("Binding to method with parameters not supported");
        }
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        if (_isError) return;
        var type = _getter!.ReturnType;
        if (typeof(bool).IsAssignableFrom(type)) UpdateSibling((bool)Read(_getter, viewModel)!);
        else if (typeof(Observable<bool>).IsAssignableFrom(type))
            container.Add(((Observable<bool>)Read(_getter, viewModel)!).Subscribe(this, static (v, self) => self.UpdateSibling(v)));
        else throw Fail("Property " + _propertyName + " on view model " + viewModel + " must be of type bool or IObservable<bool> when binding " + Description);
    }

    public void UpdateSibling(bool value)
    {
        // The move is one-way: with _invert false, true moves the transform and false leaves it
        // where it is, without restoring its old place. A repeated true moves it again, past
        // siblings that have taken that end since.
        if (value == _invert) return;
        switch (_siblingType)
        {
            case TransformSiblingBindTypes.SetAsLastSibling: _target!.SetAsLastSibling(); break;
            case TransformSiblingBindTypes.SetAsFirstSibling: _target!.SetAsFirstSibling(); break;
            // Reached only for a number outside the enum, and only once a value calls for a move,
            // so a bad setting does not show at reflection time.
            default: throw Fail(string.Format("{0} == '{1}' not implemented", "_siblingType", _siblingType));
        }
    }
}
