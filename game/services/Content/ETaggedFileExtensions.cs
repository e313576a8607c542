using System.Text;
using Brask.Core.Files;

namespace Brask.Game.Services.Content;

/// <summary>
/// Keeps one local copy of a remote file current by its entity tag, kept beside it in P + ".tag" exactly as the
/// server sent it. The copy serves only when the server confirms its tag; when the server cannot be reached the
/// download is tried and fails, and the old copy and its ".tag" stay.
/// </summary>
public static class ETaggedFileExtensions
{
    public const string TagSuffix = ".tag";

    public static async Task<ETaggedFileCheckResult> CheckETagged(this IDownloadableFilesFactory factory, string url, string localPath)
    {
        var check = await factory.Check(url, CancellationToken.None);
        string? tag;
        // A pipe in the tag's place is refused before it is opened (it would wait for ever) and counts as no tag.
        try { tag = await File.ReadAllTextAsync(FileKind.RefuseWaiting(localPath + TagSuffix), Encoding.UTF8); }
        catch (Exception) { tag = null; }
        var cached = tag is not null && File.Exists(localPath);
        return new ETaggedFileCheckResult
        {
            url = check.url,
            onlineStatus = check.onlineStatus,
            remoteStatus = check.onlineStatus,
            size = check.size,
            eTag = check.eTag,
            isCachedLocally = cached,
            isUpToDateLocally = check.onlineStatus == FileStatus.Available && cached && check.eTag is not null
                && string.Equals(check.eTag, tag, StringComparison.Ordinal),
        };
    }

    public static async Task DownloadETagged(this IDownloadableFilesFactory factory, string url, string localPath, DownloadProgress? downloadProgress, CancellationToken cancellationToken)
    {
        var result = await factory.DownloadToFile(url, localPath, downloadProgress, cancellationToken, overwrite: true);
        await File.WriteAllTextAsync(localPath + TagSuffix, result.eTag ?? string.Empty, new UTF8Encoding(false), CancellationToken.None);
    }

    public static async Task CheckAndDownloadETagged(this IDownloadableFilesFactory factory, string url, string localPath, DownloadProgress? downloadProgress = null, CancellationToken cancellationToken = default)
    {
        var check = await factory.CheckETagged(url, localPath);
        cancellationToken.ThrowIfCancellationRequested();
        if (check.isUpToDateLocally) return;
        await factory.DownloadETagged(url, localPath, downloadProgress, cancellationToken);
    }
}
