using System.Numerics;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Platform.Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly UiFixture _ui = new(800, 600);

    public void Dispose() => _ui.Dispose();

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

    [Theory]
    [MemberData(nameof(VerticalCases))]
    public void Vertical_group_sizes_children_from_min_preferred_and_flexible(float height, float[] children, float[] expected)
    {
        var group = UiObjects.Create("Group", _ui.Root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, height));
        var v = group.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(10, 10, 10, 10);
        v.Spacing = 5;
        v.ChildForceExpandHeight = false;
        var kids = new List<RectTransform>();
        for (var i = 0; i < 3; i++) kids.Add(Child(group, "C" + i, children[i * 3], children[i * 3 + 1], children[i * 3 + 2]));
        _ui.Step();

        var top = group.Rect.YMax - 10;
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(expected[i], kids[i].Rect.Height, 2);
            // Children follow each other from the top with the spacing, across the width inside the padding.
            var childTop = kids[i].Transform.LocalPosition.Y + kids[i].Rect.YMax;
            Assert.Equal(top, childTop, 2);
            top -= expected[i] + 5;
            Assert.Equal(180, kids[i].Rect.Width, 2);
        }
        Assert.Equal(10 + 5 * 2 + children[0] + children[3] + children[6] + 10, LayoutUtility.GetMinHeight(group), 2);
    }

    [Fact]
    public void Horizontal_group_with_force_expand_and_alignment()
    {
        var group = UiObjects.Create("Row", _ui.Root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100));
        var h = group.SceneObject.AddComponent<HorizontalLayoutGroup>();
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
        Assert.Equal(-10, b.Transform.LocalPosition.X + b.Rect.X, 2);
        Assert.Equal(20, a.Rect.Height, 2);
        Assert.Equal(0, a.Transform.LocalPosition.Y + a.Rect.Center.Y, 2);
        Assert.Equal(100, LayoutUtility.GetPreferredWidth(group), 2);
    }

    [Fact]
    public void Grid_fills_rows_and_a_fitter_takes_the_preferred_size()
    {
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

        Assert.Equal(3 * 50 + 2 * 10, grid.Rect.Width, 2);
        Assert.Equal(2 * 40 + 5, grid.Rect.Height, 2);
        // Cell 4 is the second of the second row.
        var r = RectTransformUtility.CalculateRelativeRect(grid, cells[4]);
        Assert.Equal(60, r.X, 2);
        Assert.Equal(-85, r.Y, 2);
    }

    [Fact]
    public void A_label_reports_its_preferred_size_and_a_fitter_follows_text_changes()
    {
        var rt = UiObjects.Create("Label", _ui.Root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var label = rt.SceneObject.AddComponent<Label>();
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
        Assert.Equal(300, a.Rect.Height, 2);
        var b = Child(group, "B", preferred: 50);
        _ui.Step();
        Assert.Equal(150, a.Rect.Height, 2);
        b.SceneObject.SetActive(false);
        _ui.Step();
        Assert.Equal(300, a.Rect.Height, 2);
    }
}
