namespace Brask.Game.Host;

/// <summary>The command line of the game executable.</summary>
public sealed record HostOptions(int? Frames, string? ScreenshotPath, string? DataFolder)
{
    public const string Usage = "usage: Brask.Game [--frames N] [--screenshot PATH] [--data DIR] [--ui-scene NAME]";

    /// <summary>A registered interface screen to open alone with fake view models (development builds).</summary>
    public string? UiScene { get; init; }

    /// <summary>Parses the options; a bad one gives none and a message naming it.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        int? frames = null;
        string? screenshot = null, data = null, uiScene = null;
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--frames":
                    var f = Value();
                    if (!int.TryParse(f, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n <= 0)
                    {
                        error = $"--frames needs a positive whole number, not '{f}'.";
                        return null;
                    }
                    frames = n;
                    break;
                case "--screenshot":
                    screenshot = Value();
                    if (string.IsNullOrWhiteSpace(screenshot)) { error = "--screenshot needs a file path."; return null; }
                    break;
                case "--data":
                    data = Value();
                    if (string.IsNullOrWhiteSpace(data)) { error = "--data needs a folder path."; return null; }
                    break;
                case "--ui-scene":
                    uiScene = Value();
                    if (string.IsNullOrWhiteSpace(uiScene)) { error = "--ui-scene needs a scene name."; return null; }
                    break;
                default:
                    error = $"Unknown option '{arg}'.";
                    return null;
            }
        }
        return new HostOptions(frames, screenshot, data) { UiScene = uiScene };
    }
}
