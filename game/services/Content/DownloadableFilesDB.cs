using System.Text;
using Brask.Core.Files;

namespace Brask.Game.Services.Content;

/// <summary>
/// Lock files of downloads in progress, one per download: the temporary path, "\n", the destination path. A lock
/// left by a process that ended mid-download is cleaned at construction: the files it names are deleted (the
/// temporary file and the destination, even one already moved into place), then the lock. A damaged lock could name
/// any file on the disk, so clean-up deletes only paths that lie under one of the folders downloads go to.
/// </summary>
public sealed class DownloadableFilesDB
{
    public const string FolderName = "DownloadableFilesDB";
    public const string TemporarySuffix = ".download";

    private readonly string _path;
    private readonly string[] _roots;

    /// <param name="locationPath">Where the lock folder lives (the temporary cache folder).</param>
    /// <param name="downloadRoots">The folders downloads go to; the lock location when none are given.</param>
    public DownloadableFilesDB(string locationPath, IEnumerable<string>? downloadRoots = null)
    {
        _path = Path.Combine(locationPath, FolderName);
        _roots = (downloadRoots ?? [locationPath])
            .Select(r => Path.TrimEndingDirectorySeparator(Path.GetFullPath(r)) + Path.DirectorySeparatorChar)
            .ToArray();
        Directory.CreateDirectory(_path);
        Cleanup();
    }

    public string path => _path;

    public string CreateLock(string localPath, string tempPath)
    {
        string lockPath;
        do lockPath = Path.Combine(_path, Guid.NewGuid().ToString("D"));
        while (File.Exists(lockPath));
        Directory.CreateDirectory(_path);
        File.WriteAllText(lockPath, tempPath + "\n" + localPath, new UTF8Encoding(false));
        return lockPath;
    }

    public void DestroyLock(string lockPath)
    {
        if (File.Exists(lockPath)) File.Delete(lockPath);
    }

    private void Cleanup()
    {
        foreach (var lockFile in Directory.EnumerateFiles(_path, "*", SearchOption.AllDirectories).ToList())
        {
            // A pipe in a lock's place would hang the start; it is refused like any other unreadable lock.
            var lines = File.ReadAllText(FileKind.RefuseWaiting(lockFile)).Split(["\r\n", "\n", "\r"], StringSplitOptions.None);
            var temp = lines.Length > 0 ? lines[0] : string.Empty;
            var destination = lines.Length > 1 ? lines[1] : string.Empty;
            if (temp.Length > 0) DeleteIfKnown(temp);
            if (destination.Length > 0) DeleteIfKnown(destination);
            File.Delete(lockFile);
        }
    }

    private void DeleteIfKnown(string file)
    {
        string full;
        try { full = Path.GetFullPath(file); }
        catch (Exception) { return; }
        if (!Path.IsPathRooted(file) || !_roots.Any(r => full.StartsWith(r, StringComparison.Ordinal))) return;
        if (File.Exists(full)) File.Delete(full);
    }
}
