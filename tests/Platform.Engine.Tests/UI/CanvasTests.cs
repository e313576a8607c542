/*
 * Tests canvases and widgets end to end: drawing order, group alpha, clipping, pointer clicks,
 * scrolling, text input and copies made from templates. UiFixture supplies an 800 by 600 world
 * with a canvas and a simulated input device. A test adds widgets, calls Step so that layout,
 * meshes and culling catch up, and then reads the collected draw items or sends input. Some checks
 * leave out that step on purpose, to show that a change takes effect at once.
 */
using System.Numerics;
using Platform.Engine.Devices;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Platform.Engine.Tests.UI;

public sealed class CanvasTests : IDisposable
{
    private readonly UiFixture _ui = new(800, 600);

    public void Dispose() => _ui.Dispose();

    /// <summary>A scroll rect on the view over a content as wide as it and this tall, anchored at its top.</summary>
    private static ScrollRect AddScroll(Image view, float contentHeight, out RectTransform content)
    {
        content = UiObjects.Create("Content", view.RectTransformOf());
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // Between stretched anchors the size is added to the parent's width, so 0 means exactly as
        // wide as the view.
        content.SizeDelta = new Vector2(0, contentHeight);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        return scroll;
    }

    [Fact]
    public void Batches_draw_camera_canvases_first_then_overlays_by_sorting_order_with_nested_overrides_apart()
    {
        _ui.Add<Image>("A", new Vector2(100, 100), new Vector2(10, 10));
        var nested = UiObjects.Create("Nested", _ui.Root);
        var nestedCanvas = nested.SceneObject.AddComponent<Canvas>();
        // Overriding the sorting is what gives this canvas a batch of its own. "Plain" below has
        // no override and gets none.
        nestedCanvas.OverrideSorting = true;
        nestedCanvas.SortingOrder = 10;
        UiObjects.Create("N1", nested).SceneObject.AddComponent<Image>();
        var plain = UiObjects.Create("Plain", _ui.Root);
        plain.SceneObject.AddComponent<Canvas>();
        UiObjects.Create("P1", plain).SceneObject.AddComponent<Image>();
        var back = UiObjects.CreateCanvas("Back", sortingOrder: -5);
        UiObjects.Create("B1", back.RectTransform).SceneObject.AddComponent<Image>();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        // 50 is the highest order here, yet this batch must come first: canvases drawn through a
        // camera go before the overlays, whatever their order.
        var world = UiObjects.CreateCanvas("InCamera", sortingOrder: 50);
        world.RenderMode = RenderMode.ScreenSpaceCamera;
        world.WorldCamera = cam;
        UiObjects.Create("C1", world.RectTransform).SceneObject.AddComponent<Image>();
        _ui.Step();

        var batches = UiSystem.For(_ui.World).CollectBatches();
        // The overlays follow by order: Back at -5, Canvas at 0, Nested at 10.
        Assert.Equal(new[] { "InCamera", "Back", "Canvas", "Nested" }, batches.Select(b => b.Canvas.Name));
        // A nested canvas without override draws inside its parent's batch, in hierarchy order.
        Assert.Equal(new[] { "A", "P1" }, batches[2].Items.Select(i => i.Graphic.Name));
        Assert.Equal(10, nestedCanvas.SortingOrder);
        Assert.Equal(0, plain.SceneObject.GetComponent<Canvas>()!.SortingOrder);
        // Sorting apart does not make a canvas a root; its root remains the canvas at the top of
        // the tree.
        Assert.False(nestedCanvas.IsRootCanvas);
        Assert.Same(_ui.Canvas, nestedCanvas.RootCanvas);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_unless_a_group_ignores_its_parents()
    {
        var outer = _ui.Add<Image>("Outer", new Vector2(100, 100), new Vector2(50, 50));
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = _ui.Add<Image>("Inner", Vector2.Zero, new Vector2(10, 10), outer.RectTransformOf());
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var free = _ui.Add<Image>("Free", Vector2.Zero, new Vector2(10, 10), outer.RectTransformOf());
        var g = free.SceneObject.AddComponent<CanvasGroup>();
        g.Alpha = 0.8f;
        // Without this flag the result would be 0.5 × 0.8 = 0.4.
        g.IgnoreParentGroups = true;
        var items = UiSystem.CollectItems(_ui.Canvas).ToDictionary(i => i.Graphic.Name);
        Assert.Equal(0.5f, items["Outer"].Alpha, 4);
        // Own alpha times the parent group's: 0.5 × 0.5. A group also applies to the graphic on
        // its own object, so "Outer" gets 0.5.
        Assert.Equal(0.25f, items["Inner"].Alpha, 4);
        Assert.Equal(0.8f, items["Free"].Alpha, 4);
        // The same product can be asked for directly, without collecting draw items.
        Assert.Equal(0.25f, CanvasGroup.EffectiveAlpha(inner.SceneObject), 4);
    }

    [Fact]
    public void A_button_on_a_camera_canvas_is_clicked_through_the_camera()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        // The camera is moved and tilted so that the test passes only if the canvas follows its
        // camera. With a camera at the origin a missing transform could go unnoticed.
        cam.Transform.Position = new Vector3(3, 1, -10);
        cam.Transform.EulerAngles = new Vector3(10, 20, 0);
        _ui.Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        _ui.Canvas.WorldCamera = cam;
        _ui.Canvas.PlaneDistance = 5;
        var button = _ui.Add<Image>("B", new Vector2(600, 150), new Vector2(100, 60)).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _ui.Step();

        var screen = UiSystem.ScreenRect(button.SceneObject.GetComponent<RectTransform>()!, _ui.Canvas);
        // Position minus half the size: 600 - 50 = 550 and 150 - 30 = 120, as on an overlay
        // canvas. The tolerance allows for rounding on the way through the camera projection.
        RectTransformTests.Same(new Rect(550, 120, 100, 60), screen, 0.1f);
        _ui.Click(new Vector2(620, 160));
        var module = (PointerInputModule)_ui.EventSystem.CurrentInputModule!;
        // Read before the second click, which hits nothing, so that the data still describes the
        // press on the button.
        Assert.Same(cam, module.GetLastPointerEventData(PointerEventData.MouseLeftId)!.PressEventCamera);
        // Outside the button, which spans 550 to 650 by 120 to 180, so the count stays at 1.
        _ui.Click(new Vector2(400, 300));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Instantiated_widget_templates_get_their_own_rects_meshes_and_listeners()
    {
        var template = _ui.Add<Image>("Template", new Vector2(100, 100), new Vector2(80, 30));
        var button = template.SceneObject.AddComponent<Button>();
        var templateClicks = 0;
        button.OnClick.AddListener(() => templateClicks++);
        // The step comes before copying, so the template already has its mesh and a shared one
        // would show up in the copy.
        _ui.Step();

        var copy = EngineObject.Instantiate(template.SceneObject, _ui.Root.Transform);
        var rt = copy.GetComponent<RectTransform>()!;
        // The copy starts on top of the template. Moving it away gives each of the two clicks
        // below a single target.
        rt.AnchoredPosition = new Vector2(400, 300);
        var copyClicks = 0;
        copy.GetComponent<Button>()!.OnClick.AddListener(() => copyClicks++);
        _ui.Step();

        RectTransformTests.Same(new Rect(360, 285, 80, 30), _ui.ScreenRect(rt));
        // With a shared mesh, rebuilding one widget would alter the other.
        Assert.NotSame(template.Mesh, copy.GetComponent<Image>()!.Mesh);
        _ui.Click(new Vector2(400, 300));
        // Listeners added in code are not copied: a click on the copy leaves the template's count
        // at 0.
        Assert.Equal((0, 1), (templateClicks, copyClicks));
        _ui.Click(new Vector2(100, 100));
        Assert.Equal((1, 1), (templateClicks, copyClicks));
    }

    [Fact]
    public void A_hidden_mask_graphic_still_clips_and_a_scrollbar_drives_its_scroll_rect()
    {
        var view = _ui.Add<Image>("View", new Vector2(400, 300), new Vector2(100, 100));
        view.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        // The content is 400 high in a view of 100, so a quarter is visible and 300 can be
        // scrolled.
        var scroll = AddScroll(view, 400, out var content);
        var bar = _ui.Add<Image>("Bar", new Vector2(470, 300), new Vector2(20, 100)).SceneObject.AddComponent<Scrollbar>();
        bar.Direction = SliderDirection.BottomToTop;
        var handle = UiObjects.Create("Handle", bar.SceneObject.GetComponent<RectTransform>()!);
        handle.SceneObject.AddComponent<Image>();
        bar.HandleRect = handle;
        scroll.VerticalScrollbar = bar;
        _ui.Step();

        var clip = UiSystem.CollectItems(_ui.Canvas).Single(i => i.Graphic.Name == "Handle");
        // The bar stands beside the masked view and not under it, so its handle gets no clip.
        Assert.Null(clip.Clip);
        // The scroll rect sets the bar: the size is the visible share, 100 / 400, and the value 1
        // stands for the top of the content.
        Assert.Equal(0.25f, bar.Size, 3);
        Assert.Equal(1f, bar.Value, 3);
        bar.Value = 0f;
        // The bar moves the content at once, with no step in between. Value 0 is the bottom, 400 -
        // 100 = 300.
        Assert.Equal(300f, content.AnchoredPosition.Y, 1);
        _ui.Step();
        // The following step must not push the old scroll position back into the bar or the
        // content.
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(0, 0, true, false)]      // inside the mask
    [InlineData(55, 0, true, false)]     // partly over its right edge
    [InlineData(100, 0, true, true)]     // wholly to its right
    [InlineData(0, -60, true, true)]     // wholly below
    [InlineData(60, 0, true, true)]      // only touching its edge
    [InlineData(100, 0, false, false)]   // outside, but not maskable
    public void A_graphic_wholly_outside_its_mask_is_culled_and_not_drawn(float x, float y, bool maskable, bool culled)
    {
        var view = _ui.Add<Image>("View", new Vector2(200, 300), new Vector2(100, 100));
        view.SceneObject.AddComponent<RectMask2D>();
        // The offset counts from the centre of the view. The mask reaches 50 to each side and the
        // child 10, so at x = 55 the child spans 45 to 65 and still overlaps. At 60 it spans 50 to
        // 70, and a shared edge is no overlap.
        var child = _ui.Add<Image>("Child", new Vector2(x, y), new Vector2(20, 20), view.RectTransformOf());
        child.Maskable = maskable;
        _ui.Step();
        Assert.Equal(culled, child.IsCulled);
        // A culled graphic stays in the hierarchy but is left out of the draw items.
        Assert.Equal(!culled, UiSystem.CollectItems(_ui.Canvas).Any(i => i.Graphic == child));
        // The mask does not cull the graphic on its own object.
        Assert.False(view.IsCulled);
    }

    [Fact]
    public void A_culled_graphic_comes_back_when_its_mask_moves_over_it()
    {
        var view = _ui.Add<Image>("View", new Vector2(200, 300), new Vector2(100, 100));
        view.SceneObject.AddComponent<RectMask2D>();
        var outer = UiObjects.Create("Outer", view.RectTransformOf());
        // The inner mask starts with the same centre and size as the outer one, so at first their
        // overlap is the full 100 by 100.
        outer.AnchorMin = outer.AnchorMax = new Vector2(0.5f, 0.5f);
        outer.SizeDelta = new Vector2(100, 100);
        outer.AnchoredPosition = Vector2.Zero;
        outer.SceneObject.AddComponent<RectMask2D>();
        var child = _ui.Add<Image>("Child", new Vector2(100, 0), new Vector2(20, 20), outer);
        _ui.Step();
        // At x = 100 the child spans 90 to 110, beyond the mask's edge at 50.
        Assert.True(child.IsCulled);
        child.RectTransformOf().AnchoredPosition = new Vector2(10, 0);
        _ui.Step();
        // Now it spans 0 to 20, inside both masks. Culling is worked out again on the step, so a
        // culled graphic can return.
        Assert.False(child.IsCulled);
        // The inner clip is the overlap of both masks: one of zero width culls everything under it.
        outer.SizeDelta = new Vector2(0, 100);
        _ui.Step();
        Assert.True(child.IsCulled);
    }

    [Fact]
    public void A_scroll_view_made_from_a_template_is_driven_by_its_own_scrollbar()
    {
        var view = _ui.Add<Image>("View", new Vector2(200, 300), new Vector2(100, 100));
        view.SceneObject.AddComponent<RectMask2D>();
        var scroll = AddScroll(view, 400, out var content);
        // The bar is a child of the view, unlike in the previous scrollbar test, so that
        // instantiating the view copies the bar with it.
        var bar = UiObjects.Create("Bar", view.RectTransformOf()).Place(new Vector2(1, 0.5f), new Vector2(10, 0), new Vector2(20, 100));
        bar.SceneObject.AddComponent<Image>();
        var scrollbar = bar.SceneObject.AddComponent<Scrollbar>();
        scrollbar.Direction = SliderDirection.BottomToTop;
        scroll.VerticalScrollbar = scrollbar;
        _ui.Step();

        var copy = EngineObject.Instantiate(view.SceneObject, _ui.Root.Transform);
        var copyScroll = copy.GetComponent<ScrollRect>()!;
        var copyBar = copy.GetComponentInChildren<Scrollbar>()!;
        _ui.Step();
        Assert.NotSame(scrollbar, copyBar);
        // A reference to something inside the copied tree must point to its counterpart in the
        // copy. If it still pointed to the template's bar, the two views would scroll together.
        Assert.Same(copyBar, copyScroll.VerticalScrollbar);

        copyBar.Value = 0f;
        Assert.Equal(300f, copyScroll.Content!.AnchoredPosition.Y, 1);
        // Driving the copy leaves the template's content at the top.
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        scrollbar.Value = 0.5f;
        // Halfway along the 300 that can be scrolled. The copy, checked next, stays at its own
        // 300.
        Assert.Equal(150f, content.AnchoredPosition.Y, 1);
        Assert.Equal(300f, copyScroll.Content.AnchoredPosition.Y, 1);
        // The test adds no listener itself, so the one counted is the scroll rect's. More would
        // mean that it was hooked up again on a step or by the copying.
        Assert.Equal(1, scrollbar.OnValueChanged.ListenerCount);
    }

    [Fact]
    public void Input_field_selects_with_shift_copies_and_pastes_and_takes_new_lines_when_multi_line()
    {
        var image = _ui.Add<Image>("Field", new Vector2(400, 300), new Vector2(300, 100));
        var field = image.SceneObject.AddComponent<InputField>();
        field.TextComponent = UiObjects.Create("Text", image.RectTransformOf()).Stretch().SceneObject.AddComponent<Label>();
        // The line type lets the typed "\n" stay in the text as a line break, hence two laid-out
        // lines.
        field.Line = InputField.LineType.MultiLineNewline;
        _ui.Step();
        // The field takes typed text once the click has given it focus.
        _ui.Click(new Vector2(400, 300));
        _ui.Type("hello\nworld");
        Assert.Equal("hello\nworld", field.Text);
        Assert.True(field.IsFocused);
        Assert.Equal(2, field.TextComponent!.Layout.Lines.Count);

        // The caret stands at the end after typing, so two steps left with shift held select the
        // last two characters, "ld".
        _ui.Device.Press(Key.LeftShift);
        _ui.Tap(Key.LeftArrow);
        _ui.Tap(Key.LeftArrow);
        _ui.Device.Release(Key.LeftShift);
        // Control stays down for the next three keys. X cuts the selection, Home goes to the start
        // of the whole text, and V pastes there. Had Home gone to the start of the line, the
        // result would be "hello\nldwor".
        _ui.Device.Press(Key.LeftControl);
        _ui.Tap(Key.X);
        _ui.Tap(Key.Home);
        _ui.Tap(Key.V);
        _ui.Device.Release(Key.LeftControl);
        Assert.Equal("ldhello\nwor", field.Text);
        Assert.Equal("ld", InputField.Clipboard);
        // The caret ends up behind the two pasted characters.
        Assert.Equal(2, field.CaretPosition);
    }

    [Fact]
    public void A_stretched_image_moved_by_its_plain_transform_rebuilds_for_its_new_parent()
    {
        var small = _ui.Add<Image>("Small", new Vector2(100, 100), new Vector2(40, 40));
        var big = _ui.Add<Image>("Big", new Vector2(400, 300), new Vector2(200, 100));
        var child = UiObjects.Create("Child", small.RectTransformOf()).Stretch().SceneObject.AddComponent<Image>();
        _ui.Step();
        // The vertices lie around the centre, so twice the largest x is the width: 40, that of the
        // stretched child's parent.
        Assert.Equal(40, child.Mesh.Vertices.Max(v => v.Position.X) * 2, 3);
        // The move goes through the plain Transform, which must still mark the rectangle and mesh
        // as out of date. Passing false keeps the stretched local layout, so the child takes the
        // size of its new parent.
        child.Transform.SetParent(big.Transform, false);
        // No step runs before this, so the new width of 200 has to be there as soon as the mesh is
        // read.
        Assert.Equal(200, child.Mesh.Vertices.Max(v => v.Position.X) * 2, 3);
    }
}
