namespace Brask.Game.Services.Content;

/// <summary>
/// Serves the downloadable-files contract from a local folder: a URL is served by the file named after its last
/// segment. Each operation first waits one second. The segment is outside input: a name that resolves outside the
/// folder is refused; a missing file fails as the file system reports it. A download to a file copies over whatever
/// lies there; a download to a stream hands back a new read-only stream over the file, which the caller closes.
/// </summary>
public sealed class OfflineDownloadableFilesFactory : IDownloadableFilesFactory
{
    private readonly string _basePath;
    private readonly Func<TimeSpan, CancellationToken, Task> _delay;

    /// <param name="delay">Waits; the platform delay by default (tests shorten it).</param>
    public OfflineDownloadableFilesFactory(string basePath, Func<TimeSpan, CancellationToken, Task>? delay = null)
    {
        _basePath = basePath;
        _delay = delay ?? ((span, token) => Task.Delay(span, token));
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
        var file = FileFor(url);
        var directory = Path.GetDirectoryName(localPath);
        if (!string.IsNullOrEmpty(directory) && !Directory.Exists(directory)) Directory.CreateDirectory(directory);
        File.Copy(file, localPath, true);
        return new DownloadToFileResult { url = url, filePath = localPath, eTag = string.Empty, size = new FileInfo(file).Length };
    }

    public async Task<DownloadToStreamResult> DownloadToStream(string url, Stream stream, DownloadProgress? progress, CancellationToken cancellationToken)
    {
        await _delay(TimeSpan.FromSeconds(1), cancellationToken);
        var file = FileFor(url);
        var data = File.OpenRead(file);
        return new DownloadToStreamResult { url = url, eTag = string.Empty, size = data.Length, downloadedData = data };
    }

    private string FileFor(string url)
    {
        var name = url[(url.LastIndexOf('/') + 1)..];
        var path = Path.Combine(_basePath, name);
        // The name comes from a content URL: ".." (or a rooted or back-slashed name where "\" separates) must not
        // reach files beside the folder. Anything else, missing files included, is left to the file system.
        if (!ContentPaths.LiesWithin(_basePath, path, out _))
            throw new UnauthorizedAccessException($"The file name \"{name}\" of {url} leads outside {_basePath}.");
        return path;
    }
}
