/*
 * Checks where an exception ends up when a designer bind calls a view-model member that fails.
 * Animation callbacks and marked events hand it back to whoever raised the event, while button
 * binds send it to the binder's error stream. Every failing member throws the same Boom instance,
 * so the tests can compare by identity and notice any wrapping. RaisedToSource must stay empty
 * throughout, which shows that R3's unhandled-exception handler was not the way out.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Reactive;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Ui.Binding;

/// <summary>A view model whose every method and command fails with one known exception.</summary>
public sealed class FailingMembersViewModel
{
    public static readonly InvalidOperationException Boom = new("boom");

    /// <summary>
    /// The tests name these members in strings, so renaming one still compiles but leaves its bind
    /// looking for a member that is gone.
    /// </summary>
    public FailingCommand<Unit> failUnit { get; } = new();
    public FailingCommand<int> failInt { get; } = new();
    public FailingCommand<Vector2> failMove { get; } = new();

    public void Fail() => throw Boom;
    public void FailBool(bool value) => throw Boom;
    public void FailString(string value) => throw Boom;
    public void Ok() { }
}

/// <summary>A command that can always execute and whose execution fails.</summary>
public sealed class FailingCommand<T> : IReactiveCommand<T>
{
    /// <summary>
    /// The value stays true, so a caller that checks it first still gets as far as Execute, where
    /// the failure is.
    /// </summary>
    public ReadOnlyReactiveProperty<bool> CanExecute { get; } = new ReactiveProperty<bool>(true);
    public bool Execute(T parameter) => throw FailingMembersViewModel.Boom;
    /// <summary>
    /// This stream stays silent, so Execute is the only source of the failure.
    /// </summary>
    public Observable<T> AsObservable() => Observable.Never<T>();
}

/// <summary>Where the failures of view-model members that designer binds call from events end up.</summary>
[Collection(EngineCollection.Name)]
public sealed class DesignerBindCallerTests : BindingRig
{
    /// <summary>
    /// The order matters: the bind first resolves its member names against the view model's type,
    /// then connects to the instance. What it subscribes goes into the container, which the rig
    /// disposes.
    /// </summary>
    private static void Run(BindBase bind, object vm, ITypedBinder binder, ICollection<IDisposable> container)
    {
        bind.ReflectViewModelType(vm.GetType());
        bind.ReflectiveBind(vm, binder, container);
    }

    /// <summary>
    /// The Idle clip carries no events. The tests call the receivers' entry points by hand, so no
    /// animation has to play.
    /// </summary>
    private static SceneObject Animated()
    {
        var o = new SceneObject("Animated");
        var controller = new AnimatorController("ui");
        controller.AddLayer("Base Layer").StateMachine.AddState("Idle", new AnimationClip("Idle"));
        o.AddComponent<Animator>().Controller = controller;
        return o;
    }

    /// <summary>
    /// Binds at once but returns the firing as a delegate, so a failure while binding surfaces here
    /// and is not mistaken for the failure of the event.
    /// </summary>
    private static Action Callback<TBind, TReceiver>(string member, Action<TReceiver> fire, ITypedBinder binder, ICollection<IDisposable> container)
        where TBind : BindBase, new() where TReceiver : Behaviour, new()
    {
        var o = Animated();
        var receiver = o.AddComponent<TReceiver>();
        var bind = o.AddComponent<TBind>();
        // Each bind type has its own receiver field, so each needs a case; a type without one
        // would be bound with neither receiver nor member set. The cast goes through object
        // because the compiler cannot convert the type parameter straight to a concrete class.
        switch (bind)
        {
            case AnimatorCallbackBind b: b._animatorCallback = (AnimatorCallback)(object)receiver; b._propertyName = member; break;
            case AnimatorCallbackBoolBind b: b._animatorCallback = (AnimatorCallbackBool)(object)receiver; b._propertyName = member; break;
            case AnimatorCallbackIntBind b: b._animatorCallback = (AnimatorCallbackInt)(object)receiver; b._propertyName = member; break;
            case AnimatorCallbackStringBind b: b._animatorCallback = (AnimatorCallbackString)(object)receiver; b._propertyName = member; break;
        }
        Run(bind, new FailingMembersViewModel(), binder, container);
        return () => fire(receiver);
    }

    // The animation event's entry point gets the failure of the method or command that its event called.
    [Theory]
    [InlineData("unit method")]
    [InlineData("unit command")]
    [InlineData("bool method")]
    [InlineData("int command")]
    [InlineData("string method")]
    public void A_failure_called_from_an_animation_event_reaches_the_caller_of_its_entry_point(string form)
    {
        // Each arm finishes its binding before the switch yields a delegate. Only calling that
        // delegate is recorded below, so an error in the binding itself fails the test directly.
        var raise = form switch
        {
            "unit method" => Callback<AnimatorCallbackBind, AnimatorCallback>("Fail", r => r.Callback(), Binder, Container),
            "unit command" => Callback<AnimatorCallbackBind, AnimatorCallback>("failUnit", r => r.Callback(), Binder, Container),
            "bool method" => Callback<AnimatorCallbackBoolBind, AnimatorCallbackBool>("FailBool", r => r.CallbackBool(true), Binder, Container),
            "int command" => Callback<AnimatorCallbackIntBind, AnimatorCallbackInt>("failInt", r => r.CallbackInt(3), Binder, Container),
            _ => Callback<AnimatorCallbackStringBind, AnimatorCallbackString>("FailString", r => r.CallbackString("a"), Binder, Container),
        };
        Assert.Same(FailingMembersViewModel.Boom, Record.Exception(raise));
        Assert.Empty(RaisedToSource);
    }

    // The publisher of a marked event gets the failure of the method or command that the event ran.
    [Theory]
    [InlineData("Fail")]
    [InlineData("failUnit")]
    public void A_failure_of_a_marked_event_reaches_its_publisher(string member)
    {
        // The bus has to be in place before Run, because the bind subscribes to it while binding.
        Binder.eventBus = new Subject<string>();
        var bind = new SceneObject("Bind").AddComponent<MarkedEventBind>();
        bind.eventName = "go";
        bind.memberName = member;
        Run(bind, new FailingMembersViewModel(), Binder, Container);
        // Publishing on the subject runs the member inside OnNext, so its exception comes back out
        // of that same call.
        Assert.Same(FailingMembersViewModel.Boom, Record.Exception(() => Binder.eventBus.OnNext("go")));
        Assert.Empty(RaisedToSource);
        EngineObject.DestroyImmediate(bind);
    }

    // A view-model command that fails during a click goes through the binder's error routing, not past it.
    [Theory]
    [InlineData("click")]
    [InlineData("pointer down")]
    [InlineData("drag")]
    public void A_failing_command_of_a_button_bind_reaches_the_binders_error_routing(string form)
    {
        var button = new SceneObject("Button").AddComponent<Button>();
        var pointer = new PointerEventData(null) { Button = Platform.Engine.Devices.MouseButton.Left };
        Action raise;
        if (form == "click")
        {
            var bind = button.SceneObject.AddComponent<ButtonBind>();
            bind.button = button;
            bind.memberName = "failUnit";
            Run(bind, new FailingMembersViewModel(), Binder, Container);
            raise = button.OnClick.Invoke;
        }
        else
        {
            var bind = button.SceneObject.AddComponent<ButtonActionBind>();
            bind.button = button;
            // In the drag case both press and release run the harmless Ok, so the failure can come
            // only from failMove. In the pointer-down case the move member is left unset.
            bind.mouseDown = form == "pointer down" ? "failUnit" : "Ok";
            bind.mouseUp = "Ok";
            if (form == "drag") bind.mouseMove = "failMove";
            Run(bind, new FailingMembersViewModel(), Binder, Container);
            // The test adds no triggers itself. They are looked up when the delegate runs, after
            // the bind has been connected, so finding them also shows that the bind put them on
            // the button.
            raise = form == "pointer down"
                ? () => button.GetComponent<ObservablePointerDownTrigger>()!.OnPointerDown(pointer)
                : () => button.GetComponent<ObservableDragTrigger>()!.OnDrag(pointer);
        }
        // The error stream is subscribed only around the event. The call to raise must return
        // normally, since an exception passing through would fail the test, and Single requires
        // that the failure is routed exactly once.
        using (Route())
        {
            raise();
            Assert.Same(FailingMembersViewModel.Boom, Assert.Single(Routed));
        }
        Assert.Empty(RaisedToSource);
    }
}
