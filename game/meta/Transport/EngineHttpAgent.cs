using System.Globalization;
using System.Text;
using Platform.Engine.Web;

namespace Brask.NewTransport;

/// <summary>
/// An engine web request's failure with its flags and status, the message naming them; the one shape of the transport's
/// and the older agent's engine errors.
/// </summary>
public abstract class EngineRequestException : Exception
{
    protected EngineRequestException() { }
    protected EngineRequestException(string message) : base(message) { }
    protected EngineRequestException(string message, Exception innerException) : base(message, innerException) { }

    protected EngineRequestException(WebRequest request)
        : base(request.error + ", isNetworkError " + request.isNetworkError + ", isHttpError " + request.isHttpError + ", status code "
               + request.responseCode.ToString(CultureInfo.InvariantCulture))
    {
        isNetworkError = request.isNetworkError;
        isHttpError = request.isHttpError;
        statusCode = request.responseCode;
    }

    public bool isNetworkError { get; }
    public bool isHttpError { get; }
    public long statusCode { get; }
}

/// <summary>A failure of an engine web request that brought no HTTP answer.</summary>
public sealed class EngineHttpException : EngineRequestException
{
    public EngineHttpException() { }
    public EngineHttpException(string message) : base(message) { }
    public EngineHttpException(string message, Exception innerException) : base(message, innerException) { }
    public EngineHttpException(WebRequest request) : base(request) { }
}

/// <summary>
/// The agent over the engine's web request: the answer for every status, a network error as
/// <see cref="EngineHttpException"/>. Waits for the request through the shared <see cref="BraskBehaviour"/>, so it
/// runs on the main thread. No call cancels another.
/// </summary>
public sealed class EngineHttpAgent : IHttpAgent
{
    public async Task<IHttpResponse> Send(IHttpRequest request, CancellationToken ct, TimeSpan? timeout)
    {
        ct.ThrowIfCancellationRequested();
        using var web = request.body is { } body ? WebRequest.Put(request.url, Encoding.UTF8.GetString(body)) : WebRequest.Post(request.url, string.Empty);
        web.method = request.method;
        foreach (var (name, value) in request.headers) web.SetRequestHeader(name, value);
        // The engine counts whole seconds; the watchdog waits the whole time-out.
        if (timeout is { } limit) web.timeout = (int)Math.Floor(limit.TotalSeconds);
        using var watchdogSource = new CancellationTokenSource();
        using var registration = ct.Register(() =>
        {
            watchdogSource.Cancel();
            web.Abort();
        });
        var exchange = BraskBehaviour.GetInstance()!.WrapInTask(web.SendWebRequest());
        if (timeout is { } wait)
        {
            var watchdog = Task.Delay(wait, watchdogSource.Token);
            var first = await Task.WhenAny(exchange, watchdog).ConfigureAwait(true);
            if (first == watchdog && !watchdog.IsCanceled && !web.isDone && !web.isNetworkError && !web.isHttpError)
                throw new TimeoutException("HTTP request timed out, url: " + request.url);
            watchdogSource.Cancel();
        }
        await exchange.ConfigureAwait(true);
        ct.ThrowIfCancellationRequested();
        if (web.isNetworkError && !web.isHttpError) throw new EngineHttpException(web);
        var headers = new Dictionary<string, string>(web.GetResponseHeaders(), StringComparer.OrdinalIgnoreCase);
        return new HttpResponse((int)web.responseCode, headers, ((DownloadHandlerBuffer)web.downloadHandler!).data);
    }
}
