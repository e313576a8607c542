/*
 * Runs AssetManager against catalogues and bundles that CatalogueServer serves from memory, with
 * downloads written to real files under a temporary folder. A test serves its content, builds a
 * manager through Manager or TwoCatalogues, and drives the asynchronous calls through _main.
 * Bundles get their index when their catalogue is added and then go from online to downloaded to
 * loaded, so AddResourceMap, DownloadBundle and LoadBundle come in that order. Gates on the served
 * files hold a transfer open where a test has to look at the state in between.
 */
using Brask.Game.Services.Content;
using Platform.Engine;

namespace Brask.Game.Tests.Content;

[Collection(EngineCollection.Name)]
public sealed class AssetManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the folder, main thread and
    /// server are not carried over. Field initializers run before the constructor, which needs
    /// _dir.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("brask-assets-").FullName;
    private readonly MainThread _main = new();
    private readonly CatalogueServer _server;

    public AssetManagerTests() => _server = new CatalogueServer(_dir);

    public void Dispose()
    {
        _main.Dispose();
        Directory.Delete(_dir, true);
    }

    private string LocalDir => Path.Combine(_dir, "AssetsBundles");

    /// <summary>
    /// A name in packaged counts as present without a file on disk; null means there are none.
    /// Downloads go into LocalDir, where the tests look for the files.
    /// </summary>
    private AssetManager Manager(IEnumerable<string>? packaged = null, IFallbackAssetLoader? fallback = null) =>
        new(CatalogueServer.OnlineDir, Path.Combine(_dir, "streaming"), LocalDir, _server.Files, packaged ?? [], fallback);

    /// <summary>Catalogue one: bundles a, b, c (c depends on a and b); catalogue two: d, e (e depends on d).</summary>
    private AssetManager TwoCatalogues()
    {
        // Bundle numbers count within their own catalogue, and sets number assets, not bundles.
        // LOCALIZATION [0, 2] therefore means assets A and C, and in the second catalogue e's
        // dependency [0] is d, not a.
        _server.Catalogue("one.catalogue", CatalogueServer.Map(
            [("a.bundle", []), ("b.bundle", []), ("c.bundle", [0, 1])],
            [("A", 0), ("B", 1), ("C", 2)],
            ("LOCALIZATION", [0, 2]), ("ONLY_ONE", [1])));
        _server.Catalogue("two.catalogue", CatalogueServer.Map(
            [("d.bundle", []), ("e.bundle", [0])],
            [("D", 0), ("E", 1)],
            ("LOCALIZATION", [1])));
        foreach (var (file, asset) in new[] { ("a", "A"), ("b", "B"), ("c", "C"), ("d", "D"), ("e", "E") }) _server.Bundle(file + ".bundle", asset);
        var manager = Manager();
        // The order fixes the indices the tests use: a, b, c take 0 to 2, and d, e take 3 and 4.
        // The additions run one after the other because overlapping ones are refused.
        _main.Run(() => manager.AddResourceMap("one.catalogue", default));
        _main.Run(() => manager.AddResourceMap("two.catalogue", default));
        return manager;
    }

    [Fact]
    public void Catalogues_append_their_bundles_from_a_start_index()
    {
        var manager = TwoCatalogues();
        Assert.Equal([0, 3], manager.mapBundles.Select(m => m.startIndex));
        Assert.Equal("e.bundle", manager.bundles[4].data.fileName);
        // The asset's own bundle comes first, then its dependencies. For E that is 1 + 3 = 4, then
        // d at 0 + 3 = 3.
        Assert.Equal([2, 0, 1], manager.GetBundlesForAsset("C"));
        Assert.Equal([4, 3], manager.GetBundlesForAsset("E"));
        // The lookup merges the set across both catalogues: A and C give 0 and 2 plus the
        // dependencies 0 and 1, and E gives 4 and 3. Comparing as sets ignores order and repeats.
        Assert.Equal(new HashSet<int> { 0, 1, 2, 3, 4 }, manager.GetBundlesForAssets(["LOCALIZATION"], null).ToHashSet());
        Assert.Equal(new HashSet<int> { 1, 3 }, manager.GetBundlesForAssets(["ONLY_ONE"], ["D"]).ToHashSet());
        Assert.All(manager.bundles, b => Assert.Equal(BundleState.Unknown, b.state));
        Assert.Equal(CatalogueServer.OnlineDir, manager.mapBundles[1].url);
    }

    [Fact]
    public void A_catalogue_with_offset_dependencies_yields_the_offset_list()
    {
        // Three bundles without dependencies push the next catalogue's start index to 3, so C's
        // bundle 2 becomes 5 and its dependencies 0 and 1 become 3 and 4. Without the shift they
        // would point to x and y.
        _server.Catalogue("zero.catalogue", CatalogueServer.Map([("x.bundle", []), ("y.bundle", []), ("z.bundle", [])], [("X", 0)]));
        _server.Catalogue("one.catalogue", CatalogueServer.Map([("a.bundle", []), ("b.bundle", []), ("c.bundle", [0, 1])], [("C", 2)]));
        var manager = Manager();
        _main.Run(() => manager.AddResourceMap("zero.catalogue", default));
        _main.Run(() => manager.AddResourceMap("one.catalogue", default));
        Assert.Equal([5, 3, 4], manager.GetBundlesForAsset("C"));
    }

    [Fact]
    public void Unknown_names_and_catalogue_misuse_fail_with_plain_errors_and_their_messages()
    {
        var manager = TwoCatalogues();
        Assert.Equal("Asset Q is not in any loaded resource map", Assert.Throws<Exception>(() => manager.GetBundlesForAsset("Q")).Message);
        Assert.Equal("Set Q is not in any loaded resource map", Assert.Throws<Exception>(() => manager.GetBundlesForAssets(["Q"], null)).Message);
        Assert.Equal("Asset Q is not in any loaded resource map", Assert.Throws<Exception>(() => manager.GetBundlesForAssets(null, ["Q"])).Message);
        Assert.Equal("Resource map bundle with name one.catalogue has already been loaded",
            Assert.IsType<Exception>(_main.Fails(() => manager.AddResourceMap("one.catalogue", default))).Message);
        // The gate keeps the first addition waiting in its transfer, so the second call meets one
        // in progress. other.catalogue is not served, yet the expected error is the refusal and
        // not a failed fetch.
        _server.Files.Gates[CatalogueServer.OnlineDir + "slow.catalogue"] = new TaskCompletionSource();
        _server.Catalogue("slow.catalogue", CatalogueServer.Map([], []));
        var first = _main.Start(() => manager.AddResourceMap("slow.catalogue", default));
        Assert.Equal("Only one resource map bundle can be loaded at a time", Assert.IsType<Exception>(_main.Fails(() => manager.AddResourceMap("other.catalogue", default))).Message);
        _server.Files.Gates[CatalogueServer.OnlineDir + "slow.catalogue"].SetResult();
        _main.Until(first);
        Assert.True(first.IsCompletedSuccessfully);
    }

    /// <summary>
    /// In the second case the clash comes only at A, after the valid entry X, so a manager that
    /// registered entries as it read them would be left half changed.
    /// </summary>
    public static TheoryData<string, (string, int[])[], (string, int)[]> DuplicateAssets => new()
    {
        { "twice in one catalogue", [("x.bundle", []), ("y.bundle", [])], [("X", 0), ("X", 1)] },
        { "already in an earlier catalogue", [("x.bundle", [])], [("X", 0), ("A", 0)] },
    };

    [Theory]
    [MemberData(nameof(DuplicateAssets))]
    public void An_asset_listed_twice_fails_with_the_duplicate_key_error_and_registers_nothing(string why, (string, int[])[] bundles, (string, int)[] assets)
    {
        var manager = TwoCatalogues();
        // The failing catalogue also extends LOCALIZATION, so the later check of that set would
        // show a sixth bundle, number 5, if this entry had stayed.
        _server.Catalogue("dup.catalogue", CatalogueServer.Map(bundles, assets, ("LOCALIZATION", [0])));
        var e = _main.Fails(() => manager.AddResourceMap("dup.catalogue", default));
        Assert.True(e.GetType() == typeof(ArgumentException), why + ": " + e);
        Assert.Contains("same key", e.Message);
        Assert.Equal(["one.catalogue", "two.catalogue"], manager.mapBundles.Select(m => m.filename));
        Assert.Equal(5, manager.bundles.Count);
        Assert.Equal([0], manager.GetBundlesForAsset("A"));
        Assert.Equal(new HashSet<int> { 0, 1, 2, 3, 4 }, manager.GetBundlesForAssets(["LOCALIZATION"], null).ToHashSet());
        // The flag is cleared: the next catalogue is added.
        _server.Catalogue("next.catalogue", CatalogueServer.Map([("n.bundle", [])], [("N", 0)]));
        _main.Run(() => manager.AddResourceMap("next.catalogue", default));
        // Index 5 directly follows the five bundles of the first two catalogues, so the failed one
        // left no gap in the numbering.
        Assert.Equal([5], manager.GetBundlesForAsset("N"));
    }

    [Fact]
    public void With_a_fallback_loader_unknown_names_map_to_bundle_zero()
    {
        // No catalogue is added: the loader alone fills slot 0 with a bundle that is already
        // Loaded. Unknown asset and set names resolve to 0 instead of raising the lookup error, so
        // a wrong name shows up only when the asset is loaded.
        var manager = Manager(fallback: new FallbackResourcesLoader(new ResourceRegistry()));
        Assert.Equal(BundleState.Loaded, manager.bundles[0].state);
        Assert.Equal([0], manager.GetBundlesForAsset("anything"));
        Assert.Equal([0], manager.GetBundlesForAssets(["S"], ["A"]));
        Assert.Equal("FallbackResourcesLoader", manager.bundles[0].data.fileName);
        var e = _main.Fails(() => manager.LoadAssetAsync<TextAsset>(0, "missing", default));
        Assert.Equal("Can't load asset missing from resources", e.Message);
    }

    [Theory]
    [InlineData("/etc/x.bundle", "rooted")]
    [InlineData("../x.bundle", "\"..\"")]
    [InlineData("a\\x.bundle", "backslash")]
    public void A_catalogue_naming_an_outside_bundle_file_is_refused_whole(string fileName, string why)
    {
        // The refused name sits at index 1, behind the valid ok.bundle, so the empty lists below
        // show that bundles ahead of the bad one are not kept either.
        _server.Catalogue("bad.catalogue", CatalogueServer.Map([("ok.bundle", []), (fileName, [])], [("A", 0), ("B", 1)]));
        var manager = Manager();
        var e = _main.Fails(() => manager.AddResourceMap("bad.catalogue", default));
        Assert.Contains("_fileName of bundle 1 of catalogue bad.catalogue", e.Message);
        Assert.Contains(why, e.Message);
        Assert.Empty(manager.bundles);
        Assert.Empty(manager.mapBundles);
    }

    /// <summary>
    /// The second row refers to bundle 3 in a map whose _bundles list is empty, hence "outside the
    /// 0 bundles". The third leaves the list out, which is reported as missing and not treated as
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("{\"assets\": [{\"name\": \"x\", \"type\": \"Script\", \"data\": {}}]}", "assets[0].type", "unknown asset type \"Script\"")]
    [InlineData("{\"assets\": [{\"name\": \"m\", \"type\": \"ResourceMapContainer\", \"data\": {\"map\": {\"_sets\": [], \"_assets\": [{\"_name\": \"A\", \"_bundle\": 3}], \"_bundles\": []}}}]}", "map._assets[0]._bundle", "outside the 0 bundles")]
    [InlineData("{\"assets\": [{\"name\": \"m\", \"type\": \"ResourceMapContainer\", \"data\": {\"map\": {\"_sets\": [], \"_assets\": []}}}]}", "map._bundles", "is missing")]
    [InlineData("not json", "", "not valid JSON")]
    public void A_broken_catalogue_fails_naming_file_and_field_and_is_deleted(string text, string field, string what)
    {
        _server.Raw("broken.catalogue", text);
        var manager = Manager();
        var e = _main.Fails(() => manager.AddResourceMap("broken.catalogue", default));
        Assert.Equal("Failed to load asset bundle " + Path.Combine(LocalDir, "broken.catalogue"), e.Message);
        Assert.Contains("broken.catalogue", e.InnerException!.Message);
        Assert.Contains(field, e.InnerException.Message);
        Assert.Contains(what, e.InnerException.Message);
        Assert.False(File.Exists(Path.Combine(LocalDir, "broken.catalogue")));
        // The same name can now be served with valid content and added: the failed attempt neither
        // counts as loaded nor blocks the next addition.
        _server.Catalogue("broken.catalogue", CatalogueServer.Map([], []));
        _main.Run(() => manager.AddResourceMap("broken.catalogue", default));
    }

    [Fact]
    public void Check_finds_packaged_and_local_files_and_else_reads_online()
    {
        _server.Catalogue("c.catalogue", CatalogueServer.Map([("packaged.bundle", []), ("local.bundle", []), ("remote.bundle", [])], [("A", 0)]));
        var manager = Manager(packaged: ["packaged.bundle"]);
        _main.Run(() => manager.AddResourceMap("c.catalogue", default));
        // Written by hand, so the bundle is found by its file alone and not through a download.
        // This relies on AddResourceMap having created the folder.
        File.WriteAllText(Path.Combine(LocalDir, "local.bundle"), "{}");
        manager.CheckAllBundles();
        Assert.Equal([BundleState.Downloaded, BundleState.Downloaded, BundleState.Online], manager.bundles.Select(b => b.state));
        // CatalogueServer.Map gives its bundles the 100. The local file holds two bytes, so the
        // count comes from the catalogue and not from the file's length.
        Assert.Equal([100L, 100L, 0L], manager.bundles.Select(b => b.bytesDownloaded));
        // The one download is the catalogue itself; checking bundles transfers nothing.
        Assert.Equal(0, _server.Files.Downloads - 1);
    }

    [Fact]
    public void A_shared_download_runs_while_one_caller_still_waits()
    {
        var manager = TwoCatalogues();
        // Both callers wait on one transfer, held open by the gate. Cancelling a token ends only
        // that caller's task; the bundle goes back to Online once the last caller has gone.
        var gate = _server.Files.Gates[CatalogueServer.OnlineDir + "a.bundle"] = new TaskCompletionSource();
        using var one = new CancellationTokenSource();
        using var two = new CancellationTokenSource();
        var first = _main.Start(() => manager.DownloadBundle(0, one.Token));
        var second = _main.Start(() => manager.DownloadBundle(0, two.Token));
        _main.Step(2);
        Assert.Equal(BundleState.Downloading, manager.bundles[0].state);
        one.Cancel();
        _main.Until(first);
        _main.Step(5);
        Assert.True(first.IsCanceled);
        Assert.Equal(BundleState.Downloading, manager.bundles[0].state);
        two.Cancel();
        _main.Until(second);
        _main.StepUntil(() => manager.bundles[0].state == BundleState.Online);
        Assert.Equal(BundleState.Online, manager.bundles[0].state);
        // Counted before the gate opens, so that one more download proves a fresh transfer and not
        // the abandoned one picked up again.
        var downloadsBefore = _server.Files.Downloads;
        gate.SetResult();
        _main.Run(() => manager.DownloadBundle(0, default));
        Assert.Equal(downloadsBefore + 1, _server.Files.Downloads);
        Assert.Equal(BundleState.Downloaded, manager.bundles[0].state);
        Assert.True(File.Exists(Path.Combine(LocalDir, "a.bundle")));
    }

    [Fact]
    public void Loads_are_counted_and_shared_and_assets_come_out_typed()
    {
        var manager = TwoCatalogues();
        Assert.IsType<BundleNotDownloadedException>(_main.Fails(() => manager.LoadBundle(0, default)));
        _main.Run(() => manager.DownloadBundle(0, default));
        var e = Assert.Throws<BundleNotLoadedException>(() => manager.LoadAsset<TextAsset>(0, "A"));
        Assert.Equal("Bundle state was Downloaded, expected Loaded", e.Message);
        var load1 = _main.Start(() => manager.LoadBundle(0, default));
        var load2 = _main.Start(() => manager.LoadBundle(0, default));
        // The file is read on the thread pool: a read finished before its await is reached ends the load at once,
        // so the in-flight checks hold only while the load is still in flight.
        var state = manager.bundles[0].state;
        Assert.True(state is BundleState.Loading or BundleState.Loaded, state.ToString());
        if (state == BundleState.Loading)
        {
            Assert.IsType<BundleNotLoadedException>(_main.Fails(() => manager.LoadAssetAsync<TextAsset>(0, "A", default)));
            Assert.False(manager.CanUnloadBundle(0));
        }
        _main.Until(Task.WhenAll(load1, load2));
        Assert.True(manager.CanUnloadBundle(0));
        Assert.Equal("text of A", manager.LoadAsset<TextAsset>(0, "A")!.Text);
        // A missing asset gives null from the synchronous load but a failure naming asset and
        // bundle from the asynchronous one.
        Assert.Null(manager.LoadAsset<TextAsset>(0, "nothing"));
        Assert.Single(manager.LoadAssetWithSubAssets<TextAsset>(0, "A"));
        Assert.Equal("text of A", _main.Run(() => manager.LoadAssetAsync<TextAsset>(0, "A", default)).Text);
        Assert.Equal("Can't load asset nothing from bundle a.bundle", _main.Fails(() => manager.LoadAssetAsync<TextAsset>(0, "nothing", default)).Message);
        // The two asynchronous forms differ on a wrong type: the sub-asset form gives an empty
        // result, while the single form fails with InvalidCastException.
        Assert.Empty(_main.Run(() => manager.LoadAssetWithSubAssetsAsync<ResourceMapContainer>(0, "A", default)));
        Assert.IsType<InvalidCastException>(_main.Fails(() => manager.LoadAssetAsync<ResourceMapContainer>(0, "A", default)));
        Assert.True(manager.CanUnloadBundle(0));
        // One UnloadBundle returns the bundle to Downloaded although LoadBundle was called twice,
        // so unloads need not be paired with loads.
        manager.UnloadBundle(0);
        Assert.Equal(BundleState.Downloaded, manager.bundles[0].state);
    }

    [Fact]
    public void A_bundle_that_fails_to_load_is_deleted_so_it_is_fetched_again()
    {
        var manager = TwoCatalogues();
        // Valid JSON, but with a number where the array belongs. DownloadBundle accepts it; the
        // failure appears only when LoadBundle reads the content.
        _server.Raw("a.bundle", "{\"assets\": 3}");
        _main.Run(() => manager.DownloadBundle(0, default));
        var e = _main.Fails(() => manager.LoadBundle(0, default));
        Assert.StartsWith("Failed to load asset bundle ", e.Message);
        Assert.Contains("field \"assets\" must be an array", e.InnerException!.Message);
        Assert.False(File.Exists(Path.Combine(LocalDir, "a.bundle")));
        // The state has to go back together with the deletion, since a bundle left as Downloaded
        // would refer to a file that is gone. From Online, DownloadBundle fetches the new content.
        Assert.Equal(BundleState.Online, manager.bundles[0].state);
        _server.Bundle("a.bundle", "A");
        _main.Run(() => manager.DownloadBundle(0, default));
        _main.Run(() => manager.LoadBundle(0, default));
        Assert.Equal(BundleState.Loaded, manager.bundles[0].state);
    }

    [Fact]
    public void Pins_keep_bundles_from_unload_all_except()
    {
        var manager = TwoCatalogues();
        for (var i = 0; i < 3; i++)
        {
            var index = i;
            _main.Run(() => manager.DownloadBundle(index, default));
            _main.Run(() => manager.LoadBundle(index, default));
        }
        // The pin acts like an entry in the exception list: with an empty list a and c are
        // unloaded while b stays Loaded. A second Dispose does nothing further, and null means no
        // exceptions, so b is then unloaded too.
        var pin = manager.DoNotUnload([1]);
        manager.UnloadAllExcept([]);
        Assert.Equal([BundleState.Downloaded, BundleState.Loaded, BundleState.Downloaded], manager.bundles.Take(3).Select(b => b.state));
        pin.Dispose();
        pin.Dispose();
        manager.UnloadAllExcept(null);
        Assert.Equal(BundleState.Downloaded, manager.bundles[1].state);
    }

    [Fact]
    public void Clean_up_keeps_catalogues_and_their_bundles_and_deletes_the_rest()
    {
        var manager = TwoCatalogues();
        _main.Run(() => manager.DownloadBundle(0, default));
        // The nested file must go together with its folders, and b.bundle.download must go
        // although b.bundle is in a catalogue, because a partial name match does not protect a
        // file.
        var planted = Path.Combine(LocalDir, "sub", "deeper", "stale.bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(planted)!);
        File.WriteAllText(planted, "x");
        File.WriteAllText(Path.Combine(LocalDir, "old.catalogue"), "x");
        File.WriteAllText(Path.Combine(LocalDir, "b.bundle.download"), "x");
        manager.CleanupLocalFiles(null);
        Assert.Equal(["a.bundle", "one.catalogue", "two.catalogue"], Directory.EnumerateFileSystemEntries(LocalDir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Clean_up_refuses_a_relative_or_empty_local_folder()
    {
        // A relative path resolves against the process's current directory, where a clean-up could
        // delete files that have nothing to do with assets. The constructor accepts such a folder;
        // the refusal comes from CleanupLocalFiles.
        var manager = new AssetManager(CatalogueServer.OnlineDir, "", "relative", _server.Files, []);
        Assert.Contains("rooted", Assert.Throws<InvalidOperationException>(() => manager.CleanupLocalFiles(null)).Message);
        var empty = new AssetManager(CatalogueServer.OnlineDir, "", "", _server.Files, []);
        Assert.Throws<InvalidOperationException>(() => empty.CleanupLocalFiles(null));
    }

    /// <summary>
    /// The flag tells how the failure reaches the caller: true for a faulted task, false for a
    /// direct throw. Lambdas around void methods return null to fit the common delegate type.
    /// </summary>
    public static TheoryData<string, bool, Func<AssetManager, object?>> OperationsAfterShutdown => new()
    {
        { "AddResourceMap", true, m => m.AddResourceMap("new.catalogue", default) },
        { "GetBundlesForAssets", false, m => m.GetBundlesForAssets(null, null) },
        { "GetBundlesForAsset", false, m => m.GetBundlesForAsset("A") },
        { "CheckBundle", false, m => { m.CheckBundle(0); return null; } },
        { "CheckAllBundles with every bundle checked", false, m => { m.CheckAllBundles(); return null; } },
        { "DownloadBundle", true, m => m.DownloadBundle(0, default) },
        { "LoadBundle", true, m => m.LoadBundle(0, default) },
        { "CanUnloadBundle", false, m => m.CanUnloadBundle(0) },
        { "UnloadBundle", false, m => { m.UnloadBundle(0); return null; } },
        { "LoadAsset", false, m => m.LoadAsset<TextAsset>(0, "A") },
        { "LoadAssetWithSubAssets", false, m => m.LoadAssetWithSubAssets<TextAsset>(0, "A") },
        { "LoadAssetAsync", true, m => m.LoadAssetAsync<TextAsset>(0, "A", default) },
        { "LoadAssetWithSubAssetsAsync", true, m => m.LoadAssetWithSubAssetsAsync<TextAsset>(0, "A", default) },
        { "DoNotUnload", false, m => m.DoNotUnload([0]) },
        { "UnloadAllExcept", false, m => { m.UnloadAllExcept(null); return null; } },
        { "CleanupLocalFiles", false, m => { m.CleanupLocalFiles(null); return null; } },
    };

    [Theory]
    [MemberData(nameof(OperationsAfterShutdown))]
    public void After_shutdown_each_operation_fails_while_the_accessors_still_answer(string operation, bool throughTask, Func<AssetManager, object?> call)
    {
        var manager = TwoCatalogues();
        // Moves the bundles out of Unknown before the shutdown, so CheckAllBundles has nothing
        // left to check and must fail all the same.
        manager.CheckAllBundles();
        _main.Until(manager.Shutdown());
        object? result = null;
        Exception? thrown = null;
        try { result = call(manager); }
        catch (Exception e) { thrown = e; }
        // Task.Exception is null until a task has faulted, and nothing is stepped between the call
        // and this read, so the returned task must already have failed.
        var failure = throughTask ? Assert.IsAssignableFrom<Task>(result).Exception?.InnerException : thrown;
        Assert.True(failure is AssetManagerShutdownException, operation + ": " + (failure?.ToString() ?? "no failure"));
        Assert.True(throughTask ? thrown is null : result is null, operation + ": reported the wrong way");
        Assert.True(manager.isShutdown);
        Assert.Equal(5, manager.bundles.Count);
        Assert.Equal(2, manager.mapBundles.Count);
        Assert.Equal(CatalogueServer.OnlineDir, manager.onlineDir);
        // The extraction does not check: with a plain streaming-assets folder it finishes at once.
        Assert.True(manager.DecompressStreamingAssets(null, default).IsCompletedSuccessfully);
    }

    [Fact]
    public void Shutdown_leaves_a_running_download_alone_and_refuses_further_work()
    {
        var manager = TwoCatalogues();
        // The gated download is still running when Shutdown is called. The shutdown task ends
        // without waiting for it, and once the gate opens the download still writes its file and
        // sets Downloaded.
        var gate = _server.Files.Gates[CatalogueServer.OnlineDir + "a.bundle"] = new TaskCompletionSource();
        var download = _main.Start(() => manager.DownloadBundle(0, default));
        _main.Step(2);
        var shutdown = manager.Shutdown();
        Assert.Same(shutdown, manager.Shutdown());
        Assert.True(manager.isShutdown);
        _main.Until(shutdown);
        Assert.False(download.IsCompleted);
        Assert.Equal(BundleState.Downloading, manager.bundles[0].state);
        Assert.Throws<AssetManagerShutdownException>(() => manager.GetBundlesForAsset("A"));
        gate.SetResult();
        _main.Until(download);
        Assert.True(download.IsCompletedSuccessfully);
        Assert.Equal(BundleState.Downloaded, manager.bundles[0].state);
        Assert.True(File.Exists(Path.Combine(LocalDir, "a.bundle")));
        Assert.Equal(5, manager.bundles.Count);
    }
}
