/*
 * Checks where a tooltip lands beside its origin rectangle, how its arrows are chosen and limited,
 * and which input closes it. The placement tests call a static utility with plain rectangles, in
 * which y grows upwards. The arrow tests build a small tooltip inside a World that lasts for one
 * test. The view tests bind a view to a view model whose hide command is counted, then drive a
 * manual mouse and keyboard one world step at a time.
 */
using System.Numerics;
using Brask.Game.Ui.Collections;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Ui.Collections;

[Collection(EngineCollection.Name)]
public class TooltipLayoutTests
{
    private static readonly Rect Layout = new(0, 0, 1000, 800);
    private static readonly Rect Origin = new(400, 300, 100, 50);

    /// <summary>
    /// The origin spans x 400 to 500 and y 300 to 350, and the tooltip is 100 by 60. Top starts at
    /// 350, and Bottom at 300 - 60 = 240. Left starts at 400 - 100 = 300, and Right at 500; both
    /// are centred vertically at 325 - 30 = 295.
    /// </summary>
    [Theory]
    [InlineData(TooltipRelativeSide.Top, 400, 350, true)]
    [InlineData(TooltipRelativeSide.Bottom, 400, 240, true)]
    [InlineData(TooltipRelativeSide.Left, 300, 295, true)]
    [InlineData(TooltipRelativeSide.Right, 500, 295, true)]
    public void Each_side_places_the_tooltip_beside_the_origin(TooltipRelativeSide side, float x, float y, bool fits)
    {
        var ok = TooltipLayoutUtility.TryLayoutTooltip(side, Layout, Origin, new Vector2(100, 60), Vector2.Zero, out var pos);
        Assert.Equal(fits, ok);
        Assert.Equal(new Vector2(x, y), pos);
    }

    [Fact]
    public void A_tooltip_wider_than_the_cut_space_fails_but_still_gets_a_position()
    {
        // Only 50 units lie left of this origin, so a width of 100 does not fit. The position is
        // still written, with x held at the layout's left edge instead of 50 - 100 = -50, so a
        // caller can use it despite the false.
        var ok = TooltipLayoutUtility.TryLayoutTooltip(TooltipRelativeSide.Left, Layout, new Rect(50, 300, 100, 50), new Vector2(100, 60), Vector2.Zero, out var pos);
        Assert.False(ok);
        Assert.Equal(0, pos.X);
    }

    [Fact]
    public void Top_beyond_the_layouts_top_and_bottom_below_its_bottom_fail()
    {
        // This origin's upper edge is at 790 + 20 = 810, past the layout's top at 800, so nothing
        // is left above it.
        Assert.False(TooltipLayoutUtility.TryLayoutTooltip(TooltipRelativeSide.Top, Layout, new Rect(0, 790, 10, 20), new Vector2(5, 5), Vector2.Zero, out _));
        Assert.False(TooltipLayoutUtility.TryLayoutTooltip(TooltipRelativeSide.Bottom, Layout, new Rect(0, -20, 10, 10), new Vector2(5, 5), Vector2.Zero, out _));
        // The origin is the same as in the call before, wholly below the layout, yet a half-unit
        // tooltip is accepted. The answer therefore depends on the tooltip's size here as well.
        Assert.True(TooltipLayoutUtility.TryLayoutTooltip(TooltipRelativeSide.Bottom, Layout, new Rect(0, -20, 10, 10), new Vector2(0.5f, 0.5f), Vector2.Zero, out _));
    }

    [Fact]
    public void Ignore_vertical_puts_a_bottom_tooltip_on_the_origins_lower_edge()
    {
        // The tooltip's height is not subtracted with this option: y is the origin's 300, where
        // the plain Bottom layout gives 240.
        TooltipLayoutUtility.TryLayoutTooltip(TooltipRelativeSide.Bottom, Layout, Origin, new Vector2(100, 60), Vector2.Zero, out var pos, TooltipLayoutOptions.IgnoreVertical);
        Assert.Equal(300, pos.Y);
    }

    [Fact]
    public void A_side_outside_the_enumeration_is_named()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() =>
            TooltipLayoutUtility.TryLayoutTooltip((TooltipRelativeSide)7, Layout, Origin, Vector2.One, Vector2.Zero, out _));
        Assert.Equal("side", error.ParamName);
    }

    /// <summary>
    /// Builds a 200 by 100 tooltip holding only the named arrows; the fields of the others stay
    /// null, which the missing-arrow test relies on. Callers create a World first and keep it until
    /// their assertions are done.
    /// </summary>
    private static ArrowTooltipLayout ArrowLayout(params string[] arrows)
    {
        var tooltip = UiObjects.Create("Tooltip", (Transform?)null);
        tooltip.SizeDelta = new Vector2(200, 100);
        var layout = tooltip.SceneObject.AddComponent<ArrowTooltipLayout>();
        RectTransform Arrow(string name, Vector2 size)
        {
            var arrow = UiObjects.Create(name, tooltip);
            arrow.SizeDelta = size;
            return arrow;
        }
        // Each arrow's size differs, so an offset tells which arrow it was read from.
        if (arrows.Contains("left")) layout.leftArrow = Arrow("left", new Vector2(7, 70));
        if (arrows.Contains("right")) layout.rightArrow = Arrow("right", new Vector2(9, 90));
        if (arrows.Contains("top")) layout.topArrow = Arrow("top", new Vector2(30, 3));
        if (arrows.Contains("bottom")) layout.bottomArrow = Arrow("bottom", new Vector2(20, 10));
        layout.paddingLeft = 30;
        layout.paddingRight = 30;
        // With the content being the tooltip itself, Layout moves the pivot of the tooltip's own
        // rectangle, and the padding test reads it back.
        layout.updateContentPivot = true;
        layout.content = tooltip;
        return layout;
    }

    /// <summary>
    /// The arrow sits on the tooltip's edge nearest the origin, so a Top tooltip shows its bottom
    /// arrow. The offset is that arrow's height for Top and Bottom (10 and -3) and its width for
    /// Left and Right (-9 and 7), pointing away from the origin.
    /// </summary>
    [Theory]
    [InlineData(TooltipRelativeSide.Top, "bottom", 0, 10)]
    [InlineData(TooltipRelativeSide.Bottom, "top", 0, -3)]
    [InlineData(TooltipRelativeSide.Left, "right", -9, 0)]
    [InlineData(TooltipRelativeSide.Right, "left", 7, 0)]
    public void Each_side_shows_only_the_arrow_facing_the_origin_and_pushes_the_tooltip_out_by_its_size(
        TooltipRelativeSide side, string facing, float offsetX, float offsetY)
    {
        using var world = new World();
        var layout = ArrowLayout("left", "right", "top", "bottom");
        layout.Layout(side, new Rect(-500, -500, 10, 10));
        var arrows = new[] { layout.leftArrow!, layout.rightArrow!, layout.topArrow!, layout.bottomArrow! };
        Assert.Equal(new[] { facing }, arrows.Where(a => a.SceneObject.ActiveSelf).Select(a => a.SceneObject.Name));
        Assert.Equal(new Vector2(offsetX, offsetY), layout.CalculateRelativePositionOffset(side));
    }

    [Fact]
    public void The_top_arrow_stops_at_the_left_padding()
    {
        using var world = new World();
        var layout = ArrowLayout("left", "right", "top", "bottom");
        // The origin lies far to the left of the tooltip, so following it would take the arrow
        // past the end. It stops at the padding of 30 in a width of 200, which is a pivot x of
        // 0.15, compared to four decimal places.
        layout.Layout(TooltipRelativeSide.Top, new Rect(-500, -50, 10, 10));
        Assert.Equal(30f / 200, layout.content!.Pivot.X, 4);
    }

    [Fact]
    public void A_template_without_one_of_the_arrows_fails_its_layout_on_the_missing_arrow()
    {
        using var world = new World();
        var layout = ArrowLayout("bottom");
        // Top shows the bottom arrow, the one that exists, but Layout still fails because it also
        // touches the absent ones. The offset for Bottom fails because it reads the missing top
        // arrow.
        Assert.Throws<NullReferenceException>(() => layout.Layout(TooltipRelativeSide.Top, new Rect(0, 0, 10, 10)));
        Assert.Throws<NullReferenceException>(() => layout.CalculateRelativePositionOffset(TooltipRelativeSide.Bottom));
    }
}

[Collection(EngineCollection.Name)]
public sealed class TooltipViewTests : IDisposable
{
    private readonly World _world = new();
    private readonly TooltipView _view;
    private readonly Tip _tip = new();
    private readonly Brask.Game.Ui.Binding.BindingCollection _binds = new();
    private int _hides;

    private sealed class Tip : TooltipViewModelBase
    {
    }

    /// <summary>
    /// Prepares a bound, running view for each test. The hide counter subscribes before Bind, so a
    /// hide raised during binding would be counted too.
    /// </summary>
    public TooltipViewTests()
    {
        _world.Screen.Width = 800;
        _world.Screen.Height = 600;
        _world.Input.SimulateTouchesWithMouse = false;
        var canvas = UiObjects.CreateCanvas();
        // The tooltip is 200 by 100 and centred on (400, 300), so that point is inside it and (50,
        // 50) is well outside.
        var rect = UiObjects.Create("Tooltip", canvas.RectTransform).Place(Vector2.Zero, new Vector2(400, 300), new Vector2(200, 100), new Vector2(0.5f, 0.5f));
        _view = rect.SceneObject.AddComponent<TooltipView>();
        _view.hideIfClickedOutsideOnly = true;
        _tip.hide.AsObservable().Subscribe(_ => _hides++);
        _world.Step(1, 1f / 60);
        _view.Bind(_tip, null!, _binds);
    }

    public void Dispose()
    {
        // The bindings are released first, while the world that holds their view still exists.
        _binds.Dispose();
        _world.Dispose();
    }

    private ManualInputDevice Device => _world.Input.Manual;

    /// <summary>
    /// Each input helper ends with one world step, so a press, a move and a release reach the view
    /// in separate frames.
    /// </summary>
    private void Press(Vector2 at) { Device.MousePosition = at; Device.SetMouseButton(MouseButton.Left, true); _world.Step(1, 1f / 60); }

    private void Move(Vector2 at) { Device.MousePosition = at; _world.Step(1, 1f / 60); }

    private void Release() { Device.SetMouseButton(MouseButton.Left, false); _world.Step(1, 1f / 60); }

    [Fact]
    public void A_tap_inside_keeps_it_and_a_tap_outside_closes_it()
    {
        Press(new Vector2(400, 300));
        Release();
        Assert.Equal(0, _hides);
        Press(new Vector2(50, 50));
        Release();
        Assert.Equal(1, _hides);
    }

    [Fact]
    public void A_press_that_travels_more_than_five_units_is_judged_at_that_moment()
    {
        Press(new Vector2(400, 300));
        // Four units of travel decide nothing yet. At six the press is judged inside and the
        // tooltip stays. The second press starts outside and travels ten units, so the hide is
        // counted while the button is still down.
        Move(new Vector2(404, 300));
        Assert.Equal(0, _hides);
        Move(new Vector2(406, 300));
        Release();
        Assert.Equal(0, _hides);
        Press(new Vector2(50, 50));
        Move(new Vector2(60, 50));
        Assert.Equal(1, _hides);
    }

    [Fact]
    public void Escape_released_closes_it()
    {
        // The key goes down in one frame and up in the next, and the count is read only after the
        // release.
        Device.Press(Key.Escape);
        _world.Step(1, 1f / 60);
        Device.Release(Key.Escape);
        _world.Step(1, 1f / 60);
        Assert.Equal(1, _hides);
    }
}
