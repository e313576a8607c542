using Brask.Core.Files;

namespace Brask.Game.Services.Content;

/// <summary>
/// Serves the downloadable-files contract from a local folder: a URL is served by the file named after its last
/// segment. Each operation first waits one second. The segment is outside input: a rooted name, "..", a backslash
/// or a name that resolves outside the folder is refused. Downloads keep the stream back end's contract: an
/// existing destination without <c>overwrite</c> is an error, a copy goes to P + ".download" and is moved onto P
/// only once it is whole and on disk, and a stream download writes into the stream it is given.
/// </summary>
public sealed class OfflineDownloadableFilesFactory : IDownloadableFilesFactory
{
    private readonly string _basePath;
    private readonly Func<TimeSpan, CancellationToken, Task> _delay;
    private readonly Func<string, FileStream> _createTemporary;

    /// <param name="delay">Waits; the platform delay by default (tests shorten it).</param>
    /// <param name="createTemporary">Opens the file a copy is written to before it is moved onto its destination (tests watch it).</param>
    public OfflineDownloadableFilesFactory(string basePath, Func<TimeSpan, CancellationToken, Task>? delay = null, Func<string, FileStream>? createTemporary = null)
    {
        _basePath = basePath;
        _delay = delay ?? ((span, token) => Task.Delay(span, token));
        _createTemporary = createTemporary ?? (path => new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.None));
    }

    public async Task<FileCheckResult> Check(string url, CancellationToken cancellationToken)
    {
        await _delay(TimeSpan.FromSeconds(1), cancellationToken);
        var file = FileFor(url);
        return new FileCheckResult { url = url, onlineStatus = FileStatus.Available, eTag = string.Empty, size = new FileInfo(file).Length };
    }

    public async Task<DownloadToFileResult> DownloadToFile(string url, string localPath, DownloadProgress? progress, CancellationToken cancellationToken, bool overwrite)
    {
        await _delay(TimeSpan.FromSeconds(1), cancellationToken);
        var directory = Path.GetDirectoryName(localPath);
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        if (File.Exists(localPath) && !overwrite) throw new IOException("File " + localPath + " already exists");
        var file = FileFor(url);
        var tempPath = localPath + DownloadableFilesDB.TemporarySuffix;
        try
        {
            long size;
            var stream = _createTemporary(tempPath);
            try
            {
                using var source = File.OpenRead(file);
                await source.CopyToAsync(stream, CancellationToken.None);
                size = source.Length;
            }
            catch
            {
                await stream.DisposeAsync();
                throw;
            }
            AtomicFile.MoveIntoPlace(stream, localPath);
            return new DownloadToFileResult { url = url, filePath = localPath, eTag = string.Empty, size = size };
        }
        finally
        {
            if (File.Exists(tempPath)) File.Delete(tempPath);
        }
    }

    public async Task<DownloadToStreamResult> DownloadToStream(string url, Stream stream, DownloadProgress? progress, CancellationToken cancellationToken)
    {
        await _delay(TimeSpan.FromSeconds(1), cancellationToken);
        var file = FileFor(url);
        using var source = File.OpenRead(file);
        await source.CopyToAsync(stream, CancellationToken.None);
        return new DownloadToStreamResult { url = url, eTag = string.Empty, size = source.Length, downloadedData = stream };
    }

    private string FileFor(string url)
    {
        var name = url[(url.LastIndexOf('/') + 1)..];
        var path = ContentPaths.Inside(_basePath, name, "URL segment", url);
        if (!File.Exists(path)) throw new FileNotFoundException($"Could not find file '{Path.GetFullPath(path)}'.", path);
        return path;
    }
}
