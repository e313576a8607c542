using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Brask.NewTransport;

namespace Brask.Rules.Tests.Transport;

/// <summary>A loopback notification service: records each connection with its handshake token and lets a test talk on it.</summary>
public sealed class NotificationSocketServer : IDisposable
{
    public sealed class Connection
    {
        public Connection(string? token, WebSocket socket)
        {
            this.token = token;
            this.socket = socket;
        }

        public string? token { get; }
        public WebSocket socket { get; }

        /// <summary>Ends when the client has closed or dropped this connection.</summary>
        public TaskCompletionSource ended { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task SendText(string text) =>
            socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

        public Task SendBinary(string text) =>
            socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Binary, true, CancellationToken.None);

        public Task Close() => socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None);
    }

    private readonly HttpListener _listener;
    private readonly BlockingCollection<Connection> _arrivals = new();
    private int _count;

    public NotificationSocketServer()
    {
        (_listener, Port) = ScriptedServer.StartOnFreePort();
        _ = Task.Run(Loop);
    }

    public int Port { get; }

    public string Url => $"ws://127.0.0.1:{Port}/notifications";

    public int connectionCount => Volatile.Read(ref _count);

    public Connection NextConnection()
    {
        if (_arrivals.TryTake(out var connection, TimeSpan.FromMinutes(2))) return connection;
        throw new TimeoutException($"No notification connection reached 127.0.0.1:{Port} within 2 minutes");
    }

    private async Task Loop()
    {
        while (_listener.IsListening)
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
            _ = Task.Run(() => Serve(context));
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        if (!context.Request.IsWebSocketRequest)
        {
            context.Response.StatusCode = 400;
            context.Response.Close();
            return;
        }
        var accepted = await context.AcceptWebSocketAsync(null);
        var connection = new Connection(context.Request.Headers["token"], accepted.WebSocket);
        Interlocked.Increment(ref _count);
        _arrivals.Add(connection);
        var buffer = new byte[1024];
        try
        {
            while (true)
            {
                var received = await accepted.WebSocket.ReceiveAsync(buffer, CancellationToken.None);
                if (received.MessageType != WebSocketMessageType.Close) continue;
                if (accepted.WebSocket.State == WebSocketState.CloseReceived)
                    await accepted.WebSocket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
                break;
            }
        }
        catch
        {
            // A dropped client ends the connection as well.
        }
        connection.ended.TrySetResult();
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
    }
}

/// <summary>
/// A thread of its own that plays the owner's main thread: posted work runs there in order, awaits resume there,
/// and a frame passes each time the queue has been drained.
/// </summary>
public sealed class PumpThread : IMainThread, IDisposable
{
    private sealed class Context : SynchronizationContext
    {
        private readonly PumpThread _pump;

        public Context(PumpThread pump) => _pump = pump;

        public override void Post(SendOrPostCallback d, object? state) => _pump.Post(() => d(state));
    }

    private readonly BlockingCollection<Action> _work = new();
    private readonly List<Exception> _failures = new();
    private readonly List<TaskCompletionSource> _frame = new();
    private readonly Thread _thread;
    private volatile bool _stopped;

    public PumpThread()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "Test main thread" };
        _thread.Start();
    }

    public DateTime utcNow => DateTime.UtcNow;

    public event Action? quitting;

    public void Post(Action action)
    {
        if (!_stopped) _work.Add(action);
    }

    public Task NextFrame()
    {
        var next = new TaskCompletionSource();
        Post(() => _frame.Add(next));
        return next.Task;
    }

    /// <summary>Runs <paramref name="action"/> on the pump and waits for it.</summary>
    public T Invoke<T>(Func<T> action)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(() =>
        {
            try
            {
                done.SetResult(action());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        var result = done.Task.WaitAsync(TimeSpan.FromMinutes(2)).GetAwaiter().GetResult();
        ThrowFailures();
        return result;
    }

    private void ThrowFailures()
    {
        lock (_failures)
        {
            if (_failures.Count == 0) return;
            var failures = _failures.ToList();
            _failures.Clear();
            throw new AggregateException("Work posted to the test main thread failed", failures);
        }
    }

    public void Invoke(Action action) => Invoke(() =>
    {
        action();
        return 0;
    });

    public void Quit() => Invoke(() => quitting?.Invoke());

    private void Run()
    {
        SynchronizationContext.SetSynchronizationContext(new Context(this));
        while (!_stopped)
        {
            if (_work.TryTake(out var action, 5))
            {
                // As the game's main thread does, a posted piece of work that fails does not end the thread; unlike
                // the game, which logs it, the failure is kept and fails the test at its next call or its end.
                try { action(); }
                catch (Exception e) { lock (_failures) _failures.Add(e); }
                continue;
            }
            var waiting = _frame.ToArray();
            _frame.Clear();
            foreach (var frame in waiting) frame.SetResult();
        }
    }

    public void Dispose()
    {
        _stopped = true;
        _thread.Join(TimeSpan.FromSeconds(30));
        ThrowFailures();
    }
}
