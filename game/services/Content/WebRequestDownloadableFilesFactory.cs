/*
 * Checks URLs with HEAD and downloads them with GET, both sent through SendWebRequest, which
 * either awaits the request or polls it once a frame. The polling loop ends without throwing on
 * HTTP and network errors, so its callers must inspect the request afterwards. Check turns the
 * outcome into a status, while DownloadToStream turns a failure into an exception. The inherited
 * DownloadToFile calls DownloadToStream with a temporary file as the stream.
 */
using System.Globalization;
using Platform.Engine;
using Platform.Engine.Web;

namespace Brask.Game.Services.Content;

/// <summary>
/// The back end that serves every download: HEAD for checks, GET streamed into the caller's stream, over the
/// engine's web request (http(s) and file://). By default a request that makes no progress for 15 seconds fails;
/// the clock measures silence, not duration.
/// </summary>
public sealed class WebRequestDownloadableFilesFactory : StreamBasedDownloadableFilesFactory
{
    public static readonly TimeSpan DefaultIdleTimeout = TimeSpan.FromSeconds(15);

    private readonly TimeSpan? _idleTimeout;
    private readonly Func<CancellationToken, Task> _nextFrame;

    public WebRequestDownloadableFilesFactory(DownloadableFilesDB downloadableFilesDb) : this(downloadableFilesDb, DefaultIdleTimeout)
    {
    }

    /// <param name="idleTimeout">None switches the idle watch off.</param>
    /// <param name="nextFrame">Waits for the next frame; the current world's by default.</param>
    public WebRequestDownloadableFilesFactory(DownloadableFilesDB downloadableFilesDb, TimeSpan? idleTimeout, Func<CancellationToken, Task>? nextFrame = null)
        : base(downloadableFilesDb)
    {
        _idleTimeout = idleTimeout;
        // The default looks up World.Current at each wait, not at construction, so the factory
        // follows a change of world.
        _nextFrame = nextFrame ?? (token => World.Current.Tasks.NextFrame(token));
    }

    public override async Task<FileCheckResult> Check(string url, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        using var request = WebRequest.Head(url);
        var timedOut = false;
        try
        {
            await SendWebRequest(request, cancellationToken);
        }
        catch (TimeoutException)
        {
            // An idle timeout becomes a NoConnection result, while cancellation and other
            // exceptions pass on to the caller.
            timedOut = true;
        }
        // Cancellation that comes as the request ends is reported as such, not as a connection
        // status.
        cancellationToken.ThrowIfCancellationRequested();
        var result = new FileCheckResult { url = url };
        if (timedOut)
        {
            result.onlineStatus = FileStatus.NoConnection;
        }
        else if (request.responseCode is >= 200 and <= 299)
        {
            result.onlineStatus = FileStatus.Available;
            result.eTag = request.GetResponseHeader("ETag");
            var length = request.GetResponseHeader("Content-Length");
            // Without the header the size is 0, so 0 can mean an unknown length as well as an
            // empty file.
            result.size = length is null ? 0 : int.Parse(length, CultureInfo.InvariantCulture);
        }
        else
        {
            // Any code from 1 up means a server answered: 404 gives NotAvailable, and 0, no
            // response at all, gives NoConnection.
            result.onlineStatus = request.responseCode >= 1 ? FileStatus.NotAvailable : FileStatus.NoConnection;
        }
        return result;
    }

    public override async Task<DownloadToStreamResult> DownloadToStream(string url, Stream stream, DownloadProgress? downloadProgress, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        using var handler = new WebRequestDownloadHandlerStream(stream, downloadProgress);
        using var request = WebRequest.Get(url, handler);
        await SendWebRequest(request, cancellationToken);
        cancellationToken.ThrowIfCancellationRequested();
        // Tested before the network error so that a failed write to the stream surfaces as the
        // inner exception and is not hidden by a request error.
        if (handler.exception is not null)
        {
            throw new Exception(
                "Download from Url: " + url + " failed in download handler\n"
                + string.Format(CultureInfo.InvariantCulture, "Response Code: {0},\n", request.responseCode)
                + "Error: " + request.error + "\n", handler.exception);
        }
        if (request.isNetworkError)
        {
            throw new Exception(
                "Download from Url: " + url + "\n"
                + string.Format(CultureInfo.InvariantCulture, "Response Code: {0},\n", request.responseCode)
                + "Error: " + request.error + "\n");
        }
        // The handler writes a body whatever its status, so the stream may already hold an error
        // page here and the caller must discard it. DownloadToFile does so by deleting its
        // temporary file.
        if (request.responseCode is < 200 or > 299) throw new FileNotAvailableException((int)request.responseCode);
        // The size is the announced length, not a count of the bytes written, and stays 0 when no
        // length was received.
        return new DownloadToStreamResult
        {
            url = url,
            downloadedData = stream,
            eTag = request.GetResponseHeader("ETag"),
            size = (long)handler.contentLength,
        };
    }

    /// <summary>Sends the request; aborts it on cancellation and, with the idle watch, when it makes no progress.</summary>
    public async Task SendWebRequest(WebRequest request, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        if (_idleTimeout is not { } idle)
        {
            // The registration ends with the await, so a later cancellation cannot abort a
            // finished request. This branch leaves it to the callers to test the token afterwards.
            using (cancellationToken.Register(static r => ((WebRequest)r!).Abort(), request))
                await request.SendWebRequest();
            return;
        }
        try
        {
            var operation = request.SendWebRequest();
            var pos0 = request.uploadedBytes + request.downloadedBytes;
            var t0 = DateTime.UtcNow;
            while (!(operation.isDone || request.isDone || request.isNetworkError || request.isHttpError))
            {
                var pos = request.uploadedBytes + request.downloadedBytes;
                var now = DateTime.UtcNow;
                // Bytes in either direction restart the clock. With a limit of 15 seconds, data
                // seen at second 10 moves the deadline to second 25.
                if (pos > pos0)
                {
                    pos0 = pos;
                    t0 = now;
                }
                if (t0 + idle <= now) throw new TimeoutException("Timed out HTTP request to Url: " + request.url + "\n");
                // The wait gets no token, so a cancellation is noticed after the frame, by the
                // next line, and thrown into the catch below.
                await _nextFrame(CancellationToken.None);
                cancellationToken.ThrowIfCancellationRequested();
            }
        }
        catch (Exception e) when (e is TimeoutException or OperationCanceledException)
        {
            // The request is still running when either exception is thrown, so it is stopped
            // before the caller sees the exception.
            request.Abort();
            throw;
        }
    }
}
