using Brask.Game.App;
using Brask.Game.Services.Localization;
using Platform.Engine;

namespace Brask.Game.Services.Content;

public interface IAssetDownloadProcessProvider
{
    Task Download(IReadOnlyDictionary<string, string> abTesting);
}

public interface IAssetDownloadProgressProvider
{
    CollectionDownloadProgress GetProgress();
}

public interface IAssetDownloaderProvider
{
    IAssetDownloader? downloader { get; }
    IAssetManager? assetManager { get; }
}

public interface IAssetDownloaderFactory
{
    Task Initialize(string baseCdnPath);
}

public interface ILocalizationContentChecker
{
    Task<ILocalizationSource> Download(IAssetDownloaderProvider provider, IReadOnlyDictionary<string, string> abTesting);

    CollectionDownloadProgress GetProgress(IAssetDownloaderProvider provider);
}

/// <summary>The start-up delegate of "Initialize DLC": takes the A/B values and waits for the content download.</summary>
public delegate Task AsyncDownloadableContentChecker(IReadOnlyDictionary<string, string> abTesting);

/// <summary>
/// The content start-up: a new asset manager on this platform's content folder, the localization bundles at the
/// highest priority, the texts switched to them (keeping the locale), then the local bundle folder cleaned.
/// </summary>
public sealed class AssetDownloadProvider : IAssetDownloadProcessProvider, IAssetDownloadProgressProvider
{
    public const string BundlesBaseUrlKey = "bundlesBaseUrl";

    private readonly AssetDownloaderFactory _assetDownloaderFactory;
    private readonly ILocalizationContentChecker _localizationContentChecker;
    private readonly ILocalization _localization;
    private readonly IControllableLocalization _controllableLocalization;

    private readonly string _contentBaseUrl;

    /// <param name="contentBaseUrl">The address the A/B values came from; a relative bundles address is read against it.</param>
    public AssetDownloadProvider(AssetDownloaderFactory assetDownloaderFactory, ILocalizationContentChecker localizationContentChecker,
        ILocalization localization, IControllableLocalization controllableLocalization, string contentBaseUrl = "")
    {
        _contentBaseUrl = contentBaseUrl;
        _assetDownloaderFactory = assetDownloaderFactory;
        _localizationContentChecker = localizationContentChecker;
        _localization = localization;
        _controllableLocalization = controllableLocalization;
    }

    public async Task Download(IReadOnlyDictionary<string, string> abTesting)
    {
        await _assetDownloaderFactory.Initialize(ResolveBundlesBaseUrl(abTesting[BundlesBaseUrlKey], _contentBaseUrl));
        var source = await _localizationContentChecker.Download(_assetDownloaderFactory, abTesting);
        _controllableLocalization.SetSourceAndLocale(_localization.locale, source);
        EngineLog.Info($"Localization: {nameof(DLCLocalizationSource)} serves {_localization.locale} from {source.localizationResourceName}");
        _assetDownloaderFactory.assetManager!.CleanupLocalFiles(null);
    }

    /// <summary>
    /// An absolute address as it is; a relative one (such as "./", the content folder itself) against the content's
    /// base address: the request back end takes only absolute addresses, so the shipped folder's "./" passed on as it
    /// stands would fail every start at the catalogue. Without a base address the value goes on as it stands.
    /// </summary>
    public static string ResolveBundlesBaseUrl(string bundlesBaseUrl, string contentBaseUrl)
    {
        if (Uri.TryCreate(bundlesBaseUrl, UriKind.Absolute, out var absolute) && absolute.Scheme.Length > 1) return bundlesBaseUrl;
        if (contentBaseUrl.Length == 0 || !Uri.TryCreate(contentBaseUrl.EndsWith('/') ? contentBaseUrl : contentBaseUrl + "/", UriKind.Absolute, out var root))
            return bundlesBaseUrl;
        return new Uri(root, bundlesBaseUrl).AbsoluteUri;
    }

    public CollectionDownloadProgress GetProgress() =>
        _assetDownloaderFactory.assetManager is not null && _assetDownloaderFactory.downloader is not null
            ? _localizationContentChecker.GetProgress(_assetDownloaderFactory)
            : default;
}

/// <summary>Owns the current asset manager and downloader; each initialization shuts the previous ones down first.</summary>
public sealed class AssetDownloaderFactory : IAssetDownloaderFactory, IAssetDownloaderProvider, IDisposable
{
    private readonly IDownloadableFilesFactory _downloadableFilesFactory;
    private readonly StreamingAssetsBundlesDescriptor? _bundlesDescriptor;
    private readonly IPlatformInfo _platformInfo;
    private readonly string _persistentDirectory;
    private readonly string _streamingAssets;
    private readonly Func<Task>? _nextFrame;
    private readonly IFrameRoutineStarter? _routineStarter;
    private IAssetManager? _assetManager;
    private IAssetDownloader? _assetDownloader;

    public AssetDownloaderFactory(IDownloadableFilesFactory downloadableFilesFactory, StreamingAssetsBundlesDescriptor? bundlesDescriptor,
        IPlatformInfo platformInfo, string persistentDirectory, string streamingAssets, Func<Task>? nextFrame = null, IFrameRoutineStarter? routineStarter = null)
    {
        _downloadableFilesFactory = downloadableFilesFactory;
        _bundlesDescriptor = bundlesDescriptor;
        _platformInfo = platformInfo;
        _persistentDirectory = persistentDirectory;
        _streamingAssets = streamingAssets;
        _nextFrame = nextFrame;
        _routineStarter = routineStarter;
    }

    public IAssetDownloader? downloader => _assetDownloader;

    public IAssetManager? assetManager => _assetManager;

    public async Task Initialize(string baseCdnPath)
    {
        if (_assetManager is not null)
        {
            await _assetManager.Shutdown();
            _assetManager = null;
            _assetDownloader = null;
        }
        var onlineDir = GetBaseCDNPath(baseCdnPath);
        var names = _bundlesDescriptor?.bundleNames ?? Array.Empty<string>();
        var manager = new AssetManager(onlineDir, _streamingAssets, _persistentDirectory, _downloadableFilesFactory, names, null, _nextFrame);
        _assetManager = manager;
        _assetDownloader = new AssetDownloader(manager, _routineStarter);
    }

    public string GetBaseCDNPath(string baseCdnPath) =>
        (baseCdnPath.EndsWith('/') ? baseCdnPath : baseCdnPath + "/") + _platformInfo.GetPlatform() + "/";

    public void Dispose()
    {
        _assetManager?.Shutdown();
        _assetManager = null;
    }
}

/// <summary>Downloads the localization catalogue named by the A/B values and its set "LOCALIZATION".</summary>
public sealed class LocalizationContentChecker : ILocalizationContentChecker
{
    public const string SetName = "LOCALIZATION";
    public const string CatalogueKeyPrefix = "localizationMap_";
    public const string DefaultLocaleMap = "Assets/Localization/Resources/LocaleMap.asset";

    private readonly IPlatformInfo _platformInfo;
    private readonly string _localeMap;
    private IAssetCollection? _assetCollection;
    private IAssetDownloader? _collectionDownloader;

    public LocalizationContentChecker(IPlatformInfo platformInfo, string localeMap)
    {
        _platformInfo = platformInfo;
        _localeMap = localeMap;
    }

    public async Task<ILocalizationSource> Download(IAssetDownloaderProvider provider, IReadOnlyDictionary<string, string> abTesting)
    {
        var catalogue = abTesting[CatalogueKeyPrefix + _platformInfo.GetPlatform()];
        await provider.assetManager!.AddResourceMap(catalogue, CancellationToken.None);
        var downloader = provider.downloader!;
        var collection = downloader.GetCollection([SetName], null);
        _assetCollection = collection;
        _collectionDownloader = downloader;
        if (!downloader.IsCollectionLoaded(collection))
        {
            await downloader.DownloadCollection(collection, QueuePriority.Immediate, QueuePosition.Head, CancellationToken.None);
            await downloader.LoadCollection(collection, CancellationToken.None);
        }
        return new DLCLocalizationSource(_localeMap, downloader);
    }

    /// <summary>Zero until a collection exists for the current downloader, so a new manager never reads indices of the old one.</summary>
    public CollectionDownloadProgress GetProgress(IAssetDownloaderProvider provider)
    {
        var downloader = provider.downloader;
        if (_assetCollection is null || downloader is null) return default;
        if (!ReferenceEquals(downloader, _collectionDownloader)) return default;
        return downloader.GetCollectionDownloadProgress(_assetCollection);
    }
}

/// <summary>Texts from the downloaded localization bundles: the locale map and its files as assets beside it.</summary>
public sealed class DLCLocalizationSource : LocalizationSource
{
    private readonly string _localeMapPath;
    private readonly IAssetDownloader _assetDownloader;

    public DLCLocalizationSource(string localeMapPath, IAssetDownloader assetDownloader)
    {
        _localeMapPath = localeMapPath;
        _assetDownloader = assetDownloader;
    }

    protected override ILocaleMap LocaleMapFactory()
    {
        var path = _localeMapPath.Replace('\\', '/');
        var map = Load<LocaleMap>(path);
        return map ?? throw new FailedToLoadLocaleMapException("Failed to load LocaleMap from dlc, path: " + path);
    }

    protected override ILocalizationDataContainer GetLocalizationDataContainerByName(string name)
    {
        var path = Path.Combine(Path.GetDirectoryName(_localeMapPath) ?? string.Empty, name + ".asset").Replace('\\', '/');
        var container = Load<LocalizationDataContainer>(path);
        return container ?? throw new FailedToLoadLocaleMapException("Failed to load LocalizationDataContainer from dlc, path: " + path);
    }

    private T? Load<T>(string path) where T : EngineObject => _assetDownloader.LoadAsset<T>(_assetDownloader.GetCollection(path));
}
