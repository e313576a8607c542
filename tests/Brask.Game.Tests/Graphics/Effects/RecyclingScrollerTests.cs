/*
 * Exercises a scrolling list that creates only the cells in view and reuses them, checking cell
 * counts, measured sizes, scroll offsets and the lifetime of bindings. List builds the scroll
 * hierarchy, and a counting Factory supplies one template and a Binding for each bound cell. The
 * list calls Bind when it fills a cell and disposes the binding when the cell is given up, so
 * Factory.Live should match the cells on show.
 */
using System.Numerics;
using Brask.Game.Graphics.Effects;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Tests.Graphics.Effects;

[Collection(EngineCollection.Name)]
public sealed class RecyclingScrollerTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Binding(SceneObject view, Factory owner) : ISceneObjectView
    {
        public SceneObject sceneObject => view;
        public BindingCollection binds { get; } = new();
        /// <summary>
        /// Each disposal lowers the count with no guard, so a binding released twice or not at all
        /// puts Live out of step with the active cells.
        /// </summary>
        public void Dispose() => owner.Live--;
    }

    private sealed class Factory(int count, SceneObject template) : ICollectionChildrenFactory
    {
        public int Live;
        /// <summary>
        /// Records every index ever bound and never shrinks, so it also shows the bindings made for
        /// measuring.
        /// </summary>
        public readonly List<int> Bound = new();
        public int childCount { get; set; } = count;
        /// <summary>
        /// Throwing turns any use of this path into a test failure.
        /// </summary>
        public IDisposableSceneObject Create(int index, Transform parent, int siblingIndex) => throw new NotSupportedException("the recycling list never calls Create");
        public SceneObject LoadPrototype(int index) => template;

        public ISceneObjectView Bind(SceneObject viewInstance, int index)
        {
            Live++;
            Bound.Add(index);
            return new Binding(viewInstance, this);
        }
    }

    private static SceneObject Template(float height, bool withLayout = false)
    {
        var template = SceneObject.CreateTemplate("Cell");
        UiObjects.EnsureRect(template).SizeDelta = new Vector2(300, height);
        // The layout group makes the template size itself, which is the case where the list has to
        // measure a bound cell instead of reading the template's height.
        if (withLayout)
        {
            template.AddComponent<VerticalLayoutGroup>();
            var element = template.AddComponent<LayoutElement>();
            element.PreferredHeight = height;
        }
        return template;
    }

    private RecyclingScrollerChildrenList List(float viewHeight = 200)
    {
        var canvas = UiObjects.CreateCanvas();
        var view = UiObjects.Create("List", canvas.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, viewHeight));
        // Kept inactive while the components are added, so that on activation the scroll rect, the
        // recycling view and the list can find one another.
        view.SceneObject.SetActive(false);
        var content = UiObjects.Create("Content", view);
        // Anchored along the top edge with its pivot there, the content grows downwards and the
        // start of the list stays at the top.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Horizontal = false;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        view.SceneObject.AddComponent<RecyclingScrollView>();
        var list = view.SceneObject.AddComponent<RecyclingScrollerChildrenList>();
        view.SceneObject.SetActive(true);
        _world.Step(1 / 60.0);
        return list;
    }

    [Fact]
    public void Without_a_factory_the_view_shows_no_cells()
    {
        var list = List();
        list.ResetChildren();
        var scroller = list.GetComponent<RecyclingScrollView>()!;
        Assert.Equal(0, scroller.NumberOfCells);
        Assert.Empty(scroller.ActiveCells);
        Assert.Equal(0, list.GetNumberOfCells(scroller));
    }

    [Fact]
    public void Only_visible_cells_exist_bound_and_scrolling_recycles_them_with_their_bindings()
    {
        var list = List();
        var factory = new Factory(20, Template(50));
        list.SetChildren(factory);
        var scroller = list.GetComponent<RecyclingScrollView>()!;
        Assert.Equal(20, scroller.NumberOfCells);
        // 20 cells of 50 with no spacing put the last far edge at 1000.
        Assert.Equal(1000, scroller.GetCellFarEdgeOffset(19));
        // A view of 200 holds four cells of 50, and a fifth may touch its edge.
        Assert.InRange(scroller.ActiveCells.Count, 4, 5);
        Assert.Equal(scroller.ActiveCells.Count, factory.Live);
        Assert.Equal(factory.Live, list.BoundCellCount);

        scroller.ScrollRect.VerticalNormalizedPosition = 0.5f;
        _world.Step(1 / 60.0);
        // The scroll range is 1000 - 200 = 800, so halfway shows 400 to 600, which is cells 8 to
        // 11. The bounds allow one extra cell on either side.
        Assert.All(scroller.ActiveCells, c => Assert.InRange(c.dataIndex, 7, 12));
        Assert.Equal(scroller.ActiveCells.Count, factory.Live);

        // Inserting anywhere reloads from the start of the list.
        factory.childCount = 21;
        // The factory's count is raised first, because the list asks the factory for it when it
        // reloads.
        list.Insert(10);
        Assert.Equal(1f, scroller.ScrollRect.VerticalNormalizedPosition);
        Assert.Contains(scroller.ActiveCells, c => c.dataIndex == 0);
        Assert.Equal(scroller.ActiveCells.Count, factory.Live);

        list.ResetChildren();
        // Resetting must dispose the bindings of the cells still on show, not just hide the cells.
        Assert.Equal(0, factory.Live);
        Assert.Equal(0, list.BoundCellCount);
    }

    [Fact]
    public void A_template_with_a_layout_controller_is_measured_on_a_bound_cell_that_leaves_no_binding()
    {
        var list = List();
        var factory = new Factory(3, Template(80, withLayout: true));
        list.SetChildren(factory);
        var scroller = list.GetComponent<RecyclingScrollView>()!;
        // Three cells at the preferred height of 80 make 240.
        Assert.Equal(240, scroller.GetCellFarEdgeOffset(2));
        // Three measurements and three shown cells bound; only the shown ones remain.
        Assert.Equal(6, factory.Bound.Count);
        Assert.Equal(3, factory.Live);
    }

    [Theory]
    [InlineData(20, 9, 0.625f)]
    [InlineData(20, 19, 0f)]
    [InlineData(3, 2, 1f)]
    public void The_relative_offset_brings_the_childs_far_edge_to_the_views_and_a_short_list_stays_at_the_start(int count, int child, float vertical)
    {
        var list = List();
        list.SetChildren(new Factory(count, Template(50)));
        var scroll = list.GetComponent<ScrollRect>()!;
        Assert.True(list.NeedSmoothScroll(scroll, child));
        // 20 cells of 50 in a view of 200: child 9's far edge at 500, p = 300 of 800.
        var offset = list.GetRelativeChildOffset(scroll, child);
        Assert.Equal(0f, offset.X);
        // The normalized position counts down from 1 at the top, so child 9 gives 1 - 300 / 800 =
        // 0.625 and child 19 gives 1 - 800 / 800 = 0. Three cells fill only 150 of 200, so there
        // is nothing to scroll and the result stays 1.
        Assert.Equal(vertical, offset.Y, 5);
    }

    [Fact]
    public void A_control_without_its_scroll_view_fails_with_the_platforms_null_reference_error()
    {
        var log = new List<LogEntry>();
        EngineLog.Logged += log.Add;
        try
        {
            var view = UiObjects.Create("View", (Transform?)null);
            // The object is already active, so the component starts up as it is added, and the
            // failure is in the log without a world step.
            var list = view.SceneObject.AddComponent<RecyclingScrollerChildrenList>();
            Assert.Contains(log, e => e.Exception is NullReferenceException && ReferenceEquals(e.Context, list));
            // Called from the test rather than by the engine, the same error reaches the caller
            // directly.
            Assert.Throws<NullReferenceException>(() => list.ResetChildren());
        }
        finally
        {
            EngineLog.Logged -= log.Add;
        }
    }
}
