/*
 * Puts a disk space guard and a speed meter around a download back end. Each download holds an
 * entry in one shared set while the back end works on it. A routine stepped once per frame reads
 * that set, publishes the total speed and cancels the file downloads when predicted space falls
 * below the interrupt limit; the waiting download method then turns that cancellation into
 * NoFreeSpaceException. The routine ends by itself once the set is empty. The set has no lock, so
 * downloads must start and finish on the thread that steps the routine.
 */
using System.Collections;
using System.Diagnostics;
using R3;

namespace Brask.Game.Services.Content;

public delegate long GetRemainingDiskSpaceDelegate();

public interface IDownloadManager
{
    /// <summary>Bytes per second over all running downloads; none while nothing runs.</summary>
    long? downloadSpeed { get; }
}

public sealed class NoFreeSpaceException : Exception
{
    public NoFreeSpaceException(string message, Exception? inner = null) : base(message, inner) { }
}

public interface IFrameRoutineStarter
{
    void StartRoutine(IEnumerator routine);
}

/// <summary>Runs a routine one step per frame on the main thread's update stream.</summary>
public sealed class FrameRoutineStarter : IFrameRoutineStarter
{
    /// <summary>
    /// Values the routine yields are ignored: a yield only means "go on at the next update".
    /// </summary>
    public void StartRoutine(IEnumerator routine)
    {
        IDisposable? subscription = null;
        var ended = false;
        subscription = Observable.EveryUpdate().Subscribe(_ =>
        {
            // Keeps a finished routine from being stepped again if another update arrives before
            // the subscription is gone.
            if (ended) return;
            if (routine.MoveNext()) return;
            ended = true;
            subscription?.Dispose();
        });
        // If the routine ended while Subscribe was still running, subscription was null in the
        // callback and nothing was disposed there, so it is done here.
        if (ended) subscription.Dispose();
    }
}

/// <summary>
/// Wraps a back end in the same contract and watches the free disk space: a download to a file does not start
/// when the predicted free space is too small, and is cancelled when it falls too low while it runs.
/// </summary>
public sealed class DownloadManager : IDownloadManager, IDownloadableFilesFactory
{
    /// <summary>
    /// Two GiB, reported when the free space cannot be read. A limit set above this value would
    /// refuse file downloads whenever the reading fails.
    /// </summary>
    private const long SpaceWhenUnknown = 2147483648L;

    private readonly IDownloadableFilesFactory _factory;
    private readonly GetRemainingDiskSpaceDelegate _getRemainingDiskSpace;
    private readonly IFrameRoutineStarter _routineStarter;
    private readonly long _minimumSpaceToStart;
    private readonly long _minimumSpaceToInterrupt;
    /// <summary>
    /// Holds running downloads only: entries go in before the back end is called and come out in a
    /// finally block.
    /// </summary>
    private readonly HashSet<DownloadTask> downloadTasks = new();
    private readonly Func<double> _realtime;
    private bool _isRoutineActive;

    public DownloadManager(IDownloadableFilesFactory factory, long minimumSpaceToStart, long minimumSpaceToInterrupt,
        GetRemainingDiskSpaceDelegate getRemainingDiskSpace, IFrameRoutineStarter? routineStarter = null, Func<double>? realtime = null)
    {
        _factory = factory;
        _minimumSpaceToStart = minimumSpaceToStart;
        _minimumSpaceToInterrupt = minimumSpaceToInterrupt;
        // A failing probe must not fail a download or stop the frame routine, so its exceptions
        // become SpaceWhenUnknown.
        _getRemainingDiskSpace = () =>
        {
            try { return getRemainingDiskSpace(); }
            catch (Exception) { return SpaceWhenUnknown; }
        };
        _routineStarter = routineStarter ?? new FrameRoutineStarter();
        var clock = Stopwatch.StartNew();
        // Only differences between two readings are used, so the clock may start anywhere but must
        // count in seconds.
        _realtime = realtime ?? (() => clock.Elapsed.TotalSeconds);
    }

    /// <summary>The free space of the drive that holds a folder.</summary>
    public static GetRemainingDiskSpaceDelegate FreeSpaceOf(string folder) => () => new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;

    public long? downloadSpeed { get; private set; }

    /// <summary>
    /// Free space less the sizes of the running file downloads. With 10 GB free and two downloads
    /// of 3 GB and 1 GB it returns 6 GB. A download whose size is not known yet takes nothing off,
    /// and stream downloads are left out because they are not counted as using the disk.
    /// </summary>
    public long PredictDiskSpace()
    {
        var space = _getRemainingDiskSpace();
        foreach (var task in downloadTasks)
        {
            if (task.toFile && task.internalTaskProgress.bytesToDownload is { } size) space -= size;
        }
        return space;
    }

    public Task<FileCheckResult> Check(string url, CancellationToken cancellationToken) => _factory.Check(url, cancellationToken);

    public async Task<DownloadToFileResult> DownloadToFile(string url, string localPath, DownloadProgress? progress, CancellationToken cancellationToken, bool overwrite)
    {
        // Runs before this download joins the set, so its own size is not part of the prediction;
        // only those already running are.
        if (PredictDiskSpace() < _minimumSpaceToStart)
            throw new NoFreeSpaceException(string.Format("Download from {0} to {1} failed to start.\n Disk space is less than {2}", url, localPath, _minimumSpaceToStart));
        using var internalCts = new CancellationTokenSource();
        // The back end sees one token for both causes, while internalCts stays separate so that
        // the handlers below can tell a lack of space from the caller's own cancellation.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(internalCts.Token, cancellationToken);
        var task = new DownloadTask(_realtime(), true, progress ?? new DownloadProgress(), internalCts);
        // Must come before the routine starts: a starter that takes the first step at once would
        // find an empty set and end the routine.
        downloadTasks.Add(task);
        StartUpdateRoutine();
        try
        {
            // The await keeps the handlers and the clean-up in force until the transfer is over;
            // returning the task directly would skip them.
            return await _factory.DownloadToFile(url, localPath, task.internalTaskProgress, linked.Token, overwrite);
        }
        catch (OperationCanceledException) when (internalCts.IsCancellationRequested)
        {
            throw new NoFreeSpaceException("Download from " + url + " to " + localPath + " interrupted due to no disk space available");
        }
        catch (Exception e) when (e is not OperationCanceledException && _getRemainingDiskSpace() is var free && free < _minimumSpaceToInterrupt)
        {
            throw new NoFreeSpaceException(string.Format("Download from {0} to {1} excepted while there is {2} bytes left on disk", url, localPath, free), e);
        }
        finally
        {
            // Runs on success, failure and cancellation alike; an entry left behind would keep the
            // routine alive and its size subtracted from the prediction.
            downloadTasks.Remove(task);
        }
    }

    public async Task<DownloadToStreamResult> DownloadToStream(string url, Stream stream, DownloadProgress? progress, CancellationToken cancellationToken)
    {
        // Without a cancellation source and with toFile false, this download counts towards the
        // speed but is neither checked for space nor cancelled for lack of it.
        var task = new DownloadTask(_realtime(), false, progress ?? new DownloadProgress(), null);
        downloadTasks.Add(task);
        StartUpdateRoutine();
        try
        {
            return await _factory.DownloadToStream(url, stream, task.internalTaskProgress, cancellationToken);
        }
        finally
        {
            downloadTasks.Remove(task);
        }
    }

    private void StartUpdateRoutine()
    {
        if (!_isRoutineActive) _routineStarter.StartRoutine(UpdateRoutine());
    }

    private IEnumerator UpdateRoutine()
    {
        // Set at the first step, not when the routine is created, because an iterator body does
        // not run until MoveNext is called.
        _isRoutineActive = true;
        try
        {
            while (downloadTasks.Count > 0)
            {
                long speed = 0;
                var now = _realtime();
                foreach (var task in downloadTasks)
                {
                    // Speed is each download's average since its start, not its current rate: 10
                    // MB after 5 s adds 2 MB/s, and a second one at 1 MB/s makes 3 MB/s in total.
                    var elapsed = now - task.timeStarted;
                    // A task in its first frame has no elapsed time yet and adds nothing.
                    if (elapsed > 0) speed += (long)(task.internalTaskProgress.bytesDownloaded / elapsed);
                }
                downloadSpeed = speed;
                if (PredictDiskSpace() < _minimumSpaceToInterrupt)
                {
                    // Cancel can run a download's clean-up at once, which removes its entry from
                    // the set, so the loop walks a copy.
                    foreach (var task in downloadTasks.Where(t => t.toFile).ToList()) task.internalTaskCts?.Cancel();
                }
                yield return null;
            }
        }
        finally
        {
            downloadSpeed = null;
            _isRoutineActive = false;
        }
    }

    // A class, not a record: two downloads started at one clock reading with one progress object are still two entries.
    private sealed class DownloadTask(double timeStarted, bool toFile, DownloadProgress internalTaskProgress, CancellationTokenSource? internalTaskCts)
    {
        public double timeStarted { get; } = timeStarted;
        public bool toFile { get; } = toFile;
        public DownloadProgress internalTaskProgress { get; } = internalTaskProgress;
        public CancellationTokenSource? internalTaskCts { get; } = internalTaskCts;
    }
}
