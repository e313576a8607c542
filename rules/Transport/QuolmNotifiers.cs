/*
 * Keeps a token-authenticated notification connection open from Reconnect until Disconnect, over
 * either of two socket clients, and passes received texts to the notification subject. A
 * connection cycle is one async loop: wait for a token, open, wait until the connection ends,
 * close, pause, repeat. Socket events, token changes and cancellation steer the loop by completing
 * its task sources, where the first outcome wins. The blocking client's connect and close run on
 * separate threads and report back through IMainThread, while SocketNotifierSession pings during
 * the working stage. The connection fields have no locks, so calls belong on the owner's thread.
 */
using System.Text;
using Brask.Reference.Json;
using Brask.Rules.Reactive;

namespace Brask.NewTransport;

/// <summary>
/// What both notifiers share: the notification subject, the token subscription, the connected flag and the
/// connection cycle's start and stop. Two cycles never overlap: a new one first waits for the old one to end.
/// </summary>
public abstract class QuolmNotifier : IQuolmNotifier, IDisposable
{
    protected readonly string _url;
    protected readonly QuolmNotificationSubject _quolmNotificationSubject;
    protected readonly IQuolmTokenContainer _tokenContainer;
    protected readonly TimeSpan? _delayBetweenRetries;
    protected bool _disposed;
    private readonly IDisposable _tokenObserver;
    protected readonly ReactiveValue<bool> _connected = new(false);
    private Task? _webSocketLifeCycle;
    private CancellationTokenSource? _cts;
    /// <summary>
    /// Stays in place after the wait; whether its task is completed is how OnQuolmTokenChanged
    /// tells a finished wait from a running one.
    /// </summary>
    protected TaskCompletionSource<string>? _waitForToken;
    protected TaskCompletionSource? _openWebSocket;

    protected QuolmNotifier(string url, IJSON json, IQuolmTokenContainer tokenContainer, TimeSpan? delayBetweenRetries)
    {
        _url = url;
        _quolmNotificationSubject = new QuolmNotificationSubject(json);
        _tokenContainer = tokenContainer;
        _delayBetweenRetries = delayBetweenRetries;
        // Subscribed last, once the fields above are set. Should the subscription report a value
        // at once, EndConnection runs before the derived constructor's body, and its null checks
        // make that a no-op.
        _tokenObserver = tokenContainer.token.Subscribe(new Observer<string?>(OnQuolmTokenChanged));
    }

    public IObservable<ISubscribeNotification> subscribeNotifications => ObserveNotifications<ISubscribeNotification>();

    public IObservable<IUnsubscribeNotification> unsubscribeNotifications => ObserveNotifications<IUnsubscribeNotification>();

    public IObservable<IMessageNotification<TPayload>> ObserveMessageNotifications<TPayload>() =>
        ObserveNotifications<IMessageNotification<TPayload>>();

    public IReadOnlyReactiveValue<bool> connected
    {
        get
        {
            ThrowIfDisposed();
            return _connected;
        }
    }

    /// <summary>The running or last connection cycle, for callers that wait for it to end.</summary>
    internal Task? lifeCycle => _webSocketLifeCycle;

    public IObservable<TNotification> ObserveNotifications<TNotification>()
    {
        ThrowIfDisposed();
        return _quolmNotificationSubject.ObserveNotifications<TNotification>();
    }

    /// <summary>
    /// Returns without waiting for the connection. The cancellation source stays until Disconnect,
    /// also when the cycle ends by itself, so a second call without a Disconnect in between does
    /// nothing.
    /// </summary>
    public void Reconnect()
    {
        ThrowIfDisposed();
        if (_cts != null) return;
        _cts = new CancellationTokenSource();
        _webSocketLifeCycle = WebSocketLifeCycle(_webSocketLifeCycle, _cts.Token);
    }

    public void Disconnect()
    {
        ThrowIfDisposed();
        var cts = _cts;
        if (cts == null) return;
        // Cleared before Cancel, because Cancel runs the registered callbacks inside this call and
        // may throw: either way the notifier already counts as disconnected, and Reconnect can
        // start a new cycle.
        _cts = null;
        try
        {
            cts.Cancel();
        }
        finally
        {
            cts.Dispose();
        }
    }

    /// <summary>One connection cycle: token, open, work, close and pause, again and again until cancelled.</summary>
    protected abstract Task WebSocketLifeCycle(Task? previous, CancellationToken ct);

    /// <summary>Waits for the cycle before this one to end, whatever its outcome; false when this one is cancelled already.</summary>
    protected async Task<bool> AfterPrevious(Task? previous, CancellationToken ct)
    {
        if (previous != null)
        {
            try
            {
                await previous;
            }
            catch
            {
                // Only its end matters here.
            }
        }
        // The wait may have been long: by now the notifier can be disposed, which throws, or this
        // cycle cancelled, which returns false.
        ThrowIfDisposed();
        return !ct.IsCancellationRequested;
    }

    /// <summary>The held token, or the next one the container publishes; none when the cycle is cancelled first.</summary>
    protected async Task<string?> TokenOrWait(CancellationToken ct)
    {
        var token = _tokenContainer.token.Value;
        if (token != null) return token;
        // Continuations run asynchronously, so that publishing a token does not run the connection
        // cycle inside the publisher's call.
        var wait = _waitForToken = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        using (ct.Register(() => wait.TrySetCanceled()))
        {
            try
            {
                token = await wait.Task;
            }
            catch (OperationCanceledException)
            {
                return null;
            }
        }
        // Cancellation can come after the token was set but before this line runs, and a cancelled
        // cycle must not go on with it.
        return ct.IsCancellationRequested ? null : token;
    }

    /// <summary>Ends the connection that is opening or working with <paramref name="error"/>.</summary>
    protected abstract void EndConnection(Exception error);

    private void OnQuolmTokenChanged(string? newToken)
    {
        // Example: the token is cleared, so the connection ends and, after the pause, TokenOrWait
        // waits. A further null is ignored here, and the next non-null token completes the wait
        // and leads to a new connection.
        if (_waitForToken is { Task.IsCompleted: false } wait)
        {
            if (newToken != null) wait.TrySetResult(newToken);
            return;
        }
        // A new token leaves an open connection alone; a cleared one ends it.
        if (newToken == null) EndConnection(new QuolmResponseException("Not authenticated, token expired"));
    }

    protected void NextReceivedMessage(string message)
    {
        try
        {
            _quolmNotificationSubject.OnNextMessage(message);
        }
        catch
        {
            // One malformed notification never affects the connection.
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        try
        {
            // Has to run before _disposed is set, since Disconnect throws afterwards. The finally
            // block releases the rest even if a cancellation callback throws.
            Disconnect();
        }
        finally
        {
            _disposed = true;
            _tokenObserver.Dispose();
            _connected.Complete();
            _quolmNotificationSubject.Dispose();
            OnDisposed();
        }
    }

    protected virtual void OnDisposed()
    {
    }

    protected void ThrowIfDisposed()
    {
        if (_disposed) throw new ObjectDisposedException(GetType().FullName);
    }
}

/// <summary>
/// Keeps one token-authenticated notification connection open while wanted, over the event-driven client, and feeds
/// what it receives to its notification subject. Reconnects after a failure, a server close, or a cleared and renewed
/// token; two connection cycles never overlap.
/// </summary>
public sealed class QuolmLibraryNotifier : QuolmNotifier
{
    private readonly IReadOnlyDictionary<string, string>? _customHeaders;
    private readonly int _delayBetweenPings;
    private readonly TimeProvider _clock;
    private LibraryWebSocket? _webSocket;
    /// <summary>
    /// Ends by failure or cancellation and is never given a result, so waiting on it leaves the try
    /// block by an exception.
    /// </summary>
    private TaskCompletionSource? _finishWebSocket;

    /// <param name="clock">Times the pause between connections.</param>
    public QuolmLibraryNotifier(string url, IJSON json, IQuolmTokenContainer tokenContainer, IReadOnlyDictionary<string, string>? customHeaders,
        TimeSpan? delayBetweenRetries, int delayBetweenPings, TimeProvider? clock = null)
        : base(url, json, tokenContainer, delayBetweenRetries)
    {
        _customHeaders = customHeaders;
        _delayBetweenPings = delayBetweenPings;
        _clock = clock ?? TimeProvider.System;
    }

    protected override async Task WebSocketLifeCycle(Task? previous, CancellationToken ct)
    {
        // Every await comes back to the caller's (main) thread: the flag, the sources and the socket are its own.
        if (!await AfterPrevious(previous, ct)) throw new OperationCanceledException(ct);

        while (true)
        {
            if (await TokenOrWait(ct) is not { } token) throw new OperationCanceledException(ct);

            // An address that cannot be read is not an attempt's failure: it ends the cycle.
            var socket = new LibraryWebSocket(new Uri(_url));
            socket.SetHeader("token", token);
            if (_customHeaders != null) foreach (var (name, value) in _customHeaders) socket.SetHeader(name, value);
            // Zero or a negative value leaves the pings off.
            if (_delayBetweenPings >= 1) socket.EnablePings(_delayBetweenPings);
            socket.opened += OnWebSocketOpened;
            socket.receivedMessage += OnWebSocketReceivedMessage;
            socket.receivedBinary += OnWebSocketReceivedBinary;
            socket.erred += OnWebSocketErred;
            socket.errorDescribed += OnWebSocketErrorDesced;
            socket.closed += OnWebSocketClosed;
            _webSocket = socket;
            // Both sources are new for each attempt and exist before the registration below: if ct
            // is cancelled already, Register calls back at once and must hit these, not the ones
            // of the last attempt.
            _openWebSocket = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _finishWebSocket = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var cancelled = false;
            var registration = ct.Register(OnCancellationTokenCallback);
            try
            {
                try
                {
                    socket.Open();
                }
                catch (Exception e)
                {
                    // Sends a failure of the call itself down the same path as an error event. If
                    // an event has already set the outcome, this changes nothing.
                    _openWebSocket.TrySetException(e);
                }
                await _openWebSocket.Task;
                // If the socket has closed in the meantime, _finishWebSocket has failed already,
                // so the flag turns true and the finally block turns it back.
                _connected.Value = true;
                await _finishWebSocket.Task;
            }
            catch (OperationCanceledException)
            {
                cancelled = true;
            }
            catch
            {
                // The attempt failed; the next one follows the pause.
            }
            finally
            {
                // The handlers come off before Close, so that the closing started here is not
                // taken for a close by the server.
                registration.Dispose();
                socket.opened -= OnWebSocketOpened;
                socket.receivedMessage -= OnWebSocketReceivedMessage;
                socket.receivedBinary -= OnWebSocketReceivedBinary;
                socket.erred -= OnWebSocketErred;
                socket.errorDescribed -= OnWebSocketErrorDesced;
                socket.closed -= OnWebSocketClosed;
                if (socket.isOpen) socket.Close();
                else socket.Dispose();
                _connected.Value = false;
            }
            // An OperationCanceledException can also come out of Open itself. Then ct is not
            // cancelled, this line does not throw, and the attempt counts as a failed one followed
            // by the pause.
            if (cancelled) ct.ThrowIfCancellationRequested();

            if (_delayBetweenRetries is { } pause)
            {
                try
                {
                    await Task.Delay(pause, _clock, ct);
                }
                catch (OperationCanceledException)
                {
                    throw new OperationCanceledException(ct);
                }
            }
        }
    }

    /// <summary>
    /// Fails whichever stage is waiting. While opening, the first source ends the attempt; once
    /// open, that source is complete and refuses, and the second one ends it.
    /// </summary>
    protected override void EndConnection(Exception error)
    {
        _openWebSocket?.TrySetException(error);
        _finishWebSocket?.TrySetException(error);
    }

    private void OnCancellationTokenCallback()
    {
        _waitForToken?.TrySetCanceled();
        _openWebSocket?.TrySetCanceled();
        _finishWebSocket?.TrySetCanceled();
    }

    private void OnWebSocketOpened(LibraryWebSocket ws)
    {
        if (ws != _webSocket) return;
        _openWebSocket?.TrySetResult();
    }

    private void OnWebSocketReceivedMessage(LibraryWebSocket ws, string message)
    {
        if (ws != _webSocket) return;
        NextReceivedMessage(message);
    }

    private void OnWebSocketReceivedBinary(LibraryWebSocket ws, byte[] data)
    {
        if (ws != _webSocket) return;
        NextReceivedMessage(Encoding.UTF8.GetString(data));
    }

    private void OnWebSocketErrorDesced(LibraryWebSocket ws, string description)
    {
    }

    private void OnWebSocketErred(LibraryWebSocket ws, Exception? ex)
    {
        if (ws != _webSocket) return;
        // Takes the most specific cause at hand: the event's exception, then the handshake error,
        // then a general one with the address.
        EndConnection(ex ?? ws.handshakeError ?? new Exception("Unknown error occurred in websocket " + ws.uri.AbsoluteUri));
    }

    /// <summary>
    /// While this handler is attached, a close is one the notifier did not ask for, so it ends the
    /// attempt as an error and the loop goes on to a new connection.
    /// </summary>
    private void OnWebSocketClosed(LibraryWebSocket ws, ushort code, string? reason)
    {
        if (ws != _webSocket) return;
        EndConnection(new QuolmNotifierClosedException($"Websocket closed. Code={code}, reason: {reason}", code, reason));
    }
}

/// <summary>
/// The notifier over the blocking client: connect and close run on threads of their own, and every event of the
/// client is handed to the owner's thread before it is handled. Time is counted in the owner's frames.
/// </summary>
public sealed class QuolmSocketNotifier : QuolmNotifier
{
    /// <summary>
    /// Doubles as the lock object for its flag, which is read on socket threads and set by the
    /// quitting handler.
    /// </summary>
    private sealed class Unsynchronized
    {
        public bool isAppQuitting;
    }

    private sealed class SecondaryThreadEntry
    {
        public SecondaryThreadEntry(Action action, TaskCompletionSource tcs)
        {
            this.action = action;
            this.tcs = tcs;
        }

        public Action action { get; }
        public TaskCompletionSource tcs { get; }
    }

    /// <summary>
    /// The proxy settings are process-wide and read at each attempt, so a change takes effect with
    /// the next connection of each notifier of this class. A null address means that no proxy is
    /// set.
    /// </summary>
    public static string? proxyUrl;
    public static string? proxyUsername;
    public static string? proxyPassword;

    private readonly Func<BlockingWebSocket, IDisposable> _getSession;
    private readonly Unsynchronized _unsynchronized = new();
    private readonly IMainThread _mainThread;
    private BlockingWebSocket? _webSocket;
    private TaskCompletionSource? _workingWebSocket;
    private TaskCompletionSource? _closeWebSocket;

    public QuolmSocketNotifier(string url, IJSON json, IQuolmTokenContainer tokenContainer, TimeSpan? delayBetweenRetries,
        Func<BlockingWebSocket, IDisposable>? getSession, IMainThread mainThread)
        : base(url, json, tokenContainer, delayBetweenRetries)
    {
        _getSession = getSession ?? GetSessionByDefault;
        _mainThread = mainThread;
        _mainThread.quitting += OnAppQuitting;
    }

    /// <summary>Pings the connection every second.</summary>
    public IDisposable GetSessionByDefault(BlockingWebSocket webSocket) => new SocketNotifierSession(webSocket, 1000, _mainThread);

    /// <summary>
    /// Attempt leaves by an exception even after a long healthy connection, so each pass ends in
    /// one of the catch blocks: cancellation ends the cycle, anything else leads to the pause and
    /// the next pass.
    /// </summary>
    protected override async Task WebSocketLifeCycle(Task? previous, CancellationToken ct)
    {
        if (!await AfterPrevious(previous, ct)) throw new OperationCanceledException(ct);

        while (true)
        {
            var cancelled = false;
            try
            {
                if (await TokenOrWait(ct) is not { } token) throw new OperationCanceledException(ct);
                await Attempt(token, ct);
            }
            catch (OperationCanceledException)
            {
                cancelled = true;
            }
            catch
            {
                // Every failed attempt, also one that never opened, is followed by the pause.
            }
            if (cancelled) throw new OperationCanceledException(ct);
            if (_delayBetweenRetries is { } pause)
            {
                try
                {
                    await Delay(pause, ct);
                }
                catch (OperationCanceledException)
                {
                    throw new OperationCanceledException(ct);
                }
            }
            else
            {
                // A failure before anything was awaited must still give the owner's thread its frame.
                await _mainThread.NextFrame();
            }
        }
    }

    private async Task Attempt(string token, CancellationToken ct)
    {
        var socket = new BlockingWebSocket(new Uri(_url)) { token = token, logLevel = WebSocketLogLevel.All, logOutput = WebSocketLoggerOutput.Write };
        if (proxyUrl != null) socket.SetProxy(proxyUrl, proxyUsername, proxyPassword);
        socket.opened += __OnWebSocketOpened;
        socket.receivedMessage += __OnWebSocketReceivedMessage;
        socket.erred += __OnWebSocketErred;
        socket.closed += __OnWebSocketClosedUnexpectedly;
        _webSocket = socket;
        _openWebSocket = new TaskCompletionSource();
        // Cleared so that CloseStep, which looks for a failed source, does not find the failure of
        // the last attempt when this one never opens.
        _workingWebSocket = null;
        var registration = ct.Register(OnCancellationTokenCallback);
        try
        {
            // A local copy: Connect may fail long after this attempt was given up, and its error
            // must not reach the source of a later attempt. Success is not passed on here, as the
            // opened event reports it.
            var open = _openWebSocket;
            _ = DoInSecondaryThread(socket.Connect).ContinueWith(t =>
            {
                if (t.IsFaulted) open.TrySetException(t.Exception!.InnerExceptions);
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            await _openWebSocket.Task;
            _workingWebSocket = new TaskCompletionSource();
            _connected.Value = true;
            using (_getSession(socket)) await _workingWebSocket.Task;
        }
        finally
        {
            registration.Dispose();
            // Awaited on cancellation too, so the cycle's task does not end, and a following cycle
            // does not start, before this socket is disposed.
            await CloseStep(socket);
        }
    }

    private async Task CloseStep(BlockingWebSocket socket)
    {
        _closeWebSocket = new TaskCompletionSource();
        socket.opened -= __OnWebSocketOpened;
        socket.receivedMessage -= __OnWebSocketReceivedMessage;
        // After a failure, further errors of this socket change nothing, so the handler goes now.
        // After a cancellation it stays, so that an error during closing fails _closeWebSocket and
        // ends the wait early.
        var isErrorOccurred = _openWebSocket is { Task.IsFaulted: true } || _workingWebSocket is { Task.IsFaulted: true };
        if (isErrorOccurred) socket.erred -= __OnWebSocketErred;
        socket.closed -= __OnWebSocketClosedUnexpectedly;
        socket.closed += __OnWebSocketClosedAsPlanned;
        var closeFailed = false;
        try
        {
            try
            {
                // Waits for Close to return and for the closed event, but about five seconds at
                // most, as the event may not come. The delay takes no cancellation, because the
                // cycle's token may be cancelled by now and closing still needs its time.
                await Either(Chain(DoInSecondaryThread(socket.Close), _closeWebSocket.Task), Delay(TimeSpan.FromSeconds(5), CancellationToken.None));
            }
            finally
            {
                if (!isErrorOccurred) socket.erred -= __OnWebSocketErred;
                socket.closed -= __OnWebSocketClosedAsPlanned;
                _webSocket = null;
                socket.Dispose();
            }
        }
        catch
        {
            closeFailed = true;
        }
        if (!closeFailed) _connected.Value = false;
    }

    /// <summary>
    /// Unlike NextError, this leaves _closeWebSocket alone, so a cleared token does not cut a
    /// closing short.
    /// </summary>
    protected override void EndConnection(Exception error)
    {
        _openWebSocket?.TrySetException(error);
        _workingWebSocket?.TrySetException(error);
    }

    private void OnCancellationTokenCallback()
    {
        _waitForToken?.TrySetCanceled();
        _openWebSocket?.TrySetCanceled();
        _workingWebSocket?.TrySetCanceled();
    }

    private void NextError(Exception ex, string? label = null)
    {
        _openWebSocket?.TrySetException(ex);
        _workingWebSocket?.TrySetException(ex);
        _closeWebSocket?.TrySetException(ex);
    }

    /// <summary>
    /// A refused post means that the app is quitting and the owner's thread will not handle the
    /// connection, so the socket is disposed on the spot.
    /// </summary>
    private void __OnWebSocketOpened(BlockingWebSocket ws)
    {
        if (!TryMainThreadDispatcherPost(_ => OnWebSocketOpened(), null)) _webSocket?.Dispose();
    }

    private void __OnWebSocketReceivedMessage(BlockingWebSocket ws, string? text, byte[]? data)
    {
        if (!TryMainThreadDispatcherPost(_ => OnWebSocketReceivedMessage(text, data), null)) _webSocket?.Dispose();
    }

    private void __OnWebSocketErred(BlockingWebSocket ws, Exception? ex) => TryMainThreadDispatcherPost(_ => OnWebSocketErred(ex), null);

    private void __OnWebSocketClosedUnexpectedly(BlockingWebSocket ws, ushort code, string? reason) =>
        TryMainThreadDispatcherPost(_ => OnWebSocketClosedUnexpectedly(code, reason), null);

    private void __OnWebSocketClosedAsPlanned(BlockingWebSocket ws, ushort code, string? reason) =>
        TryMainThreadDispatcherPost(_ => OnWebSocketClosedAsPlanned(), null);

    private void OnWebSocketOpened() => _openWebSocket?.TrySetResult();

    private void OnWebSocketReceivedMessage(string? text, byte[]? data)
    {
        if (text != null) NextReceivedMessage(text);
        else if (data is { Length: > 0 }) NextReceivedMessage(Encoding.UTF8.GetString(data));
    }

    private void OnWebSocketErred(Exception? ex)
    {
        // An error event without an exception object waits for the close event that follows it.
        if (ex != null) NextError(ex, "error");
    }

    private void OnWebSocketClosedUnexpectedly(ushort code, string? reason) =>
        NextError(new QuolmNotifierClosedException($"Websocket closed unexpectedly. Code={code}, reason: {reason}", code, reason), "closed");

    private void OnWebSocketClosedAsPlanned() => _closeWebSocket?.TrySetResult();

    /// <summary>Waits, counted in the owner's frames, until <paramref name="delay"/> has passed.</summary>
    private async Task Delay(TimeSpan delay, CancellationToken ct)
    {
        // Example: with a delay of 5 seconds and frames at 4.9 and 5.1 seconds, the wait ends at
        // 5.1. A delay of zero or less returns before any frame, and cancellation is noticed after
        // a frame.
        var start = _mainThread.utcNow;
        while (_mainThread.utcNow - start < delay)
        {
            await _mainThread.NextFrame();
            ct.ThrowIfCancellationRequested();
        }
    }

    /// <summary>
    /// Takes the tasks in order; a failed one throws before the later ones are looked at, so a
    /// failed Close does not wait for the closed event.
    /// </summary>
    private static async Task Chain(params Task[] tasks)
    {
        foreach (var task in tasks) await task;
    }

    /// <summary>
    /// Looks at the tasks once per frame, in the order given, so the caller goes on in a frame of
    /// the owner's thread. Awaiting the finished task rethrows its failure; the other tasks keep
    /// running.
    /// </summary>
    private async Task Either(params Task[] tasks)
    {
        while (true)
        {
            foreach (var task in tasks)
            {
                if (task.IsCompleted)
                {
                    await task;
                    return;
                }
            }
            await _mainThread.NextFrame();
        }
    }

    /// <summary>
    /// Uses a new thread per call, because Connect and Close can block. As a background thread it
    /// does not keep the process alive. The returned task is completed by work posted to the
    /// owner's thread.
    /// </summary>
    private Task DoInSecondaryThread(Action action)
    {
        var entry = new SecondaryThreadEntry(action, new TaskCompletionSource());
        new Thread(() => SecondaryThreadWorker(entry)) { IsBackground = true, Name = "Notification socket call" }.Start();
        return entry.tcs.Task;
    }

    /// <summary>
    /// Once the app is quitting, the post is refused and the task stays unfinished, so callers need
    /// another way out: Attempt waits on _openWebSocket, which can be cancelled, and CloseStep has
    /// its time limit.
    /// </summary>
    private void SecondaryThreadWorker(SecondaryThreadEntry entry)
    {
        try
        {
            entry.action();
            TryMainThreadDispatcherPost(_ => entry.tcs.TrySetResult(), null);
        }
        catch (Exception e)
        {
            TryMainThreadDispatcherPost(_ => entry.tcs.TrySetException(e), null);
        }
    }

    private bool TryMainThreadDispatcherPost(Action<object?> act, object? state)
    {
        // The lock makes the check and the post one step, so nothing is posted after OnAppQuitting
        // has set the flag.
        lock (_unsynchronized)
        {
            if (_unsynchronized.isAppQuitting) return false;
            _mainThread.Post(() => act(state));
            return true;
        }
    }

    private void OnAppQuitting()
    {
        lock (_unsynchronized)
        {
            if (_unsynchronized.isAppQuitting) return;
            _unsynchronized.isAppQuitting = true;
        }
        _mainThread.quitting -= OnAppQuitting;
        // Kept outside the lock, since cancelling runs callbacks inside this call. The check is
        // needed because Disconnect throws on a disposed notifier.
        if (!_disposed) Disconnect();
    }

    protected override void OnDisposed() => _mainThread.quitting -= OnAppQuitting;
}

/// <summary>The owner's thread: where posted work runs, its frames, and its quitting event.</summary>
public interface IMainThread
{
    /// <summary>
    /// Called from socket, connect, close and timer threads, so an implementation has to accept
    /// calls from any thread.
    /// </summary>
    void Post(Action action);

    /// <summary>Ends after the owner's next frame, on the owner's thread.</summary>
    Task NextFrame();

    DateTime utcNow { get; }

    event Action? quitting;
}

/// <summary>Pings an open connection: each ping is spaced the due time after the previous one returned.</summary>
public sealed class SocketNotifierSession : IDisposable
{
    private readonly BlockingWebSocket _webSocket;
    private readonly long _dueTime;
    private readonly IMainThread? _mainThread;
    private Timer? _timer;
    private bool _isDisposed;

    public SocketNotifierSession(BlockingWebSocket webSocket, long dueTime, IMainThread? mainThread)
    {
        _webSocket = webSocket;
        _dueTime = dueTime;
        _mainThread = mainThread;
        // Fires once and is set again after each ping, so pings do not overlap. With 1000 and a
        // ping that takes 300 ms, they start at about 1000 and 2300 ms. A negative due time means
        // no pings.
        if (dueTime >= 0) _timer = new Timer(OnTimerCallback, null, dueTime, Timeout.Infinite);
    }

    private void OnTimerCallback(object? state)
    {
        if (_mainThread != null) _mainThread.Post(OnTimerCallbackOnMainThread);
        else OnTimerCallbackOnMainThread();
    }

    private void OnTimerCallbackOnMainThread()
    {
        // Dispose can come between the timer firing and the posted call running.
        if (_isDisposed) return;
        try
        {
            _webSocket.Ping();
        }
        catch
        {
            // The ping's outcome is not looked at: the connection's own events report a dead socket.
        }
        if (!_isDisposed) _timer?.Change(_dueTime, Timeout.Infinite);
    }

    public void Dispose()
    {
        if (_isDisposed) return;
        _isDisposed = true;
        _timer?.Dispose();
    }
}
