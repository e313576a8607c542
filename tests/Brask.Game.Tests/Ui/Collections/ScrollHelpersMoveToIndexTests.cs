/*
 * Tests two scrolling helpers on one hand-built scroll view: ScrollRectHelpers, which brings a
 * child of the content into view over several frames, and ScrollRectVirtualListBind, which fills
 * the content with rows from a view model. The constructor builds a 200 x 300 viewport over taller
 * content and makes the world's context current, so asynchronous moves advance only when a test
 * steps the world. Move tests add fixed children and compare the content's position before and
 * after. List tests call MakeList, then ReflectViewModelType, then ReflectiveBind, and look at the
 * rows that result. The small nested view models each present one shape of member for the binder
 * to accept or reject.
 */
using System.Numerics;
using Brask.Game.Debug.UiScenes;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Ui.Collections;

/// <summary>
/// Tests in the same xUnit collection do not run in parallel, which matters because the constructor
/// changes the current world and the thread's synchronization context.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ScrollHelpersMoveToIndexTests : IDisposable
{
    private const float Dt = 1 / 60f;
    private readonly World _world = new();
    private readonly Canvas _canvas;
    private readonly ScrollRect _scroll;
    private readonly RectTransform _viewport;
    private readonly RectTransform _content;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the context that was
    /// current before the world's own replaced it.
    /// </summary>
    private readonly SynchronizationContext? _previous = SynchronizationContext.Current;

    public ScrollHelpersMoveToIndexTests()
    {
        // Continuations of the frame waits run on the world's main-thread context, pumped by each step.
        SynchronizationContext.SetSynchronizationContext(_world.Tasks.Context);
        _world.Screen.Width = 800;
        _world.Screen.Height = 600;
        _world.MakeCurrent();
        _canvas = UiObjects.CreateCanvas();
        // A 200 x 300 viewport over a content anchored at its top; vertical scrolling only.
        var view = UiObjects.Create("View", _canvas.RectTransform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 300), new Vector2(0.5f, 0.5f));
        _viewport = UiObjects.Create("Viewport", view).Stretch();
        _content = UiObjects.Create("Content", _viewport);
        // Anchored and pivoted at its top, the content moves by raising its Y: adding 250 to the
        // local position shows what lies 250 further down.
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = new Vector2(1, 1);
        _content.Pivot = new Vector2(0.5f, 1);
        // At 1000 high against a 300 viewport, the content can scroll by 700; the zero width delta
        // keeps it as wide as the viewport.
        _content.SizeDelta = new Vector2(0, 1000);
        _scroll = view.SceneObject.AddComponent<ScrollRect>();
        _scroll.Content = _content;
        _scroll.Viewport = _viewport;
        // MoveToIndex rejects a view that scrolls on both axes or on neither, so the horizontal
        // one is turned off for the move tests.
        _scroll.Horizontal = false;
        // One step lays the hierarchy out, so tests start from real positions and sizes.
        _world.Step(1, Dt);
    }

    /// <summary>
    /// The old context comes back before the world goes, so the thread is not left pointing at a
    /// disposed world's context.
    /// </summary>
    public void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(_previous);
        _world.Dispose();
    }

    /// <summary>
    /// Child i covers 50 * i to 50 * i + 50 below the content's top, so twenty children fill its
    /// 1000 units exactly.
    /// </summary>
    private void AddChildren(int count)
    {
        for (var i = 0; i < count; i++)
            UiObjects.Create("Child " + i, _content).Place(new Vector2(0.5f, 1), new Vector2(0, -50 * i), new Vector2(100, 50), new Vector2(0.5f, 1));
    }

    /// <summary>
    /// Gives the task at most 20 frames. A faulted or cancelled task counts as completed as well,
    /// so callers must check the outcome themselves.
    /// </summary>
    private void StepUntil(Task task)
    {
        for (var i = 0; i < 20 && !task.IsCompleted; i++) _world.Step(1, Dt);
        Assert.True(task.IsCompleted);
    }

    /// <summary>
    /// The two rows are the both-axes and no-axis cases, the two ways in which an exclusive-or is
    /// false.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_scroll_view_must_scroll_on_exactly_one_axis(bool horizontal, bool vertical)
    {
        _scroll.Horizontal = horizontal;
        _scroll.Vertical = vertical;
        var task = ScrollRectHelpers.MoveToIndex(_scroll, 0, CancellationToken.None, ScrollRectHelpers.PositionToScrollMode.Center, 0, 0, false, false);
        // No step is taken first: Exception is null until a task has faulted, so this also shows
        // that the refusal happens during the call itself.
        var e = Assert.IsType<NotSupportedException>(task.Exception!.InnerException);
        Assert.Equal("ScrollRectHelpers.MoveToIndex() >> scrollRect MUST be horizontal XOR vertical", e.Message);
        Assert.True(_scroll.Enabled);
    }

    /// <summary>
    /// The two entry points differ here: the move returns a finished task and leaves the view
    /// enabled, while the measure ends in a fault.
    /// </summary>
    [Fact]
    public void Without_a_viewport_the_move_does_nothing_and_the_measure_fails_on_the_missing_viewport()
    {
        AddChildren(20);
        _scroll.Viewport = null;
        _world.Step(1, Dt);
        var before = _content.Transform.LocalPosition;
        var move = ScrollRectHelpers.MoveToIndex(_scroll, 10, CancellationToken.None, ScrollRectHelpers.PositionToScrollMode.NearestCorner, 0, 0, false, false);
        Assert.True(move.IsCompletedSuccessfully);
        Assert.Equal((before, true), (_content.Transform.LocalPosition, _scroll.Enabled));
        var measure = ScrollRectHelpers.TryGetPositionToScrollToIndex(_scroll, 10, ScrollRectHelpers.PositionToScrollMode.NearestCorner, CancellationToken.None);
        // Stepping comes first because the fault may surface only after a frame wait; StepUntil
        // accepts it, since a faulted task is complete.
        StepUntil(measure);
        Assert.IsType<NullReferenceException>(measure.Exception!.InnerException);
    }

    [Fact]
    public void Nearest_corner_brings_an_item_below_the_viewport_up_to_its_bottom_edge()
    {
        AddChildren(20);
        _world.Step(1, Dt);
        var before = _content.Transform.LocalPosition.Y;
        var task = ScrollRectHelpers.MoveToIndex(_scroll, 10, CancellationToken.None, ScrollRectHelpers.PositionToScrollMode.NearestCorner, 0, 0, false, false);
        // The scroll view is switched off as soon as the move begins, before any frame has run,
        // and on again once it ends.
        Assert.False(_scroll.Enabled);
        StepUntil(task);
        // Item 10 ends 550 below the content's top; the viewport is 300 high.
        Assert.Equal(before + 250, _content.Transform.LocalPosition.Y, 2);
        Assert.True(_scroll.Enabled);

        // Item 9 covers 450 to 500, and after the first move the viewport shows 250 to 550, so the
        // item is already in view and the content must stay put.
        var again = ScrollRectHelpers.MoveToIndex(_scroll, 9, CancellationToken.None, ScrollRectHelpers.PositionToScrollMode.NearestCorner, 0, 0, false, false);
        StepUntil(again);
        Assert.Equal(before + 250, _content.Transform.LocalPosition.Y, 2);
    }

    /// <summary>
    /// Item 0 has its middle 25 below the top, and centring it in a 300 viewport would pull the
    /// content 125 down and leave a gap above. Clamping leaves no distance to move, which is
    /// reported as no success.
    /// </summary>
    [Fact]
    public async Task Center_for_the_first_item_is_clamped_so_the_top_stays_filled()
    {
        AddChildren(20);
        _world.Step(1, Dt);
        var before = _content.Transform.LocalPosition;
        var result = ScrollRectHelpers.TryGetPositionToScrollToIndex(_scroll, 0, ScrollRectHelpers.PositionToScrollMode.Center, CancellationToken.None);
        StepUntil(result);
        // The await follows StepUntil on purpose: the task is finished by then, so nothing has to
        // pump the world for it to continue.
        Assert.False((await result).isSuccessed);
        Assert.Equal(before, _content.Transform.LocalPosition);
    }

    [Fact]
    public void A_cancelled_move_restores_the_scroll_view_at_once_and_moves_nothing()
    {
        AddChildren(20);
        // With a CanvasGroup on the content, the move also hides it and stops it from taking
        // raycasts while it runs, so a cancelled move has this state to restore too.
        var group = _content.SceneObject.AddComponent<CanvasGroup>();
        _world.Step(1, Dt);
        var before = _content.Transform.LocalPosition;
        using var cts = new CancellationTokenSource();
        var task = ScrollRectHelpers.MoveToIndex(_scroll, 10, cts.Token, ScrollRectHelpers.PositionToScrollMode.NearestCorner, 0.3333f, 0.01f, false, false);
        Assert.Equal((0f, false, false), (group.Alpha, group.BlocksRaycasts, _scroll.Enabled));
        cts.Cancel();
        // There is no step between Cancel and this check, so the restoring must run inside the
        // cancellation and cannot wait for the next frame.
        Assert.Equal((1f, true, true), (group.Alpha, group.BlocksRaycasts, _scroll.Enabled));
        StepUntil(task);
        Assert.Equal(before, _content.Transform.LocalPosition);
    }

    /// <summary>
    /// Unlike the other moves, this one passes true as its last argument and so travels over
    /// several frames.
    /// </summary>
    [Fact]
    public void An_animated_move_converges_and_snaps_to_the_target()
    {
        AddChildren(20);
        _world.Step(1, Dt);
        var before = _content.Transform.LocalPosition.Y;
        var task = ScrollRectHelpers.MoveToIndex(_scroll, 10, CancellationToken.None, ScrollRectHelpers.PositionToScrollMode.NearestCorner, 0.3333f, 0.01f, false, true);
        // An animated move needs more frames than StepUntil allows, so it gets up to 60, one
        // second at this step.
        for (var i = 0; i < 60 && !task.IsCompleted; i++) _world.Step(1, Dt);
        Assert.True(task.IsCompletedSuccessfully);
        // The comparison has no tolerance: approaching the target is not enough, the last step
        // must land on it exactly.
        Assert.Equal(before + 250, _content.Transform.LocalPosition.Y);
    }

    // ---- the scroll-rect virtual list ----

    public sealed class ItemsViewModel(IReadOnlyList<object> rows)
    {
        public IReadOnlyList<object> items => rows;
    }

    public sealed class StreamViewModel
    {
        /// <summary>
        /// A ReactiveProperty hands its current value to a new subscriber, so rows set before
        /// binding reach the list during ReflectiveBind.
        /// </summary>
        public readonly ReactiveProperty<IReadOnlyList<object>> rows = new([]);
        public Observable<IReadOnlyList<object>> items => rows;
    }

    public sealed class BrokenViewModel
    {
        /// <summary>
        /// The declared type is acceptable, so reflection passes; the null shows up only when
        /// ReflectiveBind reads the value.
        /// </summary>
        public Observable<IReadOnlyList<object>>? items => null;
        public Observable<int>? selected => null;
    }

    public sealed class BrokenSelectionViewModel
    {
        /// <summary>
        /// Valid items let binding get past the list, so that the failure comes from the null
        /// selection.
        /// </summary>
        public IReadOnlyList<object> items => [];
        public Observable<int>? selected => null;
    }

    public sealed class PropertyViewModel
    {
        /// <summary>
        /// ReactiveProperty derives from Observable, so a property declared with the more specific
        /// type must still be accepted as an observable list.
        /// </summary>
        public ReactiveProperty<IReadOnlyList<object>> items { get; } = new([new ListRowViewModel(0), new ListRowViewModel(1)]);
    }

    public sealed class WrongTwiceViewModel
    {
        /// <summary>
        /// Wrong in two ways, in its int result and in its parameter, so the message reveals which
        /// check comes first.
        /// </summary>
        public int items(int page) => page;
    }

    /// <summary>
    /// Builds a 50 x 40 row prototype under the content and a list bind on the scroll view's own
    /// object. itemsMod is the number of items placed side by side before the next row begins.
    /// Binding is left to the caller, which may first change or clear fields.
    /// </summary>
    private ScrollRectVirtualListBind MakeList(int itemsMod)
    {
        var item = UiObjects.Create("Item", _content).Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(50, 40), new Vector2(0.5f, 0.5f));
        item.SceneObject.AddComponent<ListRowView>().caption = UiObjects.Create("Caption", item).SceneObject.AddComponent<Label>();
        var bind = _scroll.SceneObject.AddComponent<ScrollRectVirtualListBind>();
        bind._itemsListPropertyName = "items";
        bind._scrollRect = _scroll;
        bind._itemPrototype = item.SceneObject;
        bind._itemsMod = itemsMod;
        bind._spacing = new Vector2(5, 4);
        bind._padding = new Vector2(2, 3);
        bind._offset = new Vector2(0, 1);
        bind.siblingSortingMode = ScrollRectVirtualListBind.SortModes.DirectOrder;
        return bind;
    }

    /// <summary>
    /// Each call creates new view models in a new array, so two calls with the same count give
    /// lists that differ by identity. The cast makes it a true object array, which a later test
    /// relies on when casting back.
    /// </summary>
    private static object[] Rows(int n) => Enumerable.Range(0, n).Select(i => (object)new ListRowViewModel(i)).ToArray();

    [Fact]
    public void Ten_items_three_to_a_row_make_four_rows_and_a_shorter_list_parks_the_rest()
    {
        var bind = MakeList(3);
        var vm = new StreamViewModel();
        vm.rows.Value = Rows(10);
        var container = new BindingCollection();
        // Reflection on the type comes before binding, because it finds the members that
        // ReflectiveBind then reads from the instance.
        bind.ReflectViewModelType(vm.GetType());
        bind.ReflectiveBind(vm, new TypedBinder(), container);
        // 4 rows of 40 + 4, twice the padding, less one spacing, plus the offset.
        Assert.Equal(4 * 44 + 2 * 3 - 4 + 1, _content.Rect.Height, 3);
        // Items are keyed by their index, so key 7 is the eighth item and shows the caption Row 7.
        Assert.Equal(10, bind.activeItems.Count);
        Assert.Equal("Item[7]", bind.activeItems[7].sceneObject.Name);
        Assert.Equal("Row 7", bind.activeItems[7].sceneObject.GetComponent<ListRowView>()!.caption!.Text);

        // Held now because the entry leaves activeItems once the list shrinks, and the object must
        // still be checked afterwards.
        var seven = bind.activeItems[7].sceneObject;
        vm.rows.Value = ((object[])vm.rows.Value).Take(3).ToArray();
        _world.Step(1, Dt);
        Assert.Equal([0, 1, 2], bind.activeItems.Keys);
        // A row that is no longer needed is kept: it is renamed and pushed far back on Z. It is
        // destroyed only after the binding's container has been disposed.
        Assert.Equal(-10000f, seven.Transform.LocalPosition.Z);
        Assert.Equal("Item (disabled)", seven.Name);

        container.Dispose();
        Assert.Empty(bind.activeItems);
        _world.Step(1, Dt);
        Assert.True(seven.IsDestroyed);
    }

    /// <summary>
    /// A new list puts the scrolling axis back to 1, while the same list instance leaves the 0.3
    /// set by the test.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, 1f)]
    [InlineData(false, true, false, 1f)]
    [InlineData(true, false, true, 0.3f)]
    [InlineData(false, true, true, 0.3f)]
    public void A_different_list_resets_the_scroll_to_one_one_and_the_same_list_keeps_it(bool horizontal, bool vertical, bool sameList, float expected)
    {
        _scroll.Horizontal = horizontal;
        _scroll.Vertical = vertical;
        var bind = MakeList(1);
        bind._resetPositionOnItemsChange = true;
        var vm = new StreamViewModel();
        // Fifty rows make the content 50 * 44 + 6 - 4 + 1 = 2203 high when vertical, well over the
        // viewport's 300, so there is a position to lose.
        var rows = Rows(50);
        vm.rows.Value = rows;
        bind.ReflectViewModelType(vm.GetType());
        bind.ReflectiveBind(vm, new TypedBinder(), new BindingCollection());
        _world.Step(1, Dt);
        _scroll.NormalizedPosition = new Vector2(0.3f, 0.3f);
        // Both choices have fifty rows with equal captions, so the length cannot tell them apart;
        // what differs is the instance.
        bind.OnItemsChanged(sameList ? rows : Rows(50));
        // Only the scrolling axis holds a position; the other has nothing to scroll.
        Assert.Equal(expected, horizontal ? _scroll.HorizontalNormalizedPosition : _scroll.VerticalNormalizedPosition, 3);
    }

    /// <summary>
    /// For index 0, x is offset 1 + padding 4 + half of width 20 = 15, and y is -50 + 2 + 5 = -43.
    /// Index 2 adds two steps of 20 + 4 and 10 + 2, giving 63 and -19.
    /// </summary>
    [Theory]
    [InlineData(0, 15f, -43f)]
    [InlineData(2, 63f, -19f)]
    public void The_two_axis_position_steps_by_size_and_spacing_from_the_offset_and_padding(int index, float x, float y)
    {
        var bind = MakeList(1);
        bind._offset = new Vector2(1, -50);
        bind._padding = new Vector2(4, 2);
        bind._spacing = new Vector2(4, 2);
        Assert.Equal(new Vector2(x, y), bind.GetPositionV2(new Vector2(20, 10), new Vector2(0.5f, 0.5f), index));
        // The quotients are 3.16 and -2.5 and the results are 3 and -2; rounding down would give
        // -3 for the second.
        Assert.Equal(new Vector2(3, -2), ScrollRectVirtualListBind.Vector2DivEachElement(new Vector2(7.9f, -5f), new Vector2(2.5f, 2f)));
    }

    [Fact]
    public void A_selection_placed_before_the_first_list_has_a_position_instead_of_dividing_by_zero()
    {
        var bind = MakeList(3);
        // No pass has run: the items per block are still unset when a selected index can already ask.
        Assert.Equal(0, bind.itemsInBlock);
        // A float division by zero gives infinity or NaN without throwing, so the test asks for
        // finite values.
        Assert.True(float.IsFinite(bind.GetPositionVertical(4)) && float.IsFinite(bind.GetPositionHorizontal(4)));
    }

    [Fact]
    public void A_list_placed_without_its_scroll_view_binds_and_stays_idle_instead_of_failing_every_frame()
    {
        var bind = MakeList(1);
        // Cleared after MakeList has set it and before binding, so the list never works with a
        // scroll view.
        bind._scrollRect = null;
        bind._resetPositionOnItemsChange = true;
        var vm = new StreamViewModel();
        vm.rows.Value = Rows(5);
        bind.ReflectViewModelType(vm.GetType());
        bind.ReflectiveBind(vm, new TypedBinder(), new BindingCollection());
        // The second list takes the change path with position resetting turned on, which is where
        // a missing scroll view would be touched; three frames then cover the per-frame work.
        vm.rows.Value = Rows(6);
        _world.Step(3, Dt);
        Assert.Empty(bind.activeItems);
    }

    [Fact]
    public void Items_usable_as_an_observable_list_bind_and_the_result_type_is_tested_before_the_parameters()
    {
        var bind = MakeList(1);
        var vm = new PropertyViewModel();
        bind.ReflectViewModelType(vm.GetType());
        bind.ReflectiveBind(vm, new TypedBinder(), new BindingCollection());
        Assert.Equal(2, bind.activeItems.Count);

        // The start of the message shows that the member was found, and the second check shows
        // that its type was refused.
        var wrong = Assert.Throws<BindingException>(() => bind.ReflectViewModelType(typeof(WrongTwiceViewModel)));
        Assert.StartsWith("Method or property 'items' on view model", wrong.Message);
        Assert.Contains("must be a type of", wrong.Message);
    }

    /// <summary>
    /// Two stages fail differently: a missing member raises BindingException during reflection,
    /// while a null member passes reflection and raises InvalidOperationException on binding. The
    /// number at the end tells the list (1) from the selection (2).
    /// </summary>
    [Fact]
    public void Members_of_the_wrong_kind_fail_with_numbered_messages()
    {
        var bind = MakeList(1);
        bind.ReflectViewModelType(typeof(BrokenViewModel));
        var e = Assert.Throws<InvalidOperationException>(() => bind.ReflectiveBind(new BrokenViewModel(), new TypedBinder(), new BindingCollection()));
        Assert.EndsWith("ScrollRectVirtualListBind.ReflectiveBind >> binding BrokenViewModel failed (1)", e.Message);

        // The selection member is looked at only once it has a name, so the first case above could
        // fail on the items alone.
        bind._selectedItemIndexPropertyName = "selected";
        bind.ReflectViewModelType(typeof(BrokenSelectionViewModel));
        e = Assert.Throws<InvalidOperationException>(() => bind.ReflectiveBind(new BrokenSelectionViewModel(), new TypedBinder(), new BindingCollection()));
        Assert.EndsWith("ScrollRectVirtualListBind.ReflectiveBind >> binding BrokenSelectionViewModel failed (2)", e.Message);

        bind._itemsListPropertyName = "missing";
        var missing = Assert.Throws<BindingException>(() => bind.ReflectViewModelType(typeof(ItemsViewModel)));
        Assert.StartsWith("Could not find method or property 'missing' on view model", missing.Message);
    }
}
