/*
 * Sends one HTTP request through a shared HttpClient and records how it went as a state. Send
 * moves the state from Queued through Processing to one final value, and stores a transport error
 * in Exception instead of throwing it, so callers must look at State after awaiting. A streamed
 * body goes to the callback piece by piece, any other body into Data. Abort sets the state and
 * then cancels the token Send waits on; the extension methods wrap it for use when the request may
 * already have ended.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Brask.Game.Services.Content;

/// <summary>
/// The first three are live states, in which an abort takes effect; the others are final.
/// </summary>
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

/// <summary>A streamed or buffered response: status, headers, and the fragments received since the last callback.</summary>
public sealed class HttpLibraryResponse
{
    public int StatusCode;
    public string Message = string.Empty;
    /// <summary>
    /// Names match in any case, so a header sent as "etag" is found as "ETag".
    /// </summary>
    public readonly Dictionary<string, List<string>> Headers = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Holds one array during a fragment's callback and is null at other times, including the
    /// closing callback.
    /// </summary>
    public List<byte[]>? Fragments;

    /// <summary>The whole body of a request that does not stream.</summary>
    public byte[]? Data;

    public string? GetFirstHeaderValue(string name) => Headers.TryGetValue(name, out var values) && values.Count > 0 ? values[0] : null;
}

/// <summary>
/// The HTTP client library's request, over HttpClient: method, headers and raw data, keep-alive, no caching, cookies
/// or none, streaming in fragments with a callback that also runs when the request ends, connect and overall
/// time-outs, abort and a state. Awaits resume on the sender's context, so the callback runs on the main thread.
/// </summary>
public sealed class HttpLibraryRequest : IDisposable
{
    /// <summary>
    /// Shared by all requests so that connections are reused. There are two because cookie use is
    /// set on the handler and cannot be chosen per request; cookies are therefore also shared
    /// between requests.
    /// </summary>
    private static readonly HttpClient s_client = Client(useCookies: true);
    private static readonly HttpClient s_clientWithoutCookies = Client(useCookies: false);

    private static HttpClient Client(bool useCookies) =>
        new(new SocketsHttpHandler { UseProxy = false, AutomaticDecompression = DecompressionMethods.None, UseCookies = useCookies })
        {
            // The client's own limit is off, since Send applies the limits of each request.
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };

    private readonly List<(string name, string value)> _headers = new();

    private readonly CancellationTokenSource _abort = new();
    private readonly Action<HttpLibraryRequest, HttpLibraryResponse?>? _onFinished;

    public HttpLibraryRequest(string url, HttpMethod method, Action<HttpLibraryRequest, HttpLibraryResponse?>? onFinished = null)
    {
        Url = url;
        Method = method;
        _onFinished = onFinished;
    }

    public string Url { get; }
    public HttpMethod Method { get; }
    public bool IsKeepAlive = true;
    public bool DisableCache = true;
    public bool UseStreaming;
    /// <summary>
    /// The largest fragment; a read may return fewer bytes.
    /// </summary>
    public int StreamFragmentSize = 4096;
    /// <summary>
    /// Runs from the start of Send until the response headers arrive, so it covers a slow server as
    /// well as a slow connection.
    /// </summary>
    public TimeSpan? ConnectTimeout;
    public TimeSpan? Timeout;
    /// <summary>
    /// When false, a streamed request ignores Timeout altogether.
    /// </summary>
    public bool EnableTimoutForStreaming = true;
    public bool IsCookiesEnabled = true;

    /// <summary>The request's body, sent as it is.</summary>
    public byte[]? RawData;

    public void AddHeader(string name, string value) => _headers.Add((name, value));

    public HttpLibraryRequestState State { get; private set; } = HttpLibraryRequestState.Initial;
    public Exception? Exception { get; private set; }
    public HttpLibraryResponse? Response { get; private set; }

    /// <summary>
    /// Does nothing once the request has ended. The state is set before cancelling because Send's
    /// catch blocks recognise an abort by it; the other way round, an abort could be taken for a
    /// time-out.
    /// </summary>
    public void Abort()
    {
        if (State is HttpLibraryRequestState.Initial or HttpLibraryRequestState.Queued or HttpLibraryRequestState.Processing)
        {
            State = HttpLibraryRequestState.Aborted;
            _abort.Cancel();
        }
    }

    public async Task Send()
    {
        State = HttpLibraryRequestState.Queued;
        using var overall = new CancellationTokenSource();
        if (Timeout is { } t && !(UseStreaming && !EnableTimoutForStreaming)) overall.CancelAfter(t);
        using var connect = new CancellationTokenSource();
        if (ConnectTimeout is { } c) connect.CancelAfter(c);
        // Send waits on one token that any of the three sources can cancel; the catch block works
        // out which one it was.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token, overall.Token, connect.Token);
        try
        {
            using var message = new HttpRequestMessage(Method, Url);
            message.Headers.ConnectionClose = !IsKeepAlive;
            if (DisableCache) message.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true };
            if (RawData != null) message.Content = new ByteArrayContent(RawData);
            // HttpClient keeps body headers apart from request headers. One that the request
            // refuses, such as Content-Type, goes to the body instead, and is dropped when there
            // is no body.
            foreach (var (name, value) in _headers)
            {
                if (message.Content != null && name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                    message.Content.Headers.ContentLength = long.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
                else if (!message.Headers.TryAddWithoutValidation(name, value))
                    message.Content?.Headers.TryAddWithoutValidation(name, value);
            }
            State = HttpLibraryRequestState.Processing;
            // Returns as soon as the headers are in, which leaves the body to be read in fragments
            // below.
            using var response = await (IsCookiesEnabled ? s_client : s_clientWithoutCookies).SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token);
            // Stops the connect timer. Otherwise a 30-second body would be cut off by a 10-second
            // connect limit.
            connect.CancelAfter(System.Threading.Timeout.InfiniteTimeSpan);
            var answer = new HttpLibraryResponse { StatusCode = (int)response.StatusCode, Message = response.ReasonPhrase ?? string.Empty };
            // Both header groups are merged so that Content-Length, a body header, and ETag are
            // found by the same lookup.
            foreach (var (name, values) in response.Headers) answer.Headers[name] = values.ToList();
            foreach (var (name, values) in response.Content.Headers) answer.Headers[name] = values.ToList();
            Response = answer;
            if (UseStreaming && Method != HttpMethod.Head)
            {
                await using var body = await response.Content.ReadAsStreamAsync(linked.Token);
                // An abort made inside the callback changes the state and so ends the loop.
                while (State == HttpLibraryRequestState.Processing)
                {
                    // A new array each time, so a callback may keep a fragment.
                    var fragment = new byte[StreamFragmentSize];
                    var read = await body.ReadAsync(fragment, linked.Token);
                    if (read == 0) break;
                    // Trimmed to what was read: 1808 bytes in a 4096-byte buffer become an array
                    // of 1808, so Length can be trusted as the count.
                    answer.Fragments = [read == fragment.Length ? fragment : fragment[..read]];
                    _onFinished?.Invoke(this, answer);
                    // Cleared so that the closing callback does not deliver the last fragment
                    // twice.
                    answer.Fragments = null;
                }
            }
            else if (Method != HttpMethod.Head)
                answer.Data = await response.Content.ReadAsByteArrayAsync(linked.Token);
            // Keeps Aborted if the callback aborted during the last fragment.
            if (State == HttpLibraryRequestState.Processing) State = HttpLibraryRequestState.Finished;
        }
        catch (OperationCanceledException)
        {
            // A cancellation that is not an abort is a time-out. The connect timer is stopped once
            // headers arrive, so if it fired, the headers were late.
            if (State != HttpLibraryRequestState.Aborted)
                State = connect.IsCancellationRequested ? HttpLibraryRequestState.ConnectionTimedOut : HttpLibraryRequestState.TimedOut;
        }
        catch (Exception e)
        {
            // Errors that follow from an abort are not recorded.
            if (State != HttpLibraryRequestState.Aborted)
            {
                Exception = e;
                State = HttpLibraryRequestState.Error;
            }
        }
        // Runs for every ending caught above; the response is null if no headers arrived.
        _onFinished?.Invoke(this, Response);
    }

    public void Dispose() => _abort.Dispose();
}

public static class HttpLibraryRequestExtension
{
    public static void AbortCarefully(this HttpLibraryRequest request)
    {
        if (request.State is not (HttpLibraryRequestState.Initial or HttpLibraryRequestState.Queued or HttpLibraryRequestState.Processing)) return;
        // Cancel can throw, for instance on a disposed source; the state is already Aborted by
        // then.
        try { request.Abort(); }
        catch (Exception) { }
    }

    /// <summary>Aborts on the next frame, unless the request has finished by then.</summary>
    public static async void AbortCarefullyAsync(this HttpLibraryRequest request, Func<Task> nextFrame)
    {
        // Nobody can await an async void method, so an exception escaping it would surface outside
        // any caller's reach.
        try
        {
            await nextFrame();
            request.AbortCarefully();
        }
        catch (Exception) { }
    }
}
