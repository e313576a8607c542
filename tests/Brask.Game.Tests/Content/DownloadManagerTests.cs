/*
 * Checks how the download manager guards disk space and measures speed, with free space, clock and
 * frame routine under the test's control. A test changes _free or _now, which managers read
 * through lambdas, and then advances the routine by hand so that the change is seen. ManualStarter
 * stores the routine instead of running it, so _routine stays null until a manager hands one over.
 * TableFilesFactory serves the bytes from memory.
 */
using System.Collections;
using Brask.Game.Services.Content;

namespace Brask.Game.Tests.Content;

[Collection(EngineCollection.Name)]
public sealed class DownloadManagerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brask-dm-").FullName;
    private readonly MainThread _main = new();
    private readonly TableFilesFactory _files;
    private long _free = 10_000;
    private double _now;
    private IEnumerator? _routine;

    public DownloadManagerTests()
    {
        _files = new TableFilesFactory(new DownloadableFilesDB(_dir));
        _files.Files["u"] = (new byte[100], null);
    }

    public void Dispose()
    {
        _main.Dispose();
        Directory.Delete(_dir, true);
    }

    private sealed class ManualStarter(DownloadManagerTests owner) : IFrameRoutineStarter
    {
        public void StartRoutine(IEnumerator routine) => owner._routine = routine;
    }

    /// <summary>
    /// The refusal message quotes the 1000. The tests of a shortage during a download drop to 100
    /// or 200, below both limits.
    /// </summary>
    private DownloadManager Manager() => new(_files, 1000, 500, () => _free, new ManualStarter(this), () => _now);

    [Fact]
    public void Too_little_predicted_space_refuses_to_start()
    {
        _free = 999;
        var e = Assert.IsType<NoFreeSpaceException>(_main.Fails(() => Manager().DownloadToFile("u", Path.Combine(_dir, "a"), null, default, false)));
        Assert.Equal($"Download from u to {Path.Combine(_dir, "a")} failed to start.\n Disk space is less than 1000", e.Message);
        // A count of zero shows that the refusal comes before the back end is called.
        Assert.Equal(0, _files.Downloads);
    }

    [Fact]
    public void Space_falling_low_interrupts_the_download()
    {
        // The gate is never completed, so the transfer can only end through the cancellation token
        // its wait observes.
        var gate = _files.Gates["u"] = new TaskCompletionSource();
        var manager = Manager();
        var path = Path.Combine(_dir, "a");
        var task = _main.Start(() => manager.DownloadToFile("u", path, null, default, false));
        _main.Step();
        _routine!.MoveNext();
        Assert.NotNull(manager.downloadSpeed);
        _free = 100;
        _routine.MoveNext();
        _main.Until(task);
        // GetResult rethrows the task's own exception, where Wait would wrap it in an
        // AggregateException.
        var e = Assert.IsType<NoFreeSpaceException>(Assert.ThrowsAny<Exception>(() => task.GetAwaiter().GetResult()));
        Assert.Equal($"Download from u to {path} interrupted due to no disk space available", e.Message);
        Assert.False(_routine.MoveNext());
        Assert.Null(manager.downloadSpeed);
    }

    [Fact]
    public void A_failure_while_space_is_short_names_the_free_space()
    {
        _files.Files.Remove("u");
        var manager = Manager();
        var path = Path.Combine(_dir, "a");
        // Free space is still 10,000 at the start check and falls to 200 inside the back end's
        // call, just before the error.
        var failing = new DownloadManager(new Failing(() => _free = 200), 1000, 500, () => _free, new ManualStarter(this), () => _now);
        var e = Assert.IsType<NoFreeSpaceException>(_main.Fails(() => failing.DownloadToFile("u", path, null, default, false)));
        Assert.Equal($"Download from u to {path} excepted while there is 200 bytes left on disk", e.Message);
        Assert.IsType<IOException>(e.InnerException);
        // With space back, errors keep their own types: the removed URL gives the 404 exception
        // and the cancelled token a cancellation.
        _free = 10_000;
        Assert.IsType<FileNotAvailableException>(_main.Fails(() => manager.DownloadToFile("u", path, null, default, false)));
        Assert.IsAssignableFrom<OperationCanceledException>(_main.Fails(() => manager.DownloadToFile("u", path, null, new CancellationToken(true), false)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Speed_sums_the_running_downloads_and_a_failing_space_query_reads_two_gibibytes(bool oneProgressForBoth)
    {
        // The failed query yields 2 * 1024^3 = 2147483648 bytes, which is above the 1000 limit, so
        // the downloads below may start.
        var manager = new DownloadManager(_files, 1000, 500, () => throw new IOException(), new ManualStarter(this), () => _now);
        Assert.Equal(2147483648L, manager.PredictDiskSpace());
        _files.Files["v"] = (new byte[100], null);
        var firstGate = _files.Gates["u"] = new TaskCompletionSource();
        _files.Gates["v"] = new TaskCompletionSource();
        var one = new DownloadProgress();
        var two = oneProgressForBoth ? one : new DownloadProgress();
        var first = _main.Start(() => manager.DownloadToStream("u", new MemoryStream(), one, default));
        _ = _main.Start(() => manager.DownloadToStream("v", new MemoryStream(), two, default));
        _now = 2;
        // Two objects hold 200 + 200 bytes, and over a clock step of 2 that gives 200. A shared
        // object holds 200 once but must still give 200, so it counts once per download.
        one.bytesDownloaded = 200;
        two.bytesDownloaded = 200;
        _routine!.MoveNext();
        Assert.Equal(200, manager.downloadSpeed);
        // The second download still runs after the first ends, and so does the update.
        firstGate.SetResult();
        _main.Until(first);
        Assert.True(_routine.MoveNext());
        Assert.NotNull(manager.downloadSpeed);
    }

    /// <summary>
    /// Runs the given action and then returns a faulted task. The other operations throw, so an
    /// unexpected call fails the test.
    /// </summary>
    private sealed class Failing(Action before) : IDownloadableFilesFactory
    {
        public Task<FileCheckResult> Check(string url, CancellationToken t) => throw new NotSupportedException();
        public Task<DownloadToFileResult> DownloadToFile(string url, string p, DownloadProgress? progress, CancellationToken t, bool o)
        {
            before();
            return Task.FromException<DownloadToFileResult>(new IOException("disk full"));
        }
        public Task<DownloadToStreamResult> DownloadToStream(string url, Stream s, DownloadProgress? p, CancellationToken t) => throw new NotSupportedException();
    }
}
