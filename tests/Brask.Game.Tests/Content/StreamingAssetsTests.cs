/*
 * Checks how AssetManager and ApkReader copy packaged bundles out of a zip file into a local
 * folder. The tests build a small package, point the static ApkReader.DataPath at it and run the
 * extraction through MainThread, which steps frames until it ends. Afterwards they compare the
 * files on disk, the progress counts and the folder the manager reads from. Since DataPath is
 * shared by the whole process, each test case saves it when constructed and restores it in
 * Dispose.
 */
using System.IO.Compression;
using Brask.Game.Services.Content;

namespace Brask.Game.Tests.Content;

[Collection(EngineCollection.Name)]
public sealed class StreamingAssetsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brask-apk-").FullName;
    private readonly MainThread _main = new();
    /// <summary>
    /// Taken when the test object is built, before a test body can overwrite the static path.
    /// </summary>
    private readonly string _dataPath = ApkReader.DataPath;

    public void Dispose()
    {
        ApkReader.DataPath = _dataPath;
        _main.Dispose();
        Directory.Delete(_dir, true);
    }

    private string Local => Path.Combine(_dir, "AssetsBundles");

    /// <summary>
    /// Each entry's writer is disposed inside the loop because a zip being created allows one open
    /// entry at a time. The archive itself is finished on return, so the caller gets the path of a
    /// complete package.
    /// </summary>
    private string Package()
    {
        var apk = Path.Combine(_dir, "game.apk");
        using var zip = ZipFile.Open(apk, ZipArchiveMode.Create);
        foreach (var name in new[] { "a.bundle", "b.bundle", "c.bundle" })
        {
            using var writer = new StreamWriter(zip.CreateEntry("assets/" + name).Open());
            writer.Write("packed " + name);
        }
        return apk;
    }

    /// <summary>
    /// The three names are the bundles the manager expects, and Local is where it puts extracted
    /// ones. Local is not created here.
    /// </summary>
    private AssetManager Manager(string streaming) =>
        new(CatalogueServer.OnlineDir, streaming, Local, new TableFilesFactory(new DownloadableFilesDB(_dir)), ["a.bundle", "b.bundle", "c.bundle"]);

    public static TheoryData<string, string, string[], string[], int, int, bool> Extractions => new()
    {
        // case, streaming-assets folder, files already local, files extracted, to extract, extracted (read), folder moves
        { "a plain folder", "plain", [], [], 0, 0, false },
        // The package does not exist: creating a reader would fail.
        { "every file already local", "absent.apk", ["a.bundle", "b.bundle", "c.bundle"], [], 0, 0, false },
        // The count is refreshed only on the frames the extraction still runs: the last file ends it.
        { "two of three missing", "game.apk", ["b.bundle"], ["a.bundle", "c.bundle"], 2, 1, true },
    };

    [Theory]
    [MemberData(nameof(Extractions))]
    public void Only_the_missing_packaged_files_are_extracted(string why, string source, string[] local, string[] extracted, int toDecompress,
        int decompressed, bool moves)
    {
        // On Android the application's data path is the package its streaming-assets folder lies in.
        ApkReader.DataPath = source == "game.apk" ? Package() : Path.Combine(_dir, source);
        var streaming = source == "plain" ? Path.Combine(_dir, "plain") : "jar:file://" + ApkReader.DataPath + "!/assets";
        if (local.Length > 0) Directory.CreateDirectory(Local);
        foreach (var name in local) File.WriteAllText(Path.Combine(Local, name), "already here");
        var manager = Manager(streaming);
        Assert.Equal(source != "plain", manager.AreStreamingAssetsCompressed());
        var progress = new ExtractionProgress();
        _main.Run(() => manager.DecompressStreamingAssets(progress, default));
        Assert.Equal(toDecompress, progress.filesToDecompress);
        Assert.Equal(decompressed, progress.filesDecompressed);
        // The local text differs from the packed text, so an overwritten file would show here.
        foreach (var name in local) Assert.Equal("already here", File.ReadAllText(Path.Combine(Local, name)));
        foreach (var name in extracted) Assert.Equal("packed " + name, File.ReadAllText(Path.Combine(Local, name)));
        // With nothing local and nothing to extract, the local folder must not even be created.
        if (local.Length + extracted.Length == 0) Assert.False(Directory.Exists(Local), why);
        var present = Directory.Exists(Local) ? Directory.EnumerateFiles(Local).Select(Path.GetFileName).Order().ToArray() : [];
        // The full listing is compared, so a leftover partial or temporary file fails the test
        // too.
        Assert.Equal(local.Concat(extracted).Order().ToArray(), present);
        // The manager switches to the local folder after an extraction. In the case where the
        // three files were already local it keeps the package path.
        Assert.True((moves ? Local : streaming) == manager.streamingAssetsDir, why);
    }

    [Fact]
    public void An_extraction_error_fails_and_keeps_the_package_path()
    {
        var apk = Path.Combine(_dir, "small.apk");
        // The package holds a.bundle alone, so extraction fails at b.bundle, the next name in the
        // manager's list.
        using (var zip = ZipFile.Open(apk, ZipArchiveMode.Create)) zip.CreateEntry("assets/a.bundle");
        ApkReader.DataPath = apk;
        var streaming = "jar:file://" + apk + "!/assets";
        var manager = Manager(streaming);
        Assert.Contains("assets/b.bundle", _main.Fails(() => manager.DecompressStreamingAssets(null, default)).Message);
        // The folder switches only on success, so after the failure the manager still points at
        // the package.
        Assert.Equal(streaming, manager.streamingAssetsDir);
    }

    [Fact]
    public void A_reader_made_from_a_buffer_size_and_a_maximum_reads_the_applications_data_path()
    {
        ApkReader.DataPath = Package();
        var destination = Path.Combine(Local, "deep", "b.bundle");
        var progress = new ExtractionProgress();
        // No package path is given, so the reader takes DataPath, which is therefore set first.
        // The destination's "deep" folder is missing and is made by Extract.
        using (var reader = new ApkReader(4096, 4))
            _main.Run(() => reader.Extract(["assets/b.bundle"], [destination], progress, default));
        Assert.Equal("packed b.bundle", File.ReadAllText(destination));
        Assert.Equal(1, progress.filesToDecompress);
    }

    [Fact]
    public void A_disposed_reader_makes_the_folders_and_then_fails_on_its_forgotten_reader_object()
    {
        ApkReader.DataPath = Package();
        var reader = new ApkReader(4096, 4);
        reader.Dispose();
        var destination = Path.Combine(Local, "late", "a.bundle");
        // Run rethrows the task's own exception without a wrapper, so its exact type can be
        // asserted.
        Assert.IsType<NullReferenceException>(Record.Exception(() => _main.Run(() => reader.Extract(["assets/a.bundle"], [destination], null, default))));
        // Pins the order inside Extract: destination folders are made before the reader object is
        // used.
        Assert.True(Directory.Exists(Path.GetDirectoryName(destination)));
    }
}
