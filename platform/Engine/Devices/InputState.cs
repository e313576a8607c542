using System.Numerics;

namespace Platform.Engine.Devices;

/// <summary>
/// The input of one world as the game reads it: key and button edges, pointer, wheel, typed text, named axes
/// and touches. Sampled once at the start of each frame, so every reader in a frame sees the same state.
/// Positions are pixels from the bottom-left corner.
/// </summary>
public sealed class InputState
{
    private InputSnapshot _current = new();
    private InputSnapshot _previous = new();
    private readonly Dictionary<string, List<AxisBinding>> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VirtualAxis> _virtualAxes = new(StringComparer.Ordinal);
    private readonly List<Touch> _touches = new();
    private readonly List<Touch> _synthetic = new();
    private Vector2 _lastTouchPosition;
    private bool _mouseTouchActive;
    private bool _sampledOnce;
    private bool _capturedAtLastSample;

    public InputState()
    {
        Manual = new ManualInputDevice();
        Device = Manual;
        foreach (var b in AxisBinding.Defaults()) AddAxis(b);
    }

    /// <summary>The code-driven device, used when no other device is set (tests, synthesised input).</summary>
    public ManualInputDevice Manual { get; }

    public IInputDevice Device { get; set; }

    /// <summary>When on, the left mouse button acts as finger 0 in <see cref="Touches"/>.</summary>
    public bool SimulateTouchesWithMouse { get; set; } = true;

    // ----- keys and buttons -----

    public bool GetKey(Key key) => _current.HeldKeys.Contains(key);
    public bool GetKeyDown(Key key) => _current.HeldKeys.Contains(key) && !_previous.HeldKeys.Contains(key);
    public bool GetKeyUp(Key key) => !_current.HeldKeys.Contains(key) && _previous.HeldKeys.Contains(key);

    public bool AnyKey => _current.HeldKeys.Count > 0 || _current.MouseHeld.Any(b => b);

    public bool AnyKeyDown
    {
        get
        {
            foreach (var k in _current.HeldKeys)
                if (!_previous.HeldKeys.Contains(k)) return true;
            for (var i = 0; i < 3; i++)
                if (_current.MouseHeld[i] && !_previous.MouseHeld[i]) return true;
            return false;
        }
    }

    public bool GetMouseButton(MouseButton button) => _current.MouseHeld[(int)button];
    public bool GetMouseButtonDown(MouseButton button) => _current.MouseHeld[(int)button] && !_previous.MouseHeld[(int)button];
    public bool GetMouseButtonUp(MouseButton button) => !_current.MouseHeld[(int)button] && _previous.MouseHeld[(int)button];

    // ----- pointer -----

    public Vector2 MousePosition => _current.MousePosition;

    /// <summary>Pointer movement since the last frame in pixels (zero on the first frame and when the capture changed).</summary>
    public Vector2 MouseDelta { get; private set; }

    public Vector2 MouseScrollDelta => _current.Wheel;

    public bool MousePresent => _current.MousePresent;

    /// <summary>
    /// Whether the game holds the pointer: hidden, locked to the window and moving only as deltas. The backend
    /// applies it when the next frame starts.
    /// </summary>
    public bool PointerCaptured { get; set; }

    public Vector2 ScreenSize => _current.ScreenSize;

    /// <summary>Characters typed this frame ("\b" for backspace, "\n" for return).</summary>
    public string InputString { get; private set; } = "";

    // ----- touches -----

    /// <summary>Whether the device has a touch screen (none on the desktop; set by a device that has one).</summary>
    public bool TouchSupported { get; set; }

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Touches that code synthesises for the next frame (e.g. from keys); they follow the mouse touch.</summary>
    public void SetSyntheticTouches(IEnumerable<Touch> touches)
    {
        _synthetic.Clear();
        _synthetic.AddRange(touches);
    }

    // ----- axes -----

    /// <summary>Adds a binding; several bindings may share a name, the strongest value wins.</summary>
    public void AddAxis(AxisBinding binding)
    {
        if (!_axes.TryGetValue(binding.Name, out var list)) _axes[binding.Name] = list = new List<AxisBinding>();
        list.Add(binding);
    }

    /// <summary>Replaces every binding of a name.</summary>
    public void SetAxis(string name, params AxisBinding[] bindings)
    {
        _axes.Remove(name);
        foreach (var b in bindings)
        {
            if (b.Name != name) throw new ArgumentException($"Binding '{b.Name}' given for axis '{name}'.", nameof(bindings));
            AddAxis(b);
        }
    }

    public bool HasAxis(string name) => _axes.ContainsKey(name) || _virtualAxes.ContainsKey(name);

    public void RegisterVirtualAxis(VirtualAxis axis)
    {
        if (!_virtualAxes.TryAdd(axis.Name, axis))
            throw new InvalidOperationException($"A virtual axis named '{axis.Name}' is already registered.");
    }

    public bool IsVirtualAxisRegistered(string name) => _virtualAxes.ContainsKey(name);

    public void UnregisterVirtualAxis(string name) => _virtualAxes.Remove(name);

    /// <summary>Smoothed value of a named axis in [-1, 1] for keys; unknown names fail like the engine's.</summary>
    public float GetAxis(string name) => Read(name, raw: false);

    /// <summary>Unsmoothed value: -1, 0 or 1 for keys.</summary>
    public float GetAxisRaw(string name) => Read(name, raw: true);

    private float Read(string name, bool raw)
    {
        var found = false;
        var best = 0f;
        if (_virtualAxes.TryGetValue(name, out var v))
        {
            found = true;
            best = v.Value;
        }
        if (_axes.TryGetValue(name, out var list))
        {
            found = true;
            foreach (var b in list)
            {
                var value = raw ? b.Raw : b.Value;
                if (MathF.Abs(value) > MathF.Abs(best)) best = value;
            }
        }
        if (!found) throw new ArgumentException($"Input axis '{name}' is not set up.", nameof(name));
        return best;
    }

    // ----- frame -----

    internal void BeginFrame(float unscaledDelta)
    {
        (_previous, _current) = (_current, _previous);
        _current.CopyHeldFrom(_previous);
        _current.ClearFrameEvents();
        try { Device.Sample(_current); }
        catch (Exception e) { EngineLog.Exception(e); }
        // The backend applies a change of capture just before this sample, and the pointer jumps with it (to the
        // window's centre when captured, back to the cursor when released): that jump is no movement of the mouse.
        var captureChanged = PointerCaptured != _capturedAtLastSample;
        _capturedAtLastSample = PointerCaptured;
        MouseDelta = _sampledOnce && !captureChanged ? _current.MousePosition - _previous.MousePosition : Vector2.Zero;
        _sampledOnce = true;
        InputString = _current.Text.ToString();
        foreach (var list in _axes.Values)
            foreach (var b in list) UpdateAxis(b, unscaledDelta);
        UpdateTouches(unscaledDelta);
    }

    private bool Held(Key k) => k != Key.None && _current.HeldKeys.Contains(k);

    private void UpdateAxis(AxisBinding b, float dt)
    {
        float? moved = b.Source switch
        {
            AxisSource.MouseX => MouseDelta.X,
            AxisSource.MouseY => MouseDelta.Y,
            AxisSource.MouseWheel => _current.Wheel.Y,
            _ => null,
        };
        if (moved is { } m)
        {
            var raw = m * b.Sensitivity;
            b.Raw = b.Value = b.Invert ? -raw : raw;
            return;
        }
        var target = 0f;
        if (Held(b.Positive) || Held(b.AltPositive)) target += 1f;
        if (Held(b.Negative) || Held(b.AltNegative)) target -= 1f;
        if (b.Invert) target = -target;
        b.Raw = target;
        var value = b.Value;
        if (target != 0f)
        {
            if (b.Snap && value != 0f && MathF.Sign(value) != MathF.Sign(target)) value = 0f;
            value = EngineMath.MoveTowards(value, target, b.Sensitivity * dt);
        }
        else
        {
            value = EngineMath.MoveTowards(value, 0f, b.Gravity * dt);
        }
        b.Value = MathF.Abs(value) < b.Dead ? 0f : value;
    }

    private void UpdateTouches(float dt)
    {
        _touches.Clear();
        if (SimulateTouchesWithMouse)
        {
            var held = _current.MouseHeld[0];
            var pos = _current.MousePosition;
            if (held && !_mouseTouchActive)
            {
                _mouseTouchActive = true;
                _touches.Add(new Touch(0, pos, Vector2.Zero, dt, TouchPhase.Began));
            }
            else if (held)
            {
                var delta = pos - _lastTouchPosition;
                _touches.Add(new Touch(0, pos, delta, dt, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else if (_mouseTouchActive)
            {
                _mouseTouchActive = false;
                _touches.Add(new Touch(0, pos, pos - _lastTouchPosition, dt, TouchPhase.Ended));
            }
            _lastTouchPosition = pos;
        }
        _touches.AddRange(_synthetic);
    }
}
