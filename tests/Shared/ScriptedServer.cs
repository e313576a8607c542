/*
 * Gives transport tests a server whose answers are fixed in advance and clocks that need no real
 * waiting. A test queues answers by path, the server's accept loop starts one task per request,
 * and that task records the request, takes the next answer and sends it. The recorded list and its
 * arrival signal let a test wait until a request is in before going on. Of the two clocks, one
 * fires a timer as soon as it is created and notes the length asked for, while the other holds
 * timers until the test advances it.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brask.Rules.Tests.Transport;

/// <summary>One scripted answer: status, headers, body, and an optional gate the answer waits for.</summary>
public sealed record ScriptedAnswer(int status, string? body = null, IReadOnlyDictionary<string, string>? headers = null, Task? hold = null);

/// <summary>A request as the server received it.</summary>
public sealed record ReceivedRequest(string path, IReadOnlyDictionary<string, string> headers, string body);

/// <summary>
/// A loopback HTTP server answering from a queue of scripted answers per path (empty queue: 200 with no body),
/// recording every request in arrival order.
/// </summary>
public sealed class ScriptedServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly ConcurrentDictionary<string, ConcurrentQueue<ScriptedAnswer>> _script = new();
    private readonly List<ReceivedRequest> _received = new();
    /// <summary>
    /// Gains one permit per recorded request, to wake WaitForRequests.
    /// </summary>
    private readonly SemaphoreSlim _arrivals = new(0);

    public ScriptedServer()
    {
        (_listener, Port) = StartOnFreePort();
        _ = Task.Run(Loop);
    }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}/";

    /// <summary>
    /// Adds to the end of the path's queue, so repeated calls extend the script. The path is
    /// compared with the request's absolute path, which has a leading slash and no query: a request
    /// for "/a?x=1" takes its answer from "/a".
    /// </summary>
    public void Answer(string path, params ScriptedAnswer[] answers)
    {
        var queue = _script.GetOrAdd(path, _ => new ConcurrentQueue<ScriptedAnswer>());
        foreach (var answer in answers) queue.Enqueue(answer);
    }

    public IReadOnlyList<ReceivedRequest> Received
    {
        get
        {
            // The copy lets a caller enumerate the list while further requests are being added.
            lock (_received) return _received.ToArray();
        }
    }

    /// <summary>Waits until at least this many requests have arrived.</summary>
    public async Task WaitForRequests(int count)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // The count is checked again after each wake because permits can be left from earlier
        // requests. If three arrived without anyone waiting, a wait for four uses up those three
        // permits, finds the count still short each time, and only then really waits. The time
        // limit covers the whole wait and ends it with a cancellation exception.
        while (Received.Count < count)
            await _arrivals.WaitAsync(timeout.Token);
    }

    /// <summary>
    /// A listener started on a free loopback port, and the port; tried again when another process took the port first,
    /// each time with a new listener, as one whose start failed is closed.
    /// </summary>
    public static (HttpListener listener, int port) StartOnFreePort()
    {
        // Failures of attempts 0 to 4 are caught and retried with a new port; the sixth failure,
        // at attempt 5, reaches the caller.
        for (var attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return (listener, port);
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
    }

    private async Task Loop()
    {
        while (true)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch
            {
                return;
            }
            // Not awaited, so an answer held back by its gate does not stop other requests from
            // being accepted.
            _ = Task.Run(() => Serve(context));
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        try
        {
            var path = context.Request.Url!.AbsolutePath;
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            var headers = context.Request.Headers.AllKeys.Where(k => k != null).ToDictionary(k => k!, k => context.Request.Headers[k] ?? string.Empty, StringComparer.OrdinalIgnoreCase);
            // Recorded before the answer is chosen or its gate awaited, so a test can wait for the
            // request to arrive and only then open the gate.
            lock (_received) _received.Add(new ReceivedRequest(path, headers, body));
            _arrivals.Release();

            // Each scripted answer is used once: with a single 503 queued, the first request gets
            // 503 and the second a plain 200.
            var answer = _script.TryGetValue(path, out var queue) && queue.TryDequeue(out var next) ? next : new ScriptedAnswer(200);
            if (answer.hold != null) await answer.hold;
            context.Response.StatusCode = answer.status;
            foreach (var (name, value) in answer.headers ?? new Dictionary<string, string>())
                context.Response.Headers.Add(name, value);
            if (answer.body != null)
            {
                var bytes = Encoding.UTF8.GetBytes(answer.body);
                context.Response.ContentType = "application/json";
                // The length is in bytes, not characters: "é" counts as two in UTF-8.
                context.Response.ContentLength64 = bytes.Length;
                await context.Response.OutputStream.WriteAsync(bytes);
            }
            context.Response.Close();
        }
        catch
        {
            // When serving fails part way, the connection is dropped rather than left open with
            // the client waiting.
            try { context.Response.Abort(); } catch { }
        }
    }

    public void Dispose()
    {
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch
        {
        }
    }
}

/// <summary>A clock whose waits end at once, recording each wait's length.</summary>
public sealed class InstantClock : TimeProvider
{
    private readonly List<TimeSpan> _waits = new();

    public IReadOnlyList<TimeSpan> Waits
    {
        get
        {
            lock (_waits) return _waits.ToArray();
        }
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        // An infinite due time means the timer is created unarmed, so it is neither recorded nor
        // fired.
        if (dueTime != Timeout.InfiniteTimeSpan)
        {
            lock (_waits) _waits.Add(dueTime);
            // Queued to the pool so that the callback does not run inside the caller's own
            // CreateTimer call.
            ThreadPool.QueueUserWorkItem(_ => callback(state));
        }
        return new NoTimer();
    }

    private sealed class NoTimer : ITimer
    {
        public bool Change(TimeSpan dueTime, TimeSpan period) => true;
        public void Dispose() { }
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}

/// <summary>A clock that moves only when the test advances it.</summary>
public sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// Holds timers that have not fired. Its lock also guards the current time in _ticks, so a due
    /// time is always computed from a settled clock.
    /// </summary>
    private readonly List<(long due, TimerCallback callback, object? state)> _timers = new();
    private long _ticks;

    public int Pending
    {
        get
        {
            lock (_timers) return _timers.Count;
        }
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        if (dueTime != Timeout.InfiniteTimeSpan)
            lock (_timers) _timers.Add((_ticks + dueTime.Ticks, callback, state));
        return new Handle(this, callback);
    }

    /// <summary>
    /// Moves the time forward and fires what has become due, the exact moment included: a timer of
    /// 5 s stays after an advance of 3 s and fires after 2 s more.
    /// </summary>
    public void Advance(TimeSpan by)
    {
        List<(long due, TimerCallback callback, object? state)> due;
        lock (_timers)
        {
            _ticks += by.Ticks;
            due = _timers.Where(t => t.due <= _ticks).ToList();
            _timers.RemoveAll(t => t.due <= _ticks);
        }
        // Callbacks run outside the lock, after their timers have left the list, so none fires
        // twice. A timer that a callback creates counts from the new time and waits for a later
        // advance.
        foreach (var timer in due) timer.callback(timer.state);
    }

    private sealed class Handle : ITimer
    {
        private readonly ManualClock _owner;
        private readonly TimerCallback _callback;

        public Handle(ManualClock owner, TimerCallback callback)
        {
            _owner = owner;
            _callback = callback;
        }

        public bool Change(TimeSpan dueTime, TimeSpan period) => true;

        public void Dispose()
        {
            lock (_owner._timers) _owner._timers.RemoveAll(t => t.callback == _callback);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
