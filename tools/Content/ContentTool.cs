/*
 * Declares the command line of the content tool and passes the work to ContentCommands. Run builds
 * the command and gives ToolCommandLine a callback, which settles the content folder first,
 * because the default output path is derived from it. The options are static since the same
 * objects are both added to the command and used to look up their parsed values.
 */
using System.CommandLine;
using Brask.Tools.Content;

namespace Brask.Tools.ContentSet;

/// <summary>
/// Checks the design data in content/ or builds it into the reference container:
/// "content check [--content DIR]" and "content build [--content DIR] [--out FILE]".
/// </summary>
public sealed class ContentTool : ITool
{
    public const string DefaultOutput = "artifacts/content/reference.bytes";

    public string Name => "content";

    public string Usage => "check|build [--content DIR] [--out FILE]: check the design data, or build the reference container";

    private static readonly Argument<string> ActionArgument = new("ACTION")
    {
        Description = "check: check the design data; build: build it into the reference container",
    };

    private static readonly Option<string?> ContentOption = ToolCommandLine.Option<string?>("--content", "DIR",
        "The design data folder (default: the nearest content folder here or above)",
        v => string.IsNullOrWhiteSpace(v) ? throw new FormatException("--content needs a folder path") : v);

    private static readonly Option<string?> OutOption = ToolCommandLine.Option<string?>("--out", "FILE",
        "Where build writes the container (default: " + DefaultOutput + " beside the content folder)",
        v => string.IsNullOrWhiteSpace(v) ? throw new FormatException("--out needs a file path") : v);

    /// <summary>
    /// Static field initialisers run before this body, so ActionArgument already exists here.
    /// </summary>
    static ContentTool() => ActionArgument.AcceptOnlyFromAmong("check", "build");

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        var command = new Command(Name, "Check the design data, or build it into the reference container.");
        command.Arguments.Add(ActionArgument);
        command.Options.Add(ContentOption);
        command.Options.Add(OutOption);
        return ToolCommandLine.Run(command, args, output, error, result =>
        {
            var content = result.GetValue(ContentOption) ?? FindContentFolder();
            if (content == null)
            {
                error.WriteLine("no content folder here or above; give one with --content DIR");
                return ToolCommandLine.UsageError;
            }
            var file = result.GetValue(OutOption);
            // The parser admits only two actions, so anything but "check" means build; check
            // ignores --out. With content at /repo/content, the default output is
            // /repo/artifacts/content/reference.bytes. GetFullPath comes first because a bare
            // "content" has no parent folder in its text.
            return result.GetValue(ActionArgument) == "check"
                ? ContentCommands.Check(content, output, error)
                : ContentCommands.Build(content, file ?? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(content))!, DefaultOutput), output, error);
        });
    }

    // The repository's content folder: the nearest "content" with a "records" folder, from the working folder up.
    private static string? FindContentFolder()
    {
        // Parent is null at the file system root, which ends the climb.
        for (var folder = new DirectoryInfo(Directory.GetCurrentDirectory()); folder != null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "content");
            // Requiring the records folder lets the search pass over an unrelated folder that
            // happens to be called "content".
            if (Directory.Exists(Path.Combine(candidate, ContentBuilder.RecordsFolder))) return candidate;
        }
        return null;
    }
}
