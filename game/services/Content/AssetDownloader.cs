/*
 * Tells how far a collection's bundles have come and queues requests to fetch them. A download
 * call puts a DownloadRequest in a queue and waits on its task; the frame routine started by the
 * constructor runs Pass, which starts or blocks requests, polls them, removes the finished ones
 * and then settles their tasks. Bundle states and transfers belong to the manager, while a request
 * holds only its own cancellation source and tasks. Once the manager shuts down, the routine fails
 * what is still queued and ends, so later download calls are refused.
 */
using System.Collections;
using Platform.Engine;

namespace Brask.Game.Services.Content;

/// <summary>
/// Collections over one asset manager, and a download queue of three priorities served once per frame: every
/// Immediate request runs; otherwise the first Normal, else the first Background one. An Immediate request blocks
/// (cancels the own downloads of) every other. Requests complete in the frame their bundles are all there.
/// </summary>
public sealed partial class AssetDownloader : IAssetDownloader
{
    /// <summary>
    /// Also the order in which requests are polled and listed.
    /// </summary>
    private static readonly QueuePriority[] s_order = [QueuePriority.Immediate, QueuePriority.Normal, QueuePriority.Background];

    private readonly Dictionary<QueuePriority, List<DownloadRequest>> _queues = new()
    {
        [QueuePriority.Immediate] = new(),
        [QueuePriority.Normal] = new(),
        [QueuePriority.Background] = new(),
    };

    /// <summary>
    /// Shared by all requests: created and cancelled on the first Cancel call, then kept only for
    /// its already cancelled token.
    /// </summary>
    private static CancellationTokenSource? _internalCts;

    public AssetDownloader(IAssetManager manager, IFrameRoutineStarter? routineStarter = null)
    {
        // Set before the routine starts, because the routine reads it as soon as it is stepped.
        this.manager = manager;
        (routineStarter ?? new FrameRoutineStarter()).StartRoutine(Routine());
    }

    public IAssetManager manager { get; }

    public bool isShutdown => manager.isShutdown;

    public IAssetCollection GetCollection(IEnumerable<string>? sets, IEnumerable<string>? assets)
    {
        // Null counts as empty. Copying to lists enumerates the caller's sequences once, so the
        // collection and the bundle lookup see the same names.
        var setList = sets?.ToList() ?? new List<string>();
        var assetList = assets?.ToList() ?? new List<string>();
        return new AssetCollection(setList, assetList, manager.GetBundlesForAssets(setList, assetList));
    }

    public IAssetCollection GetCollection(string asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return new AssetCollection(Array.Empty<string>(), [asset], manager.GetBundlesForAsset(asset));
    }

    /// <summary>
    /// The state is read again after the check, because CheckBundle may have changed it.
    /// </summary>
    private BundleState StateOf(int bundle)
    {
        if (manager.bundles[bundle].state == BundleState.Unknown) manager.CheckBundle(bundle);
        return manager.bundles[bundle].state;
    }

    /// <summary>
    /// Lists the states that do not count, so Loading and Loaded pass as downloaded too. An empty
    /// collection is downloaded.
    /// </summary>
    public bool IsCollectionDownloaded(IAssetCollection collection) =>
        collection.bundles.All(b => StateOf(b) is not (BundleState.Unknown or BundleState.Online or BundleState.Downloading));

    /// <summary>
    /// Does not check Unknown bundles; they simply count as not loaded.
    /// </summary>
    public bool IsCollectionLoaded(IAssetCollection collection) => collection.bundles.All(b => manager.bundles[b].state == BundleState.Loaded);

    /// <summary>
    /// Bundles in other states are skipped, so the task does not wait for one that is already
    /// Loading.
    /// </summary>
    public Task LoadDownloadedBundlesInCollection(IAssetCollection collection, CancellationToken cancellationToken) =>
        Task.WhenAll(collection.bundles.Where(b => StateOf(b) == BundleState.Downloaded).Select(b => manager.LoadBundle(b, cancellationToken)).ToList());

    public Task LoadCollection(IAssetCollection collection, CancellationToken cancellationToken) =>
        Task.WhenAll(collection.bundles.Select(b => manager.LoadBundle(b, cancellationToken)).ToList());

    public CollectionDownloadProgress GetCollectionDownloadProgress(IAssetCollection collection)
    {
        long downloaded = 0, total = 0;
        foreach (var bundle in collection.bundles)
        {
            // Called for its effect: an Unknown bundle is checked before its byte counts are read.
            StateOf(bundle);
            downloaded += manager.bundles[bundle].bytesDownloaded;
            total += manager.bundles[bundle].bytesToDownload;
        }
        return new CollectionDownloadProgress(downloaded, total);
    }

    public ICollectionUnloadBlocker DoNotUnloadCollection(IAssetCollection collection) =>
        new CollectionUnloadBlocker(collection, manager.DoNotUnload(collection.bundles));

    public Task DownloadCollection(IAssetCollection collection, QueuePriority priority, QueuePosition position, CancellationToken cancellationToken)
    {
        // Thrown directly to the caller, not through the task. After shutdown the routine has
        // ended and nothing would serve the request.
        if (manager.isShutdown) throw new AssetManagerShutdownException();
        return Enqueue(new DownloadRequest(collection, cancellationToken, loads: false), priority, position);
    }

    public async Task DownloadAndLoadCollection(IAssetCollection collection, QueuePriority priority, QueuePosition position, CancellationToken cancellationToken)
    {
        if (manager.isShutdown) throw new AssetManagerShutdownException();
        var request = new DownloadRequest(collection, cancellationToken, loads: true);
        await Enqueue(request, priority, position);
        cancellationToken.ThrowIfCancellationRequested();
        // The queue finishes the request once every load has started, so their end is awaited
        // here. The loads do not carry the caller's token; cancelling during this wait does not
        // stop them.
        await Task.WhenAll(request.loadTasks!.Values);
    }

    private Task Enqueue(DownloadRequest request, QueuePriority priority, QueuePosition position)
    {
        var queue = _queues[priority];
        // A new head is the next to be started, but it does not stop a request already running;
        // only Immediate requests do that.
        if (position == QueuePosition.Head) queue.Insert(0, request);
        else queue.Add(request);
        return request.tcs.Task;
    }

    public IEnumerable<IDownloadQueueEntry> downloadQueue
    {
        get
        {
            // Walks the live queues lazily, so adding or removing a request during the enumeration
            // makes it throw. Cancelling an entry is fine, as that only swaps its token.
            foreach (var priority in s_order)
            {
                foreach (var request in _queues[priority]) yield return request;
            }
        }
    }

    private IEnumerator Routine()
    {
        while (!manager.isShutdown)
        {
            Pass();
            yield return null;
        }
        foreach (var priority in s_order)
        {
            foreach (var request in _queues[priority]) ShutdownRequest(request);
        }
    }

    /// <summary>One pass of the queue; the routine runs it once per frame.</summary>
    internal void Pass()
    {
        // With Normal holding A and B and Background holding C, A starts now, B in the pass after
        // A is removed, and C only once Normal is empty.
        var immediate = _queues[QueuePriority.Immediate];
        var normal = _queues[QueuePriority.Normal];
        var background = _queues[QueuePriority.Background];
        foreach (var request in immediate) Unblock(request);
        if (immediate.Count > 0)
        {
            foreach (var request in normal) Block(request);
            foreach (var request in background) Block(request);
        }
        else if (normal.Count > 0) Unblock(normal[0]);
        else if (background.Count > 0) Unblock(background[0]);

        // Finished requests are collected first, since removing from a list while it is enumerated
        // throws. Waiting requests are polled too: they may be cancelled, or find their bundles
        // fetched by others.
        List<DownloadRequest>? done = null;
        foreach (var priority in s_order)
        {
            foreach (var request in _queues[priority])
            {
                if (Poll(request)) (done ??= new()).Add(request);
            }
        }
        if (done is null) return;
        foreach (var request in done)
        {
            foreach (var priority in s_order) _queues[priority].Remove(request);
        }
        // Tasks are settled only after removal, so a finished request is no longer listed when its
        // caller resumes.
        foreach (var request in done) Complete(request);
    }

    private void Unblock(DownloadRequest request)
    {
        // A source means the request is already running, which makes the call harmless when
        // repeated each frame.
        if (request.cts is not null) return;
        request.cts = new CancellationTokenSource();
        request.downloadTasks = new Dictionary<int, Task>();
        foreach (var bundle in request.collection.bundles)
            request.downloadTasks[bundle] = manager.DownloadBundle(bundle, request.cts.Token);
    }

    private static void Block(DownloadRequest request)
    {
        if (request.cts is null) return;
        request.cts.Cancel();
        request.cts.Dispose();
        request.cts = null;
        // Without its tasks the request is judged by bundle states; the cancelled tasks would
        // otherwise end it as cancelled. Load tasks are kept, so loads already begun are not
        // repeated after unblocking.
        request.downloadTasks = null;
    }

    private bool Poll(DownloadRequest request)
    {
        if (request.cancellationToken.IsCancellationRequested)
        {
            ForgetOwnSource(request, cancel: true);
            return true;
        }
        var ready = true;
        List<Exception>? failures = null;
        var cancelledElsewhere = false;
        foreach (var bundle in request.collection.bundles)
        {
            // Not started or blocked: only the bundles' states can tell whether others have
            // fetched them.
            if (request.downloadTasks is null)
            {
                if (manager.bundles[bundle].state is not (BundleState.Downloaded or BundleState.Loading or BundleState.Loaded)) ready = false;
                continue;
            }
            var task = request.downloadTasks[bundle];
            if (!task.IsCompleted) ready = false;
            else if (task.IsCompletedSuccessfully)
            {
                // Each load starts as soon as its own bundle is down, without waiting for the
                // rest. The key check keeps later polls from starting it again.
                if (request.loadTasks is not null && !request.loadTasks.ContainsKey(bundle))
                    request.loadTasks[bundle] = manager.LoadBundle(bundle, CancellationToken.None);
            }
            else if (task.IsFaulted) (failures ??= new()).Add(task.Exception!.InnerExceptions.Count == 1 ? task.Exception.InnerException! : task.Exception);
            else cancelledElsewhere = true;
        }
        // One failed or cancelled download ends the request at once, and the downloads still
        // running are cancelled. Failures take precedence over cancellation.
        if (failures is not null || cancelledElsewhere)
        {
            if (failures is not null) request.exception = failures.Count == 1 ? failures[0] : new AggregateException(failures);
            // A download cancelled without an error (by the manager) reports the request cancelled, never done.
            else request.cancelled = true;
            ForgetOwnSource(request, cancel: true);
            return true;
        }
        if (!ready) return false;
        // Bundles listed as 4, 4 give one load task and a distinct count of 1, so the request can
        // finish; comparing with the list length of 2 would hold it for ever. A request that was
        // never unblocked has no load tasks and keeps waiting.
        if (request.loadTasks is not null && request.loadTasks.Count < request.distinctBundles) return false;
        ForgetOwnSource(request, cancel: false);
        return true;
    }

    private static void ForgetOwnSource(DownloadRequest request, bool cancel)
    {
        if (request.cts is null) return;
        // Must come before Dispose, as cancelling a disposed source throws.
        if (cancel) request.cts.Cancel();
        request.cts.Dispose();
        request.cts = null;
    }

    private static void Complete(DownloadRequest request)
    {
        // The caller's cancellation wins over a failure or a success found in the same pass.
        if (request.cancellationToken.IsCancellationRequested) request.tcs.TrySetCanceled(request.cancellationToken);
        else if (request.exception is not null) request.tcs.TrySetException(request.exception);
        else if (request.cancelled) request.tcs.TrySetCanceled();
        else request.tcs.TrySetResult();
    }

    private static void ShutdownRequest(DownloadRequest request)
    {
        ForgetOwnSource(request, cancel: true);
        request.tcs.TrySetException(new AssetManagerShutdownException());
    }

    private sealed class DownloadRequest : IDownloadQueueEntry
    {
        public DownloadRequest(IAssetCollection collection, CancellationToken cancellationToken, bool loads)
        {
            this.collection = collection;
            this.cancellationToken = cancellationToken;
            if (loads) loadTasks = new Dictionary<int, Task>();
            distinctBundles = collection.bundles.Distinct().Count();
        }

        // Load tasks are keyed by bundle index, and a one-asset collection may list a bundle twice.
        public readonly int distinctBundles;

        public IAssetCollection collection { get; }
        public CancellationToken cancellationToken;
        /// <summary>
        /// Continuations run asynchronously, so a caller's code does not run inside Pass while it
        /// settles the remaining requests.
        /// </summary>
        public readonly TaskCompletionSource tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public CancellationTokenSource? cts;
        public Exception? exception;
        public bool cancelled;
        public Dictionary<int, Task>? downloadTasks;
        /// <summary>
        /// Null for a request that only downloads.
        /// </summary>
        public readonly Dictionary<int, Task>? loadTasks;

        public Task task => tcs.Task;

        public void Cancel()
        {
            if (_internalCts is null)
            {
                _internalCts = new CancellationTokenSource();
                _internalCts.Cancel();
            }
            // Replaces the caller's token, which is no longer watched. The request ends at the
            // next poll, not within this call.
            cancellationToken = _internalCts.Token;
        }
    }

    /// <summary>
    /// Pairs the collection with the manager's blocker, which is released on Dispose.
    /// </summary>
    private sealed class CollectionUnloadBlocker : ICollectionUnloadBlocker
    {
        private readonly IDisposable _blocker;

        public CollectionUnloadBlocker(IAssetCollection collection, IDisposable blocker)
        {
            this.collection = collection;
            _blocker = blocker;
        }

        public IAssetCollection collection { get; }

        public void Dispose() => _blocker.Dispose();
    }
}
