/*
 * Polls Raylib once per Sample call and writes the keyboard, mouse, screen size and typed text
 * into the snapshot the caller passes in. Two static tables, built once from one list of pairs,
 * translate between engine keys and Raylib keys: one is walked to poll held keys, the other looks
 * up keys taken from Raylib's press queue. Held state is combined with presses since the last
 * frame, so short taps still register. An optional button watcher, owned by the device and
 * released in Dispose, supplies the extra mouse presses.
 */
using System.Numerics;
using Platform.Engine.Devices;
using R = Raylib_cs;

namespace Platform.Raylib;

/// <summary>Keyboard and mouse from the Raylib window, in the engine's terms (pointer from the bottom-left).</summary>
public sealed class RaylibInputDevice : IInputDevice, IDisposable
{
    private static readonly (Key Key, R.KeyboardKey Raylib)[] s_keys = BuildKeys();
    /// <summary>
    /// Must stay below s_keys, since static fields initialise in textual order. ToDictionary throws
    /// on a repeated key, so each Raylib key may appear in the pairs only once.
    /// </summary>
    private static readonly Dictionary<R.KeyboardKey, Key> s_byRaylib = s_keys.ToDictionary(k => k.Raylib, k => k.Key);
    /// <summary>
    /// Null when the watcher could not be opened; mouse buttons then rely on Raylib's state alone.
    /// </summary>
    private readonly X11ButtonWatcher? _buttons = X11ButtonWatcher.TryOpen();

    private static (Key, R.KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, R.KeyboardKey)>();
        // Adding an offset needs both enums to number these keys consecutively in the same order:
        // i = 2 pairs Key.C with Raylib's C.
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, R.KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, R.KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, R.KeyboardKey.F1 + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Keypad0 + i, R.KeyboardKey.Kp0 + i));
        list.AddRange(new (Key, R.KeyboardKey)[]
        {
            (Key.Space, R.KeyboardKey.Space), (Key.Return, R.KeyboardKey.Enter), (Key.Escape, R.KeyboardKey.Escape),
            (Key.Tab, R.KeyboardKey.Tab), (Key.Backspace, R.KeyboardKey.Backspace), (Key.Delete, R.KeyboardKey.Delete),
            (Key.Insert, R.KeyboardKey.Insert), (Key.Home, R.KeyboardKey.Home), (Key.End, R.KeyboardKey.End),
            (Key.PageUp, R.KeyboardKey.PageUp), (Key.PageDown, R.KeyboardKey.PageDown),
            (Key.UpArrow, R.KeyboardKey.Up), (Key.DownArrow, R.KeyboardKey.Down), (Key.LeftArrow, R.KeyboardKey.Left), (Key.RightArrow, R.KeyboardKey.Right),
            (Key.LeftShift, R.KeyboardKey.LeftShift), (Key.RightShift, R.KeyboardKey.RightShift),
            (Key.LeftControl, R.KeyboardKey.LeftControl), (Key.RightControl, R.KeyboardKey.RightControl),
            (Key.LeftAlt, R.KeyboardKey.LeftAlt), (Key.RightAlt, R.KeyboardKey.RightAlt),
            (Key.Minus, R.KeyboardKey.Minus), (Key.Equals, R.KeyboardKey.Equal), (Key.LeftBracket, R.KeyboardKey.LeftBracket),
            (Key.RightBracket, R.KeyboardKey.RightBracket), (Key.Backslash, R.KeyboardKey.Backslash), (Key.Semicolon, R.KeyboardKey.Semicolon),
            (Key.Quote, R.KeyboardKey.Apostrophe), (Key.Comma, R.KeyboardKey.Comma), (Key.Period, R.KeyboardKey.Period),
            (Key.Slash, R.KeyboardKey.Slash), (Key.BackQuote, R.KeyboardKey.Grave),
            (Key.KeypadPlus, R.KeyboardKey.KpAdd), (Key.KeypadMinus, R.KeyboardKey.KpSubtract), (Key.KeypadMultiply, R.KeyboardKey.KpMultiply),
            (Key.KeypadDivide, R.KeyboardKey.KpDivide), (Key.KeypadEnter, R.KeyboardKey.KpEnter), (Key.KeypadPeriod, R.KeyboardKey.KpDecimal),
            (Key.CapsLock, R.KeyboardKey.CapsLock), (Key.Pause, R.KeyboardKey.Pause), (Key.PrintScreen, R.KeyboardKey.PrintScreen),
        });
        return list.ToArray();
    }

    public void Sample(InputSnapshot snapshot)
    {
        snapshot.HeldKeys.Clear();
        foreach (var (key, raylib) in s_keys)
            if (R.Raylib.IsKeyDown(raylib)) snapshot.HeldKeys.Add(key);
        // A key pressed and released between two frames is held for this one: the state alone would lose it.
        for (var k = R.Raylib.GetKeyPressed(); k != 0; k = R.Raylib.GetKeyPressed())
            if (s_byRaylib.TryGetValue((R.KeyboardKey)k, out var pressed)) snapshot.HeldKeys.Add(pressed);
        // Likewise a quick click (a touchpad's tap) counts as held for one frame, when it was meant for this window.
        var presses = _buttons is null ? ReadOnlySpan<int>.Empty : _buttons.TakePresses();
        // The watcher's presses count only while the window has focus and the cursor is either
        // hidden or over it.
        var ours = R.Raylib.IsWindowFocused() && (R.Raylib.IsCursorHidden() || R.Raylib.IsCursorOnScreen());
        // The length test comes before the index because the span is empty without a watcher.
        // Slots are 0 left, 1 right, 2 middle.
        snapshot.MouseHeld[0] = R.Raylib.IsMouseButtonDown(R.MouseButton.Left) || ours && presses.Length > 0 && presses[0] > 0;
        snapshot.MouseHeld[1] = R.Raylib.IsMouseButtonDown(R.MouseButton.Right) || ours && presses.Length > 1 && presses[1] > 0;
        snapshot.MouseHeld[2] = R.Raylib.IsMouseButtonDown(R.MouseButton.Middle) || ours && presses.Length > 2 && presses[2] > 0;
        var height = R.Raylib.GetScreenHeight();
        var width = R.Raylib.GetScreenWidth();
        var mouse = R.Raylib.GetMousePosition();
        snapshot.ScreenSize = new Vector2(width, height);
        // Raylib measures y from the top, so it is flipped: in a window 600 high, y = 150 becomes
        // 450.
        snapshot.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        snapshot.Wheel = R.Raylib.GetMouseWheelMoveV();
        // Drains the queue of code points until it returns 0. One above U+FFFF appends two chars,
        // a surrogate pair.
        for (var c = R.Raylib.GetCharPressed(); c != 0; c = R.Raylib.GetCharPressed())
            snapshot.Text.Append(char.ConvertFromUtf32(c));
        // Backspace and Enter do not arrive through the character queue, so they are appended as
        // control characters, after all text typed in the same frame. Holding Backspace repeats;
        // holding Enter does not.
        if (R.Raylib.IsKeyPressed(R.KeyboardKey.Backspace) || R.Raylib.IsKeyPressedRepeat(R.KeyboardKey.Backspace)) snapshot.Text.Append('\b');
        if (R.Raylib.IsKeyPressed(R.KeyboardKey.Enter) || R.Raylib.IsKeyPressed(R.KeyboardKey.KpEnter)) snapshot.Text.Append('\n');
    }

    public void Dispose() => _buttons?.Dispose();
}
