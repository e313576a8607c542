namespace Brask.Tools.ContentFolder;

/// <summary>Writes the local content folder from the texts: <c>content-folder --out DIR [--texts DIR] [--platform NAME] [--bundles-base-url URL]</c>.</summary>
public sealed class ContentFolderTool : ITool
{
    public string Name => "content-folder";

    public string Usage => "--out DIR [--texts content/texts] [--platform linux] [--bundles-base-url URL]: writes the local content folder";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        string? outDir = null, baseUrl = null;
        var texts = Path.Combine("content", "texts");
        var platform = ContentFolderWriter.DefaultPlatform;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--out": outDir = value; i++; break;
                case "--texts": texts = value ?? texts; i++; break;
                case "--platform": platform = value ?? platform; i++; break;
                case "--bundles-base-url": baseUrl = value; i++; break;
                default:
                    error.WriteLine($"content-folder: unknown option '{args[i]}'.");
                    return 2;
            }
        }
        if (string.IsNullOrWhiteSpace(outDir))
        {
            error.WriteLine("content-folder: --out DIR is needed.");
            return 2;
        }
        try
        {
            var result = ContentFolderWriter.Write(outDir, texts, platform, baseUrl);
            output.WriteLine($"content folder {result.Folder}: catalogue {result.Catalogue}, {result.Bundles.Count} bundles, bundlesBaseUrl {result.BundlesBaseUrl}");
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            error.WriteLine($"content-folder: {e.Message}");
            return 1;
        }
    }
}
