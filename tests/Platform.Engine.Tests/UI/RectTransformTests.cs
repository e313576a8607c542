/*
 * Checks where anchored rectangles land on the screen and how they react to resizing, reparenting
 * and copying. Tests place objects under a fixture's root in canvas units and compare them,
 * through Same, with rectangles in screen pixels whose Y grows upwards from the bottom. A step is
 * run where the canvas itself has to update first, as after a change of scaler, screen width or
 * render mode.
 */
using System.Numerics;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Platform.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// Each row is screen width, height, scale mode and the scale factor expected from them. The
    /// last comes to about 1.386.
    /// </summary>
    public static TheoryData<int, int, ScaleMode, float> Screens => new()
    {
        { 800, 600, ScaleMode.ConstantPixelSize, 1f },
        { 1280, 720, ScaleMode.ConstantPixelSize, 1f },
        { 800, 600, ScaleMode.ScaleWithScreenSize, 1f },
        // Half way between matching width (1.6) and height (1.2), in log space.
        { 1280, 720, ScaleMode.ScaleWithScreenSize, MathF.Sqrt(1.6f * 1.2f) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchored_rects_follow_the_canvas_size_and_scale(int w, int h, ScaleMode mode, float s)
    {
        using var ui = new UiFixture(w, h);
        var scaler = ui.Canvas.GetComponent<CanvasScaler>()!;
        // The scaler is set up before the step, which applies it. The reference size and match
        // value only matter in the rows that scale with the screen.
        scaler.UiScaleMode = mode;
        scaler.ReferenceResolution = new Vector2(800, 600);
        scaler.MatchWidthOrHeight = 0.5f;

        // Without a pivot argument, Place uses the anchor as the pivot. The right edge is thus 10
        // units in from the canvas edge, and the left one 10 + 100 = 110 units in.
        var corner = UiObjects.Create("Corner", ui.Root).Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 50));
        // The insets run left, bottom, right, top: the width loses 20 + 40 units and the height 30
        // + 50.
        var stretch = UiObjects.Create("Stretch", ui.Root).Stretch(20, 30, 40, 50);
        var center = UiObjects.Create("Center", ui.Root).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 25), new Vector2(200, 100));
        var bar = UiObjects.Create("Bar", ui.Root);
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        // With anchors at both sides, SizeDelta is added to the parent's width: -20 makes the bar
        // 20 units narrower, 10 on each side because the pivot is in the middle.
        bar.SizeDelta = new Vector2(-20, 40);
        bar.AnchoredPosition = Vector2.Zero;
        ui.Step();

        Approx.Equal(s, ui.Canvas.ScaleFactor);
        // The root is measured in canvas units, so a larger scale makes it smaller: 1280 by 720 at
        // 1.386 gives about 924 by 520.
        Approx.Equal(new Vector3(w / s, h / s, 0), new Vector3(ui.Root.Rect.Size, 0), 0.01f);
        Same(new Rect(w - 110 * s, h - 60 * s, 100 * s, 50 * s), ui.ScreenRect(corner));
        Same(new Rect(20 * s, 30 * s, w - 60 * s, h - 80 * s), ui.ScreenRect(stretch));
        Same(new Rect(w / 2f - 100 * s, h / 2f - 25 * s, 200 * s, 100 * s), ui.ScreenRect(center));
        Same(new Rect(10 * s, 0, w - 20 * s, 40 * s), ui.ScreenRect(bar));
    }

    [Fact]
    public void A_resized_screen_moves_anchored_children_and_fires_size_changes()
    {
        using var ui = new UiFixture(800, 600);
        var stretch = UiObjects.Create("Stretch", ui.Root).Stretch(10, 10, 10, 10);
        var sizes = new List<Vector2>();
        using var sub = stretch.ObserveSize().Subscribe(sizes.Add);
        ui.World.Screen.Width = 1000;
        ui.Step();
        // The first size is the one at subscription, 800 - 20 by 600 - 20, and the second follows
        // the resize, 1000 - 20. An exact list also proves that no size is reported twice.
        Assert.Equal(new[] { new Vector2(780, 580), new Vector2(980, 580) }, sizes);
    }

    [Fact]
    public void Offsets_inset_and_size_helpers_agree()
    {
        using var ui = new UiFixture(800, 600);
        var rt = UiObjects.Create("R", ui.Root);
        // Each call fixes one axis and must leave the other alone. The top inset is measured
        // downwards, so the lower edge lies at 600 - 25 - 40 = 535.
        rt.SetInsetAndSizeFromParentEdge(RectEdge.Left, 15, 120);
        rt.SetInsetAndSizeFromParentEdge(RectEdge.Top, 25, 40);
        Same(new Rect(15, 600 - 25 - 40, 120, 40), ui.ScreenRect(rt));

        // Moving the lower left offset keeps the opposite edge at 15 + 120 = 135, so the width
        // grows from 120 to 130.
        rt.OffsetMin = new Vector2(5, rt.OffsetMin.Y);
        Same(new Rect(5, 535, 130, 40), ui.ScreenRect(rt));

        var stretch = UiObjects.Create("S", ui.Root).Stretch();
        // The anchors stay stretched over the 800 wide parent, so a width of 300 has to be stored
        // as 300 - 800 = -500.
        stretch.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 300);
        Assert.Equal(300, stretch.Rect.Width, 3);
        Assert.Equal(-500, stretch.SizeDelta.X, 3);
    }

    [Fact]
    public void Screen_points_convert_to_local_points_and_back_on_overlay_and_camera_canvases()
    {
        using var ui = new UiFixture(800, 600);
        var rt = UiObjects.Create("R", ui.Root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        // Local points count from the pivot, here the screen centre: (450, 320) minus (400, 300)
        // is (50, 20). An overlay canvas takes no camera, hence null.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(450, 320), null, out var local));
        Approx.Equal(new Vector3(50, 20, 0), new Vector3(local, 0));
        // The rectangle spans x 300 to 500 and y 250 to 350, so the probes lie one pixel inside
        // and one outside.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(499, 349)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(501, 300)));

        var camObj = new SceneObject("cam");
        var cam = camObj.AddComponent<Camera>();
        ui.Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        ui.Canvas.WorldCamera = cam;
        // The step lets the canvas take its place in front of the camera before points are
        // converted.
        ui.Step();
        // The camera canvas fills the view: the same pixels land on the same local points.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(450, 320), cam, out local));
        Approx.Equal(new Vector3(50, 20, 0), new Vector3(local, 0), 0.05f);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Corner 0 is the lower left one, (400 - 100, 300 - 50) on the screen.
        var screen = RectTransformUtility.WorldToScreenPoint(cam, corners[0]);
        Approx.Equal(new Vector3(300, 250, 0), new Vector3(screen, 0), 0.05f);
    }

    [Fact]
    public void Parent_changes_reach_listeners_and_tracker_clears_driven_state()
    {
        using var ui = new UiFixture();
        var a = UiObjects.Create("A", ui.Root);
        var b = UiObjects.Create("B", ui.Root);
        var listener = b.SceneObject.AddComponent<RectListener>();
        // The listener was added after B got its first parent, so only this change is counted.
        b.SetParent(a.Transform);
        Assert.Equal(1, listener.ParentChanges);

        var tracker = new DrivenRectTransformTracker();
        tracker.Add(this, b, DrivenTransformProperties.SizeDelta);
        Assert.Equal(DrivenTransformProperties.SizeDelta, b.DrivenProperties);
        tracker.Clear();
        Assert.Equal(DrivenTransformProperties.None, b.DrivenProperties);
    }

    [Fact]
    public void A_copy_of_a_template_keeps_its_childrens_anchored_places_whether_or_not_they_were_read_before_it_was_placed()
    {
        using var ui = new UiFixture(800, 600);
        // A template's stretched root has no parent, so its children are placed against a rectangle of no size.
        var template = SceneObject.CreateTemplate("Screen");
        var root = UiObjects.EnsureRect(template).Stretch();
        UiObjects.Create("Top", root.Transform).Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(200, 50), new Vector2(0.5f, 1));
        // The two children differ in anchor and offset, so a place kept as a plain position
        // instead of an anchored one would show up in at least one of them.
        UiObjects.Create("Low", root.Transform).Place(new Vector2(0.5f, 0.25f), new Vector2(0, 10), new Vector2(100, 20));

        // One copy is placed at once, as a screen made while nothing reads it; the other has its children read first.
        var untouched = EngineObject.Instantiate(template, ui.Root.Transform);
        var read = EngineObject.Instantiate(template);
        // The values are thrown away, as the reading itself is what is tested: it happens while
        // the copy has no parent and its root no size.
        foreach (var child in read.Transform.Children) _ = child.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition;
        read.GetComponent<RectTransform>()!.SetParent(ui.Root.Transform);
        ui.Step();

        RectTransform Child(SceneObject copy, int i) => copy.Transform.GetChild(i).SceneObject.GetComponent<RectTransform>()!;
        for (var i = 0; i < 2; i++)
        {
            Same(ui.ScreenRect(Child(read, i)), ui.ScreenRect(Child(untouched, i)));
            // The screen rectangles may differ by the tolerance, but the anchored positions must
            // be exactly equal.
            Assert.Equal(Child(read, i).AnchoredPosition, Child(untouched, i).AnchoredPosition);
        }
        // The top bar sits on the top edge, not in the middle of the screen.
        Same(new Rect(300, 550, 200, 50), ui.ScreenRect(Child(untouched, 0)));
        Assert.Equal(new Vector2(0, 10), Child(untouched, 1).AnchoredPosition);
    }

    /// <summary>
    /// Counts parent changes only. The interface also demands the size callback, which stays empty.
    /// </summary>
    private sealed class RectListener : Behaviour, IRectTransformListener
    {
        public int ParentChanges;
        public void OnRectTransformDimensionsChange() { }
        public void OnTransformParentChanged() => ParentChanges++;
    }

    /// <summary>
    /// Compares the four numbers one by one and reports both rectangles whole on a mismatch. The
    /// tolerance absorbs rounding from fractional scales and camera projection.
    /// </summary>
    internal static void Same(Rect expected, Rect actual, float tolerance = 0.05f)
    {
        if (MathF.Abs(expected.X - actual.X) > tolerance || MathF.Abs(expected.Y - actual.Y) > tolerance
            || MathF.Abs(expected.Width - actual.Width) > tolerance || MathF.Abs(expected.Height - actual.Height) > tolerance)
            Assert.Fail($"expected {expected}, got {actual}");
    }
}
