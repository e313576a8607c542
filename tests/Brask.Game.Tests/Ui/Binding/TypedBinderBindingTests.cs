/*
 * Exercises the typed binder's bindings of sliders, canvases, animators, sounds, buttons, child
 * views and selection lists. A test binds a stream or property to a scene object, pushes values,
 * steps the world where a change is applied later, and reads the object back. RecordingSounds and
 * RecordingListControl stand in for the sound system and a list widget and write each call to a
 * log, so the order of calls can be compared. Failures are checked on two paths: thrown back to
 * the code that pushed them, or collected in Routed while a Route scope is open.
 */
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Reactive;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Ui.Binding;

/// <summary>
/// Serves as both sound factory and music player, so that one log shows the order of all sound and
/// music calls.
/// </summary>
public sealed class RecordingSounds : IUISoundFactory, IUIMusic
{
    public readonly List<string> Log = new();

    public IUISound Create(string soundId)
    {
        Log.Add("create " + soundId);
        // Each sound writes to the factory's own list, which keeps entries of different sounds in
        // the order they happened.
        return new Sound(soundId, Log);
    }

    public void Play(string musicId, bool interruptItself) => Log.Add($"music {musicId} {interruptItself}");

    public void Stop() => Log.Add("music stop");

    private sealed class Sound(string id, List<string> log) : IUISound
    {
        public void Play() => log.Add("play " + id);
        public void Stop() => log.Add("stop " + id);
        public void Dispose() => log.Add("dispose " + id);
    }
}

/// <summary>
/// The member names are part of the animator parameter names, such as "state=Open", so renaming a
/// member breaks the enum test.
/// </summary>
public enum DoorState
{
    Idle,
    Open,
    Locked,
}

[Collection(EngineCollection.Name)]
public sealed class TypedBinderBindingTests : BindingRig
{
    private readonly RecordingSounds _sounds = new();

    /// <summary>
    /// Both services are set for every test. Tests about a missing service set one back to null.
    /// </summary>
    public TypedBinderBindingTests()
    {
        Binder.uiSoundFactory = _sounds;
        Binder.uiMusic = _sounds;
    }

    [Fact]
    public void Long_and_int_slider_values_arrive_as_the_nearest_float()
    {
        var slider = new SceneObject("Slider").AddComponent<Slider>();
        // The range is widened so that the large values below are not clamped.
        slider.MaxValue = float.MaxValue;
        // 16777217 is one more than 2 to the 24th and has no exact float, so it arrives as
        // 16777216.
        Binder.BindSliderValueToObservableLong(Observable.Return((1L << 24) + 1), slider, Container);
        Assert.Equal(16777216f, slider.Value);
        // Reset so that the check after the int binding can't pass on the value left by the long
        // binding.
        slider.Value = 0;
        Binder.BindSliderValueToObservableInt(Observable.Return((1 << 24) + 1), slider, Container);
        Assert.Equal(16777216f, slider.Value);
        // A fixed value is written once and leaves nothing to dispose, so a null container is
        // accepted.
        Binder.BindSliderMinValueToFloat(-3, slider, null);
        Assert.Equal(-3, slider.MinValue);
    }

    [Theory]
    [InlineData("value float", "valueStream", "valueStream must not be null when binding Slider (Slider) value to float")]
    [InlineData("min int", "valueStream", "valueStream must not be null when binding Slider (Slider) min value to int")]
    [InlineData("max long", "valueStream", "valueStream must not be null when binding Slider (Slider) max value to long")]
    [InlineData("input", "setter", "setter must not be null when binding Slider (Slider) input")]
    [InlineData("input container", "container", "container must not be null when binding Slider (Slider) input")]
    public void Slider_messages_carry_the_operation_suffix(string which, string param, string message)
    {
        var slider = new SceneObject("Slider").AddComponent<Slider>();
        // The last arm serves the "input container" row. The valid slider in each call gives the
        // messages their "Slider (Slider)" part.
        Action bind = which switch
        {
            "value float" => () => Binder.BindSliderValueToObservableFloat(null!, slider, Container),
            "min int" => () => Binder.BindSliderMinValueToObservableInt(null!, slider, Container),
            "max long" => () => Binder.BindSliderMaxValueToObservableLong(null!, slider, Container),
            "input" => () => Binder.BindSliderInputToFloatSetter(null!, slider, Container),
            _ => () => Binder.BindSliderInputToFloatSetter(_ => { }, slider, null!),
        };
        var e = Assert.Throws<ArgumentNullException>(bind);
        Assert.Equal(param, e.ParamName);
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_canvas_is_added_with_channels_25_and_removed_or_an_own_canvas_gets_its_order_back()
    {
        var bare = new SceneObject("Bare");
        var wanted = new ReactiveProperty<bool>(false);
        Binder.BindCanvasToObservable(wanted, bare, 10, Container);
        // Setting the flag changes nothing yet. The canvas is added in the next world step, as the
        // null check shows.
        wanted.Value = true;
        Assert.Null(bare.GetComponent<Canvas>());
        World.Step(1, 0.02);
        var canvas = bare.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(10, canvas.SortingOrder);
        Assert.Equal(25, (int)canvas.AdditionalShaderChannels);
        Assert.NotNull(bare.GetComponent<GraphicRaycaster>());
        // Canvas and raycaster were both added by the binding, so both are removed again once the
        // flag is false.
        wanted.Value = false;
        World.Step(1, 0.02);
        Assert.Null(bare.GetComponent<Canvas>());
        Assert.Null(bare.GetComponent<GraphicRaycaster>());

        var own = new SceneObject("Own");
        // This object brings its own canvas, so the binding borrows it: the order goes from 3 to
        // 10 and back to 3, and the component is not removed.
        var ownCanvas = own.AddComponent<Canvas>();
        ownCanvas.SortingOrder = 3;
        var flag = new ReactiveProperty<bool>(true);
        Binder.BindCanvasToObservable(flag, own, 10, Container);
        World.Step(1, 0.02);
        Assert.Equal((true, 10), (ownCanvas.OverrideSorting, ownCanvas.SortingOrder));
        flag.Value = false;
        // Three changes fall between two steps. The step acts on the last one, false, so the
        // canvas ends with its own order.
        flag.Value = true;
        flag.Value = false;
        World.Step(1, 0.02);
        Assert.Equal((false, 3), (ownCanvas.OverrideSorting, ownCanvas.SortingOrder));
    }

    [Fact]
    public void Giving_back_the_order_of_an_own_canvas_that_is_gone_is_a_routed_failure()
    {
        using var _ = Route();
        var own = new SceneObject("Own");
        var canvas = own.AddComponent<Canvas>();
        var flag = new ReactiveProperty<bool>(true);
        Binder.BindCanvasToObservable(flag, own, 10, Container);
        // This step lets the binding take over the existing canvas, so that there is an order to
        // give back later.
        World.Step(1, 0.02);
        // DestroyImmediate takes the canvas away at once, before the step in which the binding
        // tries to restore its order.
        EngineObject.DestroyImmediate(canvas);
        flag.Value = false;
        World.Step(1, 0.02);
        // The exception is collected by the open Route scope and does not come out of World.Step.
        Assert.IsType<NullReferenceException>(Assert.Single(Routed));
    }

    /// <summary>
    /// Builds a controller with one idle state and the given parameters. Called without parameters
    /// it gives an animator that is good enough for checks that set no parameter value.
    /// </summary>
    private static Animator NewAnimator(SceneObject o, params (string Name, AnimatorControllerParameterType Type)[] parameters)
    {
        var controller = new AnimatorController("ui");
        controller.AddLayer("Base Layer").StateMachine.AddState("Idle", new AnimationClip("Idle"));
        foreach (var (name, type) in parameters) controller.AddParameter(name, type);
        var animator = o.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void Animator_values_while_inactive_set_nothing_and_activation_sets_the_last()
    {
        var o = new SceneObject("Animated");
        var animator = NewAnimator(o, ("level", AnimatorControllerParameterType.Int));
        // Deactivated before binding, so that all three values arrive while the animator can't
        // take them.
        o.SetActive(false);
        var level = new Subject<int>();
        Binder.BindAnimatorParamToObservableInt(level, "level", animator, Container);
        level.OnNext(1);
        level.OnNext(2);
        level.OnNext(3);
        Assert.Equal(0, animator.GetInteger("level"));
        // Activation applies the last value, 3. The earlier ones are dropped and not replayed.
        o.SetActive(true);
        Assert.Equal(3, animator.GetInteger("level"));
    }

    [Fact]
    public void An_enum_drives_one_bool_per_member()
    {
        var o = new SceneObject("Door");
        // The binding expects one bool per enum member, named with the property name, an equals
        // sign and the member name.
        var animator = NewAnimator(o, ("state=Idle", AnimatorControllerParameterType.Bool), ("state=Open", AnimatorControllerParameterType.Bool),
            ("state=Locked", AnimatorControllerParameterType.Bool));
        var state = new ReactiveProperty<DoorState>(DoorState.Open);
        Binder.BindAnimatorToObservableEnum(state, "state", animator, Container);
        // The property's current value is applied at bind time, so Open is true and the other two
        // are false without a push.
        Assert.Equal((false, true, false), (animator.GetBool("state=Idle"), animator.GetBool("state=Open"), animator.GetBool("state=Locked")));
        // A stream of int satisfies the compiler, so the enum requirement is checked when the
        // method runs.
        var e = Assert.Throws<ArgumentException>(() => Binder.BindAnimatorToObservableEnum(Observable.Return(1), "state", animator, Container));
        Assert.Equal("Only capable of binding observables specialized by enum types", e.Message);
    }

    [Fact]
    public void Animator_messages_name_the_property_and_the_animator()
    {
        var animator = NewAnimator(new SceneObject("Anim"));
        var e = Assert.Throws<ArgumentNullException>(() => Binder.BindAnimatorParamToObservableFloat(null!, "speed", animator, Container));
        Assert.Equal("observableFloat", e.ParamName);
        Assert.StartsWith("observable (taken from view model property speed) must not be null when binding Anim (Animator)", e.Message);
        var empty = Assert.Throws<ArgumentException>(() => Binder.BindAnimatorTriggerToObservableEvent(Observable.Never<Unit>(), "", animator, Container));
        // The whole message can be compared because this exception carries no parameter name,
        // which .NET would otherwise append.
        Assert.Equal("propertyName must be a valid animator parameter name when binding Anim (Animator)", empty.Message);
    }

    [Fact]
    public void Sound_ids_a_b_a_make_two_sounds_and_disposal_disposes_both()
    {
        // The sounds are kept by id: the second "a" plays the one made first, and the empty id
        // adds nothing to the log.
        var ids = new Subject<string?>();
        Binder.BindSound(ids, shouldInterruptSelf: false, stopOnDispose: true, Container);
        ids.OnNext("a");
        ids.OnNext("b");
        ids.OnNext("a");
        ids.OnNext("");
        // Disposal stops and disposes each sound in turn, "a" before "b", because stopOnDispose is
        // true.
        Container.Clear();
        Assert.Equal(new[] { "create a", "play a", "create b", "play b", "play a", "stop a", "dispose a", "stop b", "dispose b" }, _sounds.Log);
    }

    [Fact]
    public void Music_stops_on_false_whatever_the_flag_and_is_left_playing_without_stop_on_dispose()
    {
        var on = new Subject<bool>();
        // stopOnFalseValue is false, yet the music still stops on false, so that flag has no say
        // over music. The missing entry after Clear is the effect of stopOnDispose being false.
        Binder.BindSoundToObservable("theme", on, false, isMusic: true, stopOnFalseValue: false, stopOnDispose: false, Container);
        on.OnNext(true);
        on.OnNext(false);
        Container.Clear();
        Assert.Equal(new[] { "music theme False", "music stop" }, _sounds.Log);
    }

    [Fact]
    public void A_music_binding_reads_the_music_player_at_disposal()
    {
        // The test has its own container because disposing it is expected to throw.
        var own = new CompositeDisposable();
        Binder.BindSoundToObservable("theme", new Subject<bool>(), false, isMusic: true, stopOnFalseValue: false, stopOnDispose: true, own);
        // Cleared after binding: disposal reads the music player from the binder at that moment
        // and meets null, so the player must outlive its bindings.
        Binder.uiMusic = null;
        Assert.Throws<NullReferenceException>(() => own.Dispose());
    }

    [Fact]
    public void An_inactive_target_plays_at_once_and_with_stop_on_disable_stops_at_once()
    {
        var target = new SceneObject("Target");
        target.SetActive(false);
        // Binding to an inactive object plays the sound and stops it straight away. Activation
        // then plays it again, which playOnlyOnce set to false allows.
        Binder.BindSoundToObjectEnablement("ping", target, false, stopOnDisable: true, playOnlyOnce: false, false, false, false, Container);
        target.SetActive(true);
        Assert.Equal(new[] { "create ping", "play ping", "stop ping", "play ping" }, _sounds.Log);
    }

    [Fact]
    public void Button_press_and_release_sounds_and_the_command_drives_interactable()
    {
        var button = new SceneObject("Button").AddComponent<Button>();
        var command = new GatedCommand<Unit>();
        var runs = 0;
        command.Subscribe(_ => runs++);
        // Both sounds are created before either is played, as the order of the log below shows.
        Binder.BindButtonToReactiveCommand(command, button, "press", "release", Container);
        // The press sound hangs on a pointer-down trigger that the binding put on the button, so
        // the test calls that trigger directly.
        button.GetComponent<ObservablePointerDownTrigger>()!.OnPointerDown(new PointerEventData(null) { Button = Platform.Engine.Devices.MouseButton.Left });
        // The click runs the command and plays the release sound. No pointer-up event is needed
        // for it.
        button.OnClick.Invoke();
        Assert.Equal(1, runs);
        Assert.Equal(new[] { "create press", "create release", "play press", "play release" }, _sounds.Log);

        // The command's can-execute state is mirrored to the button in both directions, off and on
        // again.
        command.ChangeCanExecute(false);
        Assert.False(button.Interactable);
        command.ChangeCanExecute(true);
        Assert.True(button.Interactable);
    }

    [Fact]
    public void Without_a_sound_factory_a_button_makes_no_sounds()
    {
        Binder.uiSoundFactory = null;
        var button = new SceneObject("Button").AddComponent<Button>();
        // Sound ids are given although there is no factory. Binding and clicking must still work
        // without throwing.
        Binder.BindButtonToAction(() => { }, button, "press", "release", Container);
        button.OnClick.Invoke();
        Assert.Empty(_sounds.Log);
    }

    [Fact]
    public void A_failing_action_is_routed_and_later_clicks_still_work()
    {
        var button = new SceneObject("Button").AddComponent<Button>();
        var clicks = 0;
        // Fails on the first click and succeeds on the second, so a count of 2 means that the
        // failure did not end the subscription.
        Binder.BindButtonToAction(() => { if (++clicks == 1) throw new InvalidOperationException("first click fails"); }, button, Container);
        // Opened before the clicks, because the failure goes to the scope that is open when it
        // happens.
        using var _ = Route();
        button.OnClick.Invoke();
        button.OnClick.Invoke();
        Assert.Equal(2, clicks);
        Assert.Single(Routed);
    }

    [Fact]
    public void Button_messages_name_the_missing_side()
    {
        var button = new SceneObject("Go").AddComponent<Button>();
        var e = Assert.Throws<ArgumentNullException>(() => Binder.BindButtonToReactiveCommand(null!, button, Container));
        Assert.Equal("reactiveCommand", e.ParamName);
        Assert.StartsWith("reactiveCommand on view model must not be null when binding Go (Button)", e.Message);
        e = Assert.Throws<ArgumentNullException>(() => Binder.BindButtonToAction(null!, button, Container));
        Assert.StartsWith("action applicable to view model must not be null when binding Go (Button)", e.Message);
    }

    /// <summary>
    /// The doubled space in the "fabricated" row is part of the expected message and must not be
    /// tidied away.
    /// </summary>
    [Theory]
    [InlineData("fabricated", "container must not be null when binding fabricated child of  Target (Transform)")]
    [InlineData("prototyped", "container must not be null when binding prototyped child of Target (Transform), (prototype: Prototype (SceneObject))")]
    [InlineData("subview", "subviewRoot must not be null when binding subview to observable view model source of type Brask.Game.Tests.Ui.Binding.QuestsViewModel")]
    public void Generic_binding_messages_keep_the_system_texts(string which, string message)
    {
        var target = new SceneObject("Target");
        var prototype = new SceneObject("Prototype");
        // Each call leaves out one argument. The streams hold null models, and the checks fail
        // before a child could be made.
        Action bind = which switch
        {
            "fabricated" => () => Binder.BindContextFabricatedChildToObservable2(Observable.Return<QuestsViewModel?>(null), target.Transform, null!, _ => ""),
            "prototyped" => () => Binder.BindPrototypedChildToObservable(Observable.Return<QuestsViewModel?>(null), prototype, target.Transform, null!),
            _ => () => Binder.BindSubviewToObservable<QuestsViewModel>(Observable.Return<QuestsViewModel?>(null), null!, Container),
        };
        var e = Assert.ThrowsAny<ArgumentException>(bind);
        Assert.StartsWith(message, e.Message);
    }

    [Theory]
    [InlineData("activity", "targetObject", "")]
    [InlineData("activity", "observable", "observable must not be null when binding activity of Target (SceneObject)")]
    [InlineData("activity", "activityFunc", "activityFunc must not be null when binding activity of Target (SceneObject)")]
    [InlineData("activity", "container", "container must not be null when binding binding activity of Target (SceneObject)")]
    [InlineData("canvas", "targetCanvas", "")]
    [InlineData("canvas", "observable", "observable must not be null when binding Target (Canvas)")]
    [InlineData("canvas", "activityFunc", "activityFunc must not be null when binding Target (Canvas)")]
    [InlineData("canvas", "container", "container must not be null when binding binding Target (Canvas)")]
    [InlineData("group", "targetCanvasGroup", "")]
    [InlineData("group", "observable", "observable must not be null when binding Target (CanvasGroup)")]
    [InlineData("group", "activityFunc", "activityFunc must not be null when binding Target (CanvasGroup)")]
    [InlineData("group", "container", "container must not be null when binding binding Target (CanvasGroup)")]
    public void A_missing_argument_of_a_text_predicate_binding_is_a_missing_argument_error(string form, string missing, string message)
    {
        var target = new SceneObject("Target");
        var canvas = target.AddComponent<Canvas>();
        var group = target.AddComponent<CanvasGroup>();
        // At most one argument is null in a row and the others are valid, so the reported
        // parameter can't be the result of some other check.
        var values = missing == "observable" ? null : Observable.Return(1);
        Func<string, bool>? func = missing == "activityFunc" ? null : _ => true;
        var container = missing == "container" ? null : Container;
        // One prefix covers targetObject, targetCanvas and targetCanvasGroup, the three names the
        // forms use for their target.
        var gone = missing.StartsWith("target");
        Action bind = form switch
        {
            "activity" => () => Binder.BindActivityToObservable(values!, func!, gone ? null! : target, container!),
            "canvas" => () => Binder.BindCanvasToObservable(values!, func!, gone ? null! : canvas, container!),
            _ => () => Binder.BindCanvasGroupToObservable(values!, func!, gone ? null! : group, true, true, true, container!),
        };
        var e = Assert.Throws<ArgumentNullException>(bind);
        Assert.Equal(missing, e.ParamName);
        Assert.StartsWith(message, e.Message);
    }

    // The pusher of a value, or the signaller of a stream error, gets an unsuppressed failure back; a suppressed
    // one is dropped and the binding takes later values.
    [Theory]
    [InlineData("activity", "value")]
    [InlineData("activity", "stream error")]
    [InlineData("canvas", "value")]
    [InlineData("canvas", "stream error")]
    [InlineData("group", "value")]
    [InlineData("group", "stream error")]
    [InlineData("enum", "stream error")]
    public void An_unsuppressed_failure_reaches_the_code_that_pushed_or_signalled_it(string form, string kind)
    {
        var target = new SceneObject("Target");
        var canvas = target.AddComponent<Canvas>();
        var group = target.AddComponent<CanvasGroup>();
        var values = new Subject<int>();
        var boom = new InvalidOperationException("boom");
        // The predicate gets each value as text: "1" fails, "2" is true and anything else is
        // false.
        Func<string, bool> func = t => t == "1" ? throw boom : t == "2";
        switch (form)
        {
            case "activity": Binder.BindActivityToObservable(values, func, target, Container); break;
            case "canvas": Binder.BindCanvasToObservable(values, func, canvas, Container); break;
            case "group": Binder.BindCanvasGroupToObservable(values, func, group, true, true, true, Container); break;
            // The animator has no parameters here. This form is used with a stream error alone, so
            // no enum value reaches it.
            default: Binder.BindAnimatorToObservableEnum(values.Select(v => (DoorState)v), "state", NewAnimator(target), Container); break;
        }
        Action push = kind == "value" ? () => values.OnNext(1) : () => values.OnErrorResume(boom);

        // No Route scope is open, so the very same exception instance must come back out of the
        // push.
        Assert.Same(boom, Record.Exception(push));
        Assert.Empty(RaisedToSource);
        // The rest concerns failing values and has no counterpart for stream errors.
        if (kind != "value") return;
        using (Route())
        {
            // The same failing push inside a Route scope returns normally, and the exception lands
            // in Routed.
            push();
            Assert.Same(boom, Assert.Single(Routed));
        }
        // Value 3 gives false, so the target switches off. That can only happen if the binding
        // survived both earlier failures.
        values.OnNext(3);
        Assert.False(form switch { "activity" => target.ActiveSelf, "canvas" => canvas.Enabled, _ => group.Interactable });
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("bool")]
    [InlineData("trigger")]
    public void An_error_of_an_animator_stream_is_raised_to_its_signaller(string form)
    {
        // One int parameter serves all four forms, because errors are signalled here and no value
        // is pushed that would have to match its type.
        var animator = NewAnimator(new SceneObject("Anim"), ("p", AnimatorControllerParameterType.Int));
        var boom = new InvalidOperationException("boom");
        Action signal;
        switch (form)
        {
            case "int":
                var ints = new Subject<int>();
                Binder.BindAnimatorParamToObservableInt(ints, "p", animator, Container);
                signal = () => ints.OnErrorResume(boom);
                break;
            case "float":
                var floats = new Subject<float>();
                Binder.BindAnimatorParamToObservableFloat(floats, "p", animator, Container);
                signal = () => floats.OnErrorResume(boom);
                break;
            case "bool":
                var bools = new Subject<bool>();
                Binder.BindAnimatorParamToObservableBool(bools, "p", animator, Container);
                signal = () => bools.OnErrorResume(boom);
                break;
            default:
                var events = new Subject<Unit>();
                Binder.BindAnimatorTriggerToObservableEvent(events, "p", animator, Container);
                signal = () => events.OnErrorResume(boom);
                break;
        }
        // The binding must hand the error back to the caller of OnErrorResume as the same
        // instance.
        Assert.Same(boom, Record.Exception(signal));
        Assert.Empty(RaisedToSource);
    }

    // A can-execute error goes back to the property's caller; a failing pointer action, unsuppressed, to the event.
    [Theory]
    [InlineData("can-execute error")]
    [InlineData("pointer down")]
    [InlineData("drag")]
    public void A_button_failure_reaches_the_code_that_raised_it(string form)
    {
        var button = new SceneObject("Button").AddComponent<Button>();
        var boom = new InvalidOperationException("boom");
        var command = new ErringCommand();
        // The same left-button event data is used for both pointer forms.
        var pointer = new PointerEventData(null) { Button = Platform.Engine.Devices.MouseButton.Left };
        Action raise;
        switch (form)
        {
            case "can-execute error":
                Binder.BindButtonToReactiveCommand(command, button, Container);
                raise = () => command.can.OnErrorResume(boom);
                break;
            case "pointer down":
                Binder.BindButtonToActionMouseDown(() => throw boom, button, Container);
                // Calling the trigger directly plays the part of the event system, so the test
                // itself is the code that raised the event.
                raise = () => button.GetComponent<ObservablePointerDownTrigger>()!.OnPointerDown(pointer);
                break;
            default:
                Binder.BindButtonToActionMouseMove(_ => throw boom, button, Container);
                raise = () => button.GetComponent<ObservableDragTrigger>()!.OnDrag(pointer);
                break;
        }
        Assert.Same(boom, Record.Exception(raise));
        Assert.Empty(RaisedToSource);
        // A can-execute error is a stream error and is not repeated under Route. Just the two
        // failing pointer actions are.
        if (form == "can-execute error") return;
        using (Route())
        {
            raise();
            Assert.Same(boom, Assert.Single(Routed));
        }
    }

    /// <summary>
    /// A command whose can-execute property is open to the test, so that an error can be signalled
    /// on it. Execute does nothing and the command's own stream stays silent.
    /// </summary>
    private sealed class ErringCommand : IReactiveCommand<Unit>
    {
        public readonly ReactiveProperty<bool> can = new(true);
        public ReadOnlyReactiveProperty<bool> CanExecute => can;
        public bool Execute(Unit parameter) => true;
        public Observable<Unit> AsObservable() => Observable.Never<Unit>();
    }

    // Every binding that follows a view model's stream gives the stream's error back to whoever signalled it.
    [Theory]
    [InlineData("activity bool")]
    [InlineData("canvas bool")]
    [InlineData("canvas group bool")]
    [InlineData("interactivity")]
    [InlineData("canvas order")]
    [InlineData("raw texture")]
    [InlineData("raw texture path")]
    [InlineData("texture")]
    [InlineData("sprite path")]
    [InlineData("fill")]
    [InlineData("colour")]
    [InlineData("slider value")]
    [InlineData("slider minimum")]
    [InlineData("slider maximum")]
    [InlineData("scroll normalize")]
    [InlineData("scroll enable")]
    [InlineData("scroll selection")]
    [InlineData("sound flag")]
    [InlineData("sound id")]
    [InlineData("particles")]
    [InlineData("subview")]
    [InlineData("prototyped child")]
    [InlineData("fabricated child")]
    [InlineData("selection collection")]
    [InlineData("input field text")]
    [InlineData("dropdown index")]
    [InlineData("dropdown ids selection")]
    public void An_error_of_a_followed_stream_is_raised_to_its_signaller(string form)
    {
        var o = new SceneObject("Target");
        var boom = new InvalidOperationException("boom");
        var bools = new Subject<bool>();
        var floats = new Subject<float>();
        var ints = new Subject<int>();
        var texts = new Subject<string?>();
        var textures = new Subject<Platform.Engine.Rendering.Texture2D?>();
        var models = new Subject<object?>();
        // May be replaced in the switch below by a model's own index property.
        var index = new ReactiveProperty<int>(0);
        // Picks the stream on which the error is signalled. The lambdas capture the variable index
        // and not its value, so they use whatever property it holds when signal finally runs.
        Action signal = form switch
        {
            "raw texture path" or "sprite path" or "sound id" or "input field text" => () => texts.OnErrorResume(boom),
            "raw texture" or "texture" => () => textures.OnErrorResume(boom),
            "fill" or "slider value" or "slider minimum" or "slider maximum" => () => floats.OnErrorResume(boom),
            "scroll selection" => () => ints.OnErrorResume(boom),
            "subview" or "prototyped child" or "fabricated child" => () => models.OnErrorResume(boom),
            "selection collection" or "dropdown index" or "dropdown ids selection" => () => index.OnErrorResume(boom),
            _ => () => bools.OnErrorResume(boom),
        };
        // These three streams serve one form each. Their cases set signal themselves, replacing
        // the default that would signal on bools.
        var colours = new Subject<Platform.Engine.Rendering.Color>();
        var moves = new Subject<System.Numerics.Vector2>();
        var particles = new Subject<VFXParticleEvt>();
        switch (form)
        {
            case "activity bool": Binder.BindActivityToObservableBool(bools, o, false, Container); break;
            case "canvas bool": Binder.BindCanvasToObservableBool(bools, o.AddComponent<Canvas>(), false, Container); break;
            case "canvas group bool": Binder.BindCanvasGroupToObservableBool(bools, o.AddComponent<CanvasGroup>(), false, true, true, true, Container); break;
            case "interactivity": Binder.BindInteractivityToObservableBool(bools, o.AddComponent<Button>(), false, Container); break;
            case "canvas order": Binder.BindCanvasToObservable(bools, o, 3, Container); break;
            case "raw texture": Binder.BindImageRawToObservableIGameTexture(textures, o.AddComponent<RawImage>(), Container); break;
            case "raw texture path": Binder.BindImageRawToObservableTexture(texts, o.AddComponent<RawImage>(), Container); break;
            case "texture": Binder.BindImageObservableTexture(textures, o.AddComponent<Image>(), Container); break;
            case "sprite path": Binder.BindImageObservableStringTexture(texts, o.AddComponent<Image>(), Container); break;
            case "fill": Binder.BindImageObservableFill(floats, o.AddComponent<Image>(), Container); break;
            case "colour":
                Binder.BindImageObservableColor(colours, o.AddComponent<Image>(), Container);
                signal = () => colours.OnErrorResume(boom);
                break;
            case "slider value": Binder.BindSliderValueToObservableFloat(floats, o.AddComponent<Slider>(), Container); break;
            case "slider minimum": Binder.BindSliderMinValueToObservableFloat(floats, o.AddComponent<Slider>(), Container); break;
            case "slider maximum": Binder.BindSliderMaxValueToObservableFloat(floats, o.AddComponent<Slider>(), Container); break;
            case "scroll normalize":
                Binder.BindScrollRectHelpNormalize(moves, o.AddComponent<ScrollRect>(), Container);
                signal = () => moves.OnErrorResume(boom);
                break;
            case "scroll enable": Binder.BindScrollRectHelpEnable(bools, o.AddComponent<ScrollRect>(), Container); break;
            case "scroll selection": Binder.BindScrollSelectionItem(ints, o.AddComponent<ScrollRect>(), null, Container); break;
            case "sound flag": Binder.BindSoundToObservable("ping", bools, false, false, false, false, Container); break;
            case "sound id": Binder.BindSound(texts, false, false, Container); break;
            case "particles":
                Binder.BindVFXParticleToObservable(particles, 1, 1, 0, null, null, new SceneObject("Effect"), null, null, null, Container);
                signal = () => particles.OnErrorResume(boom);
                break;
            case "subview": Binder.BindSubviewToObservable(models, o, Container); break;
            case "prototyped child": Binder.BindPrototypedChildToObservable(models, new SceneObject("Prototype"), o.Transform, Container); break;
            case "fabricated child": Binder.BindFabricatedChildToObservable(models, o.Transform, Container); break;
            case "selection collection":
                // The model is empty, so the list control is never asked to make a child and no
                // template is needed.
                var model = new TestSelectionModel<object>([]);
                // Must point to the model's property before signal runs, or the error would go to
                // a property nobody has bound.
                index = model.selectionIndex;
                Binder.BindSelectionCollection(model, new RecordingListControl { Parent = o.Transform }, null, Container);
                break;
            case "input field text":
                // This binding takes a ReactiveProperty, so the texts subject can't be used and
                // the signal chosen above is replaced.
                var text = new ReactiveProperty<string?>("a");
                Binder.BindRichInputFieldToReactiveString(text, o.AddComponent<InputField>(), Container);
                signal = () => text.OnErrorResume(boom);
                break;
            case "dropdown index": Binder.BindRichDropdownToReactiveInt(index, o.AddComponent<Dropdown>(), null, Container); break;
            default:
                // Options made from localized ids need a localization, and the rig's constructor
                // here sets sounds but none.
                Binder.localization = new TwoLocaleLocalization();
                var ids = new TestSelectionModel<Brask.Game.Services.Localization.LocalizedStringId>([]);
                index = ids.selectionIndex;
                Binder.BindRichDropdownToLsidsCollection(ids, o.AddComponent<Dropdown>(), Container);
                break;
        }
        // Signalled after binding, with no Route scope open, so the error must reach this call.
        Assert.Same(boom, Record.Exception(signal));
        Assert.Empty(RaisedToSource);
    }

    [Fact]
    public void Activity_follows_the_text_of_each_value()
    {
        var target = new SceneObject("Target");
        var values = new Subject<string?>();
        // The predicate sees a null value as the text "<null>", so pushing null makes this one
        // true.
        Binder.BindActivityToObservable(values, t => t == "<null>", target, Container);
        values.OnNext("x");
        Assert.False(target.ActiveSelf);
        values.OnNext(null);
        Assert.True(target.ActiveSelf);
        var floats = new List<string>();
        Binder.BindCanvasToObservable(Observable.Return(1f), t => { floats.Add(t); return true; }, target.GetComponent<Canvas>() ?? target.AddComponent<Canvas>(), Container);
        // The float 1 reaches the predicate as "1", without decimals.
        Assert.Equal(new[] { "1" }, floats);
    }

    [Fact]
    public void A_prototyped_child_over_A_none_B_makes_one_copy()
    {
        var prototype = new SceneObject("Row");
        // The view on the prototype is copied with it and records the model it was bound to, which
        // the checks below read.
        var view = prototype.AddComponent<AnyView>();
        var parent = new SceneObject("List");
        var values = new Subject<QuestsViewModel?>();
        Binder.BindPrototypedChildToObservable(values, prototype, parent.Transform, Container);
        var a = new QuestsViewModel();
        var b = new QuestsViewModel();
        values.OnNext(a);
        var copy = parent.Transform.GetChild(0).SceneObject;
        Assert.True(copy.ActiveSelf);
        Assert.Same(a, copy.GetComponent<AnyView>()!.Bound);
        // A null value hides the copy and keeps it for the next model.
        values.OnNext(null);
        Assert.False(copy.ActiveSelf);
        values.OnNext(b);
        // Still one child: the hidden copy is bound to b and shown again, and no second copy is
        // made.
        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.True(copy.ActiveSelf);
        Assert.Same(b, copy.GetComponent<AnyView>()!.Bound);
        Container.Clear();
        // Destruction is completed by the flush, so it has to come before the check.
        World.FlushDestroys();
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void A_fabricated_child_is_made_from_its_template_and_replaced_for_each_value()
    {
        // The template name is the view model's type name without its "ViewModel" ending:
        // QuestsViewModel looks for "Quests".
        World.Resources.Register("Quests", () =>
        {
            var t = SceneObject.CreateTemplate("Quests");
            t.AddComponent<AnyView>();
            return t;
        });
        var parent = new SceneObject("Slot");
        var values = new Subject<QuestsViewModel?>();
        Binder.BindFabricatedChildToObservable(values, parent.Transform, Container);
        var vm = new QuestsViewModel();
        values.OnNext(vm);
        var first = parent.Transform.GetChild(0).SceneObject;
        // Pushing the same instance again still builds a new child, so equal values are not
        // filtered out and the first child is destroyed.
        values.OnNext(vm);
        World.FlushDestroys();
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, parent.Transform.ChildCount);
    }

    [Fact]
    public void A_missing_template_names_itself()
    {
        // No template called "Loading" is registered in this test, so the load fails and the
        // message carries the derived name.
        var e = Assert.Throws<InvalidOperationException>(() => Binder.CreateChild(new LoadingViewModel(), null));
        Assert.Equal("Couldn't load template Loading from resources", e.Message);
    }
}

/// <summary>A list control that records what its driver asks and makes a child per element through the factory.</summary>
public sealed class RecordingListControl : ISelectionCollectionControl
{
    public readonly List<string> Log = new();
    /// <summary>
    /// Kept in step with the indexes the driver uses: position i holds the child made for index i.
    /// </summary>
    public readonly List<IDisposableSceneObject> Children = new();
    /// <summary>
    /// Has to be set before the driver calls SetChildren on a non-empty collection, since children
    /// are created under it.
    /// </summary>
    public Transform Parent = null!;
    /// <summary>
    /// Null before the first SetChildren and again after a reset. Insert and Replace rely on it
    /// being set.
    /// </summary>
    private ICollectionChildrenFactory? _factory;

    /// <summary>The children factory the driver handed over last.</summary>
    public ICollectionChildrenFactory? Factory => _factory;

    /// <summary>
    /// Starts at 0 while the test model starts at -1, so the two sides disagree unless the binding
    /// brings them together.
    /// </summary>
    public ReactiveProperty<int> selectionIndex { get; } = new(0);

    public void ResetChildren()
    {
        Log.Add("reset");
        // Children are given back by disposing them, which leaves it to the driver whether the
        // copy is pooled or destroyed.
        foreach (var c in Children) c.Dispose();
        Children.Clear();
        _factory = null;
    }

    public void SetChildren(ICollectionChildrenFactory childrenFactory)
    {
        // The old children go first. The reset also clears the factory, so the new one must be
        // stored after this call.
        ResetChildren();
        Log.Add("set " + childrenFactory.childCount);
        _factory = childrenFactory;
        for (var i = 0; i < childrenFactory.childCount; i++) Children.Add(childrenFactory.Create(i, Parent, i));
    }

    public void Insert(int index)
    {
        Log.Add("insert " + index);
        Children.Insert(index, _factory!.Create(index, Parent, index));
    }

    public void Remove(int index)
    {
        Log.Add("remove " + index);
        // Disposed while it is still in the list, because the index stops pointing at it after
        // RemoveAt.
        Children[index].Dispose();
        Children.RemoveAt(index);
    }

    public void Replace(int index)
    {
        // Removing first means the old child is already given back when the new one is requested.
        // The log shows a remove and an insert, with no entry for the replace itself.
        Remove(index);
        Insert(index);
    }
}

/// <summary>
/// A reactive collection with a selection index beside it. The index starts at -1, meaning no
/// element, and is not adjusted when items change.
/// </summary>
public sealed class TestSelectionModel<T>(IEnumerable<T> items) : ReactiveCollection<T>(items), ISelectionCollectionModel<T>
{
    public ReactiveProperty<int> selectionIndex { get; } = new(-1);
}

[Collection(EngineCollection.Name)]
public sealed class TypedBinderSelectionTests : BindingRig
{
    [Fact]
    public void The_model_index_wins_over_the_control_and_copies_are_pooled_last_in_first_out()
    {
        var prototype = new SceneObject("Item");
        prototype.AddComponent<AnyView>();
        var list = new SceneObject("List");
        var control = new RecordingListControl { Parent = list.Transform };
        var model = new TestSelectionModel<QuestsViewModel>([new(), new(), new()]);
        // Set before binding so that the two sides differ, 2 in the model and 0 in the control,
        // and the winner can be seen.
        model.selectionIndex.Value = 2;
        Binder.BindSelectionCollection(model, control, prototype, Container);
        Assert.Equal((2, 2), (model.selectionIndex.Value, control.selectionIndex.Value));
        // The in-scene prototype is a pattern for copies and is hidden by the binding.
        Assert.False(prototype.ActiveSelf);
        // After the start the index flows back as well: a selection made in the control reaches
        // the model.
        control.selectionIndex.Value = 1;
        Assert.Equal(1, model.selectionIndex.Value);

        // Remembered before the removal, because the control drops the child from its list.
        var removed = control.Children[1].sceneObject;
        model.RemoveAt(1);
        // The copy is switched off and kept, not destroyed.
        Assert.False(removed.ActiveSelf);
        model.Insert(0, new QuestsViewModel());
        // The insert takes the kept copy back out, now at position 0, and binds it to the new
        // element.
        Assert.Same(removed, control.Children[0].sceneObject);
        Assert.True(removed.ActiveSelf);
        Assert.Same(model[0], removed.GetComponent<AnyView>()!.Bound);

        // A move inside the collection leaves the control as it was.
        var logged = control.Log.Count;
        var first = control.Children[0].sceneObject.GetComponent<AnyView>()!.Bound;
        // The model's order changes from new, x, y to x, y, new, while the control's children keep
        // their places.
        model.Move(0, 2);
        Assert.Equal(logged, control.Log.Count);
        Assert.Same(first, control.Children[0].sceneObject.GetComponent<AnyView>()!.Bound);

        // Collected as a separate list before clearing, since the parent's children disappear with
        // the binding.
        var copies = list.Transform.Children.Select(t => t.SceneObject).ToList();
        Container.Clear();
        World.FlushDestroys();
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
        // Disposal also resets the control, so it holds on to no child whose scene object is gone.
        Assert.Empty(control.Children);
    }

    [Theory]
    [InlineData("collection", "collection")]
    [InlineData("control", "control")]
    [InlineData("container", "container")]
    [InlineData("template", "Couldn't load prefab Loading from resources")]
    public void A_selection_binding_names_what_is_missing(string which, string expected)
    {
        var prototype = new SceneObject("Item");
        prototype.AddComponent<AnyView>();
        var control = new RecordingListControl { Parent = new SceneObject("List").Transform };
        // No template is registered for this element's view model, which the "template" row
        // depends on.
        var model = new TestSelectionModel<object>([new LoadingViewModel()]);
        if (which == "template")
        {
            // The template named after the element's view model is loaded by name, whatever in-scene object is given.
            Binder.BindSelectionCollection(model, control, prototype, Container);
            Assert.Equal(expected, Assert.Throws<InvalidOperationException>(() => control.Factory!.LoadPrototype(0)).Message);
            return;
        }
        // At most one argument is null per row. The "template" row has already returned by now.
        var e = Assert.Throws<ArgumentNullException>(() => Binder.BindSelectionCollection(
            which == "collection" ? null! : model, which == "control" ? null! : control, prototype, which == "container" ? null! : Container));
        Assert.Equal(expected, e.ParamName);
        // An empty log shows that the arguments are checked before the control is touched.
        Assert.Empty(control.Log);
    }

    [Fact]
    public void Without_a_prototype_a_failed_item_view_is_a_placeholder_at_its_place_under_the_parent()
    {
        // "Quests" gets a template and "Loading" gets none, so the middle element of the model
        // below is the one that fails.
        World.Resources.Register("Quests", () =>
        {
            var t = SceneObject.CreateTemplate("Quests");
            t.AddComponent<AnyView>();
            return t;
        });
        var list = new SceneObject("List");
        var control = new RecordingListControl { Parent = list.Transform };
        var model = new TestSelectionModel<object>([new QuestsViewModel(), new LoadingViewModel(), new QuestsViewModel()]);
        // Has to be open before the bind call, because the children are made during it and the
        // failure would otherwise not be collected.
        using var _ = Route();
        Binder.BindSelectionCollection(model, control, null, Container);
        // The failed element still takes up a child, so later elements keep the same position as
        // in the model.
        Assert.Equal(3, list.Transform.ChildCount);
        var placeholder = list.Transform.GetChild(1).SceneObject;
        // The placeholder is a bare object without a view, which tells it apart from its two
        // neighbours made from the template.
        Assert.Null(placeholder.GetComponent<AnyView>());
        Assert.Equal("Couldn't load template Loading from resources", Assert.Single(Routed).Message);
    }
}
