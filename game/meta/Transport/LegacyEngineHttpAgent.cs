/*
 * Sends one engine web request per call and turns its outcome into a task. The agent only creates
 * an operation, whose constructor sends the request and subscribes to the world's frame updates.
 * From then on each frame looks at the request and settles the task with an answer, a reading
 * error or a time-out, then drops the subscription and the request together. The task therefore
 * makes progress only while frames run.
 */
using System.Text;
using Platform.Engine;
using Platform.Engine.Web;
using R3;

namespace Brask.Demk.Meta.Protocol;

/// <summary>A connection or protocol error of an engine web request of the older agent.</summary>
public sealed class LegacyEngineHttpException : Brask.NewTransport.EngineRequestException
{
    public LegacyEngineHttpException() { }
    public LegacyEngineHttpException(string message) : base(message) { }
    public LegacyEngineHttpException(string message, Exception innerException) : base(message, innerException) { }
    public LegacyEngineHttpException(WebRequest request) : base(request) { }
}

/// <summary>The older agent over the engine's web request; runs on the main thread.</summary>
public sealed class LegacyEngineHttpAgent : IHttpAgent
{
    public IHttpOperation SendHttpRequest(IHttpRequest request, int timeout) => new LegacyEngineHttpOperation(request, timeout);
}

/// <summary>
/// One engine request, looked at once a frame: done, or a connection or protocol error, gives the answer (with the
/// request's error as a <see cref="LegacyEngineHttpException"/>); its own time-out passed without an outcome fails the task.
/// </summary>
public sealed class LegacyEngineHttpOperation : IHttpOperation
{
    private readonly IHttpRequest _originalRequest;
    private readonly int _timeout;
    private readonly WebRequest _request;
    /// <summary>
    /// Continuations run asynchronously, so awaiting code does not run inside the frame callback
    /// before the request is released.
    /// </summary>
    private readonly TaskCompletionSource<IHttpResponse> _co = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly IDisposable _frames;

    public LegacyEngineHttpOperation(IHttpRequest request, int timeout)
    {
        _originalRequest = request;
        _timeout = timeout;
        // Put or Post only decides how the body is attached; the method is overwritten with the
        // request's own just below.
        var web = request.body is { } body ? WebRequest.Put(request.url, Encoding.UTF8.GetString(body)) : WebRequest.Post(request.url, string.Empty);
        try
        {
            web.method = request.method;
            foreach (var (name, value) in request.headers) web.SetRequestHeader(name, value);
            web.timeout = timeout;
            web.SendWebRequest();
        }
        catch
        {
            // A throwing constructor hands no operation to the caller, and no frame watch exists
            // yet to release the request.
            web.Dispose();
            throw;
        }
        _request = web;
        // In 100-nanosecond ticks: a timeout of 30 adds 300,000,000 to the current UTC time.
        var deadline = DateTime.UtcNow.Ticks + TimeSpan.FromSeconds(timeout).Ticks;
        _frames = Observable.EveryUpdate(World.Current.UpdateFrames).Subscribe(_ => Frame(deadline));
    }

    public IHttpRequest originalRequest => _originalRequest;
    public int timeout => _timeout;
    public Task<IHttpResponse> task => _co.Task;

    private void Frame(long deadline)
    {
        if (_co.Task.IsCompleted)
        {
            _frames.Dispose();
            return;
        }
        // Checked before the deadline, so an outcome first seen on a late frame still counts as an
        // answer.
        if (_request.isDone || _request.isNetworkError || _request.isHttpError)
        {
            try
            {
                // A failed request still completes the task normally; callers find the failure in
                // the answer's error, which is null on success.
                var error = _request.isNetworkError || _request.isHttpError ? new LegacyEngineHttpException(_request) : null;
                var headers = new Dictionary<string, string>(_request.GetResponseHeaders(), StringComparer.OrdinalIgnoreCase);
                _co.TrySetResult(new HttpResponseRecord(error, (int)_request.responseCode, headers, ((DownloadHandlerBuffer)_request.downloadHandler!).data));
            }
            catch (Exception e)
            {
                // Reading the answer can throw, for instance on header names differing only in
                // case; the task then fails instead of staying pending.
                _co.TrySetException(e);
            }
            Release();
            return;
        }
        if (DateTime.UtcNow.Ticks >= deadline)
        {
            // Read before the release, which disposes the request.
            var url = _request.url;
            Release();
            _co.TrySetException(new TimeoutException("HTTP request timed out, url: " + url));
        }
    }

    private void Release()
    {
        _frames.Dispose();
        _request.Dispose();
    }
}
