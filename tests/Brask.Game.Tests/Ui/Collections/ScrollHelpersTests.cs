/*
 * Checks the helpers around a vertical ScrollRect: bounds of one element in another's space,
 * SmoothScrollTo with its counted scroll locks, and the normalized offset that ScrollRectUtility
 * computes for a child. The constructor builds one scroll view with a 200 x 300 viewport and 1000
 * high content, and steps the world once so that layout exists before a test reads positions.
 * Normalized vertical positions run from 1 at the top to 0 at the bottom. Eased moves progress
 * only while the world is stepped; moves with nothing to animate finish inside the call.
 */
using System.Numerics;
using Brask.Game.Ui.Collections;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Tests.Ui.Collections;

[Collection(EngineCollection.Name)]
public sealed class ScrollHelpersTests : IDisposable
{
    private readonly World _world = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    private readonly SmoothScrollTo _smooth;

    public ScrollHelpersTests()
    {
        _world.Screen.Width = 800;
        _world.Screen.Height = 600;
        var canvas = UiObjects.CreateCanvas();
        // A 200 x 300 viewport over a 200 x 1000 content anchored at its top; only vertical scrolling.
        var view = UiObjects.Create("View", canvas.RectTransform).Place(Vector2.Zero, new Vector2(400, 300), new Vector2(200, 300), new Vector2(0.5f, 0.5f));
        view.SceneObject.AddComponent<Image>();
        _content = UiObjects.Create("Content", view);
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = new Vector2(1, 1);
        _content.Pivot = new Vector2(0.5f, 1);
        _content.SizeDelta = new Vector2(0, 1000);
        _scroll = view.SceneObject.AddComponent<ScrollRect>();
        (_scroll.Viewport, _scroll.Content) = (view, _content);
        // Set before SmoothScrollTo wakes up, because that component remembers the axis flags it
        // finds then and restores them later.
        _scroll.Horizontal = false;
        _smooth = view.SceneObject.AddComponent<SmoothScrollTo>();
        _world.Step(1, 1f / 60);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// With the content at 0, its top is at 150, so the row's top is at 50 and its bottom at 0.
    /// Moving the content by 250 or -400 shifts both by as much, even outside the viewport: the
    /// bounds are not clipped.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(250f, 250f)]
    [InlineData(-400f, -400f)]
    public void An_elements_bounds_are_given_in_the_reference_elements_space(float contentY, float bottom)
    {
        // A 200 x 50 row 100 below the top of the content, measured in the viewport (centred pivot, top at 150).
        _content.AnchoredPosition = new Vector2(0, contentY);
        var row = UiObjects.Create("Row", _content);
        // Both anchors sit at one point, so SizeDelta is the row's actual size and not a
        // difference from its parent's.
        row.AnchorMin = row.AnchorMax = new Vector2(0.5f, 1);
        row.Pivot = new Vector2(0.5f, 1);
        row.SizeDelta = new Vector2(200, 50);
        row.AnchoredPosition = new Vector2(0, -100);
        var bounds = row.GetBoundsRelativeTo(_scroll.SceneObject.GetComponent<RectTransform>()!);
        Assert.Equal(new Vector3(-100, bottom, 0), bounds.Min);
        Assert.Equal(new Vector3(100, bottom + 50, 0), bounds.Max);
    }

    /// <summary>
    /// Two locks need two releases. The last one restores the saved flags instead of switching both
    /// axes on, so horizontal scrolling stays off.
    /// </summary>
    [Fact]
    public void Locks_are_counted_and_the_last_release_restores_the_flags_saved_at_wake_up()
    {
        _smooth.DisableScroll();
        _smooth.DisableScroll();
        _smooth.EnableScroll();
        Assert.False(_scroll.Vertical);
        _smooth.EnableScroll();
        Assert.True(_scroll.Vertical);
        Assert.False(_scroll.Horizontal);
        // A release too many leaves the count at 0; a negative count would cancel out the next
        // lock.
        _smooth.EnableScroll();
        Assert.Equal(0, _smooth.ScrollLocks);
    }

    [Fact]
    public void A_target_is_clamped_on_scrolling_axes_and_kept_on_the_others()
    {
        // Starting at the top gives the move a real distance, since the clamped target is the
        // bottom.
        _scroll.VerticalNormalizedPosition = 1;
        var x = _scroll.HorizontalNormalizedPosition;
        // The vertical -0.2 becomes 0. The horizontal 1.4 is not clamped to 1 but replaced by the
        // current value, as that axis does not scroll. A zero duration completes the task without
        // a frame.
        var task = _smooth.MoveTo(new Vector2(1.4f, -0.2f), 0f);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(new Vector2(x, 0), _scroll.NormalizedPosition);
        Assert.Equal(0, _smooth.ScrollLocks);
        Assert.True(_scroll.Vertical);
    }

    [Fact]
    public void A_move_to_the_current_position_touches_no_lock()
    {
        var before = _scroll.NormalizedPosition;
        // The 0.0005 difference counts as already there, so the task is complete on return even
        // though the default duration is used.
        var task = _smooth.MoveTo(before + new Vector2(0, 0.0005f));
        Assert.True(task.IsCompletedSuccessfully);
        Assert.True(_scroll.Vertical);
    }

    /// <summary>
    /// The first move runs from 1 towards 0 and must be strictly between them after two frames,
    /// which rules out a jump.
    /// </summary>
    [Fact]
    public void A_move_eases_in_frames_and_a_second_cancels_the_first()
    {
        _scroll.VerticalNormalizedPosition = 1;
        var first = _smooth.MoveTo(new Vector2(0, 0));
        Assert.Equal(1, _smooth.ScrollLocks);
        _world.Step(2, 1f / 60);
        var mid = _scroll.VerticalNormalizedPosition;
        Assert.InRange(mid, 0.01f, 0.99f);
        var second = _smooth.MoveTo(new Vector2(0, 1));
        _world.Step(30, 1f / 60);
        Assert.True(first.IsCanceled);
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition, 3);
        // The cancelled move must give up its lock as well as the finished one; otherwise the view
        // would stay locked for good.
        Assert.Equal(0, _smooth.ScrollLocks);
    }

    [Fact]
    public void A_content_no_larger_than_the_viewport_gives_no_offset()
    {
        // At 100 high against 300, there is no scroll range to divide by, so the current position
        // is returned unchanged.
        _content.SizeDelta = new Vector2(0, 100);
        var child = UiObjects.Create("Child", _content).Place(Vector2.Zero, new Vector2(0, -50), new Vector2(50, 50), new Vector2(0.5f, 0.5f));
        _world.Step(1, 1f / 60);
        var position = _scroll.NormalizedPosition;
        Assert.Equal(position, ScrollRectUtility.GetRelativeChildOffset(_scroll, child));
    }

    [Fact]
    public void The_offset_is_measured_in_the_viewport_and_a_scroll_view_without_one_fails_on_it()
    {
        var child = UiObjects.Create("Child", _content).Place(new Vector2(0.5f, 1), new Vector2(0, -500), new Vector2(50, 50), new Vector2(0.5f, 1));
        _world.Step(1, 1f / 60);
        Assert.NotEqual(_scroll.NormalizedPosition, ScrollRectUtility.GetRelativeChildOffset(_scroll, child));
        // The view object has a rectangle of the same size, yet it is not used in place of the
        // missing viewport: the call throws.
        _scroll.Viewport = null;
        Assert.Throws<NullReferenceException>(() => ScrollRectUtility.GetRelativeChildOffset(_scroll, child));
    }
}
