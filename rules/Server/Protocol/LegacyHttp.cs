using System.Net;
using System.Text;
using Brask.NewTransport;

namespace Brask.Demk.Meta.Protocol;

// The older HTTP layer, from before the ordered message queue: one request becomes an operation that starts at once
// and completes a task with the answer. Nothing in the game sends through it; it serves a caller that wants one
// request with a time-out in whole seconds.

public interface IHttpAgent
{
    IHttpOperation SendHttpRequest(IHttpRequest request, int timeout);
}

public interface IHttpOperation
{
    IHttpRequest originalRequest { get; }
    int timeout { get; }
    Task<IHttpResponse> task { get; }
}

public interface IHttpRequest
{
    string url { get; }
    string method { get; }
    IReadOnlyDictionary<string, string> headers { get; }
    byte[]? body { get; }
}

public interface IHttpResponse
{
    Exception? error { get; }
    int statusCode { get; }
    IReadOnlyDictionary<string, string> headers { get; }
    byte[]? body { get; }
}

public sealed class HttpRequestRecord : IHttpRequest
{
    public HttpRequestRecord(string url, string method, IReadOnlyDictionary<string, string> headers, byte[]? body)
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

    public override string ToString() => new Brask.NewTransport.HttpRequest(url, method, headers, body).ToString();
}

public sealed class HttpResponseRecord : IHttpResponse
{
    public HttpResponseRecord(Exception? error, int statusCode, IReadOnlyDictionary<string, string> headers, byte[]? body)
    {
        this.error = error;
        this.statusCode = statusCode;
        this.headers = headers;
        this.body = body;
    }

    public Exception? error { get; }
    public int statusCode { get; }
    public IReadOnlyDictionary<string, string> headers { get; }
    public byte[]? body { get; }

    public override string ToString() => new HttpResponse(statusCode, headers, body).ToString();
}

/// <summary>The older agent over .NET's classic web request.</summary>
public sealed class LegacyWebRequestHttpAgent : IHttpAgent
{
    /// <summary>Checks the deadline once a frame; the game passes its frame stream, none checks on a timer.</summary>
    public static Func<Action, IDisposable>? everyFrame { get; set; }

    public IHttpOperation SendHttpRequest(IHttpRequest request, int timeout) => new LegacyWebRequestHttpOperation(request, timeout);
}

/// <summary>
/// One request over the classic web request: the answer for every status (a protocol failure that carries an answer
/// gives it, with the failure as its error); after the time-out the task fails, the request is not aborted.
/// </summary>
public sealed class LegacyWebRequestHttpOperation : IHttpOperation
{
    private readonly IHttpRequest _originalRequest;
    private readonly int _timeout;
    private readonly HttpWebRequest? _request;
    private readonly TaskCompletionSource<IHttpResponse> _co = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public LegacyWebRequestHttpOperation(IHttpRequest request, int timeout)
    {
        _originalRequest = request;
        _timeout = timeout;
        var deadline = DateTime.UtcNow.Ticks + TimeSpan.FromSeconds(timeout).Ticks;
        IDisposable? check = null;
        void Check()
        {
            if (_co.Task.IsCompleted) check?.Dispose();
            else if (DateTime.UtcNow.Ticks >= deadline)
            {
                check?.Dispose();
                _co.TrySetException(new TimeoutException("HTTP request timed out, url: " + _originalRequest.url));
            }
        }
        check = LegacyWebRequestHttpAgent.everyFrame is { } frames ? frames(Check) : new Timer(_ => Check(), null, TimeSpan.FromMilliseconds(16), TimeSpan.FromMilliseconds(16));
        try
        {
            _request = ClassicWebRequest.Build(request.url, request.method, request.headers, request.body);
        }
        catch (Exception e)
        {
            _co.TrySetException(e);
            return;
        }
        _ = Run();
    }

    public IHttpRequest originalRequest => _originalRequest;
    public int timeout => _timeout;
    public Task<IHttpResponse> task => _co.Task;

    private async Task Run()
    {
        try
        {
            var (answer, failure) = await ClassicWebRequest.Exchange(_request!, _originalRequest.body, CancellationToken.None).ConfigureAwait(false);
            _co.TrySetResult(new HttpResponseRecord(failure, answer!.statusCode, answer.headers, answer.body));
        }
        catch (Exception e)
        {
            _co.TrySetException(e);
        }
    }
}
