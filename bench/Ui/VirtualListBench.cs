/*
 * Measures what one frame of steady scrolling costs in three list implementations. Start makes a
 * world current, lets one of the frame makers build canvas, list and rows, runs a few untimed
 * steps, and hands back a closure that moves the list once and steps the world. Each setup stores
 * that closure in _frame, and the benchmark methods do nothing but call it, so the scroll position
 * carries over from one call to the next. Cleanup disposes the world that Start gave out.
 */
using BenchmarkDotNet.Attributes;
using System.Numerics;
using Brask.Game.Debug.UiScenes;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Bench.Ui;

/// <summary>
/// Frames of a scrolling list of 100, 1,000 and 10,000 rows, for the virtual list and the scroll-rect virtual list
/// (flat work per frame gives the same figure at every size), beside a children list of 1,000 rows in a scroll view
/// (<see cref="ChildrenListBench"/>). One operation is one frame.
/// </summary>
[BenchmarkCategory("virtual-list")]
public class VirtualListBench
{
    internal const float Dt = 1 / 60f;
    internal const float RowHeight = 40;

    [Params(100, 1_000, 10_000)]
    public int RowCount { get; set; }

    private World _world = null!;
    private Action _frame = null!;

    [GlobalSetup(Target = nameof(VirtualList))]
    public void SetupVirtualList() => _frame = Start(RowCount, VirtualListFrame, out _world);

    [GlobalSetup(Target = nameof(ScrollRectList))]
    public void SetupScrollRectList() => _frame = Start(RowCount, ScrollListFrame, out _world);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "virtual list")]
    public void VirtualList() => _frame();

    [Benchmark(Description = "scroll-rect list")]
    public void ScrollRectList() => _frame();

    internal static Action Start(int count, Func<World, int, Action> make, out World world)
    {
        world = new World();
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
        // The frame makers create objects through UiObjects without passing the world along, so it
        // is made current before make runs.
        world.MakeCurrent();
        var frame = make(world, count);
        // Two steps and one whole frame run here, untimed, so the work of the first frames falls
        // outside the measurement.
        world.Step(2, Dt);
        frame();
        return frame;
    }

    private static RectTransform Row(RectTransform parent)
    {
        var row = UiObjects.Create("Row", parent).Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(280, RowHeight), new Vector2(0.5f, 1));
        row.SceneObject.AddComponent<Image>();
        var view = row.SceneObject.AddComponent<ListRowView>();
        view.caption = UiObjects.Create("Caption", row).Stretch().SceneObject.AddComponent<Label>();
        return row;
    }

    private static SelectionCollectionModel<ListRowViewModel> Rows(int count) => new(Enumerable.Range(0, count).Select(i => new ListRowViewModel(i)));

    /// <summary>Drags back and forth over the whole list, one step a frame.</summary>
    private static Func<float> Sweep(int count)
    {
        // A row takes its height plus the spacing of 4 that the three frame makers set, so 100
        // rows span 100 * 44 = 4,400. If the spacing changes in one place only, the turning points
        // no longer match the list's length.
        var span = count * (RowHeight + 4);
        var travelled = 0f;
        var direction = 1;
        return () =>
        {
            var step = 37f * direction;
            travelled += step;
            // The step that crosses an end is still returned; the next one turns back. With a span
            // of 4,400 the turn comes after 119 steps, at 119 * 37 = 4,403, and the next call
            // brings it to 4,366, inside the range again, so the direction does not flip twice in
            // a row.
            if (travelled > span || travelled < 0) direction = -direction;
            return step;
        };
    }

    private static Action VirtualListFrame(World world, int count)
    {
        var canvas = UiObjects.CreateCanvas();
        var viewport = UiObjects.Create("Viewport", canvas.RectTransform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 600), new Vector2(0.5f, 1));
        var rect = UiObjects.Create("List", viewport);
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, 600);
        var list = rect.SceneObject.AddComponent<VirtualList>();
        list.spacing = 4;
        list.easeTime = 0.2f;
        var prototype = Row(rect);
        new TypedBinder().BindSelectionCollection(Rows(count), list, prototype.SceneObject, new BindingCollection());
        var sweep = Sweep(count);
        // One event object is reused, and the drag is begun once and not ended, so a frame
        // includes neither a new event nor another drag start.
        var e = new Platform.Engine.UI.PointerEventData(null);
        list.OnBeginDrag(e);
        return () =>
        {
            e.Delta = new Vector2(0, sweep());
            list.OnDrag(e);
            world.Step(1, Dt);
        };
    }

    private static (ScrollRect Scroll, RectTransform Content) ScrollView(RectTransform parent)
    {
        var view = UiObjects.Create("View", parent).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 600), new Vector2(0.5f, 0.5f));
        var viewport = UiObjects.Create("Viewport", view).Stretch();
        var content = UiObjects.Create("Content", viewport);
        // Anchors and pivot sit at the top edge, so content that grows in height extends
        // downwards.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.Movement = ScrollRect.MovementType.Unrestricted;
        return (scroll, content);
    }

    private static Action ScrollListFrame(World world, int count)
    {
        var canvas = UiObjects.CreateCanvas();
        var (scroll, content) = ScrollView(canvas.RectTransform);
        var bind = scroll.SceneObject.AddComponent<ScrollRectVirtualListBind>();
        // The bind is given its items by property name. Its fields are filled before the view
        // model's type is reflected, and the type is reflected before the bind.
        bind._itemsListPropertyName = nameof(ScrollListViewModel.items);
        bind._scrollRect = scroll;
        bind._itemPrototype = Row(content).SceneObject;
        bind._spacing = new Vector2(0, 4);
        var viewModel = new ScrollListViewModel(Enumerable.Range(0, count).Select(i => (object)new ListRowViewModel(i)).ToArray());
        bind.ReflectViewModelType(viewModel.GetType());
        bind.ReflectiveBind(viewModel, new TypedBinder(), new BindingCollection());
        var sweep = Sweep(count);
        return () =>
        {
            // Moves the content directly, where VirtualListFrame sends drag events instead.
            content.AnchoredPosition += new Vector2(0, sweep());
            world.Step(1, Dt);
        };
    }

    internal static Action ChildrenListFrame(World world, int count)
    {
        var canvas = UiObjects.CreateCanvas();
        var (_, content) = ScrollView(canvas.RectTransform);
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4;
        // Leaves the rows at their own height of 40, so with the spacing each one adds 44 to the
        // content, as Sweep assumes.
        layout.ChildControlHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var list = content.SceneObject.AddComponent<ChildrenList>();
        // The prototype hangs from the canvas and not from content, where the layout group would
        // arrange it among the rows.
        var prototype = Row(canvas.RectTransform);
        new TypedBinder().BindSelectionCollection(Rows(count), list, prototype.SceneObject, new BindingCollection());
        var sweep = Sweep(count);
        return () =>
        {
            content.AnchoredPosition += new Vector2(0, sweep());
            world.Step(1, Dt);
        };
    }
}

/// <summary>The peer of the virtual lists: a children list of 1,000 rows in a scroll view; one operation is one frame.</summary>
[BenchmarkCategory("virtual-list")]
public class ChildrenListBench
{
    private World _world = null!;
    private Action _frame = null!;

    /// <summary>
    /// Goes through the same Start as the virtual lists, so screen size, untimed steps and time
    /// step are equal and the figures can be compared.
    /// </summary>
    [GlobalSetup]
    public void Setup() => _frame = VirtualListBench.Start(1_000, VirtualListBench.ChildrenListFrame, out _world);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "children list, 1,000 rows")]
    public void ChildrenList() => _frame();
}
