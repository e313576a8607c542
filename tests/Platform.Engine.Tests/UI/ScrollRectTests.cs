/*
 * Checks a vertical scroll view through drags, flings, the wheel and its normalized position. The
 * constructor builds the same view and content for each test and steps once. The content's
 * anchored Y is the measure throughout: 0 at the top and 1000 - 300 = 700 at the bottom.
 */
using System.Numerics;
using Platform.Engine.UI;

namespace Platform.Engine.Tests.UI;

public sealed class ScrollRectTests : IDisposable
{
    private readonly UiFixture _ui = new(800, 600);
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;

    public ScrollRectTests()
    {
        // A 200 x 300 viewport over a 200 x 1000 content anchored at its top.
        var view = _ui.Add<Image>("View", new Vector2(400, 300), new Vector2(200, 300));
        view.SceneObject.AddComponent<RectMask2D>();
        _content = UiObjects.Create("Content", view.RectTransformOf());
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = new Vector2(1, 1);
        // With anchors and pivot on the top edge, anchored Y is 0 at rest and grows as the content
        // moves up. The zero in SizeDelta keeps it as wide as the viewport.
        _content.Pivot = new Vector2(0.5f, 1);
        _content.SizeDelta = new Vector2(0, 1000);
        _content.AnchoredPosition = Vector2.Zero;
        _scroll = view.SceneObject.AddComponent<ScrollRect>();
        _scroll.Content = _content;
        _scroll.Horizontal = false;
        _ui.Step();
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Presses in the middle of the view and spreads dy evenly over the moves, so fewer steps make
    /// a faster drag: 200 in 5 steps is 40 pixels per move. The pointer may leave the screen on the
    /// way.
    /// </summary>
    private void Drag(float dy, int steps)
    {
        _ui.Press(new Vector2(400, 300));
        for (var i = 1; i <= steps; i++) _ui.MoveMouse(new Vector2(400, 300 + dy * i / steps));
        _ui.Release();
    }

    [Fact]
    public void Normalized_position_maps_top_to_one_and_bottom_to_zero()
    {
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition, 3);
        _scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(700f, _content.AnchoredPosition.Y, 2);
        // Half of the 700 that can be scrolled is 350.
        _scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(350f, _content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Clamped_movement_stops_at_the_edges()
    {
        _scroll.Movement = ScrollRect.MovementType.Clamped;
        Drag(-200, 4);
        Assert.Equal(0f, _content.AnchoredPosition.Y, 2);
        // Clears any speed left by the first drag, so that the second one starts from rest.
        _scroll.StopMovement();
        // 2000 pixels are far more than the 700 available, so the clamp has to hold.
        Drag(2000, 10);
        Assert.Equal(700f, _content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_fling_keeps_moving_and_slows_down_under_the_frame_clock()
    {
        _scroll.Movement = ScrollRect.MovementType.Clamped;
        _scroll.Inertia = true;
        Drag(200, 5);
        var released = _content.AnchoredPosition.Y;
        var v0 = _scroll.Velocity.Y;
        Assert.True(v0 > 1000, $"velocity after a fast drag is {v0}");
        _ui.Step();
        var after1 = _content.AnchoredPosition.Y;
        Assert.True(after1 > released);
        _ui.Step(10);
        var v1 = _scroll.Velocity.Y;
        Assert.True(v1 > 0 && v1 < v0, $"velocity {v1} after {v0}");
        // Deceleration 0.135 per second: after half a second the speed is sqrt(0.135) of what it was.
        var before = _scroll.Velocity.Y;
        _ui.Step(30);
        // Precision 0 compares whole units, which leaves room for rounding over the 30 frames.
        Assert.Equal(before * MathF.Sqrt(0.135f), _scroll.Velocity.Y, 0);
        _ui.Step(600);
        // After ten more seconds the speed must be exactly zero, not merely small.
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
        Assert.InRange(_content.AnchoredPosition.Y, 0, 700);
    }

    [Fact]
    public void Elastic_content_springs_back_and_the_wheel_scrolls()
    {
        _scroll.Movement = ScrollRect.MovementType.Elastic;
        Drag(-150, 3);
        Assert.True(_content.AnchoredPosition.Y < 0 && _content.AnchoredPosition.Y > -150, "pulled past the top, with resistance");
        _ui.Step(120);
        Assert.Equal(0f, _content.AnchoredPosition.Y, 1);

        var values = new List<Vector2>();
        // Added only after the spring back has ended, so the values come from the wheel.
        _scroll.OnValueChanged.AddListener(values.Add);
        _scroll.ScrollSensitivity = 50;
        _ui.Device.MousePosition = new Vector2(400, 300);
        _ui.Device.Scroll(new Vector2(0, -2));
        _ui.Step();
        // Two notches down at a sensitivity of 50 move the content up by 100.
        Assert.Equal(100f, _content.AnchoredPosition.Y, 1);
        Assert.NotEmpty(values);
    }
}
