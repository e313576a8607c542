using Brask.Core.Files;

namespace Brask.Game.Services.Content;

/// <summary>
/// Downloads to a file through the back end's stream download: into P + ".download" under a lock, then moved onto
/// P. With <c>overwrite</c> the previous copy is deleted first: it serves only while the server confirms its tag, and
/// a download is only asked for when it does not.
/// </summary>
public abstract class StreamBasedDownloadableFilesFactory : IDownloadableFilesFactory
{
    protected readonly DownloadableFilesDB _downloadableFilesDb;

    protected StreamBasedDownloadableFilesFactory(DownloadableFilesDB downloadableFilesDb) => _downloadableFilesDb = downloadableFilesDb;

    public abstract Task<FileCheckResult> Check(string url, CancellationToken cancellationToken);

    public abstract Task<DownloadToStreamResult> DownloadToStream(string url, Stream stream, DownloadProgress? progress, CancellationToken cancellationToken);

    public virtual async Task<DownloadToFileResult> DownloadToFile(string url, string localPath, DownloadProgress? progress, CancellationToken cancellationToken, bool overwrite)
    {
        var directory = Path.GetDirectoryName(localPath);
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        var tempPath = localPath + DownloadableFilesDB.TemporarySuffix;
        if (File.Exists(localPath))
        {
            if (!overwrite) throw new Exception("File " + localPath + " already exists");
            File.Delete(localPath);
        }
        var lockPath = _downloadableFilesDb.CreateLock(localPath, tempPath);
        try
        {
            cancellationToken.ThrowIfCancellationRequested();
            DownloadToStreamResult result;
            var stream = CreateTemporary(tempPath);
            try
            {
                result = await DownloadToStream(url, stream, progress, cancellationToken);
            }
            catch
            {
                await stream.DisposeAsync();
                throw;
            }
            AtomicFile.MoveIntoPlace(stream, localPath);
            return new DownloadToFileResult { url = url, filePath = localPath, size = result.size, eTag = result.eTag };
        }
        finally
        {
            if (File.Exists(tempPath)) File.Delete(tempPath);
            _downloadableFilesDb.DestroyLock(lockPath);
        }
    }

    /// <summary>Opens the file a download is written to before it is moved onto its destination.</summary>
    protected virtual FileStream CreateTemporary(string path) => new(path, FileMode.Create, FileAccess.ReadWrite, FileShare.None);
}
