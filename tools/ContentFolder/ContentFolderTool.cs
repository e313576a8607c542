/*
 * Gives ContentFolderWriter a command line: Run declares the options, checks that an output folder
 * was named, calls the writer once and prints a one-line result. The exit code tells a caller what
 * happened: 0 for success, 1 for a failed write or bad input data, and UsageError when --out is
 * missing.
 */
using System.CommandLine;

namespace Brask.Tools.ContentFolder;

/// <summary>Writes the local content folder from the texts: <c>content-folder --out DIR [--texts DIR] [--platform NAME] [--bundles-base-url URL]</c>.</summary>
public sealed class ContentFolderTool : ITool
{
    public string Name => "content-folder";

    public string Usage => "--out DIR [--texts content/texts] [--platform NAME] [--bundles-base-url URL]: writes the local content folder";

    /// <summary>
    /// The converter runs only on a value that was given, so it cannot notice that the option is
    /// absent; Run tests for that itself.
    /// </summary>
    private static readonly Option<string?> OutOption = ToolCommandLine.Option<string?>("--out", "DIR",
        "The folder to write (needed)", v => string.IsNullOrWhiteSpace(v) ? throw new FormatException("--out needs a folder path") : v);

    /// <summary>
    /// The default is a relative path, so which folder it means depends on the working folder of
    /// the run.
    /// </summary>
    private static readonly Option<string> TextsOption = ToolCommandLine.Option("--texts", "DIR",
        "The texts in the localization format",
        v => string.IsNullOrWhiteSpace(v) ? throw new FormatException("--texts needs a folder path") : v, Path.Combine("content", "texts"));

    private static readonly Option<string> PlatformOption = ToolCommandLine.Option("--platform", "NAME",
        "The platform folder the catalogue and bundles go to (default: none, the folder itself)",
        v => string.IsNullOrWhiteSpace(v) ? throw new FormatException("--platform needs a name") : v, ContentFolderWriter.DefaultPlatform);

    private static readonly Option<string?> BundlesBaseUrlOption = ToolCommandLine.Option<string?>("--bundles-base-url", "URL",
        "Where the game finds the platform folders (default: ./, the folder of the A/B file itself)", v => v);

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        var command = new Command(Name, "Write the local content folder that stands in for the content server.");
        command.Options.Add(OutOption);
        command.Options.Add(TextsOption);
        command.Options.Add(PlatformOption);
        command.Options.Add(BundlesBaseUrlOption);
        return ToolCommandLine.Run(command, args, output, error, result =>
        {
            var outDir = result.GetValue(OutOption);
            // Without --out the value is null. Stopping here, before the writer is called, means
            // that nothing has been created yet.
            if (string.IsNullOrWhiteSpace(outDir))
            {
                error.WriteLine("content-folder: --out DIR is needed.");
                return ToolCommandLine.UsageError;
            }
            try
            {
                // The texts and platform options have defaults, hence the null-forgiving marks;
                // the base URL may be null, which the writer accepts.
                var written = ContentFolderWriter.Write(outDir, result.GetValue(TextsOption)!, result.GetValue(PlatformOption)!, result.GetValue(BundlesBaseUrlOption));
                output.WriteLine($"content folder {written.Folder}: catalogue {written.Catalogue}, {written.Bundles.Count} bundles, bundlesBaseUrl {written.BundlesBaseUrl}");
                return 0;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                // Only I/O, data and access failures become a short message with code 1. Other
                // exceptions leave this callback unchanged, so they are not mistaken for bad
                // input.
                error.WriteLine($"content-folder: {e.Message}");
                return 1;
            }
        });
    }
}
