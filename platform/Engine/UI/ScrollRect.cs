/*
 * Scrolls by moving Content's position against the view rectangle. Drag and wheel handlers place
 * the content directly; LateUpdate then springs it back, lets it coast or samples its velocity
 * during a drag, and reports changes to the scrollbars and listeners. The calculations rest on
 * _viewBounds and _contentBounds, both in the view's local space, so UpdateBounds has to run after
 * a layout change or a move and before CalculateOffset. A scrollbar moved by the player comes back
 * in through SetNormalizedPosition.
 */
using System.Numerics;
using Platform.Engine.Rendering;

namespace Platform.Engine.UI;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging and the wheel. Elastic movement lets the content go past
/// its edges and springs it back; clamped movement stops it there. After a drag the content keeps its velocity and
/// slows by the deceleration rate per second (inertia). Runs on real (unscaled) frame time, in late update.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }


    private Vector2 _velocity;
    /// <summary>
    /// _scrolling marks wheel input since the last LateUpdate, which uses it to soften the spring
    /// and then clears it.
    /// </summary>
    private bool _dragging, _scrolling;
    /// <summary>
    /// The first two are the pointer, in view space, and the content position at the start of a
    /// drag. _prevPosition is the content position at the end of the last LateUpdate, from which
    /// the drag velocity is measured.
    /// </summary>
    private Vector2 _pointerStartLocal, _contentStartPosition, _prevPosition;
    private Bounds2 _viewBounds, _contentBounds, _prevViewBounds, _prevContentBounds;
    private Scrollbar? _horizontalScrollbar, _verticalScrollbar;
    /// <summary>
    /// False until the first LateUpdate with content, which forces one initial report to scrollbars
    /// and listeners.
    /// </summary>
    private bool _hasPrev;

    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType Movement { get; set; } = MovementType.Elastic;
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 1f;

    public Scrollbar? HorizontalScrollbar { get => _horizontalScrollbar; set => SetScrollbar(ref _horizontalScrollbar, value, 0); }
    public Scrollbar? VerticalScrollbar { get => _verticalScrollbar; set => SetScrollbar(ref _verticalScrollbar, value, 1); }

    /// <summary>Content units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    private RectTransform ViewRect => Viewport ?? UiObjects.EnsureRect(SceneObject);

    public void StopMovement() => _velocity = Vector2.Zero;

    // ----- normalized position -----

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalizedPosition(0); set => SetNormalizedPosition(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalizedPosition(1); set => SetNormalizedPosition(value, 1); }

    /// <summary>
    /// Gives 0 when the low edges of view and content meet and 1 when the high edges do. With a
    /// view of 0..100 and content of -50..250, the result is (0 + 50) / (300 - 100) = 0.25. Content
    /// no larger than the view has no range to divide by, so the answer is 1 if it starts below the
    /// view's low edge and 0 otherwise.
    /// </summary>
    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var cs = _contentBounds.Size(axis);
        var vs = _viewBounds.Size(axis);
        if (cs <= vs) return _viewBounds.Lo(axis) > _contentBounds.Lo(axis) ? 1 : 0;
        return (_viewBounds.Lo(axis) - _contentBounds.Lo(axis)) / (cs - vs);
    }

    /// <summary>
    /// The inverse of GetNormalizedPosition: for a view starting at 0 with 200 units hidden, 0.25
    /// puts the content's low edge at -50. The value is not clamped here, so one outside 0..1 moves
    /// the content past an edge.
    /// </summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null) return;
        EnsureLayout();
        UpdateBounds();
        var hidden = _contentBounds.Size(axis) - _viewBounds.Size(axis);
        var contentMin = _viewBounds.Lo(axis) - value * hidden;
        var local = Content.Transform.LocalPosition;
        var current = axis == 0 ? local.X : local.Y;
        // Shifts by the distance between the wanted and the present low edge, so the pivot needs
        // no separate handling.
        var target = current + contentMin - _contentBounds.Lo(axis);
        // Tiny moves are dropped, and the velocity then stays as it is.
        if (MathF.Abs(current - target) <= 0.01f) return;
        Content.Transform.LocalPosition = axis == 0 ? local with { X = target } : local with { Y = target };
        // A jump ends coasting on this axis; otherwise the next LateUpdate would carry the content
        // away from the position just set.
        _velocity = axis == 0 ? _velocity with { X = 0 } : _velocity with { Y = 0 };
        UpdateBounds();
    }

    // ----- events -----

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != Devices.MouseButton.Left) return;
        // Catches coasting content on the press, before any drag has begun.
        _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != Devices.MouseButton.Left || !IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        // If the pointer cannot be mapped into the view, no drag starts and the OnDrag events that
        // follow are ignored.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out _pointerStartLocal)) return;
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != Devices.MouseButton.Left || !IsActiveAndEnabled || Content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local)) return;
        UpdateBounds();
        // Measured from the start of the drag rather than added up per event, so errors do not
        // build up and the content stays under the pointer.
        var position = _contentStartPosition + (local - _pointerStartLocal);
        // The cached bounds describe the content where it is now, hence the difference from the
        // current position. Adding the offset puts the content exactly on the edge, where clamped
        // movement leaves it.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            // Elastic movement gives back part of the overshoot. Pulling 50 units past the edge of
            // a 100 unit view shows about 21.6 of them.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Size(0));
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Size(1));
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != Devices.MouseButton.Left) return;
        _dragging = false;
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        EnsureLayout();
        UpdateBounds();
        var delta = data.ScrollDelta;
        // The wheel turned away from the player scrolls the content down, towards its start.
        delta.Y *= -1;
        if (Vertical && !Horizontal)
        {
            // With a single axis enabled, the stronger wheel direction drives it, so a vertical
            // wheel also scrolls a horizontal list.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        if (data.IsScrolling()) _scrolling = true;
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Just clamped movement is corrected here; elastic content may pass its edge and is pulled
        // back by LateUpdate.
        if (Movement == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is null) return;
        // A disabled axis keeps its present coordinate, whatever the caller worked out for it.
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        if (position != Content.AnchoredPosition)
        {
            Content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    // ----- frame -----

    protected override void LateUpdate()
    {
        if (Content is null) return;
        EnsureLayout();
        UpdateBounds();
        var dt = World.Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // With no time passed there is nothing to integrate, and the drag velocity below would
        // divide by zero. Changes are still reported further down.
        if (dt > 0f)
        {
            // The pointer owns the position during a drag, so spring and inertia wait until it is
            // released.
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                var position = Content.AnchoredPosition;
                for (var axis = 0; axis < 2; axis++)
                {
                    var off = axis == 0 ? offset.X : offset.Y;
                    var speed = axis == 0 ? _velocity.X : _velocity.Y;
                    var pos = axis == 0 ? position.X : position.Y;
                    if (Movement == MovementType.Elastic && off != 0)
                    {
                        // Elasticity is the smoothing time of the spring. It is tripled after
                        // wheel input, so the pull back does not fight the wheel as hard.
                        var smooth = _scrolling ? Elasticity * 3f : Elasticity;
                        pos = EngineMath.SmoothDamp(pos, pos + off, ref speed, smooth, float.PositiveInfinity, dt);
                        // Speeds below one unit per second become zero so that the movement ends
                        // instead of creeping on.
                        if (MathF.Abs(speed) < 1) speed = 0;
                    }
                    else if (Inertia)
                    {
                        // Raising the rate to dt makes the slowdown independent of frame rate: at
                        // 0.135 a speed of 1000 is down to 135 after one second, however many
                        // frames that took.
                        speed *= MathF.Pow(DecelerationRate, dt);
                        if (MathF.Abs(speed) < 1) speed = 0;
                        pos += speed * dt;
                    }
                    else speed = 0;
                    if (axis == 0) { position.X = pos; _velocity.X = speed; }
                    else { position.Y = pos; _velocity.Y = speed; }
                }
                if (Movement == MovementType.Clamped)
                {
                    // The step above may have crossed an edge, so the new position is checked
                    // again before it is applied.
                    offset = CalculateOffset(position - Content.AnchoredPosition);
                    position += offset;
                }
                SetContentAnchoredPosition(position);
            }
            if (_dragging && Inertia)
            {
                var fresh = (Content.AnchoredPosition - _prevPosition) / dt;
                // Blends in part of the newest sample, 16% for a 0.016 s frame and all of it from
                // 0.1 s up. One jerky frame therefore does not decide the speed on release.
                _velocity = Vector2.Lerp(_velocity, fresh, MathF.Min(1f, dt * 10));
            }
        }
        // Bounds are compared as well as position, because resizing the content or view changes
        // the normalized position without any move.
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || Content.AnchoredPosition != _prevPosition)
        {
            UpdateScrollbars(offset);
            OnValueChanged.Invoke(NormalizedPosition);
            _prevPosition = Content.AnchoredPosition;
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _hasPrev = true;
        }
        _scrolling = false;
    }

    /// <summary>
    /// The handle shows the visible share of the content, less any overshoot: a view of 100 over
    /// content of 400 gives 0.25, but 0.2 when pulled 20 past the edge. Values are set without
    /// notifying, since a notification would return through SetNormalizedPosition with a value
    /// clamped to 0..1, cancel the overshoot and clear the velocity.
    /// </summary>
    private void UpdateScrollbars(Vector2 offset)
    {
        if (_horizontalScrollbar is not null)
        {
            var cs = _contentBounds.Size(0);
            _horizontalScrollbar.Size = cs > 0 ? Math.Clamp((_viewBounds.Size(0) - MathF.Abs(offset.X)) / cs, 0f, 1f) : 1;
            _horizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (_verticalScrollbar is not null)
        {
            var cs = _contentBounds.Size(1);
            _verticalScrollbar.Size = cs > 0 ? Math.Clamp((_viewBounds.Size(1) - MathF.Abs(offset.Y)) / cs, 0f, 1f) : 1;
            _verticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    private void SetScrollbar(ref Scrollbar? field, Scrollbar? value, int axis)
    {
        if (field == value) return;
        // The old bar must let go before the field is overwritten, or it would go on moving this
        // content.
        Unhook(field, axis);
        field = value;
        Hook(field, axis);
    }

    // Listeners go by delegate equality, so hooking twice still leaves one.
    private void Hook(Scrollbar? bar, int axis)
    {
        if (bar is null) return;
        Unhook(bar, axis);
        bar.OnValueChanged.AddListener(axis == 0 ? OnHorizontalBar : OnVerticalBar);
    }

    private void Unhook(Scrollbar? bar, int axis) => bar?.OnValueChanged.RemoveListener(axis == 0 ? OnHorizontalBar : OnVerticalBar);

    protected override void OnEnable()
    {
        Hook(_horizontalScrollbar, 0);
        Hook(_verticalScrollbar, 1);
    }

    private void OnHorizontalBar(float v) => SetNormalizedPosition(v, 0);
    private void OnVerticalBar(float v) => SetNormalizedPosition(v, 1);

    private void EnsureLayout()
    {
        // Content sizes come from layout; a pending rebuild must run before bounds are read.
        var ui = UiSystem.For(World);
        // When this is reached from within a layout rebuild, no second one is started inside it.
        if (!ui.IsRebuildingLayout) ui.RebuildPendingLayouts();
    }

    // ----- bounds -----

    private void UpdateBounds()
    {
        var view = ViewRect.Rect;
        _viewBounds = new Bounds2(new Vector2(view.X, view.Y), new Vector2(view.XMax, view.YMax));
        if (Content is null)
        {
            _contentBounds = default;
            return;
        }
        // Expressed in the view's space so that both bounds can be compared directly.
        var b = RelativeBounds(ViewRect, Content);
        // A content smaller than the view counts as the view's size, placed by its pivot.
        var size = b.Max - b.Min;
        var center = (b.Min + b.Max) / 2;
        var pivot = Content.Pivot;
        var viewSize = _viewBounds.Max - _viewBounds.Min;
        // The missing width is added on the side away from the pivot. Content of 0..60 in a view
        // 100 wide becomes 0..100 with pivot 0 and -40..60 with pivot 1. Afterwards the content
        // bounds are at least as large as the view on both axes, which CalculateOffset relies on.
        if (viewSize.X > size.X) { center.X -= (viewSize.X - size.X) * (pivot.X - 0.5f); size.X = viewSize.X; }
        if (viewSize.Y > size.Y) { center.Y -= (viewSize.Y - size.Y) * (pivot.Y - 0.5f); size.Y = viewSize.Y; }
        _contentBounds = new Bounds2(center - size / 2, center + size / 2);
    }

    private static Bounds2 RelativeBounds(RectTransform view, RectTransform content)
    {
        var r = RectTransformUtility.CalculateRelativeRect(view, content);
        return new Bounds2(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax));
    }

    /// <summary>How far the content (moved by delta) must go back to stay within the view; zero when unrestricted.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            var maxOffset = _viewBounds.Max.X - max.X;
            var minOffset = _viewBounds.Min.X - min.X;
            // A negative offset closes a gap at the low edge, a positive one a gap at the high
            // edge: content of 10..210 in a view of 0..100 gives -10. As content is never smaller
            // than the view, both gaps cannot be open together. The tolerance keeps rounding noise
            // from restarting the spring.
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            var maxOffset = _viewBounds.Max.Y - max.Y;
            var minOffset = _viewBounds.Min.Y - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// The result keeps the sign of the overshoot and grows ever more slowly towards viewSize
    /// without reaching it, which makes the content feel heavier the further it is pulled.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        // The scrollbar fields are rewired to the copy's own bars; enabling the copy listens to them.
        OnValueChanged = new UiEvent<Vector2>();
    }

    /// <summary>
    /// As a record struct it compares by value, which LateUpdate uses to notice changed bounds.
    /// Axis 0 means X; any other number means Y.
    /// </summary>
    private readonly record struct Bounds2(Vector2 Min, Vector2 Max)
    {
        public float Lo(int axis) => axis == 0 ? Min.X : Min.Y;
        public float Hi(int axis) => axis == 0 ? Max.X : Max.Y;
        public float Size(int axis) => axis == 0 ? Max.X - Min.X : Max.Y - Min.Y;
    }
}
