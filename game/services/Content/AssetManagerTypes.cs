/*
 * Sets out the contract through which content code reaches asset bundles, along with the states,
 * errors and progress counters that go with it. Callers name a bundle by its integer index and
 * read its state and byte counts through IBundleInfo. A catalogue is added first, then bundles are
 * downloaded, loaded and read, and a manager is shut down before another replaces it. A bundle
 * found in the wrong state has its own exception family, which carries both the actual and the
 * expected state.
 */
namespace Brask.Game.Services.Content;

/// <summary>
/// Unknown is zero, so a BundleState that nothing has set reads as Unknown.
/// </summary>
public enum BundleState
{
    Unknown = 0,
    Online = 1,
    Downloading = 2,
    Downloaded = 3,
    Loading = 4,
    Loaded = 5,
}

public interface IBundleInfo
{
    IResourceMapBundle? mapBundle { get; }
    IBundleData data { get; }
    BundleState state { get; }
    long bytesDownloaded { get; }
    long bytesToDownload { get; }
}

public class AssetManagerShutdownException : Exception
{
    public AssetManagerShutdownException() { }
    public AssetManagerShutdownException(string message, Exception inner) : base(message, inner) { }
}

public class BundleStateException : Exception
{
    /// <summary>
    /// Both states go into the message and stay readable as properties, so a handler can branch on
    /// them without parsing text.
    /// </summary>
    public BundleStateException(BundleState bundleState, BundleState expectedBundleState)
        : base($"Bundle state was {bundleState}, expected {expectedBundleState}")
    {
        this.bundleState = bundleState;
        this.expectedBundleState = expectedBundleState;
    }

    public BundleState bundleState { get; }
    public BundleState expectedBundleState { get; }
}

public sealed class BundleNotDownloadedException : BundleStateException
{
    /// <summary>
    /// The expected state is fixed here: passing Online gives "Bundle state was Online, expected
    /// Downloaded".
    /// </summary>
    public BundleNotDownloadedException(BundleState state) : base(state, BundleState.Downloaded) { }
}

public sealed class BundleNotLoadedException : BundleStateException
{
    public BundleNotLoadedException(BundleState state) : base(state, BundleState.Loaded) { }
}

/// <summary>
/// Derives from Exception directly, so a handler for BundleStateException does not catch it.
/// </summary>
public sealed class BundleBusyException : Exception
{
    public BundleBusyException(string message) : base(message) { }
}

/// <summary>Files extracted from the application package so far.</summary>
public sealed class ExtractionProgress
{
    public int filesToDecompress;
    public int filesDecompressed;
}

/// <summary>Serves bundle 0 of an asset manager from elsewhere (the built-in resources).</summary>
public interface IFallbackAssetLoader
{
    /// <summary>
    /// The result is nullable, so a caller must handle null here, while the signature of
    /// LoadAssetAsync promises an object.
    /// </summary>
    T? LoadAsset<T>(string name) where T : Platform.Engine.EngineObject;
    T[] LoadAssetWithSubAssets<T>(string name) where T : Platform.Engine.EngineObject;
    Task<T> LoadAssetAsync<T>(string name) where T : Platform.Engine.EngineObject;
    Task<T[]> LoadAssetWithSubAssetsAsync<T>(string name) where T : Platform.Engine.EngineObject;
}

/// <summary>Every bundle of the added catalogues, by bundle index: registry, states, download, load, unload.</summary>
public interface IAssetManager
{
    string onlineDir { get; }
    IReadOnlyList<IResourceMapBundle> mapBundles { get; }
    IReadOnlyList<IBundleInfo> bundles { get; }
    bool isShutdown { get; }
    Task DecompressStreamingAssets(ExtractionProgress? progress, CancellationToken cancellationToken);
    /// <summary>
    /// Start-up awaits this before it asks the downloader for the localization set.
    /// </summary>
    Task AddResourceMap(string resourceMapFileName, CancellationToken cancellationToken);
    ISet<int> GetBundlesForAssets(IEnumerable<string>? sets, IEnumerable<string>? assets);
    IReadOnlyList<int> GetBundlesForAsset(string asset);
    void CheckBundle(int bundleIndex);
    void CheckAllBundles();
    Task DownloadBundle(int bundleIndex, CancellationToken cancellationToken);
    Task LoadBundle(int bundleIndex, CancellationToken cancellationToken);
    bool CanUnloadBundle(int bundleIndex);
    void UnloadBundle(int bundleIndex);
    T? LoadAsset<T>(int bundleIndex, string name) where T : Platform.Engine.EngineObject;
    T[] LoadAssetWithSubAssets<T>(int bundleIndex, string name) where T : Platform.Engine.EngineObject;
    Task<T> LoadAssetAsync<T>(int bundleIndex, string name, CancellationToken cancellationToken) where T : Platform.Engine.EngineObject;
    Task<T[]> LoadAssetWithSubAssetsAsync<T>(int bundleIndex, string name, CancellationToken cancellationToken) where T : Platform.Engine.EngineObject;
    IDisposable DoNotUnload(IEnumerable<int> bundleIndices);
    void UnloadAllExcept(IEnumerable<int>? bundleIndices);
    void CleanupLocalFiles(IEnumerable<string>? filesToKeep);
    /// <summary>
    /// Re-initialization awaits this before it builds the next manager on the same bundle folder.
    /// </summary>
    Task Shutdown();
}
