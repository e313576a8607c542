/*
 * Routes button input to view-model members chosen by name. ReflectViewModelType looks for a
 * method first and falls back to a property holding a reactive command; ReflectiveBind then hands
 * the typed binder either an action that calls the method or a proxy command made by
 * ButtonActionBind.Proxy. Both routes log before they reach the view model. Reflection must come
 * before binding, and the invoke methods work from the view model and binder saved by the latest
 * bind. ToggleActivityButton uses no view model and only switches objects on and off.
 */
using System.Numerics;
using System.Reflection;
using Platform.Engine;
using Platform.Engine.Reactive;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Binding;

/// <summary>A click runs a view-model method or executes its unit command, with press and release sounds.</summary>
public class ButtonBind : BindBase
{
    public Button? button;
    public string memberName = "";
    public string pressSoundId = "";
    public string releaseSoundId = "";

    /// <summary>
    /// Saved by ReflectiveBind and read at click time by InvokeMethod, so the method always runs on
    /// the view model of the latest bind.
    /// </summary>
    private object? _viewModel;
    private ITypedBinder? _typedBinder;
    private MethodInfo? _methodInfo;
    private MethodInfo? _reactiveCommandGetter;
    /// <summary>
    /// One delegate kept for the component's lifetime. It can be reused across binds because
    /// InvokeMethod takes its target from the fields and captures nothing.
    /// </summary>
    private Action? _cachedAction;

    public override void ReflectViewModelType(Type type)
    {
        if (string.IsNullOrEmpty(memberName)) throw Fail("memberName must not be empty when binding button");
        _cachedAction ??= InvokeMethod;
        _methodInfo = FindPlainMethod(type, memberName);
        // Exactly one of the two members is set after success: a method wins, and the property is
        // searched only if no method was found. Clearing the getter matters when the component is
        // reflected again for another type.
        _reactiveCommandGetter = _methodInfo is null ? GetPropertyGetMethod(type, memberName) : null;
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        if (button is null) throw Fail("button must not be null when binding button");
        if (_methodInfo is null && _reactiveCommandGetter is null)
            throw Fail("ReflectViewModelType must be called before ReflectiveBind when binding button");
        _viewModel = viewModel;
        _typedBinder = typedBinder;
        if (_methodInfo is not null)
        {
            typedBinder.BindButtonToAction(_cachedAction!, button, pressSoundId, releaseSoundId, container);
            return;
        }
        var getter = _reactiveCommandGetter!;
        // The command must already exist when binding; a property still null at this point throws,
        // as nothing would pick up a command assigned later.
        var command = (IReactiveCommand<Unit>?)Read(getter, viewModel)
            ?? throw Fail("button command must be initialize in " + getter.DeclaringType!.FullName);
        // The proxy is owned by the bind's container, so here it ends with the binding, whereas
        // ButtonActionBind gives its proxies to the component.
        var proxy = ButtonActionBind.Proxy(command, getter, "Button click:", typedBinder, container);
        typedBinder.BindButtonToReactiveCommand(proxy, button, pressSoundId, releaseSoundId, container);
    }

    public void InvokeMethod()
    {
        if (_methodInfo is null) throw new Exception("Null method info for button bind at " + SceneObject.Name + " and button " + button?.Name);
        _typedBinder!.logger!.Info("Button click:", _methodInfo);
        Call(_methodInfo, _viewModel!);
    }
}

/// <summary>
/// Pointer down, up, exit and drag of a button to four view-model methods or commands. The command proxies belong to
/// the component and end when it is destroyed: binding it again adds proxies beside the earlier ones.
/// </summary>
public class ButtonActionBind : BindBase
{
    public Button? button;
    public string mouseDown = "";
    public string mouseUp = "";
    public string mouseExit = "";
    public string mouseMove = "";

    private object? _viewModel;
    private ITypedBinder? _typedBinder;
    private MethodInfo? _methodInfoMouseDown, _methodInfoMouseUp, _methodInfoMouseExit, _methodInfoMouseMove;
    private MethodInfo? _reactiveCommandMouseDown, _reactiveCommandMouseUp, _reactiveCommandMouseExit, _reactiveCommandMouseMove;
    /// <summary>
    /// Owns the command proxies and their subscriptions. Created at the first bind and cleared in
    /// OnDestroy.
    /// </summary>
    private CompositeDisposable? _componentBinds;

    /// <summary>
    /// Down and up are required, while exit and move may be left empty. The four are resolved in
    /// turn straight into the fields, so a failure leaves the earlier pairs set and the later ones
    /// untouched.
    /// </summary>
    public override void ReflectViewModelType(Type type)
    {
        if (string.IsNullOrEmpty(mouseDown)) throw Fail("mouseDown must not be empty when binding button");
        if (string.IsNullOrEmpty(mouseUp)) throw Fail("mouseUp must not be empty when binding button");
        BinAction(type, mouseDown, out _methodInfoMouseDown, out _reactiveCommandMouseDown, false);
        BinAction(type, mouseUp, out _methodInfoMouseUp, out _reactiveCommandMouseUp, false);
        BinAction(type, mouseExit, out _methodInfoMouseExit, out _reactiveCommandMouseExit, false);
        BinAction(type, mouseMove, out _methodInfoMouseMove, out _reactiveCommandMouseMove, true);
    }

    /// <summary>
    /// Resolves one name into a method or a command getter, never both. A public method with the
    /// right name but the wrong shape throws and does not fall back to a property.
    /// </summary>
    public void BinAction(Type type, string name, out MethodInfo? method, out MethodInfo? command, bool isMove)
    {
        // The out arguments are the component's own fields, so clearing them first drops members
        // found for an earlier type, even if a check below throws.
        method = null;
        command = null;
        // Leaves both results null, which the binding step takes as "nothing to bind" for this
        // pointer event.
        if (string.IsNullOrEmpty(name)) return;
        // Finds public instance methods only, inherited ones included. If the name is overloaded,
        // GetMethod throws AmbiguousMatchException, so a handler's name must be unique on the view
        // model.
        var found = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance);
        if (found is null)
        {
            command = GetPropertyGetMethod(type, name);
            return;
        }
        var head = "Method " + name + " on view model " + type.FullName;
        if (found.IsGenericMethodDefinition) throw Fail(head + " must not be generic to be used for " + Description);
        if (found.ReturnType != typeof(void)) throw Fail(head + " must not have any return value to be used for " + Description);
        var ps = found.GetParameters();
        // A move handler takes exactly one Vector2, the drag delta, while down, up and exit
        // handlers take nothing.
        if (isMove)
        {
            if (ps.Length != 1 || ps[0].ParameterType != typeof(Vector2))
                throw new BindingException(null!, this);
        }
        else if (ps.Length != 0)
        {
            throw Fail(head + " must have no parameters to be used for " + Description);
        }
        method = found;
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        if (button is null) throw Fail("button must not be null when binding button");
        // Looks only at down and up because these are required: after a successful reflection each
        // has a method or a getter, so all four being null means that reflection has not run.
        if (_methodInfoMouseDown is null && _methodInfoMouseUp is null && _reactiveCommandMouseDown is null && _reactiveCommandMouseUp is null)
            throw Fail("ReflectViewModelType must be called before ReflectiveBind when binding button");
        // These three fields must be set before the BindUnit calls, which read them instead of
        // receiving them as arguments.
        _viewModel = viewModel;
        _typedBinder = typedBinder;
        _componentBinds ??= new CompositeDisposable();
        // The same binder method name is passed twice on purpose. The parameter types of BindUnit
        // pick a different overload each time, one taking an Action and one taking a command.
        BindUnit(_methodInfoMouseDown, _reactiveCommandMouseDown, InvokeMethod_MouseDown, "Button click mouseDown:", typedBinder.BindButtonToActionMouseDown, typedBinder.BindButtonToActionMouseDown, container);
        BindUnit(_methodInfoMouseUp, _reactiveCommandMouseUp, InvokeMethod_MouseUp, "Button click mouseUp:", typedBinder.BindButtonToActionMouseUp, typedBinder.BindButtonToActionMouseUp, container);
        BindUnit(_methodInfoMouseExit, _reactiveCommandMouseExit, InvokeMethod_MouseExit, "Button click mouseExit:", typedBinder.BindButtonToActionMouseExit, typedBinder.BindButtonToActionMouseExit, container);
        if (_methodInfoMouseMove is not null)
        {
            typedBinder.BindButtonToActionMouseMove(InvokeMethod_MouseMove, button, container);
        }
        else if (_reactiveCommandMouseMove is { } getter)
        {
            var command = (IReactiveCommand<Vector2>?)Read(getter, viewModel)
                ?? throw Fail("button command must be initialize in " + getter.DeclaringType!.FullName);
            typedBinder.BindButtonToActionMouseMove(Proxy(command, getter, "Button click mouseMove:", typedBinder, _componentBinds), button, container);
        }
    }

    public void InvokeMethod_MouseDown() => Invoke("Button click mouseDown:", _methodInfoMouseDown!);

    public void InvokeMethod_MouseUp() => Invoke("Button click mouseUp:", _methodInfoMouseUp!);

    public void InvokeMethod_MouseExit() => Invoke("Button click mouseExit:", _methodInfoMouseExit!);

    public void InvokeMethod_MouseMove(Vector2 delta)
    {
        _typedBinder!.logger!.Info("Button click mouseMove:", _methodInfoMouseMove!);
        Call(_methodInfoMouseMove!, _viewModel!, delta);
    }

    private void Invoke(string prefix, MethodInfo method)
    {
        _typedBinder!.logger!.Info(prefix, method);
        Call(method, _viewModel!);
    }

    /// <summary>
    /// Binds one event without a value. The method has priority, then the getter; with both null,
    /// as for an empty mouseExit, nothing is bound and no error is raised.
    /// </summary>
    private void BindUnit(MethodInfo? method, MethodInfo? getter, Action invoke, string prefix,
        Action<Action, Button, ICollection<IDisposable>> bindAction, Action<IReactiveCommand<Unit>, Button, ICollection<IDisposable>> bindCommand,
        ICollection<IDisposable> container)
    {
        if (method is not null)
        {
            bindAction(invoke, button!, container);
        }
        else if (getter is not null)
        {
            var command = (IReactiveCommand<Unit>?)Read(getter, _viewModel!)
                ?? throw Fail("button command must be initialize in " + getter.DeclaringType!.FullName);
            bindCommand(Proxy(command, getter, prefix, _typedBinder!, _componentBinds!), button!, container);
        }
    }

    /// <summary>A command that can execute whenever the view model's can and logs each execution before passing it on.</summary>
    internal static GatedCommand<T> Proxy<T>(IReactiveCommand<T> command, MethodInfo getter, string prefix, ITypedBinder binder, ICollection<IDisposable> owner)
    {
        // The proxy takes over the command's CanExecute, so the button reacts to availability as
        // if bound to the command itself.
        var proxy = new GatedCommand<T>(command.CanExecute);
        owner.Add(proxy);
        // The proxy does no work of its own: executing it logs the getter and then executes the
        // real command with the same value. Without this subscription a click would reach the
        // proxy and stop there.
        owner.Add(proxy.SubscribeRaising(value =>
        {
            binder.logger?.Info(prefix, getter);
            command.Execute(value);
        }));
        return proxy;
    }

    protected override void OnDestroy()
    {
        _componentBinds?.Dispose();
        // Set to null so that a later bind would create a new collection; adding to a disposed
        // CompositeDisposable disposes the added item at once.
        _componentBinds = null;
    }
}

/// <summary>Each click of the button on its object flips the activity of its targets, in order.</summary>
public class ToggleActivityButton : Behaviour
{
    public SceneObject?[] _targets = [];
    private Button? _button;

    /// <summary>
    /// Paired with OnDisable: the listener is removed on disabling and added on enabling, so
    /// repeated showing does not stack listeners and one click toggles once. With no Button on the
    /// object, both do nothing.
    /// </summary>
    protected override void OnEnable()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(Toggle);
    }

    protected override void OnDisable() => _button?.OnClick.RemoveListener(Toggle);

    public void Toggle()
    {
        // Every target is inverted by its own flag and not set to a common state: targets that are
        // on, off become off, on. A target listed twice ends as it began.
        foreach (var target in _targets)
            target!.SetActive(!target.ActiveSelf);
    }
}
