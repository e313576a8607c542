/*
 * Drives pointer raycasts and event dispatch on an 800 by 600 canvas. Each test builds graphics,
 * steps the fixture so that they are laid out, then asks TopAt what lies under a pixel or plays
 * mouse, wheel or touch input. The handler components append "event:object" to the one list that
 * the test hands them, so the list shows the order of events across objects. The helper components
 * at the end are split by the interfaces they implement, because that decides which object
 * receives a press and which a drag.
 */
using System.Numerics;
using Platform.Engine.UI;

namespace Platform.Engine.Tests.UI;

public sealed class RaycastAndEventTests : IDisposable
{
    private readonly UiFixture _ui = new(800, 600);
    private readonly List<string> _log = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The centre is in screen pixels under the root, but relative to the middle of the parent when
    /// one is given. The image makes the object hittable, and the log component on the same object
    /// receives its events.
    /// </summary>
    private EventLog Target(string name, Vector2 center, Vector2 size, RectTransform? parent = null)
    {
        var img = _ui.Add<Image>(name, center, size, parent);
        var log = img.SceneObject.AddComponent<EventLog>();
        log.Log = _log;
        return log;
    }

    /// <summary>
    /// RaycastAll leaves the top-most hit first. With no hit, FirstOrDefault gives a default result
    /// whose SceneObject is null, so null means that nothing was hit.
    /// </summary>
    private string? TopAt(Vector2 p)
    {
        var results = new List<RaycastResult>();
        _ui.EventSystem.RaycastAll(new PointerEventData(_ui.EventSystem) { Position = p }, results);
        return results.FirstOrDefault().SceneObject?.Name;
    }

    [Fact]
    public void Raycasts_pick_the_top_most_target_and_skip_non_targets_and_blocked_groups()
    {
        // Back covers x 200 to 600 and Front 350 to 450, both centred on (400, 300). So (300, 300)
        // lies in Back alone and (50, 50) in neither.
        Target("Back", new Vector2(400, 300), new Vector2(400, 400));
        var front = Target("Front", new Vector2(400, 300), new Vector2(100, 100));
        // Glass is added last and would win at the centre if it were a raycast target.
        var glass = _ui.Add<Image>("Glass", new Vector2(400, 300), new Vector2(50, 50));
        glass.RaycastTarget = false;
        _ui.Step();
        Assert.Equal("Front", TopAt(new Vector2(400, 300)));
        Assert.Equal("Back", TopAt(new Vector2(300, 300)));
        Assert.Null(TopAt(new Vector2(50, 50)));

        var group = front.SceneObject.AddComponent<CanvasGroup>();
        // No step follows: switching the group has to count in the very next raycast.
        group.BlocksRaycasts = false;
        Assert.Equal("Back", TopAt(new Vector2(400, 300)));
        group.BlocksRaycasts = true;

        // A canvas with a higher sorting order is above, whatever the drawing order inside the other.
        var other = UiObjects.CreateCanvas("Popup", sortingOrder: 5);
        // Anchored at the lower left corner, this covers x 350 to 410 and y 250 to 310, so it
        // contains the probe point (400, 300).
        var popup = UiObjects.Create("Popup Image", other.RectTransform).Place(Vector2.Zero, new Vector2(380, 280), new Vector2(60, 60), new Vector2(0.5f, 0.5f));
        popup.SceneObject.AddComponent<Image>();
        _ui.Step();
        Assert.Equal("Popup Image", TopAt(new Vector2(400, 300)));
        other.SortingOrder = -1;
        Assert.Equal("Front", TopAt(new Vector2(400, 300)));
    }

    [Fact]
    public void Groups_masks_canvases_and_graphics_added_or_removed_later_change_the_hits()
    {
        // Holder spans x 300 to 500 and has no graphic, so it can't be hit itself. Inner is 300
        // wide around the same centre, x 250 to 550, and sticks out 50 on each side.
        var holder = UiObjects.Create("Holder", _ui.Root).Place(Vector2.Zero, new Vector2(400, 300), new Vector2(200, 200), new Vector2(0.5f, 0.5f));
        Target("Inner", Vector2.Zero, new Vector2(300, 300), holder);
        _ui.Step();
        Assert.Equal("Inner", TopAt(new Vector2(480, 300)));

        // An object that had no interface part gains a group, then a mask, and loses them again.
        var group = holder.SceneObject.AddComponent<CanvasGroup>();
        // The group sits on the parent, so this checks that blocking is inherited by Inner.
        group.BlocksRaycasts = false;
        Assert.Null(TopAt(new Vector2(480, 300)));
        EngineObject.DestroyImmediate(group);
        Assert.Equal("Inner", TopAt(new Vector2(480, 300)));
        var mask = holder.SceneObject.AddComponent<RectMask2D>();
        _ui.Step();
        // x 520 is inside Inner but outside Holder's right edge at 500, so only the mask can
        // remove this hit. x 480 is inside both.
        Assert.Null(TopAt(new Vector2(520, 300)));
        Assert.Equal("Inner", TopAt(new Vector2(480, 300)));
        EngineObject.DestroyImmediate(mask);
        _ui.Step();
        Assert.Equal("Inner", TopAt(new Vector2(520, 300)));

        // A nested canvas that sorts by itself is hit through the root's raycaster, above the rest, until it goes.
        var popup = UiObjects.Create("Popup", holder).Place(Vector2.Zero, new Vector2(0, 0), new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        var nested = popup.SceneObject.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = 3;
        _ui.Step();
        // A canvas without a graphic is no target, so the hit still goes to the image below it.
        Assert.Equal("Inner", TopAt(new Vector2(300, 200)));
        var shade = popup.SceneObject.AddComponent<Image>();
        _ui.Step();
        Assert.Equal("Popup", TopAt(new Vector2(300, 200)));
        EngineObject.DestroyImmediate(shade);
        Assert.Equal("Inner", TopAt(new Vector2(300, 200)));
    }

    [Fact]
    public void A_rect_mask_clips_hits_outside_it()
    {
        // The mask shows x 350 to 450 while Inner reaches from 250 to 550. (420, 320) is in both,
        // (500, 300) only in Inner.
        var mask = UiObjects.Create("Mask", _ui.Root).Place(Vector2.Zero, new Vector2(400, 300), new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        mask.SceneObject.AddComponent<RectMask2D>();
        Target("Inner", new Vector2(0, 0), new Vector2(300, 300), mask);
        _ui.Step();
        Assert.Equal("Inner", TopAt(new Vector2(420, 320)));
        Assert.Null(TopAt(new Vector2(500, 300)));
    }

    [Fact]
    public void Click_sends_enter_down_up_click_to_the_target_and_exit_when_leaving()
    {
        Target("B", new Vector2(400, 300), new Vector2(100, 100));
        _ui.Step();
        _ui.MoveMouse(new Vector2(400, 300));
        _ui.Click(new Vector2(400, 300));
        _ui.MoveMouse(new Vector2(10, 10));
        // Enter appears once, because the pointer is already over B when the click starts.
        Assert.Equal(new[] { "enter:B", "down:B", "up:B", "click:B", "exit:B" }, _log);
    }

    [Fact]
    public void Dragging_past_the_threshold_moves_the_press_from_the_item_to_the_dragged_list()
    {
        var list = _ui.Add<Image>("List", new Vector2(400, 300), new Vector2(200, 200));
        var drags = list.SceneObject.AddComponent<DragLog>();
        drags.Log = _log;
        var item = _ui.Add<Image>("Item", Vector2.Zero, new Vector2(100, 50), list.RectTransformOf());
        item.SceneObject.AddComponent<ClickLog>().Log = _log;
        _ui.Step();

        _ui.Press(new Vector2(400, 300));
        // Five pixels from the press stay under the drag threshold, so nothing is logged yet. The
        // move to 412 passes it.
        _ui.MoveMouse(new Vector2(405, 300));
        Assert.Equal(new[] { "down:Item" }, _log);
        _ui.MoveMouse(new Vector2(412, 300));
        _ui.MoveMouse(new Vector2(420, 310));
        _ui.Release(new Vector2(420, 310));

        // Item has no drag handler, so the drag goes to its parent List. As the pressed and the
        // dragged object differ, Item gets its up when the drag begins and no click on release.
        // The move that begins the drag also sends the first drag event.
        Assert.Equal(new[] { "down:Item", "begin:List", "up:Item", "drag:List", "drag:List", "end:List" }, _log);
        Assert.Equal(new Vector2(400, 300), drags.Data[0].Press);
        Assert.Equal(PointerEventData.MouseLeftId, drags.Data[0].Id);
        // The last entry belongs to the end event, so the one before it is the second drag: (420,
        // 310) minus (412, 300) is (8, 10).
        Assert.Equal(new Vector2(8, 10), drags.Data[^2].Delta);
    }

    [Fact]
    public void Release_over_another_object_is_no_click()
    {
        Target("A", new Vector2(200, 300), new Vector2(100, 100));
        Target("B", new Vector2(600, 300), new Vector2(100, 100));
        _ui.Step();
        var es = _ui.EventSystem;
        // The pointer travels 400 pixels, which stays under this threshold. No drag starts, so the
        // missing click comes from releasing over B alone.
        es.PixelDragThreshold = 1000;
        _ui.Press(new Vector2(200, 300));
        _ui.Release(new Vector2(600, 300));
        Assert.DoesNotContain("click:A", _log);
        Assert.DoesNotContain("click:B", _log);
        Assert.Contains("up:A", _log);
    }

    [Fact]
    public void Scroll_goes_to_the_nearest_scroll_handler_above_the_hit()
    {
        var parent = Target("Parent", new Vector2(400, 300), new Vector2(300, 300));
        // Child takes the hit but has no scroll handler, so the event climbs to Parent.
        var child = _ui.Add<Image>("Child", Vector2.Zero, new Vector2(50, 50), parent.RectTransformOf());
        _ui.Step();
        _ui.Device.MousePosition = new Vector2(400, 300);
        _ui.Device.Scroll(new Vector2(0, 2));
        _ui.Step();
        Assert.Contains("scroll:Parent", _log);
        // Only Parent logs in this test, so an index in the shared log is also an index in its own
        // Data.
        Assert.Equal(new Vector2(0, 2), parent.Data[_log.IndexOf("scroll:Parent")].ScrollDelta);
        Assert.NotNull(child);
    }

    [Fact]
    public void Emulated_touches_are_pointers_of_their_own()
    {
        Target("T", new Vector2(400, 300), new Vector2(100, 100));
        _ui.Step();
        _ui.World.Input.SetSyntheticTouches(new[] { new Devices.Touch(3, new Vector2(400, 300), Vector2.Zero, 0, Devices.TouchPhase.Began) });
        _ui.Step();
        // The ended touch also sends exit without any move away, as its pointer ceases to exist.
        // The mouse pointer in the click test has to leave first.
        _ui.World.Input.SetSyntheticTouches(new[] { new Devices.Touch(3, new Vector2(400, 300), Vector2.Zero, 0, Devices.TouchPhase.Ended) });
        _ui.Step();
        _ui.World.Input.SetSyntheticTouches(Array.Empty<Devices.Touch>());
        Assert.Equal(new[] { "enter:T", "down:T", "up:T", "click:T", "exit:T" }, _log);
    }
}

internal sealed class DragLog : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Log { get; set; } = new();
    // The module reuses one event object per pointer; keep what each event carried.
    public List<(Vector2 Delta, Vector2 Press, int Id)> Data { get; } = new();
    /// <summary>
    /// Adds one entry to each list per event. The values are copied into a tuple, so later changes
    /// to the event object don't reach them.
    /// </summary>
    private void Add(string what, PointerEventData e) { Log.Add(what + ":" + Name); Data.Add((e.Delta, e.PressPosition, e.PointerId)); }
    public void OnBeginDrag(PointerEventData e) => Add("begin", e);
    public void OnDrag(PointerEventData e) => Add("drag", e);
    public void OnEndDrag(PointerEventData e) => Add("end", e);
}

/// <summary>
/// Takes presses but no drags, so a drag that starts on its object is left to an ancestor.
/// </summary>
internal sealed class ClickLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Log { get; set; } = new();
    public void OnPointerDown(PointerEventData e) => Log.Add("down:" + Name);
    public void OnPointerUp(PointerEventData e) => Log.Add("up:" + Name);
    public void OnPointerClick(PointerEventData e) => Log.Add("click:" + Name);
}

internal static class TestExtensions
{
    /// <summary>
    /// The null-forgiving mark only silences the compiler: an object without a RectTransform still
    /// yields null here.
    /// </summary>
    public static RectTransform RectTransformOf(this Component c) => c.SceneObject.GetComponent<RectTransform>()!;
}
