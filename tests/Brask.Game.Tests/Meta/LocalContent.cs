using Brask.Tools.ContentFolder;

namespace Brask.Game.Tests.Meta;

/// <summary>The local content folder the game's build ships, written beside the test binaries from the repository's texts.</summary>
public static class LocalContent
{
    private static readonly object s_lock = new();

    public static string EnsureBesideTests()
    {
        lock (s_lock)
        {
            var texts = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "texts"));
            var folder = Path.Combine(AppContext.BaseDirectory, "LocalContent");
            ContentFolderWriter.Write(folder, texts);
            return folder;
        }
    }
}
