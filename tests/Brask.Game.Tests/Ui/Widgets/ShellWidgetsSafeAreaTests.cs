/*
 * Checks where SafeAreaFitter puts an element's edges by running it in a live UI world with a
 * made-up screen. The constructor points the process-wide presets provider at that screen and
 * builds the root canvas, and Dispose gives the provider its default sources back. A test sets
 * _safe if it needs an inset, builds its element, steps two frames and then reads the
 * RectTransform. The inset has to be set before the stepping, since the provider takes it from the
 * field while the frames run.
 */
using System.Numerics;
using Brask.Game.Ui.Widgets;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Tests.Ui.Widgets;

/// <summary>The safe-area fitter over the process-wide presets provider, on a 2000 × 1000 canvas at scale 1.</summary>
[Collection(EngineCollection.Name)]
public sealed class ShellWidgetsSafeAreaTests : IDisposable
{
    private readonly World _world = new();
    private readonly RectTransform _canvas;
    private Rect _safe = new(0, 0, 2000, 1000);

    public ShellWidgetsSafeAreaTests()
    {
        _world.MakeCurrent();
        _world.Screen.Width = 2000;
        _world.Screen.Height = 1000;
        var provider = CanvasScalerAdvancedPresetsProvider.Instance;
        // The lambda reads _safe and the frame count at each call, so a test can change the safe
        // area after construction.
        provider.screenSource = () => new ScreenSample(2000, 1000, ScreenOrientation.LandscapeLeft, _safe, 96, "Test", _world.Time.FrameCount);
        provider.assetSource = () => null;
        provider.allAssetsSource = () => [];
        // Without any presets asset the first initialisation fails once; the provider then runs on its fallback values.
        Assert.Throws<InvalidOperationException>(CanvasScalerAdvancedPresetsProvider.Reset);
        var canvas = UiObjects.CreateCanvas("Canvas");
        // An active scaler could change the canvas scale; without it 100 screen pixels stay 100
        // canvas units, which the expected offsets rely on.
        if (canvas.SceneObject.GetComponent<CanvasScaler>() is { } scaler)
            scaler.Enabled = false;
        _canvas = canvas.SceneObject.GetComponent<RectTransform>()!;
    }

    /// <summary>
    /// The provider outlives the test, and its screen source holds this instance's world, so the
    /// sources are replaced before the world is disposed.
    /// </summary>
    public void Dispose()
    {
        var provider = CanvasScalerAdvancedPresetsProvider.Instance;
        provider.screenSource = CanvasScalerAdvancedPresetsProvider.DefaultScreen;
        provider.assetSource = CanvasScalerAdvancedPresetsProvider.DefaultAsset;
        provider.allAssetsSource = () => Resources.LoadAll<CanvasScalerAdvancedPresetsData>("");
        _world.Dispose();
    }

    /// <summary>
    /// The settings are assigned only after the component is added, so results count only once
    /// Frames has run with them in place.
    /// </summary>
    private SafeAreaFitter Fitter(RectTransform parent, AlignMode mode, AlignTo left, AlignTo right, AlignTo top, AlignTo bottom)
    {
        var element = UiObjects.Create("Element", parent).Stretch();
        var fitter = element.SceneObject.AddComponent<SafeAreaFitter>();
        fitter._mode = mode;
        (fitter._left, fitter._right, fitter._top, fitter._bottom) = (left, right, top, bottom);
        return fitter;
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            // The provider is updated before the step, so the fitter works from values already
            // sampled for that frame.
            CanvasScalerAdvancedPresetsProvider.Update();
            _world.Step(1 / 60.0);
        }
    }

    [Fact]
    public void By_default_the_element_stretches_over_the_whole_root_canvas()
    {
        // The parent is smaller than the canvas on purpose: merely filling it would give 400 ×
        // 300. To cover 2000 × 1000 the element must reach 800 units past the parent on the left
        // and right and 350 above and below.
        var inner = UiObjects.Create("Inner", _canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        var fitter = Fitter(inner, AlignMode.Offsets, AlignTo.UnsafeArea, AlignTo.UnsafeArea, AlignTo.UnsafeArea, AlignTo.UnsafeArea);
        Frames(2);
        var world = fitter.rectTransform.TransformRect(fitter.rectTransform.Rect);
        Assert.Equal(_canvas.TransformRect(_canvas.Rect), world);
    }

    [Fact]
    public void A_left_safe_edge_at_5_percent_moves_the_left_offset_by_100_units_and_leaves_the_rest()
    {
        // The provider normalises this to the screen: 100 / 2000 = 0.05 and 1900 / 2000 = 0.95.
        // The left offset is then 0.05 × 2000 = 100 units, while the three sides set to None keep
        // the zero offsets of the stretched element.
        _safe = new Rect(100, 0, 1900, 1000);
        var fitter = Fitter(_canvas, AlignMode.Offsets, AlignTo.SafeArea, AlignTo.None, AlignTo.None, AlignTo.None);
        Frames(2);
        Assert.Equal(new Rect(0.05f, 0, 0.95f, 1), CanvasScalerAdvancedPresetsProvider.GetSafeAreaRect());
        Assert.Equal(100, fitter.rectTransform.OffsetMin.X, 3);
        Assert.Equal(0, fitter.rectTransform.OffsetMin.Y, 3);
        Assert.Equal(Vector2.Zero, fitter.rectTransform.OffsetMax);
    }

    [Fact]
    public void Anchors_over_a_full_screen_safe_area_are_written_as_exactly_0_and_1()
    {
        var fitter = Fitter(_canvas, AlignMode.Anchors, AlignTo.SafeArea, AlignTo.SafeArea, AlignTo.SafeArea, AlignTo.SafeArea);
        // Fitter stretches the element, so its anchors could already be 0 and 1; starting from 0.3
        // and 0.6 proves that the fitter wrote them.
        fitter.rectTransform.AnchorMin = new Vector2(0.3f, 0.3f);
        fitter.rectTransform.AnchorMax = new Vector2(0.6f, 0.6f);
        Frames(2);
        Assert.Equal(Vector2.Zero, fitter.rectTransform.AnchorMin);
        Assert.Equal(Vector2.One, fitter.rectTransform.AnchorMax);
        // A tiny rounding error beside 0 is snapped away, while a value well inside the range,
        // such as 0.5, passes unchanged.
        Assert.Equal(0f, SafeAreaFitter.PullToZeroOrOne(-9e-8f));
        Assert.Equal(1f, SafeAreaFitter.PullToZeroOrOne(1.00000005f));
        Assert.Equal(0.5f, SafeAreaFitter.PullToZeroOrOne(0.5f));
    }

    [Fact]
    public void Under_a_parent_of_zero_width_the_side_anchors_stay_and_top_and_bottom_follow()
    {
        _safe = new Rect(0, 100, 2000, 800);
        // A side anchor is a fraction of the parent's width, which has no meaning at width 0. The
        // height equals the canvas height, so the safe band from 100 to 900 still maps to 0.1 and
        // 0.9.
        var parent = UiObjects.Create("Thin", _canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 1000));
        var fitter = Fitter(parent, AlignMode.Anchors, AlignTo.SafeArea, AlignTo.SafeArea, AlignTo.SafeArea, AlignTo.SafeArea);
        fitter.rectTransform.AnchorMin = new Vector2(0.25f, 0f);
        fitter.rectTransform.AnchorMax = new Vector2(0.75f, 1f);
        Frames(2);
        // The side anchors are compared exactly because they must be untouched; the computed
        // vertical ones get a tolerance.
        Assert.Equal(0.25f, fitter.rectTransform.AnchorMin.X);
        Assert.Equal(0.75f, fitter.rectTransform.AnchorMax.X);
        Assert.Equal(0.1f, fitter.rectTransform.AnchorMin.Y, 4);
        Assert.Equal(0.9f, fitter.rectTransform.AnchorMax.Y, 4);
    }

    [Fact]
    public void A_vertical_layout_group_leaves_the_fitted_element_out_and_places_the_next_child_at_its_top()
    {
        var group = UiObjects.Create("Group", _canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 600));
        group.SceneObject.AddComponent<VerticalLayoutGroup>();
        var fitted = UiObjects.Create("Fitted", group).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        // With None on all sides the fitter aligns nothing, which leaves its effect on the layout
        // group as the thing under test.
        var fitter = fitted.SceneObject.AddComponent<SafeAreaFitter>();
        (fitter._left, fitter._right, fitter._top, fitter._bottom) = (AlignTo.None, AlignTo.None, AlignTo.None, AlignTo.None);
        var plain = UiObjects.Create("Plain", group);
        plain.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 100;
        _world.Step(2, 1 / 60.0);
        var g = new Vector3[4];
        group.GetWorldCorners(g);
        var p = new Vector3[4];
        plain.GetWorldCorners(p);
        Assert.True(fitter.ignoreLayout);
        // Corner 1 is a top corner. If the fitted child took a slot, the plain one would start
        // below the group's top edge.
        Assert.Equal(g[1].Y, p[1].Y, 2);
    }
}
