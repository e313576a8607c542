/*
 * Tests WebRequest against a local HTTP server, files in a temporary directory and a port that
 * nobody answers on. Most tests go through Run, which sends the request under the world's
 * synchronization context and then steps frames, so the download handler's calls happen on the
 * test's own thread. Recording keeps what the handler was given, for comparison with the bytes
 * sent. Two tests leave Run out: one sends without a context, the other aborts before sending.
 */
using System.Security.Cryptography;
using Platform.Engine.Web;
using Brask.Tests.Shared;

namespace Platform.Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    private readonly World _world = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("brask-web-").FullName;

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>Sends from the main-thread context and steps frames until the request is done (bounded).</summary>
    private void Run(WebRequest request, Action? everyFrame = null)
    {
        // The world's context is current only during the send call. The finally puts the earlier
        // one back even if sending throws, so the rest of the test does not run under the world's
        // context.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_world.Tasks.Context);
        try { request.SendWebRequest(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
        // The limit is real time, because the transfer runs in real time however many frames are
        // stepped; a request that hangs becomes a failed assertion after 20 seconds.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!request.isDone && DateTime.UtcNow < until)
        {
            _world.Step(1 / 60.0);
            everyFrame?.Invoke();
            // Gives the transfer and the server a moment to work between frames.
            Thread.Sleep(1);
        }
        Assert.True(request.isDone, "the request did not end in time");
    }

    private sealed class Recording : DownloadHandler
    {
        public readonly MemoryStream Body = new();
        public ulong? Length;
        /// <summary>
        /// Taken when the handler is constructed, so it must be created on the thread that steps
        /// the world.
        /// </summary>
        public int MainThread = Environment.CurrentManagedThreadId;
        public bool OffMainThread;
        public int StopAfter = int.MaxValue;
        public int Chunks;

        public override void ReceiveContentLengthHeader(ulong contentLength) => Length = contentLength;

        public override bool ReceiveData(byte[] data, int dataLength)
        {
            // Once set, the flag stays set, so a single call from another thread is enough to fail
            // the check at the end.
            if (Environment.CurrentManagedThreadId != MainThread) OffMainThread = true;
            Body.Write(data, 0, dataLength);
            // Returns false on chunk number StopAfter, which has already been written to Body;
            // with 1 the first chunk is kept and the transfer is told to stop.
            return ++Chunks < StopAfter;
        }
    }

    [Fact]
    public void Get_over_http_streams_the_body_to_the_handler_on_the_main_thread_with_headers()
    {
        var body = new byte[300_000];
        // The fixed seed gives the same bytes in each run, and random content makes lost or
        // reordered chunks show in the comparison.
        new Random(5).NextBytes(body);
        using var server = new LocalHttpServer(async c =>
        {
            c.Response.Headers["ETag"] = "\"abc\"";
            c.Response.ContentLength64 = body.Length;
            await c.Response.OutputStream.WriteAsync(body);
        });
        var handler = new Recording();
        using var request = WebRequest.Get(server.Url("file.bin"), handler);
        Run(request);
        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("\"abc\"", request.GetResponseHeader("ETag"));
        Assert.Equal((ulong)body.Length, handler.Length);
        Assert.Equal(body, handler.Body.ToArray());
        Assert.False(handler.OffMainThread);
        Assert.Equal((ulong)body.Length, request.downloadedBytes);
    }

    /// <summary>
    /// An answer from 400 up is a protocol error, not a network error, because the server did
    /// reply; 204 has no body and still succeeds.
    /// </summary>
    [Theory]
    [InlineData(404, WebRequestResult.ProtocolError)]
    [InlineData(500, WebRequestResult.ProtocolError)]
    [InlineData(204, WebRequestResult.Success)]
    public void Status_codes_set_the_http_error_flag_from_400(int status, WebRequestResult expected)
    {
        using var server = new LocalHttpServer(c => { c.Response.StatusCode = status; return Task.CompletedTask; });
        using var request = WebRequest.Head(server.Url("x"));
        Run(request);
        Assert.Equal(status, request.responseCode);
        Assert.Equal(expected, request.result);
        Assert.Equal(status >= 400, request.isHttpError);
        Assert.False(request.isNetworkError);
    }

    [Fact]
    public void A_closed_port_is_a_network_error_with_code_zero()
    {
        using var request = WebRequest.Head($"http://127.0.0.1:{LocalHttpServer.FreePort()}/x");
        Run(request);
        Assert.True(request.isNetworkError);
        // No server answered, so there is no status to report and the code stays 0.
        Assert.Equal(0, request.responseCode);
        Assert.False(string.IsNullOrEmpty(request.error));
    }

    [Fact]
    public void A_handler_that_returns_false_stops_the_transfer()
    {
        var body = new byte[2_000_000];
        using var server = new LocalHttpServer(async c =>
        {
            c.Response.ContentLength64 = body.Length;
            // The body goes out in 200 pieces of 10,000 bytes, so plenty remains when the handler
            // refuses its first chunk. A chunk count still at 1 shows that it was not called
            // again.
            for (var i = 0; i < body.Length; i += 10_000) await c.Response.OutputStream.WriteAsync(body.AsMemory(i, 10_000));
        });
        var handler = new Recording { StopAfter = 1 };
        using var request = WebRequest.Get(server.Url("big"), handler);
        Run(request);
        Assert.Equal(WebRequestResult.DataProcessingError, request.result);
        Assert.Equal(1, handler.Chunks);
    }

    [Fact]
    public void Abort_ends_a_stalled_request_as_a_network_error()
    {
        var release = new TaskCompletionSource();
        using var server = new LocalHttpServer(async c =>
        {
            // The server announces 10 bytes, sends and flushes 3, then waits, so the request can
            // neither finish nor fail by itself and is in the middle of its body when aborted.
            c.Response.ContentLength64 = 10;
            await c.Response.OutputStream.WriteAsync(new byte[3]);
            await c.Response.OutputStream.FlushAsync();
            await release.Task.WaitAsync(TimeSpan.FromSeconds(10));
        });
        var handler = new Recording();
        using var request = WebRequest.Get(server.Url("stall"), handler);
        var frames = 0;
        // Aborts in the 30th frame, from the stepping thread. The server is let go only after the
        // request has ended, and its own wait is limited to 10 seconds.
        Run(request, () => { if (++frames == 30) request.Abort(); });
        release.TrySetResult();
        Assert.True(request.isNetworkError);
        Assert.Equal("Request aborted", request.error);
    }

    [Fact]
    public void Head_of_a_local_file_answers_its_length_and_quoted_md5_and_get_the_same_tag()
    {
        // The space in the name is escaped in the file URL, so the request must turn it back to
        // find the file.
        var path = Path.Combine(_dir, "a b.bin");
        var bytes = new byte[200_000];
        new Random(1).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
        var url = new Uri(path).AbsoluteUri;
        // The expected tag is the MD5 of the content in lower-case hex inside double quotes, the
        // quotes being part of the header value.
        var tag = "\"" + Convert.ToHexStringLower(MD5.HashData(bytes)) + "\"";

        using var head = WebRequest.Head(url);
        Run(head);
        Assert.Equal(200, head.responseCode);
        Assert.Equal("200000", head.GetResponseHeader("Content-Length"));
        Assert.Equal(tag, head.GetResponseHeader("ETag"));

        var handler = new Recording();
        using var get = WebRequest.Get(url, handler);
        Run(get);
        Assert.Equal(WebRequestResult.Success, get.result);
        Assert.Equal(bytes, handler.Body.ToArray());
        Assert.Equal(200_000ul, handler.Length);
        Assert.Equal(tag, get.GetResponseHeader("ETag"));
    }

    /// <summary>
    /// A missing file is reported as a server would report it, as status 404 and an HTTP error, for
    /// both methods.
    /// </summary>
    [Theory]
    [InlineData(WebRequest.MethodHead)]
    [InlineData(WebRequest.MethodGet)]
    public void A_missing_local_file_answers_404(string method)
    {
        using var request = new WebRequest(new Uri(Path.Combine(_dir, "missing.bin")).AbsoluteUri, method, new Recording());
        Run(request);
        Assert.Equal(404, request.responseCode);
        Assert.True(request.isHttpError);
    }

    [Fact]
    public void A_buffer_handler_keeps_the_text()
    {
        var path = Path.Combine(_dir, "t.json");
        File.WriteAllText(path, "{\"a\": 1}");
        var buffer = new DownloadHandlerBuffer();
        using var request = WebRequest.Get(new Uri(path).AbsoluteUri, buffer);
        Run(request);
        Assert.Equal("{\"a\": 1}", buffer.text);
    }

    [Fact]
    public void A_large_local_file_arrives_whole_through_the_bounded_buffer()
    {
        var path = Path.Combine(_dir, "large.bin");
        // More than three times the buffer limit, so the file cannot fit in it at once and passes
        // only if the frames keep emptying it. The extra 12345 bytes leave an uneven last piece.
        var bytes = new byte[3 * (int)WebRequest.MaxBufferedBytes + 12345];
        new Random(9).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
        var handler = new Recording();
        using var request = WebRequest.Get(new Uri(path).AbsoluteUri, handler);
        Run(request);
        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.True(bytes.AsSpan().SequenceEqual(handler.Body.ToArray()));
    }

    [Fact]
    public async Task Without_a_context_the_handler_runs_on_the_transfer_and_the_request_still_ends()
    {
        var path = Path.Combine(_dir, "t.txt");
        File.WriteAllText(path, "hello");
        var buffer = new DownloadHandlerBuffer();
        using var request = WebRequest.Get(new Uri(path).AbsoluteUri, buffer);
        var previous = SynchronizationContext.Current;
        // Without a context there is nowhere to post the handler's calls, and no frame is stepped
        // here, so the request has to finish on its own. The earlier context is back before the
        // await, which throws if the task takes over 10 seconds.
        SynchronizationContext.SetSynchronizationContext(null);
        Task sent;
        try
        {
            sent = request.SendWebRequest().task;
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        await sent.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("hello", buffer.text);
        Assert.True(request.isDone);
    }

    /// <summary>
    /// Nothing is sent and no frame is stepped: Abort alone has to mark the request as done, with a
    /// network error as its result.
    /// </summary>
    [Fact]
    public void Abort_before_sending_ends_the_request_at_once()
    {
        using var request = WebRequest.Head("http://127.0.0.1:9/never");
        request.Abort();
        Assert.True(request.isDone);
        Assert.True(request.isNetworkError);
    }
}
