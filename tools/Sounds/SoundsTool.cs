/*
 * Turns a recipe file into WAV clips by handing two parsed paths to WavSynthesizer.WriteAll. Run
 * passes that work as a callback to ToolCommandLine.Run, which invokes it only after a clean
 * parse, so help and bad options end before any synthesis.
 */
using System.CommandLine;
using System.Text.Json;

namespace Brask.Tools.Sounds;

/// <summary>The command that writes the clips (the content builder calls <see cref="WavSynthesizer.WriteAll"/> directly).</summary>
public sealed class SoundsTool : ITool
{
    public string Name => "sounds";

    public string Usage => "[--recipes FILE] [--out DIR]   synthesise the 22,050 Hz mono sound clips";

    /// <summary>
    /// An empty value throws FormatException, which ToolCommandLine.Option records as a parse
    /// error, giving exit code 2. The relative default depends on the current directory.
    /// </summary>
    private static readonly Option<string> RecipesOption = ToolCommandLine.Option("--recipes", "FILE",
        "The clip recipes (default: content/sound/clips.json)",
        v => v.Length > 0 ? v : throw new FormatException("--recipes needs a file path"), Path.Combine("content", "sound", "clips.json"));

    private static readonly Option<string> OutOption = ToolCommandLine.Option("--out", "DIR",
        "The folder the WAV files go to (default: content/sound/clips)",
        v => v.Length > 0 ? v : throw new FormatException("--out needs a folder path"), Path.Combine("content", "sound", "clips"));

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        var command = new Command(Name, "Synthesise the game's sound clips as 16-bit mono WAV files at 22,050 Hz.");
        command.Options.Add(RecipesOption);
        command.Options.Add(OutOption);
        return ToolCommandLine.Run(command, args, output, error, result =>
        {
            // The option's default covers an omitted --out, hence the null-forgiving operator.
            var outDir = result.GetValue(OutOption)!;
            try
            {
                var files = WavSynthesizer.WriteAll(result.GetValue(RecipesOption)!, outDir);
                output.WriteLine($"{files.Count} clips written to {Path.GetFullPath(outDir)}");
                return 0;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or JsonException or UnauthorizedAccessException)
            {
                // Exception types outside the filter propagate to Run's caller instead of becoming
                // exit code 1.
                error.WriteLine(e.Message);
                return 1;
            }
        });
    }
}
