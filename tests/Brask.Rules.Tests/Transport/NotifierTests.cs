/*
 * Runs the library and the socket notifier through the same connection scenarios: waiting for a
 * token, renewing it, receiving notifications, reconnecting, disconnecting and being disposed. The
 * test body runs on the test runner's thread and reaches the notifier and the token container
 * through the pump thread, which plays the main thread. The loopback server hands out each
 * accepted connection through NextConnection, so a test can read the token it carried, send on it,
 * close it or wait for its end. Each test disposes its notifier on the pump before Dispose stops
 * the pump and the server.
 */
using System.Collections.Concurrent;
using Brask.NewTransport;
using Brask.Rules.Json;

namespace Brask.Rules.Tests.Transport;

/// <summary>Both notifiers against a loopback notification service, driven from a main thread of their own.</summary>
[Collection(NotificationStreams.Name)]
public sealed class NotifierTests : IDisposable
{
    /// <summary>
    /// An upper bound that only a failing test reaches; the waits return as soon as the awaited
    /// event arrives.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromMinutes(2);
    private readonly NotificationSocketServer _server = new();
    private readonly PumpThread _main = new();
    private readonly QuolmTokenContainer _tokens = new(RulesJson.CreateRoot());

    public static TheoryData<string> Kinds => new() { "library", "socket" };

    /// <summary>
    /// Any kind other than "library" gives the socket notifier. It also receives the pump itself,
    /// which is how it can learn that the application quits. Construction runs on the pump thread,
    /// like the later calls.
    /// </summary>
    private IQuolmNotifier Make(string kind) => _main.Invoke<IQuolmNotifier>(() => kind == "library"
        ? new QuolmLibraryNotifier(_server.Url, RulesJson.CreateRoot(), _tokens, null, TimeSpan.FromMilliseconds(20), 0)
        : new QuolmSocketNotifier(_server.Url, RulesJson.CreateRoot(), _tokens, TimeSpan.FromMilliseconds(20), null, _main));

    /// <summary>
    /// Set on the pump thread, so that subscribers called by the change run on the main thread and
    /// not on the test's.
    /// </summary>
    private void SetToken(string? token) => _main.Invoke(() => _tokens.token.Value = token);

    /// <summary>Waits until the notifier's connected flag reads <paramref name="expected"/>.</summary>
    private void WaitConnected(IQuolmNotifier notifier, bool expected, string why)
    {
        // Asynchronous continuations keep the waiting side from running inside the subscriber, on
        // the pump thread.
        var reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var _ = _main.Invoke(() => notifier.connected.Subscribe(new Observer<bool>(v =>
        {
            if (v == expected) reached.TrySetResult();
        })));
        // The subscription catches a change at once, and every 50 ms the flag is also read
        // directly. That read goes through Invoke, so an exception from work posted to the pump
        // surfaces here instead of ending as a time-out after two minutes.
        var deadline = DateTime.UtcNow + Generous;
        while (!reached.Task.Wait(TimeSpan.FromMilliseconds(50)))
        {
            if (_main.Invoke(() => notifier.connected.Value) == expected) return;
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"connected never became {expected}: {why}");
        }
    }

    private static void WaitEnded(NotificationSocketServer.Connection connection, string why)
    {
        if (!connection.ended.Task.Wait(Generous)) throw new TimeoutException("the client never closed its connection: " + why);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_connected_flag_changes_on_the_main_thread(string kind)
    {
        var notifier = Make(kind);
        var mainThread = _main.Invoke(() => Environment.CurrentManagedThreadId);
        var seen = new BlockingCollection<(bool value, int thread)>();
        try
        {
            using var _ = _main.Invoke(() => notifier.connected.Subscribe(new Observer<bool>(v => seen.Add((v, Environment.CurrentManagedThreadId)))));
            SetToken("t");
            _main.Invoke(notifier.Reconnect);
            _server.NextConnection();
            (bool value, int thread) change;
            // Subscribing delivers the current value at once, on the subscribing thread, so a
            // first false says nothing about the notifier. The loop drops values until the first
            // true, and only the thread of that change is compared.
            do Assert.True(seen.TryTake(out change, Generous), "connected never became true");
            while (!change.value);
            Assert.Equal(mainThread, change.thread);
        }
        finally
        {
            _main.Invoke(() => ((IDisposable)notifier).Dispose());
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Disposal_completes_the_connected_flag_and_refuses_every_member_after_it(string kind)
    {
        var notifier = Make(kind);
        var seen = new Recorder<bool>();
        _main.Invoke(() => notifier.connected.Subscribe(seen));
        _main.Invoke(() => ((IDisposable)notifier).Dispose());
        // Disposed a second time on purpose: the repeat must not throw, and the completion count
        // below must stay 1.
        _main.Invoke(() => ((IDisposable)notifier).Dispose());
        // The single false is the value delivered on subscription; disposal completes the stream
        // without sending another.
        Assert.Equal([false], seen.values);
        Assert.Equal(1, seen.completions);
        var name = notifier.GetType().FullName;
        // Invoke hands on the exception of its own work unwrapped, so the exact type can be
        // asserted. ObjectName has to be the full name of the concrete notifier, not of a shared
        // base class.
        foreach (var member in new Action[] { notifier.Reconnect, notifier.Disconnect, () => _ = notifier.connected, () => _ = notifier.subscribeNotifications })
            Assert.Equal(name, Assert.Throws<ObjectDisposedException>(() => _main.Invoke(member)).ObjectName);
    }

    private sealed class Recorder<T> : IObserver<T>
    {
        public readonly List<T> values = new();
        public int completions;

        public void OnNext(T value) => values.Add(value);
        /// <summary>
        /// Thrown back into the notifier's call, so a stream that ends with an error is not
        /// mistaken for one that completes.
        /// </summary>
        public void OnError(Exception error) => throw error;
        public void OnCompleted() => completions++;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_connection_waits_for_a_token_carries_it_and_follows_its_renewal(string kind)
    {
        var notifier = Make(kind);
        try
        {
            // Without a token neither call may connect, and the two together may lead to only one
            // connection. The count of 2 at the end proves it: one connection for each token.
            _main.Invoke(notifier.Reconnect);
            _main.Invoke(notifier.Reconnect);
            SetToken("first-token");
            var first = _server.NextConnection();
            Assert.Equal("first-token", first.token);
            WaitConnected(notifier, true, "after the first token");

            // A cleared token ends the connection; the next one waits for a new token and carries it.
            SetToken(null);
            WaitEnded(first, "the token was cleared");
            WaitConnected(notifier, false, "after the token was cleared");
            SetToken("second-token");
            var second = _server.NextConnection();
            Assert.Equal("second-token", second.token);
            Assert.Equal(2, _server.connectionCount);
        }
        finally
        {
            _main.Invoke(() => ((IDisposable)notifier).Dispose());
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Text_and_binary_notifications_reach_observers_and_a_bad_one_is_dropped(string kind)
    {
        var notifier = Make(kind);
        var channels = new BlockingCollection<string?>();
        try
        {
            // Subscribed before connecting, so that no notification can arrive unobserved.
            using var _ = _main.Invoke(() => notifier.subscribeNotifications.Subscribe(new Observer<ISubscribeNotification>(n => channels.Add(n.channel))));
            SetToken("token-a");
            _main.Invoke(notifier.Reconnect);
            var connection = _server.NextConnection();
            WaitConnected(notifier, true, "the first connection");

            await connection.SendText("{\"notificationType\":\"subscribe\",\"channel\":\"text\"}").WaitAsync(Generous);
            // Sent between two valid messages: when "binary" arrives after "text", the client has
            // read past the bad one. The connection count of 1 shows that it did so without
            // reconnecting.
            await connection.SendText("not a notification").WaitAsync(Generous);
            await connection.SendBinary("{\"notificationType\":\"subscribe\",\"channel\":\"binary\"}").WaitAsync(Generous);

            Assert.True(channels.TryTake(out var one, Generous));
            Assert.True(channels.TryTake(out var two, Generous));
            Assert.Equal(("text", "binary"), (one, two));
            Assert.Equal(1, _server.connectionCount);
        }
        finally
        {
            _main.Invoke(() => ((IDisposable)notifier).Dispose());
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_server_close_leads_to_a_new_connection_and_disconnect_closes_for_good(string kind)
    {
        var notifier = Make(kind);
        try
        {
            SetToken("token-b");
            _main.Invoke(notifier.Reconnect);
            var first = _server.NextConnection();
            WaitConnected(notifier, true, "the first connection");

            // Only the server closes here and Reconnect is not called again, so the second
            // connection is the notifier's own doing, with the token it still holds.
            await first.Close().WaitAsync(Generous);
            var second = _server.NextConnection();
            Assert.Equal("token-b", second.token);
            WaitConnected(notifier, true, "the connection after the server's close");

            // Taken before Disconnect, so that the task awaited below is the one that served the
            // second connection.
            var cycle = ((QuolmNotifier)notifier).lifeCycle!;
            _main.Invoke(notifier.Disconnect);
            WaitEnded(second, "after Disconnect");
            WaitConnected(notifier, false, "after Disconnect");
            // The cycle ends cancelled once its close step has run.
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cycle.WaitAsync(Generous));
            // Awaiting a task that faulted with an OperationCanceledException would throw the same
            // type; IsCanceled tells the two apart.
            Assert.True(cycle.IsCanceled);

            // A new cycle starts after the old one has closed.
            _main.Invoke(notifier.Reconnect);
            Assert.Equal("token-b", _server.NextConnection().token);
        }
        finally
        {
            _main.Invoke(() => ((IDisposable)notifier).Dispose());
        }
        Assert.Throws<ObjectDisposedException>(() => _main.Invoke(notifier.Reconnect));
        Assert.Throws<ObjectDisposedException>(() => _main.Invoke(() => notifier.connected));
    }

    [Fact]
    public void The_socket_notifier_disconnects_when_the_application_quits()
    {
        var notifier = Make("socket");
        try
        {
            SetToken("token-c");
            _main.Invoke(notifier.Reconnect);
            var connection = _server.NextConnection();
            WaitConnected(notifier, true, "the connection");

            // The pump must still run work after Quit, because the wait for the flag and the
            // disposal below both go through Invoke.
            _main.Quit();

            WaitEnded(connection, "the application quit");
            WaitConnected(notifier, false, "after quitting");
        }
        finally
        {
            _main.Invoke(() => ((IDisposable)notifier).Dispose());
        }
    }

    public void Dispose()
    {
        // The pump goes first, so no main-thread work is left running against a closed server; the
        // finally closes the server even when the pump's disposal throws.
        try { _main.Dispose(); }
        finally { _server.Dispose(); }
    }
}
