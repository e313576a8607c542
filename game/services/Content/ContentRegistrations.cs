using Brask.Game.App;
using Brask.Game.Services.Localization;
using Ostra.DI;
using Platform.Engine;
using Platform.Engine.Storage;

namespace Brask.Game.Services.Content;

/// <summary>The folders content delivery writes in: nothing outside them is touched.</summary>
public sealed record ContentFolders(string Bundles, string TemporaryCache, string StreamingAssets)
{
    public const string BundlesFolderName = "AssetsBundles";
    public const string CacheFolderName = "cache";

    /// <summary>The bundle folder has one writer, the asset manager.</summary>
    public static DataFile BundlesFolder => DataFolder.Bundles;

    /// <summary>"AssetsBundles" and "cache" in the data folder; the build's "StreamingAssets" (no bundle ships there on the desktop).</summary>
    public static ContentFolders InDataFolder(string dataFolder) => new(
        DataFolder.PathOf(BundlesFolder, dataFolder),
        Path.Combine(dataFolder, CacheFolderName),
        Path.Combine(AppContext.BaseDirectory, "StreamingAssets"));
}

/// <summary>
/// The root-scope rows of content delivery and localization. Each factory runs at its first resolution. Needs an
/// <see cref="IPlatformInfo"/> registered in the root scope.
/// </summary>
public static class ContentRegistrations
{
    public const string OnlineKey = "online";
    public const string OfflineKey = "offline";
    public const string LocaleMapKey = "localeMap";

    /// <param name="contentBaseUrl">The content's base address, against which a relative bundles address is read.</param>
    public static void RegisterRoot(IScopeConfiguration root, ContentFolders folders, bool hasEmbeddedReference, ResourceRegistry? resources = null,
        string contentBaseUrl = "")
    {
        root.Register<ILocalizationSource>(_ => LocalizationStartup.BuiltInSource(resources ?? World.Current.Resources)).ReuseHierarchy();
        root.Register(LocalizationStartup.FallbackLocaleKey, _ => new Locale("en")).ReuseHierarchy();
        // The built-in locale map's wildcard entry serves every device locale.
        root.Register<IControllableLocalization>(s => new Brask.Game.Services.Localization.Localization(LocaleGetters.GetLocale(s.Resolve<Locale>(LocalizationStartup.FallbackLocaleKey)),
            s.Resolve<ILocalizationSource>())).ReuseHierarchy();
        // The same object under its reading face, handed down to the meta scope; the controllable row owns it.
        root.Register<ILocalization>(s => s.Resolve<IControllableLocalization>()).ReuseHierarchy();

        root.Register<IDownloadableFilesFactory>(OnlineKey, _ => new WebRequestDownloadableFilesFactory(
            new DownloadableFilesDB(folders.TemporaryCache, [folders.TemporaryCache, folders.Bundles]))).ReuseScope();
        root.Register<IDownloadableFilesFactory>(OfflineKey, _ => new OfflineDownloadableFilesFactory("offline/")).ReuseScope();
        root.Register<IDownloadableFilesFactory>(s => s.Resolve<IDownloadableFilesFactory>(hasEmbeddedReference ? OfflineKey : OnlineKey)).ReuseScope();

        root.Register(s => new AssetDownloaderFactory(
            s.Resolve<IDownloadableFilesFactory>(OnlineKey),
            (resources ?? World.Current.Resources).Load<StreamingAssetsBundlesDescriptor>(StreamingAssetsBundlesDescriptor.DEFAULT_RESOURCE_NAME),
            s.Resolve<IPlatformInfo>(),
            folders.Bundles,
            folders.StreamingAssets)).ReuseScope();
        root.Register(LocaleMapKey, _ => LocalizationContentChecker.DefaultLocaleMap).ReuseScope();
        root.Register<ILocalizationContentChecker>(s => new LocalizationContentChecker(s.Resolve<IPlatformInfo>(), s.Resolve<string>(LocaleMapKey))).ReuseScope();
        root.Register(s => new AssetDownloadProvider(
            s.Resolve<AssetDownloaderFactory>(),
            s.Resolve<ILocalizationContentChecker>(),
            s.Resolve<ILocalization>(),
            s.Resolve<IControllableLocalization>(),
            contentBaseUrl)).ReuseNone();
        root.Register<IAssetDownloadProgressProvider>(s => s.Resolve<AssetDownloadProvider>()).ReuseScope();
        root.Register<IAssetDownloadProcessProvider>(s => s.Resolve<AssetDownloadProvider>()).ReuseNone();
        root.Register<IAssetDownloaderFactory>(s => s.Resolve<AssetDownloaderFactory>()).ReuseScope();
        root.Register<AsyncDownloadableContentChecker>(s => abTesting => s.Resolve<AssetDownloadProvider>().Download(abTesting)).ReuseScope();
    }
}
