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
            var answer = await HttpExchange.Within(exchange, Watchdog(request.url, limit, watchdogSource.Token)).ConfigureAwait(true);
            return answer;
        }
        finally
        {
            // The exchange has ended, by an answer or an error: its watchdog has nothing left to time.
            TryCancel(watchdogSource);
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

    private static async Task<IHttpResponse> GetResponse(IHttpRequest request, CancellationToken token)
    {
        using var message = new HttpRequestMessage(new HttpMethod(request.method), request.url);
        var sent = request.body == null ? null : new StringContent(Encoding.UTF8.GetString(request.body), Encoding.UTF8);
        message.Content = sent;
        foreach (var (name, raw) in request.headers)
        {
            var value = raw ?? string.Empty;
            if (sent != null && name == "Content-Length")
                sent.Headers.ContentLength = long.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
            else if (sent != null && name == "Content-Type")
                sent.Headers.ContentType = MediaTypeHeaderValue.TryParse(value, out var parsed) ? parsed : new MediaTypeHeaderValue(value);
            else if (name is "Content-Length" or "Content-Type")
            {
                // Without a body the client refuses these two among the request's own headers and fails the request;
                // only a content carries them, and an empty one also states its length, 0.
                message.Content ??= new ByteArrayContent(Array.Empty<byte>());
                message.Content.Headers.Add(name, value);
            }
            else if (value.AsSpan().IndexOfAny('\r', '\n') >= 0 || !message.Headers.TryAddWithoutValidation(name, value))
            {
                // A line break would end the header block early: the checked form refuses it, as it refuses a bad name.
                message.Headers.Add(name, value);
            }
        }

        using var answer = await SharedClient.Value.SendAsync(message, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false);
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var header in answer.Headers)
            headers[header.Key] = string.Join(";", header.Value);
        byte[]? body = null;
        var content = answer.Content;
        if (HasContent(request.method, (int)answer.StatusCode))
        {
            var text = await content.ReadAsStringAsync(token).ConfigureAwait(false);
            body = Encoding.UTF8.GetBytes(text);
            foreach (var header in content.Headers)
                headers[header.Key] = string.Join(";", header.Value);
        }
        return new HttpResponse((int)answer.StatusCode, headers, body);
    }

    // These answers end at their header block; any other carries a content, possibly empty.
    private static bool HasContent(string method, int status) =>
        status is not (>= 100 and < 200 or 204 or 304) && !string.Equals(method, "HEAD", StringComparison.OrdinalIgnoreCase);
}
