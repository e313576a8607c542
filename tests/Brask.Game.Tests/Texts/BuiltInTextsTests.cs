/*
 * Checks how localized texts get from JSON into the resource registry, and that the texts shipped
 * in the game assembly cover the ids named in code. The folder tests write a locale map and a text
 * file to a temporary directory, register it, and read strings back through a Localization over
 * the registry. The embedded tests register the texts carried by an assembly instead. The last two
 * use reflection to collect text ids from static fields and look each one up in English.
 */
using Brask.Game.Services.Localization;
using Platform.Engine;

namespace Brask.Game.Tests.Texts;

public sealed class BuiltInTextsTests : IDisposable
{
    /// <summary>
    /// A uniquely named directory for each test instance, so tests running side by side do not
    /// overwrite each other's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("brask-texts-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private void Write(string file, string text) => File.WriteAllText(Path.Combine(_dir, file), text);

    /// <summary>
    /// Writes a valid pair of files. The trailing comma in the map and the comment after the texts
    /// are deliberate, since the reader has to accept both. The argument goes into the JSON
    /// unescaped, so it must not contain quotes or backslashes.
    /// </summary>
    private void Good(string hello)
    {
        Write("LocaleMap.json", """{ "localeMap": [ { "locale": { "_language": "en" }, "file": "en" }, ] }""");
        Write("en.json", $$"""{ "localizationData": { "entries": [ { "_id": "LID_HELLO", "_value": "{{hello}}" } ] } } // a comment""");
    }

    [Fact]
    public void A_folder_registers_the_map_and_its_files_as_resources()
    {
        Good("Hello");
        var resources = new ResourceRegistry();
        BuiltInTexts.RegisterFolder(resources, _dir);
        var l = new Localization(new Locale("en"), new ResourcesLocalizationSource("LocaleMap", resources));
        Assert.Equal("Hello", l.GetString("LID_HELLO"));
        Assert.NotNull(resources.Load<LocaleMap>(LocalizationWrapper.LocaleMapPath));
    }

    /// <summary>
    /// Each row replaces one of the two files and leaves the other valid. The message is compared
    /// in full: file name, path to the field with array indices, and what was wrong with it.
    /// </summary>
    [Theory]
    [InlineData("en.json", "{ \"localizationData\": { \"entries\": {} } }", "en.json: field \"localizationData.entries\" must be an array, not object")]
    [InlineData("en.json", "{ \"localizationData\": { \"entries\": [ { \"_id\": \"\", \"_value\": \"x\" } ] } }", "en.json: field \"localizationData.entries[0]._id\" is empty")]
    [InlineData("LocaleMap.json", "{ \"localeMap\": [ { \"file\": \"en\" } ] }", "LocaleMap.json: field \"localeMap[0].locale\" is missing")]
    [InlineData("LocaleMap.json", "{ \"localeMap\": [ { \"locale\": { \"_language\": 1 }, \"file\": \"en\" } ] }", "LocaleMap.json: field \"localeMap[0].locale._language\" must be a string, not number")]
    [InlineData("LocaleMap.json", "[]", "LocaleMap.json: field \"(root)\" must be an object, not array")]
    public void A_bad_text_file_fails_naming_file_and_field_and_the_previous_texts_stay(string file, string text, string message)
    {
        Good("Hello");
        var resources = new ResourceRegistry();
        BuiltInTexts.RegisterFolder(resources, _dir);
        // Both files change before one is broken, so a registration that stored the valid file
        // before failing on the other could show up as "Changed".
        Good("Changed");
        Write(file, text);
        var e = Assert.Throws<InvalidDataException>(() => BuiltInTexts.RegisterFolder(resources, _dir));
        Assert.Equal(message, e.Message);
        // A new service reads the registry again, so "Hello" comes from what is registered and not
        // from texts loaded earlier.
        var l = new Localization(new Locale("en"), new ResourcesLocalizationSource("LocaleMap", resources));
        Assert.Equal("Hello", l.GetString("LID_HELLO"));
    }

    [Fact]
    public void The_written_form_reads_back()
    {
        // The wildcard region must survive the round trip as a plain value.
        var map = new LocaleMap("m", [new(new Locale("zh", "Hans", "*"), "zh")]);
        var again = LocalizationJson.ReadLocaleMap(LocalizationJson.ToJson(w => LocalizationJson.Write(w, map)), "m");
        Assert.Equal(new Locale("zh", "Hans", "*"), again.localeMap.Single().locale);
        // Quotes need escaping in JSON and é is outside ASCII, so both would expose a fault in
        // writing or reading.
        var container = new LocalizationDataContainer("c", new LocalizationData { entries = [new("A", "ctx", "\"quoted\" é")] });
        var back = LocalizationJson.ReadContainer(LocalizationJson.ToJson(w => LocalizationJson.Write(w, container)), "c");
        Assert.Equal(("A", "ctx", "\"quoted\" é"), (back.localizationData!.entries![0].id, back.localizationData.entries[0].context, back.localizationData.entries[0].value));
    }

    [Fact]
    public void A_build_without_embedded_texts_registers_nothing()
    {
        var resources = new ResourceRegistry();
        // The test assembly carries no texts. That is reported as false rather than as an
        // exception, and the registry stays without a map.
        Assert.False(BuiltInTexts.RegisterEmbedded(resources, typeof(BuiltInTextsTests).Assembly));
        Assert.False(resources.Contains("LocaleMap"));
    }

    [Fact]
    public void The_game_carries_the_content_texts_and_serves_english_for_any_locale()
    {
        var resources = new ResourceRegistry();
        Assert.True(BuiltInTexts.RegisterEmbedded(resources));
        var source = new ResourcesLocalizationSource("LocaleMap", resources);
        var english = new Localization(new Locale("en", "", "US"), source);
        Assert.NotEmpty(source.GetEntriesForLocale(new Locale("en")));
        Assert.Equal("en", source.localizationResourceName);
        // The map's wildcard entry serves a device language the texts do not have.
        var german = new Localization(new Locale("de", "", "DE"), source);
        // The service keeps the locale it was asked for, de_DE, even though its strings come from
        // the English file.
        Assert.Equal(new Locale("de", "", "DE"), german.locale);
        Assert.Equal(english.GetStringSafe("LID_RESULT_WIN"), german.GetStringSafe("LID_RESULT_WIN"));
    }

    [Fact]
    public void Every_text_id_the_battle_names_in_code_has_an_english_text()
    {
        var resources = new ResourceRegistry();
        Assert.True(BuiltInTexts.RegisterEmbedded(resources));
        var english = new Localization(new Locale("en"), new ResourcesLocalizationSource("LocaleMap", resources));
        // Takes public static fields of type LocalizedStringId from every type whose namespace
        // starts with the battle prefix, nested namespaces included. A new id declared that way
        // fails this test until it has an English text.
        var ids = typeof(Brask.Game.Battle.Hud.HUDMethods).Assembly.GetTypes()
            .Where(t => t.Namespace?.StartsWith("Brask.Game.Battle", StringComparison.Ordinal) == true)
            .SelectMany(t => t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            .Where(f => f.FieldType == typeof(LocalizedStringId))
            .Select(f => (LocalizedStringId)f.GetValue(null)!)
            .ToList();
        // Guards against a scan that finds nothing, for example after a namespace is renamed,
        // which would let the next check pass on an empty list.
        Assert.NotEmpty(ids);
        // Selecting the id texts makes a failure list the ids that lack a translation.
        Assert.Empty(ids.Where(id => !english.Contains(id)).Select(id => id.id));
    }
    /// <summary>
    /// The namespace is compared for equality here, unlike the battle test, so a child namespace is
    /// covered only if it has a row of its own.
    /// </summary>
    [Theory]
    [InlineData("Brask.Game.Ui.Shell")]
    [InlineData("Brask.Game.Ui.Widgets")]
    [InlineData("Brask.Game.Ui.Meta.Regions")]
    [InlineData("Brask.Game.Ui.Meta.Fanfare")]
    [InlineData("Brask.Game.Ui.Meta.Quests")]
    [InlineData("Brask.Game.Ui.Meta.Shop")]
    [InlineData("Brask.Game.Ui.Meta.HubDialogs")]
    [InlineData("Brask.Game.App.Errors")]
    public void Every_text_id_a_menu_screen_names_in_code_has_an_english_text(string ns)
    {
        var resources = new ResourceRegistry();
        Assert.True(BuiltInTexts.RegisterEmbedded(resources));
        var english = new Localization(new Locale("en"), new ResourcesLocalizationSource("LocaleMap", resources));
        // Constants are static fields too, so this one query yields both the id fields and the
        // string constants. The latter are read with GetRawConstantValue and wrapped as ids with
        // no context.
        var fields = typeof(Brask.Game.Ui.Shell.SettingsMenuViewModel).Assembly.GetTypes()
            .Where(t => t.Namespace == ns)
            .SelectMany(t => t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            .ToList();
        // Text ids are held as ids, or as constant strings named after them.
        var ids = fields.Where(f => f.FieldType == typeof(LocalizedStringId)).Select(f => (LocalizedStringId)f.GetValue(null)!)
            .Concat(fields.Where(f => f.IsLiteral && f.FieldType == typeof(string) && f.Name.StartsWith("LID_", StringComparison.Ordinal))
                .Select(f => new LocalizedStringId((string)f.GetRawConstantValue()!)))
            .Where(id => id.id.StartsWith("LID_", StringComparison.Ordinal) && id.id != "LID_EMPTY_STRING" && id.id != "LID_COUNT_FORMAT_NONE")
            .ToList();
        Assert.NotEmpty(ids);
        // The same id may be named by several screens, so duplicates are dropped from the failure
        // list.
        Assert.Empty(ids.Where(id => !english.Contains(id)).Select(id => id.id).Distinct());
    }
}
