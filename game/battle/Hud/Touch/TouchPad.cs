using System.Numerics;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.UI;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// The look pad: a free finger going down on the right half of the screen drags it; its movement, smoothed and
/// scaled by the sensitivities, drives the look axes ("RotateX", "RotateY" in the template). It reads the raw
/// touches each frame, not pointer events.
/// </summary>
public class TouchPad : TouchBase
{
    public const string TouchPosXName = "TouchPosX";
    public const string TouchPosYName = "TouchPosY";

    public Image? joystickImage;
    VirtualAxis? _axisTouchPosY, _axisTouchPosX;
    Vector2 _smoothedDelta;
    Vector2 _smoothVelocity;
    float _lastTime;
    // The finger's motion the smoothing has not passed on yet.
    Vector2 _unsmoothed;

    /// <summary>Real time since start-up; the engine's unless a test sets it.</summary>
    public Func<float> realtime = () => (float)Platform.Engine.Time.RealtimeSinceStartup;

    /// <summary>The screen width the halves are judged by; the engine's unless a test sets it.</summary>
    public Func<float> screenWidth = () => InputState.ScreenSize.X;

    public float Xsensitivity => (_gameConfig?.pad_Xsensitivity ?? 0f) * _settingsSensitivityFactor;
    public float Ysensitivity => (_gameConfig?.pad_Ysensitivity ?? 0f) * _settingsSensitivityFactor;
    public float dragThreshold => _gameConfig?.dragThreshold ?? 0f;
    public float touchSmoothTime => _gameConfig?.touchSmoothTime ?? 0f;
    public TouchController? touchController => _touchController;

    protected override void CreateVirtualInput()
    {
        base.CreateVirtualInput();
        _axisTouchPosX = Register(InputState, TouchPosXName);
        _axisTouchPosY = Register(InputState, TouchPosYName);
    }

    protected override void RemoveVirtualInput()
    {
        base.RemoveVirtualInput();
        Unregister(InputState, TouchPosXName);
        Unregister(InputState, TouchPosYName);
    }

    protected override void OnDisable()
    {
        _isDragging = false;
        if (_touchController is not null) _touchController.touchPadID = null;
        base.OnDisable();
    }

    public override void OnPointerDown(PointerEventData eventData) { }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (_touchController?.touchPadID == eventData.PointerId) EndDrag();
    }

    void EndDrag()
    {
        _isDragging = false;
        if (_touchController is not null) _touchController.touchPadID = null;
    }

    int? PadId
    {
        get => _touchController?.touchPadID;
        set { if (_touchController is not null) _touchController.touchPadID = value; }
    }

    protected override void Update() => Step(InputState.Touches, Platform.Engine.Time.DeltaTime);

    /// <summary>One frame over the given touches.</summary>
    public void Step(IReadOnlyList<Touch> touches, float dt)
    {
        if (_gameConfig is null) return;
        if (touches.Count == 0) EndDrag();
        else
        {
            CheckDragStop(touches);
            CheckDragStart(touches);
        }
        if (_isDragging && PadId is { } id)
        {
            foreach (var touch in touches)
            {
                if (touch.FingerId != id) continue;
                var position = touch.Position;
                _axisTouchPosX?.Update(position.X);
                _axisTouchPosY?.Update(position.Y);
                var delta = position - _lastPos;
                if (touchSmoothTime > 0f)
                {
                    // The finger's path is smoothed, not each frame's step: what the finger moved and the smoothing has
                    // not passed on yet approaches zero, so the look gets the whole motion however uneven the frames
                    // are. (A step smoothed towards each frame's step on each frame's time gives more or less than the
                    // motion when the frames differ; on even frames the two are the same.)
                    _unsmoothed += delta;
                    var left = SmoothDamp(_unsmoothed, Vector2.Zero, ref _smoothVelocity, touchSmoothTime, float.PositiveInfinity, dt);
                    _smoothedDelta = _unsmoothed - left;
                    _unsmoothed = left;
                    delta = _smoothedDelta;
                }
                _lastPos = position;
                _lastTime = realtime();
                if (joystickImage is not null) joystickImage.Transform.Position = new Vector3(position, 0f);
                SetAxes(delta.X * Xsensitivity, delta.Y * Ysensitivity);
                return;
            }
            EndDrag();
            SetAxes(0f, 0f);
            return;
        }
        if (_isDragging)
        {
            EndDrag();
            SetAxes(0f, 0f);
            return;
        }
        _smoothedDelta = Vector2.Zero;
        _smoothVelocity = Vector2.Zero;
        _unsmoothed = Vector2.Zero;
        SetAxes(0f, 0f);
    }

    void CheckDragStart(IReadOnlyList<Touch> touches)
    {
        var held = PadId;
        foreach (var touch in touches)
            if (held is { } h && touch.FingerId == h) return;
        var half = screenWidth() / 2f;
        foreach (var touch in touches)
        {
            if (_touchController is { } c && !c.IsPointerIdFree(touch.FingerId)) continue;
            if (!(touch.Position.X > half)) continue;
            _isDragging = true;
            PadId = touch.FingerId;
            _lastPos = touch.Position;
            _lastTime = realtime();
            return;
        }
    }

    void CheckDragStop(IReadOnlyList<Touch> touches)
    {
        if (!_isDragging || PadId is not { } id) return;
        var half = screenWidth() / 2f;
        foreach (var touch in touches)
        {
            if (touch.FingerId != id || !(touch.Position.X < half)) continue;
            _axisTouchPosX?.Update(touch.Position.X);
            _axisTouchPosY?.Update(touch.Position.Y);
            var elapsed = realtime() - _lastTime;
            if (elapsed > 0f && Vector2.Distance(touch.Position, _lastPos) / (elapsed * half) > dragThreshold) EndDrag();
            return;
        }
    }
}
