using Brask.Game.Services.Content;

namespace Brask.Game.Tests.Content;

/// <summary>Every back end keeps one contract for downloads: the stream back end's and the offline one alike.</summary>
[Collection(EngineCollection.Name)]
public sealed class DownloadBackEndsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brask-backends-").FullName;
    private readonly MainThread _main = new();
    private WatchedStream? _written;

    public void Dispose()
    {
        _main.Dispose();
        Directory.Delete(_dir, true);
    }

    private string P => Path.Combine(_dir, "files", "a.bin");

    private string LockFolder => Path.Combine(_dir, DownloadableFilesDB.FolderName);

    /// <summary>A back end that serves "x/a.bin" with <paramref name="content"/> and watches the file it writes into.</summary>
    private IDownloadableFilesFactory BackEnd(string backEnd, string content)
    {
        FileStream Watched(string path) => _written = new WatchedStream(path, P);
        if (backEnd == "stream")
        {
            var table = new TableFilesFactory(new DownloadableFilesDB(_dir, [_dir])) { TemporaryStream = Watched };
            table.Files["x/a.bin"] = (System.Text.Encoding.UTF8.GetBytes(content), "");
            return table;
        }
        var folder = Path.Combine(_dir, "offline");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "a.bin"), content);
        return new OfflineDownloadableFilesFactory(folder, (_, _) => Task.CompletedTask, Watched);
    }

    /// <summary>Records, at each flush and at the close, what the destination holds at that moment.</summary>
    private sealed class WatchedStream(string path, string destination) : FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.None)
    {
        public readonly List<string> Seen = new();

        private string Destination => File.Exists(destination) ? File.ReadAllText(destination) : "nothing";

        public override void Flush(bool flushToDisk)
        {
            base.Flush(flushToDisk);
            Seen.Add((flushToDisk ? "flushed to disk" : "flushed") + ", destination holds " + Destination);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing && !Seen.Exists(s => s.StartsWith("closed", StringComparison.Ordinal))) Seen.Add("closed, destination holds " + Destination);
            base.Dispose(disposing);
        }
    }

    public static TheoryData<string, bool, bool> Downloads()
    {
        var data = new TheoryData<string, bool, bool>();
        foreach (var backEnd in new[] { "stream", "offline" })
        foreach (var existing in new[] { false, true })
        foreach (var overwrite in new[] { false, true })
            data.Add(backEnd, existing, overwrite);
        return data;
    }

    // Without overwrite an existing destination is an error and stays as it was. Otherwise the new copy is on disk
    // and closed while the destination still holds the old copy (or nothing), so a power cut after the move finds
    // the whole new copy under the destination's name and one before it the old one.
    [Theory]
    [MemberData(nameof(Downloads))]
    public void A_download_to_a_file_refuses_an_existing_destination_without_overwrite_and_else_moves_the_whole_copy_into_place(string backEnd, bool existing, bool overwrite)
    {
        var factory = BackEnd(backEnd, "new copy");
        Directory.CreateDirectory(Path.GetDirectoryName(P)!);
        if (existing) File.WriteAllText(P, "old copy");
        var before = existing ? "old copy" : "nothing";
        if (existing && !overwrite)
        {
            var e = _main.Fails(() => factory.DownloadToFile("x/a.bin", P, null, default, overwrite));
            Assert.Equal("File " + P + " already exists", Assert.IsType<IOException>(e).Message);
            Assert.Equal("old copy", File.ReadAllText(P));
            Assert.Null(_written);
        }
        else
        {
            var result = _main.Run(() => factory.DownloadToFile("x/a.bin", P, null, default, overwrite));
            Assert.Equal(("x/a.bin", P, 8L), (result.url, result.filePath, result.size!.Value));
            Assert.Equal("new copy", File.ReadAllText(P));
            Assert.NotNull(_written);
            Assert.Equal(["flushed to disk, destination holds " + before, "closed, destination holds " + before], _written.Seen);
        }
        Assert.False(File.Exists(P + DownloadableFilesDB.TemporarySuffix));
        if (Directory.Exists(LockFolder)) Assert.Empty(Directory.EnumerateFiles(LockFolder));
    }

    [Theory]
    [InlineData("stream")]
    [InlineData("offline")]
    public void A_download_to_a_stream_writes_into_the_stream_it_is_given(string backEnd)
    {
        var factory = BackEnd(backEnd, "data");
        var stream = new MemoryStream();
        var result = _main.Run(() => factory.DownloadToStream("x/a.bin", stream, null, default));
        Assert.Same(stream, result.downloadedData);
        Assert.Equal(("x/a.bin", 4L), (result.url, result.size!.Value));
        Assert.Equal("data", System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }
}
