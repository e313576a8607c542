using System.Net;

namespace Brask.NewTransport;

/// <summary>The HTTP library's methods.</summary>
public enum HttpLibraryMethod
{
    Get,
    Head,
    Post,
    Put,
    Delete,
    Patch,
}

/// <summary>Where a request of the HTTP library stands; its callback hears one of the states from Finished on.</summary>
public enum HttpLibraryRequestState
{
    Initial,
    Queued,
    Processing,
    Finished,
    Error,
    Aborted,
    ConnectionTimedOut,
    TimedOut,
}

/// <summary>An answer of the HTTP library: the status, every header with all the values it came with, the raw body.</summary>
public sealed class HttpLibraryResponse
{
    public HttpLibraryResponse(int statusCode, IReadOnlyDictionary<string, List<string>> headers, byte[]? data)
    {
        StatusCode = statusCode;
        Headers = headers;
        Data = data;
    }

    public int StatusCode { get; }
    public IReadOnlyDictionary<string, List<string>> Headers { get; }
    public byte[]? Data { get; }
}

/// <summary>
/// One request of the HTTP library, over the platform's HTTP client: built, given headers and raw data, sent once;
/// its callback is called once, on a pool thread, when the request ends (finished with an answer, failed, aborted or
/// timed out). The library keeps no cache; cookies go into one jar for the process unless switched off.
/// </summary>
public sealed class HttpLibraryRequest : IDisposable
{
    public delegate void OnRequestFinishedDelegate(HttpLibraryRequest request, HttpLibraryResponse? response);

    private static readonly CookieContainer Cookies = new();
    private static readonly Lazy<HttpClient> Client = new(() => new HttpClient(new SocketsHttpHandler
        { UseCookies = false, AllowAutoRedirect = false, ConnectTimeout = ConnectTimeout }) { Timeout = System.Threading.Timeout.InfiniteTimeSpan });

    private readonly OnRequestFinishedDelegate _callback;
    private readonly List<(string name, string value)> _headers = new();
    private readonly CancellationTokenSource _abort = new();
    private int _sent;

    public HttpLibraryRequest(Uri uri, HttpLibraryMethod method, OnRequestFinishedDelegate callback)
    {
        Uri = uri;
        MethodType = method;
        _callback = callback;
    }

    public Uri Uri { get; }
    public HttpLibraryMethod MethodType { get; }
    public byte[]? RawData { get; set; }

    /// <summary>The whole exchange's limit, connection included.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>The limit of making a connection, the same for every request.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(20);

    /// <summary>Keeps the answer out of the library's cache; this library caches nothing, so every request is as if set.</summary>
    public bool DisableCache { get; set; }

    public bool IsCookiesEnabled { get; set; } = true;

    public HttpLibraryRequestState State { get; private set; }

    /// <summary>What failed the request, in the Error state.</summary>
    public Exception? Exception { get; private set; }

    public HttpLibraryResponse? Response { get; private set; }

    public IReadOnlyList<(string name, string value)> Headers => _headers;

    public void AddHeader(string name, string value) => _headers.Add((name, value));

    /// <summary>Queues the request; a request is sent once.</summary>
    public HttpLibraryRequest Send()
    {
        if (Interlocked.Exchange(ref _sent, 1) == 1) throw new InvalidOperationException("The request was sent already");
        State = HttpLibraryRequestState.Queued;
        _ = Task.Run(Run);
        return this;
    }

    /// <summary>Ends a request still under way with the Aborted state; an ended one is left as it ended.</summary>
    public void Abort()
    {
        try
        {
            _abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>Releases the request; one still under way is aborted first.</summary>
    public void Dispose()
    {
        Abort();
        _abort.Dispose();
    }

    private async Task Run()
    {
        using var limit = new CancellationTokenSource(Timeout);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token, limit.Token);
        State = HttpLibraryRequestState.Processing;
        HttpLibraryRequestState ended;
        try
        {
            using var message = Message();
            using var answer = await Client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, either.Token).ConfigureAwait(false);
            var headers = new Dictionary<string, List<string>>(StringComparer.OrdinalIgnoreCase);
            foreach (var (name, values) in answer.Headers.Concat(answer.Content.Headers))
                headers[name] = values.ToList();
            if (IsCookiesEnabled && answer.Headers.TryGetValues("Set-Cookie", out var set))
                foreach (var cookie in set)
                {
                    try
                    {
                        Cookies.SetCookies(Uri, cookie);
                    }
                    catch (CookieException)
                    {
                        // A cookie the jar cannot read is dropped, as a browser drops it; the answer stands.
                    }
                }
            var data = await answer.Content.ReadAsByteArrayAsync(either.Token).ConfigureAwait(false);
            Response = new HttpLibraryResponse((int)answer.StatusCode, headers, data);
            ended = HttpLibraryRequestState.Finished;
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            ended = HttpLibraryRequestState.Aborted;
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            ended = HttpLibraryRequestState.TimedOut;
        }
        catch (OperationCanceledException e) when (e.InnerException is TimeoutException)
        {
            // The client's own connection limit.
            ended = HttpLibraryRequestState.ConnectionTimedOut;
        }
        catch (Exception e)
        {
            Exception = e;
            ended = HttpLibraryRequestState.Error;
        }
        State = ended;
        _callback(this, Response);
    }

    private HttpRequestMessage Message()
    {
        var message = new HttpRequestMessage(new HttpMethod(MethodType.ToString().ToUpperInvariant()), Uri);
        if (RawData != null) message.Content = new ByteArrayContent(RawData);
        foreach (var (name, value) in _headers)
        {
            if (message.Content != null && name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                message.Content.Headers.ContentLength = long.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
            else if (!message.Headers.TryAddWithoutValidation(name, value))
                message.Content?.Headers.TryAddWithoutValidation(name, value);
        }
        if (IsCookiesEnabled && Cookies.GetCookieHeader(Uri) is { Length: > 0 } cookies) message.Headers.TryAddWithoutValidation("Cookie", cookies);
        return message;
    }
}
