using System.Net.WebSockets;
using System.Text;

namespace Brask.NewTransport;

/// <summary>
/// An event-driven WebSocket client: a non-blocking open, events for open, text, binary, error and close, custom
/// handshake headers and an optional keep-alive of its own. Events are raised on the thread that receives.
/// </summary>
public sealed class LibraryWebSocket : IDisposable
{
    private readonly ClientWebSocket _client = new();
    private readonly CancellationTokenSource _stop = new();
    private int _closing;

    public LibraryWebSocket(Uri uri) => this.uri = uri;

    public Uri uri { get; }

    /// <summary>What made the opening handshake fail, once it has.</summary>
    public Exception? handshakeError { get; private set; }

    public bool isOpen => _client.State == WebSocketState.Open;

    public event Action<LibraryWebSocket>? opened;
    public event Action<LibraryWebSocket, string>? receivedMessage;
    public event Action<LibraryWebSocket, byte[]>? receivedBinary;
    public event Action<LibraryWebSocket, Exception?>? erred;
    public event Action<LibraryWebSocket, string>? errorDescribed;
    public event Action<LibraryWebSocket, ushort, string?>? closed;

    /// <summary>A value with a line break is refused here, so it can never add a header of its own.</summary>
    public void SetHeader(string name, string value) => _client.Options.SetRequestHeader(name, value);

    public void EnablePings(int periodMilliseconds) => _client.Options.KeepAliveInterval = TimeSpan.FromMilliseconds(periodMilliseconds);

    /// <summary>Starts the connection and returns at once; the outcome arrives as an event.</summary>
    public void Open() => _ = Run();

    private async Task Run()
    {
        try
        {
            await _client.ConnectAsync(uri, _stop.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            handshakeError = e;
            if (_closing == 0) erred?.Invoke(this, e);
            return;
        }
        opened?.Invoke(this);
        var reader = new WebSocketReader(_client);
        try
        {
            while (true)
            {
                var (type, data, code, reason) = await reader.Next(_stop.Token).ConfigureAwait(false);
                if (type == WebSocketMessageType.Close)
                {
                    closed?.Invoke(this, code, reason);
                    return;
                }
                if (type == WebSocketMessageType.Text) receivedMessage?.Invoke(this, Encoding.UTF8.GetString(data));
                else receivedBinary?.Invoke(this, data);
            }
        }
        catch (Exception e) when (_closing == 0)
        {
            errorDescribed?.Invoke(this, e.Message);
            erred?.Invoke(this, e);
        }
        catch
        {
            // Our own close ends the receive; nobody listens any more.
        }
    }

    /// <summary>Starts an orderly close and returns at once.</summary>
    public void Close()
    {
        if (Interlocked.Exchange(ref _closing, 1) != 0) return;
        _ = CloseAndDispose();
    }

    private async Task CloseAndDispose()
    {
        try
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            if (_client.State == WebSocketState.Open)
                await _client.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, limit.Token).ConfigureAwait(false);
        }
        catch
        {
            // A socket that cannot close in order is dropped below all the same.
        }
        Dispose();
    }

    public void Dispose()
    {
        Interlocked.Exchange(ref _closing, 1);
        _stop.Cancel();
        _client.Dispose();
        _stop.Dispose();
    }
}

/// <summary>How much the socket client logs: every entry at this level or above.</summary>
public enum WebSocketLogLevel
{
    All = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>Where the notifier routes its socket client's log: each entry is formatted and dropped.</summary>
public static class WebSocketLoggerOutput
{
    public static string Format(WebSocketLogLevel level, string message) => "[WebSocket " + level + "] " + message;

    public static void Write(WebSocketLogLevel level, string message) => _ = Format(level, message);
}

/// <summary>
/// A WebSocket client whose connect, close and ping block the calling thread; its events arrive on threads of its
/// own. A close the caller did not ask for arrives as the close event with the code and reason.
/// </summary>
public sealed class BlockingWebSocket : IDisposable
{
    private readonly ClientWebSocket _client = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _send = new(1, 1);
    private int _closing;

    public BlockingWebSocket(Uri uri) => this.uri = uri;

    public Uri uri { get; }

    /// <summary>Sent in the opening handshake as the header "token" when not empty.</summary>
    public string? token { get; set; }

    public bool isOpen => _client.State == WebSocketState.Open;

    public WebSocketLogLevel logLevel { get; set; } = WebSocketLogLevel.Warning;

    /// <summary>Takes every log entry at <see cref="logLevel"/> or above; none: the entries go nowhere.</summary>
    public Action<WebSocketLogLevel, string>? logOutput { get; set; }

    private void Log(WebSocketLogLevel level, string message)
    {
        if (level >= logLevel) logOutput?.Invoke(level, message);
    }

    public event Action<BlockingWebSocket>? opened;
    public event Action<BlockingWebSocket, string?, byte[]?>? receivedMessage;
    public event Action<BlockingWebSocket, Exception?>? erred;
    public event Action<BlockingWebSocket, ushort, string?>? closed;

    public void SetProxy(string url, string? username, string? password) =>
        _client.Options.Proxy = new System.Net.WebProxy(url)
        {
            Credentials = username is null ? null : new System.Net.NetworkCredential(username, password),
        };

    public void Connect()
    {
        // A token with a line break is refused here, so the connect fails rather than add a header of its own.
        if (!string.IsNullOrEmpty(token)) _client.Options.SetRequestHeader("token", token);
        Log(WebSocketLogLevel.All, "connecting to " + uri);
        _client.ConnectAsync(uri, _stop.Token).GetAwaiter().GetResult();
        Log(WebSocketLogLevel.Info, "connected to " + uri);
        opened?.Invoke(this);
        new Thread(Receive) { IsBackground = true, Name = "Notification socket" }.Start();
    }

    private void Receive()
    {
        var reader = new WebSocketReader(_client);
        try
        {
            while (true)
            {
                var (type, data, code, reason) = reader.Next(_stop.Token).GetAwaiter().GetResult();
                if (type == WebSocketMessageType.Close)
                {
                    if (_closing == 0 && _client.State == WebSocketState.CloseReceived)
                        _client.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None).GetAwaiter().GetResult();
                    Log(WebSocketLogLevel.Info, "closed: " + code + " " + reason);
                    closed?.Invoke(this, code, reason);
                    return;
                }
                if (type == WebSocketMessageType.Text) receivedMessage?.Invoke(this, Encoding.UTF8.GetString(data), null);
                else receivedMessage?.Invoke(this, null, data);
            }
        }
        catch (Exception e)
        {
            Log(WebSocketLogLevel.Error, e.Message);
            if (_closing == 0) erred?.Invoke(this, e);
            else closed?.Invoke(this, 1000, null);
        }
    }

    /// <summary>A keep-alive: an empty binary frame, which the server ignores.</summary>
    public void Ping()
    {
        _send.Wait();
        try
        {
            _client.SendAsync(ReadOnlyMemory<byte>.Empty, WebSocketMessageType.Binary, true, _stop.Token).AsTask().GetAwaiter().GetResult();
        }
        finally
        {
            _send.Release();
        }
    }

    /// <summary>Closes in order; the close event follows when the peer answers.</summary>
    public void Close()
    {
        Interlocked.Exchange(ref _closing, 1);
        if (_client.State != WebSocketState.Open) 
        {
            closed?.Invoke(this, 1000, null);
            return;
        }
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        _client.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, limit.Token).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Interlocked.Exchange(ref _closing, 1);
        _stop.Cancel();
        _client.Dispose();
    }
}

/// <summary>Reads whole messages off a socket, joining their frames; a close comes with its code and reason.</summary>
internal sealed class WebSocketReader
{
    private readonly ClientWebSocket _client;
    private readonly byte[] _buffer = new byte[8192];
    private readonly MemoryStream _message = new();

    public WebSocketReader(ClientWebSocket client) => _client = client;

    public async Task<(WebSocketMessageType type, byte[] data, ushort code, string? reason)> Next(CancellationToken ct)
    {
        while (true)
        {
            var received = await _client.ReceiveAsync(_buffer, ct).ConfigureAwait(false);
            if (received.MessageType == WebSocketMessageType.Close)
                return (WebSocketMessageType.Close, Array.Empty<byte>(), (ushort)(received.CloseStatus is { } status ? (int)status : 1005),
                    received.CloseStatusDescription);
            _message.Write(_buffer, 0, received.Count);
            if (!received.EndOfMessage) continue;
            var data = _message.ToArray();
            _message.SetLength(0);
            return (received.MessageType, data, 0, null);
        }
    }
}
