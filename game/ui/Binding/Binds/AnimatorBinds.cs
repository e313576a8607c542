/*
 * Connects animators and view models in both directions by reflection. AnimatorBind feeds
 * observable properties into animator parameters, while the callback components receive calls from
 * animation events and publish them to their bind classes, which run a view-model method, execute
 * a command or play a sound. Binding takes two steps: ReflectViewModelType checks the set-up and,
 * except for sounds, stores the member found, then ReflectiveBind attaches one view model and puts
 * what must later be released into the container. The callback binds remember a failed check and
 * then bind nothing. AnimatorPump is independent of binding and only updates its animator when its
 * object starts or is enabled again.
 */
using System.Reflection;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Binding;

/// <summary>
/// The numbers are explicit and AnimParam is serializable, so renumbering would change the meaning
/// of any saved value. An entry whose type was never set counts as Trigger, the zero value.
/// </summary>
public enum AnimParamType
{
    Trigger = 0,
    Bool = 1,
    Int = 2,
    Float = 3,
    Enum = 4,
}

/// <summary>One animator parameter driven by the view-model property of the same name.</summary>
[Serializable]
public struct AnimParam
{
    public AnimParamType type;
    public string name;
    /// <summary>
    /// Null until ReflectViewModelType stores the property's getter; ReflectiveBind relies on it.
    /// </summary>
    public MethodInfo? getMethodInfo;
    /// <summary>
    /// Set only for Enum entries, where the first element is the enum type itself; the other kinds
    /// know their type at compile time.
    /// </summary>
    public Type[]? observableTypeArgs;
}

/// <summary>Animator parameters (triggers, bools, ints, floats, enumerations) from observable view-model members.</summary>
public class AnimatorBind : BindBase
{
    public Animator? animator;
    public AnimParam[] animParams = [];
    /// <summary>
    /// Reused argument list for the reflective enum call. It is refilled for every Enum entry
    /// immediately before the call, so nothing may rely on its contents afterwards.
    /// </summary>
    private readonly object?[] _enumBindCallParams = new object?[4];

    /// <summary>
    /// Resolves the getters once per view-model type, so a wrongly typed property fails here and
    /// not in a cast during ReflectiveBind. The first bad entry throws and leaves the later ones
    /// unresolved.
    /// </summary>
    public override void ReflectViewModelType(Type type)
    {
        for (var i = 0; i < animParams.Length; i++)
        {
            // AnimParam is a struct, so the entry is taken by reference; writing to a plain local
            // would fill a copy and leave the array without its getter.
            ref var p = ref animParams[i];
            p.getMethodInfo = GetPropertyGetMethod(type, p.name);
            var t = p.getMethodInfo.ReturnType;
            var head = "Property " + p.name + " on view model of type " + type.FullName;
            switch (p.type)
            {
                // The guarded cases match only when the property type is wrong. With type Bool and
                // a property of Observable<bool>, the guard is false, matching moves on to the
                // combined case below and the entry is accepted.
                case AnimParamType.Trigger when !typeof(Observable<Unit>).IsAssignableFrom(t):
                    throw Fail(head + "must be of type IObservable<Unit> when binding animator trigger");
                case AnimParamType.Bool when !typeof(Observable<bool>).IsAssignableFrom(t):
                    throw Fail(head + "must be of type IObservable<bool> when binding animator bool parameter");
                case AnimParamType.Int when !typeof(Observable<int>).IsAssignableFrom(t):
                    throw Fail(head + "must be of type IObservable<int> when binding animator int parameter");
                case AnimParamType.Float when !typeof(Observable<float>).IsAssignableFrom(t):
                    throw Fail(head + "must be of type IObservable<float> when binding animator float parameter");
                case AnimParamType.Enum:
                    p.observableTypeArgs = GetObservableTypeArgs(t);
                    // Null or empty type arguments fail the pattern before args is read. A
                    // property whose first type argument is int is refused too, since int is not
                    // an enum.
                    if (p.observableTypeArgs is not { Length: > 0 } args || !args[0].IsEnum)
                        throw Fail(head + "must be of type IObservable<SomeEnum> when binding animator enum parameter");
                    break;
                case AnimParamType.Trigger or AnimParamType.Bool or AnimParamType.Int or AnimParamType.Float:
                    break;
                // Reached only by a value outside the enum, for example 5 from saved data.
                default:
                    throw Fail("Property " + p.name + " has unsupprted animator parameter type " + p.type);
            }
        }
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        // The reset comes before the loop, so it cannot wipe parameter values that the bindings
        // below set straight away. An inactive or missing animator skips it, but the parameters
        // are still bound.
        if (animator is not null && animator.IsActiveAndEnabled)
        {
            animator.Rebind();
            animator.Update(0f);
        }
        foreach (var p in animParams)
        {
            // The observable is read from the property once per bind. If the view model later puts
            // another observable in the property, this binding does not follow it.
            var value = Read(p.getMethodInfo!, viewModel);
            switch (p.type)
            {
                case AnimParamType.Trigger: typedBinder.BindAnimatorTriggerToObservableEvent((Observable<Unit>)value!, p.name, animator!, container); break;
                case AnimParamType.Bool: typedBinder.BindAnimatorParamToObservableBool((Observable<bool>)value!, p.name, animator!, container); break;
                case AnimParamType.Int: typedBinder.BindAnimatorParamToObservableInt((Observable<int>)value!, p.name, animator!, container); break;
                case AnimParamType.Float: typedBinder.BindAnimatorParamToObservableFloat((Observable<float>)value!, p.name, animator!, container); break;
                case AnimParamType.Enum:
                    // The enum type is known only at run time, so the binder's generic method
                    // cannot be called directly. The array is filled first and then passed by name
                    // of method together with the type arguments saved during reflection.
                    ActivityBind.Fill(_enumBindCallParams, value, p.name, animator, container);
                    InvokeGeneric(typedBinder, nameof(ITypedBinder.BindAnimatorToObservableEnum), p.observableTypeArgs!, _enumBindCallParams);
                    break;
                default: throw Fail("Property " + p.name + " has unsupprted animator parameter type " + p.type);
            }
        }
    }
}

/// <summary>A component that animation events call by name; each call fires its value into <see cref="callback"/>.</summary>
public abstract class AnimatorCallbackBase<T> : Behaviour
{
    /// <summary>
    /// A Subject keeps no past values: an event fired while nobody is subscribed is lost, and later
    /// subscribers do not receive it.
    /// </summary>
    private readonly Subject<T> _callback = new();

    public Observable<T> callback => _callback;

    protected void Fire(T value) => _callback.OnNext(value);

    /// <summary>
    /// Disposing the subject completes its remaining subscribers, so they end together with this
    /// component even if their container is still alive.
    /// </summary>
    protected override void OnDestroy() => _callback.Dispose();
}

public class AnimatorCallback : AnimatorCallbackBase<Unit>
{
    public void Callback() => Fire(Unit.Default);
}

public class AnimatorCallbackBool : AnimatorCallbackBase<bool>
{
    public void CallbackBool(bool value) => Fire(value);
}

public class AnimatorCallbackInt : AnimatorCallbackBase<int>
{
    public void CallbackInt(int value) => Fire(value);
}

public class AnimatorCallbackString : AnimatorCallbackBase<string>
{
    public void CallbackString(string value) => Fire(value);
}

/// <summary>
/// Carries a string just as AnimatorCallbackString does, but is a type of its own, so the sound
/// bind's field accepts only this component.
/// </summary>
public class AnimatorCallbackPlaySfx : AnimatorCallbackBase<string>
{
    public void PlaySfx(string soundId) => Fire(soundId);
}

/// <summary>
/// Forwards a receiver's events with a value to a view-model method taking it or a command of it, while the animator
/// on the receiver's object (looked up once) is active, enabled and initialized.
/// </summary>
public abstract class AnimatorCallbackBindBase<T> : BindBase
{
    public AnimatorCallbackBase<T>? _animatorCallback;
    public string _propertyName = "";

    /// <summary>
    /// Records that the lookup took place, not that it succeeded. Without it, an object lacking an
    /// Animator would be searched again on every event.
    /// </summary>
    private bool _isAnimatorSetted;
    private Animator? _animator;
    private MethodInfo? _methodInfo;
    private bool _isError;
    /// <summary>
    /// Argument list shared by all events of this bind; its one slot is overwritten just before the
    /// method is called.
    /// </summary>
    private readonly object?[] _params = new object?[1];

    /// <summary>
    /// Accepts either a void method with one parameter or a member without parameters that returns
    /// a command. The choice rests on the return type, and ReflectiveBind makes the same test again
    /// to pick its path.
    /// </summary>
    public override void ReflectViewModelType(Type type)
    {
        _isError = false;
        try
        {
            if (string.IsNullOrEmpty(_propertyName)) throw Fail("_propertyName must not be empty when binding");
            if (_animatorCallback is null) throw Fail("_animatorCallback must not be empty when binding");
            var member = FindMethodOrProperty(type, _propertyName, "_propertyName must not be empty when binding");
            if (member.ReturnType == typeof(void))
            {
                var ps = member.GetParameters();
                // The parameter type must be exactly T; implicit conversions do not count. For an
                // int bind, a method taking long is refused although an int would fit into it.
                if (ps.Length != 1 || ps[0].ParameterType != typeof(T))
                    throw Fail(string.Format("Method '{0}' on view model '{1}' must have one and only one parameters of type '{2}'", _propertyName, type.FullName, typeof(T).Name));
            }
            else
            {
                if (member.GetParameters().Length != 0)
                    throw Fail(string.Format("Method '{0}' on view model '{1}' must not have any parameters", _propertyName, type.FullName));
                if (!typeof(IReactiveCommand<T>).IsAssignableFrom(member.ReturnType))
                    throw Fail(string.Format("Method or property '{0}' on view model '{1}' must be a type of '{2}'", _propertyName, type.FullName, typeof(IReactiveCommand<T>).Name));
            }
            _methodInfo = member;
        }
        catch
        {
            // _methodInfo may still hold the member of an earlier type, or null. The flag stops
            // ReflectiveBind from using it if the caller catches the exception and carries on.
            _isError = true;
            throw;
        }
    }

    private bool CheckAnimator()
    {
        if (!_isAnimatorSetted)
        {
            _animator = _animatorCallback!.GetComponent<Animator>();
            _isAnimatorSetted = true;
        }
        // The pattern also fails on null, so with no Animator on the callback's object every event
        // is dropped. The state is tested anew per event, because only the lookup is cached.
        return _animator is { IsDestroyed: false, IsActiveAndEnabled: true, IsInitialized: true };
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        if (_isError) return;
        var method = _methodInfo!;
        if (method.ReturnType == typeof(void))
        {
            container.Add(_animatorCallback!.callback.SubscribeRaising(v =>
            {
                // Tested when the event arrives, not when binding, so events start passing as soon
                // as the animator becomes ready, without a new bind.
                if (!CheckAnimator()) return;
                _params[0] = v;
                Call(method, viewModel, _params);
            }));
            return;
        }
        // The command is fetched once here and captured by the handler, so a command assigned to
        // the property later is not used.
        var command = (IReactiveCommand<T>)Read(method, viewModel)!;
        container.Add(_animatorCallback!.callback.SubscribeRaising(v =>
        {
            if (CheckAnimator()) command.Execute(v);
        }));
    }
}

public class AnimatorCallbackBoolBind : AnimatorCallbackBindBase<bool>;

public class AnimatorCallbackIntBind : AnimatorCallbackBindBase<int>;

public class AnimatorCallbackStringBind : AnimatorCallbackBindBase<string>;

/// <summary>Forwards unit events to a view-model method or unit command, whatever the animator's state.</summary>
public class AnimatorCallbackBind : BindBase
{
    public AnimatorCallback? _animatorCallback;
    public string _propertyName = "";

    private MethodInfo? _methodInfo;
    private bool _isError;

    public override void ReflectViewModelType(Type type)
    {
        _isError = false;
        try
        {
            if (string.IsNullOrEmpty(_propertyName)) throw Fail("_propertyName must not be empty when binding");
            if (_animatorCallback is null) throw Fail("_animatorCallback must not be empty when binding");
            var member = FindMethodOrProperty(type, _propertyName, "_propertyName must not be empty when binding");
            // The return type decides between the two forms, void method or unit command; the
            // parameter check below applies to both, since the event has no value to pass.
            if (member.ReturnType != typeof(void) && !typeof(IReactiveCommand<Unit>).IsAssignableFrom(member.ReturnType))
                throw Fail(string.Format("Method or property '{0}' on view model '{1}' must not have any return value or must be a type of '{2}'",
                    _propertyName, type.FullName, typeof(IReactiveCommand<Unit>).Name));
            if (member.GetParameters().Length != 0)
                throw Fail(string.Format("Method or property '{0}' on view model '{1}' must have no parameters to be used for ", _propertyName, type.FullName) + Description);
            _methodInfo = member;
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
        var method = _methodInfo!;
        if (method.ReturnType == typeof(void))
        {
            container.Add(_animatorCallback!.callback.SubscribeRaising(_ => Call(method, viewModel)));
            return;
        }
        var command = (IReactiveCommand<Unit>)Read(method, viewModel)!;
        container.Add(_animatorCallback!.callback.SubscribeRaising(_ => command.Execute(Unit.Default)));
    }
}

/// <summary>Plays the interface sounds that animation events name; one sound per id for the life of one binding.</summary>
public class AnimatorCallbackPlaySfxBind : BindBase
{
    public AnimatorCallbackPlaySfx? _animatorCallback;
    private bool _isError;

    public override void ReflectViewModelType(Type type)
    {
        // Cleared on every call, so a component whose callback is assigned after a failed attempt
        // can be bound again.
        _isError = false;
        if (_animatorCallback is not null) return;
        _isError = true;
        throw Fail("_animatorCallback must not be empty when binding");
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        if (_isError) return;
        // Local to one bind, so two bindings of this component never share sounds. Ids compare by
        // exact characters: "Open" and "open" create two sounds.
        var sounds = new Dictionary<string, IUISound>(StringComparer.Ordinal);
        // The sounds are created later, on demand, so the clean-up captures the dictionary and
        // stops and disposes whatever it holds at that moment.
        container.Add(Disposable.Create(() =>
        {
            foreach (var sound in sounds.Values)
            {
                sound.Stop();
                sound.Dispose();
            }
            sounds.Clear();
        }));
        container.Add(_animatorCallback!.callback.Subscribe(id =>
        {
            // Creates a sound only on the first use of an id. Firing the same id three times calls
            // Create once and Play three times on the same object.
            if (!sounds.TryGetValue(id, out var sound)) sounds[id] = sound = typedBinder.uiSoundFactory!.Create(id);
            sound.Play();
        }));
    }
}

/// <summary>Makes an animator apply its state as soon as its object is shown.</summary>
public class AnimatorPump : Behaviour
{
    public Animator? animator;
    /// <summary>
    /// Keeps OnEnable from updating the animator until Start has run. The first showing is handled
    /// by Start and later ones by OnEnable, so neither is updated twice.
    /// </summary>
    private bool _started;

    protected override void Start()
    {
        _started = true;
        animator?.Update(0.001f);
    }

    protected override void OnEnable()
    {
        if (_started) animator?.Update(0.001f);
    }
}
