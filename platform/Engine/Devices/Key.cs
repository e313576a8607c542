/*
 * Names the keys and mouse buttons that devices report: InputState looks keys up in a set and uses
 * buttons as array indices.
 */
namespace Platform.Engine.Devices;

/// <summary>Keyboard keys, by their meaning on a US layout.</summary>
public enum Key
{
    /// <summary>
    /// The default of an AxisBinding's unset keys; InputState.Held answers false for it, so an
    /// empty slot adds nothing to the axis.
    /// </summary>
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Space, Return, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equals, LeftBracket, RightBracket, Backslash, Semicolon, Quote, Comma, Period, Slash, BackQuote,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadEnter, KeypadPeriod,
    CapsLock, Pause, PrintScreen,
}

public enum MouseButton
{
    /// <summary>
    /// Values index the three-element MouseHeld arrays, so they must stay within 0 to 2.
    /// </summary>
    Left = 0,
    Right = 1,
    Middle = 2,
}
