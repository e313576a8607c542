/*
 * Checks how a localization source picks a text file for a locale, and which error comes out when
 * a step fails. A call to GetEntriesForLocale reads the locale map, chooses an entry, then loads
 * the file that entry names, and localizationResourceName shows which file was chosen. Some tests
 * run this over FakeSource, with its map and files held in memory, and others over
 * ResourcesLocalizationSource, which looks both up in a ResourceRegistry.
 */
using Brask.Game.Services.Localization;
using Platform.Engine;

namespace Brask.Game.Tests.Texts;

public sealed class LocalizationSourceTests
{
    [Fact]
    public void The_wildcard_entry_serves_a_language_the_map_lacks()
    {
        // "de" equals neither named locale in the map, so the entry of three stars answers with
        // the file "any". Each file holds its own name as text, so the returned value tells which
        // one was read.
        var source = new FakeSource { Map = new("m", [new(new Locale("fr"), "fr"), new(new Locale("*", "*", "*"), "any")]) }
            .With("fr", ("A", "", "fr")).With("any", ("A", "", "any"));
        Assert.Equal("any", source.GetEntriesForLocale(new Locale("de")).Single().value);
        Assert.Equal("any", source.localizationResourceName);
    }

    [Fact]
    public void No_matching_entry_fails_naming_the_locale_and_clears_the_chosen_file()
    {
        // The successful call for "en" comes first so that the name is set. The null at the end
        // then proves that the failing call cleared it, not that it was never filled.
        var source = new FakeSource().With("en", ("A", "", "a"));
        source.GetEntriesForLocale(new Locale("en"));
        Assert.Equal("en", source.localizationResourceName);
        var e = Assert.Throws<FailedToFindFileForLocale>(() => source.GetEntriesForLocale(new Locale("de")));
        Assert.EndsWith(":de", e.Message);
        Assert.Equal("Failed to find file in LocaleMap for locale :de", e.Message);
        Assert.Equal(new Locale("de"), e.locale);
        Assert.Null(source.localizationResourceName);
    }

    [Fact]
    public void A_tie_reads_the_earlier_file_and_an_empty_file_gives_an_empty_list()
    {
        // Both entries match "en" equally well, and only "second" holds a text. An empty result
        // can therefore come only from "first", and it also shows that a file without entries
        // counts as loaded.
        var source = new FakeSource { Map = new("m", [new(new Locale("en"), "first"), new(new Locale("en"), "second")]) }
            .With("first").With("second", ("A", "", "x"));
        Assert.Empty(source.GetEntriesForLocale(new Locale("en")));
        Assert.Equal("first", source.localizationResourceName);
    }

    [Fact]
    public void Missing_map_container_or_entries_fail_with_their_errors()
    {
        // A null map gives the source's own exception, while a map object whose list is null lets
        // the ArgumentNullException through unwrapped.
        Assert.Throws<FailedToLoadLocaleMapException>(() => new FakeSource { Map = null }.GetEntriesForLocale(new Locale("en")));
        Assert.Throws<ArgumentNullException>(() => new FakeSource { Map = new LocaleMap("m", []) { localeMap = null! } }.GetEntriesForLocale(new Locale("en")));
        var noFile = new FakeSource();
        Assert.Throws<FailedToLoadLocalizationContainerException>(() => noFile.GetEntriesForLocale(new Locale("en")));
        // The name is set when the entry is chosen, before the file is loaded, so it survives a
        // failed load.
        Assert.Equal("en", noFile.localizationResourceName);
        var noEntries = new FakeSource();
        noEntries.Files["en"] = new LocalizationDataContainer("en", new LocalizationData { entries = null });
        var e = Assert.Throws<FailedToLoadLocalizationContainerException>(() => noEntries.GetEntriesForLocale(new Locale("en")));
        Assert.Equal("Either localization data or entries in it were null", e.Message);
    }

    [Fact]
    public void The_locale_switcher_without_its_built_in_map_fails_as_the_map_is_read()
    {
        // The registry is empty, so the wrapper finds no map and its constructor already throws.
        // The random file name keeps a choice stored by another run out of the test.
        var localization = Brask.Game.Tests.Ui.Meta.Fake<IControllableLocalization>.Create(
            ("get_source", _ => new FakeSource()), ("get_locale", _ => new Locale("en")));
        Assert.Throws<NullReferenceException>(() => new LocalizationWrapper(localization, new ResourceRegistry(), new Platform.Engine.Storage.PreferencesStore(Path.Combine(Path.GetTempPath(), "brask-wrapper-" + Guid.NewGuid().ToString("N") + ".prefs"))));
    }

    /// <summary>
    /// The file is looked up in the map's own folder: the entry "en" of "Localization/LocaleMap"
    /// becomes "Localization/en", and with no folder it stays "en".
    /// </summary>
    [Theory]
    [InlineData("LocaleMap", "en")]
    [InlineData("Localization/LocaleMap", "Localization/en")]
    public void Built_in_text_files_lie_beside_the_map(string mapPath, string filePath)
    {
        var resources = new ResourceRegistry();
        resources.Register(mapPath, new LocaleMap("m", [new(new Locale("en"), "en")]));
        var source = new ResourcesLocalizationSource(mapPath, resources);
        // The first call runs before the file is registered, so the message reveals the path that
        // was built. Registering at that path makes the same source succeed, so an earlier failure
        // does not stick.
        var e = Assert.Throws<FailedToLoadLocaleMapException>(() => source.GetEntriesForLocale(new Locale("en")));
        Assert.Equal($"Failed to load LocalizationDataContainer from resources, path: {filePath}", e.Message);
        resources.Register(filePath, new LocalizationDataContainer("en", new LocalizationData { entries = [new("A", "", "a")] }));
        Assert.Equal("a", source.GetEntriesForLocale(new Locale("en")).Single().value);
    }

    [Fact]
    public void A_missing_built_in_map_names_its_path()
    {
        var e = Assert.Throws<FailedToLoadLocaleMapException>(() => new ResourcesLocalizationSource("LocaleMap", new ResourceRegistry()).GetEntriesForLocale(new Locale("en")));
        Assert.Equal("Failed to load LocaleMap from resources, path: LocaleMap", e.Message);
    }
}
