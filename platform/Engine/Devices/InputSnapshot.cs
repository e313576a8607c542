using System.Numerics;
using System.Text;

namespace Platform.Engine.Devices;

/// <summary>
/// The raw device state of one frame as a device reports it: keys and buttons held now, the pointer position
/// in pixels from the bottom-left corner, the wheel movement and the characters typed since the last frame.
/// </summary>
public sealed class InputSnapshot
{
    public HashSet<Key> HeldKeys { get; } = new();
    public bool[] MouseHeld { get; } = new bool[3];
    public Vector2 MousePosition { get; set; }
    public Vector2 Wheel { get; set; }
    public StringBuilder Text { get; } = new();
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public bool MousePresent { get; set; } = true;

    internal void CopyHeldFrom(InputSnapshot other)
    {
        HeldKeys.Clear();
        HeldKeys.UnionWith(other.HeldKeys);
        Array.Copy(other.MouseHeld, MouseHeld, MouseHeld.Length);
        MousePosition = other.MousePosition;
        ScreenSize = other.ScreenSize;
        MousePresent = other.MousePresent;
    }

    internal void ClearFrameEvents()
    {
        Wheel = Vector2.Zero;
        Text.Clear();
    }
}

/// <summary>A source of device state, sampled once at the start of each frame.</summary>
public interface IInputDevice
{
    /// <summary>Fills <paramref name="snapshot"/> (cleared of last frame's wheel and text) with the state now.</summary>
    void Sample(InputSnapshot snapshot);
}
