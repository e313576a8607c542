/*
 * Tests designer binds for images, graphic colours, canvases, fabricated subviews and markers
 * against one small view model. A test adds the bind to a scene object, sets its fields and passes
 * it to Run, which reflects the view model type and then binds. The asserts read the result from
 * the component, the vfx collection or the event bus. The binder and container come from the
 * inherited rig, and collaborators such as vfxTransforms and eventBus are put on the binder before
 * Run, because the marker binds work through them.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Ui.Binding;

public sealed class TestVfxTransforms : TypedBinderMarkedCollection<Transform>, IVfxTransformCollection
{
    /// <summary>
    /// A plain subject replays nothing, so a listener has to subscribe before a value is pushed.
    /// </summary>
    public Subject<VfxData> triggerVfx { get; } = new();
    public Subject<VfxData> onVfxComplete { get; } = new();
}

public sealed class LookViewModel
{
    public int picture => 5;
    public string tint => "#ff0000";
    public ReactiveProperty<float> fill { get; } = new(0.25f);
    public bool pinned => false;
    public ReactiveProperty<bool> raised { get; } = new(false);
    public int slot => 4;
    /// <summary>
    /// Builds a new child on every read, so a test can check that some child got bound but cannot
    /// compare it with a second read.
    /// </summary>
    public QuestsViewModel? child => new();
    public Subject<Unit> ping { get; } = new();
    public string? nothing => null;
}

[Collection(EngineCollection.Name)]
public sealed class DesignerBindImageTests : BindingRig
{
    /// <summary>
    /// Reflection goes first because binding relies on the members it looked up for the runtime
    /// type. An exception from either step leaves Run unchanged, so Assert.Throws around Run covers
    /// both.
    /// </summary>
    private static void Run(BindBase bind, object vm, ITypedBinder binder, ICollection<IDisposable> container)
    {
        bind.ReflectViewModelType(vm.GetType());
        bind.ReflectiveBind(vm, binder, container);
    }

    [Fact]
    public void An_image_skips_a_picture_of_another_type_and_still_binds_fill_and_colour()
    {
        var image = new SceneObject("Icon").AddComponent<Image>();
        var bind = image.SceneObject.AddComponent<ImageBind>();
        bind.image = image;
        // The member is an int, which gives the image no sprite. The bind passes over it without
        // throwing, so fill and tint are still applied.
        bind.memberName = "picture";
        bind.memberFillName = "fill";
        bind.memberColorName = "tint";
        Run(bind, new LookViewModel(), Binder, Container);
        Assert.Equal(0.25f, image.FillAmount);
        Assert.Equal(new Color(1, 0, 0), image.Color);
    }

    [Fact]
    public void A_plain_text_picture_that_holds_nothing_clears_the_sprite()
    {
        var image = new SceneObject("Icon").AddComponent<Image>();
        // A sprite is set beforehand so that the null at the end shows the bind cleared it.
        image.Sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var bind = image.SceneObject.AddComponent<ImageBind>();
        bind.image = image;
        bind.memberName = nameof(LookViewModel.nothing);
        Run(bind, new LookViewModel(), Binder, Container);
        Assert.Null(image.Sprite);
    }

    [Fact]
    public void An_unsupported_colour_member_names_its_type()
    {
        var image = new SceneObject("Icon").AddComponent<Image>();
        var bind = image.SceneObject.AddComponent<GraphicColorBind>();
        bind.graphic = image;
        bind.memberColorName = "slot";
        // Assert.Throws wants the exact type, so this failure must arrive as a bare
        // NotSupportedException and not wrapped in a BindingException.
        var e = Assert.Throws<NotSupportedException>(() => Run(bind, new LookViewModel(), Binder, Container));
        Assert.Equal("Unsupported color property type: System.Int32", e.Message);
    }

    [Fact]
    public void Canvas_conditions_combine_by_or()
    {
        var root = new SceneObject("Panel");
        var bind = root.AddComponent<CanvasBind>();
        bind.root = root;
        bind.order = 20;
        bind.multipleConditions = true;
        bind.conditionNames = ["pinned", "raised"];
        var vm = new LookViewModel();
        Run(bind, vm, Binder, Container);
        // Both conditions are false here, so no Canvas may exist. Once raised turns true, false or
        // true gives true, and the Canvas appears with sorting order 20. Both checks come after a
        // step, so neither claims an immediate change.
        World.Step(1, 0.02);
        Assert.Null(root.GetComponent<Canvas>());
        vm.raised.Value = true;
        World.Step(1, 0.02);
        Assert.Equal(20, root.GetComponent<Canvas>()!.SortingOrder);
    }

    [Fact]
    public void A_context_fabricated_subview_loads_the_rewritten_template_name()
    {
        // The registered path is what the bind must arrive at: the child is a QuestsViewModel, so
        // {name} in "Popups/{name}" has to become "Quests". With any other name this template
        // would not be found.
        World.Resources.Register("Popups/Quests", () =>
        {
            var t = SceneObject.CreateTemplate("Quests");
            t.AddComponent<AnyView>();
            return t;
        });
        var parent = new SceneObject("Slot");
        var bind = parent.AddComponent<ContextFabricatedSubviewBind>();
        bind.subviewParent = parent.Transform;
        bind.propertyName = "child";
        bind.prefabNameFormat = "Popups/{name}";
        Run(bind, new LookViewModel(), Binder, Container);
        Assert.NotNull(parent.Transform.GetChild(0).SceneObject.GetComponent<AnyView>()!.Bound);
    }

    [Fact]
    public void A_second_marker_of_the_same_name_registers_nothing_and_removes_nothing()
    {
        var vfx = new TestVfxTransforms();
        Binder.vfxTransforms = vfx;
        var first = new SceneObject("First").AddComponent<VfxMarkerBind>();
        // The slot member is 4, so this formats to "slot-4", the same name the second marker
        // spells out.
        first.markerName = "slot-{0}";
        first.formatArgs = ["slot"];
        first.target = first.Transform;
        var second = new SceneObject("Second").AddComponent<VfxMarkerBind>();
        second.markerName = "slot-4";
        second.target = second.Transform;
        // A container of its own lets the second bind be disposed while the first stays
        // registered.
        var secondContainer = new CompositeDisposable();
        Run(first, new LookViewModel(), Binder, Container);
        Run(second, new LookViewModel(), Binder, secondContainer);
        secondContainer.Dispose();
        Assert.Same(first.Transform, vfx.Get("slot-4"));
        Assert.Null(vfx.TryGet(""));
        // Clearing the first bind's container ends its registration, so the name is free again.
        Container.Clear();
        Assert.Null(vfx.TryGet("slot-4"));
    }

    [Fact]
    public void A_marker_argument_that_holds_nothing_is_a_binding_failure_of_its_bind()
    {
        // Both collaborators are supplied, which leaves the null argument as the cause of the
        // failure.
        Binder.vfxTransforms = new TestVfxTransforms();
        Binder.eventBus = new Subject<string>();
        var anchor = new SceneObject("Anchor").AddComponent<VfxMarkerBind>();
        anchor.markerName = "slot-{0}";
        anchor.formatArgs = ["nothing"];
        anchor.target = anchor.Transform;
        var emitter = new SceneObject("Emitter").AddComponent<MarkedEventEmitterBind>();
        emitter.markerName = "slot-{0}";
        emitter.formatArgs = ["nothing"];
        emitter.emitterName = "ping";
        foreach (var bind in new BindBase[] { anchor, emitter })
        {
            var failure = Assert.Throws<BindingException>(() => Run(bind, new LookViewModel(), Binder, Container));
            // The exception has to carry the failing bind itself, so that the fault can be traced
            // to its scene object.
            Assert.Same(bind, failure.viewContext);
        }
    }

    /// <summary>
    /// Formatting runs even with no arguments: "fx{{1}}" comes out as "fx{1}". A literal brace in a
    /// marker name must therefore be doubled, whether or not the marker has arguments.
    /// </summary>
    [Theory]
    [InlineData("fx{{1}}", new string[0], "fx{1}")]
    [InlineData("plain", new string[0], "plain")]
    [InlineData("slot-{0}", new[] { "slot" }, "slot-4")]
    public void A_marker_always_goes_through_composite_formatting(string format, string[] args, string expected)
    {
        var vfx = new TestVfxTransforms();
        Binder.vfxTransforms = vfx;
        var anchor = new SceneObject("Anchor").AddComponent<VfxMarkerBind>();
        anchor.markerName = format;
        anchor.formatArgs = [.. args];
        anchor.target = anchor.Transform;
        Run(anchor, new LookViewModel(), Binder, Container);
        Assert.Same(anchor.Transform, vfx.Get(expected));

        var pushed = new List<string>();
        Binder.eventBus = new Subject<string>();
        // Subscribed before the emitter is bound, so a name pushed during binding would show up as
        // an extra entry.
        Binder.eventBus.Subscribe(pushed.Add);
        var emitter = new SceneObject("Emitter").AddComponent<MarkedEventEmitterBind>();
        emitter.markerName = format;
        emitter.formatArgs = [.. args];
        emitter.emitterName = "ping";
        var vm = new LookViewModel();
        Run(emitter, vm, Binder, Container);
        // The name goes out when ping fires, and the list must then hold exactly one entry.
        vm.ping.OnNext(Unit.Default);
        Assert.Equal([expected], pushed);
    }
}
