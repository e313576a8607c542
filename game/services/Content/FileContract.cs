namespace Brask.Game.Services.Content;

/// <summary>What a check learned about a remote file.</summary>
public enum FileStatus
{
    NoConnection = 0,
    NotAvailable = 1,
    Available = 2,
}

public class FileCheckResult
{
    public string url = string.Empty;
    public FileStatus onlineStatus;
    /// <summary>Announced size in bytes; none unless available.</summary>
    public long? size;
    /// <summary>Announced entity tag; none unless available, and none when the server sent none.</summary>
    public string? eTag;
}

public sealed class ETaggedFileCheckResult : FileCheckResult
{
    public FileStatus remoteStatus;
    public bool isCachedLocally;
    public bool isUpToDateLocally;
}

/// <summary>The progress of one download, written by the back end and polled by any reader; never reset.</summary>
public sealed class DownloadProgress
{
    public long bytesDownloaded;
    public long? bytesToDownload;
}

public class DownloadResult
{
    public string url = string.Empty;
    public long? size;
    public string? eTag;
}

public sealed class DownloadToFileResult : DownloadResult
{
    public string filePath = string.Empty;
}

public sealed class DownloadToStreamResult : DownloadResult
{
    /// <summary>The stream the data went into; the caller owns it.</summary>
    public Stream? downloadedData;
}

public class FileNotAvailableException : Exception
{
    public FileNotAvailableException(int statusCode) : base("Status Code was " + statusCode) => this.statusCode = statusCode;

    public int statusCode { get; }
}

/// <summary>Remote files by URL, through interchangeable back ends. Every task resumes on the main thread.</summary>
public interface IDownloadableFilesFactory
{
    Task<FileCheckResult> Check(string url, CancellationToken cancellationToken);

    Task<DownloadToFileResult> DownloadToFile(string url, string localPath, DownloadProgress? progress, CancellationToken cancellationToken, bool overwrite);

    Task<DownloadToStreamResult> DownloadToStream(string url, Stream stream, DownloadProgress? progress, CancellationToken cancellationToken);
}
