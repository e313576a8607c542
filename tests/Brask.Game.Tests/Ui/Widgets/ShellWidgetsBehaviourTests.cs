/*
 * Exercises the shared UI widgets in a world that has no window and moves only when a test steps
 * it. ShellWidgetsBehaviourTests prepares a canvas on a 2000 by 1000 screen; its tests add a
 * component, set its fields, step some frames and read the result. Particles and DelayedStart
 * build the larger set-ups. ShellWidgetsLinkTests keeps a world of its own for clickable links in
 * text, and MeshRebuildCounter tells the skinned-sprite tests whether a graphic was rebuilt. Many
 * tests switch an object off while its fields are filled, so that the component is enabled with
 * its settings in place.
 */
using System.Numerics;
using Brask.Game.Tests.Ui.Collections;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Widgets;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Devices;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Ui.Widgets;

/// <summary>The shared widget components in a headless world stepped by hand.</summary>
[Collection(EngineCollection.Name)]
public sealed class ShellWidgetsBehaviourTests : IDisposable
{
    private readonly World _world = new();
    private readonly RectTransform _canvas;

    public ShellWidgetsBehaviourTests()
    {
        _world.MakeCurrent();
        _world.Screen.Width = 2000;
        _world.Screen.Height = 1000;
        var canvas = UiObjects.CreateCanvas("Canvas");
        // With its scaler off the canvas is not resized to suit the screen, so the tests can state
        // positions and sizes as fixed numbers.
        if (canvas.SceneObject.GetComponent<CanvasScaler>() is { } scaler)
            scaler.Enabled = false;
        _canvas = canvas.SceneObject.GetComponent<RectTransform>()!;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A step lasts a sixtieth of a second, so 6 frames make 0.1 s; the time-based tests below
    /// count on this.
    /// </summary>
    private void Frames(int n) => _world.Step(n, 1 / 60.0);

    [Fact]
    public void Disabling_the_move_buttons_component_removes_every_click_listener_of_both_buttons()
    {
        var scrollRect = UiObjects.Create("Scroll", _canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var scroll = scrollRect.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = UiObjects.Create("Content", scrollRect).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 900));
        var b1 = UiObjects.Create("B1", _canvas).SceneObject.AddComponent<Button>();
        var b2 = UiObjects.Create("B2", _canvas).SceneObject.AddComponent<Button>();
        var holder = new SceneObject("Mover");
        // The object stays inactive until the fields are set, because the component hooks up the
        // buttons when it is enabled.
        holder.SetActive(false);
        var mover = holder.AddComponent<ScrollRectMoveButton>();
        (mover._scrollRect, mover._moveButton1, mover._moveButton2) = (scroll, b1, b2);
        mover._moveSpeed = new Vector2(0, 300);
        holder.SetActive(true);
        Frames(1);
        // These listeners belong to the test, not to the component. The counts of 0 at the end
        // therefore show that disabling clears the buttons' whole lists, so other code must not
        // expect its own listeners to survive it.
        b1.OnClick.AddListener(() => { });
        b2.OnClick.AddListener(() => { });
        b1.OnClick.Invoke();
        Assert.Equal(new Vector2(0, 300), scroll.Velocity);
        holder.SetActive(false);
        Assert.Equal((0, 0), (b1.OnClick.ListenerCount, b2.OnClick.ListenerCount));
    }

    /// <summary>
    /// What happens to the component between the click and the frame in which its wait ends.
    /// </summary>
    public enum WhileClamped { NothingHappens, Disabled, DisabledAndEnabledAgain }

    // Enabled again during the wait, the component saves the clamped type as its own and restores that.
    [Theory]
    [InlineData(WhileClamped.NothingHappens, true, ScrollRect.MovementType.Unrestricted)]
    [InlineData(WhileClamped.Disabled, false, ScrollRect.MovementType.Clamped)]
    [InlineData(WhileClamped.DisabledAndEnabledAgain, true, ScrollRect.MovementType.Clamped)]
    public void An_over_scrolled_move_clamps_for_a_frame_and_then_moves_unless_the_components_registrations_were_cleared(
        WhileClamped meanwhile, bool moves, ScrollRect.MovementType movementAfter)
    {
        var scrollRect = UiObjects.Create("Scroll", _canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var scroll = scrollRect.SceneObject.AddComponent<ScrollRect>();
        (scroll.Horizontal, scroll.Movement) = (false, ScrollRect.MovementType.Unrestricted);
        scroll.Content = UiObjects.Create("Content", scrollRect).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 900));
        var b1 = UiObjects.Create("B1", _canvas).SceneObject.AddComponent<Button>();
        var holder = new SceneObject("Mover");
        var mover = holder.AddComponent<ScrollRectMoveButton>();
        holder.SetActive(false);
        (mover._scrollRect, mover._moveButton1) = (scroll, b1);
        mover._moveSpeed = new Vector2(0, 300);
        holder.SetActive(true);
        Frames(1);
        // The normal range is 0 to 1, so 3 lies far beyond the end of the 900-unit content. The
        // Unrestricted type lets it stay there, which the assertion after the frame confirms
        // before the move begins.
        scroll.VerticalNormalizedPosition = 3;
        Frames(1);
        Assert.Equal(ScrollRect.MovementType.Unrestricted, scroll.Movement);

        // As a click does, inside the frame: the wait resumes on the world's own context.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_world.Tasks.Context);
        try { mover.MoveScroll(true); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
        // The click itself only clamps and stops the scroll; the velocity is set after the wait,
        // so at this point it is still zero.
        Assert.Equal((ScrollRect.MovementType.Clamped, Vector2.Zero), (scroll.Movement, scroll.Velocity));
        if (meanwhile != WhileClamped.NothingHappens)
            holder.SetActive(false);
        if (meanwhile == WhileClamped.DisabledAndEnabledAgain)
            holder.SetActive(true);
        Frames(1);

        // Left alone, the component restores Unrestricted and moves. Disabled during the wait, it
        // does neither, and the scroll stays Clamped.
        Assert.Equal((movementAfter, moves), (scroll.Movement, scroll.Velocity.Y > 0));
    }

    [Fact]
    public void Only_the_last_active_sibling_hides_its_separator_and_skip_markers_do_not_count()
    {
        var list = UiObjects.Create("List", _canvas);
        var separators = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            var item = UiObjects.Create("Item " + i, list).SceneObject;
            var separator = UiObjects.Create("Separator", item.Transform).SceneObject;
            item.AddComponent<ActivateObjectIfNotLastChild>().target = separator;
            separators.Add(separator);
        }
        // The footer is the last child of the list, yet the third item still counts as last
        // because the marker takes the footer out of the comparison.
        UiObjects.Create("Footer", list).SceneObject.AddComponent<ActivateObjectIfNotLastChild_SkipMarker>();
        Frames(1);
        Assert.Equal(new[] { true, true, false }, separators.Select(s => s.ActiveSelf));
        // An inactive sibling does not count either, so the second item becomes the last active
        // one and loses its separator on the next frame.
        list.Transform.GetChild(2).SceneObject.SetActive(false);
        Frames(1);
        Assert.False(separators[1].ActiveSelf);
        Assert.True(separators[0].ActiveSelf);
    }

    /// <summary>
    /// The last row lacks columns minus the remainder: 6 items in 4 columns leave 2 over, so 4 - 2
    /// = 2 fillers. A remainder of 0 needs none, and zero columns give 0 instead of a division by
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(4, 6, 2)]
    [InlineData(4, 8, 0)]
    [InlineData(3, 6, 0)]
    [InlineData(0, 6, 0)]
    public void Fillers_complete_the_last_row(int columns, int items, int fillers) =>
        Assert.Equal(fillers, GridLayoutWithFillerChildList.FillersNeeded(columns, items));

    [Fact]
    public void A_grid_of_four_columns_with_six_items_shows_two_fillers_and_shrinking_to_three_hides_them()
    {
        // Four cells of 100 with three gaps of 10 take exactly 430, so the width fits four columns
        // with nothing to spare.
        var rect = UiObjects.Create("Grid", _canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(430, 600));
        var grid = rect.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        var list = rect.SceneObject.AddComponent<GridLayoutWithFillerChildList>();
        Frames(1);
        list.SetChildren(new FakeChildrenFactory(6, new Vector2(100, 100)));
        Assert.Equal(4, list.Columns());
        Assert.Equal(2, list.fillers.Count(f => f.ActiveSelf));
        Assert.Equal("filler1", list.fillers[1].Name);
        // Fillers have to come after the real items among the children, since the grid places
        // children in sibling order and the gap to fill is at the end.
        Assert.Same(list.fillers[1].Transform, rect.Transform.GetChild(rect.Transform.ChildCount - 1));
        // Three cells and two gaps take 330. Six items then fill two whole rows, so no filler is
        // needed.
        rect.SizeDelta = new Vector2(330, 600);
        Frames(1);
        Assert.Equal(3, list.Columns());
        Assert.Equal(0, list.fillers.Count(f => f.ActiveSelf));
        // The fillers are switched off but stay in the list, so count the active ones rather than
        // the list's length to learn how many show.
        Assert.Equal(2, list.fillers.Count);
    }

    private sealed class ListenerModel : IAnimationEventListenerViewModel
    {
        public Subject<Unit> onEventCollected { get; } = new();
    }

    // What each component does with settings the designer left out or a binding already ended.
    [Theory]
    [InlineData("separator without a target")]
    [InlineData("listener after its binding ended")]
    [InlineData("grid without a grid layout")]
    [InlineData("variant left empty")]
    [InlineData("grid only refreshed by its list and its size")]
    public void The_components_act_on_their_settings_as_they_stand(string setting)
    {
        switch (setting)
        {
            case "separator without a target":
                var separator = UiObjects.Create("Item", _canvas).SceneObject.AddComponent<ActivateObjectIfNotLastChild>();
                var failures = new List<Exception>();
                void Collect(LogEntry e)
                {
                    // The failure does not come out of the frame step; it arrives as a log entry.
                    // The context check keeps out entries that other objects log in the same
                    // frame.
                    if (ReferenceEquals(e.Context, separator) && e.Exception is { } x) failures.Add(x);
                }
                EngineLog.Logged += Collect;
                // The log event is static, so the handler has to come off even when the step
                // throws, or it would go on collecting during later tests.
                try { Frames(1); }
                finally { EngineLog.Logged -= Collect; }
                Assert.IsType<NullReferenceException>(Assert.Single(failures));
                break;
            case "listener after its binding ended":
                var view = new SceneObject("Card").AddComponent<AnimationEventListenerView>();
                var model = new ListenerModel();
                var events = 0;
                using (model.onEventCollected.Subscribe(_ => events++))
                {
                    var container = new List<IDisposable>();
                    view.Bind(model, null!, container);
                    container.ForEach(d => d.Dispose());
                    // The subscriptions that Bind put into the container are disposed by now, yet
                    // the call still reaches the model, and exactly one event is counted.
                    view.CollectEvent();
                }
                Assert.Equal(1, events);
                break;
            case "grid without a grid layout":
                var bare = UiObjects.Create("Bare", _canvas).SceneObject.AddComponent<GridLayoutWithFillerChildList>();
                // The object has no GridLayoutGroup to ask for cell sizes, so the column count
                // throws instead of falling back to a number.
                Assert.IsType<NullReferenceException>(Record.Exception(() => bare.Columns()));
                break;
            case "variant left empty":
                var bind = new SceneObject("Variants").AddComponent<RandomVariantActiveBind>();
                // The array has three slots but no objects in them. Whatever index the seed picks,
                // the slot is null, and the component does not skip it.
                bind.variants = new SceneObject?[3];
                Assert.IsType<NullReferenceException>(Record.Exception(() => bind.Reevaluate(42)));
                break;
            case "grid only refreshed by its list and its size":
                var rect = UiObjects.Create("Grid", _canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(430, 600));
                var grid = rect.SceneObject.AddComponent<GridLayoutGroup>();
                grid.CellSize = new Vector2(100, 100);
                grid.Spacing = new Vector2(10, 10);
                var list = rect.SceneObject.AddComponent<GridLayoutWithFillerChildList>();
                list.SetChildren(new FakeChildrenFactory(6, new Vector2(100, 100)));
                // Cells of 200 leave room for only two columns (200 + 10 + 200 = 410), which six
                // items would fill without fillers. The two fillers remain after the frame,
                // because a change of cell size alone does not trigger a refresh.
                grid.CellSize = new Vector2(200, 100);
                Frames(1);
                Assert.Equal(2, list.fillers.Count(f => f.ActiveSelf));
                break;
        }
    }

    /// <summary>
    /// Offers one member of a type the variant binding accepts and one, a string, that it must
    /// refuse.
    /// </summary>
    private sealed class SeededModel
    {
        public int seed { get; set; } = 42;
        public string name => "not a seed";
    }

    [Fact]
    public void A_seeded_variant_is_the_same_on_every_binding_and_a_wrong_member_type_is_a_binding_error()
    {
        var bind = new SceneObject("Variants").AddComponent<RandomVariantActiveBind>();
        bind.variants = Enumerable.Range(0, 3).Select(i => new SceneObject("Variant " + i)).ToArray();
        bind.memberName = "seed";
        var shown = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // The member is looked up from the type first and read from the instance second;
            // ReflectiveBind relies on the lookup having been done for the current memberName.
            bind.ReflectViewModelType(typeof(SeededModel));
            bind.ReflectiveBind(new SeededModel(), new TypedBinder(), new List<IDisposable>());
            shown.Add(Array.FindIndex(bind.variants, v => v!.ActiveSelf));
        }
        Assert.Single(shown.Distinct());
        // The choice is the seeded draw from 0 up to 3 itself, so code that knows the seed can
        // work out which variant shows.
        Assert.Equal(Brask.Rules.Random.RandomHelper.Range(0, 3, 42), shown[0]);
        Assert.Equal(1, bind.variants.Count(v => v!.ActiveSelf));

        // A member of the wrong type passes the lookup and fails only when bound, whereas an empty
        // name already fails in the lookup.
        bind.memberName = "name";
        bind.ReflectViewModelType(typeof(SeededModel));
        var e = Assert.ThrowsAny<Exception>(() => bind.ReflectiveBind(new SeededModel(), new TypedBinder(), new List<IDisposable>()));
        Assert.Contains("Property name on view model SeededModel must be of type IObservable<int> or int to be used for", e.Message);
        bind.memberName = "";
        Assert.ThrowsAny<Exception>(() => bind.ReflectViewModelType(typeof(SeededModel)));
    }

    [Fact]
    public void Saturation_works_on_a_material_copy_and_turns_itself_off_without_the_property()
    {
        var image = UiObjects.Create("Image", _canvas).SceneObject.AddComponent<Image>();
        var source = new Material("UI/Saturation");
        source.SetFloat("_Saturation", 1);
        image.Material = source;
        var saturation = image.SceneObject.AddComponent<UIMaterialSaturation>();
        saturation._saturation = 0.25f;
        Frames(1);
        // The component swaps in a copy, so that other graphics sharing the source material keep
        // their saturation; the source still reads 1 afterwards.
        Assert.NotSame(source, image.Material);
        Assert.Equal(0.25f, image.Material!.GetFloat("_Saturation"));
        Assert.Equal(0.25f, image.Material.GetFloat(Material.PropertyToID("_Saturation")));
        Assert.Equal(GrayscaleView.Saturation, Material.PropertyToID("_Saturation"));
        Assert.Equal(1f, source.GetFloat("_Saturation"));
        // Disabling puts the very same source object back, not an equal copy.
        saturation.Enabled = false;
        Assert.Same(source, image.Material);

        // This material has no saturation property. The component then leaves the material alone
        // and disables itself rather than making a copy it cannot use.
        var plain = UiObjects.Create("Plain", _canvas).SceneObject.AddComponent<Image>();
        var plainMaterial = new Material("UI/Default");
        plain.Material = plainMaterial;
        var off = plain.SceneObject.AddComponent<UIMaterialSaturation>();
        Frames(1);
        Assert.Same(plainMaterial, plain.Material);
        Assert.False(off.Enabled);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0.5f, 0.5f)]
    public void A_tint_group_moves_saturation_and_value_toward_the_target_and_keeps_the_hue(float tint, float r, float g, float b)
    {
        var image = UiObjects.Create("Red", _canvas).SceneObject.AddComponent<Image>();
        // The alpha of 0.5 is there to show that it does not survive: both results below have an
        // alpha of 1.
        image.Color = new Color(1, 0, 0, 0.5f);
        var group = new SceneObject("Tint");
        group.SetActive(false);
        var tinter = group.AddComponent<UITintGroup>();
        tinter.target = Color.White;
        tinter.graphics = new Graphic?[] { image };
        group.SetActive(true);
        // Red has saturation 1 and value 1, white has saturation 0 and value 1. At a tint of 0.5
        // the saturation is 0.5 and the value stays 1, which is (1, 0.5, 0.5) in red's own hue.
        tinter.tint = tint;
        Assert.Equal(new Color(r, g, b, 1), image.Color);
        // Full red returns even from a tint of 1, where the image had become white. The group must
        // therefore mix from a remembered starting colour, not from the colour now on the image.
        tinter.tint = 0;
        Assert.Equal(new Color(1, 0, 0, 1), image.Color);
    }

    [Fact]
    public void A_panel_past_the_right_edge_is_nudged_back_with_its_margin()
    {
        // The panel's centre is 980, so its edge with the margin lies at 980 + 50 + 10 = 1040,
        // which is 40 past the limit. On the left, -955 - 50 - 10 = -1015 needs a shift of 15. A
        // panel that fits is not moved.
        Assert.Equal(-40, NudgeIntoScreen.Delta(c: 1000 - 50 + 30, e: 50, margin: 10, lo: -1000, hi: 1000), 3);
        Assert.Equal(0, NudgeIntoScreen.Delta(0, 50, 10, -1000, 1000), 3);
        Assert.Equal(15, NudgeIntoScreen.Delta(-1000 + 45, 50, 10, -1000, 1000), 3);
    }

    [Fact]
    public void Random_triggers_fire_the_first_entry_whose_chance_comes_up()
    {
        var controller = new AnimatorController("random");
        controller.AddParameter("a", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("b", AnimatorControllerParameterType.Trigger);
        controller.AddLayer("Base Layer").StateMachine.AddState("Idle");
        var animator = new SceneObject("Animated").AddComponent<Animator>();
        animator.Controller = controller;
        var randomize = new AnimationStateRandomize
        {
            states = new[] { new AnimationStateRandomizeInfo("a", 100), new AnimationStateRandomizeInfo("b", 50) },
            random = () => 10,
        };
        // A draw of 10 is below both chances, 100 and 50. Only the first trigger is set, because
        // the search ends at the first entry that comes up; the order of the states therefore
        // matters.
        randomize.MakeRandom(animator);
        Assert.True(animator.GetBool("a"));
        Assert.False(animator.GetBool("b"));

        // A looping state rolls once a full loop has passed: at 2.05 after a roll at 1.0, not at 1.9.
        var rolls = 0;
        // With a single entry each roll draws one number, so counting the draws counts the rolls.
        var counter = new AnimationStateRandomize { states = new[] { new AnimationStateRandomizeInfo("b", 100) }, random = () => { rolls++; return 0; } };
        counter.OnStateUpdate(animator, new AnimatorStateInfo(0, 0, 0, 1.01f, 1, 1, 1, true), 0);
        Assert.Equal(1, rolls);
        counter.OnStateUpdate(animator, new AnimatorStateInfo(0, 0, 0, 1.9f, 1, 1, 1, true), 0);
        Assert.Equal(1, rolls);
        counter.OnStateUpdate(animator, new AnimatorStateInfo(0, 0, 0, 2.05f, 1, 1, 1, true), 0);
        Assert.Equal(2, rolls);
    }

    /// <summary>
    /// The threshold is a tenth of the dpi, rounded: 320 gives 32 and 96 gives 9.6, hence 10. A
    /// density of zero or below gives 5 pixels.
    /// </summary>
    [Theory]
    [InlineData(0f, 5)]
    [InlineData(-3f, 5)]
    [InlineData(320f, 32)]
    [InlineData(96f, 10)]
    public void The_drag_threshold_follows_the_screen_density(float dpi, int pixels)
    {
        _world.Screen.Dpi = dpi;
        var events = UiObjects.CreateEventSystem("Events");
        events.SceneObject.AddComponent<DragTresholdSetter>();
        Frames(1);
        Assert.Equal(pixels, events.PixelDragThreshold);
    }

    [Fact]
    public void Edge_thresholds_turn_on_past_5_hidden_units_and_gate_their_buttons()
    {
        var model = new ScrollThresholdsViewModel();
        var flags = new bool[4];
        model.topThreshold.Subscribe(v => flags[0] = v);
        model.rightThreshold.Subscribe(v => flags[1] = v);
        model.bottomThreshold.Subscribe(v => flags[2] = v);
        model.leftThreshold.Subscribe(v => flags[3] = v);
        // The four parts are the top, right, bottom and left distances, negative when content is
        // hidden beyond that edge. Positive values never count, and -5 is exactly at the limit,
        // which is not yet past it.
        model.onScrollOffsets.OnNext(new Vector4(0, 3, -5, 10));
        Assert.Equal(new[] { false, false, false, false }, flags);
        Assert.False(model.topBtn.CanExecute.CurrentValue);
        // Top at -6 and bottom at -5.5 are past the limit, so their flags turn on and their
        // buttons become executable; right and left at 0 stay off.
        model.onScrollOffsets.OnNext(new Vector4(-6, 0, -5.5f, 0));
        Assert.Equal(new[] { true, false, true, false }, flags);
        Assert.True(model.topBtn.CanExecute.CurrentValue);
        Assert.True(model.bottomBtn.CanExecute.CurrentValue);
        // Content that fits: the distances to every edge are 0 or more.
        Assert.Equal(new Vector4(0, 0, 0, 0), ScrollThresholdsView.Offsets((new Vector2(0, -400), new Vector2(300, 0)), 300, 400));
        // The content's top corner lies 100 above the view's top edge, which gives -100 in the
        // first part; the other three edges line up and stay 0.
        Assert.Equal(new Vector4(-100, 0, 0, 0), ScrollThresholdsView.Offsets((new Vector2(0, -400), new Vector2(300, 100)), 300, 400));
    }

    /// <summary>
    /// The factor is (hidden - 5) / 30, held between 0 and 1: 20 units give 15 / 30 = 0.5, 35 give
    /// 1, and 80 stay at 1.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(20f, 0.5f)]
    [InlineData(35f, 1f)]
    [InlineData(80f, 1f)]
    public void Edge_indicators_fade_in_after_the_dead_zone(float hidden, float factor) =>
        Assert.Equal(factor, new SceneObject("Edges").AddComponent<ScrollEdgesAlphaControlV2>().Factor(hidden), 4);

    [Fact]
    public void A_list_with_too_few_items_cannot_scroll_and_snaps_back()
    {
        var scrollRect = UiObjects.Create("Scroll", _canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var scroll = scrollRect.SceneObject.AddComponent<ScrollRect>();
        var content = UiObjects.Create("Content", scrollRect);
        scroll.Content = content;
        UiObjects.Create("A", content);
        UiObjects.Create("B", content);
        var control = scrollRect.SceneObject.AddComponent<ScrollRectInteractivityControl>();
        control._scrollRect = scroll;
        Frames(1);
        Assert.False(scroll.Enabled);
        // The content is moved off its place while scrolling is off, to give the later snap back
        // something to undo.
        content.AnchoredPosition = new Vector2(0, 50);
        UiObjects.Create("C", content);
        Frames(1);
        Assert.True(scroll.Enabled);
        // Only active children count, so hiding the third item brings the list back to two, too
        // few to scroll.
        content.Transform.GetChild(2).SceneObject.SetActive(false);
        Frames(1);
        Assert.False(scroll.Enabled);
        // Turning scrolling off also resets the position; otherwise the list would stay stuck 50
        // units away with no way to drag it back.
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }

    [Fact]
    public void Lent_graphics_take_the_buttons_tint_at_once_and_follow_it_until_every_lender_lets_go()
    {
        var combine = UiObjects.Create("Button", _canvas).SceneObject.AddComponent<ButtonGraphicsCombine>();
        var own = UiObjects.Create("Own", _canvas).SceneObject.AddComponent<Image>();
        combine.images = new Graphic?[] { own };
        var lent = UiObjects.Create("Lent", _canvas).SceneObject.AddComponent<Image>();
        var other = UiObjects.Create("Other", _canvas).SceneObject.AddComponent<Image>();

        // Before any cross-fade a lent graphic keeps its tint.
        var early = combine.SetExtraGraphics(new Graphic?[] { other });
        Assert.Equal(Color.White, other.CanvasRendererColor);
        early.Dispose();

        var pressed = new Color(0.5f, 0.5f, 0.5f, 1);
        // A duration of 0 applies the colour at once, so no frames need to pass before the
        // assertions.
        combine.CrossFadeColor(pressed, 0, true, true);
        Assert.Equal(pressed, own.CanvasRendererColor);
        // The list also holds a graphic that the button already tints and a null. The first is
        // left out of the table, so it is not driven twice, and the null is skipped without an
        // error.
        var first = combine.SetExtraGraphics(new Graphic?[] { lent, other, own, null });
        var second = combine.SetExtraGraphics(new Graphic?[] { lent });
        Assert.Equal(pressed, lent.CanvasRendererColor);
        Assert.Equal(pressed, other.CanvasRendererColor);
        Assert.False(combine.extraImages.ContainsKey(own));
        // The table counts lenders per graphic: both calls lent this one, so it is released only
        // when both handles are disposed.
        Assert.Equal(2, combine.extraImages[lent]);

        first.Dispose();
        // The second disposal of the same handle must change nothing. If it lowered the count
        // again, the graphic would go from 2 to 0 and be dropped while the second lender still
        // holds it.
        first.Dispose();
        combine.CrossFadeColor(Color.White, 0, true, true);
        Assert.Equal(Color.White, lent.CanvasRendererColor);
        // Its only lender has let go, so it keeps the colour it had and no longer follows the
        // button; releasing does not reset it to white.
        Assert.Equal(pressed, other.CanvasRendererColor);
        second.Dispose();
        combine.CrossFadeColor(pressed, 0, true, true);
        Assert.Equal(Color.White, lent.CanvasRendererColor);
        Assert.True(combine.lastCrossFadeColorDataRX.CurrentValue.hasData);
    }

    [Fact]
    public void The_distinct_colour_table_starts_with_yellow_and_wraps_at_127()
    {
        Assert.Equal(127, AuxRender.DistinctColorCount);
        Assert.Equal(new Color(1, 1, 0, 1), AuxRender.GetDistinctColor(0));
        // Index 126 is the last entry and 127 starts again at 0, so a caller may pass a running
        // counter.
        Assert.Equal(AuxRender.GetDistinctColor(0), AuxRender.GetDistinctColor(127));
        var last = AuxRender.GetDistinctColor(126);
        Assert.Equal(new Color(0x01 / 255f, 0x2C / 255f, 0x58 / 255f, 1), last);
        // Wrapping works upwards only. In C# the remainder of a negative number is negative, so -1
        // stays outside the table.
        Assert.Throws<IndexOutOfRangeException>(() => AuxRender.GetDistinctColor(-1));
        var corners = AuxRender.GetBoundsPointsArray(new Bounds(Vector3.Zero, new Vector3(2, 4, 6)));
        // The corners lie at half the size from the centre: 1, 2 and 3 units along x, y and z.
        Assert.Equal(new Vector3(-1, -2, -3), corners[0]);
        Assert.Equal(new Vector3(1, 2, -3), corners[6]);
        Assert.Equal(new Vector3(1, 2, 3), corners[7]);
    }

    /// <summary>
    /// Builds an element of 200 by 200 with a particle system that does not play or emit by itself,
    /// so the particles are only those a test puts in. In custom space their positions are used as
    /// given. The system and its renderer are added before the canvas component that draws them.
    /// </summary>
    private (ParticleSystemToCanvas Canvas, ParticleSystem System) Particles(params Behaviour[] _)
    {
        var obj = UiObjects.Create("Particles", _canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200)).SceneObject;
        var system = obj.AddComponent<ParticleSystem>();
        system.playOnAwake = false;
        system.emissionRate = 0;
        system.simulationSpace = ParticleSystemSimulationSpace.Custom;
        obj.AddComponent<ParticleSystemRenderer>();
        var canvas = obj.AddComponent<ParticleSystemToCanvas>();
        return (canvas, system);
    }

    [Fact]
    public void A_particle_turned_90_degrees_gives_a_square_whose_length_axis_points_along_minus_y()
    {
        var (canvas, system) = Particles();
        var generator = canvas.SceneObject.AddComponent<SimpleParticleGeometryGenerator>();
        canvas.SceneObject.AddComponent<SimpleParticleGeometryGenerator>();
        // The generator is registered already, so adding it by hand must not list it twice: two
        // components make two entries.
        canvas.AddParticleGenerator(generator);
        Assert.Equal(2, canvas.generators.Count);
        system.SetParticles(new[] { new Particle { position = new Vector3(10, 20, 0), startSize = 4, startColor = Color.White, rotation3D = new Vector3(0, 0, MathF.PI / 2), remainingLifetime = 5, startLifetime = 5 } }, 1);
        // There is room for two quads, and the call below starts at vertex 4. This shows that the
        // start offset reaches the vertices, the uvs and the indices alike.
        var vertices = new Vector3[8];
        var uvs = new Vector2[8];
        var colors = new Color[8];
        var indices = new List<int>();
        generator.Prepare(system);
        generator.ProcessParticle(system, new Particle { position = new Vector3(10, 20, 0), startSize = 4, startColor = Color.White, rotation3D = new Vector3(0, 0, MathF.PI / 2) },
            4, vertices, new Vector4(0, 0, 1, 1), uvs, colors, indices, Vector3.Zero);
        // A = (c + a + b) − (c − a + b) halved: the length axis of 2 units along −y.
        var a = (vertices[4 + 2] - vertices[4 + 1]) / 2;
        Assert.Equal(0, a.X, 4);
        Assert.Equal(-2, a.Y, 4);
        Assert.Equal(new[] { 4, 5, 6, 4, 6, 7 }, indices);
        Assert.Equal(new Vector2(0, 1), uvs[5]);
    }

    [Fact]
    public void A_second_generator_on_the_same_object_draws_the_same_quad_as_the_first_in_custom_space()
    {
        // The first generator clears the shared transform's changed flag; the second still needs a matrix of its own.
        var (canvas, system) = Particles();
        // Each generator owns four vertex slots per possible particle, here 40, so the second
        // one's first quad begins at slot 40.
        system.maxParticles = 10;
        canvas.SceneObject.AddComponent<SimpleParticleGeometryGenerator>();
        var second = canvas.SceneObject.AddComponent<SimpleParticleGeometryGenerator>();
        system.SetParticles(new[] { new Particle { position = new Vector3(10, 20, 0), startSize = 4, startColor = Color.White, remainingLifetime = 5, startLifetime = 5 } }, 1);
        system.Play();
        Frames(2);
        Assert.Equal(Matrix4x4.Identity, second.matrix);
        var v = canvas.mesh!.Vertices;
        Assert.Equal(v[0..4], v[40..44]);
        // Two opposite corners differ, so the equality above compares real quads and not two
        // stretches of empty slots.
        Assert.NotEqual(v[40], v[42]);
    }

    /// <summary>
    /// Two classes of the same name in different namespaces share a base class. This helper builds
    /// either one and returns it as the base, so that a test can hold both to the same timing.
    /// </summary>
    private (LegacyAnimation Animation, DelayedStartByPosition Start) DelayedStart(bool meta, Vector2 delayVector)
    {
        var obj = UiObjects.Create("Anim", _canvas).SceneObject;
        var clip = new AnimationClip("sweep");
        // The clip's length of 2 s is the cycle in which the start time is placed.
        clip.SetLength(2f);
        var animation = obj.AddComponent<LegacyAnimation>();
        animation.Clip = clip;
        DelayedStartByPosition start;
        if (meta)
        {
            var c = obj.AddComponent<Brask.Sorvik.Meta.Presentation.AnimationDelayedStartDependsOnPosition>();
            c.conf = new Brask.Sorvik.Meta.Presentation.AnimationDelayedStartDependsOnPositionConfig { screenDelayVector = delayVector };
            start = c;
        }
        else
        {
            var c = obj.AddComponent<Brask.AnimationDelayedStartDependsOnPosition>();
            c.conf = new Brask.AnimationDelayedStartDependsOnPositionConfig { screenDelayVector = delayVector };
            start = c;
        }
        start.animationToStart = animation;
        return (animation, start);
    }

    private int FramesUntilStarted(DelayedStartByPosition start)
    {
        var frames = 0;
        // The cap of 400 frames, about 6.7 s, makes a start that never comes fail the range check
        // instead of looping for ever.
        while (!start.isStarted && frames < 400)
        {
            Frames(1);
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Both_delayed_starts_wait_1_7_seconds_at_x_0_2_made_half_a_second_into_the_cycle_and_only_the_meta_one_turns_automatic_play_off(bool meta, bool playsAutomatically)
    {
        var (animation, start) = DelayedStart(meta, new Vector2(1, 0));
        start.viewportPosition = () => new Vector2(0.2f, 0.7f);
        // The delay vector (1, 0) turns x 0.2 into a start 0.2 s into the cycle and ignores y. At
        // 0.5 s that moment has passed, so the next one is at 2.2 s: a wait of 1.7 s, or 102
        // frames.
        start.sinceSceneLoad = () => 0.5;
        // 1.7 s at 60 frames a second, give or take a frame.
        Assert.InRange(FramesUntilStarted(start), 101, 104);
        Assert.Equal(playsAutomatically, animation.PlayAutomatically);
    }

    [Fact]
    public void On_a_canvas_without_a_camera_the_delayed_start_reads_its_place_in_screen_pixels()
    {
        // The overlay canvas has no world camera to project through; the centre of the screen is viewport x 0.5.
        var (_, start) = DelayedStart(false, new Vector2(1, 0));
        start.sinceSceneLoad = () => 0;
        // Viewport x 0.5 times the vector's 1 gives 0.5 s. Counted from the very start of the
        // cycle, that is 30 frames.
        Assert.InRange(FramesUntilStarted(start), 29, 32);
    }

    [Fact]
    public void Canvas_particles_rebuild_while_they_show_and_once_more_when_they_are_gone()
    {
        var (canvas, system) = Particles();
        canvas.SceneObject.AddComponent<SimpleParticleGeometryGenerator>();
        Frames(3);
        // The first frames may include the rebuild of a new graphic, so the count is taken after
        // them; from here on an empty system must not cause any more.
        var idle = canvas.rebuildCount;
        Frames(3);
        Assert.Equal(idle, canvas.rebuildCount);
        system.SetParticles(new[] { new Particle { position = Vector3.Zero, startSize = 4, startColor = Color.White, remainingLifetime = 5, startLifetime = 5 } }, 1);
        system.Play();
        Frames(2);
        Assert.True(canvas.rebuildCount > idle);
        // One living particle gives one quad of two triangles. The unused slots of the buffer are
        // kept out of the picture by having no indices.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, canvas.mesh!.Triangles);
        // The buffers hold four slots per particle the system may have and stay the same from frame to frame.
        var buffer = canvas.mesh.Vertices;
        Assert.Equal(4 * system.maxParticles, buffer.Length);
        Frames(2);
        Assert.Same(buffer, canvas.mesh.Vertices);
        system.Stop();
        system.Clear();
        // The one extra rebuild is what removes the last quad from the screen: it empties the
        // triangles and keeps the vertex buffer for reuse.
        Frames(1);
        var afterLast = canvas.rebuildCount;
        Assert.Empty(canvas.mesh.Triangles);
        Assert.Same(buffer, canvas.mesh.Vertices);
        Frames(3);
        Assert.Equal(afterLast, canvas.rebuildCount);
    }

    [Theory]
    [InlineData(0f, 0f, 500f, 300f)]
    [InlineData(0.5f, 1f, 600f, 500f)]
    public void The_particle_mesh_is_bounded_by_the_element_and_shifted_by_the_renderers_pivot(float pivotX, float pivotY, float x, float y)
    {
        var (canvas, system) = Particles();
        canvas.SceneObject.AddComponent<SimpleParticleGeometryGenerator>();
        canvas.particleSystemRenderer!.pivot = new Vector3(pivotX, pivotY, 0);
        // The particle sits at (500, 300), well outside the 200 by 200 element, so the bounds
        // checked below can only come from the element's rectangle.
        system.SetParticles(new[] { new Particle { position = new Vector3(500, 300, 0), startSize = 200, startColor = Color.White, remainingLifetime = 5, startLifetime = 5 } }, 1);
        system.Play();
        Frames(2);
        var rect = canvas.RectTransform.Rect;
        Assert.Equal(new Vector3(rect.Center.X, rect.Center.Y, 0), canvas.mesh!.Bounds.Center);
        Assert.Equal(new Vector3(rect.Width, rect.Height, 0), canvas.mesh.Bounds.Size);
        // The quad's centre moves by twice the pivot in half-sizes: a pivot of 1 moves it a whole size.
        var centre = (canvas.mesh.Vertices[0] + canvas.mesh.Vertices[2]) / 2;
        // Half the size is 100, so a pivot of 0.5 moves x by 2 · 0.5 · 100 to 600, and a pivot of
        // 1 moves y by 200 to 500.
        Assert.Equal(x, centre.X, 3);
        Assert.Equal(y, centre.Y, 3);
    }

    [Fact]
    public void Playing_an_animation_as_a_routine_yields_each_frame_it_plays_and_completes_when_it_stops()
    {
        var animation = new SceneObject("Card").AddComponent<LegacyAnimation>();
        animation.PlayAutomatically = false;
        var clip = new AnimationClip("pop");
        // At 60 frames a second 0.05 s is three frames, so the ten frames stepped below are ample
        // and only a few ticks may arrive.
        clip.SetLength(0.05f);
        animation.Clip = clip;
        var ticks = 0;
        var completed = false;
        // Subscribing is what starts the clip: it is playing on the next line, before any frame
        // has passed.
        using var playing = animation.PlayRoutineAsObservable().Subscribe(_ => ticks++, _ => completed = true);
        Assert.True(animation.IsPlaying);
        Frames(10);
        Assert.True(completed);
        Assert.False(animation.IsPlaying);
        Assert.InRange(ticks, 1, 4);
    }

    [Fact]
    public void Particle_colours_and_the_emitter_tint_are_8_bit()
    {
        var (canvas, system) = Particles();
        var generator = canvas.SceneObject.AddComponent<SimpleParticleGeometryGenerator>();
        var colors = new Color[4];
        generator.Prepare(system);
        // Channels are clamped and rounded to whole bytes, with halves going to the even number:
        // 0.3 · 255 = 76.5 becomes 76, 0.5 · 255 = 127.5 becomes 128, and 1.2 is held at 255. Code
        // that compares these colours must expect the rounded values.
        generator.ProcessParticle(system, new Particle { startSize = 2, startColor = new Color(0.3f, 0.5f, 1.2f, 0.501f) }, 0, new Vector3[4], Vector4.Zero,
            new Vector2[4], colors, new List<int>(), Vector3.Zero);
        Assert.All(colors, c => Assert.Equal(Color.FromBytes(76, 128, 255, 128), c));

        // The emitter mesh is filled only with this switch on and a mesh as the shape, so both are
        // set before the tint can be read from its colours. The negative blue channel ends up as
        // 0.
        canvas._generateMesh = true;
        var shape = system.shape;
        shape.shapeType = ParticleShapeType.Mesh;
        canvas.Color = new Color(0.3f, 0.5f, -0.2f, 1f);
        system.SetParticles(new[] { new Particle { startSize = 4, startColor = Color.White, remainingLifetime = 5, startLifetime = 5 } }, 1);
        system.Play();
        Frames(2);
        Assert.All(canvas.emitterMesh.Colors, c => Assert.Equal(Color.FromBytes(76, 128, 0, 255), c));
    }

    [Fact]
    public void Canvas_particles_outside_their_mask_are_culled_and_do_not_rebuild()
    {
        var (canvas, system) = Particles();
        canvas.SceneObject.AddComponent<SimpleParticleGeometryGenerator>();
        // The mask covers x from -650 to -550, while the particle element covers -100 to 100, so
        // the two do not overlap.
        var mask = UiObjects.Create("Mask", _canvas).Place(new Vector2(0.5f, 0.5f), new Vector2(-600, 0), new Vector2(100, 100));
        mask.SceneObject.AddComponent<RectMask2D>();
        // Keeping the world position leaves the element where it was, outside its new parent;
        // without it the element could move along into the mask.
        canvas.Transform.SetParent(mask.Transform, worldPositionStays: true);
        system.SetParticles(new[] { new Particle { startSize = 4, startColor = Color.White, remainingLifetime = 50, startLifetime = 50 } }, 1);
        system.Play();
        Frames(2);
        Assert.True(canvas.IsCulled);
        var culled = canvas.rebuildCount;
        // The system plays on with a living particle, which would normally cause rebuilds; being
        // culled is what holds them back.
        Frames(3);
        Assert.Equal(culled, canvas.rebuildCount);
        // Back inside the mask the particles show again.
        canvas.Transform.SetParent(_canvas.Transform, worldPositionStays: false);
        Frames(2);
        Assert.False(canvas.IsCulled);
        Assert.True(canvas.rebuildCount > culled);
        Assert.Equal(6, canvas.mesh!.Triangles.Length);
    }

    [Theory]
    [InlineData(ParticleShapeType.Mesh, true, true, true)]
    [InlineData(ParticleShapeType.Mesh, false, true, false)]   // the component does not build it
    [InlineData(ParticleShapeType.Sphere, true, true, false)]  // the shape is not a mesh
    [InlineData(ParticleShapeType.Mesh, true, false, false)]   // the shape module is off
    public void The_emitter_mesh_is_the_rectangle_and_particles_start_inside_it(ParticleShapeType type, bool generate, bool shapeOn, bool fed)
    {
        var (canvas, system) = Particles();
        canvas.SceneObject.AddComponent<SimpleParticleGeometryGenerator>();
        canvas._generateMesh = generate;
        var shape = system.shape;
        shape.shapeType = type;
        shape.enabled = shapeOn;
        // Without speed an emitted particle stays where it was born, so the positions read later
        // are the places of emission.
        system.startSpeed = 0;
        system.SetParticles(new[] { new Particle { startSize = 4, startColor = Color.White, remainingLifetime = 50, startLifetime = 50 } }, 1);
        system.Play();
        Frames(2);
        // The emitter mesh is handed to the shape only when the component builds it, the shape is
        // a mesh and the module is on. With any one of these missing, the shape keeps whatever it
        // had.
        Assert.Equal(fed, ReferenceEquals(shape.mesh, canvas.emitterMesh));
        if (!fed)
            return;
        Assert.Equal(new[] { 2, 0, 1, 0, 2, 3 }, canvas.emitterMesh.Triangles);
        system.Emit(50);
        // The array also receives the particle placed by hand as its first entry; the checks skip
        // that one and look at the emitted ones.
        var particles = new Particle[system.particleCount];
        system.GetParticles(particles);
        // The element is 200 by 200 around its pivot; emitted particles land inside it, spread over its area.
        Assert.All(particles.Skip(1), p =>
        {
            Assert.InRange(p.position.X, -100f, 100f);
            Assert.InRange(p.position.Y, -100f, 100f);
        });
        // At least one particle lies well away from the border, which rules out an emission from
        // the outline alone.
        Assert.Contains(particles.Skip(1), p => MathF.Abs(p.position.X) < 90 && MathF.Abs(p.position.Y) < 90);
    }

    [Fact]
    public void An_unknown_simulation_space_is_refused_with_the_platforms_not_supported_error()
    {
        var (canvas, system) = Particles();
        var generator = canvas.SceneObject.AddComponent<StretchedParticleGeometryGenerator>();
        // The cast makes a value that the enum does not define, to reach the branch for unknown
        // spaces.
        system.simulationSpace = (ParticleSystemSimulationSpace)9;
        var e = Assert.Throws<NotSupportedException>(() => generator.Prepare(system));
        // The text is compared with a default exception's, since the platform may translate it;
        // the test also fixes that no message of its own is added.
        Assert.Equal(new NotSupportedException().Message, e.Message);
    }

    [Fact]
    public void A_stretched_particle_moving_along_depth_has_no_width()
    {
        var (canvas, system) = Particles();
        var stretched = canvas.SceneObject.AddComponent<StretchedParticleGeometryGenerator>();
        var vertices = new Vector3[4];
        var indices = new List<int>();
        stretched.Prepare(system);
        // The velocity has a depth part only and so gives no direction within the canvas plane.
        // The width axis shrinks to nothing, and the corners on either side of the length axis
        // coincide in pairs.
        stretched.ProcessParticle(system, new Particle { velocity = new Vector3(0, 0, 3), startSize = 2 }, 0, vertices, Vector4.Zero, new Vector2[4], new Color[4], indices, Vector3.Zero);
        Assert.Equal(vertices[0], vertices[1]);
        Assert.Equal(vertices[2], vertices[3]);
    }

    [Fact]
    public void A_skinned_sprite_follows_its_bones_and_rebuilds_only_when_something_moves()
    {
        var image = UiObjects.Create("Skin", _canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100)).SceneObject.AddComponent<ImageSkin>();
        var rebuilds = image.SceneObject.AddComponent<MeshRebuildCounter>();
        Frames(2);
        // Without a sprite no bones are built, so the parent has to stay null through ordinary
        // frames.
        Assert.Null(image.parent);
        image.sprite = new SkinnedSprite("skin", null)
        {
            vertices = new[] { new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0) },
            uvs = new[] { Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX },
            boneWeights = Enumerable.Repeat(new BoneWeight(0, 0, 0, 0, 1, 0, 0, 0), 4).ToArray(),
            bindPoses = new[] { Matrix4x4.Identity },
            indices = new ushort[] { 0, 1, 2, 0, 2, 3 },
            bones = new[] { new SpriteBone("root", -1, Vector3.Zero, Quaternion.Identity) },
        };
        // The sprite is a plain field, and assigning it marks nothing dirty; without this call the
        // new sprite would not be taken up.
        image.SetAllDirty();
        Frames(3);
        Assert.NotNull(image.rootBone);
        Assert.Equal("root", image.rootBone!.SceneObject.Name);
        // The sprite spans 2 by 2 units and the element 200 by 100, so the fit scales by 100 and
        // 50. The 0 in z flattens the result onto the canvas.
        Assert.Equal(new Vector3(100, 50, 0), image.parent!.LocalScale);
        var stable = rebuilds.Count;
        Frames(3);
        Assert.Equal(stable, rebuilds.Count);
        // Moving a bone is the only change made here; the component has to notice it by itself and
        // rebuild, without a call to mark it dirty.
        image.rootBone.LocalPosition = new Vector3(0.1f, 0, 0);
        Frames(2);
        Assert.True(rebuilds.Count > stable);
        // Asking for bones with no sprite set is an error, in contrast to the quiet frames at the
        // start of the test.
        Assert.Throws<InvalidOperationException>(() => new SceneObject("Empty").AddComponent<ImageSkin>().CreateBoneHierarchy());
    }

    [Fact]
    public void A_skinned_sprite_keeps_the_sprite_its_bones_and_the_last_change_hash_and_nothing_else()
    {
        // The search covers private fields but only those ImageSkin declares itself. An
        // auto-property would show up as well, through its hidden backing field, so any new state
        // in the class means changing the list below.
        var fields = typeof(ImageSkin).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly);
        Assert.Equal(new[] { "sprite", "parent", "rootBone", "boneTransforms", "_transformHash" }, fields.Select(f => f.Name));
    }

    [Theory]
    [InlineData(4, 6, 6)]
    [InlineData(4, 4, 3)] // a trailing index that makes no whole triangle is left out
    [InlineData(0, 0, 0)]
    public void A_skinned_sprite_draws_each_whole_triangle_of_its_indices(int vertices, int indices, int drawn)
    {
        var image = UiObjects.Create("Skin", _canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100)).SceneObject.AddComponent<ImageSkin>();
        var corners = new[] { new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0) };
        image.sprite = new SkinnedSprite("skin", null)
        {
            vertices = corners[..vertices],
            uvs = new Vector2[vertices],
            boneWeights = Enumerable.Repeat(new BoneWeight(0, 0, 0, 0, 1, 0, 0, 0), vertices).ToArray(),
            bindPoses = new[] { Matrix4x4.Identity },
            indices = new ushort[] { 0, 1, 2, 0, 2, 3 }[..indices],
            bones = new[] { new SpriteBone("root", -1, Vector3.Zero, Quaternion.Identity) },
        };
        var failures = new List<Exception>();
        // Collects exceptions that reach the log during the frames, so that a rebuild which fails
        // without stopping the step cannot pass unnoticed.
        void Heard(LogEntry entry) { if (entry.Exception is { } e) failures.Add(e); }
        EngineLog.Logged += Heard;
        try
        {
            image.SetAllDirty();
            Frames(2);
        }
        finally { EngineLog.Logged -= Heard; }
        Assert.Empty(failures);
        Assert.Equal(vertices, image.Mesh.Vertices.Count);
        Assert.Equal(drawn, image.Mesh.Indices.Count);
        // The fit flattens the mesh also when there is nothing to draw.
        Assert.Equal(0f, image.parent!.LocalScale.Z);
    }

    [Theory]
    [InlineData("animator")]
    [InlineData("legacy")]
    public void A_clip_animating_the_skin_marks_it_for_a_rebuild_after_the_pose_is_written(string player)
    {
        var image = UiObjects.Create("Skin", _canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100)).SceneObject.AddComponent<ImageSkin>();
        image.sprite = new SkinnedSprite("skin", null)
        {
            vertices = new[] { new Vector3(-1, -1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0) },
            uvs = new[] { Vector2.Zero, Vector2.One, Vector2.UnitX },
            boneWeights = Enumerable.Repeat(new BoneWeight(0, 0, 0, 0, 1, 0, 0, 0), 3).ToArray(),
            bindPoses = new[] { Matrix4x4.Identity },
            indices = new ushort[] { 0, 1, 2 },
            bones = new[] { new SpriteBone("root", -1, Vector3.Zero, Quaternion.Identity) },
        };
        var rebuilds = image.SceneObject.AddComponent<MeshRebuildCounter>();
        image.SetAllDirty();
        Frames(3);
        var stable = rebuilds.Count;
        Frames(2);
        // Proves that the skin is at rest before the clip is added; a rebuild counted later can
        // then only come from the animation.
        Assert.Equal(stable, rebuilds.Count);

        // The clip writes a member that marks nothing dirty by itself: only the animation system's call does.
        var clip = new AnimationClip("Toggle");
        // The curve is a constant 0, which turns the flag off; reading false from it after one
        // frame shows that the clip has really written to the skin.
        clip.SetCurve("", typeof(ImageSkin), nameof(ImageSkin.RaycastTarget), AnimationCurve.Constant(0, 1, 0));
        if (player == "animator")
        {
            var controller = new AnimatorController("skin");
            controller.AddLayer("Base Layer").StateMachine.AddState("Toggle", clip);
            image.SceneObject.AddComponent<Animator>().Controller = controller;
        }
        else
        {
            var legacy = image.SceneObject.AddComponent<LegacyAnimation>();
            legacy.AddClip(clip, "Toggle");
            legacy.Play("Toggle");
        }
        Frames(1);
        Assert.False(image.RaycastTarget);
        // The mark is set after the pose is written, so the rebuild is looked for one frame later
        // than the written value.
        Frames(1);
        Assert.True(rebuilds.Count > stable);
    }

    /// <summary>
    /// One object acts as both the platform and the keyboard it opens, and it reports itself done
    /// from the start. A delay before the result can therefore only come from the wrapper's own
    /// waiting.
    /// </summary>
    private sealed class ClosedAtOnce : ITouchScreenKeyboardPlatform, ITouchScreenKeyboard
    {
        public bool isSupported => true;
        public ITouchScreenKeyboard Open(string text, int type, bool autocorrection, bool multiline, bool secure, bool alert, string placeholder, int characterLimit) => this;
        public bool active { get => false; set { } }
        public string text => "typed";
        public bool isDone => true;
    }

    [Fact]
    public async Task The_system_keyboard_is_first_looked_at_after_a_tenth_of_a_second()
    {
        var open = new KeyboardWrap(new ClosedAtOnce()).Open(CancellationToken.None);
        // Three frames are 0.05 s, short of the tenth of a second; the six further ones bring the
        // total to 0.15 s.
        Frames(3);
        Assert.False(open.IsCompleted);
        // Past the tenth of a second the wait has fired; its continuation may still be on its way on another thread.
        Frames(6);
        // The time limit turns a result that never arrives into a failure instead of a test run
        // that hangs.
        Assert.Equal(new KeyboardResult("typed", KeyboardStatus.Done), await open.WaitAsync(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public async Task The_internal_keyboard_yields_the_typed_text_on_submit_and_nothing_on_its_close_button()
    {
        // With no platform passed in, the wrapper shows its own keyboard as scene objects, which
        // is why the test can find an input field and a button.
        var keyboard = new KeyboardWrap();
        Assert.Throws<ArgumentException>(() => keyboard.SetCharacterLimit(0));
        // The text and the line mode are given before opening; the field then shows both.
        keyboard.SetText("Hello");
        keyboard.MultilineMode(false);
        var open = keyboard.Open(CancellationToken.None);
        var field = SceneObject.FindAll<InputField>().Single(f => f.SceneObject.ActiveInHierarchy);
        Assert.Equal("Hello", field.Text);
        Assert.Equal(InputField.LineType.SingleLine, field.Line);
        field.OnSubmit.Invoke(field.Text);
        Assert.Equal(new KeyboardResult("Hello", KeyboardStatus.Done), await open);
        Frames(1);

        var second = keyboard.Open(CancellationToken.None);
        // The first keyboard's field may still be found after closing, so destroyed ones are left
        // out to be sure of getting the second one's.
        var again = SceneObject.FindAll<InputField>().Single(f => f.SceneObject.ActiveInHierarchy && !f.IsDestroyed);
        again.Text = "typed";
        var close = again.SceneObject.Transform.Parent!.GetComponentsInChildren<Button>().First();
        close.OnClick.Invoke();
        // The close button throws away what was typed: the result is empty and marked as
        // cancelled.
        Assert.Equal(new KeyboardResult("", KeyboardStatus.Cancel), await second);
        Frames(1);

        using var cancel = new CancellationTokenSource();
        var third = keyboard.Open(cancel.Token);
        // Cancelling the token ends the wait with an ordinary result of status Cancel; the
        // awaiting code gets no exception to catch.
        cancel.Cancel();
        Assert.Equal(KeyboardStatus.Cancel, (await third).result);
    }
}

/// <summary>
/// Tests of links in rich text: a label is laid out for real, a point is computed from its
/// characters, and the handler is asked what lies there.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ShellWidgetsLinkTests : IDisposable
{
    private readonly World _world = new();

    public ShellWidgetsLinkTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Returns a handler bound to a new label together with the list of addresses it opens. The
    /// table of links is set while the holder is inactive, because it is read when the handler is
    /// created.
    /// </summary>
    private (RichTextLinkHandler Handler, List<string> Opened) Handler(string text, params LinkInfo[] links)
    {
        var canvas = UiObjects.CreateCanvas("Canvas");
        // The width of 1200 is meant to keep the sample text on one line, since CharCentre looks
        // only at the first line.
        var label = UiObjects.Create("Label", canvas.SceneObject.GetComponent<RectTransform>()!)
            .Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 100)).SceneObject.AddComponent<Label>();
        label.FontSize = 30;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Text = text;
        var holder = new SceneObject("Links");
        holder.SetActive(false);
        var handler = holder.AddComponent<RichTextLinkHandler>();
        handler.text = label;
        handler.links = links;
        var opened = new List<string>();
        // The opener is replaced by the list's Add, so a click records its address and starts no
        // browser.
        handler.openUrl = opened.Add;
        holder.SetActive(true);
        return (handler, opened);
    }

    /// <summary>
    /// Gives the middle of one character, found halfway between the caret before it and the caret
    /// after it. The index counts the visible text, without the tags, and must lie on the first
    /// line.
    /// </summary>
    private static Vector2 CharCentre(Label label, int index)
    {
        var layout = label.Layout;
        var line = layout.Lines[0];
        // The y axis points up, so half the line's height is subtracted from its top.
        return new Vector2((layout.CaretPositions[index].X + layout.CaretPositions[index + 1].X) / 2, line.Top - line.Height / 2);
    }

    [Fact]
    public void A_click_on_a_link_opens_its_table_address_or_its_visible_text_and_nothing_but_http()
    {
        var (handler, opened) = Handler("See <link=\"terms\">the terms</link> or <link=\"x\">https://example.org/help</link> or <link=\"f\">file:///etc/passwd</link>.",
            new LinkInfo("terms", "https://example.org/terms"));
        // Refresh takes the tags out of the label and keeps the links' places; the character
        // indices used below count on the stripped text.
        handler.Refresh();
        var label = handler.text!;
        Assert.Equal("See the terms or https://example.org/help or file:///etc/passwd.", label.Text);
        Assert.Equal(("terms", "the terms"), handler.LinkAt(CharCentre(label, 5)));
        Assert.Null(handler.LinkAt(CharCentre(label, 1)));
        // Character 5 lies in the first link, whose id is in the table, so the table's address
        // opens. Characters 20 and 48 lie in links whose ids are not there, so their visible text
        // is tried; the last is a file address and is not opened.
        handler.Open(handler.LinkAt(CharCentre(label, 5))!.Value);
        handler.Open(handler.LinkAt(CharCentre(label, 20))!.Value);
        handler.Open(handler.LinkAt(CharCentre(label, 48))!.Value);
        Assert.Equal(new[] { "https://example.org/terms", "https://example.org/help" }, opened);
    }

    [Fact]
    public void Duplicate_link_ids_fail_when_the_handler_is_created()
    {
        var holder = new SceneObject("Links");
        holder.SetActive(false);
        var handler = holder.AddComponent<RichTextLinkHandler>();
        handler.links = new[] { new LinkInfo("a", "https://a.example"), new LinkInfo("a", "https://b.example") };
        var errors = new List<Exception>();
        // The delegate is kept in a variable so that the same instance can be taken off the static
        // event again.
        Action<LogEntry> log = e => { if (e.Exception != null) errors.Add(e.Exception); };
        EngineLog.Logged += log;
        try
        {
            // The table is built on activation, where the second "a" clashes. The error may come
            // out of this call or go to the log, so both ways end in the same list.
            holder.SetActive(true);
        }
        catch (ArgumentException e)
        {
            errors.Add(e);
        }
        finally
        {
            EngineLog.Logged -= log;
        }
        Assert.Contains(errors, e => e is ArgumentException);
    }
}

/// <summary>Counts the rebuilds of its object's graphic: the toolkit runs every mesh modifier after each one.</summary>
internal sealed class MeshRebuildCounter : Behaviour, IMeshModifier
{
    /// <summary>
    /// Both overloads raise the same count, so compare it with an earlier reading; the tests do not
    /// rely on its absolute value.
    /// </summary>
    public int Count { get; private set; }

    public void ModifyMesh(Mesh mesh) => Count++;

    public void ModifyMesh(VertexHelper verts) => Count++;
}
