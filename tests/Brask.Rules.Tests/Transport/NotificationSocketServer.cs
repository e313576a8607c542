/*
 * Runs a WebSocket service on the local machine for the transport tests. The constructor starts a
 * listener and the background Loop, which gives each request its own Serve task. Serve accepts the
 * socket, queues a Connection for NextConnection and reads until the client closes or drops, then
 * completes ended. Dispose stops the listener, and that ends Loop.
 */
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

        /// <summary>
        /// Null when the handshake had no token header.
        /// </summary>
        public string? token { get; }
        public WebSocket socket { get; }

        /// <summary>Ends when the client has closed or dropped this connection.</summary>
        public TaskCompletionSource ended { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// Each call sends one whole message. A WebSocket allows one send at a time, so await one
        /// before starting the next.
        /// </summary>
        public Task SendText(string text) =>
            socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

        public Task SendBinary(string text) =>
            socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Binary, true, CancellationToken.None);

        /// <summary>
        /// Sends the close frame without waiting for the client's answer, which the receive loop in
        /// Serve picks up.
        /// </summary>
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

    /// <summary>
    /// Blocks the calling thread until a connection arrives and hands out each one once.
    /// </summary>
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
                // Stopping the listener makes the pending wait throw, so this is the normal way
                // out of the loop.
                return;
            }
            // Serve lasts as long as its connection, so awaiting it here would keep the next
            // client out.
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
        // Counted before it is queued, so a test that has received the connection already sees it
        // in connectionCount.
        Interlocked.Increment(ref _count);
        _arrivals.Add(connection);
        var buffer = new byte[1024];
        try
        {
            while (true)
            {
                var received = await accepted.WebSocket.ReceiveAsync(buffer, CancellationToken.None);
                // Data from the client is read and dropped; reading on is what lets the close
                // frame be noticed.
                if (received.MessageType != WebSocketMessageType.Close) continue;
                // This state means the client closed first and is owed an answer. If the test
                // called Close before, the handshake is already complete.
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
