/*
 * Takes bundles from catalogue entry to loaded memory and serves assets out of them.
 * AddResourceMap fetches a catalogue and appends its bundles; callers then resolve names to
 * indices, run DownloadBundle and LoadBundle on each index, and ask for assets by index and name.
 * No step runs the one before it: loading a bundle that is not downloaded, or reading an asset
 * from one that is not loaded, throws. A bundle's loadCounter makes UnloadBundle refuse and
 * Shutdown wait while work is under way. Once Shutdown has been called, these calls throw
 * AssetManagerShutdownException.
 */
using Platform.Engine;

namespace Brask.Game.Services.Content;

/// <summary>
/// Owns every bundle that the added catalogues describe: one flat, growing list of bundle records (a bundle's
/// position is its bundle index everywhere), each with a state derived from its download and load tasks; shared
/// downloads cancelled when the last waiter gives up; counted loads; pins against unloading; clean-up of the local
/// folder; shutdown. Main thread only: the counters are plain fields.
/// </summary>
public sealed partial class AssetManager : IAssetManager
{
    private readonly IDownloadableFilesFactory _downloadableFilesFactory;
    /// <summary>
    /// Names that count as present without a look at the disk; null when the constructor got no
    /// list.
    /// </summary>
    private readonly HashSet<string>? _filesInStreamingAssets;
    /// <summary>
    /// The same names in the order given, which is the order DecompressStreamingAssets extracts
    /// them in.
    /// </summary>
    private readonly List<string>? _streamingAssetsOrder;
    private readonly IFallbackAssetLoader? _fallbackAssetLoader;
    private readonly List<IResourceMapBundle> _mapBundles = new();
    /// <summary>
    /// True while AddResourceMap runs: a second call throws, and ShutdownImpl waits for it to
    /// clear.
    /// </summary>
    private bool _isLoadingMapBundle;
    /// <summary>
    /// Set name to positions in _bundles. A set name met again has its bundles appended, whereas a
    /// repeated asset name is an error.
    /// </summary>
    private readonly Dictionary<string, List<int>> _setsToBundles = new(StringComparer.Ordinal);
    /// <summary>
    /// Each list starts with the asset's own bundle, followed by that bundle's dependencies. The
    /// field is not readonly because Register swaps in an enlarged copy.
    /// </summary>
    private Dictionary<string, List<int>> _assetsToBundles = new(StringComparer.Ordinal);
    /// <summary>
    /// Only ever appended to. The two maps and the callers hold positions in this list, so removing
    /// or moving a record would point them at another bundle.
    /// </summary>
    private readonly List<BundleHandler> _bundles = new();
    private readonly List<DoNotUnloadBundles> _doNotUnloadBundles = new(1);
    /// <summary>
    /// Awaited between polls in ShutdownImpl; passing one to the constructor avoids the need for
    /// World.Current.
    /// </summary>
    private readonly Func<Task> _nextFrame;
    /// <summary>
    /// Set by the first Shutdown call and kept, so isShutdown is already true while the shutdown is
    /// still waiting.
    /// </summary>
    private Task? _shutdownTask;

    public AssetManager(string onlineDir, string streamingAssetsDir, string localDir, IDownloadableFilesFactory downloadableFilesFactory,
        IEnumerable<string>? filesInStreamingAssets, IFallbackAssetLoader? fallbackAssetLoader = null, Func<Task>? nextFrame = null)
    {
        this.onlineDir = onlineDir;
        this.streamingAssetsDir = streamingAssetsDir;
        this.localDir = localDir;
        _downloadableFilesFactory = downloadableFilesFactory;
        if (filesInStreamingAssets is not null)
        {
            _streamingAssetsOrder = filesInStreamingAssets.Distinct().ToList();
            _filesInStreamingAssets = new HashSet<string>(_streamingAssetsOrder, StringComparer.Ordinal);
        }
        _fallbackAssetLoader = fallbackAssetLoader;
        _nextFrame = nextFrame ?? (() => World.Current.Tasks.NextFrame());
        // The fallback takes index 0 before any catalogue can be added, so catalogue bundles then
        // start at 1. Both its tasks are complete, so it reads as Loaded, yet its bundle is null:
        // asset calls must test IsFallback before they touch loadTask.
        if (fallbackAssetLoader is not null)
        {
            var name = fallbackAssetLoader.ToString() ?? nameof(FallbackResourcesLoader);
            _bundles.Add(new BundleHandler(null, new BundleData(name, name, 0, 0, Array.Empty<int>()))
            {
                downloadTask = Task.CompletedTask,
                loadTask = Task.FromResult<AssetBundle?>(null),
            });
        }
    }

    public string onlineDir { get; }
    public string streamingAssetsDir { get; private set; }
    public string localDir { get; }
    public IReadOnlyList<IResourceMapBundle> mapBundles => _mapBundles;
    public IReadOnlyList<IBundleInfo> bundles => _bundles;
    public bool isShutdown => _shutdownTask is not null;

    /// <summary>
    /// Without a fallback loader, index 0 is an ordinary catalogue bundle.
    /// </summary>
    private bool IsFallback(int index) => index == 0 && _fallbackAssetLoader is not null;

    private void ThrowIfShutdown()
    {
        if (isShutdown) throw new AssetManagerShutdownException();
    }

    private string? CheckLocalDirsForFileName(string fileName)
    {
        // A packaged name wins over a local copy, and File.Exists is not asked because it cannot
        // see inside a "jar:file:" path.
        if (_filesInStreamingAssets is not null && _filesInStreamingAssets.Contains(fileName)) return Path.Combine(streamingAssetsDir, fileName);
        var local = LocalPathOf(fileName);
        return File.Exists(local) ? local : null;
    }

    // Catalogue file names are outside input: they must stay inside the local folder.
    private string LocalPathOf(string fileName) => ContentPaths.Inside(localDir, fileName, "file name");

    // A marker that the bundle still has to be fetched: often never awaited, so it is marked observed, or the
    // collector would report it as an unhandled failure (an error window in the middle of a run).
    private static Task NotDownloaded()
    {
        var task = Task.FromException(new Exception());
        _ = task.Exception;
        return task;
    }

    public void CheckBundle(int bundleIndex)
    {
        ThrowIfShutdown();
        if (IsFallback(bundleIndex)) return;
        var bundle = _bundles[bundleIndex];
        // Only a record that was never checked is examined, so a disk check cannot replace the
        // task of a running or finished download.
        if (bundle.state != BundleState.Unknown) return;
        bundle.localPath = CheckLocalDirsForFileName(bundle.data.fileName);
        // A completed task makes the state Downloaded; the faulted marker makes it Online, which
        // is what lets DownloadBundle start a transfer.
        bundle.downloadTask = bundle.localPath is not null ? Task.CompletedTask : NotDownloaded();
    }

    /// <summary>
    /// Settles the records known now; a catalogue added later brings new Unknown ones, which need
    /// another call or a CheckBundle.
    /// </summary>
    public void CheckAllBundles()
    {
        ThrowIfShutdown();
        for (var i = 0; i < _bundles.Count; i++)
        {
            if (_bundles[i].state == BundleState.Unknown) CheckBundle(i);
        }
    }

    /// <summary>
    /// Gives the union of the bundles, so a shared dependency appears once: assets with bundles 3,
    /// 5 and 4, 5 give 3, 4, 5. A null sequence counts as empty. An unknown name maps to the
    /// fallback at index 0, or throws when there is none.
    /// </summary>
    public ISet<int> GetBundlesForAssets(IEnumerable<string>? sets, IEnumerable<string>? assets)
    {
        ThrowIfShutdown();
        var result = new HashSet<int>();
        foreach (var set in sets ?? Enumerable.Empty<string>()) Add(_setsToBundles, set, "Set ");
        foreach (var asset in assets ?? Enumerable.Empty<string>()) Add(_assetsToBundles, asset, "Asset ");
        return result;

        void Add(Dictionary<string, List<int>> map, string name, string kind)
        {
            if (map.TryGetValue(name, out var list)) result.UnionWith(list);
            else if (_fallbackAssetLoader is not null) result.Add(0);
            else throw new Exception(kind + name + " is not in any loaded resource map");
        }
    }

    public IReadOnlyList<int> GetBundlesForAsset(string asset)
    {
        ThrowIfShutdown();
        // This is the stored list and not a copy, with the asset's own bundle first; callers must
        // not change it.
        if (_assetsToBundles.TryGetValue(asset, out var list)) return list;
        if (_fallbackAssetLoader is not null) return new List<int> { 0 };
        throw new Exception("Asset " + asset + " is not in any loaded resource map");
    }

    public async Task AddResourceMap(string resourceMapFileName, CancellationToken cancellationToken)
    {
        ThrowIfShutdown();
        // Tested before the try block, so a rejected second call does not reach the finally and
        // clear the flag of the call still running.
        if (_isLoadingMapBundle) throw new Exception("Only one resource map bundle can be loaded at a time");
        _isLoadingMapBundle = true;
        try
        {
            // Register records the name as its last step, so a catalogue that failed before that
            // can be tried again.
            if (_mapBundles.Any(m => string.Equals(m.filename, resourceMapFileName, StringComparison.Ordinal)))
                throw new Exception("Resource map bundle with name " + resourceMapFileName + " has already been loaded");
            var localPath = CheckLocalDirsForFileName(resourceMapFileName);
            // A catalogue already on disk is not fetched again, so new content under an old file
            // name goes unnoticed while the local copy exists.
            if (localPath is null)
            {
                localPath = LocalPathOf(resourceMapFileName);
                await _downloadableFilesFactory.DownloadToFile(onlineDir.TrimEnd('/') + "/" + resourceMapFileName, localPath, null, cancellationToken, false);
            }
            // A local copy that will not load is deleted, so the next attempt downloads it instead
            // of meeting the same broken file.
            var catalogue = await LoadBundleImpl(localPath, deleteOnFailure: true);
            try
            {
                var startIndex = _bundles.Count;
                foreach (var container in catalogue.LoadAllAssets<ResourceMapContainer>())
                    Register(new ResourceMapBundle(onlineDir, resourceMapFileName, startIndex, container.map));
            }
            finally
            {
                // Runs even when Register throws, so a rejected catalogue does not stay loaded.
                catalogue.Unload(true);
            }
        }
        finally
        {
            _isLoadingMapBundle = false;
        }
    }

    private void Register(ResourceMapBundle mapBundle)
    {
        var map = mapBundle.map;
        // Indices inside a catalogue count from its own first bundle; adding start turns them into
        // positions in _bundles.
        var start = mapBundle.startIndex;
        // Checked before anything is registered: a bad file name fails the catalogue naming bundle and field.
        for (var i = 0; i < map.bundles.Count; i++)
            ContentPaths.Inside(localDir, map.bundles[i].fileName, $"_fileName of bundle {i}", "catalogue " + mapBundle.filename);
        // The assets go into a copy first: an asset name listed twice, or already by another catalogue, fails with
        // the dictionary's duplicate-key error before anything of this catalogue is registered.
        var assetsToBundles = new Dictionary<string, List<int>>(_assetsToBundles, StringComparer.Ordinal);
        // With start 10, an asset in bundle 2 whose dependencies are 0 and 1 gets the list 12, 10,
        // 11.
        foreach (var asset in map.assets)
        {
            var list = new List<int> { asset.bundle + start };
            list.AddRange(map.bundles[asset.bundle].dependencies.Select(d => d + start));
            assetsToBundles.Add(asset.name, list);
        }
        // Makes room in one step. The test matters because assigning a smaller Capacity would
        // shrink a list that already has space.
        if (_bundles.Capacity < start + map.bundles.Count) _bundles.Capacity = start + map.bundles.Count;
        foreach (var bundle in map.bundles) _bundles.Add(new BundleHandler(mapBundle, bundle));
        foreach (var set in map.sets)
        {
            // A set lists asset indices, and several assets may share a bundle or a dependency;
            // the HashSet keeps each bundle once.
            var collected = new HashSet<int>();
            foreach (var asset in set.assets)
            {
                var bundle = map.assets[asset].bundle;
                collected.Add(bundle + start);
                foreach (var dependency in map.bundles[bundle].dependencies) collected.Add(dependency + start);
            }
            // Appending may put the same index in the list twice, which does no harm because
            // GetBundlesForAssets gathers into a set.
            if (_setsToBundles.TryGetValue(set.name, out var list)) list.AddRange(collected);
            else _setsToBundles[set.name] = collected.ToList();
        }
        // From here the new asset names resolve. Register has no await, so on the main thread no
        // other caller runs between the growth of _bundles and this swap.
        _assetsToBundles = assetsToBundles;
        _mapBundles.Add(mapBundle);
    }

    /// <summary>
    /// Callers asking for the same bundle share one transfer, but each waits under its own token.
    /// Cancelling one token ends only that caller's wait; the transfer is cancelled when the last
    /// waiter leaves before it has finished.
    /// </summary>
    public async Task DownloadBundle(int bundleIndex, CancellationToken cancellationToken)
    {
        ThrowIfShutdown();
        if (IsFallback(bundleIndex)) return;
        CheckBundle(bundleIndex);
        var bundle = _bundles[bundleIndex];
        // Covers Loading and Loaded too: the comparison relies on BundleState being numbered in
        // life-cycle order.
        if (bundle.state >= BundleState.Downloaded) return;
        bundle.downloadCounter++;
        try
        {
            // Covers the first fetch, where CheckBundle left a faulted marker, and a retry after a
            // failed or cancelled transfer. A transfer still running is joined instead.
            if (bundle.downloadTask is null || bundle.downloadTask.IsCanceled || bundle.downloadTask.IsFaulted)
            {
                // The transfer gets a source of its own; with the caller's token, one caller
                // giving up would stop it for the others.
                bundle.downloadCts = new CancellationTokenSource();
                bundle.downloadTask = DownloadBundleImpl(bundle, bundle.downloadCts.Token);
            }
            var download = bundle.downloadTask;
            // Turns the caller's token into a task that WhenAny can watch. The option keeps the
            // rest of this method from running inside the caller's Cancel call.
            var signal = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            using (cancellationToken.Register(static s => ((TaskCompletionSource)s!).TrySetResult(), signal))
            {
                await Task.WhenAny(download, signal.Task);
                // Must come before the download is awaited, or a cancelled caller would sit out
                // the whole transfer.
                cancellationToken.ThrowIfCancellationRequested();
                // WhenAny does not rethrow, so this await is what brings a failed transfer to the
                // caller.
                await download;
            }
        }
        finally
        {
            bundle.downloadCounter--;
            // With two waiters the counter is 2. If one cancels it falls to 1 and the transfer
            // goes on; if the other cancels too it reaches 0 with the task unfinished, and the
            // transfer is cancelled. After a normal finish IsCompleted is true and nothing is
            // cancelled.
            if (bundle.downloadCounter == 0 && bundle.downloadTask is { IsCompleted: false } && bundle.downloadCts is not null)
            {
                bundle.downloadCts.Cancel();
                bundle.downloadCts = null;
            }
        }
    }

    private async Task DownloadBundleImpl(BundleHandler bundle, CancellationToken cancellationToken)
    {
        var url = onlineDir.TrimEnd('/') + "/" + bundle.data.fileName;
        var target = LocalPathOf(bundle.data.fileName);
        await _downloadableFilesFactory.DownloadToFile(url, target, bundle.downloadProgress, cancellationToken, false);
        // Set before this task completes, so a bundle that reads as Downloaded has the path that
        // LoadBundleOf needs.
        bundle.localPath = target;
    }

    /// <summary>
    /// Loads this one bundle and not its dependencies; the index lists from GetBundlesForAssets
    /// include those, and the caller loads each of them.
    /// </summary>
    public async Task LoadBundle(int bundleIndex, CancellationToken cancellationToken)
    {
        ThrowIfShutdown();
        if (IsFallback(bundleIndex)) return;
        CheckBundle(bundleIndex);
        var bundle = _bundles[bundleIndex];
        if (bundle.state < BundleState.Downloaded) throw new BundleNotDownloadedException(bundle.state);
        if (bundle.state >= BundleState.Loaded) return;
        // Held for the length of the wait, so that UnloadBundle refuses this bundle and
        // ShutdownImpl waits for it.
        bundle.loadCounter++;
        try
        {
            // A failed load leaves the state at Downloaded or lower, so a later call can get here
            // and start afresh; a running load is shared.
            if (bundle.loadTask is null || bundle.loadTask.IsCanceled || bundle.loadTask.IsFaulted)
                bundle.loadTask = LoadBundleOf(bundle);
            await bundle.loadTask;
        }
        finally
        {
            bundle.loadCounter--;
        }
    }

    private async Task<AssetBundle?> LoadBundleOf(BundleHandler bundle)
    {
        var path = bundle.localPath!;
        try
        {
            return await LoadBundleImpl(path, deleteOnFailure: true);
        }
        catch
        {
            // The broken copy is gone (when it was ours): the bundle reads Online and the next download fetches it anew.
            if (!File.Exists(path))
            {
                bundle.loadTask = null;
                bundle.localPath = null;
                bundle.downloadTask = NotDownloaded();
            }
            throw;
        }
    }

    private async Task<AssetBundle> LoadBundleImpl(string path, bool deleteOnFailure)
    {
        var load = await AssetBundle.LoadFromFileAsync(path);
        if (load.assetBundle is not null) return load.assetBundle;
        // Only a copy in the local folder is deleted, never a packaged file.
        if (deleteOnFailure && IsInLocalDir(path) && File.Exists(path))
        {
            // A delete that fails with an IOException is dropped so the caller still gets the load
            // error below. The file then remains, and LoadBundleOf leaves the bundle as
            // Downloaded.
            try { File.Delete(path); }
            catch (IOException) { }
        }
        throw new InvalidOperationException("Failed to load asset bundle " + path, load.error);
    }

    private bool IsInLocalDir(string path)
    {
        // The closing separator makes whole folder names match: for /data/b, the path /data/b/x is
        // inside and /data/b2/x is not. GetFullPath resolves any ".." first.
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(localDir)) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(path).StartsWith(root, StringComparison.Ordinal);
    }

    /// <summary>
    /// Also true for a bundle that is not loaded, since its counter is zero; UnloadBundle then
    /// simply returns.
    /// </summary>
    public bool CanUnloadBundle(int bundleIndex)
    {
        ThrowIfShutdown();
        return IsFallback(bundleIndex) || _bundles[bundleIndex].loadCounter == 0;
    }

    public void UnloadBundle(int bundleIndex)
    {
        ThrowIfShutdown();
        if (IsFallback(bundleIndex)) return;
        var bundle = _bundles[bundleIndex];
        // Below Loading there is no bundle in memory. A failed load also reads as Downloaded and
        // ends here.
        if (bundle.state < BundleState.Loading) return;
        if (bundle.loadCounter >= 1)
            throw new InvalidOperationException("Can't unload bundle " + bundle.data.fileName + " while it is loading or something is being loaded from it.");
        Unload(bundle);
    }

    private static void Unload(BundleHandler bundle)
    {
        // Result is read only from a task that succeeded, where it can neither block nor throw.
        if (bundle.loadTask is { IsCompletedSuccessfully: true } task) task.Result?.Unload(true);
        // Without a load task the state falls back to Downloaded, so LoadBundle can load the same
        // file again.
        bundle.loadTask = null;
    }

    /// <summary>
    /// Each call adds a separate pin, so a bundle pinned twice stays until both are disposed. Pins
    /// hold back UnloadAllExcept only; UnloadBundle does not look at them.
    /// </summary>
    public IDisposable DoNotUnload(IEnumerable<int> bundleIndices)
    {
        ThrowIfShutdown();
        return new DoNotUnloadBundles(_doNotUnloadBundles, bundleIndices);
    }

    /// <summary>
    /// With null, only pinned and busy bundles survive.
    /// </summary>
    public void UnloadAllExcept(IEnumerable<int>? bundleIndices)
    {
        ThrowIfShutdown();
        var kept = new HashSet<int>(bundleIndices ?? Enumerable.Empty<int>());
        foreach (var pin in _doNotUnloadBundles) kept.UnionWith(pin.bundleIndices);
        for (var i = 0; i < _bundles.Count; i++)
        {
            if (IsFallback(i) || kept.Contains(i)) continue;
            var bundle = _bundles[i];
            // A bundle in use is passed over, where UnloadBundle would throw.
            if (bundle.state == BundleState.Loaded && bundle.loadCounter == 0) Unload(bundle);
        }
    }

    /// <summary>
    /// Names are relative to the local folder and use forward slashes. Add the catalogues first:
    /// files of a catalogue not yet added are deleted unless filesToKeep names them.
    /// </summary>
    public void CleanupLocalFiles(IEnumerable<string>? filesToKeep)
    {
        ThrowIfShutdown();
        var keep = new HashSet<string>(filesToKeep ?? Enumerable.Empty<string>(), StringComparer.Ordinal);
        foreach (var mapBundle in _mapBundles)
        {
            keep.Add(mapBundle.filename);
            foreach (var bundle in mapBundle.map.bundles) keep.Add(bundle.fileName);
        }
        // DecompressStreamingAssets puts its copies in the local folder under these names, and
        // later lookups take them as present without checking, so they must stay.
        if (_filesInStreamingAssets is not null) keep.UnionWith(_filesInStreamingAssets);
        DeleteAllFilesExcept(keep);
    }

    private void DeleteAllFilesExcept(ISet<string> keep)
    {
        // The local folder is the one place this deletes in: refuse anything that is not a real, rooted folder.
        if (string.IsNullOrWhiteSpace(localDir) || !Path.IsPathRooted(localDir))
            throw new InvalidOperationException($"Refusing to clean the local bundle folder \"{localDir}\": it must be a rooted path.");
        if (!Directory.Exists(localDir)) return;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(localDir));
        var rootInfo = new DirectoryInfo(root);
        if (rootInfo.Parent is null) throw new InvalidOperationException($"Refusing to clean the local bundle folder \"{localDir}\": it is a drive root.");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // ToList finishes the walk before the deletions start to change the folders under it.
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).ToList())
        {
            // Puts the path in the form the keep set uses: with root /data/b, the file
            // /data/b/x/y.bin becomes x/y.bin.
            var relative = file[(root.Length + 1)..].Replace(Path.DirectorySeparatorChar, '/');
            if (keep.Contains(relative) || !seen.Add(relative)) continue;
            File.Delete(file);
            var folder = Path.GetDirectoryName(file);
            // Climbs from the deleted file, removing folders left empty. The length test stops at
            // the root, so the local folder itself remains.
            while (folder is not null && Directory.Exists(folder) && folder.Length > root.Length && !Directory.EnumerateFileSystemEntries(folder).Any())
            {
                Directory.Delete(folder);
                folder = Path.GetDirectoryName(folder);
            }
        }
    }

    /// <summary>
    /// Repeated calls get the same task, so the bundles are unloaded once and each caller can await
    /// the end.
    /// </summary>
    public Task Shutdown() => _shutdownTask ??= ShutdownImpl();

    private async Task ShutdownImpl()
    {
        // Running downloads are neither cancelled nor awaited: they end with their last waiter.
        while (_isLoadingMapBundle) await _nextFrame();
        for (var i = 0; i < _bundles.Count; i++)
        {
            if (IsFallback(i)) continue;
            // The count can only fall here, since LoadBundle and the asset calls throw once
            // isShutdown is true.
            var bundle = _bundles[i];
            while (bundle.loadCounter > 0) await _nextFrame();
            if (bundle.state == BundleState.Loaded && bundle.loadTask!.Result is { } loaded) loaded.Unload(true);
        }
    }

    /// <summary>
    /// Passes on a null from the bundle, where LoadAssetAsync throws instead.
    /// </summary>
    public T? LoadAsset<T>(int bundleIndex, string name) where T : EngineObject
    {
        ThrowIfShutdown();
        if (IsFallback(bundleIndex)) return _fallbackAssetLoader!.LoadAsset<T>(name);
        var bundle = _bundles[bundleIndex];
        if (bundle.state != BundleState.Loaded) throw new BundleNotLoadedException(bundle.state);
        return bundle.loadTask!.Result!.LoadAsset<T>(name);
    }

    public T[] LoadAssetWithSubAssets<T>(int bundleIndex, string name) where T : EngineObject
    {
        ThrowIfShutdown();
        if (IsFallback(bundleIndex)) return _fallbackAssetLoader!.LoadAssetWithSubAssets<T>(name);
        var bundle = _bundles[bundleIndex];
        if (bundle.state != BundleState.Loaded) throw new BundleNotLoadedException(bundle.state);
        return bundle.loadTask!.Result!.LoadAssetWithSubAssets<T>(name);
    }

    public async Task<T> LoadAssetAsync<T>(int bundleIndex, string name, CancellationToken cancellationToken) where T : EngineObject
    {
        ThrowIfShutdown();
        if (IsFallback(bundleIndex)) return await _fallbackAssetLoader!.LoadAssetAsync<T>(name);
        var bundle = _bundles[bundleIndex];
        if (bundle.state < BundleState.Loaded) throw new BundleNotLoadedException(bundle.state);
        // Counts as use of the bundle, so it cannot be unloaded while the asset is being read; the
        // finally releases it on failure too.
        bundle.loadCounter++;
        try
        {
            var asset = await bundle.loadTask!.Result!.LoadAssetAsync(name)
                ?? throw new InvalidOperationException("Can't load asset " + name + " from bundle " + bundle.data.fileName);
            // An asset of another type makes this cast throw.
            return (T)asset;
        }
        finally
        {
            bundle.loadCounter--;
        }
    }

    public async Task<T[]> LoadAssetWithSubAssetsAsync<T>(int bundleIndex, string name, CancellationToken cancellationToken) where T : EngineObject
    {
        ThrowIfShutdown();
        if (IsFallback(bundleIndex)) return await _fallbackAssetLoader!.LoadAssetWithSubAssetsAsync<T>(name);
        var bundle = _bundles[bundleIndex];
        if (bundle.state < BundleState.Loaded) throw new BundleNotLoadedException(bundle.state);
        bundle.loadCounter++;
        try
        {
            var assets = await bundle.loadTask!.Result!.LoadAssetWithSubAssetsAsync(name)
                ?? throw new InvalidOperationException("Can't load asset " + name + " with subassets from bundle " + bundle.data.fileName);
            // Items of another type are dropped without an error, so the array can be empty.
            return assets.OfType<T>().ToArray();
        }
        finally
        {
            bundle.loadCounter--;
        }
    }

    /// <summary>The record of one bundle; its state is derived from the two tasks every time it is read.</summary>
    private sealed class BundleHandler : IBundleInfo
    {
        public BundleHandler(IResourceMapBundle? mapBundle, IBundleData data)
        {
            this.mapBundle = mapBundle;
            this.data = data;
        }

        public IResourceMapBundle? mapBundle { get; }
        public IBundleData data { get; }
        public readonly DownloadProgress downloadProgress = new();
        public int downloadCounter;
        /// <summary>
        /// Replaced for each new transfer, and set to null once the last waiter has cancelled it.
        /// </summary>
        public CancellationTokenSource? downloadCts;
        public Task? downloadTask;
        public string? localPath;
        public int loadCounter;
        public Task<AssetBundle?>? loadTask;

        /// <summary>
        /// The download is judged first, and the load task counts only after it succeeded. A failed
        /// or cancelled download gives Online, and a failed load gives Downloaded, so either step
        /// can be tried again.
        /// </summary>
        public BundleState state
        {
            get
            {
                if (downloadTask is null) return BundleState.Unknown;
                if (!downloadTask.IsCompleted) return BundleState.Downloading;
                if (!downloadTask.IsCompletedSuccessfully) return BundleState.Online;
                if (loadTask is null) return BundleState.Downloaded;
                if (!loadTask.IsCompleted) return BundleState.Loading;
                return loadTask.IsCompletedSuccessfully ? BundleState.Loaded : BundleState.Downloaded;
            }
        }

        public long bytesToDownload => data.downloadSize;

        /// <summary>
        /// A file found on disk never moved downloadProgress, so from Downloaded upward the full
        /// size is reported instead.
        /// </summary>
        public long bytesDownloaded => state switch
        {
            >= BundleState.Downloaded => data.downloadSize,
            BundleState.Downloading => downloadProgress.bytesDownloaded,
            _ => 0,
        };
    }

    /// <summary>A pin against <see cref="UnloadAllExcept"/>; the indices are read when that runs.</summary>
    private sealed class DoNotUnloadBundles : IDisposable
    {
        private List<DoNotUnloadBundles>? _doNotUnloadBundlesList;

        public DoNotUnloadBundles(List<DoNotUnloadBundles> list, IEnumerable<int> bundleIndices)
        {
            _doNotUnloadBundlesList = list;
            this.bundleIndices = bundleIndices;
            list.Add(this);
        }

        public IEnumerable<int> bundleIndices { get; }

        public void Dispose()
        {
            _doNotUnloadBundlesList?.Remove(this);
            // Clearing the reference makes a second Dispose do nothing.
            _doNotUnloadBundlesList = null;
        }
    }
}
