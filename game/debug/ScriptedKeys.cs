using Platform.Engine;
using Platform.Engine.Devices;

namespace Brask.Game.Debug;

/// <summary>
/// Keys held on scripted frames through the engine's input, on top of the real device: "K@A" presses K on frame
/// A for one frame, "K@A-B" holds it from frame A to frame B.
/// </summary>
public sealed class ScriptedKeys : IInputDevice
{
    public readonly record struct Hold(Key Key, long From, long To, System.Numerics.Vector2? At = null);

    private readonly IInputDevice _inner;
    private readonly IReadOnlyList<Hold> _holds;
    private readonly Func<long> _frame;

    public ScriptedKeys(IInputDevice inner, IReadOnlyList<Hold> holds, Func<long> frame)
    {
        _inner = inner;
        _holds = holds;
        _frame = frame;
    }

    public void Sample(InputSnapshot snapshot)
    {
        _inner.Sample(snapshot);
        var frame = _frame();
        foreach (var hold in _holds)
        {
            if (hold.At is { } at)
            {
                // The pointer rests on the spot a frame before and after the press, so the press and the release land on it.
                // Window pixels count from the top, as in screenshots; the engine's pointer counts from the bottom.
                if (frame >= hold.From - 1 && frame <= hold.To + 1) snapshot.MousePosition = ToEngine(at, snapshot.ScreenSize);
                if (frame >= hold.From && frame <= hold.To) snapshot.MouseHeld[0] = true;
            }
            else if (frame >= hold.From && frame <= hold.To) snapshot.HeldKeys.Add(hold.Key);
        }
    }

    /// <summary>A window pixel (from the top-left) as the engine's pointer position (from the bottom-left).</summary>
    public static System.Numerics.Vector2 ToEngine(System.Numerics.Vector2 windowPixel, System.Numerics.Vector2 screenSize) =>
        new(windowPixel.X, screenSize.Y - windowPixel.Y);

    /// <summary>Parses "K@A[-B],…"; a bad entry names itself.</summary>
    public static List<Hold> Parse(string text)
    {
        var holds = new List<Hold>();
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var at = raw.IndexOf('@');
            System.Numerics.Vector2? point = null;
            var key = Key.None;
            if (raw.StartsWith("Click:", StringComparison.OrdinalIgnoreCase) && at > 0)
            {
                var xy = raw[6..at].Split(':');
                if (xy.Length != 2 || !float.TryParse(xy[0], System.Globalization.CultureInfo.InvariantCulture, out var x)
                    || !float.TryParse(xy[1], System.Globalization.CultureInfo.InvariantCulture, out var y))
                    throw new FormatException($"--keys: \"{raw}\" is not Click:X:Y@FRAME with window pixels X and Y.");
                point = new System.Numerics.Vector2(x, y);
            }
            if (point is null && at <= 0 || point is null && (!Enum.TryParse<Key>(raw[..at], true, out key) || key == Key.None))
                throw new FormatException($"--keys: \"{raw}\" is not KEY@FRAME or KEY@FROM-TO with a key name such as G or Space.");
            var frames = raw[(at + 1)..].Split('-');
            if (!long.TryParse(frames[0], out var from) || from < 0 || frames.Length > 2)
                throw new FormatException($"--keys: \"{raw}\" needs a frame number after '@'.");
            var to = from;
            if (frames.Length == 2 && (!long.TryParse(frames[1], out to) || to < from))
                throw new FormatException($"--keys: \"{raw}\" needs an end frame at or after {from}.");
            holds.Add(new Hold(key, from, to, point));
        }
        return holds;
    }

    /// <summary>Puts the script over the world's current device from the next frame on.</summary>
    public static void Install(World world, IReadOnlyList<Hold> holds)
    {
        if (holds.Count == 0) return;
        // The window's runner sets its device when it starts, so the script wraps whatever is there on the first frame.
        var installed = false;
        world.Hooks.Add(FramePhase.EarlyUpdate, () =>
        {
            if (installed) return;
            installed = true;
            world.Input.Device = new ScriptedKeys(world.Input.Device, holds, () => world.Time.FrameCount);
        });
    }
}
