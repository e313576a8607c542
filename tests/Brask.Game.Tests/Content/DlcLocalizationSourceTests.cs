/*
 * Checks which error DLCLocalizationSource.GetEntriesForLocale raises when the locale map, or the
 * text file that the map names, cannot be had. The downloader is a fake that answers GetCollection
 * and LoadAsset from a small table, while a real AssetManager without catalogues supplies the
 * lookup error.
 */
using Brask.Game.Services.Content;
using Brask.Game.Services.Localization;
using Brask.Game.Tests.Ui.Meta;

namespace Brask.Game.Tests.Content;

[Collection(EngineCollection.Name)]
public sealed class DlcLocalizationSourceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brask-dlc-texts-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private const string MapPath = "Assets/Localization/Resources/LocaleMap.asset";
    private const string EnPath = "Assets/Localization/Resources/en.asset";

    // Each asset path either is listed nowhere (the catalogue lookup's error), lists nothing loaded, or loads.
    [Theory]
    [InlineData("unlisted", "loads", "Asset " + MapPath + " is not in any loaded resource map", false)]
    [InlineData("nothing", "loads", "Failed to load LocaleMap from dlc, path: " + MapPath, true)]
    [InlineData("loads", "unlisted", "Asset " + EnPath + " is not in any loaded resource map", false)]
    [InlineData("loads", "nothing", "Failed to load LocalizationDataContainer from dlc, path: " + EnPath, true)]
    public void Texts_that_do_not_load_fail_with_the_lookups_error_or_the_nothing_loaded_text(string map, string file, string message, bool nothingLoaded)
    {
        // A null entry stands for a load that yields nothing. The map pairs locale "en" with file
        // "en", which leads the source on to EnPath as its second asset.
        var loaded = new Dictionary<string, object?>
        {
            [MapPath] = map == "nothing" ? null : new LocaleMap("map", [new LocaleFilePair { locale = new Locale("en"), file = "en" }]),
            [EnPath] = file == "nothing" ? null : new LocalizationDataContainer("en", new LocalizationData()),
        };
        var unlisted = new[] { map == "unlisted" ? MapPath : null, file == "unlisted" ? EnPath : null };
        // An asset manager with no catalogue gives the lookup's own error.
        var manager = new AssetManager("http://x/", Path.Combine(_dir, "none"), Path.Combine(_dir, "local"),
            Fake<IDownloadableFilesFactory>.Create(), null, null, () => Task.CompletedTask);
        var downloader = Fake<IAssetDownloader>.Create(
            ("GetCollection", a =>
            {
                // For an unlisted path GetBundlesForAsset throws inside the fake, so LoadAsset is
                // not reached for it.
                var path = (string)a[0]!;
                return new AssetCollection([], [path], unlisted.Contains(path) ? manager.GetBundlesForAsset(path) : [0]);
            }),
            ("LoadAsset", a => loaded[((IAssetCollection)a[0]!).assets[0]]));
        var e = Record.Exception(() => new DLCLocalizationSource(MapPath, downloader).GetEntriesForLocale(new Locale("en")));
        Assert.Equal(message, e?.Message);
        // Both nothing-loaded cases expect the locale map's exception type, even when the
        // container is what did not load. Comparing exact types keeps a derived exception from
        // passing as the plain lookup error.
        Assert.Equal(nothingLoaded ? typeof(FailedToLoadLocaleMapException) : typeof(Exception), e!.GetType());
    }
}
