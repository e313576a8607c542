/*
 * Builds small trees of rectangles, steps the fixture and compares the sizes and positions that
 * layout gave them. The tests cover the vertical, horizontal and grid groups, content size
 * fitters, rows copied from a template, a custom group and canvas updates forced during a pass.
 * Layout is applied when a frame is stepped, so rectangles are read after Step, not right after a
 * change. Child supplies items with chosen heights, and ColumnGroup logs its layout calls so that
 * their order can be checked. Positions and sizes are mostly compared to two decimals.
 */
using System.Numerics;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Platform.Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly UiFixture _ui = new(800, 600);

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Creates an item whose wishes come from a LayoutElement. Callers that name only a preferred
    /// height leave the minimum and flexible heights at -1, and the preferred width is 50 for all,
    /// so a wider result shows that the group stretched the item.
    /// </summary>
    private RectTransform Child(RectTransform parent, string name, float min = -1, float preferred = -1, float flexible = -1)
    {
        var rt = UiObjects.Create(name, parent);
        var e = rt.SceneObject.AddComponent<LayoutElement>();
        e.MinHeight = min;
        e.PreferredHeight = preferred;
        e.FlexibleHeight = flexible;
        e.PreferredWidth = 50;
        return rt;
    }

    // Group height 400 with padding 10/10 and spacing 5; children (min, preferred, flexible) heights.
    public static TheoryData<float, float[], float[]> VerticalCases => new()
    {
        // Preferred sizes fit (150 + spacing 10 + padding 20 = 180 of 400): the surplus 220 goes to flexible children by weight.
        { 400, new float[] { 20, 100, 1, 10, 50, 3, 0, 0, 0 }, new float[] { 155, 215, 0 } },
        // Between the total minimum (60) and preferred (180) size: every child at the same fraction from min to preferred.
        { 120, new float[] { 20, 100, 1, 10, 50, 3, 0, 0, 0 }, new float[] { 60, 30, 0 } },
        // Only preferred sizes, no flexible children: they keep their preferred heights.
        { 400, new float[] { 0, 60, 0, 0, 40, 0, 0, 30, 0 }, new float[] { 60, 40, 30 } },
    };

    /// <summary>
    /// The children array is flat, three numbers for each of three children: minimum, preferred and
    /// flexible height. Child i therefore starts at index i * 3, and a shorter array would fail
    /// with an index error.
    /// </summary>
    [Theory]
    [MemberData(nameof(VerticalCases))]
    public void Vertical_group_sizes_children_from_min_preferred_and_flexible(float height, float[] children, float[] expected)
    {
        var group = UiObjects.Create("Group", _ui.Root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, height));
        var v = group.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(10, 10, 10, 10);
        v.Spacing = 5;
        // With forced expansion, children without a flexible size would share the spare height
        // too, as in the test that enables a new child, and the third case could not keep 60, 40
        // and 30.
        v.ChildForceExpandHeight = false;
        var kids = new List<RectTransform>();
        for (var i = 0; i < 3; i++) kids.Add(Child(group, "C" + i, children[i * 3], children[i * 3 + 1], children[i * 3 + 2]));
        _ui.Step();

        var top = group.Rect.YMax - 10;
        for (var i = 0; i < 3; i++)
        {
            // In the first case the surplus of 220 is split by weights 1 and 3: 100 + 55 = 155 and
            // 50 + 165 = 215. In the second, 90 remain after padding and spacing, halfway from the
            // minimum sum 30 to the preferred sum 150, so the children get 20 + 40 = 60 and 10 +
            // 20 = 30.
            Assert.Equal(expected[i], kids[i].Rect.Height, 2);
            // Children follow each other from the top with the spacing, across the width inside the padding.
            var childTop = kids[i].Transform.LocalPosition.Y + kids[i].Rect.YMax;
            // The local position is that of the child's pivot, so adding the rectangle's YMax
            // gives its top edge in the group's space, where the expected top is measured.
            Assert.Equal(top, childTop, 2);
            top -= expected[i] + 5;
            // The group is 200 wide and loses 10 of padding on each side.
            Assert.Equal(180, kids[i].Rect.Width, 2);
        }
        // Spacing counts between all three children, even those of zero height: the first case
        // gives 10 + 10 + 30 + 10 = 60.
        Assert.Equal(10 + 5 * 2 + children[0] + children[3] + children[6] + 10, LayoutUtility.GetMinHeight(group), 2);
    }

    [Fact]
    public void Horizontal_group_with_force_expand_and_alignment()
    {
        var group = UiObjects.Create("Row", _ui.Root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100));
        var h = group.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // Leaves the children's heights to their own SizeDelta, which is why A is still 20 high
        // after the pass.
        h.ChildControlHeight = false;
        h.ChildForceExpandWidth = false;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        var a = UiObjects.Create("A", group);
        a.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 40;
        a.SizeDelta = new Vector2(0, 20);
        var b = UiObjects.Create("B", group);
        b.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 60;
        b.SizeDelta = new Vector2(0, 30);
        var ignored = UiObjects.Create("Ignored", group);
        ignored.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        _ui.Step();

        // 100 wide in a row of 300, centred: starts at 100 from the left edge (x -150).
        Assert.Equal(-50, a.Transform.LocalPosition.X + a.Rect.X, 2);
        // B starts where A ends: -50 + 40 = -10, so A really received its preferred width of 40.
        Assert.Equal(-10, b.Transform.LocalPosition.X + b.Rect.X, 2);
        Assert.Equal(20, a.Rect.Height, 2);
        Assert.Equal(0, a.Transform.LocalPosition.Y + a.Rect.Center.Y, 2);
        // 40 + 60; the ignored child adds nothing to the group's own wish.
        Assert.Equal(100, LayoutUtility.GetPreferredWidth(group), 2);
    }

    [Fact]
    public void Grid_fills_rows_and_a_fitter_takes_the_preferred_size()
    {
        // The pivot is the top-left corner, so resizing by the fitter keeps that corner in place
        // and cell positions read as distances right of and below it.
        var grid = UiObjects.Create("Grid", _ui.Root).Place(new Vector2(0, 1), Vector2.Zero, new Vector2(100, 100), new Vector2(0, 1));
        var g = grid.SceneObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(50, 40);
        g.Spacing = new Vector2(10, 5);
        g.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        g.ConstraintCount = 3;
        var fitter = grid.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 5).Select(i => UiObjects.Create("Cell" + i, grid)).ToList();
        _ui.Step();

        // Five cells in three columns need two rows, so the fitter replaces the starting 100 by
        // 100 with 170 by 85.
        Assert.Equal(3 * 50 + 2 * 10, grid.Rect.Width, 2);
        Assert.Equal(2 * 40 + 5, grid.Rect.Height, 2);
        // Cell 4 is the second of the second row.
        var r = RectTransformUtility.CalculateRelativeRect(grid, cells[4]);
        // Index 4 is row 1, column 1: x is one cell and one gap, 50 + 10 = 60. The y value is the
        // cell's lower edge: 40 + 5 + 40 = 85 below the top.
        Assert.Equal(60, r.X, 2);
        Assert.Equal(-85, r.Y, 2);
    }

    [Fact]
    public void A_label_reports_its_preferred_size_and_a_fitter_follows_text_changes()
    {
        var rt = UiObjects.Create("Label", _ui.Root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var label = rt.SceneObject.AddComponent<Label>();
        // Fixed metrics make the numbers predictable: at size 20 each character here is 10 wide,
        // so four give 40 and eight give 80.
        label.Font = new Font("Fixed", FixedFontMetrics.Instance);
        label.FontSize = 20;
        label.Text = "abcd";
        var fitter = rt.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        _ui.Step();
        Assert.Equal(40, rt.Rect.Width, 2);
        Assert.Equal(20 * 1.15f, rt.Rect.Height, 2);

        label.Text = "abcdefgh";
        // Nothing is marked for rebuild by hand; setting the text has to be enough for the fitter
        // to follow in this frame.
        _ui.Step();
        Assert.Equal(80, rt.Rect.Width, 2);
    }

    [Fact]
    public void Enabling_a_new_child_rebuilds_the_group_in_the_next_frame()
    {
        var group = UiObjects.Create("Group", _ui.Root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 300));
        group.SceneObject.AddComponent<VerticalLayoutGroup>();
        var a = Child(group, "A", preferred: 50);
        _ui.Step();
        // The child asks for only 50 but fills all 300, since a group with its default settings
        // hands out the spare height. With two such children each gets 150.
        Assert.Equal(300, a.Rect.Height, 2);
        var b = Child(group, "B", preferred: 50);
        _ui.Step();
        Assert.Equal(150, a.Rect.Height, 2);
        // Switching a child off must trigger a new layout just as adding one does, so A gets the
        // whole height back.
        b.SceneObject.SetActive(false);
        _ui.Step();
        Assert.Equal(300, a.Rect.Height, 2);
    }

    [Fact]
    public void A_custom_group_runs_sizes_children_first_then_positions_parents_first_and_feeds_a_fitter()
    {
        var log = new List<string>();
        var outer = UiObjects.Create("Outer", _ui.Root).Place(new Vector2(0, 1), Vector2.Zero, new Vector2(10, 10), new Vector2(0, 1));
        var outerGroup = outer.SceneObject.AddComponent<ColumnGroup>();
        // Both groups write to one list, which is what makes the order of calls between them
        // visible.
        outerGroup.Log = log;
        var fitter = outer.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var inner = UiObjects.Create("Inner", outer);
        var innerGroup = inner.SceneObject.AddComponent<ColumnGroup>();
        innerGroup.Log = log;
        for (var i = 0; i < 3; i++) UiObjects.Create("Cell" + i, inner);
        var ignored = UiObjects.Create("Ignored", inner);
        ignored.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        _ui.Step();

        // Sizes go from the inside out because Outer's width is read from Inner's; placement goes
        // from the outside in because Outer sets Inner's rectangle. The horizontal axis finishes
        // before the vertical one starts, and the exact match also shows that no second pass ran
        // in the frame.
        Assert.Equal(new[]
        {
            "calc-h Inner", "calc-h Outer", "set-h Outer", "set-h Inner",
            "calc-v Inner", "calc-v Outer", "set-v Outer", "set-v Inner",
        }, log);
        // Three 40-unit cells side by side; the outer group holds the inner one and its fitter takes that size.
        Assert.Equal(120, outer.Rect.Width, 2);
        Assert.Equal(40, outer.Rect.Height, 2);
        var cell2 = RectTransformUtility.CalculateRelativeRect(inner, inner.Transform.GetChild(2).SceneObject.GetComponent<RectTransform>()!);
        // The third cell follows two cells of 40, measured from Inner's left edge.
        Assert.Equal(80, cell2.X - inner.Rect.X, 2);
        // These are the flags ColumnGroup registers in SetLayoutHorizontal; the ignored child is
        // never registered and so has none.
        Assert.Equal(DrivenTransformProperties.AnchoredPosition | DrivenTransformProperties.SizeDelta | DrivenTransformProperties.Anchors,
            inner.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!.DrivenProperties);
        Assert.Equal(DrivenTransformProperties.None, ignored.DrivenProperties);

        // A changed preferred size reaches the fitter in the next frame.
        log.Clear();
        UiObjects.Create("Cell3", inner);
        // ColumnGroup marks itself only when enabled, so the test announces the new cell by hand.
        // Four cells of 40 then give 160.
        innerGroup.Dirty();
        _ui.Step();
        Assert.Equal(160, outer.Rect.Width, 2);
    }

    [Fact]
    public void Rows_instantiated_from_one_template_lay_out_their_own_children()
    {
        var list = UiObjects.Create("List", _ui.Root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var v = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.ChildForceExpandHeight = false;
        var fitter = list.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var row = UiObjects.Create("Row", list);
        row.SceneObject.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
        row.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var toggles = row.SceneObject.AddComponent<ToggleGroup>();
        for (var i = 0; i < 2; i++)
        {
            var cell = Child(row, "Cell" + i, preferred: 40);
            cell.SceneObject.AddComponent<Image>();
            var toggle = cell.SceneObject.AddComponent<Toggle>();
            // This reference points inside the tree that is copied below, so each copy must end up
            // with its own group instead of the template's.
            toggle.Group = toggles;
            toggle.IsOn = i == 0;
        }
        var rows = new List<RectTransform> { row };
        // The copies are made before any frame has run, and a copied row has to build its own
        // layout state: sharing the template's child list or tracker would make it place the wrong
        // cells.
        for (var i = 0; i < 2; i++) rows.Add(EngineObject.Instantiate(row.SceneObject, list.Transform).GetComponent<RectTransform>()!);
        _ui.Step();

        // Three rows of 40, with no spacing set on the list; the fitter brings the height down
        // from 300.
        Assert.Equal(120, list.Rect.Height, 2);
        foreach (var r in rows)
        {
            // Each row's cells sit inside that row, side by side: a row that placed another row's cells leaves its own at rest.
            for (var i = 0; i < 2; i++)
            {
                var cell = RectTransformUtility.CalculateRelativeRect(r, r.Transform.GetChild(i).SceneObject.GetComponent<RectTransform>()!);
                Assert.Equal(r.Rect.Y, cell.Y, 2);
                Assert.Equal(40, cell.Height, 2);
            }
            // Had the copied toggles kept the template's group, that group would hold six and the
            // others none.
            Assert.Equal(2, r.SceneObject.GetComponent<ToggleGroup>()!.Toggles.Count);
            Assert.True(r.Transform.GetChild(1).SceneObject.GetComponent<RectTransform>()!.DrivenProperties.HasFlag(DrivenTransformProperties.AnchoredPositionX));
        }

        // Copies outside a group: each fitter keeps driving its own rectangle after the other's pass.
        var badge = UiObjects.Create("Badge", _ui.Root);
        badge.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        badge.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 70;
        var badgeCopy = EngineObject.Instantiate(badge.SceneObject, _ui.Root.Transform).GetComponent<RectTransform>()!;
        _ui.Step();
        Assert.Equal((70f, 70f), (badge.Rect.Width, badgeCopy.Rect.Width));
        // Only the horizontal fit is set, so the width alone is driven, and on both objects.
        Assert.Equal((DrivenTransformProperties.SizeDeltaX, DrivenTransformProperties.SizeDeltaX), (badge.DrivenProperties, badgeCopy.DrivenProperties));

        // Turning on the second toggle of the last row leaves the other rows' choices alone.
        rows[2].Transform.GetChild(1).SceneObject.GetComponent<Toggle>()!.IsOn = true;
        Assert.True(rows[0].Transform.GetChild(0).SceneObject.GetComponent<Toggle>()!.IsOn);
        Assert.True(rows[1].Transform.GetChild(0).SceneObject.GetComponent<Toggle>()!.IsOn);
        // The last row's first toggle has gone off, so its group still allows just one choice
        // while the other rows keep theirs.
        Assert.False(rows[2].Transform.GetChild(0).SceneObject.GetComponent<Toggle>()!.IsOn);
    }

    [Fact]
    public void Forcing_a_canvas_update_from_size_changes_inside_a_layout_pass_leaves_the_pass_whole()
    {
        var errors = new List<LogEntry>();
        void Listen(LogEntry e)
        {
            // The log event is static and can carry entries from other worlds, so only errors
            // whose context is a component of this test's world are kept.
            if (e.Level >= LogLevel.Error && e.Context is Component c && c.SceneObject.World == _ui.World) errors.Add(e);
        }
        // A static event keeps its handler alive, so the finally block takes it off even when an
        // assertion fails.
        EngineLog.Logged += Listen;
        try
        {
            var list = UiObjects.Create("List", _ui.Root).Stretch();
            list.SceneObject.AddComponent<VerticalLayoutGroup>();
            var rows = new List<RectTransform>();
            var calls = 0;
            for (var r = 0; r < 3; r++)
            {
                var row = UiObjects.Create("Row" + r, list);
                row.SceneObject.AddComponent<HorizontalLayoutGroup>();
                for (var i = 0; i < 3; i++) Child(row, "Cell" + i, preferred: 20).SceneObject.AddComponent<Image>();
                // What a view that rescales a group to fit does: bring every canvas up to date when the group resizes.
                row.RectChanged.Subscribe(_ => { calls++; Canvas.ForceUpdateCanvases(); });
                rows.Add(row);
            }
            _ui.Step();
            // The list is stretched over the screen, so narrowing it from 800 to 600 resizes every
            // row during layout, and each resize forces a canvas update from inside the pass.
            _ui.World.Screen.Width = 600;
            _ui.Step();

            // A lower bound only, since a row may report more than one change; it makes sure the
            // nested updates really happened before the results are judged.
            Assert.True(calls >= 3);
            Assert.Empty(errors);
            Assert.False(UiSystem.For(_ui.World).IsRebuildingLayout);
            foreach (var row in rows)
            {
                // Every number comes from dividing 600 by three: rows are 200 high, cells are 200
                // wide, and the third cell starts at 400. A pass cut short by a nested update
                // would leave some of them at older sizes.
                Assert.Equal(600, row.Rect.Width, 2);
                Assert.Equal(200, row.Rect.Height, 2);
                var last = RectTransformUtility.CalculateRelativeRect(row, row.Transform.GetChild(2).SceneObject.GetComponent<RectTransform>()!);
                Assert.Equal(400, last.X - row.Rect.X, 2);
                Assert.Equal(200, last.Width, 2);
            }
        }
        finally
        {
            EngineLog.Logged -= Listen;
        }
    }

    /// <summary>A group in the style of the game's own: cells of 40 in one row, placed from the top-left corner.</summary>
    private sealed class ColumnGroup : Behaviour, ILayoutElement, ILayoutGroup
    {
        private readonly DrivenRectTransformTracker _tracker = new();
        /// <summary>
        /// Filled by the horizontal calculation and read by both set methods, so that calculation
        /// must run first in each pass.
        /// </summary>
        private readonly List<RectTransform> _children = new();
        private float _width;
        public List<string> Log { get; set; } = new();

        private RectTransform Rect => SceneObject.GetComponent<RectTransform>()!;

        public void Dirty() => LayoutRebuilder.MarkLayoutForRebuild(Rect);

        /// <summary>
        /// Asks for the first layout; nothing else in this class marks it on its own.
        /// </summary>
        protected override void OnEnable() => Dirty();

        public void CalculateLayoutInputHorizontal()
        {
            Log.Add("calc-h " + Name);
            _children.Clear();
            // Releases the children driven by the previous pass before collecting again, so one
            // that has left the group or become ignored does not stay marked as driven.
            _tracker.Clear();
            _width = 0;
            for (var i = 0; i < Rect.Transform.ChildCount; i++)
            {
                var t = Rect.Transform.GetChild(i);
                var rt = t.SceneObject.GetComponent<RectTransform>()!;
                // A child without an ILayoutIgnorer does not match the pattern and is kept; one
                // that asks to be ignored adds no width and is never placed.
                if (t.SceneObject.GetComponent<ILayoutIgnorer>() is { IgnoreLayout: true }) continue;
                _children.Add(rt);
                // A nested group's width is already known here because children are calculated
                // first. With three plain cells Inner gets 120, and Outer then takes that 120 as
                // its own width.
                _width += t.SceneObject.GetComponent<ILayoutGroup>() is not null ? LayoutUtility.GetPreferredWidth(rt) : 40;
            }
        }

        /// <summary>
        /// Heights are constant, so this call has nothing to work out and only leaves its mark in
        /// the log.
        /// </summary>
        public void CalculateLayoutInputVertical() => Log.Add("calc-v " + Name);
        public float MinWidth => _width;
        public float PreferredWidth => _width;
        public float FlexibleWidth => -1;
        public float MinHeight => 40;
        public float PreferredHeight => 40;
        public float FlexibleHeight => -1;
        public int LayoutPriority => 0;

        public void SetLayoutHorizontal()
        {
            Log.Add("set-h " + Name);
            var x = 0f;
            foreach (var rt in _children)
            {
                // Registers the vertical properties as well, so SetLayoutVertical needs no
                // registration of its own.
                _tracker.Add(this, rt, DrivenTransformProperties.AnchoredPosition | DrivenTransformProperties.Anchors | DrivenTransformProperties.SizeDelta);
                var w = rt.SceneObject.GetComponent<ILayoutGroup>() is not null ? LayoutUtility.GetPreferredWidth(rt) : 40;
                // x is the sum of the widths before this child, so plain cells land at 0, 40 and
                // 80. The width rule must match the one in the calculation, or the children would
                // not fill the width reported.
                rt.SetInsetAndSizeFromParentEdge(RectEdge.Left, x, w);
                x += w;
            }
        }

        public void SetLayoutVertical()
        {
            Log.Add("set-v " + Name);
            // Each child, nested groups included, is 40 high and flush with the top, in line with
            // the constant preferred height.
            foreach (var rt in _children) rt.SetInsetAndSizeFromParentEdge(RectEdge.Top, 0, 40);
        }
    }
}
