/*
 * Keeps a value from 0 to 1 and a relative handle size, and shows both through the anchors of the
 * handle within its parent. Presses and drags go through UpdateDrag, which turns a pointer
 * position into a value, and Set then clamps it, redraws and notifies. _value stays unrounded
 * while the Value getter applies the steps. ScrollRect drives Size and the silent setter, and
 * listens to OnValueChanged for movement by the player.
 */
using System.Numerics;

namespace Platform.Engine.UI;

/// <summary>A handle of a relative size sliding along a track; its value runs from 0 to 1 (in steps when asked).</summary>
public class Scrollbar : Selectable, IDragHandler, IBeginDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private float _size = 0.2f;
    private int _steps;
    /// <summary>
    /// Where the handle was grabbed, measured from its centre; zero when the press landed elsewhere
    /// on the track.
    /// </summary>
    private Vector2 _offset;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float Value
    {
        get
        {
            // With 5 steps, 0.3 becomes Round(1.2) / 4 = 0.25.
            if (_steps > 1) return MathF.Round(_value * (_steps - 1)) / (_steps - 1);
            return _value;
        }
        set => Set(value, true);
    }

    public float Size { get => _size; set { _size = Math.Clamp(value, 0f, 1f); UpdateVisuals(); } }

    /// <summary>Whole positions the value snaps to; 0 or 1 for none.</summary>
    public int NumberOfSteps { get => _steps; set { _steps = Math.Clamp(value, 0, 11); Set(_value, true); UpdateVisuals(); } }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float input, bool notify)
    {
        var before = Value;
        _value = Math.Clamp(input, 0f, 1f);
        // Compares the values after snapping, so a drag within one step stores the new position
        // but raises no event.
        if (Value == before) return;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(Value);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public void UpdateVisuals()
    {
        if (HandleRect is null) return;
        var axis = Axis;
        // The handle covers _size of the track, leaving 1 - _size to travel. Value 0.5 with size
        // 0.2 gives anchors of 0.4 and 0.6.
        var movement = Value * (1 - _size);
        var lo = Reversed ? 1 - movement - _size : movement;
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (axis == 0) { min.X = lo; max.X = lo + _size; }
        else { min.Y = lo; max.Y = lo + _size; }
        HandleRect.AnchorMin = min;
        HandleRect.AnchorMax = max;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        _offset = Vector2.Zero;
        // A press on the handle remembers the grab point so the handle does not jump. A press
        // beside it centres the handle on the pointer.
        if (HandleRect is not null && RectTransformUtility.RectangleContainsScreenPoint(HandleRect, eventData.Position, eventData.EnterEventCamera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(HandleRect, eventData.Position, eventData.PressEventCamera, out var local))
            _offset = local - HandleRect.Rect.Center;
        else if (IsInteractable()) UpdateDrag(eventData);
    }

    public virtual void OnBeginDrag(PointerEventData eventData) { }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == Devices.MouseButton.Left && IsActiveAndEnabled && IsInteractable()) UpdateDrag(eventData);
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        var track = HandleRect?.ParentRect ?? UiObjects.EnsureRect(SceneObject);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.Position, eventData.PressEventCamera, out var local)) return;
        var r = track.Rect;
        var axis = Axis;
        var p = local - _offset - new Vector2(r.X, r.Y);
        var length = (axis == 0 ? r.Width : r.Height) * (1 - _size);
        // A handle as long as its track has nowhere to go, and the division below needs a positive
        // length.
        if (length <= 0) return;
        var handleHalf = (axis == 0 ? r.Width : r.Height) * _size / 2;
        // On a track of 200 with size 0.2, travel is 160 and half the handle is 20, so a pointer
        // at 100 gives (100 - 20) / 160 = 0.5.
        var t = Math.Clamp(((axis == 0 ? p.X : p.Y) - handleHalf) / length, 0f, 1f);
        Value = Reversed ? 1 - t : t;
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        // A new event keeps the copy from calling listeners registered on the source.
        OnValueChanged = new UiEvent<float>();
    }
}
