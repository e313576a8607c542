/*
 * Checks what designer binds do when a member is null, missing or of the wrong kind, or when a
 * needed component is absent. The cases pin the exact exception type and the step that raises it:
 * reflecting the type, binding the instance, or acting later. Most binds take their members by
 * name from EmptyMembersViewModel. Changing a null check or a cast in a bind can therefore break a
 * test here even if the bind still fails. The last test covers a closing clip whose binding is
 * disposed while it plays.
 */
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Reactive;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Ui.Binding;

/// <summary>A view model whose members hold nothing or the wrong kind of value.</summary>
public sealed class EmptyMembersViewModel
{
    /// <summary>
    /// Nothing assigns this by default, so a bind finds the member but reads null from it. That is
    /// a different case from a name that does not exist.
    /// </summary>
    public LocalizedStringId? noId { get; set; }
    public string? nothing { get; set; }
    public string text { get; set; } = "text";
    public bool on => true;
    public void Tap() => taps++;
    /// <summary>
    /// A method with one parameter, but an int, which a drag bind must refuse because it needs a
    /// pointer vector.
    /// </summary>
    public void Drag(int wrong) { }
    public GatedCommand<Unit> close { get; } = new();
    public Subject<Unit> closed { get; } = new();
    public int taps;
}

/// <summary>
/// Where a bind fails without a text of the system's own, the failure is the platform's own error of that step.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DesignerBindFailureTests : BindingRig
{
    /// <summary>
    /// The default text is taken from an exception built with nulls, not written out, so the
    /// comparison follows whatever the runtime supplies for a missing message.
    /// </summary>
    private static readonly string NoText = new BindingException(null!, null).Message;

    private static void Run(BindBase bind, object vm, ITypedBinder binder, ICollection<IDisposable> container)
    {
        bind.ReflectViewModelType(vm.GetType());
        bind.ReflectiveBind(vm, binder, container);
    }

    private T Bind<T>() where T : BindBase, new() => new SceneObject("Bind").AddComponent<T>();

    [Theory]
    [InlineData("id member", typeof(NullReferenceException))]
    [InlineData("format member", typeof(NullReferenceException))]
    [InlineData("argument member", typeof(ArgumentNullException))]
    public void A_localized_id_member_holding_nothing_fails_the_bind(string member, Type expected)
    {
        Binder.localization = new TwoLocaleLocalization().Add("en", "fmt", "", "{noId}");
        var label = NewLabel();
        var bind = label.SceneObject.AddComponent<LocalizedTextBind>();
        bind.text = label;
        // The three cases pick which null is read. "id member" is dynamic and unformatted, so the
        // id itself is null; "format member" is dynamic and formatted, so the id of the format is
        // null; "argument member" has the fixed format "fmt" and a null argument.
        bind.dynamic = member != "argument member";
        bind.formatted = member != "id member";
        bind.propertyName = bind.formatPropertyName = "noId";
        bind.formatId = "fmt";
        if (member == "argument member") bind.argsPropertyNames = ["noId"];
        var e = Record.Exception(() => Run(bind, new EmptyMembersViewModel(), Binder, Container));
        Assert.IsType(expected, e);
    }

    [Fact]
    public void A_rich_text_bind_has_its_rich_label_in_place_of_the_plain_one()
    {
        // GetField without flags searches public fields, inherited ones included, so null means
        // that the bind offers no plain label field at all. The richText field below is the only
        // one to set.
        Assert.Null(typeof(RichTextBind).GetField("text"));
        var label = NewLabel();
        var bind = label.SceneObject.AddComponent<RichTextBind>();
        bind.richText = label;
        bind.propertyName = "text";
        Run(bind, new EmptyMembersViewModel(), Binder, Container);
        Assert.Equal("text", label.Text);
    }

    [Theory]
    [InlineData("move method with an int", typeof(BindingException))]
    [InlineData("button command of another kind", typeof(InvalidCastException))]
    [InlineData("action command of another kind", typeof(InvalidCastException))]
    public void Button_binds_fail_without_a_text_of_their_own(string what, Type expected)
    {
        var button = new SceneObject("Button").AddComponent<Button>();
        Exception? e;
        // The first word of the case name chooses the bind. Both command cases point at the string
        // property "text", whose value cannot be cast to a command; the move case keeps valid
        // press and release methods so that only Drag can fail.
        if (what.StartsWith("button"))
        {
            var bind = button.SceneObject.AddComponent<ButtonBind>();
            bind.button = button;
            bind.memberName = "text";
            e = Record.Exception(() => Run(bind, new EmptyMembersViewModel(), Binder, Container));
        }
        else
        {
            var bind = button.SceneObject.AddComponent<ButtonActionBind>();
            bind.button = button;
            bind.mouseDown = what.StartsWith("move") ? "Tap" : "text";
            bind.mouseUp = "Tap";
            bind.mouseMove = what.StartsWith("move") ? "Drag" : "";
            e = Record.Exception(() => Run(bind, new EmptyMembersViewModel(), Binder, Container));
        }
        Assert.IsType(expected, e);
        // Only the move case raises a BindingException. It must carry the default text and name
        // the failing component as its context, which is how the bind can be found in the scene.
        if (e is BindingException b) Assert.Equal((NoText, (EngineObject?)button.SceneObject.GetComponent<ButtonActionBind>()), (b.Message, b.viewContext));
    }

    [Fact]
    public void Toggling_flips_the_targets_in_order_and_an_empty_one_fails_the_rest()
    {
        var button = new SceneObject("Toggle").AddComponent<Button>();
        var toggle = button.SceneObject.AddComponent<ToggleActivityButton>();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        b.SetActive(false);
        // A starts active and B inactive, so one click must swap them. That shows each target is
        // flipped on its own, not set to a common state.
        toggle._targets = [a, b];
        button.OnClick.Invoke();
        Assert.Equal((false, true), (a.ActiveSelf, b.ActiveSelf));
        // A is flipped back to active before the null entry throws, and B keeps the active state
        // of the first click because the loop never reaches it. Flips already made are not undone.
        toggle._targets = [a, null, b];
        Assert.Throws<NullReferenceException>(toggle.Toggle);
        Assert.Equal((true, true), (a.ActiveSelf, b.ActiveSelf));
    }

    [Theory]
    [InlineData("absent", typeof(NullReferenceException))]
    [InlineData("text", typeof(InvalidCastException))]
    public void A_dropdown_member_that_is_missing_or_of_neither_kind_fails_at_bind(string member, Type expected)
    {
        var bind = Bind<RichDropdownBind>();
        bind.memberName = member;
        // Reflecting stands outside the recorded call, so it has to succeed even for the absent
        // name. The error appears only when the instance is bound: a null reference for the
        // missing member, a failed cast for the string.
        bind.ReflectViewModelType(typeof(EmptyMembersViewModel));
        Assert.IsType(expected, Record.Exception(() => bind.ReflectiveBind(new EmptyMembersViewModel(), Binder, Container)));
    }

    [Fact]
    public void A_material_switch_without_a_substitute_fails_to_copy_it()
    {
        // The image and the property are set and only the substitute material is left out, so the
        // null reference can be put down to that. It comes during the bind, with no change of the
        // property needed.
        var image = new SceneObject("Icon").AddComponent<Image>();
        var bind = image.SceneObject.AddComponent<MaterialSwitchBind>();
        bind.propertyName = "on";
        bind.images = [image];
        Assert.IsType<NullReferenceException>(Record.Exception(() => Run(bind, new EmptyMembersViewModel(), Binder, Container)));
    }

    [Theory]
    // event name | argument members | member to run | published | the failure, or the runs seen
    [InlineData("ev-{0}", "", "Tap", "ev-", "FormatException")]
    [InlineData("ev{{x}}", "", "Tap", "ev{x}", "1")]
    [InlineData("ev", "", "Tap", "ev", "1")]
    [InlineData("ev-{0}", "nothing", "Tap", "ev-", "NullReferenceException")]
    [InlineData("ev", "", "", "ev", "BindingException")]
    public void Marked_event_names_always_go_through_formatting(string eventName, string args, string member, string published, string outcome)
    {
        Binder.eventBus = new Subject<string>();
        var bind = Bind<MarkedEventBind>();
        bind.eventName = eventName;
        // An empty column means no arguments at all, not one empty name. "ev-{0}" then has nothing
        // to fill its slot and fails, while "ev{{x}}" still turns into "ev{x}", which shows that
        // formatting runs even without arguments.
        bind.nameFormatArgs = args.Length == 0 ? [] : [args];
        bind.memberName = member;
        var vm = new EmptyMembersViewModel();
        // An empty member fails its reflection, so the bind finds nothing to run.
        if (member.Length == 0) Assert.Throws<BindingException>(() => bind.ReflectViewModelType(vm.GetType()));
        else bind.ReflectViewModelType(vm.GetType());
        var e = Record.Exception(() => bind.ReflectiveBind(vm, Binder, Container));
        // The outcome column has two meanings: the number of runs when the bind succeeds, and the
        // name of the exception type when it fails. One publish of the matching name must give
        // exactly one run.
        if (e is null)
        {
            Binder.eventBus.OnNext(published);
            Assert.Equal(outcome, vm.taps.ToString());
            return;
        }
        Assert.Equal(outcome, e.GetType().Name);
        if (e is BindingException) Assert.Equal(NoText, e.Message);
    }

    [Theory]
    [InlineData("unknown clip")]
    [InlineData("no player")]
    [InlineData("clip destruction without a player")]
    public void A_destruction_without_its_clip_or_player_fails_when_asked_to_destroy(string what)
    {
        var o = new SceneObject("Dialog");
        IDestruction destruction;
        if (what == "clip destruction without a player")
        {
            destruction = o.AddComponent<AnimationClipDestruction>();
            ((AnimationClipDestruction)destruction).clip = new AnimationClip("outro");
        }
        else
        {
            // "unknown clip" has a player that lacks "outro", and "no player" has none. Setting up
            // succeeds in both cases, and the error comes only when Destroy is called.
            if (what == "unknown clip") o.AddComponent<LegacyAnimation>();
            var d = o.AddComponent<AnimationDestruction>();
            d.destructionAnimation = "outro";
            destruction = d;
        }
        Assert.IsType<NullReferenceException>(Record.Exception(destruction.Destroy));
        // The failure comes before the object is destroyed, so the dialog stays in the scene.
        Assert.False(o.IsDestroyed);
    }

    [Fact]
    public void A_clip_cut_short_by_disposal_tells_no_later_binding_closed()
    {
        // The clip lasts 0.5 seconds and is cut off after one step of 0.1 by disposing the first
        // binding. The second view model is then bound to the same component, and ten more steps
        // pass a full second. A leftover wait from the first request would end in that time and
        // wrongly tell the second one that it closed.
        var o = new SceneObject("Dialog");
        var player = o.AddComponent<LegacyAnimation>();
        var clip = new AnimationClip("outro");
        clip.SetLength(0.5f);
        player.AddClip(clip, "outro");
        var bind = o.AddComponent<AnimationClipDestructionBind>();
        bind.clip = clip;
        World.Step(1, 1f / 60);
        var first = new EmptyMembersViewModel();
        var firstBinding = new CompositeDisposable();
        Run(bind, first, Binder, firstBinding);
        first.close.Execute(Unit.Default);
        World.Step(1, 0.1);
        firstBinding.Dispose();
        var second = new EmptyMembersViewModel();
        var told = 0;
        second.closed.Subscribe(_ => told++);
        // Reflection is not repeated, because Run already resolved the members and the second view
        // model has the same type.
        bind.ReflectiveBind(second, Binder, Container);
        World.Step(10, 0.1);
        Assert.Equal(0, told);
        // Its own request still closes it after the clip's length.
        second.close.Execute(Unit.Default);
        // One second again outlasts the 0.5 second clip, so the second model's own request must be
        // answered, and only once.
        World.Step(10, 0.1);
        Assert.Equal(1, told);
    }
}
