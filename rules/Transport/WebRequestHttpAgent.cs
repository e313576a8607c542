using System.Net;
using System.Text;

namespace Brask.NewTransport;

/// <summary>
/// The agent over .NET's classic web request: any method, no automatic redirects, the answer for every status. The
/// headers the classic request reserves go through its properties. No call cancels another.
/// </summary>
public sealed class WebRequestHttpAgent : IHttpAgent
{
    public async Task<IHttpResponse> Send(IHttpRequest request, CancellationToken ct, TimeSpan? timeout)
    {
        ct.ThrowIfCancellationRequested();
        var web = ClassicWebRequest.Build(request.url, request.method, request.headers, request.body);
        using var watchdogSource = new CancellationTokenSource();
        using var registration = ct.Register(() =>
        {
            watchdogSource.Cancel();
            web.Abort();
        });
        var exchange = Exchange(web, request.body, ct);
        if (timeout is { } limit)
        {
            var watchdog = Task.Delay(limit, watchdogSource.Token);
            if (await Task.WhenAny(exchange, watchdog).ConfigureAwait(true) == watchdog && !watchdog.IsCanceled)
            {
                _ = exchange.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
                throw new TimeoutException("HTTP request timed out, url: " + request.url);
            }
            watchdogSource.Cancel();
        }
        return await exchange.ConfigureAwait(true);
    }

    private static async Task<IHttpResponse> Exchange(HttpWebRequest web, byte[]? body, CancellationToken ct)
    {
        try
        {
            var (answer, _) = await ClassicWebRequest.Exchange(web, body, ct).ConfigureAwait(true);
            return answer!;
        }
        catch (Exception e) when (e is not OperationCanceledException && ct.IsCancellationRequested)
        {
            // Aborting the classic request fails it as a web error; the caller cancelled, and must see a cancellation.
            throw new OperationCanceledException(ct);
        }
    }
}

/// <summary>What the two agents over .NET's classic web request share: building the request and reading its answer.</summary>
public static class ClassicWebRequest
{
    public static HttpWebRequest Build(string url, string method, IReadOnlyDictionary<string, string> headers, byte[]? body)
    {
#pragma warning disable SYSLIB0014 // the classic web request is this agent's facility
        var web = (HttpWebRequest)System.Net.WebRequest.Create(url);
#pragma warning restore SYSLIB0014
        web.Method = method;
        web.AllowAutoRedirect = false;
        var lengthGiven = false;
        foreach (var (name, value) in headers)
        {
            switch (name.ToLowerInvariant())
            {
                case "content-length":
                    web.ContentLength = long.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
                    lengthGiven = true;
                    break;
                case "content-type":
                    web.ContentType = value;
                    break;
                case "user-agent":
                    web.UserAgent = value;
                    break;
                default:
                    if (WebHeaderCollection.IsRestricted(name))
                        throw new NotSupportedException("The header " + name + " must be set through the web request's own property");
                    web.Headers[name] = value;
                    break;
            }
        }
        if (body != null && !lengthGiven) web.ContentLength = body.Length;
        return web;
    }

    /// <summary>
    /// Sends the body and reads the answer: status, headers by name with their combined value, the body as UTF-8 text
    /// kept as its bytes. A protocol failure that carries an answer gives that answer, with the failure.
    /// </summary>
    public static async Task<(HttpResponse? answer, WebException? failure)> Exchange(HttpWebRequest web, byte[]? body, CancellationToken ct)
    {
        if (body != null)
        {
            await using var stream = await web.GetRequestStreamAsync().ConfigureAwait(true);
            await stream.WriteAsync(body, ct).ConfigureAwait(true);
        }
        try
        {
            using var response = (HttpWebResponse)await web.GetResponseAsync().ConfigureAwait(true);
            return (await Read(response).ConfigureAwait(true), null);
        }
        catch (WebException e) when (e.Status == WebExceptionStatus.ProtocolError && e.Response is HttpWebResponse carried)
        {
            using (carried) return (await Read(carried).ConfigureAwait(true), e);
        }
    }

    private static async Task<HttpResponse> Read(HttpWebResponse response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var name in response.Headers.AllKeys)
            if (name != null) headers[name] = response.Headers[name] ?? string.Empty;
        using var reader = new StreamReader(response.GetResponseStream(), Encoding.UTF8);
        var text = await reader.ReadToEndAsync().ConfigureAwait(true);
        return new HttpResponse((int)response.StatusCode, headers, Encoding.UTF8.GetBytes(text));
    }
}
