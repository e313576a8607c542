using Platform.Engine;
using Platform.Engine.Devices;

namespace Brask.Game.Debug;

/// <summary>
/// Keys held on scripted frames through the engine's input, on top of the real device: "K@A" presses K on frame
/// A for one frame, "K@A-B" holds it from frame A to frame B. "K@menu+A" counts A from the frame the main menu first
/// showed, since start-up takes a varying number of frames on a loaded machine ("K@resume+A" from the resume
/// question's, "K@consent+A" from the consent dialog's, "K@loading+A" and "K@loadingbar+A" from the meta loading
/// screen's and from its download bar's first move). "Quit@A" asks the game to quit; "Texts@A" logs the texts on screen.
/// </summary>
public sealed class ScriptedKeys : IInputDevice
{
    /// <summary>A scripted entry; <paramref name="Anchor"/> names the mark its frames count from (none: the first frame).</summary>
    public readonly record struct Hold(Key Key, long From, long To, System.Numerics.Vector2? At = null, string? Anchor = null, bool Quit = false, bool Texts = false);

    /// <summary>The mark reached when the main menu first shows.</summary>
    public const string MenuMark = "menu";

    /// <summary>The key that logs the texts on screen, as "Texts@A" does, while a development build runs scripted.</summary>
    public const Key TextsKey = Key.F9;

    /// <summary>The mark reached when the start-up's question whether to resume an unfinished run first shows.</summary>
    public const string ResumeMark = "resume";

    /// <summary>The mark reached when the consent dialog first shows.</summary>
    public const string ConsentMark = "consent";

    /// <summary>The marks reached when the meta loading screen first shows, and when its download bar first moves.</summary>
    public const string LoadingMark = "loading";
    public const string LoadingProgressMark = "loadingbar";

    private static readonly string[] KnownMarks = [MenuMark, ResumeMark, ConsentMark, LoadingMark, LoadingProgressMark];

    private readonly IInputDevice _inner;
    private readonly IReadOnlyList<Hold> _holds;
    private readonly Func<long> _frame;
    private readonly Action? _quit;
    private readonly Action? _texts;
    private readonly Dictionary<string, long> _marks = new(StringComparer.Ordinal);

    public ScriptedKeys(IInputDevice inner, IReadOnlyList<Hold> holds, Func<long> frame, Action? quit = null, Action? texts = null)
    {
        _inner = inner;
        _holds = holds;
        _frame = frame;
        _quit = quit;
        _texts = texts;
    }

    /// <summary>Logs every text the shown interface holds, so a check can read what the player reads.</summary>
    public static void LogTexts(World world)
    {
        var texts = new List<string>();
        foreach (var scene in world.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                foreach (var label in root.GetComponentsInChildren<Platform.Engine.UI.Label>())
                    if (label.SceneObject.ActiveInHierarchy && !string.IsNullOrWhiteSpace(label.Text)) texts.Add(label.Text.Replace('\n', ' '));
        EngineLog.Info("Screen texts: " + string.Join(" | ", texts));
        // The icons drawn beside them, by their names in the content's sprite set.
        var icons = new List<string>();
        foreach (var scene in world.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                foreach (var image in root.GetComponentsInChildren<Platform.Engine.UI.Image>())
                    if (image.SceneObject.ActiveInHierarchy && image.Sprite is { } sprite && sprite.Name.StartsWith("icon_", StringComparison.Ordinal)) icons.Add(sprite.Name);
        EngineLog.Info("Screen icons: " + string.Join(" | ", icons));
    }

    /// <summary>Records that <paramref name="name"/> was reached now; only its first time counts.</summary>
    public void Mark(string name) => _marks.TryAdd(name, _frame());

    /// <summary>Marks the world's script, when one drives its input.</summary>
    public static void Mark(World world, string name)
    {
        if (world.Input.Device is ScriptedKeys keys) keys.Mark(name);
    }

    public void Sample(InputSnapshot snapshot)
    {
        _inner.Sample(snapshot);
        var now = _frame();
        foreach (var hold in _holds)
        {
            var frame = now;
            if (hold.Anchor is { } anchor)
            {
                // Before its mark an anchored entry waits.
                if (!_marks.TryGetValue(anchor, out var origin)) continue;
                frame -= origin;
            }
            if (hold.Quit)
            {
                if (frame >= hold.From) _quit?.Invoke();
            }
            else if (hold.Texts)
            {
                if (frame == hold.From) _texts?.Invoke();
            }
            else if (hold.At is { } at)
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

    /// <summary>Parses "K@[menu+]A[-B],…"; a bad entry names itself.</summary>
    public static List<Hold> Parse(string text)
    {
        var holds = new List<Hold>();
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var at = raw.IndexOf('@');
            System.Numerics.Vector2? point = null;
            var key = Key.None;
            var quit = at > 0 && raw[..at].Equals("Quit", StringComparison.OrdinalIgnoreCase);
            var texts = at > 0 && raw[..at].Equals("Texts", StringComparison.OrdinalIgnoreCase);
            if (raw.StartsWith("Click:", StringComparison.OrdinalIgnoreCase) && at > 0)
            {
                var xy = raw[6..at].Split(':');
                if (xy.Length != 2 || !float.TryParse(xy[0], System.Globalization.CultureInfo.InvariantCulture, out var x)
                    || !float.TryParse(xy[1], System.Globalization.CultureInfo.InvariantCulture, out var y))
                    throw new FormatException($"--keys: \"{raw}\" is not Click:X:Y@FRAME with window pixels X and Y.");
                point = new System.Numerics.Vector2(x, y);
            }
            if (!quit && !texts && (point is null && at <= 0 || point is null && !TryKey(raw[..at], out key)))
                throw new FormatException($"--keys: \"{raw}\" is not KEY@FRAME or KEY@FROM-TO with a key name such as G or Space.");
            var when = raw[(at + 1)..];
            string? anchor = null;
            var plus = when.IndexOf('+');
            if (plus >= 0)
            {
                anchor = when[..plus];
                if (!KnownMarks.Contains(anchor))
                    throw new FormatException($"--keys: \"{raw}\" counts from \"{anchor}\"; known: {string.Join(", ", KnownMarks)}.");
                when = when[(plus + 1)..];
            }
            var frames = when.Split('-');
            if (!long.TryParse(frames[0], out var from) || from < 0 || frames.Length > 2 || (quit || texts) && frames.Length > 1)
                throw new FormatException($"--keys: \"{raw}\" needs a frame number after '@'.");
            var to = from;
            if (frames.Length == 2 && (!long.TryParse(frames[1], out to) || to < from))
                throw new FormatException($"--keys: \"{raw}\" needs an end frame at or after {from}.");
            holds.Add(new Hold(key, from, to, point, anchor, quit, texts));
        }
        return holds;
    }

    /// <summary>
    /// A key by its name ("G", "Space", "Alpha1"); a digit alone names the number row's key, as the previews' keys
    /// 1 to 9 and 0 are written. Other numbers name no key (the enumeration would take them as its values).
    /// </summary>
    private static bool TryKey(string name, out Key key)
    {
        key = Key.None;
        if (name.Length == 1 && name[0] is >= '0' and <= '9')
        {
            key = Key.Alpha0 + (name[0] - '0');
            return true;
        }
        if (name.Length == 0 || !char.IsLetter(name[0])) return false;
        return Enum.TryParse(name, true, out key) && Enum.IsDefined(key) && key != Key.None;
    }

    /// <summary>Puts the script over the world's current device from the next frame on.</summary>
    public static void Install(World world, IReadOnlyList<Hold> holds)
    {
        // Beside the script, a press on the texts key logs the texts on screen at that moment.
        world.Hooks.Add(FramePhase.EarlyUpdate, () =>
        {
            if (world.Input.GetKeyDown(TextsKey)) LogTexts(world);
        });
        if (holds.Count == 0) return;
        // The window's runner sets its device when it starts, so the script wraps whatever is there on the first frame.
        var installed = false;
        world.Hooks.Add(FramePhase.EarlyUpdate, () =>
        {
            if (installed) return;
            installed = true;
            world.Input.Device = new ScriptedKeys(world.Input.Device, holds, () => world.Time.FrameCount, world.Lifecycle.RequestQuit, () => LogTexts(world));
        });
    }
}
