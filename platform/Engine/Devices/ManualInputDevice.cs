using System.Numerics;

namespace Platform.Engine.Devices;

/// <summary>
/// A device driven by code: tests (and synthesised input) press keys and move the mouse, and the next frame sees it.
/// Wheel movement and typed text are delivered once, to the next frame.
/// </summary>
public sealed class ManualInputDevice : IInputDevice
{
    private readonly HashSet<Key> _held = new();
    private readonly bool[] _mouse = new bool[3];
    private Vector2 _wheel;
    private string _text = "";

    public Vector2 MousePosition { get; set; }
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public void Press(Key key) => _held.Add(key);
    public void Release(Key key) => _held.Remove(key);
    public void SetKey(Key key, bool held) { if (held) _held.Add(key); else _held.Remove(key); }
    public void SetMouseButton(MouseButton button, bool held) => _mouse[(int)button] = held;
    public void Scroll(Vector2 delta) => _wheel += delta;
    public void Type(string text) => _text += text;

    public void ReleaseAll()
    {
        _held.Clear();
        Array.Clear(_mouse);
    }

    public void Sample(InputSnapshot snapshot)
    {
        snapshot.HeldKeys.Clear();
        snapshot.HeldKeys.UnionWith(_held);
        Array.Copy(_mouse, snapshot.MouseHeld, 3);
        snapshot.MousePosition = MousePosition;
        snapshot.ScreenSize = ScreenSize;
        snapshot.Wheel = _wheel;
        snapshot.Text.Append(_text);
        _wheel = Vector2.Zero;
        _text = "";
    }
}
