using System.IO.Compression;
using Brask.Game.Services.Content;

namespace Brask.Game.Tests.Content;

[Collection(EngineCollection.Name)]
public sealed class StreamingAssetsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brask-apk-").FullName;
    private readonly MainThread _main = new();

    public void Dispose()
    {
        _main.Dispose();
        Directory.Delete(_dir, true);
    }

    private string Local => Path.Combine(_dir, "AssetsBundles");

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

    private AssetManager Manager(string streaming) =>
        new(CatalogueServer.OnlineDir, streaming, Local, new TableFilesFactory(new DownloadableFilesDB(_dir)), ["a.bundle", "b.bundle", "c.bundle"]);

    [Fact]
    public void A_plain_folder_is_left_alone()
    {
        var manager = Manager(Path.Combine(_dir, "plain"));
        Assert.False(manager.AreStreamingAssetsCompressed());
        _main.Run(() => manager.DecompressStreamingAssets(new ExtractionProgress(), default));
        Assert.Equal(Path.Combine(_dir, "plain"), manager.streamingAssetsDir);
        Assert.False(Directory.Exists(Local));
    }

    [Fact]
    public void Only_the_missing_files_are_extracted_and_the_folder_moves_to_the_local_one()
    {
        var streaming = "jar:file://" + Package() + "!/assets";
        Directory.CreateDirectory(Local);
        File.WriteAllText(Path.Combine(Local, "b.bundle"), "already here");
        var manager = Manager(streaming);
        var progress = new ExtractionProgress();
        _main.Run(() => manager.DecompressStreamingAssets(progress, default));
        Assert.Equal(2, progress.filesToDecompress);
        Assert.Equal(2, progress.filesDecompressed);
        Assert.Equal("packed a.bundle", File.ReadAllText(Path.Combine(Local, "a.bundle")));
        Assert.Equal("already here", File.ReadAllText(Path.Combine(Local, "b.bundle")));
        Assert.Equal(Local, manager.streamingAssetsDir);
    }

    [Fact]
    public void Nothing_to_extract_keeps_the_package_path()
    {
        var streaming = "jar:file://" + Path.Combine(_dir, "absent.apk") + "!/assets";
        Directory.CreateDirectory(Local);
        foreach (var name in new[] { "a.bundle", "b.bundle", "c.bundle" }) File.WriteAllText(Path.Combine(Local, name), "x");
        var manager = Manager(streaming);
        _main.Run(() => manager.DecompressStreamingAssets(null, default));
        Assert.Equal(streaming, manager.streamingAssetsDir);
    }

    [Fact]
    public void An_extraction_error_fails_and_keeps_the_package_path()
    {
        var apk = Path.Combine(_dir, "small.apk");
        using (var zip = ZipFile.Open(apk, ZipArchiveMode.Create)) zip.CreateEntry("assets/a.bundle");
        var streaming = "jar:file://" + apk + "!/assets";
        var manager = Manager(streaming);
        Assert.Contains("assets/b.bundle", _main.Fails(() => manager.DecompressStreamingAssets(null, default)).Message);
        Assert.Equal(streaming, manager.streamingAssetsDir);
    }
}
