/*
 * Forwards static reads to the InputState of World.Current, so game code needs no reference to a
 * world. Nothing is stored here: the answers change when that state runs BeginFrame, which samples
 * the device once per frame.
 */
using System.Numerics;

namespace Platform.Engine.Devices;

/// <summary>The current world's input, read the engine way.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on each access, so a change of the current world shows at the next read.
    /// </summary>
    private static InputState State => World.Current.Input;

    public static bool GetKey(Key key) => State.GetKey(key);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
    public static bool AnyKey => State.AnyKey;
    public static bool AnyKeyDown => State.AnyKeyDown;
    public static bool GetMouseButton(MouseButton button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(MouseButton button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(MouseButton button) => State.GetMouseButtonUp(button);
    public static Vector2 MousePosition => State.MousePosition;
    public static Vector2 MouseDelta => State.MouseDelta;
    /// <summary>
    /// After a change, MouseDelta is zero for the next sampled frame, which hides the pointer's
    /// jump.
    /// </summary>
    public static bool PointerCaptured { get => State.PointerCaptured; set => State.PointerCaptured = value; }
    public static Vector2 MouseScrollDelta => State.MouseScrollDelta;
    public static string InputString => State.InputString;
    /// <summary>
    /// Throws ArgumentException for an unknown name; among several sources the value furthest from
    /// zero wins, so -0.8 beats 0.5.
    /// </summary>
    public static float GetAxis(string name) => State.GetAxis(name);
    public static float GetAxisRaw(string name) => State.GetAxisRaw(name);
    public static bool TouchSupported => State.TouchSupported;
    public static int TouchCount => State.TouchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static IReadOnlyList<Touch> Touches => State.Touches;
}
