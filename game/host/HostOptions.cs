using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Brask.Game.Host;

/// <summary>
/// The command line of the game executable. Every option is declared once in <see cref="Declared"/>; an area
/// that needs an option of its own adds it there (before start-up parses) and reads it from <see cref="Result"/>.
/// </summary>
public sealed record HostOptions(int? Frames, string? ScreenshotPath, string? DataFolder)
{
    public static readonly Option<int?> FramesOption = new("--frames")
    {
        Description = "Run N frames, each one step of the target frame rate, then exit",
        HelpName = "N",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r => ParsePositive(r, "--frames"),
    };

    public static readonly Option<string?> ScreenshotOption = new("--screenshot")
    {
        Description = "Save the last frame to PATH",
        HelpName = "PATH",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r => ParsePath(r, "--screenshot needs a file path."),
    };

    public static readonly Option<string?> DataOption = new("--data")
    {
        Description = "The data folder (default: $" + Platform.Engine.Storage.DataFolder.EnvironmentVariable + ", else the platform's data folder)",
        HelpName = "DIR",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r => ParsePath(r, "--data needs a folder path."),
    };

    public static readonly Option<bool> DevOption = new("--dev")
    {
        Description = "Play the development build: the developer keys and the development options (builds compiled for development only)",
    };

    /// <summary>The game's options, in the order help lists them.</summary>
    public static readonly List<Option> Declared = [FramesOption, ScreenshotOption, DataOption, DevOption, Debug.UiScenes.UiScenes.Option, .. Debug.DebugCommandLine.Options, .. Debug.LocalStoreOptions.Options, Meta.Transport.ServerOption.Option, Lockstep.Sandbox.LockstepSandbox.Option, .. Graphics.Previews.GraphicsPreviews.Options];

    public const string Usage = "usage: Brask.Game [options]; --help lists them";

    /// <summary>The whole parse, for options declared outside this file; none for an empty command line.</summary>
    public ParseResult? Result { get; init; }

    /// <summary>The options every build takes; the others are the development build's.</summary>
    public static readonly IReadOnlyList<Option> PlayerOptions = [FramesOption, ScreenshotOption, DataOption];

    /// <param name="listsDevelopmentOptions">Whether help lists the development options: a release executable still
    /// parses them, to refuse them by name, but does not offer them.</param>
    public static RootCommand CreateCommand(bool listsDevelopmentOptions = WindowHost.CanBeDevelopmentBuild)
    {
        var command = new RootCommand("Brask: the game in a desktop window");
        foreach (var option in Declared)
        {
            option.Hidden = !listsDevelopmentOptions && !PlayerOptions.Contains(option);
            command.Options.Add(option);
        }
        return command;
    }

    /// <summary>Parses the options; a bad one gives none and a message naming it.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // The player's start names no option: setting up the parser for every declared option would cost it tens of
        // milliseconds before the window, for nothing to read.
        if (args.Count == 0)
        {
            error = null;
            return new HostOptions(null, null, null);
        }
        var result = CreateCommand().Parse(args);
        if (result.Errors.Count > 0)
        {
            error = string.Join(Environment.NewLine, result.Errors.Select(e => e.Message));
            return null;
        }
        error = null;
        return new HostOptions(result.GetValue(FramesOption), result.GetValue(ScreenshotOption), result.GetValue(DataOption)) { Result = result };
    }

    /// <summary>
    /// Whether this start is the development build: asked for by --dev, or by an option that exists only for
    /// developers (the debug launcher, scripted keys, an interface scene, the store's settings). A plain start is the
    /// player's build, whatever configuration the executable was compiled in.
    /// </summary>
    public bool WantsDevelopmentBuild
    {
        get
        {
            if (Result is not { } r) return false;
            if (r.GetValue(DevOption)) return true;
            if (r.GetValue(Lockstep.Sandbox.LockstepSandbox.Option)) return true;
            if (r.GetValue(Debug.UiScenes.UiScenes.Option) is not null) return true;
            if (Graphics.Previews.GraphicsPreviews.Wanted(r)) return true;
            if (Debug.LocalStoreOptions.FromResult(r) is not null) return true;
            return Debug.DebugCommandLine.FromResult(r, out _) is not null;
        }
    }

    public bool Equals(HostOptions? other) =>
        other is not null && Frames == other.Frames && ScreenshotPath == other.ScreenshotPath && DataFolder == other.DataFolder;

    public override int GetHashCode() => HashCode.Combine(Frames, ScreenshotPath, DataFolder);

    private static int? ParsePositive(ArgumentResult result, string option)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) return n;
        result.AddError($"{option} needs a positive whole number, not '{text}'.");
        return null;
    }

    private static string? ParsePath(ArgumentResult result, string message)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : null;
        if (!string.IsNullOrWhiteSpace(text)) return text;
        result.AddError(message);
        return null;
    }
}
