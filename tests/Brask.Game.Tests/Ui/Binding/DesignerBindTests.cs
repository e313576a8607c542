/*
 * Tests the designer binds in two groups that share PanelViewModel. The lookup tests call
 * reflection helpers directly, or stop at ReflectViewModelType, and pin down the messages for
 * members that are absent, unreadable or of the wrong shape. The behaviour tests go through
 * reflection and then binding, change the view model or step the world, and read the scene
 * components. Message texts are compared whole, so the scene object names used here are part of
 * what is expected. Several tests bind one component twice to show what a second binding replaces
 * and what it leaves running.
 */
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.Reactive;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Ui.Binding;

/// <summary>A view model with one member of every kind the designer binds read.</summary>
public sealed class PanelViewModel
{
    public int level { get; set; } = 3;
    public string? title { get; set; } = "Panel";
    /// <summary>
    /// Stays null unless set, and serves the cases where a readable member has no value.
    /// </summary>
    public string? nothing { get; set; }
    public ReactiveProperty<int> score { get; } = new(7);
    public ReactiveProperty<bool> visible { get; } = new(true);
    public bool flag => true;
    public string name { get; set; } = "";
    /// <summary>
    /// Has no getter at all, so a lookup that needs to read it must fail.
    /// </summary>
    public string writeOnly { set { } }
    /// <summary>
    /// The property is public but its getter is private, so a lookup limited to public getters
    /// treats it as unreadable.
    /// </summary>
    public int hiddenGetter { private get; set; }
    public GatedCommand<Unit> go { get; } = new();
    /// <summary>
    /// Has a command type but starts as null, which separates a missing value from a wrong member
    /// type.
    /// </summary>
    public GatedCommand<Unit>? missing { get; set; }
    /// <summary>
    /// The clip destruction bind is given no member names in these tests, so it finds close and
    /// closed by these exact names.
    /// </summary>
    public GatedCommand<Unit> close { get; } = new();
    public Subject<Unit> closed { get; } = new();
    public int clicks;
    public List<string> calls = new();

    public void Tap() => clicks++;
    public void Take(string text) => calls.Add(text);
    public void Twice(string a, string b) { }
    public int Answer() => 42;
    public void Generic<T>() { }
    public void OnBool(bool value) => calls.Add("bool " + value);
    public void OnInt(int value) => calls.Add("int " + value);
    public void OnObject(object value) => calls.Add("object " + value);
}

/// <summary>A view model whose "close" and "closed" members have the wrong types.</summary>
public sealed class WrongCloseViewModel
{
    /// <summary>
    /// An int where a command is looked for; closed keeps its right type, so a stray notification
    /// could still be counted.
    /// </summary>
    public int close => 0;
    public Subject<Unit> closed { get; } = new();
}

[Collection(EngineCollection.Name)]
public sealed class DesignerBindLookupTests : BindingRig
{
    /// <summary>
    /// The object name ends up in error messages: the default gives texts such as "Bind
    /// (ActivityBind)".
    /// </summary>
    private T Bind<T>(string name = "Bind") where T : BindBase, new() => new SceneObject(name).AddComponent<T>();

    /// <summary>
    /// Three separate faults in a property lookup: an empty name, a name that matches nothing, and
    /// a property without a public getter.
    /// </summary>
    public static TheoryData<string, string> PropertyFailures => new()
    {
        { "", "propertyName must not be empty in Bind (ActivityBind)" },
        { "absent", "Bind (ActivityBind) could not find property absent on view model of type Brask.Game.Tests.Ui.Binding.PanelViewModel when binding Bind (ActivityBind)" },
        { "writeOnly", "Bind (ActivityBind) could not find public getter for property writeOnly on view model of type Brask.Game.Tests.Ui.Binding.PanelViewModel when binding Bind (ActivityBind)" },
    };

    [Theory]
    [MemberData(nameof(PropertyFailures))]
    public void Property_lookups_fail_with_the_bind_as_context(string name, string message)
    {
        var bind = Bind<ActivityBind>();
        var e = Assert.Throws<BindingException>(() => bind.GetPropertyGetMethod(typeof(PanelViewModel), name));
        Assert.Equal(message, e.Message);
        Assert.Same(bind, e.viewContext);
        // The static Try variant reports the same three faults as null instead of throwing.
        Assert.Null(BindBase.TryGetPropertyGetMethod(typeof(PanelViewModel), name));
    }

    /// <summary>
    /// A null message marks a member that must be accepted. A method qualifies with exactly one
    /// string parameter, a property by being a string with a setter; "Twice" fails on its two
    /// parameters and "level" on its int type.
    /// </summary>
    public static TheoryData<string, string?> InputMembers => new()
    {
        { "Take", null },
        { "name", null },
        { "level", "Property level on view model Brask.Game.Tests.Ui.Binding.PanelViewModel must be of type System.String when binding Bind (InputFieldBind)" },
        { "Twice", "Method Twice must have exactly one System.String parameter when binding Bind (InputFieldBind)" },
        { "absent", "Could not find method or property absent on view model Brask.Game.Tests.Ui.Binding.PanelViewModel when binding Bind (InputFieldBind)" },
        { "", "input member name must not be empty in Bind (InputFieldBind)" },
    };

    [Theory]
    [MemberData(nameof(InputMembers))]
    public void Input_members_are_a_one_text_method_or_a_text_setter(string name, string? message)
    {
        var bind = Bind<InputFieldBind>();
        if (message is null)
        {
            Assert.NotNull(bind.GetInputMemberMethod<string>(typeof(PanelViewModel), name));
            return;
        }
        Assert.Equal(message, Assert.Throws<BindingException>(() => bind.GetInputMemberMethod<string>(typeof(PanelViewModel), name)).Message);
    }

    /// <summary>
    /// The element type is found on the R3 base class Observable&lt;T&gt;, so derived types work
    /// too: ReactiveProperty&lt;int&gt; yields int and GatedCommand&lt;Unit&gt; yields Unit. A type
    /// without that base yields null, not an empty array.
    /// </summary>
    [Fact]
    public void Observable_element_types_come_from_R3s_base_class()
    {
        Assert.Equal(new[] { typeof(int) }, BindBase.GetObservableTypeArgs(typeof(ReactiveProperty<int>)));
        Assert.Equal(new[] { typeof(Unit) }, BindBase.GetObservableTypeArgs(typeof(GatedCommand<Unit>)));
        Assert.Null(BindBase.GetObservableTypeArgs(typeof(int)));
    }

    /// <summary>
    /// The parameter type must match exactly: "OnObject" is refused although a bool could be passed
    /// as an object. "hiddenGetter" gets the same text as an absent member, because its getter is
    /// not public.
    /// </summary>
    public static TheoryData<string, string> CallbackFailures => new()
    {
        { "", "_propertyName must not be empty when binding" },
        { "absent", "Could not find method or property 'absent' on view model 'Brask.Game.Tests.Ui.Binding.PanelViewModel' when binding" },
        { "hiddenGetter", "Could not find method or property 'hiddenGetter' on view model 'Brask.Game.Tests.Ui.Binding.PanelViewModel' when binding" },
        { "Generic", "Method or property 'Generic' on view model 'Brask.Game.Tests.Ui.Binding.PanelViewModel' must not be generic to be used for Bind (AnimatorCallbackBoolBind)" },
        { "OnInt", "Method 'OnInt' on view model 'Brask.Game.Tests.Ui.Binding.PanelViewModel' must have one and only one parameters of type 'Boolean'" },
        { "OnObject", "Method 'OnObject' on view model 'Brask.Game.Tests.Ui.Binding.PanelViewModel' must have one and only one parameters of type 'Boolean'" },
        { "level", "Method or property 'level' on view model 'Brask.Game.Tests.Ui.Binding.PanelViewModel' must be a type of 'IReactiveCommand`1'" },
    };

    [Theory]
    [MemberData(nameof(CallbackFailures))]
    public void Animator_callback_binds_check_their_member_in_order(string name, string message)
    {
        var bind = Bind<AnimatorCallbackBoolBind>();
        // The callback is present, so the failure can only come from the member name.
        bind._animatorCallback = bind.SceneObject.AddComponent<AnimatorCallbackBool>();
        bind._propertyName = name;
        Assert.Equal(message, Assert.Throws<BindingException>(() => bind.ReflectViewModelType(typeof(PanelViewModel))).Message);
        // A bind whose reflection failed binds nothing.
        bind.ReflectiveBind(new PanelViewModel(), Binder, Container);
        // An empty container shows that the bind registered no subscription after its failed
        // reflection.
        Assert.Empty(Container);
    }

    [Fact]
    public void An_empty_member_name_is_reported_before_a_missing_callback()
    {
        // Neither the name nor the callback is set, so the first message shows which check runs
        // first. With "OnInt" the member is valid, and the missing callback is reported.
        var bind = Bind<AnimatorCallbackIntBind>();
        Assert.Equal("_propertyName must not be empty when binding", Assert.Throws<BindingException>(() => bind.ReflectViewModelType(typeof(PanelViewModel))).Message);
        bind._propertyName = "OnInt";
        Assert.Equal("_animatorCallback must not be empty when binding", Assert.Throws<BindingException>(() => bind.ReflectViewModelType(typeof(PanelViewModel))).Message);
    }

    [Fact]
    public void A_callback_reaches_the_method_only_while_its_animator_is_initialized()
    {
        var o = new SceneObject("Animated");
        var callback = o.AddComponent<AnimatorCallbackBool>();
        var bind = o.AddComponent<AnimatorCallbackBoolBind>();
        bind._animatorCallback = callback;
        bind._propertyName = "OnBool";
        var vm = new PanelViewModel();
        bind.ReflectViewModelType(typeof(PanelViewModel));
        bind.ReflectiveBind(vm, Binder, Container);
        // Nothing in this test initializes an animator, so the value is dropped although OnBool is
        // properly bound.
        callback.CallbackBool(true);
        Assert.Empty(vm.calls);
    }
}

[Collection(EngineCollection.Name)]
public sealed class DesignerBindBehaviourTests : BindingRig
{
    /// <summary>
    /// Reflects again on every call, which the tests below depend on: after changing a member name
    /// on a bind they call Run again, and the new name must be looked up before binding.
    /// </summary>
    private static void Run(BindBase bind, object vm, ITypedBinder binder, ICollection<IDisposable> container)
    {
        bind.ReflectViewModelType(vm.GetType());
        bind.ReflectiveBind(vm, binder, container);
    }

    /// <summary>
    /// The level of 3 is compared as the text "3", which matches the second of the two values. One
    /// match is enough to activate the target, and invert turns that result round.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ActivityBind_compares_the_member_text_with_its_values(bool invert, bool active)
    {
        var target = new SceneObject("Target");
        var bind = new SceneObject("Bind").AddComponent<ActivityBind>();
        bind.targetObject = target;
        bind.propertyName = "level";
        bind.values = ["2", "3"];
        bind.invert = invert;
        Run(bind, new PanelViewModel(), Binder, Container);
        Assert.Equal(active, target.ActiveSelf);

        // A null member is compared as the text "<null>", so it matches here and the target
        // follows invert alone.
        bind.propertyName = "nothing";
        bind.values = ["<null>"];
        Run(bind, new PanelViewModel(), Binder, Container);
        Assert.Equal(!invert, target.ActiveSelf);
    }

    [Fact]
    public void ActivityBind_follows_an_observable_member_by_its_element_type()
    {
        var target = new SceneObject("Target");
        var bind = new SceneObject("Bind").AddComponent<ActivityBind>();
        bind.targetObject = target;
        bind.propertyName = "score";
        // The score starts at 7, so the target is off until the value 8 matches. The comparison
        // uses the emitted int, not the ReactiveProperty object.
        bind.values = ["8"];
        var vm = new PanelViewModel();
        Run(bind, vm, Binder, Container);
        Assert.False(target.ActiveSelf);
        vm.score.Value = 8;
        Assert.True(target.ActiveSelf);
    }

    /// <summary>
    /// With values any member can be compared as text; without them the member itself has to supply
    /// a bool, which a string cannot.
    /// </summary>
    [Fact]
    public void ActivityBind_without_values_refuses_a_text_member()
    {
        var bind = new SceneObject("Bind").AddComponent<ActivityBind>();
        bind.propertyName = "title";
        bind.activityKind = (ActivityKind)7;
        var vm = new PanelViewModel();
        var e = Assert.Throws<BindingException>(() => Run(bind, vm, Binder, Container));
        Assert.Equal("Property title on view model " + vm + " must be of type bool or IObservable<bool> when binding Bind (ActivityBind)", e.Message);
    }

    [Fact]
    public void A_fade_in_takes_about_its_animation_time()
    {
        var o = new SceneObject("Panel");
        var group = o.AddComponent<CanvasGroup>();
        var bind = o.AddComponent<ActivityCanvasGroupAnimatedBind>();
        bind.targetCanvasGroup = group;
        bind.propertyName = "visible";
        var vm = new PanelViewModel();
        // Starting hidden makes the bind set alpha to 0 at once, so the later change to true is a
        // real fade in.
        vm.visible.Value = false;
        Run(bind, vm, Binder, Container);
        Assert.Equal(0, group.Alpha);
        vm.visible.Value = true;
        // The first frame is the (zero) enable delay; then alpha rises by dt / 0.2 per frame.
        World.Step(1, 0.05);
        Assert.Equal(0f, group.Alpha);
        // Raycasts are blocked from the first frame, while the panel is still fully transparent.
        Assert.True(group.BlocksRaycasts);
        World.Step(1, 0.05);
        // One frame of 0.05 over a fade of 0.2 adds 0.25. Two more frames give 0.75, and the next
        // two would reach 1.25, so the last check also shows that alpha stops at 1.
        Assert.Equal(0.25f, group.Alpha, 3);
        World.Step(2, 0.05);
        Assert.Equal(0.75f, group.Alpha, 3);
        World.Step(2, 0.05);
        Assert.Equal(1, group.Alpha);
    }

    [Fact]
    public void Closing_without_a_clip_tells_closed_at_once()
    {
        var o = new SceneObject("Dialog");
        var bind = o.AddComponent<AnimationClipDestructionBind>();
        var vm = new PanelViewModel();
        var closed = 0;
        // Subscribed before Run, since the subject does not replay a notification that came
        // earlier.
        vm.closed.Subscribe(_ => closed++);
        Run(bind, vm, Binder, Container);
        // No world step follows, so closed has to be raised within the Execute call.
        vm.close.Execute(Unit.Default);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_close_member_of_another_type_is_accepted_and_unused()
    {
        var bind = new SceneObject("Dialog").AddComponent<AnimationClipDestructionBind>();
        // Called on its own first, to show that reflection accepts the int member without
        // throwing. Run then reflects a second time and binds.
        bind.ReflectViewModelType(typeof(WrongCloseViewModel));
        var vm = new WrongCloseViewModel();
        var closed = 0;
        vm.closed.Subscribe(_ => closed++);
        Run(bind, vm, Binder, Container);
        // Nothing asks the clip to start, so nothing is told.
        Assert.Equal(0, closed);
    }

    [Fact]
    public void TextBind_shows_a_value_once_follows_an_observable_and_shows_nothing_as_empty()
    {
        var label = NewLabel();
        var bind = label.SceneObject.AddComponent<TextBind>();
        bind.text = label;
        var vm = new PanelViewModel();
        // A plain int is read once at binding, while the ReactiveProperty bound next keeps the
        // label up to date.
        bind.propertyName = "level";
        Run(bind, vm, Binder, Container);
        Assert.Equal("3", label.Text);
        bind.propertyName = "score";
        Run(bind, vm, Binder, Container);
        vm.score.Value = 11;
        Assert.Equal("11", label.Text);
        // Here a null shows as an empty string, not as the "<null>" text that ActivityBind
        // compares with.
        bind.propertyName = "nothing";
        Run(bind, vm, Binder, Container);
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void A_formatted_TextBind_binds_a_repeated_name_twice()
    {
        var label = NewLabel();
        var bind = label.SceneObject.AddComponent<TextBind>();
        bind.text = label;
        bind.formatted = true;
        // The repeated name shares one index but is listed twice, so score is bound once for each
        // occurrence. A single change from 7 to 8 must appear in both places.
        bind.formatString = FormatString.Of("{score} of {title} ({score})");
        var vm = new PanelViewModel();
        Run(bind, vm, Binder, Container);
        Assert.Equal("7 of Panel (7)", label.Text);
        vm.score.Value = 8;
        Assert.Equal("8 of Panel (8)", label.Text);
    }

    [Fact]
    public void LocalizedTextBind_with_a_text_format_member_names_the_format_member()
    {
        // The localization is supplied so that the failure comes from the type of the format
        // member, a string where a LocalizedStringId is required.
        Binder.localization = new TwoLocaleLocalization();
        var label = NewLabel();
        var bind = label.SceneObject.AddComponent<LocalizedTextBind>();
        bind.text = label;
        bind.dynamic = true;
        bind.formatted = true;
        bind.formatPropertyName = "title";
        var vm = new PanelViewModel();
        var e = Assert.Throws<BindingException>(() => Run(bind, vm, Binder, Container));
        Assert.Equal("Property title on view model " + vm + " must be of type LocalizedStringId or IObservable<LocalizedStringId>", e.Message);
    }

    [Fact]
    public void ButtonBind_takes_the_method_and_a_missing_command_names_its_type()
    {
        var button = new SceneObject("Button").AddComponent<Button>();
        var bind = button.SceneObject.AddComponent<ButtonBind>();
        bind.button = button;
        bind.memberName = "Tap";
        // Attached before Run; the expected line joins the full type name of the view model and
        // the method name.
        var logger = new RecordingLogger();
        Binder.logger = logger;
        var vm = new PanelViewModel();
        Run(bind, vm, Binder, Container);
        button.OnClick.Invoke();
        Assert.Equal(1, vm.clicks);
        Assert.Equal("Button click: Brask.Game.Tests.Ui.Binding.PanelViewModel.Tap", Assert.Single(logger.Lines));

        // The member type is a command, so it is the null value that is refused. The message names
        // the view model type and not the member.
        bind.memberName = "missing";
        var e = Assert.Throws<BindingException>(() => Run(bind, vm, Binder, Container));
        Assert.Equal("button command must be initialize in Brask.Game.Tests.Ui.Binding.PanelViewModel", e.Message);

        // A click has no use for a result, so a method that returns an int is refused even though
        // it takes no parameters.
        bind.memberName = "Answer";
        e = Assert.Throws<BindingException>(() => Run(bind, vm, Binder, Container));
        Assert.Equal("Method Answer on view model Brask.Game.Tests.Ui.Binding.PanelViewModel must not have any return value to be used for Button (ButtonBind)", e.Message);
    }

    [Fact]
    public void A_command_proxy_follows_can_execute_so_the_button_is_disabled()
    {
        var button = new SceneObject("Button").AddComponent<Button>();
        var bind = button.SceneObject.AddComponent<ButtonBind>();
        bind.button = button;
        bind.memberName = "go";
        var vm = new PanelViewModel();
        var runs = 0;
        // Counts executions on the command itself, so the total shows what got through from the
        // button.
        vm.go.Subscribe(_ => runs++);
        Run(bind, vm, Binder, Container);
        button.OnClick.Invoke();
        // Turning the command off must reach the button without binding again. The second Invoke
        // then adds no run, and the count stays at 1.
        vm.go.ChangeCanExecute(false);
        Assert.False(button.Interactable);
        button.OnClick.Invoke();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Binding_a_colour_switch_again_keeps_the_earlier_subscription_until_the_component_goes()
    {
        var image = new SceneObject("Icon").AddComponent<Image>();
        // White is the colour the bind has to put back when visible is false.
        image.Color = Platform.Engine.Rendering.Color.White;
        var bind = image.SceneObject.AddComponent<GraphicsColorSwitchBind>();
        bind.propertyName = "visible";
        bind.graphics = [image];
        bind.substituteColor = new Platform.Engine.Rendering.Color(1, 0, 0);
        var first = new PanelViewModel();
        var second = new PanelViewModel();
        second.visible.Value = false;
        Run(bind, first, Binder, Container);
        Assert.Equal(bind.substituteColor, image.Color);
        Run(bind, second, Binder, Container);
        // The image was red when the second binding began, yet white comes back. Binding again
        // must not take the current colour as the one to restore.
        Assert.Equal(Platform.Engine.Rendering.Color.White, image.Color);
        // The first view model still drives the graphics beside the second.
        first.visible.Value = false;
        first.visible.Value = true;
        Assert.Equal(bind.substituteColor, image.Color);
        // Destroying the component ends the remaining subscriptions. If the first were still
        // alive, the change to false below would turn the image white; it stays red.
        EngineObject.DestroyImmediate(bind);
        first.visible.Value = false;
        Assert.Equal(bind.substituteColor, image.Color);
    }

    [Fact]
    public void A_marked_event_runs_on_its_exact_formatted_name_only()
    {
        Binder.eventBus = new Subject<string>();
        var bind = new SceneObject("Bind").AddComponent<MarkedEventBind>();
        // With a level of 3 the name becomes "level-3". The whole name is compared, so "level-30",
        // which merely begins with it, runs nothing.
        bind.eventName = "level-{0}";
        bind.nameFormatArgs = ["level"];
        bind.memberName = "Tap";
        var vm = new PanelViewModel();
        Run(bind, vm, Binder, Container);
        Binder.eventBus.OnNext("level-3");
        Binder.eventBus.OnNext("level-30");
        Assert.Equal(1, vm.clicks);
        // Bound again, the earlier subscription stays beside the new one; both call the latest view model.
        var next = new PanelViewModel();
        next.level = 4;
        Run(bind, next, Binder, Container);
        Binder.eventBus.OnNext("level-3");
        Binder.eventBus.OnNext("level-4");
        // "level-3" still arrives through the earlier subscription and "level-4" through the new
        // one. Both call Tap on the second view model, which gives it 2 clicks and leaves the
        // first at its 1.
        Assert.Equal((1, 2), (vm.clicks, next.clicks));
    }

    /// <summary>
    /// The score is observable, but that is not enough for a list. The refusal comes during
    /// reflection, before any view model instance is involved.
    /// </summary>
    [Fact]
    public void CollectionBind_refuses_a_member_that_is_no_selection_model()
    {
        var bind = new SceneObject("List").AddComponent<CollectionBind>();
        bind.propertyName = "score";
        var e = Assert.Throws<BindingException>(() => bind.ReflectViewModelType(typeof(PanelViewModel)));
        Assert.Equal("Property score on view model of type Brask.Game.Tests.Ui.Binding.PanelViewModelmust be ISelectionCollectionModel<> when binding List (CollectionBind)", e.Message);
    }

    [Fact]
    public void A_subview_bound_to_itself_hides_for_a_missing_member()
    {
        var panel = new SceneObject("Panel");
        var view = panel.AddComponent<AnyView>();
        var bind = new SceneObject("Bind").AddComponent<SubviewBind>();
        bind.propertyName = "nothing";
        bind.inPlaceSubview = panel;
        // The member is null and bindToSelf is off, so the panel is hidden.
        Run(bind, new PanelViewModel(), Binder, Container);
        Assert.False(panel.ActiveSelf);
        // With bindToSelf the subview receives the parent view model itself. The null member no
        // longer counts, although propertyName still names it, and the hidden panel is shown
        // again.
        bind.bindToSelf = true;
        var vm = new PanelViewModel();
        Run(bind, vm, Binder, Container);
        Assert.True(panel.ActiveSelf);
        Assert.Same(vm, view.Bound);
    }

    [Fact]
    public void A_wrong_member_type_through_a_reflective_view_names_view_member_and_type_and_the_rest_stays_bound()
    {
        Binder.logger = new RecordingLogger();
        var screen = new SceneObject("Screen");
        var reflective = screen.AddComponent<ReflectiveView>();
        var good = NewLabel("Good", screen.Transform);
        var goodBind = good.SceneObject.AddComponent<TextBind>();
        goodBind.text = good;
        goodBind.propertyName = "score";
        var bad = new SceneObject("Bad");
        // Parenting under Screen is what makes the path in the inner message "/Screen/Bad".
        bad.Transform.SetParent(screen.Transform, false);
        var badBind = bad.AddComponent<InteractivityBind>();
        badBind.propertyName = "title";
        // The good bind stands first and the bad one second; the failure of one must not undo the
        // other.
        reflective.bindBases = [goodBind, badBind];
        var vm = new PanelViewModel();
        // Failures are collected in Routed instead of being thrown, so CreateFromExisting returns
        // normally. As using declarations end in reverse order, the created view is disposed
        // before the routing stops.
        using var _ = Route();
        using var created = Binder.CreateFromExisting(vm, screen);

        // One outer exception stands for the whole view and holds one entry for each failed bind;
        // the actual cause sits a level deeper, in InnerException.
        var failure = Assert.IsType<ViewBindingException>(Assert.Single(Routed));
        Assert.Equal("Binding view Screen (SceneObject) to view model " + vm + " failed with 1 exceptions.", failure.Message);
        var inner = Assert.Single(failure.bindingExceptions);
        Assert.Equal("Failed to bind 'InteractivityBind' of '/Screen/Bad' to 'PanelViewModel'", inner.Message);
        Assert.Equal("Property title on view model " + vm + "must be of type bool or IObservable<bool> when binding interactivity", inner.InnerException!.Message);
        // A change after the failure still reaches the label, so the good subscription is live.
        vm.score.Value = 12;
        Assert.Equal("12", good.Text);
    }
}
