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

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length == 0 || args[0] is not ("check" or "build"))
        {
            error.WriteLine("usage: content " + Usage);
            return 2;
        }
        string? content = null;
        string? file = null;
        for (var i = 1; i < args.Length; i++)
        {
            var option = args[i];
            if (option is not ("--content" or "--out") || i + 1 >= args.Length)
            {
                error.WriteLine(option is "--content" or "--out" ? $"{option} needs a value" : $"unknown option \"{option}\"");
                error.WriteLine("usage: content " + Usage);
                return 2;
            }
            if (option == "--content") content = args[++i];
            else file = args[++i];
        }
        content ??= FindContentFolder();
        if (content == null)
        {
            error.WriteLine("no content folder here or above; give one with --content DIR");
            return 2;
        }
        return args[0] == "check"
            ? ContentCommands.Check(content, output, error)
            : ContentCommands.Build(content, file ?? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(content))!, DefaultOutput), output, error);
    }

    // The repository's content folder: the nearest "content" with a "records" folder, from the working folder up.
    private static string? FindContentFolder()
    {
        for (var folder = new DirectoryInfo(Directory.GetCurrentDirectory()); folder != null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, ContentBuilder.RecordsFolder))) return candidate;
        }
        return null;
    }
}
