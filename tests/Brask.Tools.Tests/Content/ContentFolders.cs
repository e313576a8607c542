/*
 * Finds the repository's content folder and makes temporary content folders for tests that need
 * their own sources. The factory methods hand back a TempContent whose folder exists on disk until
 * the caller disposes it, so callers should hold it in a using statement.
 */
namespace Brask.Tools.Tests.Content;

/// <summary>The repository's content folder, and small throw-away content folders for bad-source cases.</summary>
internal static class ContentFolders
{
    public static string Repository
    {
        get
        {
            // Walks up from the test binaries to the first folder that holds Brask.sln, so the
            // result does not depend on the build configuration or on how deep the output folder
            // lies.
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
                if (File.Exists(Path.Combine(folder.FullName, "Brask.sln"))) return Path.Combine(folder.FullName, "content");
            throw new DirectoryNotFoundException("The tests run outside the repository");
        }
    }

    /// <summary>A content folder with one record file, English texts holding LID_OK, and one registered resource path.</summary>
    public static TempContent WithRecords(string recordsJson)
    {
        // The JSON is written as given, so a caller can pass broken text. The other files give it
        // one resource path, Bots/Joe, and one text id, LID_OK, to refer to.
        var temp = new TempContent();
        Directory.CreateDirectory(Path.Combine(temp.Path, "records"));
        Directory.CreateDirectory(Path.Combine(temp.Path, "texts"));
        File.WriteAllText(Path.Combine(temp.Path, "records", "bad.json"), recordsJson);
        File.WriteAllText(Path.Combine(temp.Path, "resources.txt"), "# test\nBots/Joe\n");
        File.WriteAllText(Path.Combine(temp.Path, "texts", "LocaleMap.json"),
            """{ "localeMap": [ { "locale": { "_language": "*", "_script": "*", "_region": "*" }, "file": "en" } ] }""");
        File.WriteAllText(Path.Combine(temp.Path, "texts", "en.json"),
            """{ "localizationData": { "entries": [ { "_id": "LID_OK", "_context": "", "_value": "Fine" } ] } }""");
        return temp;
    }

    public static TempContent CopyOfRepository()
    {
        var temp = new TempContent();
        foreach (var file in Directory.GetFiles(Repository, "*", SearchOption.AllDirectories))
        {
            var target = System.IO.Path.Combine(temp.Path, System.IO.Path.GetRelativePath(Repository, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return temp;
    }
}

/// <summary>
/// Owns one folder with a GUID in its name, so parallel tests do not collide; disposing deletes it
/// with everything in it.
/// </summary>
internal sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brask-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
