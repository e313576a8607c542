/*
 * Runs the web download factory against a small local HTTP server, a closed port and a file url.
 * Each test gives the server a handler that plays one kind of answer, then runs the factory call
 * through MainThread and checks the result, the exception or the progress counts. A check reports
 * a missing file or a dead connection as a status, while a download throws. One test drives the
 * download handler directly, without a request, to pin down what it does with each chunk.
 */
using System.Net;
using Brask.Game.Services.Content;
using Brask.Tests.Shared;

namespace Brask.Game.Tests.Content;

[Collection(EngineCollection.Name)]
public sealed class WebRequestFilesFactoryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brask-webfiles-").FullName;
    private readonly MainThread _main = new();

    public void Dispose()
    {
        _main.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// A null idle time means the factory's default; tests about silence on the line pass their
    /// own.
    /// </summary>
    private WebRequestDownloadableFilesFactory Factory(TimeSpan? idle = null) =>
        new(new DownloadableFilesDB(_dir), idle ?? WebRequestDownloadableFilesFactory.DefaultIdleTimeout);

    [Fact]
    public void Head_answers_become_check_results()
    {
        using var server = new LocalHttpServer(c =>
        {
            switch (c.Request.Url!.AbsolutePath)
            {
                case "/tagged":
                    c.Response.Headers["ETag"] = "\"v1\"";
                    c.Response.ContentLength64 = 1234;
                    break;
                case "/plain":
                    // A chunked answer announces no length, and this one has no tag either: the
                    // check still says Available, with size 0 and a null tag.
                    c.Response.SendChunked = true;
                    break;
                default:
                    c.Response.StatusCode = 404;
                    break;
            }
            return Task.CompletedTask;
        });
        var factory = Factory();
        var tagged = _main.Run(() => factory.Check(server.Url("tagged"), default));
        Assert.Equal((FileStatus.Available, 1234L, "\"v1\""), (tagged.onlineStatus, tagged.size!.Value, tagged.eTag));
        var plain = _main.Run(() => factory.Check(server.Url("plain"), default));
        Assert.Equal((FileStatus.Available, 0L, (string?)null), (plain.onlineStatus, plain.size!.Value, plain.eTag));
        var missing = _main.Run(() => factory.Check(server.Url("missing"), default));
        // For a 404 the size is null and not 0, which keeps it apart from an answer without a
        // length.
        Assert.Equal((FileStatus.NotAvailable, (long?)null, (string?)null), (missing.onlineStatus, missing.size, missing.eTag));
        Assert.Equal(server.Url("missing"), missing.url);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(1234L)]
    [InlineData(2147483647L)]
    [InlineData(2147483648L)]
    [InlineData(5000000000L)]
    public void A_check_reads_the_announced_length_as_a_signed_32_bit_count_and_fails_past_it(long announced)
    {
        using var server = new LocalHttpServer(c =>
        {
            // No body is written, so even the 5000000000 case moves no data and only the announced
            // length matters.
            c.Response.ContentLength64 = announced;
            return Task.CompletedTask;
        });
        // 2147483647 is the last length that fits. 2147483648, one more, already ends in an
        // OverflowException.
        if (announced <= int.MaxValue)
        {
            var check = _main.Run(() => Factory().Check(server.Url("big"), default));
            Assert.Equal((FileStatus.Available, announced), (check.onlineStatus, check.size!.Value));
        }
        else Assert.IsType<OverflowException>(_main.Fails(() => Factory().Check(server.Url("big"), default)));
    }

    [Fact]
    public void A_closed_port_checks_as_no_connection_and_downloads_as_a_network_error()
    {
        // A port that was just free has no listener, so the connection is refused.
        var url = $"http://127.0.0.1:{LocalHttpServer.FreePort()}/x";
        Assert.Equal(FileStatus.NoConnection, _main.Run(() => Factory().Check(url, default)).onlineStatus);
        var e = _main.Fails(() => Factory().DownloadToStream(url, new MemoryStream(), null, default));
        // Response code 0 means that no HTTP answer arrived. The message is compared up to "Error:
        // ", as the text after it depends on the system.
        Assert.StartsWith("Download from Url: " + url + "\nResponse Code: 0,\nError: ", e.Message);
    }

    [Fact]
    public void Get_404_fails_with_the_status()
    {
        using var server = new LocalHttpServer(c => { c.Response.StatusCode = 404; return Task.CompletedTask; });
        // The same 404 that a check returns as NotAvailable is thrown by a download, with the code
        // kept in the exception.
        var e = Assert.IsType<FileNotAvailableException>(_main.Fails(() => Factory().DownloadToStream(server.Url("x"), new MemoryStream(), null, default)));
        Assert.Equal(404, e.statusCode);
        Assert.Equal("Status Code was 404", e.Message);
    }

    [Fact]
    public void A_stalled_download_times_out_and_leaves_no_temporary_file()
    {
        // Holds the server's answer open after 10 of 100 bytes, so the client sees silence and not
        // a closed connection.
        var release = new TaskCompletionSource();
        using var server = new LocalHttpServer(async c =>
        {
            c.Response.ContentLength64 = 100;
            await c.Response.OutputStream.WriteAsync(new byte[10]);
            await c.Response.OutputStream.FlushAsync();
            // Bounded, so the handler ends by itself if the test fails before it releases it.
            await release.Task.WaitAsync(TimeSpan.FromSeconds(10));
        });
        var p = Path.Combine(_dir, "out", "a.bin");
        var url = server.Url("stall");
        // The idle limit is 300 ms, well under the 10 seconds for which the server may stay
        // silent.
        var e = Assert.IsType<TimeoutException>(_main.Fails(() => Factory(TimeSpan.FromMilliseconds(300)).DownloadToFile(url, p, null, default, false)));
        release.TrySetResult();
        Assert.Equal("Timed out HTTP request to Url: " + url + "\n", e.Message);
        // The transfer writes to the ".download" name beside the target. Both must be gone, so a
        // failed download can't be taken for a finished copy.
        Assert.False(File.Exists(p + ".download"));
        Assert.False(File.Exists(p));
    }

    [Fact]
    public void A_slow_download_that_keeps_sending_is_not_timed_out()
    {
        // The whole transfer lasts twice the idle limit; each silence is a tenth of it, so a loaded machine's
        // slow start stays well inside.
        using var server = new LocalHttpServer(async c =>
        {
            c.Response.ContentLength64 = 20;
            for (var i = 0; i < 20; i++)
            {
                await c.Response.OutputStream.WriteAsync(new byte[] { (byte)i });
                await c.Response.OutputStream.FlushAsync();
                // Twenty bytes with 200 ms after each make about 4 seconds in all. Each pause is
                // far below the 2 second limit, so a limit on the whole transfer would fail here
                // and an idle limit does not.
                await Task.Delay(200);
            }
        });
        var stream = new MemoryStream();
        var progress = new DownloadProgress();
        // The time allowed is raised to 30 seconds, as the transfer alone takes about 4 and a
        // loaded machine adds to it.
        var result = _main.Run(() => Factory(TimeSpan.FromSeconds(2)).DownloadToStream(server.Url("slow"), stream, progress, default), 30);
        Assert.Equal(20, stream.Length);
        Assert.Equal((20L, 20L, 20L), (result.size!.Value, progress.bytesDownloaded, progress.bytesToDownload!.Value));
    }

    [Fact]
    public void Cancellation_during_a_get_aborts_it()
    {
        var release = new TaskCompletionSource();
        using var server = new LocalHttpServer(async c =>
        {
            c.Response.ContentLength64 = 100;
            await c.Response.OutputStream.WriteAsync(new byte[10]);
            await c.Response.OutputStream.FlushAsync();
            await release.Task.WaitAsync(TimeSpan.FromSeconds(10));
        });
        using var cts = new CancellationTokenSource();
        // Start and not Run, because the cancel has to fall between starting the work and waiting
        // for its end.
        var task = _main.Start(() => Factory().DownloadToStream(server.Url("x"), new MemoryStream(), null, cts.Token));
        _main.Step(20);
        cts.Cancel();
        // Until waits without rethrowing, so the cancelled state can be read from the task below.
        _main.Until(task);
        release.TrySetResult();
        Assert.True(task.IsCanceled);
    }

    [Fact]
    public void A_refused_write_stops_the_transfer_with_the_write_error_inside()
    {
        using var server = new LocalHttpServer(async c =>
        {
            c.Response.ContentLength64 = 10;
            await c.Response.OutputStream.WriteAsync(new byte[10]);
        });
        var url = server.Url("x");
        // The target stream is read-only, so the first write throws NotSupportedException on the
        // client's side while the server answers normally.
        var e = _main.Fails(() => Factory().DownloadToStream(url, new MemoryStream(new byte[2], writable: false), null, default));
        // The code is 200 because the HTTP exchange itself worked; "failed in download handler"
        // and the inner exception tell where it broke.
        Assert.StartsWith("Download from Url: " + url + " failed in download handler\nResponse Code: 200,\nError: ", e.Message);
        Assert.IsType<NotSupportedException>(e.InnerException);
    }

    [Theory]
    // progress attached, stream writable, disposed first -> goes on, bytes written, bytes counted, write error kept
    [InlineData(true, true, false, true, 3, 3L, false)]
    [InlineData(false, true, false, true, 3, 0L, false)]
    [InlineData(true, false, false, false, 0, 3L, true)]
    [InlineData(true, true, true, false, 0, 0L, false)]
    public void The_handler_writes_each_chunk_and_counts_it_before_the_write(bool withProgress, bool writable, bool disposed,
        bool goesOn, int written, long counted, bool keepsError)
    {
        // The read-only stream has a fixed length of 8, so the written length is compared for the
        // writable one alone.
        var target = writable ? new MemoryStream() : new MemoryStream(new byte[8], writable: false);
        var progress = withProgress ? new DownloadProgress() : null;
        var handler = new WebRequestDownloadHandlerStream(target, progress);
        handler.ReceiveContentLengthHeader(9);
        // Disposed after the length header arrived, so the announced 9 is still expected in every
        // row.
        if (disposed) handler.Dispose();
        // The buffer has 4 bytes but 3 are valid, so 3 are written and counted. The read-only row
        // gives 0 written and 3 counted, which shows that counting comes before the write.
        Assert.Equal(goesOn, handler.ReceiveData([1, 2, 3, 4], 3));
        Assert.Equal(9UL, handler.contentLength);
        if (progress is not null) Assert.Equal((counted, 9L), (progress.bytesDownloaded, progress.bytesToDownload!.Value));
        if (writable) Assert.Equal(written, target.Length);
        Assert.Equal(keepsError, handler.exception is NotSupportedException);
    }

    [Fact]
    public void A_local_file_downloads_once_and_the_second_check_transfers_nothing()
    {
        var source = Path.Combine(_dir, "server", "ref.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        File.WriteAllBytes(source, new byte[100_000]);
        // A file url, so this test needs no server.
        var url = new Uri(source).AbsoluteUri;
        var factory = Factory();
        var copy = Path.Combine(_dir, "cache", "ref.bin");
        var first = new DownloadProgress();
        _main.Run(() => factory.CheckAndDownloadETagged(url, copy, first));
        Assert.Equal(100_000, first.bytesDownloaded);
        var second = new DownloadProgress();
        // Read between the two calls: the first has to finish writing before the stamp means
        // anything.
        var stamp = File.GetLastWriteTimeUtc(copy);
        _main.Run(() => factory.CheckAndDownloadETagged(url, copy, second));
        // Zero bytes shows that the second call found the copy up to date, and the unchanged write
        // time shows that the copy was not rewritten either.
        Assert.Equal(0, second.bytesDownloaded);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(copy));
    }
}
