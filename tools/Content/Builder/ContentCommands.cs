/*
 * Runs the content builder over a folder and turns its result into console lines and an exit code,
 * 0 for success and 1 for failure. Both commands pass the result through Report before going on,
 * so the output file is only compared or written once the build has succeeded.
 */
using System.Diagnostics;

namespace Brask.Tools.Content;

/// <summary>The two things one does with a content folder: check it, or build it into a container file.</summary>
public static class ContentCommands
{
    public static int Check(string contentDirectory, TextWriter output, TextWriter error)
    {
        var clock = Stopwatch.StartNew();
        var result = ContentBuilder.Build(contentDirectory);
        if (!Report(result, error)) return 1;
        output.WriteLine($"content check: {result.Records.Count} records in {ContentBuilder.RecordFiles(contentDirectory).Count} files are sound ({clock.ElapsedMilliseconds} ms)");
        return 0;
    }

    /// <summary>Builds and writes the container; a file that already holds the same bytes is left untouched.</summary>
    public static int Build(string contentDirectory, string outputFile, TextWriter output, TextWriter error)
    {
        var clock = Stopwatch.StartNew();
        var result = ContentBuilder.Build(contentDirectory);
        if (!Report(result, error)) return 1;
        // Read only after Report has returned true; the null-forgiving mark relies on a successful
        // result carrying its bytes.
        var bytes = result.Container!;
        // Existence is tested first because reading a missing file throws. Equal bytes skip the
        // write, which leaves the file's write time alone.
        var unchanged = File.Exists(outputFile) && File.ReadAllBytes(outputFile).AsSpan().SequenceEqual(bytes);
        if (!unchanged)
        {
            // The full path is taken first because a bare file name has an empty folder part.
            var folder = Path.GetDirectoryName(Path.GetFullPath(outputFile));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Brask.Reference.Files.SaveFile.WriteAllBytes(outputFile, bytes);
        }
        output.WriteLine($"content build: {result.Records.Count} records, {bytes.Length} bytes -> {outputFile}{(unchanged ? " (unchanged)" : "")} ({clock.ElapsedMilliseconds} ms)");
        return 0;
    }

    /// <summary>
    /// The verdict is the result's own Succeeded flag; the error count only decides whether the
    /// summary line is printed.
    /// </summary>
    private static bool Report(ContentBuildResult result, TextWriter error)
    {
        foreach (var e in result.Errors) error.WriteLine("error: " + e);
        if (result.Errors.Count > 0) error.WriteLine($"content: {result.Errors.Count} error(s); nothing was built");
        return result.Succeeded;
    }
}
