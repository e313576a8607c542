/*
 * Serves HTTP on a loopback port from a background accept loop, started by the constructor and
 * ended by Dispose. Accepted requests are counted, then each is handed to the handler on its own
 * task, so a slow handler does not delay the next request. The response is closed even when the
 * handler throws.
 */
using System.Net;
using System.Net.Sockets;

namespace Brask.Tests.Shared;

/// <summary>A listener on 127.0.0.1 that answers each request with a handler; stops when disposed.</summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _handler;
    private readonly CancellationTokenSource _stop = new();

    public LocalHttpServer(Func<HttpListenerContext, Task> handler)
    {
        _handler = handler;
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(LoopAsync);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    public int Requests;

    public static int FreePort()
    {
        // Port 0 lets the system choose an unused port; the probe is stopped so that the real
        // listener can bind it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task LoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Stopping the listener makes this pending wait throw, which ends the loop.
            try { context = await _listener.GetContextAsync(); }
            catch { return; }
            // Counted before the handler starts, so a handler already sees its own request
            // included.
            Interlocked.Increment(ref Requests);
            _ = Task.Run(async () =>
            {
                try { await _handler(context); }
                catch { }
                finally
                {
                    try { context.Response.Close(); }
                    catch { }
                }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); }
        catch { }
    }
}
