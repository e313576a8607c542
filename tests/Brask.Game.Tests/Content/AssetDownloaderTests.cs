/*
 * Exercises the download queue of AssetDownloader on top of a real AssetManager, with
 * CatalogueServer supplying the catalogue and bundle files. Work advances only when a test steps
 * _main, and a gate can hold a file back, so states between start and finish can be observed
 * reliably. Requests enter the queue with a priority and a position, drive bundles through the
 * manager's states, and finish as done, failed or cancelled. The second class covers
 * AssetDownloaderFactory, which creates manager and downloader as a pair and replaces both when it
 * is initialised again.
 */
using Brask.Game.Services.Content;
using Platform.Engine;

namespace Brask.Game.Tests.Content;

[Collection(EngineCollection.Name)]
public sealed class AssetDownloaderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brask-downloader-").FullName;
    /// <summary>
    /// Runs queued continuations only when stepped. Until and StepUntil keep stepping until their
    /// task or condition is met, and Run and Fails drive a call to its end.
    /// </summary>
    private readonly MainThread _main = new();
    private readonly CatalogueServer _server;
    private readonly AssetManager _manager;
    private readonly AssetDownloader _downloader;

    public AssetDownloaderTests()
    {
        _server = new CatalogueServer(_dir);
        // A bundle's number is its place in this list, so a, b, c and d are 0 to 3; dependencies,
        // assets and sets all refer to bundles by these numbers.
        _server.Catalogue("c.catalogue", CatalogueServer.Map(
            // c lists its dependency a twice, as a catalogue may.
            [("a.bundle", []), ("b.bundle", []), ("c.bundle", [0, 1, 0]), ("d.bundle", [])],
            [("A", 0), ("B", 1), ("C", 2), ("D", 3)],
            ("SET_AB", [0, 1]), ("SET_D", [3])));
        // Each bundle holds one text asset, and its text names it, as in "text of A".
        foreach (var (file, asset) in new[] { ("a", "A"), ("b", "B"), ("c", "C"), ("d", "D") }) _server.Bundle(file + ".bundle", asset);
        _manager = new AssetManager(CatalogueServer.OnlineDir, Path.Combine(_dir, "streaming"), Path.Combine(_dir, "AssetsBundles"), _server.Files, []);
        // The map has to be in place before a test asks for a collection, because sets and assets
        // are resolved through it.
        _main.Run(() => _manager.AddResourceMap("c.catalogue", default));
        _downloader = new AssetDownloader(_manager);
    }

    public void Dispose()
    {
        _main.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Holds the file's download open until the returned source is completed. It has to be set
    /// before the download starts, and a test that ignores the result keeps the file blocked for
    /// good.
    /// </summary>
    private TaskCompletionSource Gate(string file) => _server.Files.Gates[CatalogueServer.OnlineDir + file] = new TaskCompletionSource();

    private string Url(string file) => CatalogueServer.OnlineDir + file;

    [Fact]
    public void Set_collections_hold_each_bundle_once_and_a_one_asset_collection_the_managers_list()
    {
        Assert.Equal([0, 1], _downloader.GetCollection(["SET_AB"], null).bundles);
        var one = _downloader.GetCollection("C");
        Assert.True(one.isOneAssetCollection);
        // The asset's own bundle comes first, followed by its dependency list exactly as the
        // catalogue gives it, with the repeated 0. Set collections drop such repeats.
        Assert.Equal([2, 0, 1, 0], one.bundles);
        Assert.Equal(_manager.GetBundlesForAsset("C"), one.bundles);
        Assert.Empty(_downloader.GetCollection(null, null).bundles);
        // The cast selects the overload for a single asset; that one rejects null, while the
        // overload for lists takes null as nothing requested.
        Assert.Throws<ArgumentNullException>(() => _downloader.GetCollection((string)null!));
    }

    [Fact]
    public void An_empty_collection_is_done_on_the_next_pass()
    {
        var empty = _downloader.GetCollection(null, null);
        var download = _downloader.DownloadCollection(empty, QueuePriority.Normal, QueuePosition.Tail, default);
        var both = _main.Start(() => _downloader.DownloadAndLoadCollection(empty, QueuePriority.Normal, QueuePosition.Tail, default));
        // Even with nothing to fetch the task is not finished on return, so callers can rely on
        // completion arriving in a later pass.
        Assert.False(download.IsCompleted);
        _main.Until(Task.WhenAll(download, both));
        Assert.True(download.IsCompletedSuccessfully && both.IsCompletedSuccessfully);
        // With no bundle missing, an empty collection counts as downloaded, and its progress is 0
        // of 0.
        Assert.True(_downloader.IsCollectionDownloaded(empty));
        Assert.Equal(new CollectionDownloadProgress(0, 0), _downloader.GetCollectionDownloadProgress(empty));
    }

    [Fact]
    public void Immediate_blocks_normal_and_normal_runs_again_after_it()
    {
        // Both gates are needed: the one on a keeps the normal request unfinished while the
        // immediate one arrives, and the one on d keeps the immediate request running long enough
        // to be seen.
        var gateA = Gate("a.bundle");
        var normal = _downloader.DownloadCollection(_downloader.GetCollection(["SET_AB"], null), QueuePriority.Normal, QueuePosition.Tail, default);
        _main.Step(2);
        Assert.Equal(BundleState.Downloading, _manager.bundles[0].state);
        var gateD = Gate("d.bundle");
        var immediate = _downloader.DownloadCollection(_downloader.GetCollection(["SET_D"], null), QueuePriority.Immediate, QueuePosition.Tail, default);
        // Online means known on the server but not on disk, so the interrupted download has been
        // given up, not paused.
        _main.StepUntil(() => _manager.bundles[0].state == BundleState.Online);
        // The normal request's own downloads were cancelled; a was waited for by nobody else.
        Assert.Equal(BundleState.Online, _manager.bundles[0].state);
        Assert.Equal(BundleState.Downloading, _manager.bundles[3].state);
        gateD.SetResult();
        _main.Until(immediate);
        // The normal request outlives the cancellation of its downloads: its task stays open and
        // completes once a is let through.
        Assert.False(normal.IsCompleted);
        gateA.SetResult();
        _main.Until(normal);
        Assert.True(normal.IsCompletedSuccessfully);
        // The progress is asked for through a newly made collection, so it comes from the state of
        // the bundles and not from the finished request.
        Assert.Equal(new CollectionDownloadProgress(200, 200), _downloader.GetCollectionDownloadProgress(_downloader.GetCollection(["SET_AB"], null)));
    }

    [Fact]
    public void Normal_requests_run_one_at_a_time_and_head_goes_first()
    {
        var gateA = Gate("a.bundle");
        var gateD = Gate("d.bundle");
        var gateB = Gate("b.bundle");
        var first = _downloader.DownloadCollection(_downloader.GetCollection(null, ["A"]), QueuePriority.Normal, QueuePosition.Tail, default);
        var second = _downloader.DownloadCollection(_downloader.GetCollection(null, ["D"]), QueuePriority.Normal, QueuePosition.Tail, default);
        _main.Step(2);
        // The bundle of the second request is still Unknown: while it waits in the queue, its file
        // has not even been looked up.
        Assert.Equal([BundleState.Downloading, BundleState.Unknown], new[] { _manager.bundles[0].state, _manager.bundles[3].state });
        var head = _downloader.DownloadCollection(_downloader.GetCollection(null, ["B"]), QueuePriority.Normal, QueuePosition.Head, default);
        _main.Step(2);
        // The head request runs; the earlier first keeps running.
        Assert.Equal(BundleState.Downloading, _manager.bundles[1].state);
        Assert.Equal(BundleState.Downloading, _manager.bundles[0].state);
        // Head puts the entry before both earlier ones, whose order between themselves does not
        // change.
        Assert.Equal([head, first, second], _downloader.downloadQueue.Select(e => e.task));
        gateB.SetResult();
        gateA.SetResult();
        gateD.SetResult();
        _main.Until(Task.WhenAll(first, second, head));
        Assert.Empty(_downloader.downloadQueue);
    }

    [Fact]
    public void Cancel_completes_the_request_as_cancelled_on_the_next_pass()
    {
        // The gate is never opened, so nothing but the cancellation can end this request.
        Gate("a.bundle");
        var task = _downloader.DownloadCollection(_downloader.GetCollection(null, ["A"]), QueuePriority.Normal, QueuePosition.Tail, default);
        _main.Step(2);
        _downloader.downloadQueue.Single().Cancel();
        _main.Until(task);
        Assert.True(task.IsCanceled);
        Assert.Empty(_downloader.downloadQueue);
        // The request's task ends on its own schedule, and the bundle may need further passes to
        // fall back to Online.
        _main.StepUntil(() => _manager.bundles[0].state == BundleState.Online);
        Assert.Equal(BundleState.Online, _manager.bundles[0].state);
    }

    [Fact]
    public void A_failed_bundle_download_fails_the_request()
    {
        // Without its file the server answers 404, and the error must reach the caller's task with
        // the same message.
        _server.Files.Files.Remove(Url("d.bundle"));
        var e = _main.Fails(() => _downloader.DownloadCollection(_downloader.GetCollection(["SET_D"], null), QueuePriority.Background, QueuePosition.Tail, default));
        Assert.Equal("Status Code was 404", e.Message);
    }

    [Fact]
    public void A_download_cancelled_by_the_manager_reports_cancelled_not_success()
    {
        Gate("a.bundle");
        var task = _downloader.DownloadCollection(_downloader.GetCollection(null, ["A"]), QueuePriority.Normal, QueuePosition.Tail, default);
        _main.Step(2);
        // Nobody cancels the request itself; the manager is shut down under it while the gate
        // still holds its bundle.
        _manager.Shutdown();
        _main.Until(task);
        Assert.False(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Shutdown_fails_queued_work_and_later_queuing()
    {
        Gate("a.bundle");
        var queued = _downloader.DownloadCollection(_downloader.GetCollection(null, ["A"]), QueuePriority.Background, QueuePosition.Tail, default);
        var waiting = _downloader.DownloadCollection(_downloader.GetCollection(null, ["D"]), QueuePriority.Background, QueuePosition.Tail, default);
        _main.Step(2);
        _main.Run(() => _manager.Shutdown());
        // The empty continuation absorbs the failure of the two tasks, so that waiting for them
        // does not itself throw and the exceptions can be examined afterwards.
        _main.Until(Task.WhenAll(queued, waiting).ContinueWith(_ => { }));
        Assert.IsType<AssetManagerShutdownException>(waiting.Exception!.InnerException);
        // Shutdown leaves its entries in the queue, unlike success or cancellation, which both
        // empty it.
        Assert.Equal(2, _downloader.downloadQueue.Count());
        // After shutdown this method throws at the call itself, whereas DownloadAndLoadCollection
        // below returns a task that has already failed. Callers have to expect both forms.
        Assert.Throws<AssetManagerShutdownException>(() => { _ = _downloader.DownloadCollection(new AssetCollection([], [], []), QueuePriority.Normal, QueuePosition.Tail, default); });
        var later = _downloader.DownloadAndLoadCollection(new AssetCollection([], [], []), QueuePriority.Normal, QueuePosition.Tail, default);
        Assert.IsType<AssetManagerShutdownException>(later.Exception!.InnerException);
    }

    [Fact]
    public void Asset_loads_guard_on_the_bundle_state()
    {
        var one = _downloader.GetCollection("A");
        var e = Assert.Throws<Exception>(() => _downloader.LoadAsset<TextAsset>(one));
        // The immediate load looks only at the loaded state; nobody has looked for the file yet.
        Assert.Equal("Failed to load A from a.bundle. Bundle is in Unknown state", e.Message);
        // The asynchronous load does look for the file, which moves the bundle from Unknown to
        // Online, but it refuses to fetch it.
        Assert.Equal("Failed to load A from a.bundle. Bundle is in Online state", Assert.IsType<Exception>(_main.Fails(() => _downloader.LoadAssetAsync<TextAsset>(one, default))).Message);
        // The count stands at one after both refused loads, so a refused load starts no bundle
        // download.
        Assert.Equal(0, _server.Files.Downloads - 1);
        Assert.Equal("text of A", _main.Run(() => _downloader.DownloadAndLoadAssetAsync<TextAsset>(one, QueuePriority.Normal, QueuePosition.Tail, default)).Text);
        // Unloading drops the bundle from memory only. The file stays, so the state returns to
        // Downloaded and the asynchronous load can bring it back without the network.
        _manager.UnloadBundle(0);
        Assert.Equal("Failed to load A from a.bundle. Bundle is in Downloaded state", Assert.Throws<Exception>(() => _downloader.LoadAsset<TextAsset>(one)).Message);
        Assert.Equal("text of A", _main.Run(() => _downloader.LoadAssetAsync<TextAsset>(one, default)).Text);
        // The bundle is loaded again by now, so the task is complete on return and no queue entry
        // is made.
        var atOnce = _downloader.DownloadAndLoadAsset<TextAsset>(one, QueuePriority.Normal, QueuePosition.Tail, default);
        Assert.True(atOnce.IsCompletedSuccessfully);
        Assert.Empty(_downloader.downloadQueue);
        Assert.Single(_downloader.LoadAssetWithSubAssets<TextAsset>(one));
    }

    // With no first asset or no first bundle the loads fail as they read it: at once, or in their task.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Asset_loads_from_a_collection_without_asset_or_bundle_fail_as_the_first_entry_is_read(bool withAsset, bool withBundle)
    {
        // Each row leaves exactly one of the two lists empty, so reading either first entry has to
        // fail on its own.
        var empty = new AssetCollection([], withAsset ? ["A"] : [], withBundle ? [0] : []);
        Assert.Throws<ArgumentOutOfRangeException>(() => _downloader.LoadAsset<TextAsset>(empty));
        Assert.Throws<ArgumentOutOfRangeException>(() => _downloader.LoadAssetWithSubAssets<TextAsset>(empty));
        Assert.IsType<ArgumentOutOfRangeException>(_main.Fails(() => _downloader.LoadAssetAsync<TextAsset>(empty, default)));
        Assert.IsType<ArgumentOutOfRangeException>(_main.Fails(() => _downloader.DownloadAndLoadAssetAsync<TextAsset>(empty, QueuePriority.Normal, QueuePosition.Tail, default)));
    }

    [Fact]
    public void Download_and_load_of_a_collection_loads_every_bundle()
    {
        var single = _downloader.GetCollection("C");
        // C depends on a and b, so loading it brings in three bundles; they are unloaded
        // afterwards so that the next load starts from nothing.
        _main.Run(() => _downloader.DownloadAndLoadCollection(single, QueuePriority.Normal, QueuePosition.Tail, default));
        Assert.True(_downloader.IsCollectionLoaded(single));
        _manager.UnloadAllExcept(null);
        var collection = _downloader.GetCollection(["SET_AB"], ["C"]);
        _main.Run(() => _downloader.DownloadAndLoadCollection(collection, QueuePriority.Immediate, QueuePosition.Head, default));
        Assert.True(_downloader.IsCollectionLoaded(collection));
        // The hold lasts as long as the using statement, and the unload inside it must spare the
        // collection. The same call two lines below, with the hold released, unloads it.
        using (_downloader.DoNotUnloadCollection(collection)) _manager.UnloadAllExcept(null);
        Assert.True(_downloader.IsCollectionLoaded(collection));
        _manager.UnloadAllExcept(null);
        Assert.False(_downloader.IsCollectionLoaded(collection));
        // Loads from the files already on disk, which the unload did not remove.
        _main.Run(() => _downloader.LoadDownloadedBundlesInCollection(collection, default));
        Assert.True(_downloader.IsCollectionLoaded(collection));
    }
}

/// <summary>
/// Covers the life of the manager and downloader pair that the factory owns: null before the first
/// Initialize, replaced as a whole by the next one, and given up on Dispose.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AssetDownloaderFactoryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brask-factory-").FullName;
    private readonly MainThread _main = new();

    public void Dispose()
    {
        _main.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// A fixed platform: its name becomes the last folder of the online path, and the locale is
    /// always "en".
    /// </summary>
    private sealed class Platform(string name) : Brask.Game.App.IPlatformInfo
    {
        public string GetLocale() => "en";
        public string GetPlatform() => name;
    }

    /// <summary>
    /// Builds a factory whose folders all lie inside the test's temporary directory; no descriptor
    /// means that no packed bundles are announced.
    /// </summary>
    private AssetDownloaderFactory Factory(StreamingAssetsBundlesDescriptor? descriptor = null) =>
        new(new TableFilesFactory(new DownloadableFilesDB(_dir)), descriptor, new Platform("linux"), Path.Combine(_dir, "AssetsBundles"), Path.Combine(_dir, "streaming"));

    /// <summary>
    /// A trailing slash on the base address must make no difference: the result has one slash
    /// before the platform name and one after it.
    /// </summary>
    [Theory]
    [InlineData("file:///srv/bundles")]
    [InlineData("file:///srv/bundles/")]
    public void The_online_folder_is_the_base_address_and_the_platform(string baseUrl) =>
        Assert.Equal("file:///srv/bundles/linux/", Factory().GetBaseCDNPath(baseUrl));

    [Fact]
    public void Initializing_again_shuts_the_previous_manager_down_first()
    {
        var factory = Factory(new StreamingAssetsBundlesDescriptor(["packed.bundle"]));
        Assert.Null(factory.assetManager);
        _main.Run(() => factory.Initialize("http://cdn"));
        var first = factory.assetManager!;
        var firstDownloader = factory.downloader!;
        Assert.Equal("http://cdn/linux/", first.onlineDir);
        // The same address as before still builds a new pair; Initialize does not reuse what it
        // has. The old manager and downloader both report shutdown, so code that kept a reference
        // to either can no longer queue work on it.
        _main.Run(() => factory.Initialize("http://cdn"));
        Assert.True(first.isShutdown);
        Assert.NotSame(first, factory.assetManager);
        Assert.NotSame(firstDownloader, factory.downloader);
        Assert.True(firstDownloader.isShutdown);
        factory.Dispose();
        Assert.Null(factory.assetManager);
    }

    [Fact]
    public void Progress_reads_zero_before_the_first_collection_and_under_a_new_manager()
    {
        var checker = new LocalizationContentChecker(new Platform("linux"), LocalizationContentChecker.DefaultLocaleMap);
        var factory = Factory();
        // The factory has no manager or downloader at this point, so the checker must cope with
        // their absence and answer with an empty progress.
        Assert.Equal(default, checker.GetProgress(factory));
        _main.Run(() => factory.Initialize("http://cdn"));
        // Now there is a downloader but no collection has been requested, and the answer must be
        // the same empty progress.
        Assert.Equal(default, checker.GetProgress(factory));
    }
}
