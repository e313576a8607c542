using Brask.Tools.ContentFolder;

// A build runs this with a fixed argument list; people use "dotnet run --project tools -- content-folder".
if (args.Length is 3 or 4 && args[0] == "write")
{
    try
    {
        var result = ContentFolderWriter.Write(args[1], args[2], bundlesBaseUrl: args.Length == 4 ? args[3] : null);
        Console.WriteLine($"content folder {result.Folder}: catalogue {result.Catalogue}, {result.Bundles.Count} bundles");
        return 0;
    }
    catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"content folder: {e.Message}");
        return 1;
    }
}
Console.Error.WriteLine("usage: Brask.ContentFolder write OUTPUT_DIR TEXTS_DIR [BUNDLES_BASE_URL]");
return 2;
