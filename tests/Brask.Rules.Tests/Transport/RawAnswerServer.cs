/*
 * Accepts one loopback connection, reads until the blank line that ends the header block,
 * publishes that text through Request and then writes the fixed answer. A socket failure, or a
 * stop before a client has come, reaches Request as its exception.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brask.Rules.Tests.Transport;

/// <summary>A loopback server that keeps the request's header block as it came and answers with fixed bytes.</summary>
internal sealed class RawAnswerServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, which Url reads back once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly string _answer;

    public RawAnswerServer(string answer)
    {
        _answer = answer;
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public TaskCompletionSource<string> Request { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/";

    private async Task Serve()
    {
        try
        {
            using var client = await _listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var buffer = new byte[65536];
            var text = new StringBuilder();
            while (!text.ToString().Contains("\r\n\r\n"))
            {
                var read = await stream.ReadAsync(buffer);
                if (read == 0) break;
                text.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
            Request.TrySetResult(text.ToString());
            await stream.WriteAsync(Encoding.ASCII.GetBytes(_answer));
            await stream.FlushAsync();
            // Closes the sending side only. The loop below reads until the client closes, because
            // closing a socket with unread input can reset the connection and lose the answer.
            client.Client.Shutdown(SocketShutdown.Send);
            while (await stream.ReadAsync(buffer) > 0)
            {
            }
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException or IOException)
        {
            Request.TrySetException(error);
        }
    }

    public void Dispose() => _listener.Stop();
}
