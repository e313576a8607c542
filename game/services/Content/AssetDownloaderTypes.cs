/*
 * Lets callers fetch and load assets by set and asset name instead of by bundle number.
 * GetCollection turns names into an IAssetCollection, and that collection is then the argument of
 * the calls that check, download, load, measure or pin it. Calls that download also take a
 * QueuePriority and a QueuePosition, and downloadQueue lists entries that each carry a task and a
 * Cancel. AssetCollection is the plain holder of the names and the bundle indices found for them.
 */
namespace Brask.Game.Services.Content;

/// <summary>
/// The numbers rise with urgency, so comparing two values ranks them; default(QueuePriority) is
/// Background.
/// </summary>
public enum QueuePriority
{
    Background = 0,
    Normal = 1,
    Immediate = 2,
}

/// <summary>
/// The zero value is Head, so default(QueuePosition) means the front and not the back.
/// </summary>
public enum QueuePosition
{
    Head = 0,
    Tail = 1,
}

/// <summary>
/// Nothing checks the two counts against each other, and the default value is 0 of 0, so code that
/// forms a ratio must handle a zero total.
/// </summary>
public readonly record struct CollectionDownloadProgress(long bytesDownloaded, long bytesToDownload);

public interface IAssetCollection
{
    IReadOnlyList<string> sets { get; }
    IReadOnlyList<string> assets { get; }
    IReadOnlyList<int> bundles { get; }
    bool isOneAssetCollection { get; }
}

/// <summary>Asset sets and assets turned into the bundles that hold them; immutable once made.</summary>
public sealed class AssetCollection : IAssetCollection
{
    /// <summary>
    /// ToList runs each sequence once and copies it, so later changes to the caller's lists do not
    /// show here. A null sequence throws.
    /// </summary>
    public AssetCollection(IEnumerable<string> sets, IEnumerable<string> assets, IEnumerable<int> bundles)
    {
        this.sets = sets.ToList();
        this.assets = assets.ToList();
        this.bundles = bundles.ToList();
    }

    public IReadOnlyList<string> sets { get; }
    public IReadOnlyList<string> assets { get; }
    public IReadOnlyList<int> bundles { get; }
    /// <summary>
    /// Counts names, not bundles: no sets and one asset gives true even when that asset needs three
    /// bundles, while one set holding a single asset gives false.
    /// </summary>
    public bool isOneAssetCollection => sets.Count == 0 && assets.Count == 1;
}

public interface IDownloadQueueEntry
{
    IAssetCollection collection { get; }
    Task task { get; }
    void Cancel();
}

public interface ICollectionUnloadBlocker : IDisposable
{
    IAssetCollection collection { get; }
}

public interface IAssetDownloader
{
    IAssetManager manager { get; }
    IAssetCollection GetCollection(IEnumerable<string>? sets, IEnumerable<string>? assets);
    IAssetCollection GetCollection(string asset);
    bool IsCollectionDownloaded(IAssetCollection collection);
    bool IsCollectionLoaded(IAssetCollection collection);
    Task LoadDownloadedBundlesInCollection(IAssetCollection collection, CancellationToken cancellationToken);
    Task LoadCollection(IAssetCollection collection, CancellationToken cancellationToken);
    Task DownloadCollection(IAssetCollection collection, QueuePriority priority, QueuePosition position, CancellationToken cancellationToken);
    Task DownloadAndLoadCollection(IAssetCollection collection, QueuePriority priority, QueuePosition position, CancellationToken cancellationToken);
    T LoadAsset<T>(IAssetCollection collection) where T : Platform.Engine.EngineObject;
    Task<T> LoadAssetAsync<T>(IAssetCollection collection, CancellationToken cancellationToken) where T : Platform.Engine.EngineObject;
    T[] LoadAssetWithSubAssets<T>(IAssetCollection collection) where T : Platform.Engine.EngineObject;
    Task<T[]> LoadAssetWithSubAssetsAsync<T>(IAssetCollection collection, CancellationToken cancellationToken) where T : Platform.Engine.EngineObject;
    Task<T> DownloadAndLoadAsset<T>(IAssetCollection collection, QueuePriority priority, QueuePosition position, CancellationToken cancellationToken) where T : Platform.Engine.EngineObject;
    Task<T> DownloadAndLoadAssetAsync<T>(IAssetCollection collection, QueuePriority priority, QueuePosition position, CancellationToken cancellationToken) where T : Platform.Engine.EngineObject;
    Task<T[]> DownloadAndLoadAssetWithSubAssets<T>(IAssetCollection collection, QueuePriority priority, QueuePosition position, CancellationToken cancellationToken) where T : Platform.Engine.EngineObject;
    Task<T[]> DownloadAndLoadAssetWithSubAssetsAsync<T>(IAssetCollection collection, QueuePriority priority, QueuePosition position, CancellationToken cancellationToken) where T : Platform.Engine.EngineObject;
    IEnumerable<IDownloadQueueEntry> downloadQueue { get; }
    CollectionDownloadProgress GetCollectionDownloadProgress(IAssetCollection collection);
    ICollectionUnloadBlocker DoNotUnloadCollection(IAssetCollection collection);
    bool isShutdown { get; }
}
