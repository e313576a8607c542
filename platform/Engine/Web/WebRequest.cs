using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;

namespace Platform.Engine.Web;

/// <summary>
/// The engine's web request: any method of an http(s) address over HttpClient, with a body when one is given (PUT and
/// POST with their text), or HEAD or GET of a local file:// path (HEAD
/// answers the length and the quoted MD5 of the file as its entity tag; a missing file answers 404). The transfer
/// runs off the main thread; the download handler, the completion and every state change are delivered on the
/// synchronization context that sent the request (the engine's main thread), so game code sees them between frames.
/// The body is never held whole: at most <see cref="MaxBufferedBytes"/> wait for the handler.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const string MethodGet = "GET";
    public const string MethodHead = "HEAD";
    public const string MethodPost = "POST";
    public const string MethodPut = "PUT";
    public const int ChunkSize = 64 * 1024;
    public const long MaxBufferedBytes = 8L * 1024 * 1024;

    private static readonly Lazy<HttpClient> s_client = new(() => new HttpClient(new SocketsHttpHandler
    {
        UseProxy = false,
        AutomaticDecompression = DecompressionMethods.None,
        ConnectTimeout = TimeSpan.FromSeconds(30),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    });

    private readonly Dictionary<string, string> _requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly ConcurrentQueue<Item> _pending = new();
    private readonly SemaphoreSlim _room = new(0);
    private readonly CancellationTokenSource _abort = new();
    private SynchronizationContext? _context;
    private WebRequestAsyncOperation? _operation;
    private long _downloadedBytes;
    private long _bufferedBytes;
    private int _drainPosted;
    private bool _aborted;
    private bool _handlerStopped;
    private bool _disposed;

    private string _method;

    public WebRequest(string url, string method, DownloadHandler? downloadHandler = null)
    {
        this.url = url ?? throw new ArgumentNullException(nameof(url));
        _method = method ?? throw new ArgumentNullException(nameof(method));
        this.downloadHandler = downloadHandler;
    }

    public static WebRequest Get(string url, DownloadHandler? handler = null) => new(url, MethodGet, handler);

    public static WebRequest Head(string url) => new(url, MethodHead);

    /// <summary>A PUT of the text as its UTF-8 body, the answer's body kept in a buffer.</summary>
    public static WebRequest Put(string url, string text) => new(url, MethodPut, new DownloadHandlerBuffer()) { uploadData = System.Text.Encoding.UTF8.GetBytes(text) };

    /// <summary>A POST of the text as its UTF-8 body, the answer's body kept in a buffer.</summary>
    public static WebRequest Post(string url, string text) => new(url, MethodPost, new DownloadHandlerBuffer()) { uploadData = System.Text.Encoding.UTF8.GetBytes(text) };

    public string url { get; }

    /// <summary>The HTTP method; it may change until the request is sent.</summary>
    public string method
    {
        get => _method;
        set
        {
            if (_operation is not null) throw new InvalidOperationException($"The request to {url} was already sent.");
            _method = value ?? throw new ArgumentNullException(nameof(value));
        }
    }

    /// <summary>The body sent with the request; none sends no body. It may change until the request is sent.</summary>
    public byte[]? uploadData
    {
        get => _uploadData;
        set
        {
            if (_operation is not null) throw new InvalidOperationException($"The request to {url} was already sent.");
            _uploadData = value;
        }
    }

    private byte[]? _uploadData;

    public DownloadHandler? downloadHandler { get; }

    /// <summary>Seconds after which the whole request fails; 0 for none.</summary>
    public int timeout { get; set; }

    public bool isDone { get; private set; }

    public WebRequestResult result { get; private set; }

    /// <summary>The transfer ended without an HTTP answer (failed connection, unreadable file, abort, time-out).</summary>
    public bool isNetworkError => result == WebRequestResult.ConnectionError;

    /// <summary>An answer with a status of 400 or above.</summary>
    public bool isHttpError => result == WebRequestResult.ProtocolError;

    /// <summary>The status code; 0 while no answer arrived.</summary>
    public long responseCode { get; private set; }

    public string? error { get; private set; }

    /// <summary>Body bytes sent: the whole body once the answer came.</summary>
    public ulong uploadedBytes => responseCode > 0 && _uploadData is { } sent ? (ulong)sent.Length : 0;

    /// <summary>Body bytes received so far (read from any thread; counts ahead of the handler).</summary>
    public ulong downloadedBytes => (ulong)Interlocked.Read(ref _downloadedBytes);

    public void SetRequestHeader(string name, string value)
    {
        if (_operation is not null) throw new InvalidOperationException($"The request to {url} was already sent.");
        _requestHeaders[name] = value;
    }

    public string? GetResponseHeader(string name) => _responseHeaders.TryGetValue(name, out var value) ? value : null;

    public IReadOnlyDictionary<string, string> GetResponseHeaders() => _responseHeaders;

    /// <summary>Starts the request; sending twice returns the same operation.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_operation is not null) return _operation;
        _operation = new WebRequestAsyncOperation(this);
        _context = SynchronizationContext.Current;
        result = WebRequestResult.InProgress;
        if (timeout > 0) _abort.CancelAfter(TimeSpan.FromSeconds(timeout));
        _ = Task.Run(TransferAsync);
        return _operation;
    }

    /// <summary>Stops the transfer; the request ends as a network error "Request aborted". Nothing more reaches the handler.</summary>
    public void Abort()
    {
        if (isDone || _aborted) return;
        _aborted = true;
        try { _abort.Cancel(); }
        catch (ObjectDisposedException) { }
        if (_operation is null) Finish(new Item(ItemKind.Done, Result: WebRequestResult.ConnectionError, Error: "Request aborted"));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Abort();
        downloadHandler?.Dispose();
    }

    private async Task TransferAsync()
    {
        Item done;
        try
        {
            done = Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile
                ? await TransferFileAsync(uri.LocalPath).ConfigureAwait(false)
                : await TransferHttpAsync().ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            done = new Item(ItemKind.Done, Result: WebRequestResult.ConnectionError,
                Error: _aborted || !_abort.IsCancellationRequested ? "Request aborted" : "Request timeout");
        }
        catch (Exception e)
        {
            done = new Item(ItemKind.Done, Result: WebRequestResult.ConnectionError, Error: Describe(e));
        }
        Enqueue(done);
    }

    private async Task<Item> TransferHttpAsync()
    {
        var token = _abort.Token;
        using var message = new HttpRequestMessage(new HttpMethod(method), url);
        message.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true };
        if (_uploadData is { } upload) message.Content = new ByteArrayContent(upload);
        foreach (var (name, value) in _requestHeaders)
        {
            // Headers of the body (its type, say) belong to the content; a request without body has none to take them.
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            if (message.Content is null || !message.Content.Headers.TryAddWithoutValidation(name, value))
                throw new ArgumentException($"The request header {name} cannot be set on a request without body.");
        }
        using var response = await s_client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers) headers[name] = string.Join(", ", values);
        foreach (var (name, values) in response.Content.Headers) headers[name] = string.Join(", ", values);
        var code = (int)response.StatusCode;
        Enqueue(new Item(ItemKind.Headers, Code: code, Headers: headers));
        if (method != MethodHead && downloadHandler is not null)
        {
            if (response.Content.Headers.ContentLength is { } length) Enqueue(new Item(ItemKind.Length, Length: (ulong)length));
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await PumpAsync(body, null, token).ConfigureAwait(false);
        }
        return new Item(ItemKind.Done, Result: code >= 400 ? WebRequestResult.ProtocolError : WebRequestResult.Success,
            Error: code >= 400 ? $"HTTP/1.1 {code} {response.ReasonPhrase}" : null);
    }

    private async Task<Item> TransferFileAsync(string path)
    {
        var token = _abort.Token;
        if (!File.Exists(path))
        {
            Enqueue(new Item(ItemKind.Headers, Code: 404, Headers: new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)));
            return new Item(ItemKind.Done, Result: WebRequestResult.ProtocolError, Error: "HTTP/1.1 404 Not Found");
        }
        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true);
        var length = file.Length;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
        {
            ["Content-Length"] = length.ToString(CultureInfo.InvariantCulture),
        };
        if (method == MethodHead)
        {
            headers["ETag"] = Quote(await MD5.HashDataAsync(file, token).ConfigureAwait(false));
            Enqueue(new Item(ItemKind.Headers, Code: 200, Headers: headers));
            return new Item(ItemKind.Done, Result: WebRequestResult.Success);
        }
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        var headersSent = new Dictionary<string, string>(headers, StringComparer.OrdinalIgnoreCase);
        Enqueue(new Item(ItemKind.Headers, Code: 200, Headers: headersSent));
        if (downloadHandler is not null) Enqueue(new Item(ItemKind.Length, Length: (ulong)length));
        await PumpAsync(file, md5, token).ConfigureAwait(false);
        // The entity tag is known once the whole file was read; it is the one HEAD announces.
        return new Item(ItemKind.Done, Result: WebRequestResult.Success,
            Headers: new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["ETag"] = Quote(md5.GetHashAndReset()) });
    }

    private async Task PumpAsync(Stream body, IncrementalHash? hash, CancellationToken token)
    {
        while (true)
        {
            var chunk = new byte[ChunkSize];
            var read = await body.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) return;
            hash?.AppendData(chunk, 0, read);
            Interlocked.Add(ref _downloadedBytes, read);
            if (downloadHandler is null || Volatile.Read(ref _handlerStopped)) continue;
            Enqueue(new Item(ItemKind.Data, Data: chunk, Count: read));
            // Back-pressure: wait while the main thread has not yet taken what was read.
            while (Interlocked.Read(ref _bufferedBytes) > MaxBufferedBytes && !Volatile.Read(ref _handlerStopped))
                await _room.WaitAsync(100, token).ConfigureAwait(false);
            if (Volatile.Read(ref _handlerStopped)) throw new HandlerStoppedException();
        }
    }

    private void Enqueue(Item item)
    {
        if (item.Kind == ItemKind.Data) Interlocked.Add(ref _bufferedBytes, item.Count);
        _pending.Enqueue(item);
        if (_context is null)
        {
            lock (_pending) Drain();
            return;
        }
        if (Interlocked.Exchange(ref _drainPosted, 1) == 0) _context.Post(static s => ((WebRequest)s!).DrainPosted(), this);
    }

    private void DrainPosted()
    {
        Volatile.Write(ref _drainPosted, 0);
        Drain();
    }

    // Runs on the sending context: hands queued chunks to the handler and applies the answer's state.
    private void Drain()
    {
        while (_pending.TryDequeue(out var item))
        {
            switch (item.Kind)
            {
                case ItemKind.Headers:
                    responseCode = item.Code;
                    foreach (var (name, value) in item.Headers!) _responseHeaders[name] = value;
                    break;
                case ItemKind.Length:
                    if (!_aborted && !_handlerStopped) downloadHandler?.ReceiveContentLengthHeader(item.Length);
                    break;
                case ItemKind.Data:
                    Interlocked.Add(ref _bufferedBytes, -item.Count);
                    _room.Release();
                    if (_aborted || _handlerStopped || downloadHandler is null) break;
                    bool more;
                    try { more = downloadHandler.ReceiveData(item.Data!, item.Count); }
                    catch (Exception e)
                    {
                        EngineLog.Exception(e);
                        more = false;
                    }
                    if (!more) Volatile.Write(ref _handlerStopped, true);
                    break;
                case ItemKind.Done:
                    Finish(item);
                    break;
            }
        }
    }

    private void Finish(Item done)
    {
        if (isDone) return;
        if (done.Headers is not null)
            foreach (var (name, value) in done.Headers) _responseHeaders[name] = value;
        if (_handlerStopped)
        {
            result = WebRequestResult.DataProcessingError;
            error = "The download handler stopped the transfer";
        }
        else if (_aborted)
        {
            result = WebRequestResult.ConnectionError;
            error = "Request aborted";
        }
        else
        {
            result = done.Result;
            error = done.Error;
            if (result == WebRequestResult.Success) downloadHandler?.CompleteContent();
        }
        if (result == WebRequestResult.ConnectionError && responseCode == 0) _responseHeaders.Clear();
        isDone = true;
        _operation?.Complete();
    }

    private static string Quote(byte[] hash) => "\"" + Convert.ToHexStringLower(hash) + "\"";

    private static string Describe(Exception e)
    {
        if (e is HandlerStoppedException) return "The download handler stopped the transfer";
        var inner = e;
        while (inner.InnerException is not null && inner is HttpRequestException or AggregateException) inner = inner.InnerException;
        return inner == e ? e.Message : $"{e.Message} ({inner.Message})";
    }

    private enum ItemKind { Headers, Length, Data, Done }

    private sealed record Item(
        ItemKind Kind,
        int Code = 0,
        Dictionary<string, string>? Headers = null,
        ulong Length = 0,
        byte[]? Data = null,
        int Count = 0,
        WebRequestResult Result = WebRequestResult.Success,
        string? Error = null);

    private sealed class HandlerStoppedException : Exception;
}
