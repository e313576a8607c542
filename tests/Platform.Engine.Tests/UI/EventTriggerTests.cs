/*
 * Drives a simulated mouse over an 800 by 600 interface and compares what subscribers to the
 * pointer, drag and widget event streams recorded. Each test builds its objects through the
 * fixture, subscribes, and steps a frame before sending input. Handlers append to local lists or
 * counters, so the assertions check order and number as well as arrival. xUnit creates a new
 * instance for each test, which gives every test its own fixture and world.
 */
using System.Numerics;
using Platform.Engine.UI;
using R3;

namespace Platform.Engine.Tests.UI;

public sealed class EventTriggerTests : IDisposable
{
    private readonly UiFixture _ui = new(800, 600);

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_buttons_event_streams_see_down_up_exit_and_click_in_order_without_changing_its_click()
    {
        var button = _ui.Add<Image>("Button", new Vector2(400, 300), new Vector2(160, 40)).SceneObject.AddComponent<Button>();
        var log = new List<string>();
        button.OnClick.AddListener(() => log.Add("click"));
        using var down = button.OnPointerDownAsObservable().Subscribe(_ => log.Add("down"));
        using var up = button.OnPointerUpAsObservable().Subscribe(_ => log.Add("up"));
        using var exit = button.OnPointerExitAsObservable().Subscribe(_ => log.Add("exit"));
        _ui.Step();

        _ui.Click(new Vector2(400, 300));
        // No "exit" appears, because the pointer stays over the button. The click arrives last,
        // through the ordinary OnClick listener, so the streams have not displaced it.
        Assert.Equal(new[] { "down", "up", "click" }, log);

        // A press that is released beside the button is no click: only the press and the release reach the streams.
        log.Clear();
        _ui.Press(new Vector2(400, 300));
        // Moving the pointer and stepping while the button is still held gives the exit its place
        // between the press and the release.
        _ui.Device.MousePosition = new Vector2(50, 50);
        _ui.Step();
        _ui.Release();
        Assert.Equal(new[] { "down", "exit", "up" }, log);

        // A second ask for the same stream reuses the trigger.
        _ = button.OnPointerDownAsObservable();
        Assert.Single(button.SceneObject.Components.OfType<ObservablePointerDownTrigger>());
    }

    [Fact]
    public void Drag_streams_deliver_each_step_with_its_delta_and_complete_when_the_object_goes()
    {
        var target = _ui.Add<Image>("Target", new Vector2(400, 300), new Vector2(200, 200));
        var so = target.SceneObject;
        var log = new List<string>();
        var deltas = new List<Vector2>();
        var completed = 0;
        so.OnBeginDragAsObservable().Subscribe(_ => log.Add("begin"));
        // The second callback is R3's completion handler, counted so that the end of the test can
        // tell one completion from none or several.
        so.OnDragAsObservable().Subscribe(e => { log.Add("drag"); deltas.Add(e.Delta); }, _ => completed++);
        so.OnEndDragAsObservable().Subscribe(_ => log.Add("end"));
        _ui.Step();

        _ui.Press(new Vector2(400, 300));
        // Below the drag threshold (10 pixels) nothing starts.
        _ui.MoveMouse(new Vector2(404, 300));
        Assert.Empty(log);
        _ui.MoveMouse(new Vector2(420, 300));
        _ui.MoveMouse(new Vector2(420, 330));
        _ui.Release();
        Assert.Equal(new[] { "begin", "drag", "drag", "end" }, log);
        // Deltas run from the previous pointer position, not from the press: 404 to 420 gives 16,
        // although the pointer is then 20 pixels from where it went down.
        Assert.Equal(new[] { new Vector2(16, 0), new Vector2(0, 30) }, deltas);

        EngineObject.Destroy(so);
        _ui.Step();
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_pointer_down_stream_does_not_take_drags_from_a_scroll_view_above()
    {
        var view = _ui.Add<Image>("View", new Vector2(400, 300), new Vector2(200, 200));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = UiObjects.Create("Content", view.RectTransform).Stretch();
        content.SizeDelta = new Vector2(0, 400);
        scroll.Content = content;
        scroll.Horizontal = false;
        var item = _ui.Add<Image>("Item", Vector2.Zero, new Vector2(100, 50), content);
        var downs = 0;
        item.SceneObject.OnPointerDownAsObservable().Subscribe(_ => downs++);
        _ui.Step();

        // The press lands on the item inside the content, and the 30 pixel vertical move must
        // still reach the scroll view, the one axis left enabled.
        _ui.Press(new Vector2(400, 300));
        _ui.MoveMouse(new Vector2(400, 330));
        Assert.True(scroll.IsDragging);
        _ui.Release();
        Assert.Equal(1, downs);
    }

    [Fact]
    public void Widget_events_as_streams_add_a_listener_per_subscription_and_remove_it_on_dispose()
    {
        var bar = _ui.Add<Image>("Bar", new Vector2(400, 100), new Vector2(200, 20)).SceneObject.AddComponent<Scrollbar>();
        var values = new List<float>();
        // The subscription itself adds the listener, so the count is 1 here and returns to 0 after
        // Dispose; the later value of 1 is therefore missing from the list.
        var sub = bar.OnValueChanged.AsObservable().Subscribe(values.Add);
        Assert.Equal(1, bar.OnValueChanged.ListenerCount);
        bar.Value = 0.25f;
        bar.Value = 0.75f;
        sub.Dispose();
        bar.Value = 1f;
        Assert.Equal(new[] { 0.25f, 0.75f }, values);
        Assert.Equal(0, bar.OnValueChanged.ListenerCount);

        var button = _ui.Add<Image>("Button", new Vector2(400, 300), new Vector2(160, 40)).SceneObject.AddComponent<Button>();
        var clicks = 0;
        using var clickSub = button.OnClick.AsObservable().Subscribe(_ => clicks++);
        _ui.Step();
        _ui.Click(new Vector2(400, 300));
        Assert.Equal(1, clicks);
    }
}
