/*
 * Turns one finger's position into two axis values and draws the ring and knob to match. A pointer
 * down claims the controller's slot for this joystick and sets the centre; from then on Update
 * looks up the touch with the slot's id each frame, smooths it, limits its distance from the
 * centre and hands the offset to UpdateVirtualAxes. Pointer up, loss of focus or disabling ends
 * the drag and frees the slot. SetUICamera has to run before the resting position is known, and
 * nothing is drawn or published until Init has supplied a config.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// The movement joystick: a finger going down on its area re-centres the ring under it; the knob follows the
/// finger up to the ring's radius and the offset, past the dead zone, drives "Horizontal" and "Vertical".
/// </summary>
public class TouchJoystick : TouchBase, IDragHandler
{
    public Image? joystickImage;
    public Image? pivotImage;
    public RectTransform? widthSetter;
    public int joystickID;
    Vector2 _centerPos;
    Vector2 _defaultPos;
#pragma warning disable CS0169 // part of the ring's state; nothing reads it
    Vector2 _radiusScale;
#pragma warning restore CS0169
    Camera? _uiCamera;
    bool hasJoystickImage;
    Vector2 _smoothVelocity;
    float _dt;
    Vector3 _lastPointerEventPosition;

    public float sensitivity => _gameConfig?.joystick_sensitivity ?? 0f;
    public float smoothTime => _gameConfig?.joystick_smoothTime ?? 0f;
    public float smoothSpeed => _gameConfig?.joystick_smoothSpeed ?? 0f;
    public bool staticSticksEnabled => true;

    public Vector2 CenterPosition => _centerPos;
    public Vector2 DefaultPosition => _defaultPos;

    protected override void Start() => hasJoystickImage = joystickImage is not null;

    /// <summary>
    /// Takes the ring's present screen position as the resting place that StopDrag returns to, so
    /// the ring must already be laid out when this is called.
    /// </summary>
    public void SetUICamera(Camera camera)
    {
        _uiCamera = camera;
        var ring = pivotImage?.Transform ?? Transform;
        _defaultPos = _lastPos = _centerPos = HudSpace.ScreenOf(ring);
    }

    TouchController? Controller => _touchController;

    /// <summary>
    /// The pointer id this joystick holds in the shared controller. Without a controller, or with
    /// joystickID outside the array, it reads null and ignores writes, and Update then finds no
    /// finger to follow.
    /// </summary>
    int? Slot
    {
        get => Controller is { } c && joystickID >= 0 && joystickID < c.touchJoystickIDs.Length ? c.touchJoystickIDs[joystickID] : null;
        set { if (Controller is { } c && joystickID >= 0 && joystickID < c.touchJoystickIDs.Length) c.touchJoystickIDs[joystickID] = value; }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // A finger already held by the other joystick or the look pad is refused, which keeps one
        // finger from driving two controls.
        if (Controller is { } c && !c.IsPointerIdFree(eventData.PointerId)) return;
        if (_isDragging) return;
        _isDragging = true;
        Slot = eventData.PointerId;
        // Centre and last position start equal, so the first offset is measured from the touch
        // point; clearing the velocity keeps the previous drag's speed out of this one.
        _centerPos = _lastPos = eventData.Position;
        _lastPointerEventPosition = new Vector3(eventData.Position, 0f);
        _smoothVelocity = Vector2.Zero;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        // A free slot is null and equals no id, so the release of some other finger leaves the
        // drag alone.
        if (Slot == eventData.PointerId) StopDrag();
    }

    public void OnDrag(PointerEventData eventData) => _lastPointerEventPosition = new Vector3(eventData.Position, 0f);

    /// <summary>
    /// Claims the slot without the checks of OnPointerDown, so the caller must make sure the
    /// pointer is free.
    /// </summary>
    public void StartDrag(int pointerId, Vector2 position)
    {
        _isDragging = true;
        Slot = pointerId;
        _centerPos = _lastPos = position;
        _smoothVelocity = Vector2.Zero;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // A finger (or the mouse) that left with the focus never sends its pointer up.
        if (!hasFocus && _isDragging)
        {
            StopDrag();
            EngineLog.Info("Joystick drag stopped: the window lost the focus");
        }
    }

    void StopDrag()
    {
        _isDragging = false;
        Slot = null;
        // This draws the knob at the centre of the drag just ended; the ring moves to its resting
        // place on the next Update, once the centre has been put back below.
        UpdateVirtualAxes(Vector2.Zero);
        _centerPos = _defaultPos;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        joystickImage?.SceneObject.SetActive(true);
        if (pivotImage is not null) pivotImage.Enabled = true;
    }

    protected override void OnDisable()
    {
        _isDragging = false;
        // Reset clears the whole controller, so the other joystick's slot and the look pad's id
        // are released too.
        Controller?.Reset();
        if (joystickImage is not null && pivotImage is not null) joystickImage.Transform.Position = pivotImage.Transform.Position;
        joystickImage?.SceneObject.SetActive(false);
        if (pivotImage is not null) pivotImage.Enabled = false;
        base.OnDisable();
    }

    protected override void Update()
    {
        var id = Slot;
        Touch? found = null;
        // An id of -1 is not looked up among the touches, so it leaves the stick at zero like an
        // empty slot.
        if (id is { } held && held != -1)
            foreach (var touch in InputState.Touches)
                if (touch.FingerId == held) { found = touch; break; }
        if (found is not { } t)
        {
            UpdateVirtualAxes(Vector2.Zero);
            return;
        }
        var target = t.Position;
        _dt = t.DeltaTime;
        Vector2 p;
        if (_gameConfig is not null && smoothTime > 0f)
            p = SmoothDamp(_lastPos, target, ref _smoothVelocity, smoothTime, smoothSpeed, t.DeltaTime);
        else p = target;
        // The smoothed position is stored before the radius limit is applied, so smoothing
        // continues from the finger's path and not from the knob's edge.
        _lastPos = p;
        var offset = p - _centerPos;
        var r = nominalValue();
        // Limits the length and keeps the direction. With a ring distance of 100 and sensitivity 2
        // the limit is 50, and the multiplication below brings a full push back to 100 pixels.
        if (offset.Length() > r && offset.Length() > 0f) offset = offset / offset.Length() * r;
        UpdateVirtualAxes(offset * sensitivity);
    }

    /// <summary>The ring's radius in screen pixels divided by the sensitivity.</summary>
    public virtual float nominalValue()
    {
        var d = Vector2.Distance(HudSpace.ScreenOf(widthSetter!.Transform), HudSpace.ScreenOf(widthSetter.Transform.Parent!));
        return d / sensitivity;
    }

    public virtual float GetDeadZone() => _gameConfig?.joystick_deadZone ?? 0f;

    /// <summary>Draws ring and knob for a knob offset in pixels and sets the axes.</summary>
    public void UpdateVirtualAxes(Vector2 v)
    {
        if (_gameConfig is null) return;
        var width = HudSpace.ScreenOf(widthSetter!.Transform).X - HudSpace.ScreenOf(pivotImage!.Transform).X;
        // Capped at 1, so an offset longer than the ring's width still counts as a full push.
        var magnitude = MathF.Min(v.Length() / width, 1f);
        // Drawn before the dead zone test, so the knob follows even a push too small to move the
        // axes.
        DrawJoystick(v);
        var dz = GetDeadZone();
        if (magnitude < dz)
        {
            SetAxes(0f, 0f);
            return;
        }
        // Stretches what lies past the dead zone back over 0 to 1, so output starts from zero at
        // its edge: with a dead zone of 0.2, a magnitude of 0.6 gives 0.4 / 0.8 = 0.5. A dead zone
        // of exactly 1 would divide by zero, hence the separate case.
        var a = dz == 1f ? 0f : Math.Clamp((magnitude - dz) / (1f - dz), 0f, 1f);
        // A near-zero offset has no usable direction, and dividing by its length could give NaN.
        var dir = v.Length() > 1e-5f ? v / v.Length() : Vector2.Zero;
        SetAxes(a * dir.X, a * dir.Y);
    }

    protected virtual void DrawJoystick(Vector2 v)
    {
        if (pivotImage is not null)
        {
            if (!pivotImage.Enabled) pivotImage.Enabled = true;
            HudSpace.PlaceAtScreen(pivotImage.Transform, _centerPos);
        }
        if (joystickImage is null) return;
        if (!joystickImage.SceneObject.ActiveSelf) joystickImage.SceneObject.SetActive(true);
        HudSpace.PlaceAtScreen(joystickImage.Transform, _centerPos + v);
    }
}
