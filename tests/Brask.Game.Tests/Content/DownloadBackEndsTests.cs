using Brask.Game.Services.Content;

namespace Brask.Game.Tests.Content;

/// <summary>The stream back end's download contract, and the offline back end's plain copies.</summary>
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

    /// <summary>A stream back end that serves "x/a.bin" with <paramref name="content"/> and watches the file it writes into.</summary>
    private IDownloadableFilesFactory StreamBackEnd(string content)
    {
        var table = new TableFilesFactory(new DownloadableFilesDB(_dir, [_dir])) { TemporaryStream = path => _written = new WatchedStream(path, P) };
        table.Files["x/a.bin"] = (System.Text.Encoding.UTF8.GetBytes(content), "");
        return table;
    }

    private IDownloadableFilesFactory OfflineBackEnd(string content)
    {
        var folder = Path.Combine(_dir, "offline");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "a.bin"), content);
        return new OfflineDownloadableFilesFactory(folder, (_, _) => Task.CompletedTask);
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

    public static TheoryData<bool, bool> Downloads()
    {
        var data = new TheoryData<bool, bool>();
        foreach (var existing in new[] { false, true })
        foreach (var overwrite in new[] { false, true })
            data.Add(existing, overwrite);
        return data;
    }

    // Without overwrite an existing destination is an error and stays as it was. With it the old copy is gone before
    // the transfer; the new copy is on disk and closed before it is moved under the destination's name.
    [Theory]
    [MemberData(nameof(Downloads))]
    public void A_download_to_a_file_refuses_an_existing_destination_without_overwrite_and_else_moves_the_whole_copy_into_place(bool existing, bool overwrite)
    {
        var factory = StreamBackEnd("new copy");
        Directory.CreateDirectory(Path.GetDirectoryName(P)!);
        if (existing) File.WriteAllText(P, "old copy");
        const string before = "nothing";
        if (existing && !overwrite)
        {
            var e = _main.Fails(() => factory.DownloadToFile("x/a.bin", P, null, default, overwrite));
            Assert.Equal("File " + P + " already exists", Assert.IsType<Exception>(e).Message);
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

    [Fact]
    public void A_download_to_a_stream_writes_into_the_stream_it_is_given()
    {
        var factory = StreamBackEnd("data");
        var stream = new MemoryStream();
        var result = _main.Run(() => factory.DownloadToStream("x/a.bin", stream, null, default));
        Assert.Same(stream, result.downloadedData);
        Assert.Equal(("x/a.bin", 4L), (result.url, result.size!.Value));
        Assert.Equal("data", System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    // The offline back end copies over whatever lies at the destination, overwrite or not, and hands back a new
    // stream over its own file, leaving the one it is given alone.
    [Theory]
    [MemberData(nameof(Downloads))]
    public void The_offline_back_end_copies_over_any_destination_and_hands_back_a_new_stream_over_its_file(bool existing, bool overwrite)
    {
        var factory = OfflineBackEnd("new copy");
        if (existing)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(P)!);
            File.WriteAllText(P, "old copy");
        }
        var result = _main.Run(() => factory.DownloadToFile("x/a.bin", P, null, default, overwrite));
        Assert.Equal(("x/a.bin", P, "", 8L), (result.url, result.filePath, result.eTag, result.size!.Value));
        Assert.Equal("new copy", File.ReadAllText(P));
        Assert.False(File.Exists(P + DownloadableFilesDB.TemporarySuffix));
        Assert.False(Directory.Exists(LockFolder));

        var given = new MemoryStream();
        var streamed = _main.Run(() => factory.DownloadToStream("x/a.bin", given, null, default));
        using var data = streamed.downloadedData!;
        Assert.NotSame(given, data);
        Assert.Equal(0, given.Length);
        Assert.False(data.CanWrite);
        Assert.Equal(("x/a.bin", "", 8L), (streamed.url, streamed.eTag, streamed.size!.Value));
        Assert.Equal("new copy", new StreamReader(data).ReadToEnd());
    }
}
