using System.Globalization;
using Brask.Game.Services.Content;
using Brask.NewTransport;
using Platform.Engine;
using R3;

namespace Brask.Demk.Meta.Protocol;

/// <summary>The older agent over the HTTP library.</summary>
public sealed class LegacyLibraryHttpAgent : IHttpAgent
{
    public IHttpOperation SendHttpRequest(IHttpRequest request, int timeout) => new LegacyLibraryHttpOperation(request, timeout);
}

/// <summary>
/// One POST through the HTTP library, sent at construction: the answer for every status (an answer with a header
/// given twice refused), bounded by the library's time-out and by a check on every frame until the deadline.
/// </summary>
public sealed class LegacyLibraryHttpOperation : IHttpOperation
{
    private readonly IHttpRequest _originalRequest;
    private readonly int _timeout;
    private readonly HttpLibraryRequest _request;
    private readonly TaskCompletionSource<IHttpResponse> _co = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly IDisposable _frames;

    public LegacyLibraryHttpOperation(IHttpRequest request, int timeout)
    {
        _originalRequest = request;
        _timeout = timeout;
        if (request.method != "POST")
            throw new NotSupportedException("Not implemented the use of " + LibraryHttpAgent.LibraryName + " with method " + request.method);
        _request = new HttpLibraryRequest(request.url, HttpMethod.Post, OnRequestFinished);
        foreach (var (name, value) in request.headers) _request.AddHeader(name, value);
        if (request.body is { } body)
        {
            _request.AddHeader("Content-Length", body.Length.ToString(CultureInfo.InvariantCulture));
            _request.RawData = body;
        }
        _request.Timeout = TimeSpan.FromSeconds(timeout);
        _request.DisableCache = true;
        var deadline = DateTime.UtcNow.Ticks + TimeSpan.FromSeconds(timeout).Ticks;
        _frames = Observable.EveryUpdate(World.Current.UpdateFrames).Subscribe(_ => Frame(deadline));
        _ = _request.Send();
    }

    public IHttpRequest originalRequest => _originalRequest;
    public int timeout => _timeout;
    public Task<IHttpResponse> task => _co.Task;

    // Looks until the deadline, also after an answer: only then does the watch end.
    private void Frame(long deadline)
    {
        if (DateTime.UtcNow.Ticks < deadline) return;
        _frames.Dispose();
        _co.TrySetException(new TimeoutException("HTTP request timed out, url: " + _originalRequest.url));
    }

    private void OnRequestFinished(HttpLibraryRequest library, HttpLibraryResponse? response)
    {
        if (_co.Task.IsCompleted) return;
        try
        {
            // This older family names the aborted state in its cancellation, where the newer agent's is bare.
            if (library.State == HttpLibraryRequestState.Aborted)
                throw new OperationCanceledException(LibraryHttpAgent.LibraryName + " request status " + library.State);
            LibraryHttpAgent.ThrowUnlessFinished(library);
            _co.TrySetResult(new HttpResponseRecord(library.Exception, response!.StatusCode, LibraryHttpAgent.SingleValued(response.Headers), response.Data));
        }
        catch (Exception e)
        {
            _co.TrySetException(e);
        }
    }
}
