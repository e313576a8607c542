/*
 * Gets one asset out of a collection, at once or by task, with or without its sub-assets. A method
 * first makes sure the collection's bundles are far enough along, then asks the manager for the
 * asset by bundle index and name. The Load methods throw when the bundles are not there yet, while
 * the DownloadAndLoad ones go through Fetch, which queues a download if one is needed and waits
 * for the loads. The state checks cover all bundles of the collection, not only the one the asset
 * is read from.
 */
using Platform.Engine;

namespace Brask.Game.Services.Content;

/// <summary>The typed loads of one asset from a one-asset collection: its first asset from its first bundle.</summary>
public sealed partial class AssetDownloader
{
    /// <summary>
    /// Indexes both lists at zero, so a collection without assets or bundles throws here, before
    /// any state check or download.
    /// </summary>
    private static (string Asset, int Bundle) First(IAssetCollection collection) => (collection.assets[0], collection.bundles[0]);

    /// <summary>
    /// Only builds the exception; the caller throws it. The file name and state in the message are
    /// those of the first bundle, while the check that failed covers the whole collection.
    /// </summary>
    private Exception NotThere(string format, string asset, int bundle) =>
        new Exception(string.Format(format, asset, manager.bundles[bundle].data.fileName, manager.bundles[bundle].state));

    private const string NotThereText = "Failed to load {0} from {1}. Bundle is in {2} state";
    private const string NotThereWithSubAssetsText = "Failed to load {0} with subassets from {1}. Bundle is in {2} state";

    public T LoadAsset<T>(IAssetCollection collection) where T : EngineObject
    {
        var (asset, bundle) = First(collection);
        // A synchronous call cannot wait for a load, so the bundles must already be Loaded;
        // Downloaded is not enough.
        if (!IsCollectionLoaded(collection)) throw NotThere(NotThereText, asset, bundle);
        return manager.LoadAsset<T>(bundle, asset)!;
    }

    public T[] LoadAssetWithSubAssets<T>(IAssetCollection collection) where T : EngineObject
    {
        var (asset, bundle) = First(collection);
        if (!IsCollectionDownloaded(collection)) throw NotThere(NotThereWithSubAssetsText, asset, bundle);
        return manager.LoadAssetWithSubAssets<T>(bundle, asset);
    }

    public async Task<T> LoadAssetAsync<T>(IAssetCollection collection, CancellationToken cancellationToken) where T : EngineObject
    {
        var (asset, bundle) = First(collection);
        // Downloaded is enough here because the next step loads what is not loaded yet. A bundle
        // still online or downloading is refused, since this method queues no download.
        if (!IsCollectionDownloaded(collection)) throw NotThere(NotThereText, asset, bundle);
        if (!IsCollectionLoaded(collection)) await LoadCollection(collection, cancellationToken);
        return await manager.LoadAssetAsync<T>(bundle, asset, cancellationToken);
    }

    public async Task<T[]> LoadAssetWithSubAssetsAsync<T>(IAssetCollection collection, CancellationToken cancellationToken) where T : EngineObject
    {
        var (asset, bundle) = First(collection);
        if (!IsCollectionDownloaded(collection)) throw NotThere(NotThereWithSubAssetsText, asset, bundle);
        if (!IsCollectionLoaded(collection)) await LoadCollection(collection, cancellationToken);
        return await manager.LoadAssetWithSubAssetsAsync<T>(bundle, asset, cancellationToken);
    }

    /// <summary>
    /// When the bundles are all there already, the queue is skipped and priority and position have
    /// no effect.
    /// </summary>
    private async Task<(string Asset, int Bundle)> Fetch(IAssetCollection collection, QueuePriority priority, QueuePosition position, CancellationToken cancellationToken)
    {
        var first = First(collection);
        if (!IsCollectionDownloaded(collection)) await DownloadAndLoadCollection(collection, priority, position, cancellationToken);
        // Matters for bundles downloaded earlier, which skipped the queue;
        // DownloadAndLoadCollection has already awaited its own loads.
        if (!IsCollectionLoaded(collection)) await LoadCollection(collection, cancellationToken);
        return first;
    }

    /// <summary>
    /// Can read the asset synchronously because Fetch returns only after the loads were awaited.
    /// </summary>
    public async Task<T> DownloadAndLoadAsset<T>(IAssetCollection collection, QueuePriority priority, QueuePosition position, CancellationToken cancellationToken) where T : EngineObject
    {
        var (asset, bundle) = await Fetch(collection, priority, position, cancellationToken);
        return manager.LoadAsset<T>(bundle, asset)!;
    }

    public async Task<T> DownloadAndLoadAssetAsync<T>(IAssetCollection collection, QueuePriority priority, QueuePosition position, CancellationToken cancellationToken) where T : EngineObject
    {
        var (asset, bundle) = await Fetch(collection, priority, position, cancellationToken);
        return await manager.LoadAssetAsync<T>(bundle, asset, cancellationToken);
    }

    public async Task<T[]> DownloadAndLoadAssetWithSubAssets<T>(IAssetCollection collection, QueuePriority priority, QueuePosition position, CancellationToken cancellationToken) where T : EngineObject
    {
        var (asset, bundle) = await Fetch(collection, priority, position, cancellationToken);
        return manager.LoadAssetWithSubAssets<T>(bundle, asset);
    }

    public async Task<T[]> DownloadAndLoadAssetWithSubAssetsAsync<T>(IAssetCollection collection, QueuePriority priority, QueuePosition position, CancellationToken cancellationToken) where T : EngineObject
    {
        var (asset, bundle) = await Fetch(collection, priority, position, cancellationToken);
        return await manager.LoadAssetWithSubAssetsAsync<T>(bundle, asset, cancellationToken);
    }
}
