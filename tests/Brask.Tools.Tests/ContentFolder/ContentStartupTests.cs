/*
 * Runs the game's localization download from start to finish against a content folder on disk. The
 * constructor writes that folder and registers built-in texts with a different greeting, so a test
 * can tell by LID_HELLO which source is in use. A test makes a localization with BuiltIn, gets a
 * provider from Start and runs Download with the A/B values inside the fixture's stepped world. On
 * success the localization switches to the downloaded source; on failure it must keep the built-in
 * texts. The tests also check which files are transferred, kept or removed.
 */
using Brask.Game.App;
using Brask.Game.Services.Content;
using Brask.Game.Services.Localization;
using Brask.Tools.ContentFolder;
using Ostra.DI;
using Platform.Engine;
using LocalizationService = Brask.Game.Services.Localization.Localization;

namespace Brask.Tools.Tests.ContentFolder;

/// <summary>"Initialize DLC" headless: the shipped content folder served through file://.</summary>
[Collection(EngineCollection.Name)]
public sealed class ContentStartupTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly string _content;
    /// <summary>
    /// The game's folder set, made by InDataFolder; it is not the test helper of the same name in
    /// Brask.Tools.Tests.Content, which is not imported here.
    /// </summary>
    private readonly ContentFolders _folders;

    public ContentStartupTests()
    {
        // The texts must be on disk before the writer reads them, and the built-in ones must be
        // registered before a test calls BuiltIn. All the folders lie below the fixture's own and
        // go with it.
        _f.WriteTexts("Hello");
        _content = Path.Combine(_f.Dir, "content");
        ContentFolderWriter.Write(_content, _f.Texts);
        _folders = ContentFolders.InDataFolder(Path.Combine(_f.Dir, "data"));
        // The built-in texts say something else, so the switch to the downloaded ones shows.
        var builtIn = Path.Combine(_f.Dir, "builtin");
        _f.WriteTexts("Hello (built in)", builtIn);
        BuiltInTexts.RegisterFolder(_f.World.Resources, builtIn);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>The game on Linux: no platform name, so the content folder's root and "localizationMap_".</summary>
    private sealed class Linux : IPlatformInfo
    {
        /// <summary>
        /// This value does not choose the text file: the French test uses this same class and still
        /// gets "fr". The locale given to BuiltIn decides.
        /// </summary>
        public string GetLocale() => "en";
        public string GetPlatform() => PlatformInfo.CurrentPlatform();
    }

    /// <summary>Counts what passes through the back end.</summary>
    private sealed class Counting(IDownloadableFilesFactory inner) : IDownloadableFilesFactory
    {
        public readonly List<string> Downloads = new();

        public Task<FileCheckResult> Check(string url, CancellationToken token) => inner.Check(url, token);

        public Task<DownloadToFileResult> DownloadToFile(string url, string localPath, DownloadProgress? progress, CancellationToken token, bool overwrite)
        {
            // Noted before the inner call, so a download that fails counts as well. Checks and
            // stream downloads pass through without being noted.
            Downloads.Add(Path.GetFileName(localPath));
            return inner.DownloadToFile(url, localPath, progress, token, overwrite);
        }

        public Task<DownloadToStreamResult> DownloadToStream(string url, Stream stream, DownloadProgress? progress, CancellationToken token) =>
            inner.DownloadToStream(url, stream, progress, token);
    }

    /// <summary>One start: a new factory, checker and provider over the same folders, as after a relaunch.</summary>
    private (AssetDownloadProvider Provider, AssetDownloaderFactory Factory, Counting Files) Start(IControllableLocalization localization)
    {
        // The database is given both the temporary cache and the bundle folder. Since these
        // folders outlive the objects made here, a second Start can find what the first one
        // fetched.
        var files = new Counting(new WebRequestDownloadableFilesFactory(new DownloadableFilesDB(_folders.TemporaryCache, [_folders.TemporaryCache, _folders.Bundles])));
        var factory = new AssetDownloaderFactory(files, null, new Linux(), _folders.Bundles, _folders.StreamingAssets);
        var checker = new LocalizationContentChecker(new Linux(), LocalizationContentChecker.DefaultLocaleMap);
        // The localization is passed twice because the provider takes it in two roles. The slash
        // after the folder matters: when a relative address such as "./" is resolved, a base
        // without it would lose its last part, "content".
        return (new AssetDownloadProvider(factory, checker, localization, localization, new Uri(_content + "/").AbsoluteUri), factory, files);
    }

    /// <summary>
    /// Makes a localization that reads the registered built-in texts. The constructor already looks
    /// the locale up, and throws if the locale map has no entry for it.
    /// </summary>
    private LocalizationService BuiltIn(Locale locale) =>
        new(locale, new ResourcesLocalizationSource(ResourcesLocalizationSource.DefaultLocaleMapPath, _f.World.Resources));

    /// <summary>
    /// The query is lazy and reads the disk each time it is enumerated, so a test that compares
    /// before and after must call ToList at the right moment.
    /// </summary>
    private IEnumerable<string> BundleFolder() => Directory.EnumerateFiles(_folders.Bundles, "*", SearchOption.AllDirectories).Select(Path.GetFileName).Order()!;

    [Fact]
    public void The_first_start_downloads_the_localization_and_the_second_transfers_nothing()
    {
        var localization = BuiltIn(new Locale("en", "", "GB"));
        Assert.Equal("Hello (built in)", localization.GetStringSafe("LID_HELLO"));
        var notified = 0;
        // Counts switches of the text source: one after the first start, two after the second.
        localization.stringsChanged += () => notified++;
        var log = new List<string>();
        // The log event is process-wide, so the handler is removed in the finally block even when
        // the download fails; otherwise it would go on collecting messages from other tests.
        EngineLog.Logged += Record;
        void Record(LogEntry e) => log.Add(e.Message);
        var (provider, factory, files) = Start(localization);
        Assert.Equal(default, provider.GetProgress());
        var ab = Fixture.ABValues(_content);
        try
        {
            _f.Run(() => provider.Download(ab));
        }
        finally
        {
            EngineLog.Logged -= Record;
        }
        Assert.Equal("Hello", localization.GetStringSafe("LID_HELLO"));
        Assert.Equal("Level {0}", localization.GetStringSafe(new LocalizedStringId("LID_LEVEL", "hud")));
        // An id that the texts do not hold comes back as the id itself, not as an error or an
        // empty string.
        Assert.Equal("LID_MISSING", localization.GetStringSafe("LID_MISSING"));
        Assert.Equal(1, notified);
        Assert.IsType<DLCLocalizationSource>(localization.source);
        Assert.Contains(log, m => m.Contains(nameof(DLCLocalizationSource)) && m.Contains("en"));
        var catalogue = ab["localizationMap_"];
        // The bundle folder must hold exactly the three bundles the map lists and the catalogue,
        // four files in all.
        var expected = factory.assetManager!.mapBundles.Single().map.bundles.Select(b => b.fileName).Append(catalogue).Order().ToList();
        Assert.Equal(expected, BundleFolder());
        // The catalogue, the locale map, en and fr. The French file is fetched too, although the
        // device is English.
        Assert.Equal(4, files.Downloads.Count);
        var progress = provider.GetProgress();
        Assert.True(progress.bytesToDownload > 0);
        Assert.Equal(progress.bytesToDownload, progress.bytesDownloaded);

        // A second start, by a new manager over the same folders: nothing is transferred, the texts switch again.
        var stamps = Directory.EnumerateFiles(_folders.Bundles).ToDictionary(p => p, File.GetLastWriteTimeUtc);
        // Keeps the same localization but uses a new provider, so the notification count goes on
        // from one while the download list starts empty.
        var (again, _, files2) = Start(localization);
        _f.Run(() => again.Download(ab));
        Assert.Empty(files2.Downloads);
        Assert.Equal(2, notified);
        Assert.Equal("Hello", localization.GetStringSafe("LID_HELLO"));
        // Equal write times show that the files were left in place and not written again with the
        // same content.
        Assert.Equal(stamps, Directory.EnumerateFiles(_folders.Bundles).ToDictionary(p => p, File.GetLastWriteTimeUtc));
    }

    [Fact]
    public void New_texts_arrive_under_new_names_and_the_old_files_are_cleaned()
    {
        var localization = BuiltIn(new Locale("en"));
        var (provider, _, _) = Start(localization);
        _f.Run(() => provider.Download(Fixture.ABValues(_content)));
        // ToList fixes the names now; without it the query would list the folder as it is after
        // the second download.
        var before = BundleFolder().ToList();
        _f.WriteTexts("Hi there");
        // Writes over the same content folder, which gives new names only to the English bundle
        // and the catalogue.
        ContentFolderWriter.Write(_content, _f.Texts);
        var (next, factory, files) = Start(localization);
        _f.Run(() => next.Download(Fixture.ABValues(_content)));
        Assert.Equal("Hi there", localization.GetStringSafe("LID_HELLO"));
        // Only the new catalogue and the new English bundle are fetched. The locale map and the
        // French bundle are found in the bundle folder.
        Assert.Equal(2, files.Downloads.Count);
        var after = BundleFolder().ToList();
        // Still four files, not six: the old catalogue and the old English bundle were removed.
        // The two names in common are the locale map and the French bundle.
        Assert.Equal(4, after.Count);
        Assert.Equal(2, before.Intersect(after).Count());
    }

    [Fact]
    public void A_device_locale_the_built_in_map_does_not_serve_cannot_make_the_localization()
    {
        // These built-in texts have no wildcard entry; the game's own map serves every locale through one.
        var e = Assert.Throws<FailedToFindFileForLocale>(() => BuiltIn(new Locale("de", "", "DE")));
        // The message ends with the locale in its short form: language and region joined by an
        // underscore, with the empty script left out.
        Assert.EndsWith("de_DE", e.Message);
    }

    [Fact]
    public void A_french_device_reads_the_french_file()
    {
        var localization = BuiltIn(new Locale("fr", "", "FR"));
        var (provider, _, _) = Start(localization);
        _f.Run(() => provider.Download(Fixture.ABValues(_content)));
        Assert.Equal("Bonjour", localization.GetStringSafe("LID_HELLO"));
        // Checks the name of the source in use, which is the "file" value of the matching entry in
        // the locale map.
        Assert.Equal("fr", localization.source.localizationResourceName);
    }

    [Fact]
    public void A_missing_catalogue_fails_the_step_and_keeps_the_built_in_texts()
    {
        var localization = BuiltIn(new Locale("en"));
        var (provider, _, _) = Start(localization);
        var ab = Fixture.ABValues(_content);
        ab["localizationMap_"] = "missing.catalogue";
        var e = Assert.Throws<FileNotAvailableException>(() => _f.Run(() => provider.Download(ab)));
        Assert.Equal(404, e.statusCode);
        Assert.Equal("Hello (built in)", localization.GetStringSafe("LID_HELLO"));
        // A catalogue name that climbs out of the folder must be refused for its form, with a
        // message that quotes the "..", and not be reported as a file that was not found.
        ab["localizationMap_"] = "../../escape.catalogue";
        var (other, _, _) = Start(localization);
        Assert.Contains("\"..\"", Assert.Throws<InvalidDataException>(() => _f.Run(() => other.Download(ab))).Message);
        // The catalogue name is still the bad one here, so this also shows that a missing base
        // address is reported ahead of it.
        ab.Remove("bundlesBaseUrl");
        Assert.Contains("bundlesBaseUrl", Assert.Throws<KeyNotFoundException>(() => _f.Run(() => other.Download(ab))).Message);
    }

    [Theory]
    [InlineData("bundlesBaseUrl")]
    [InlineData("localizationMap_")]
    public void A_missing_key_fails_the_step_with_the_maps_own_error(string key)
    {
        var localization = BuiltIn(new Locale("en"));
        var (provider, _, _) = Start(localization);
        var ab = Fixture.ABValues(_content);
        ab.Remove(key);
        var e = Assert.Throws<KeyNotFoundException>(() => _f.Run(() => provider.Download(ab)));
        // This is the dictionary's own message, so the lookup's exception must reach the caller
        // without being wrapped or reworded. Code that reads the values in another way would
        // change it.
        Assert.Equal($"The given key '{key}' was not present in the dictionary.", e.Message);
        Assert.Equal("Hello (built in)", localization.GetStringSafe("LID_HELLO"));
    }

    [Fact]
    public void A_locale_map_the_bundles_lack_fails_the_step_with_the_asset_lookups_own_error()
    {
        var localization = BuiltIn(new Locale("en"));
        var files = new WebRequestDownloadableFilesFactory(new DownloadableFilesDB(_folders.TemporaryCache, [_folders.TemporaryCache, _folders.Bundles]));
        var factory = new AssetDownloaderFactory(files, null, new Linux(), _folders.Bundles, _folders.StreamingAssets);
        // Start always uses the default locale map, so the parts are put together by hand here
        // with a checker that asks for an asset no bundle holds.
        var checker = new LocalizationContentChecker(new Linux(), @"Assets\Localization\Resources\NoSuchMap.asset");
        var provider = new AssetDownloadProvider(factory, checker, localization, localization, new Uri(_content + "/").AbsoluteUri);
        // The lookup's error reaches the step unchanged.
        var e = Assert.ThrowsAny<Exception>(() => _f.Run(() => provider.Download(Fixture.ABValues(_content))));
        // The type is left open above, and only the checker's own locale map exception is ruled
        // out. The message then has to be that of the asset lookup.
        Assert.IsNotType<FailedToLoadLocaleMapException>(e);
        Assert.Contains("is not in any loaded resource map", e.Message);
        Assert.Equal("Hello (built in)", localization.GetStringSafe("LID_HELLO"));
    }

    [Fact]
    public void A_broken_text_container_fails_naming_file_and_field_and_the_previous_texts_stay()
    {
        var localization = BuiltIn(new Locale("en"));
        var ab = Fixture.ABValues(_content);
        var enBundle = Directory.EnumerateFiles(_content, "localization_text_en_*").Single();
        // Swapping two letters of the field name keeps the file's length and leaves valid JSON, so
        // the file still has the size the catalogue lists and the fault appears only when the
        // field is looked for. The file keeps its name, so the catalogue still points to it.
        File.WriteAllText(enBundle, File.ReadAllText(enBundle).Replace("\"_value\"", "\"_valeu\""));
        var (provider, _, _) = Start(localization);
        var e = Assert.Throws<InvalidOperationException>(() => _f.Run(() => provider.Download(ab)));
        // The outer exception says that a bundle failed to load; the file and the field are named
        // by the inner one.
        Assert.StartsWith("Failed to load asset bundle ", e.Message);
        Assert.Contains(Path.GetFileName(enBundle), e.InnerException!.Message);
        Assert.Contains("localizationData.entries[0]._value\" is missing", e.InnerException.Message);
        Assert.Equal("Hello (built in)", localization.GetStringSafe("LID_HELLO"));
        // The broken copy is gone from the bundle folder, so the next start fetches it again.
        Assert.DoesNotContain(Path.GetFileName(enBundle), BundleFolder());
    }

    [Fact]
    public void The_root_registrations_resolve_and_run_the_step()
    {
        var container = new Container();
        var configuration = container.Scope("rootScope");
        // The test registers the platform itself, ahead of RegisterRoot, so that the registered
        // services can resolve it.
        configuration.Register<IPlatformInfo>(_ => new Linux()).ReuseScope();
        ContentRegistrations.RegisterRoot(configuration, _folders, hasEmbeddedReference: true, _f.World.Resources, new Uri(_content + "/").AbsoluteUri);
        var root = container.OpenScope("rootScope");
        var localization = root.Resolve<IControllableLocalization>();
        // Both interfaces must give the same object. With two objects, the download would switch
        // the texts of one while readers went on using the other.
        Assert.Same(localization, root.Resolve<ILocalization>());
        // Without a name the container gives the offline factory; the one that makes web requests
        // has to be asked for as "online".
        Assert.IsType<OfflineDownloadableFilesFactory>(root.Resolve<IDownloadableFilesFactory>());
        Assert.IsType<WebRequestDownloadableFilesFactory>(root.Resolve<IDownloadableFilesFactory>("online"));
        // Resolves the step as a delegate and calls it with the A/B values, so the whole chain of
        // registrations is used and not only resolved.
        _f.Run(() => root.Resolve<AsyncDownloadableContentChecker>()(Fixture.ABValues(_content)));
        Assert.Equal("Hello", localization.GetStringSafe("LID_HELLO"));
        var progress = root.Resolve<IAssetDownloadProgressProvider>().GetProgress();
        Assert.Equal(progress.bytesToDownload, progress.bytesDownloaded);
        // The download database has made its own folder below the temporary cache, which shows
        // that the registrations passed on the folders given here.
        Assert.True(Directory.Exists(Path.Combine(_folders.TemporaryCache, DownloadableFilesDB.FolderName)));
    }
}
