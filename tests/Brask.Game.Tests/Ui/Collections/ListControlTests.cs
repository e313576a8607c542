/*
 * Runs the list controls and related widgets in a small engine world: children list, virtual list,
 * carousel, tiled layout, arc graphic, animated slot, flying effects, check box, tweens,
 * scale-to-fit and drag source. Each test class makes a World current in its constructor and
 * disposes it afterwards; tests then move time on with Step, so expected values follow from frame
 * counts at 1/60 second. The list tests bind a FakeChildrenFactory, whose log shows which elements
 * a control made and disposed, and in what order. Pointer input is given by calling the handlers
 * with hand-made event data.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Ui.Collections;

/// <summary>A children factory whose views are plain rectangles of one size; it logs what it makes and what goes.</summary>
public sealed class FakeChildrenFactory(int count, Vector2 size) : ICollectionChildrenFactory
{
    /// <summary>
    /// Shared with each handle made here, so creations and disposals stand in one common order.
    /// </summary>
    public readonly List<string> Log = new();
    /// <summary>
    /// Can be changed after binding. A test raises or lowers it to play a changed source and then
    /// tells the list with Insert or Remove.
    /// </summary>
    public int Count = count;
    /// <summary>
    /// Runs when the element is fully placed but before the list receives it, so added components
    /// are there from the start.
    /// </summary>
    public Action<SceneObject>? Decorate;

    public int childCount => Count;

    public IDisposableSceneObject Create(int index, Transform parent, int siblingIndex)
    {
        // Makes a control fail loudly if it asks for an element outside the source, instead of
        // letting it show one too many.
        if (index < 0 || index >= Count) throw new ArgumentOutOfRangeException(nameof(index), index, "asked for an element past the end");
        Log.Add("create " + index);
        var rect = UiObjects.Create("Item " + index, parent);
        // Anchor and pivot sit at the top centre, so a position of zero puts the element's top
        // edge at the parent's top edge.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        // Set explicitly because the list decides the place among the siblings, for instance when
        // a replaced child must return between its neighbours.
        rect.Transform.SiblingIndex = siblingIndex;
        Decorate?.Invoke(rect.SceneObject);
        return new Handle(rect.SceneObject, index, Log);
    }

    /// <summary>
    /// The controls tested here are expected to get their children through Create alone; a call to
    /// this method or to Bind fails the test.
    /// </summary>
    public SceneObject LoadPrototype(int index) => throw new NotSupportedException();

    public ISceneObjectView Bind(SceneObject viewInstance, int index) => throw new NotSupportedException();

    /// <summary>
    /// Owns its scene object and writes the disposal to the log before the base class carries it
    /// out.
    /// </summary>
    private sealed class Handle(SceneObject sceneObject, int index, List<string> log) : SceneObjectView(sceneObject, isOwner: true)
    {
        public override void Dispose()
        {
            log.Add("dispose " + index);
            base.Dispose();
        }
    }
}

[Collection(EngineCollection.Name)]
public sealed class ListControlTests : IDisposable
{
    private const float Dt = 1 / 60f;
    private readonly World _world = new();
    private readonly Canvas _canvas;

    public ListControlTests()
    {
        _world.Screen.Width = 800;
        _world.Screen.Height = 600;
        // Made current before the canvas, because the UI helpers take no world as an argument.
        _world.MakeCurrent();
        _canvas = UiObjects.CreateCanvas();
    }

    public void Dispose() => _world.Dispose();

    private static string Names(Transform t) => string.Join(",", t.Children.Select(c => c.SceneObject.Name));

    // ---- children list ----

    [Fact]
    public void Children_list_makes_every_child_in_order_and_replace_disposes_before_it_makes()
    {
        // Replace has to dispose before it makes, so the old and the new child are not held at the
        // same time. The new one must also end up in the middle again and not after the last
        // child.
        var list = UiObjects.Create("List", _canvas.RectTransform).SceneObject.AddComponent<ChildrenList>();
        var factory = new FakeChildrenFactory(3, new Vector2(10, 10));
        list.SetChildren(factory);
        Assert.Equal("Item 0,Item 1,Item 2", Names(list.Transform));
        factory.Log.Clear();
        list.Replace(1);
        Assert.Equal(["dispose 1", "create 1"], factory.Log);
        _world.Step(1, Dt);
        Assert.Equal("Item 0,Item 1,Item 2", Names(list.Transform));
        Assert.Equal(3, list.ChildrenCount);

        // A null factory is refused before the old children are touched, so all three are still
        // there.
        var e = Assert.Throws<ArgumentNullException>(() => list.SetChildren(null!));
        Assert.Equal("childrenFactory", e.ParamName);
        Assert.Equal(3, list.ChildrenCount);
        // The factory makes the child first; the list's own index error follows.
        factory.Log.Clear();
        // Raised so that the factory accepts index 5 and the error has to come from the list,
        // which holds three children.
        factory.Count = 6;
        var past = Assert.Throws<ArgumentOutOfRangeException>(() => list.Insert(5));
        // Compares with the message of List<T>.Insert, so the expected text follows the runtime's
        // wording.
        Assert.Equal(Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().Insert(1, 0)).Message, past.Message);
        Assert.Equal(["create 5"], factory.Log);
        factory.Count = 3;
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Remove(3));
        Assert.Equal(3, list.ChildrenCount);

        factory.Log.Clear();
        list.ResetChildren();
        // The second reset finds no children, so each disposal appears in the log once.
        list.ResetChildren();
        Assert.Equal(["dispose 0", "dispose 1", "dispose 2"], factory.Log);
        Assert.Equal(0, list.ChildrenCount);
    }

    [Fact]
    public void An_empty_binding_takes_an_insert_at_zero_and_smooth_scroll_needs_a_layout_group_and_a_child()
    {
        var list = UiObjects.Create("List", _canvas.RectTransform).SceneObject.AddComponent<ChildrenList>();
        var factory = new FakeChildrenFactory(0, new Vector2(10, 10));
        list.SetChildren(factory);
        // The source grows first, since Create refuses an index that is not below Count.
        factory.Count = 1;
        list.Insert(0);
        Assert.Equal(1, list.ChildrenCount);
        Assert.False(list.NeedSmoothScroll(null!, 0));
        list.SceneObject.AddComponent<VerticalLayoutGroup>();
        // With one child, index 0 is the only one accepted; -1 and 1 are outside. The same call
        // gave false above, while the layout group was missing.
        Assert.True(list.NeedSmoothScroll(null!, 0));
        Assert.False(list.NeedSmoothScroll(null!, -1));
        Assert.False(list.NeedSmoothScroll(null!, 1));
    }

    [Fact]
    public void Copies_of_a_template_each_have_their_own_selection_and_one_destroyed_leaves_the_others_bindable()
    {
        // The three lists carry reactive properties. If copies shared one, destroying a copy would
        // dispose the property that the others are bound to.
        var template = SceneObject.CreateTemplate("Dialog");
        UiObjects.EnsureRect(template);
        template.AddComponent<ChildrenList>();
        template.AddComponent<VirtualList>();
        template.AddComponent<AnimatedList>();
        // A value the template made before it was copied must not be handed to the copies.
        var fromTemplate = template.GetComponent<ChildrenList>()!.selectionIndex;
        // Read before copying, so the template's value already exists when Instantiate runs.
        var carouselFromTemplate = template.GetComponent<AnimatedList>()!.pos;
        var first = EngineObject.Instantiate(template, _canvas.Transform);
        var second = EngineObject.Instantiate(template, _canvas.Transform);
        ReactiveProperty<int> Children(SceneObject o) => o.GetComponent<ChildrenList>()!.selectionIndex;
        ReactiveProperty<int> Virtual(SceneObject o) => o.GetComponent<VirtualList>()!.selectionIndex;
        Assert.NotSame(Children(first), Children(second));
        Assert.NotSame(fromTemplate, Children(first));
        Assert.NotSame(Virtual(first), Virtual(second));
        ReactiveProperty<int> Carousel(SceneObject o) => o.GetComponent<AnimatedList>()!.selectionIndex;
        Assert.NotSame(Carousel(first), Carousel(second));
        Assert.NotSame(carouselFromTemplate, first.GetComponent<AnimatedList>()!.pos);
        first.GetComponent<AnimatedList>()!.Position = 3;
        // Moving one carousel must leave the other at its starting position.
        Assert.Equal(0, second.GetComponent<AnimatedList>()!.Position);
        Children(first).Value = 2;
        // Destroys the copy whose selection was 2. The frame that follows lets the destruction
        // take effect before the others are bound.
        EngineObject.Destroy(first);
        _world.Step(1, Dt);

        // The second copy, and a third made now, still bind: a subscription to a disposed value would throw.
        var third = EngineObject.Instantiate(template, _canvas.Transform);
        foreach (var copy in new[] { second, third })
        {
            using var children = Children(copy).Subscribe(_ => { });
            using var virtualList = Virtual(copy).Subscribe(_ => { });
            using var carousel = Carousel(copy).Subscribe(_ => { });
            using var position = copy.GetComponent<AnimatedList>()!.pos.Subscribe(_ => { });
            // Still zero: the 2 set on the first copy has reached neither its sibling nor a copy
            // made later.
            Assert.Equal(0, Children(copy).Value);
        }
        // The template's own properties must outlive a destroyed copy as well.
        using var templateStill = fromTemplate.Subscribe(_ => { });
        using var carouselStill = carouselFromTemplate.Subscribe(_ => { });
    }

    // ---- virtual list ----

    private VirtualList MakeVirtualList(float window, float scale = 1)
    {
        // The viewport is as high as the window, and the list hangs from its top edge at full
        // width. The scale goes on the viewport, so it changes the size on screen but not the
        // list's own units.
        var parent = UiObjects.Create("Viewport", _canvas.RectTransform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, window), new Vector2(0.5f, 1));
        parent.Transform.LocalScale = new Vector3(scale, scale, 1);
        var rect = UiObjects.Create("List", parent);
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, window);
        rect.AnchoredPosition = Vector2.Zero;
        var list = rect.SceneObject.AddComponent<VirtualList>();
        list.spacing = 10;
        return list;
    }

    [Fact]
    public void A_virtual_list_shows_only_the_views_that_reach_into_its_window()
    {
        var list = MakeVirtualList(300);
        list.SetChildren(new FakeChildrenFactory(100, new Vector2(100, 50)));
        // Each view takes 50 plus 10 of spacing, so they start at 0, 60, 120, 180 and 240. The
        // fifth ends at 290; a sixth would start at 300, exactly on the window's edge, and is not
        // shown.
        Assert.Equal((0, 4), (list.headIndex, list.tailIndex));
        Assert.Equal(290f, list.GetOrientedTailPos(), 3);
    }

    [Fact]
    public void Virtual_list_index_errors_leave_it_unchanged_and_an_insert_at_the_head_only_shifts_it()
    {
        var list = MakeVirtualList(300);
        var factory = new FakeChildrenFactory(100, new Vector2(100, 50));
        list.SetChildren(factory);
        // With 100 elements an insert may name 0 to 100, the last meaning after the end, while
        // remove and replace stop at 99.
        foreach (var (act, message) in new (Action, string)[]
                 {
                     (() => list.Insert(-1), "must be positive"), (() => list.Insert(101), "must be in range"),
                     (() => list.Remove(-1), "must be positive"), (() => list.Remove(100), "must be in range"),
                     (() => list.Replace(100), "must be in range"),
                 })
        {
            var e = Assert.Throws<ArgumentException>(act);
            Assert.Equal("index", e.ParamName);
            Assert.StartsWith(message, e.Message);
        }
        Assert.Equal((0, 4), (list.headIndex, list.tailIndex));

        list.Insert(0);
        // The new element goes in ahead of the visible ones, so they keep their place and only
        // their numbers rise by one.
        Assert.Equal(1, list.headIndex);
        Assert.Equal(5, list.ShownCount);
    }

    [Fact]
    public void Binding_again_to_a_shorter_source_keeps_the_head_inside_it()
    {
        var list = MakeVirtualList(300);
        list.SetChildren(new FakeChildrenFactory(100, new Vector2(100, 50)));
        // Four inserts at the front push the head index to 4, which does not exist in the
        // two-element source bound next.
        for (var i = 0; i < 4; i++) list.Insert(0);
        Assert.Equal(4, list.headIndex);
        var shorter = new FakeChildrenFactory(2, new Vector2(100, 50));
        list.SetChildren(shorter);
        _world.Step(30, Dt);
        // A head left at 4 would ask the new factory for elements past its end; it has to fall
        // back to 0 before views are made.
        Assert.Equal((0, 1), (list.headIndex, list.tailIndex));
        Assert.DoesNotContain(shorter.Log, l => l is "create 2" or "create 3");
    }

    [Fact]
    public void A_drag_moves_by_the_screen_delta_as_it_stands_and_the_list_settles_back_after_release()
    {
        // The viewport is drawn at twice its size; the delta is still taken as the list's own units.
        var list = MakeVirtualList(300, scale: 2);
        list.easeTime = 0.2f;
        list.inertiaTime = 0.5f;
        list.SetChildren(new FakeChildrenFactory(100, new Vector2(100, 50)));
        var e = new PointerEventData(null) { Delta = new Vector2(0, -100) };
        // The drag starts before any frame, so a speed taken as distance over frame time would
        // divide by zero.
        list.OnBeginDrag(new PointerEventData(null));
        // No frame has run yet: the step's time is zero, and the fling speed must stay a number.
        Assert.Equal(0f, _world.Time.DeltaTime);
        list.OnDrag(e);
        // Gives 100 and not 50, the value that dividing by the viewport's scale of 2 would give. A
        // pointer moving down counts as positive.
        Assert.Equal(100f, list.GetOrientedHeadPos(), 3);
        Assert.True(float.IsFinite(list.Speed));
        list.OnEndDrag(new PointerEventData(null));
        // Sixty frames are one second, longer than the inertia of 0.5 and the easing of 0.2
        // seconds together.
        _world.Step(60, Dt);
        Assert.Equal(0f, list.GetOrientedHeadPos(), 3);
        Assert.Equal(0, list.headIndex);
    }

    [Fact]
    public void A_scrollbar_shows_the_shown_share_and_the_head()
    {
        var list = MakeVirtualList(300);
        var bar = UiObjects.Create("Bar", _canvas.RectTransform).SceneObject.AddComponent<Scrollbar>();
        list.scrollbar = bar;
        list.SetChildren(new FakeChildrenFactory(3, new Vector2(100, 50)));
        // A content shorter than the window settles on the next frame, which shows the position.
        _world.Step(1, Dt);
        // Three views fit into the window, so the bar is full, stands at its start and cannot be
        // dragged.
        Assert.Equal((1f, 0f), (bar.Size, bar.Value));
        Assert.False(bar.Interactable);
        list.SetChildren(new FakeChildrenFactory(100, new Vector2(100, 50)));
        // A drag event without a delta makes the list update its bar without moving.
        list.OnDrag(new PointerEventData(null));
        // Five of the hundred elements are shown, and 5 / 100 is 0.05.
        Assert.Equal(0.05f, bar.Size, 4);
    }

    // ---- carousel ----

    private AnimatedList MakeCarousel(int count, int sideItemsLimit, FakeChildrenFactory? factory = null)
    {
        var list = UiObjects.Create("Carousel", _canvas.RectTransform).SceneObject.AddComponent<AnimatedList>();
        list.sideItemsLimit = sideItemsLimit;
        // One frame runs before binding, so the tests start from a component that has already been
        // through its first update.
        _world.Step(1, Dt);
        list.SetChildren(factory ?? new FakeChildrenFactory(count, new Vector2(10, 10)));
        return list;
    }

    [Theory]
    [InlineData(200f, 0f, -200f, 1f)]
    [InlineData(0f, 0f, -200f, 0f)]
    public void A_carousel_drag_moves_by_the_delta_along_its_swipe_direction_and_a_zero_direction_moves_nothing(float dx, float dy, float delta, float expected)
    {
        var list = MakeCarousel(5, 0);
        list.swipeDirection = new Vector2(dx, dy);
        // The position changes by the delta measured against the swipe direction, with the sign
        // turned: -200 along a swipe of 200 moves one element forward. A direction of zero length
        // must give 0 and not an invalid number.
        foreach (var h in list.SceneObject.GetComponents<IDragHandler>()) h.OnDrag(new PointerEventData(null) { Delta = new Vector2(delta, 0) });
        Assert.Equal(expected, list.Position, 4);
        Assert.Equal((int)expected, list.selectionIndex.Value);
    }

    // No elements: the bounds are -0.4 and -0.6; below the lower gives the lower, anything else the upper.
    [Theory]
    [InlineData(200f, -0.4f)]
    [InlineData(-200f, -0.6f)]
    [InlineData(0f, -0.6f)]
    public void Dragging_an_empty_carousel_clamps_against_its_crossed_bounds(float delta, float expected)
    {
        // The bounds lie 0.4 outside the first and the last index. With no elements the last index
        // is -1, so the upper bound is -1 + 0.4 = -0.6, which is below the lower one.
        var list = MakeCarousel(0, 0);
        list.Position = 0;
        foreach (var h in list.SceneObject.GetComponents<IDragHandler>()) h.OnDrag(new PointerEventData(null) { Delta = new Vector2(delta, 0) });
        Assert.Equal(expected, list.Position, 4);
    }

    [Fact]
    public void A_carousel_keeps_children_within_its_side_limit_of_the_focus()
    {
        var list = MakeCarousel(10, 2);
        list.Position = 5;
        // Two neighbours on each side of focus 5. Moving the focus to 6 drops 3 and brings in 8,
        // while the four elements between stay.
        Assert.Equal([3, 4, 5, 6, 7], list.Items.Keys);
        list.Position = 6;
        Assert.Equal([4, 5, 6, 7, 8], list.Items.Keys);
        // The focused child is drawn last.
        Assert.Equal(list.Transform.ChildCount - 1, list.Items[6].sceneObject.Transform.SiblingIndex);
    }

    [Fact]
    public void Dragging_past_the_end_stops_at_the_elastic_range_and_eases_back_on_release()
    {
        var list = MakeCarousel(5, 0);
        list.Position = 4;
        // Large enough to pass the end, so the result shows the clamp and not the distance.
        var drag = new PointerEventData(null) { Delta = new Vector2(-1000, 0) };
        ExecuteEvents.Execute<IBeginDragHandler>(list.SceneObject, drag, (h, e) => h.OnBeginDrag((PointerEventData)e));
        ExecuteEvents.Execute<IDragHandler>(list.SceneObject, drag, (h, e) => h.OnDrag((PointerEventData)e));
        // The last index is 4, and the elastic range lets the position go 0.4 beyond it.
        Assert.Equal(4.4f, list.Position, 4);
        // While the position is away from an element, the selection reads -1.
        Assert.Equal(-1, list.selectionIndex.Value);
        // Five frames without movement: easing back has to wait until the drag has ended.
        _world.Step(5, Dt);
        Assert.Equal(4.4f, list.Position, 4);
        ExecuteEvents.Execute<IEndDragHandler>(list.SceneObject, drag, (h, e) => h.OnEndDrag((PointerEventData)e));
        _world.Step(10, Dt);
        Assert.Equal(4f, list.Position);
        Assert.Equal(4, list.selectionIndex.Value);

        list.Remove(4);
        // Removing the last element makes 3 the highest index, so the position is pulled to 3 +
        // 0.4 and then eases to 3.
        Assert.Equal(3.4f, list.Position, 4);
        _world.Step(10, Dt);
        Assert.Equal(3, list.selectionIndex.Value);
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    public void Positions_round_halves_to_even(float pos, int focus) => Assert.Equal(focus, AnimatedList.Round(pos));

    /// <summary>
    /// The first selection is left to settle on 3. Setting 7 then skips to 0.4 short of the target,
    /// and only that rest is eased.
    /// </summary>
    [Fact]
    public void A_selection_from_outside_jumps_near_it_and_eases_the_rest()
    {
        var list = MakeCarousel(10, 0);
        list.selectionIndex.Value = 3;
        _world.Step(10, Dt);
        Assert.Equal(3f, list.Position);
        list.selectionIndex.Value = 7;
        Assert.Equal(6.6f, list.Position, 4);
        // The written 7 reads back as -1 until the position arrives, so a listener sees -1 between
        // the request and the final value.
        Assert.Equal(-1, list.selectionIndex.Value);
        list.Tick(0.02f);
        // A tick of 0.02 seconds moves 0.2, which is ten elements a second. The next tick reaches
        // 7, and the third shows that it does not go past.
        Assert.Equal(6.8f, list.Position, 4);
        list.Tick(0.02f);
        list.Tick(0.02f);
        Assert.Equal(7f, list.Position);
        Assert.Equal(7, list.selectionIndex.Value);
    }

    [Fact]
    public void Children_scrub_their_clips_by_distance_from_the_focus()
    {
        var factory = new FakeChildrenFactory(5, new Vector2(10, 10));
        factory.Decorate = o =>
        {
            var animation = o.AddComponent<LegacyAnimation>();
            // Stops the clip from starting by itself, so its time comes only from the carousel.
            animation.PlayAutomatically = false;
            var clip = new AnimationClip("look");
            clip.SetLength(1);
            animation.AddClip(clip, "look");
        };
        var list = MakeCarousel(5, 0, factory);
        list.Position = 2;
        foreach (var (index, item) in list.Items)
        {
            var state = item.sceneObject.GetComponent<LegacyAnimation>()!.States[0];
            // The focus stands at the middle of the clip and each element of distance shifts it by
            // a tenth: index 0 is at 0.3, index 2 at 0.5 and index 4 at 0.7. Speed zero keeps the
            // clip from running on from there.
            Assert.Equal(Math.Clamp((index - 2) * 0.1f + 0.5f, 0, 1), state.NormalizedTime, 4);
            Assert.Equal(0f, state.Speed);
        }
    }

    // ---- tiled layout ----

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 2)]
    public void A_tile_that_asks_to_be_ignored_is_left_out_even_with_its_asking_component_switched_off(bool ignore, bool enabled, int taken)
    {
        var group = UiObjects.Create("Tiles", _canvas.RectTransform).Place(new Vector2(0, 1), Vector2.Zero, new Vector2(10, 10), new Vector2(0, 1))
            .SceneObject.AddComponent<TiledLayoutGroup>();
        // With one row each tile takes a column of its own, so the preferred width divided by 100
        // is the number of tiles counted.
        group.rowCount = 1;
        UiObjects.Create("Kept", group.rectTransform);
        var element = UiObjects.Create("Asking", group.rectTransform).SceneObject.AddComponent<LayoutElement>();
        element.IgnoreLayout = ignore;
        element.Enabled = enabled;
        LayoutRebuilder.ForceRebuildLayoutImmediate(group.rectTransform);
        Assert.Equal(taken * 100f, group.PreferredWidth);
    }

    [Fact]
    public void Tiles_fill_columns_and_columns_and_quads_start_a_new_one()
    {
        var group = UiObjects.Create("Tiles", _canvas.RectTransform).Place(new Vector2(0, 1), Vector2.Zero, new Vector2(10, 10), new Vector2(0, 1))
            .SceneObject.AddComponent<TiledLayoutGroup>();
        // Two rows are in use. The first two tiles fill column 0 and the third starts column 1;
        // the full-height Column tile cannot fit below it and opens x = 200, leaving that cell
        // empty. The Quad takes 300 to 500, and the last tile starts at 500, which makes a width
        // of 600.
        var types = new[] { TiledLayoutElement.TileType.Normal, TiledLayoutElement.TileType.Normal, TiledLayoutElement.TileType.Normal,
            TiledLayoutElement.TileType.Column, TiledLayoutElement.TileType.Quad, TiledLayoutElement.TileType.Normal };
        var children = types.Select((t, i) =>
        {
            var c = UiObjects.Create("Tile " + i, group.rectTransform);
            c.SceneObject.AddComponent<TiledLayoutElement>().tileType = t;
            return c;
        }).ToArray();
        LayoutRebuilder.ForceRebuildLayoutImmediate(group.rectTransform);
        Assert.Equal((600f, 200f), (group.PreferredWidth, group.PreferredHeight));
        var expected = new (float X, float Y, float W, float H)[]
        {
            (0, 0, 100, 100), (0, 100, 100, 100), (100, 0, 100, 100), (200, 0, 100, 200), (300, 0, 200, 200), (500, 0, 100, 100),
        };
        for (var i = 0; i < children.Length; i++)
        {
            var r = children[i];
            // Turns a position given at the pivot into the left and top edges, with the top
            // counted downwards from the group's upper edge.
            var left = r.AnchoredPosition.X - r.Pivot.X * r.SizeDelta.X;
            var top = -(r.AnchoredPosition.Y + (1 - r.Pivot.Y) * r.SizeDelta.Y);
            Assert.Equal(expected[i], (left, top, r.SizeDelta.X, r.SizeDelta.Y));
        }
        group.rowCount = 0;
        // A row count below one is raised to one, so the layout has at least one row to fill.
        Assert.Equal(1, group.rowCount);
    }

    // ---- segment and null graphic ----

    [Fact]
    public void A_quarter_arc_runs_from_the_x_axis_to_the_y_axis_on_both_edges()
    {
        // The rectangle of 200 by 100 gives an ellipse with half axes 100 and 50. The band is 10
        // thick, so its inner edge runs through 90 on the x axis and 40 on the y axis.
        var segment = UiObjects.Create("Arc", _canvas.RectTransform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100))
            .SceneObject.AddComponent<Segment>();
        segment.startDegrees = 0;
        segment.endDegrees = 90;
        var v = segment.Mesh.Vertices;
        // 32 pieces, each a quad with four vertices of its own.
        Assert.Equal(32 * 4, v.Count);
        static Vector2 P(UIVertex x) => new(MathF.Round(x.Position.X, 3), MathF.Round(x.Position.Y, 3));
        // The first two vertices are the inner and outer corner of the start; the last two are the
        // outer and inner corner of the end. The horizontal texture coordinate falls from 1 at the
        // start to 0 at the end.
        Assert.Equal(new Vector2(90, 0), P(v[0]));
        Assert.Equal(new Vector2(100, 0), P(v[1]));
        Assert.Equal(new Vector2(0, 50), P(v[^2]));
        Assert.Equal(new Vector2(0, 40), P(v[^1]));
        Assert.Equal(new Vector2(1, 0), v[0].Uv0);
        Assert.Equal(0f, v[^1].Uv0.X, 5);

        Assert.True(segment.IsLocalPointOnBand(90, 0));
        Assert.True(segment.IsLocalPointOnBand(100, 0));
        // This point lies in the hole: (50/90)² + (10/40)² is about 0.37, below the 1 of the inner
        // edge. The next point has a fitting distance but lies at 180 degrees, outside the arc.
        Assert.False(segment.IsLocalPointOnBand(50, 10));
        Assert.False(segment.IsLocalPointOnBand(-95, 0));
        segment.nSegments = 0;
        // With no pieces to draw the mesh is empty, not an error.
        Assert.Empty(segment.Mesh.Vertices);
    }

    [Fact]
    public void A_segment_draws_its_own_texture_else_its_materials_else_the_engines_white_one()
    {
        var segment = UiObjects.Create("Arc", _canvas.RectTransform).SceneObject.AddComponent<Segment>();
        Assert.Same(Texture2D.whiteTexture, segment.texture);
        Assert.Same(Texture2D.whiteTexture, segment.MainTexture);
        var own = new Texture2D(2, 2);
        // Only the material receives a texture, so reading the segment's texture has to fall
        // through to it.
        segment.Material = new Material(name: "Band") { MainTexture = own };
        Assert.Same(own, segment.texture);
    }

    [Fact]
    public void A_null_graphic_builds_nothing_and_only_tells_its_listeners()
    {
        var graphic = UiObjects.Create("Touch", _canvas.RectTransform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50))
            .SceneObject.AddComponent<NullGraphic>();
        var told = 0;
        graphic.RegisterDirtyVerticesCallback(() => told++);
        graphic.SetVerticesDirty();
        Assert.Equal(1, told);
        Assert.Empty(graphic.Mesh.Vertices);
        graphic.Enabled = false;
        // A disabled graphic does not call its listeners, so the count stays at 1.
        graphic.SetVerticesDirty();
        Assert.Equal(1, told);
    }

    // ---- animated slot ----

    [Fact]
    public void A_slot_without_a_clip_name_still_asks_its_animation_for_the_transition()
    {
        var slot = UiObjects.Create("Slot", _canvas.RectTransform).SceneObject;
        var animation = slot.AddComponent<LegacyAnimation>();
        var component = slot.AddComponent<AnimatedSlot>();
        var asked = new List<string>();
        void Listen(LogEntry e)
        {
            // The log event is shared by the whole engine, so only entries about this animation
            // are collected.
            if (e.Context == animation) asked.Add(e.Message);
        }
        EngineLog.Logged += Listen;
        try
        {
            ((ISceneObjectSlot)component).content = UiObjects.Create("X", _canvas.RectTransform).SceneObject;
            _world.Step(1, Dt);
        }
        finally
        {
            // The log is static and outlives the test; a listener left on it would go on
            // collecting in later ones.
            EngineLog.Logged -= Listen;
        }
        // Exactly one entry with an empty name shows that the transition was requested once
        // although no clip was set.
        Assert.Equal(["The animation state '' could not be played because it does not exist."], asked);
    }

    [Fact]
    public void A_slot_brings_contents_in_one_transition_at_a_time()
    {
        var slot = UiObjects.Create("Slot", _canvas.RectTransform).SceneObject;
        var animation = slot.AddComponent<LegacyAnimation>();
        animation.PlayAutomatically = false;
        var clip = new AnimationClip("swap");
        // A transition of 0.1 seconds lasts six frames, which the step counts below are based on.
        clip.SetLength(0.1f);
        animation.AddClip(clip, "swap");
        var component = slot.AddComponent<AnimatedSlot>();
        var bringIn = UiObjects.Create("In", _canvas.RectTransform).Transform;
        var fadeOut = UiObjects.Create("Out", _canvas.RectTransform).Transform;
        component._bringInParent = bringIn;
        component._fadeOutParent = fadeOut;
        component._transitionAnimationName = "swap";
        SceneObject Content(string name) => UiObjects.Create(name, _canvas.RectTransform).SceneObject;

        var x = Content("X");
        ISceneObjectSlot s = component;
        s.content = x;
        // The content is hidden as soon as it is assigned and only appears when its transition
        // starts on the next frame.
        Assert.False(x.ActiveSelf);
        _world.Step(1, Dt);
        Assert.True(x.ActiveSelf);
        Assert.Equal(bringIn, x.Transform.Parent);
        Assert.True(animation.IsPlaying);

        var y = Content("Y");
        var z = Content("Z");
        // Both arrive while X is still coming in. The slot reports Z at once, but Y still gets its
        // own transition before Z does.
        s.content = y;
        s.content = z;
        Assert.Equal(z, s.content);
        _world.Step(12, Dt);
        // X may be fading out or already gone, since the exact frame of its destruction is not
        // fixed here. What counts is that it has left the bring-in parent.
        Assert.True(x.IsDestroyed || fadeOut == x.Transform.Parent);
        Assert.True(y.ActiveSelf);
        _world.Step(24, Dt);
        Assert.True(x.IsDestroyed);
        Assert.True(y.IsDestroyed || fadeOut == y.Transform.Parent);
        Assert.True(z.ActiveSelf);
        Assert.Equal(bringIn, z.Transform.Parent);
    }
}

[Collection(EngineCollection.Name)]
public sealed class ListControlEffectTests : IDisposable
{
    private readonly World _world = new();

    public ListControlEffectTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds a coin effect that flies to the marker "wallet", which is registered at x = 100. The
    /// origin is left unmoved, and the event name in the data is "coin", which the trigger tests
    /// match against.
    /// </summary>
    private (VfxView_FlyToPlace Fly, VfxTransformCollection Marks, VfxData Data) Setup(float duration, AnimationCurve curve)
    {
        var marks = new VfxTransformCollection();
        var target = new SceneObject("Wallet");
        target.Transform.Position = new Vector3(100, 0, 0);
        marks.TryAdd("wallet", target.Transform);
        var origin = new SceneObject("Coin origin");
        var fly = new SceneObject("Coin").AddComponent<VfxView_FlyToPlace>();
        fly.duration = duration;
        fly.curve = curve;
        fly.targetPlaceMarker = "wallet";
        return (fly, marks, new VfxData { eventName = "coin", origin = origin });
    }

    [Fact]
    public void A_zero_duration_lands_at_once_and_an_overshooting_curve_stops_at_the_target()
    {
        var (fly, marks, data) = Setup(0, AnimationCurve.Linear(0, 0, 1, 1));
        var routine = fly.Run(data, marks);
        // The routine ends on its first step with the coin already at the target; no frame is
        // waited for and no time is divided by zero.
        Assert.False(routine.MoveNext());
        Assert.Equal(new Vector3(100, 0, 0), fly.Transform.Position);

        (fly, marks, data) = Setup(0.5f, AnimationCurve.Linear(0, 0, 1, 2));
        routine = fly.Run(data, marks);
        Assert.True(routine.MoveNext());
        // Twenty frames are 0.33 of 0.5 seconds, where the curve, which climbs to 2, is at about
        // 1.33. Without a limit the coin would be near x = 133; it stays at 100 while the routine
        // still runs.
        _world.Step(20, 1 / 60.0);
        Assert.True(routine.MoveNext());
        Assert.Equal(100f, fly.Transform.Position.X, 3);
        Assert.Throws<NotSupportedException>(() => routine.Reset());
    }

    [Fact]
    public void An_unregistered_marker_ends_the_flight_where_it_started()
    {
        var (fly, marks, data) = Setup(1, AnimationCurve.Linear(0, 0, 1, 1));
        fly.targetPlaceMarker = "nowhere";
        fly.Transform.Position = new Vector3(5, 5, 0);
        // With no target the routine stops before it places the coin at the origin, so the
        // position set above is kept.
        Assert.False(fly.Run(data, marks).MoveNext());
        Assert.Equal(new Vector3(5, 5, 0), fly.Transform.Position);
    }

    [Fact]
    public void A_trigger_view_plays_its_own_event_and_reports_it_complete()
    {
        Brask.Testing.MainThreadCalls.Call(_world, () =>
        {
            var (template, marks, data) = Setup(0.1f, AnimationCurve.Linear(0, 0, 1, 1));
            var view = new SceneObject("Trigger").AddComponent<VfxTriggerView>();
            view.vfxEventName = "coin";
            view.vfxTemplate = template;
            var done = new List<VfxData>();
            marks.onVfxComplete.Subscribe(done.Add);
            view.Bind(new object(), new TypedBinder { vfxTransforms = marks }, new BindingCollection());
            // Carries another event name, so this view must neither play it nor report it.
            marks.triggerVfx.OnNext(new VfxData { eventName = "gem", origin = data.origin });
            marks.triggerVfx.OnNext(data);
            // Half a second, well past the flight of 0.1 seconds, so a second report would also
            // have shown up by now.
            _world.Step(30, 1 / 60.0);
            Assert.Equal([data], done);
        });
    }

    [Fact]
    public void An_effect_whose_instance_goes_mid_flight_ends_with_it_unreported()
    {
        Brask.Testing.MainThreadCalls.Call(_world, () =>
        {
            var (template, marks, data) = Setup(1f, AnimationCurve.Linear(0, 0, 1, 1));
            var parent = new SceneObject("Parent");
            var view = new SceneObject("Trigger").AddComponent<VfxTriggerView>();
            view.vfxEventName = "coin";
            view.vfxTemplate = template;
            // Effect instances are made under this parent, so destroying it takes the running one
            // along.
            view.vfxParent = parent.Transform;
            var done = new List<VfxData>();
            marks.onVfxComplete.Subscribe(done.Add);
            view.Bind(new object(), new TypedBinder { vfxTransforms = marks }, new BindingCollection());
            marks.triggerVfx.OnNext(data);
            _world.Step(3, 1 / 60.0);
            EngineObject.Destroy(parent);
            // Runs 1.5 seconds on, beyond the end of the one-second flight, so a late report would
            // have arrived.
            _world.Step(90, 1 / 60.0);
            Assert.Empty(done);
        });
    }
}

[Collection(EngineCollection.Name)]
public sealed class ListControlWidgetTests : IDisposable
{
    private readonly World _world = new();

    public ListControlWidgetTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_check_box_shows_one_content_and_only_toggle_raises_its_event()
    {
        var on = new SceneObject("On");
        var off = new SceneObject("Off");
        var box = new SceneObject("Box").AddComponent<CheckBox>();
        box._checkedContent = on;
        box._uncheckedContent = off;
        var raised = new List<bool>();
        ICheckBox check = box;
        check.toggled += raised.Add;
        // The unchecked content is expected to show after a frame, without any value having been
        // set.
        _world.Step(1, 1 / 60.0);
        Assert.Equal((false, true), (on.ActiveSelf, off.ActiveSelf));
        // Setting the property swaps the contents silently, so code can load a state without
        // setting off the handlers meant for the user's own toggles.
        check.isChecked = true;
        Assert.Equal((true, false), (on.ActiveSelf, off.ActiveSelf));
        Assert.Empty(raised);
        // Flips the value set above and raises the event with the new state, which is false.
        box.Toggle();
        Assert.Equal([false], raised);
        Assert.Equal((false, true), (on.ActiveSelf, off.ActiveSelf));
    }

    [Fact]
    public void A_colour_fade_with_no_time_jumps_after_its_delay_and_stops()
    {
        var o = UiObjects.Create("Fade", (Transform?)null).SceneObject;
        var image = o.AddComponent<Image>();
        var tween = o.AddComponent<ImageColorTweener>();
        tween.from = Platform.Engine.Rendering.Color.Black;
        tween.to = Platform.Engine.Rendering.Color.White;
        tween.delay = 0.05f;
        // The component was already enabled when it was added, before its fields were set.
        // Switching it off and on starts the tween again with them.
        tween.Enabled = false;
        tween.Enabled = true;
        // The starting colour is applied on enabling and does not wait for the delay.
        Assert.Equal(Platform.Engine.Rendering.Color.Black, image.Color);
        // Two frames are 0.033 seconds, still inside the delay of 0.05; four frames are 0.067 and
        // past it.
        _world.Step(2, 1 / 60.0);
        Assert.Equal(Platform.Engine.Rendering.Color.Black, image.Color);
        _world.Step(2, 1 / 60.0);
        Assert.Equal(Platform.Engine.Rendering.Color.White, image.Color);
        Assert.False(tween.Enabled);
    }

    /// <summary>
    /// A time of 1/6 second is ten frames, which land exactly on the end value, and that alone does
    /// not stop the tween. With 0.26 seconds the end falls between frames 15 and 16, so the tween
    /// passes it, is held at the end value and switches itself off. The falling case pins the same
    /// for a decreasing height.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 1f / 6, true)]
    [InlineData(0f, 10f, 0.26f, false)]
    [InlineData(10f, 0f, 0.26f, false)]
    public void A_height_tween_holds_an_exact_landing_and_stops_on_an_overshoot(float from, float to, float time, bool keepsRunning)
    {
        var o = UiObjects.Create("Grow", (Transform?)null).SceneObject;
        var element = o.AddComponent<LayoutElement>();
        var tween = o.AddComponent<PreferredHeightTweener>();
        tween.from = from;
        tween.to = to;
        tween.time = time;
        tween.Enabled = false;
        tween.Enabled = true;
        // Twenty frames are a third of a second, longer than each of the three times.
        _world.Step(20, 1 / 60.0);
        Assert.Equal(to, element.PreferredHeight, 3);
        Assert.Equal(keepsRunning, tween.Enabled);
    }
}

[Collection(EngineCollection.Name)]
public sealed class ListControlScaleToFitTests : IDisposable
{
    private readonly World _world = new();

    public ListControlScaleToFitTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Three columns are 300 wide and keep their size, as the group is never enlarged here. Eight
    /// are 800 wide, so 400 / 800 gives 0.5. With no columns the width is zero, and so is the
    /// resulting scale.
    /// </summary>
    [Theory]
    [InlineData(3, 1f)]
    [InlineData(8, 0.5f)]
    [InlineData(0, 0f)]
    public void A_group_wider_than_its_reference_shrinks_to_fit(int columns, float scale)
    {
        var canvas = UiObjects.CreateCanvas();
        // The reference is 400 wide; each column of the tiled group is 100.
        var group = UiObjects.Create("Tiles", canvas.RectTransform).Place(new Vector2(0, 1), Vector2.Zero, new Vector2(400, 200), new Vector2(0, 1))
            .SceneObject.AddComponent<TiledLayoutGroup>();
        group.rowCount = 1;
        for (var i = 0; i < columns; i++) UiObjects.Create("Tile " + i, group.rectTransform);
        var holder = new SceneObject("Scaler");
        // Kept inactive while the component is added, so that its target is set before it first
        // becomes active.
        holder.SetActive(false);
        var fit = holder.AddComponent<ScaleLayoutGroupToFitWidth>();
        fit.target = group;
        holder.SetActive(true);
        fit.Bind(new object(), new TypedBinder(), new BindingCollection());
        Assert.Equal(new Vector3(scale, scale, scale), group.Transform.LocalScale);
    }
}

[Collection(EngineCollection.Name)]
public sealed class ListControlDragSourceTests : IDisposable
{
    private readonly World _world = new();

    public ListControlDragSourceTests()
    {
        _world.Screen.Width = 800;
        _world.Screen.Height = 600;
        _world.MakeCurrent();
    }

    public void Dispose() => _world.Dispose();

    // A slot holding the dragged visual (hidden until a drag) and the source that drags it.
    private static (RectTransform Slot, Transform Visual, DragSource Source) Source(Canvas canvas)
    {
        var slot = UiObjects.Create("Slot", canvas.RectTransform);
        var visual = UiObjects.Create("Visual", slot).Transform;
        var holder = UiObjects.Create("Source", slot).SceneObject;
        // The holder stays inactive until the dragged root is assigned, because the source hides
        // that visual when it becomes active.
        holder.SetActive(false);
        var source = holder.AddComponent<DragSource>();
        source._draggedRoot = visual;
        holder.SetActive(true);
        return (slot, visual, source);
    }

    [Fact]
    public void The_dragged_visual_follows_the_pointer_under_the_environment_and_returns_on_release()
    {
        var camera = new SceneObject("Camera").AddComponent<Platform.Engine.Rendering.Camera>();
        var canvas = UiObjects.CreateCanvas();
        // Camera mode gives the canvas a camera, through which the pointer's screen position can
        // be turned into a place in the scene.
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        _world.Step(1, 1 / 60.0);
        var environment = canvas.SceneObject.AddComponent<DragEnvironment>();
        var travel = UiObjects.Create("Travel", canvas.RectTransform).Transform;
        // The visual travels under this object during a drag, outside its slot.
        environment.draggingParent = travel;
        var (slot, visual, source) = Source(canvas);
        Assert.False(visual.SceneObject.ActiveSelf);
        var start = visual.Position;

        var raycaster = canvas.SceneObject.GetComponent<GraphicRaycaster>()!;
        // The press is tied to the canvas's raycaster, from which the event data gets its press
        // camera; the handlers depend on it.
        var press = new RaycastResult(null, null, raycaster, 0, 0, new Vector2(400, 300), 0);
        var events = new List<string>();
        source.beginDrag += () => events.Add("begin");
        // The argument is null when the drag ends over no target, and is written down as "none".
        source.endDrag += o => events.Add("end " + (o?.Name ?? "none"));
        var e = new PointerEventData(null) { Position = new Vector2(400, 300), PointerPressRaycast = press };
        source.OnBeginDrag(e);
        Assert.True(visual.SceneObject.ActiveSelf);
        // Beginning the drag already shows the visual and moves it to the travelling parent,
        // before the first movement.
        Assert.Equal(travel, visual.Parent);
        var before = visual.Position;
        e.Position = new Vector2(500, 300);
        source.OnDrag(e);
        Assert.True(visual.Position.X > before.X, "the visual follows the pointer to the right");
        source.OnEndDrag(e);
        Assert.False(visual.SceneObject.ActiveSelf);
        Assert.Equal(slot.Transform, visual.Parent);
        // Parent and position are both restored, so the next drag starts from the same place.
        Assert.Equal(start, visual.Position);
        Assert.Equal(["begin", "end none"], events);
    }

    [Fact]
    public void Without_a_press_camera_the_drag_handlers_fail_on_the_missing_camera_and_nothing_moves()
    {
        var canvas = UiObjects.CreateCanvas();
        var (slot, visual, source) = Source(canvas);
        var start = visual.Position;
        // No press raycast is set, so the event has no press camera.
        var e = new PointerEventData(null) { Position = new Vector2(400, 300) };
        Assert.Null(e.PressEventCamera);
        Assert.Throws<NullReferenceException>(() => source.OnBeginDrag(e));
        Assert.Throws<NullReferenceException>(() => source.OnDrag(e));
        // The failure comes before the visual is shown or given another parent, so a failed drag
        // leaves nothing to undo.
        Assert.Equal((start, slot.Transform, false), (visual.Position, visual.Parent, visual.SceneObject.ActiveSelf));
    }
}
