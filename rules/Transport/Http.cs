using System.Text;

namespace Brask.NewTransport;

/// <summary>One HTTP request as the transport hands it to an agent.</summary>
public interface IHttpRequest
{
    string url { get; }
    string method { get; }
    IReadOnlyDictionary<string, string> headers { get; }
    byte[]? body { get; }
}

/// <summary>One HTTP answer, whatever its status.</summary>
public interface IHttpResponse
{
    int statusCode { get; }
    IReadOnlyDictionary<string, string> headers { get; }
    byte[]? body { get; }
}

/// <summary>Sends one request with an optional time-out; fails only for transport errors, the time-out and cancellation.</summary>
public interface IHttpAgent
{
    Task<IHttpResponse> Send(IHttpRequest request, CancellationToken ct, TimeSpan? timeout);
}

public sealed class HttpRequest : IHttpRequest
{
    public HttpRequest(string url, string method, IReadOnlyDictionary<string, string> headers, byte[]? body)
    {
        this.url = url;
        this.method = method;
        this.headers = headers;
        this.body = body;
    }

    public string url { get; }
    public string method { get; }
    public IReadOnlyDictionary<string, string> headers { get; }
    public byte[]? body { get; }

    public override string ToString()
    {
        var pathAndQuery = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.PathAndQuery : url;
        return method + " " + pathAndQuery + " HTTP" + HttpText.Headers(headers) + HttpText.Body(body) + Environment.NewLine + Environment.NewLine;
    }
}

public sealed class HttpResponse : IHttpResponse
{
    public HttpResponse(int statusCode, IReadOnlyDictionary<string, string> headers, byte[]? body)
    {
        this.statusCode = statusCode;
        this.headers = headers;
        this.body = body;
    }

    public int statusCode { get; }
    public IReadOnlyDictionary<string, string> headers { get; }
    public byte[]? body { get; }

    public override string ToString() =>
        "HTTP " + statusCode + HttpText.Headers(headers) + HttpText.Body(body) + Environment.NewLine + Environment.NewLine;
}

internal static class HttpText
{
    public static string Headers(IReadOnlyDictionary<string, string> headers) =>
        headers.Count == 0 ? string.Empty : Environment.NewLine + string.Join(Environment.NewLine, headers.Select(h => h.Key + ": " + h.Value));

    public static string Body(byte[]? body) =>
        body is { Length: > 0 } ? Environment.NewLine + Environment.NewLine + Encoding.UTF8.GetString(body) : string.Empty;
}

/// <summary>An answer the transport does not accept, with the request and the answer.</summary>
public sealed class QuolmResponseException : Exception
{
    public QuolmResponseException(IHttpRequest request, IHttpResponse response)
    {
        this.request = request;
        this.response = response;
    }

    public QuolmResponseException(string message, IHttpRequest request, IHttpResponse response)
        : base(message)
    {
        this.request = request;
        this.response = response;
    }

    public QuolmResponseException(string message, Exception innerException, IHttpRequest request, IHttpResponse response)
        : base(message, innerException)
    {
        this.request = request;
        this.response = response;
    }

    /// <summary>A refusal that no answer carried, such as a token cleared under an open connection.</summary>
    public QuolmResponseException(string message)
        : base(message)
    {
    }

    public IHttpRequest? request { get; }
    public IHttpResponse? response { get; }
}

public static class QuolmUrl
{
    /// <summary>The server address with its path replaced by the command; scheme, host, port and query stay.</summary>
    public static string ForCommand(string originalUrl, string? command)
    {
        if (command is null) return new Uri(originalUrl, UriKind.Absolute).AbsoluteUri;
        var builder = new UriBuilder(new Uri(originalUrl, UriKind.Absolute)) { Path = command };
        return builder.Uri.AbsoluteUri;
    }
}

/// <summary>What the agents share around one exchange: its watchdog and the cancelling of its sources.</summary>
public static class HttpExchange
{
    /// <summary>
    /// The exchange's outcome, or the watchdog's failure when the watchdog failed first; a watchdog that ends
    /// without failing leaves the exchange to end. The late end of an exchange that lost is dropped.
    /// </summary>
    public static async Task<IHttpResponse> Within(Task<IHttpResponse> exchange, Task watchdog)
    {
        if (await Task.WhenAny(exchange, watchdog).ConfigureAwait(true) == watchdog && watchdog.IsFaulted)
        {
            _ = exchange.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
            await watchdog.ConfigureAwait(true);
        }
        // The watchdog of an exchange that ended first, by an answer or an error (a refused connection), is dropped
        // too: its late time-out reached the unobserved-failure log, and its error window came over whatever
        // session was running by then.
        _ = watchdog.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
        return await exchange.ConfigureAwait(true);
    }

    /// <summary>Cancels a source unless it is cancelled or released already.</summary>
    public static void TryCancel(CancellationTokenSource source)
    {
        try
        {
            if (!source.IsCancellationRequested) source.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
