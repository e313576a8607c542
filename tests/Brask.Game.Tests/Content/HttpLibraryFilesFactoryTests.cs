/*
 * Tests the HTTP back end with real requests to a loopback server, from status and headers to the
 * bytes written. Each server handler scripts one response, and MainThread runs the factory's
 * asynchronous calls and steps them along. The tests pin where a failure shows up: as a status in
 * the check's result, or as an exception with a fixed message or inner error.
 */
using Brask.Game.Services.Content;
using Brask.Tests.Shared;

namespace Brask.Game.Tests.Content;

[Collection(EngineCollection.Name)]
public sealed class HttpLibraryFilesFactoryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brask-httplib-").FullName;
    private readonly MainThread _main = new();

    public void Dispose()
    {
        _main.Dispose();
        Directory.Delete(_dir, true);
    }

    // No test here waits for a time-out: the limits only bound a loopback request a loaded machine may be slow to make.
    private HttpLibraryDownloadableFilesFactory Factory() => new(new DownloadableFilesDB(_dir), TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(30), 4096);

    [Fact]
    public void Checks_and_downloads_over_the_http_library()
    {
        var body = new byte[20_000];
        // The fixed seed gives the same body on each run, so a mismatch can be reproduced.
        new Random(3).NextBytes(body);
        using var server = new LocalHttpServer(async c =>
        {
            if (c.Request.Url!.AbsolutePath == "/missing") { c.Response.StatusCode = 404; return; }
            c.Response.Headers["ETag"] = "\"e\"";
            // The announced length is not what the result reports: it counts what was written.
            c.Response.ContentLength64 = body.Length;
            // Requests with any other method get the headers alone, as the answer to a HEAD
            // request must.
            if (c.Request.HttpMethod == "GET") await c.Response.OutputStream.WriteAsync(body);
        });
        var factory = Factory();
        var check = _main.Run(() => factory.Check(server.Url("f"), default));
        Assert.Equal((FileStatus.Available, 20_000L, "\"e\""), (check.onlineStatus, check.size!.Value, check.eTag));
        // A 404 is an ordinary result for a check, while the download below turns it into an
        // exception carrying the code.
        Assert.Equal(FileStatus.NotAvailable, _main.Run(() => factory.Check(server.Url("missing"), default)).onlineStatus);
        var progress = new DownloadProgress();
        var target = Path.Combine(_dir, "f.bin");
        var result = _main.Run(() => factory.DownloadToFile(server.Url("f"), target, progress, default, false));
        Assert.Equal(body, File.ReadAllBytes(target));
        Assert.Equal((20_000L, 20_000L, 20_000L), (result.size!.Value, progress.bytesDownloaded, progress.bytesToDownload!.Value));
        var e = Assert.IsType<FileNotAvailableException>(_main.Fails(() => factory.DownloadToStream(server.Url("missing"), new MemoryStream(), null, default)));
        Assert.Equal(404, e.statusCode);
    }

    /// <summary>
    /// The middle rows sit on either side of int.MaxValue: 2147483647 is the last length that fits,
    /// 2147483648 the first that does not.
    /// </summary>
    [Theory]
    [InlineData(10L)]
    [InlineData(2147483647L)]
    [InlineData(2147483648L)]
    [InlineData(5000000000L)]
    public void The_announced_length_is_read_as_a_signed_32_bit_count(long announced)
    {
        // Holds the response open after 10 bytes, so that progress can be read while the longer
        // transfers are still running.
        var release = new TaskCompletionSource();
        using var server = new LocalHttpServer(async c =>
        {
            c.Response.ContentLength64 = announced;
            if (c.Request.HttpMethod != "GET") return;
            await c.Response.OutputStream.WriteAsync(new byte[10]);
            await c.Response.OutputStream.FlushAsync();
            // The limit lets the handler end even if the test fails before it releases it.
            await release.Task.WaitAsync(TimeSpan.FromSeconds(30));
        });
        var fits = announced <= int.MaxValue;
        // Past the 32-bit range the check fails with the parse error.
        if (fits)
        {
            var check = _main.Run(() => Factory().Check(server.Url("big"), default));
            Assert.Equal((FileStatus.Available, announced), (check.onlineStatus, check.size!.Value));
        }
        else Assert.IsType<OverflowException>(_main.Fails(() => Factory().Check(server.Url("big"), default)));

        // A download's progress takes the announced total only when it fits; otherwise it stays unknown.
        var progress = new DownloadProgress();
        using var cts = new CancellationTokenSource();
        var download = _main.Start(() => Factory().DownloadToStream(server.Url("big"), new MemoryStream(), progress, cts.Token));
        // Stopping on a finished download as well means an early failure shows in the asserts
        // instead of an endless wait.
        _main.StepUntil(() => progress.bytesDownloaded == 10 || download.IsCompleted);
        Assert.Equal(10, progress.bytesDownloaded);
        Assert.Equal(fits ? announced : null, progress.bytesToDownload);
        // Only 10 bytes ever come, so the longer rows could not complete by themselves. Until
        // merely waits for the end, and the outcome is not checked.
        cts.Cancel();
        release.TrySetResult();
        _main.Until(download);
    }

    [Fact]
    public void A_closed_port_is_a_failed_request()
    {
        // No server is started here, so the connection fails. The check then throws instead of
        // reporting a status.
        var url = $"http://127.0.0.1:{LocalHttpServer.FreePort()}/x";
        var e = _main.Fails(() => Factory().Check(url, default));
        Assert.Equal("Tamrik failed request to " + url, e.Message);
    }

    [Fact]
    public void A_write_error_aborts_and_carries_the_error()
    {
        using var server = new LocalHttpServer(async c =>
        {
            c.Response.ContentLength64 = 10;
            await c.Response.OutputStream.WriteAsync(new byte[10]);
        });
        // A read-only MemoryStream throws NotSupportedException on the first write. The 200 in the
        // message shows that the response itself had succeeded.
        var e = _main.Fails(() => Factory().DownloadToStream(server.Url("x"), new MemoryStream(new byte[1], writable: false), null, default));
        Assert.StartsWith("Download from Url: " + server.Url("x") + " failed in download callback\nResponse Code: 200,\n", e.Message);
        Assert.IsType<NotSupportedException>(e.InnerException);
    }
}
