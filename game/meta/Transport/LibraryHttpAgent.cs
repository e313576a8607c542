using System.Collections.Concurrent;
using System.Globalization;
using Brask.Game.Services.Content;

namespace Brask.NewTransport;

/// <summary>
/// The agent over the HTTP library: POST only, the answer for every status, an answer with a header given twice
/// refused. Each request has its own completion, kept in <see cref="_queuedRequests"/> while it runs, so no call
/// cancels another.
/// </summary>
public sealed class LibraryHttpAgent : IHttpAgent
{
    /// <summary>The library's name, in the errors it causes.</summary>
    public const string LibraryName = "HttpLibrary";

    private readonly ConcurrentDictionary<HttpLibraryRequest, TaskCompletionSource<IHttpResponse>> _queuedRequests = new();

    public async Task<IHttpResponse> Send(IHttpRequest request, CancellationToken ct, TimeSpan? timeout)
    {
        ct.ThrowIfCancellationRequested();
        var library = Build(request);
        var completion = new TaskCompletionSource<IHttpResponse>(TaskCreationOptions.RunContinuationsAsynchronously);
        _queuedRequests[library] = completion;
        var watchdogSource = new CancellationTokenSource();
        var requestSource = new CancellationTokenSource();
        var registration = ct.Register(() =>
        {
            HttpExchange.TryCancel(watchdogSource);
            HttpExchange.TryCancel(requestSource);
            completion.TrySetCanceled(ct);
        });
        try
        {
            if (timeout is { } limit) library.Timeout = limit;
            var exchange = Exchange(library, requestSource.Token);
            if (timeout is not { } wait) return await exchange.ConfigureAwait(true);
            var answer = await HttpExchange.Within(exchange, Watchdog(library, request.url, wait, watchdogSource.Token)).ConfigureAwait(true);
            return answer;
        }
        finally
        {
            // The exchange has ended, by an answer or an error: its watchdog has nothing left to time.
            HttpExchange.TryCancel(watchdogSource);
            registration.Dispose();
            watchdogSource.Dispose();
            requestSource.Dispose();
            _queuedRequests.TryRemove(library, out _);
            library.Dispose();
        }
    }

    private HttpLibraryRequest Build(IHttpRequest request)
    {
        if (request.method != "POST")
            throw new NotSupportedException("Not implemented the use of " + LibraryName + " with HTTP method " + request.method);
        var library = new HttpLibraryRequest(request.url, HttpMethod.Post, OnRequestFinished) { DisableCache = true, IsCookiesEnabled = false };
        foreach (var (name, value) in request.headers) library.AddHeader(name, value);
        if (request.body is { } body)
        {
            library.AddHeader("Content-Length", body.Length.ToString(CultureInfo.InvariantCulture));
            library.RawData = body;
        }
        return library;
    }

    private async Task<IHttpResponse> Exchange(HttpLibraryRequest library, CancellationToken token)
    {
        if (!_queuedRequests.TryGetValue(library, out var completion) || completion.Task.IsCompleted)
            throw new InvalidProgramException();
        _ = library.Send();
        try
        {
            return await completion.Task.WaitAsync(token).ConfigureAwait(true);
        }
        catch (OperationCanceledException)
        {
            // The library is told on the main thread, once the frame that cancelled has ended.
            await BraskBehaviour.GetInstance()!.WrapInTask(null).ConfigureAwait(true);
            library.AbortCarefully();
            throw;
        }
    }

    /// <summary>Fails after the time-out, unless by then the library recorded an error or an answer.</summary>
    private static async Task Watchdog(HttpLibraryRequest library, string url, TimeSpan limit, CancellationToken token)
    {
        await Task.Delay(limit, token).ConfigureAwait(true);
        if (library.Exception is null && library.Response is null) throw new TimeoutException("HTTP request timed out, url: " + url);
    }

    private void OnRequestFinished(HttpLibraryRequest library, HttpLibraryResponse? response)
    {
        if (!_queuedRequests.TryGetValue(library, out var completion) || completion.Task.IsCompleted) return;
        try
        {
            ThrowUnlessFinished(library);
            completion.TrySetResult(new HttpResponse(response!.StatusCode, SingleValued(response.Headers), response.Data));
        }
        catch (OperationCanceledException)
        {
            completion.TrySetCanceled();
        }
        catch (Exception e)
        {
            completion.TrySetException(e);
        }
    }

    /// <summary>The outcome of a library request that ended: nothing when it finished with an answer, else its state's error.</summary>
    internal static void ThrowUnlessFinished(HttpLibraryRequest library)
    {
        switch (library.State)
        {
            case HttpLibraryRequestState.Initial or HttpLibraryRequestState.Queued or HttpLibraryRequestState.Processing:
                throw new InvalidOperationException(LibraryName + " request status " + library.State);
            case HttpLibraryRequestState.Finished:
                return;
            case HttpLibraryRequestState.Error:
                throw library.Exception ?? new Exception(LibraryName + " request status " + library.State);
            case HttpLibraryRequestState.Aborted:
                throw new OperationCanceledException();
            case HttpLibraryRequestState.ConnectionTimedOut or HttpLibraryRequestState.TimedOut:
                throw new TimeoutException(LibraryName + " request status " + library.State + ", url " + library.Url);
            default:
                throw new NotSupportedException("Not implemented " + LibraryName + " request status " + library.State);
        }
    }

    /// <summary>The library's answer headers, each of which must have come with exactly one value.</summary>
    internal static Dictionary<string, string> SingleValued(IReadOnlyDictionary<string, List<string>> headers)
    {
        var single = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in headers)
            single[name] = values.Count switch
            {
                0 => throw new NotSupportedException(LibraryName + " response contains empty header " + name),
                1 => values[0],
                _ => throw new NotSupportedException(LibraryName + " response contains the same header " + name + " multiple times with following values "
                                                     + string.Join(",", values)),
            };
        return single;
    }
}
