/*
 * Checks the content folder that ContentFolderWriter makes from localization texts: the A/B file,
 * the environment file, the text bundles and the catalogue that lists them. Each test writes small
 * texts through its own Fixture, runs the writer or its command-line tool into a folder below the
 * fixture's, and then inspects the files or reads the bundles back. Bad texts must be refused
 * before the output folder appears. The last tests tie the writer's names to those the game uses
 * and run it over the committed texts.
 */
using Brask.Game.Services.Content;
using Brask.Tools.ContentFolder;

namespace Brask.Tools.Tests.ContentFolder;

[Collection(EngineCollection.Name)]
public sealed class ContentFolderWriterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own folder and world,
    /// and Dispose removes them.
    /// </summary>
    private readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Maps each file's path, relative to the folder, to its bytes. Relative keys let two folders
    /// in different places compare as equal.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(p => Path.GetRelativePath(folder, p), File.ReadAllBytes);

    [Fact]
    public void Writes_the_ab_file_environment_and_the_unnamed_platform_folder()
    {
        _f.WriteTexts("Hello");
        var output = Path.Combine(_f.Dir, "out");
        var result = ContentFolderWriter.Write(output, _f.Texts);
        var ab = Fixture.ABValues(output);
        // The keys are compared in the order in which they stand in the file, so moving an entry
        // fails here too.
        Assert.Equal(["referenceId", "bundlesBaseUrl", "localizationMap_"], ab.Keys);
        Assert.Equal("internal", ab["referenceId"]);
        // The folder names its own bundles relative to itself, so it may be moved with its build.
        Assert.Equal("./", ab["bundlesBaseUrl"]);
        Assert.DoesNotContain("file:", File.ReadAllText(Path.Combine(output, "ABTesting.xml")));
        Assert.Equal(result.Catalogue, ab["localizationMap_"]);
        Assert.True(File.Exists(Path.Combine(output, "Environment.config")));
        Assert.Contains("\"maintenance\": false", File.ReadAllText(Path.Combine(output, "Environment.config")));
        // Compares the files on disk with the names the writer returned, so neither a stray file
        // nor a missing one passes. Both sides are sorted because a directory listing promises no
        // order.
        Assert.Equal(result.Bundles.Append(result.Catalogue).Order(), Directory.EnumerateFiles(output, "localization_*").Select(Path.GetFileName).Order());
        // One bundle for the locale map and one for each of the two text files, en and fr. The
        // catalogue is counted apart.
        Assert.Equal(3, result.Bundles.Count);
    }

    [Fact]
    public void The_same_texts_give_the_same_bytes_and_new_texts_new_names()
    {
        _f.WriteTexts("Hello");
        var one = Path.Combine(_f.Dir, "one");
        var two = Path.Combine(_f.Dir, "two");
        var first = ContentFolderWriter.Write(one, _f.Texts, bundlesBaseUrl: "file:///x/");
        ContentFolderWriter.Write(two, _f.Texts, bundlesBaseUrl: "file:///x/");
        Assert.Equal(Snapshot(one), Snapshot(two));
        _f.WriteTexts("Hi");
        // Writes into the folder that already holds the first version, so the checks below also
        // cover the removal of files that are no longer named.
        var second = ContentFolderWriter.Write(one, _f.Texts, bundlesBaseUrl: "file:///x/");
        Assert.NotEqual(first.Catalogue, second.Catalogue);
        // The locale map and the unchanged French file keep their names; old versions are gone.
        Assert.Equal(2, first.Bundles.Intersect(second.Bundles).Count());
        Assert.Equal(second.Bundles.Append(second.Catalogue).Order(), Directory.EnumerateFiles(one, "localization_*").Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Each case replaces one file of a good set and gives the start of the expected message: a
    /// missing field, a wrong type, an empty file name and JSON that breaks off.
    /// </summary>
    [Theory]
    [InlineData("en.json", "{ \"localizationData\": { \"entries\": [ { \"_id\": \"A\" } ] } }", "en.json: field \"localizationData.entries[0]._value\" is missing")]
    [InlineData("en.json", "{ \"localizationData\": { \"entries\": [ { \"_id\": 3, \"_value\": \"x\" } ] } }", "en.json: field \"localizationData.entries[0]._id\" must be a string, not number")]
    [InlineData("LocaleMap.json", "{ \"localeMap\": [ { \"locale\": {}, \"file\": \"\" } ] }", "LocaleMap.json: field \"localeMap[0].file\" is empty")]
    [InlineData("fr.json", "{ \"localizationData\": ", "fr.json: not valid JSON")]
    public void Bad_texts_fail_naming_file_and_field_and_write_nothing(string file, string text, string message)
    {
        _f.WriteTexts("Hello");
        File.WriteAllText(Path.Combine(_f.Texts, file), text);
        var output = Path.Combine(_f.Dir, "out");
        var e = Assert.Throws<InvalidDataException>(() => ContentFolderWriter.Write(output, _f.Texts));
        Assert.StartsWith(message, e.Message);
        // The output folder must not even exist, so the writer has to check the texts before it
        // creates anything.
        Assert.False(Directory.Exists(output));
    }

    [Fact]
    public void The_tool_reports_a_missing_text_file()
    {
        _f.WriteTexts("Hello");
        File.Delete(Path.Combine(_f.Texts, "fr.json"));
        var error = new StringWriter();
        var code = new ContentFolderTool().Run(["--out", Path.Combine(_f.Dir, "out"), "--texts", _f.Texts], new StringWriter(), error);
        // Faulty input ends the tool with code 1 and a message on the error writer, not with an
        // exception.
        Assert.Equal(1, code);
        Assert.Contains("names the text file \"fr\", but fr.json is missing", error.ToString());
    }

    [Fact]
    public void The_bundles_read_back_as_the_texts()
    {
        _f.WriteTexts("Hello");
        var output = Path.Combine(_f.Dir, "out");
        var result = ContentFolderWriter.Write(output, _f.Texts);
        // The catalogue is itself an asset bundle. The one ResourceMapContainer in it holds the
        // map from assets to bundles that the rest of the test checks.
        var catalogue = AssetBundle.Read(File.ReadAllBytes(Path.Combine(output, result.Catalogue)), result.Catalogue);
        var map = catalogue.LoadAllAssets<ResourceMapContainer>().Single().map;
        Assert.Equal(["Assets/Localization/Resources/LocaleMap.asset", "Assets/Localization/Resources/en.asset", "Assets/Localization/Resources/fr.asset"],
            map.GetAllAssetsInSet("LOCALIZATION"));
        Assert.Equal(result.Bundles, map.bundles.Select(b => b.fileName));
        // The listed download size must be the exact length of the file on disk.
        Assert.All(map.bundles, b => Assert.Equal(new FileInfo(Path.Combine(output, b.fileName)).Length, b.downloadSize));
    }

    /// <summary>
    /// The writer and the game each have a constant for these names. If one side changed alone, the
    /// game would ask for an asset or a set that the folder does not contain.
    /// </summary>
    [Fact]
    public void The_writer_names_what_the_game_reads()
    {
        Assert.Equal(LocalizationContentChecker.DefaultLocaleMap, ContentFolderWriter.LocaleMapAsset);
        Assert.Equal(LocalizationContentChecker.SetName, ContentFolderWriter.SetName);
        Assert.Equal(ResourceMapContainer.DEFAULT_ASSET_PATH, ContentFolderWriter.ResourceMapContainerAsset);
        Assert.Equal(Brask.Game.Services.Localization.BuiltInTexts.LocaleMapFile, TextsReader.LocaleMapFile);
    }

    [Fact]
    public void The_committed_texts_make_a_content_folder()
    {
        // Five levels up from the test binaries is the repository root in the usual layout: from
        // bin/Debug/<framework> the steps lead through Debug, bin, the project and tests to the
        // root. Another output layout would break this path.
        var texts = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "texts");
        var result = ContentFolderWriter.Write(Path.Combine(_f.Dir, "out"), texts);
        Assert.NotEmpty(result.Bundles);
    }
}
