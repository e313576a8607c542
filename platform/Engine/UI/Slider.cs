/*
 * Holds a number between two limits and mirrors it in the anchors of an optional fill and handle.
 * A press or drag goes from UpdateDrag through NormalizedValue and Value to Set, the one place
 * that stores a new value, and which redraws and raises the event. Changing a limit or the whole
 * number mode passes the stored value through Set again so it fits the new rules. The visuals are
 * derived from the value and are never read back.
 */
using System.Numerics;

namespace Platform.Engine.UI;

/// <summary>
/// The first two run along X and the others along Y; RightToLeft and TopToBottom count from the
/// high end. Scrollbar uses the same directions.
/// </summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum (whole numbers when asked), set by dragging or clicking along the slider;
/// the fill and the handle follow it. Every change of the value raises <see cref="OnValueChanged"/>.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min, _max = 1f, _value;
    private bool _wholeNumbers;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>
    /// Set redraws just when the value changes, but a new limit moves the handle even if the value
    /// stays: 5 of 0..10 sits at 0.5, and 5 of 0..20 at 0.25. Hence the separate UpdateVisuals.
    /// </summary>
    public float MinValue { get => _min; set { if (_min != value) { _min = value; Set(_value, true); UpdateVisuals(); } } }
    public float MaxValue { get => _max; set { if (_max != value) { _max = value; Set(_value, true); UpdateVisuals(); } } }
    public bool WholeNumbers { get => _wholeNumbers; set { if (_wholeNumbers != value) { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } } }

    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Equal limits leave no range to measure, so the position is taken as 0.
        get => MathF.Abs(_max - _min) < 1e-12f ? 0f : EngineMath.InverseLerp(_min, _max, Value);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float Clamp(float v)
    {
        // The limits may be given in either order, while Math.Clamp throws if its minimum exceeds
        // its maximum.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        // MathF.Round takes midpoints to the even number, so 2.5 becomes 2 and 3.5 becomes 4.
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        var v = Clamp(input);
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Fits the stored value to the limits without raising the event. Set returns early when
        // nothing changed, so the redraw is asked for separately.
        Set(_value, false);
        UpdateVisuals();
    }

    /// <summary>Places the fill's and the handle's anchors at the normalized value.</summary>
    public void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (FillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // The fill stretches from the starting end to the value: 0.3 covers 0 to 0.3, or 0.7
            // to 1 when reversed.
            if (Reversed) SetAxis(ref min, axis, 1 - n); else SetAxis(ref max, axis, n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Both anchors share one point along the axis, so the handle moves without being
            // stretched.
            var at = Reversed ? 1 - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value) => v = axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base call comes first, so selection and pressed state are set before listeners hear
        // of the new value.
        if (eventData.Button == Devices.MouseButton.Left && IsInteractable()) UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == Devices.MouseButton.Left && IsActiveAndEnabled && IsInteractable()) UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    private void UpdateDrag(PointerEventData eventData)
    {
        // Positions are measured in the parent of the handle, or of the fill without one, because
        // the anchors are relative to that parent.
        var track = (HandleRect ?? FillRect)?.ParentRect ?? UiObjects.EnsureRect(SceneObject);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.Position, eventData.PressEventCamera, out var local)) return;
        var r = track.Rect;
        var axis = Axis;
        var size = axis == 0 ? r.Width : r.Height;
        if (size <= 0) return;
        // A pointer 50 units into a track of 200 gives 0.25, or 0.75 when reversed; outside the
        // track the nearer end counts.
        var t = Math.Clamp(((axis == 0 ? local.X - r.X : local.Y - r.Y)) / size, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        // The copy starts with no listeners instead of sharing the source's event.
        OnValueChanged = new UiEvent<float>();
    }
}
