/*
 * Checks and downloads remote files with one HttpLibraryRequest per call: a HEAD request for a
 * check, a streamed GET for a download. During a download the request hands its fragments to a
 * DownloadCallback, which writes them to the caller's stream and updates the progress. Send
 * reports most failures through the request's state and exception, so both methods inspect these
 * afterwards and turn them into a result or a throw. The order of those tests matters, because
 * cancellation and a failed write both leave the request aborted.
 */
using System.Globalization;
using Platform.Engine;

namespace Brask.Game.Services.Content;

/// <summary>A second back end over the HTTP client library instead of the engine's web request. Nothing constructs it.</summary>
public sealed class HttpLibraryDownloadableFilesFactory : StreamBasedDownloadableFilesFactory
{
    private readonly TimeSpan? _connectionTimeout;
    private readonly TimeSpan? _checkTimeout;
    private readonly int _streamFragmentSize;
    /// <summary>
    /// Waits one frame. It delays aborts after a cancellation and the end of a download; a caller
    /// can pass its own to run without the engine's world.
    /// </summary>
    private readonly Func<Task> _nextFrame;

    public HttpLibraryDownloadableFilesFactory(DownloadableFilesDB downloadableFilesDb, TimeSpan? connectionTimeout, TimeSpan? checkTimeout, int streamFragmentSize, Func<Task>? nextFrame = null)
        : base(downloadableFilesDb)
    {
        _connectionTimeout = connectionTimeout;
        _checkTimeout = checkTimeout;
        _streamFragmentSize = streamFragmentSize;
        _nextFrame = nextFrame ?? (() => World.Current.Tasks.NextFrame());
    }

    public HttpLibraryRequest CreateCheckRequest(string url) => new(url, HttpMethod.Head)
    {
        IsKeepAlive = true,
        DisableCache = true,
        ConnectTimeout = _connectionTimeout,
        Timeout = _checkTimeout,
    };

    /// <summary>
    /// No overall time-out is set, so a long download may run on; only the wait for the response
    /// headers is limited. The callback runs for each fragment and once more when the request ends.
    /// </summary>
    public HttpLibraryRequest CreateDownloadRequest(string url, Action<HttpLibraryRequest, HttpLibraryResponse?> onFinished) => new(url, HttpMethod.Get, onFinished)
    {
        IsKeepAlive = true,
        DisableCache = true,
        UseStreaming = true,
        StreamFragmentSize = _streamFragmentSize,
        EnableTimoutForStreaming = false,
        ConnectTimeout = _connectionTimeout,
    };

    public override async Task<FileCheckResult> Check(string url, CancellationToken cancellationToken)
    {
        using var request = CreateCheckRequest(url);
        // Cancelling does not abort at once but on the next frame. If the request has ended by
        // then, the abort sees a final state and does nothing.
        using (cancellationToken.Register(() => request.AbortCarefullyAsync(_nextFrame)))
            await request.Send();
        // Must come before the state test: an aborted request holds no exception and would
        // otherwise be reported as NoConnection.
        cancellationToken.ThrowIfCancellationRequested();
        if (request.Exception is not null) throw new Exception("Tamrik failed request to " + url, request.Exception);
        // Time-outs end up here and become a result, while transport errors have already been
        // thrown above.
        if (request.State != HttpLibraryRequestState.Finished) return new FileCheckResult { url = url, onlineStatus = FileStatus.NoConnection };
        var response = request.Response!;
        // The server answered, so the status decides: 204 gives Available, 404 gives NotAvailable
        // without an exception.
        if (response.StatusCode is >= 200 and <= 299)
        {
            var length = response.GetFirstHeaderValue("Content-Length");
            return new FileCheckResult
            {
                url = url,
                onlineStatus = FileStatus.Available,
                size = length is null ? 0 : int.Parse(length, CultureInfo.InvariantCulture),
                eTag = response.GetFirstHeaderValue("ETag"),
            };
        }
        return new FileCheckResult { url = url, onlineStatus = FileStatus.NotAvailable };
    }

    public override async Task<DownloadToStreamResult> DownloadToStream(string url, Stream stream, DownloadProgress? progress, CancellationToken cancellationToken)
    {
        var callback = new DownloadCallback(stream, progress);
        using var request = CreateDownloadRequest(url, callback.Callback);
        using (cancellationToken.Register(() => request.AbortCarefullyAsync(_nextFrame)))
        {
            await request.Send();
            // The registration is still active during this extra frame, and a cancellation
            // arriving in it is caught by the check that follows.
            await _nextFrame();
        }
        cancellationToken.ThrowIfCancellationRequested();
        var response = request.Response;
        var code = response is null ? string.Empty : response.StatusCode.ToString(CultureInfo.InvariantCulture);
        if (request.Exception is not null) throw new Exception("Tamrik failed request to " + url, request.Exception);
        // A failed write makes the callback abort the request, so its state is Aborted by now.
        // Testing the callback's exception before the state keeps a full disk, say, from being
        // reported as a cancellation.
        if (callback.exception is not null)
            throw new Exception("Download from Url: " + url + " failed in download callback\n" + $"Response Code: {code},\n" + "Message: " + response?.Message + "\n", callback.exception);
        switch (request.State)
        {
            case HttpLibraryRequestState.ConnectionTimedOut or HttpLibraryRequestState.TimedOut:
                throw new TimeoutException("Tamrik request to " + url + " timed out");
            // Reached only when the request was aborted without the caller's token being cancelled
            // and without a callback error.
            case HttpLibraryRequestState.Aborted:
                throw new OperationCanceledException();
            case not HttpLibraryRequestState.Finished:
                throw new Exception("Tamrik failed to download from url: " + url + "\n" + $"Response Code: {code},\n" + "Message: " + response?.Message + "\n");
        }
        // Finished guarantees a response. With a status such as 404 the callback wrote nothing, so
        // the caller's stream is untouched when this throws.
        if (response!.StatusCode is < 200 or > 299) throw new FileNotAvailableException(response.StatusCode);
        // The size is the count of bytes received, not the announced length. The stream is neither
        // rewound nor closed.
        return new DownloadToStreamResult { url = url, downloadedData = stream, size = callback.bytesDownloaded, eTag = response.GetFirstHeaderValue("ETag") };
    }

    /// <summary>Receives the streamed fragments of one download.</summary>
    public sealed class DownloadCallback
    {
        /// <summary>
        /// Set to null after a failure, which stops further writing; the stream is not disposed,
        /// since the caller owns it.
        /// </summary>
        private Stream? _stream;
        private DownloadProgress? _downloadProgress;

        public DownloadCallback(Stream stream, DownloadProgress? downloadProgress)
        {
            _stream = stream;
            _downloadProgress = downloadProgress;
        }

        public Exception? exception { get; private set; }

        /// <summary>Bytes written so far; 64-bit so that a large file counts right.</summary>
        public long bytesDownloaded { get; private set; }

        /// <summary>
        /// Runs on each fragment while the state is Processing, then once at the end with no
        /// fragments. Exceptions from writing are kept in the exception property for
        /// DownloadToStream to throw.
        /// </summary>
        public void Callback(HttpLibraryRequest request, HttpLibraryResponse? response)
        {
            var fragments = response?.Fragments;
            switch (request.State)
            {
                case HttpLibraryRequestState.Processing or HttpLibraryRequestState.Finished:
                    // The body of an error answer must not end up in the caller's file.
                    if (response!.StatusCode is < 200 or > 299) return;
                    // The announced length is taken once, while still unset. A missing header
                    // fails to parse and leaves it null, meaning unknown.
                    if (_downloadProgress is { bytesToDownload: null }
                        && int.TryParse(response.GetFirstHeaderValue("Content-Length"), CultureInfo.InvariantCulture, out var length))
                        _downloadProgress.bytesToDownload = length;
                    if (fragments is null || _stream is null) return;
                    try
                    {
                        foreach (var fragment in fragments)
                        {
                            // Running total: fragments of 4096, 4096 and 1808 bytes report 4096,
                            // 8192 and 10000.
                            bytesDownloaded += fragment.Length;
                            if (_downloadProgress is not null) _downloadProgress.bytesDownloaded = bytesDownloaded;
                            _stream.Write(fragment, 0, fragment.Length);
                        }
                    }
                    catch (Exception e)
                    {
                        Fail(request, e);
                    }
                    return;
                // Nothing to do for these endings: DownloadToStream reads the state itself. The
                // response can be null here.
                case HttpLibraryRequestState.Error or HttpLibraryRequestState.Aborted or HttpLibraryRequestState.ConnectionTimedOut or HttpLibraryRequestState.TimedOut:
                    return;
                default:
                    // Only Initial and Queued are left, states in which no data can have arrived.
                    Fail(request, new InvalidOperationException("Invalid Tamrik request status during download: " + request.State));
                    return;
            }
        }

        private void Fail(HttpLibraryRequest request, Exception e)
        {
            // The exception is recorded before aborting. The abort ends the read loop in Send, and
            // the closing callback then returns through the Aborted case.
            exception = e;
            _stream = null;
            _downloadProgress = null;
            request.AbortCarefully();
        }
    }
}
