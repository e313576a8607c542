using System.Net.Http.Headers;
using System.Text;

namespace Brask.NewTransport;

/// <summary>
/// The agent over the platform's HTTP client: one client for the process, each request bounded by a watchdog.
/// Starting a request cancels the one started before it by any agent of the process, while that one is still waiting.
/// </summary>
public sealed class HttpClientAgent : IHttpAgent, IDisposable
{
    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient());

    private static readonly object Gate = new();

    // Process-wide: whichever agent starts a request cancels the one started before it.
    private static CancellationTokenSource? _ctsGetResponse;

    private readonly TimeProvider _clock;

    public HttpClientAgent()
        : this(TimeProvider.System)
    {
    }

    public HttpClientAgent(TimeProvider clock) => _clock = clock;

    public async Task<IHttpResponse> Send(IHttpRequest request, CancellationToken ct, TimeSpan? timeout)
    {
        ct.ThrowIfCancellationRequested();
        CancelCurrent();
        var watchdogSource = new CancellationTokenSource();
        var requestSource = new CancellationTokenSource();
        lock (Gate) _ctsGetResponse = requestSource;
        var registration = ct.Register(() =>
        {
            TryCancel(watchdogSource);
            CancelCurrent();
        });
        try
        {
            var exchange = GetResponse(request, requestSource.Token);
            if (timeout is not { } limit) return await exchange.ConfigureAwait(true);
            // A timed-out exchange goes on inside the client; its late answer or error is dropped.
            var answer = await HttpExchange.Within(exchange, Watchdog(request.url, limit, watchdogSource.Token),
                () => HttpLibrary.logger?.Warning(nameof(HttpClientAgent), "timed out after " + limit + ": " + request.url)).ConfigureAwait(true);
            TryCancel(watchdogSource);
            return answer;
        }
        finally
        {
            registration.Dispose();
            lock (Gate)
                if (_ctsGetResponse == requestSource) _ctsGetResponse = null;
            requestSource.Dispose();
            watchdogSource.Dispose();
        }
    }

    public void Dispose() => CancelCurrent();

    private async Task Watchdog(string url, TimeSpan limit, CancellationToken token)
    {
        await Task.Delay(limit, _clock, token).ConfigureAwait(false);
        throw new TimeoutException("HTTP request timed out, url: " + url);
    }

    private static void CancelCurrent()
    {
        CancellationTokenSource? taken;
        lock (Gate)
        {
            taken = _ctsGetResponse;
            _ctsGetResponse = null;
        }
        if (taken != null) TryCancel(taken);
    }

    private static void TryCancel(CancellationTokenSource source) => HttpExchange.TryCancel(source);

    // The headers the client keeps on a content, never on the request itself.
    private static readonly HashSet<string> ContentHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "Allow", "Content-Disposition", "Content-Encoding", "Content-Language", "Content-Length", "Content-Location",
        "Content-MD5", "Content-Range", "Content-Type", "Expires", "Last-Modified",
    };

    private static bool IsContentHeader(string name) => ContentHeaders.Contains(name);

    private static async Task<IHttpResponse> GetResponse(IHttpRequest request, CancellationToken token)
    {
        using var message = new HttpRequestMessage(new HttpMethod(request.method), request.url);
        if (request.body != null)
            message.Content = new StringContent(Encoding.UTF8.GetString(request.body), Encoding.UTF8);
        foreach (var (name, raw) in request.headers)
        {
            var value = raw ?? string.Empty;
            if (message.Content != null && name == "Content-Length")
                message.Content.Headers.ContentLength = long.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
            else if (message.Content != null && name == "Content-Type")
                message.Content.Headers.ContentType = MediaTypeHeaderValue.TryParse(value, out var parsed) ? parsed : new MediaTypeHeaderValue(value);
            else if (IsContentHeader(name))
            {
                // The client refuses a content header among the request's own headers; without a body an empty
                // content carries it, which puts nothing on the wire that a bodiless POST does not already carry.
                var carrier = message.Content ?? new ByteArrayContent(Array.Empty<byte>());
                carrier.Headers.Add(name, value);
                message.Content = carrier;
            }
            else
            {
                // The checked form: a value with a line break fails the request instead of ending its header block.
                message.Headers.Add(name, value);
            }
        }

        using var answer = await SharedClient.Value.SendAsync(message, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false);
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var header in answer.Headers)
            headers[header.Key] = string.Join(";", header.Value);
        byte[]? body = null;
        var content = answer.Content;
        var hasContent = content.Headers.ContentLength is > 0 || content.Headers.ContentType != null || content.Headers.ContentLength == 0;
        if (hasContent)
        {
            var text = await content.ReadAsStringAsync(token).ConfigureAwait(false);
            body = Encoding.UTF8.GetBytes(text);
            foreach (var header in content.Headers)
                headers[header.Key] = string.Join(";", header.Value);
        }
        return new HttpResponse((int)answer.StatusCode, headers, body);
    }
}
