/*
 * Tests downloading to a file, the lock files that make an interrupted download recoverable, and
 * the entity-tag cache built on both. TableFilesFactory supplies only the check and the stream
 * transfer, while the inherited DownloadToFile does the work with temporary file, lock and move.
 * The tests share state through the disk: files lie under "files" in a temporary folder and locks
 * in LockFolder beside them. Building a DownloadableFilesDB cleans up after leftover locks at
 * once, so a test must plant its files and locks before it builds one.
 */
using System.Text;
using Brask.Game.Services.Content;

namespace Brask.Game.Tests.Content;

/// <summary>A back end over an in-memory table of URLs; a URL may stall until released or fail half-way.</summary>
public sealed class TableFilesFactory : StreamBasedDownloadableFilesFactory
{
    /// <summary>
    /// A null ETag stands for a server that sends no entity tag.
    /// </summary>
    public readonly Dictionary<string, (byte[] Bytes, string? ETag)> Files = new();
    /// <summary>
    /// A transfer of a URL listed here waits until its source completes or its token is cancelled.
    /// </summary>
    public readonly Dictionary<string, TaskCompletionSource> Gates = new();
    /// <summary>
    /// Check returns this for any URL without looking at the table. The transfer reacts to
    /// NoConnection alone, so a test of NotAvailable must also remove the table entry.
    /// </summary>
    public FileStatus? StatusOverride;
    public string? FailHalfWay;
    /// <summary>
    /// Raised on entry to a transfer, so failed and cancelled ones count too, whereas BytesSent
    /// grows only when one completes.
    /// </summary>
    public int Downloads;
    public int Checks;
    public long BytesSent;
    public Func<string, FileStream>? TemporaryStream;

    public TableFilesFactory(DownloadableFilesDB db) : base(db) { }

    /// <summary>
    /// Falls back to the base stream when no hook is set, and also when the hook returns null.
    /// </summary>
    protected override FileStream CreateTemporary(string path) => TemporaryStream?.Invoke(path) ?? base.CreateTemporary(path);

    public override Task<FileCheckResult> Check(string url, CancellationToken cancellationToken)
    {
        Checks++;
        // The result carries neither size nor tag here, as the table is not consulted.
        if (StatusOverride is { } status) return Task.FromResult(new FileCheckResult { url = url, onlineStatus = status });
        return Task.FromResult(Files.TryGetValue(url, out var f)
            ? new FileCheckResult { url = url, onlineStatus = FileStatus.Available, size = f.Bytes.Length, eTag = f.ETag }
            : new FileCheckResult { url = url, onlineStatus = FileStatus.NotAvailable });
    }

    /// <summary>
    /// Order matters: the call is counted, then held at its gate, and only then can it fail or
    /// write. The token is observed at the gate alone, so an ungated transfer ignores cancellation
    /// and completes synchronously.
    /// </summary>
    public override async Task<DownloadToStreamResult> DownloadToStream(string url, Stream stream, DownloadProgress? progress, CancellationToken cancellationToken)
    {
        Downloads++;
        if (Gates.TryGetValue(url, out var gate)) await gate.Task.WaitAsync(cancellationToken);
        if (StatusOverride is FileStatus.NoConnection) throw new Exception("Download from Url: " + url + "\nResponse Code: 0,\nError: refused\n");
        if (!Files.TryGetValue(url, out var f)) throw new FileNotAvailableException(404);
        if (progress is not null) progress.bytesToDownload = f.Bytes.Length;
        // Integer division leaves the odd byte to the second write: 5 bytes go out as 2 and 3.
        var half = f.Bytes.Length / 2;
        stream.Write(f.Bytes, 0, half);
        // By now the first half is in the stream, but bytesDownloaded has not moved.
        if (FailHalfWay == url) throw new IOException("connection lost");
        stream.Write(f.Bytes, half, f.Bytes.Length - half);
        BytesSent += f.Bytes.Length;
        // Adds to the count rather than setting it, so a progress object used twice keeps the sum.
        if (progress is not null) progress.bytesDownloaded += f.Bytes.Length;
        return new DownloadToStreamResult { url = url, downloadedData = stream, size = f.Bytes.Length, eTag = f.ETag };
    }
}

[Collection(EngineCollection.Name)]
public sealed class DownloadableFilesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brask-files-").FullName;
    private readonly MainThread _main = new();

    public void Dispose()
    {
        _main.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Only builds the path. A test that writes there itself has to create the folder first.
    /// </summary>
    private string P(string name) => Path.Combine(_dir, "files", name);

    private string LockFolder => Path.Combine(_dir, DownloadableFilesDB.FolderName);

    /// <summary>
    /// The second argument lists the folders in which clean-up may delete, here the whole test
    /// folder. Each call builds a new database and so runs the clean-up again.
    /// </summary>
    private TableFilesFactory Factory() => new(new DownloadableFilesDB(_dir, [_dir]));

    [Fact]
    public void Cancellation_before_the_transfer_leaves_no_temporary_file_or_lock_and_the_replaced_copy_gone()
    {
        var factory = Factory();
        var p = P("a.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, "old");
        factory.Files["u"] = ("new"u8.ToArray(), null);
        var e = _main.Fails(() => factory.DownloadToFile("u", p, null, new CancellationToken(true), overwrite: true));
        Assert.IsAssignableFrom<OperationCanceledException>(e);
        Assert.False(File.Exists(p + ".download"));
        // EnumerateFiles throws when the folder is missing, so this also requires the lock folder
        // to exist.
        Assert.Empty(Directory.EnumerateFiles(LockFolder));
        // With overwrite the old copy is deleted before the transfer, so a cancelled call leaves
        // neither the old file nor a new one.
        Assert.False(File.Exists(p));
        Assert.Equal(0, factory.Downloads);
    }

    [Fact]
    public void A_download_failing_half_way_cleans_up_and_passes_the_same_error()
    {
        var factory = Factory();
        factory.Files["u"] = (new byte[1000], null);
        // 500 of the 1000 bytes reach the temporary file before the error, so there is a partial
        // file to clean up.
        factory.FailHalfWay = "u";
        var p = P("a.bin");
        var e = _main.Fails(() => factory.DownloadToFile("u", p, null, default, overwrite: false));
        Assert.Equal("connection lost", e.Message);
        Assert.False(File.Exists(p));
        Assert.False(File.Exists(p + ".download"));
        Assert.Empty(Directory.EnumerateFiles(LockFolder));
    }

    [Fact]
    public void A_successful_download_moves_the_file_into_place()
    {
        var factory = Factory();
        factory.Files["u"] = ("data"u8.ToArray(), "\"t\"");
        var progress = new DownloadProgress();
        // The test creates neither "files" nor "sub", so the download has to make the missing
        // folders.
        var result = _main.Run(() => factory.DownloadToFile("u", P("sub/a.bin"), progress, default, overwrite: false));
        Assert.Equal("data", File.ReadAllText(P("sub/a.bin")));
        Assert.Equal(("u", P("sub/a.bin"), 4L, "\"t\""), (result.url, result.filePath, result.size!.Value, result.eTag));
        Assert.Equal(4, progress.bytesDownloaded);
    }

    /// <summary>
    /// Plants a lock as a killed download would leave it: the temporary path on the first line, the
    /// destination on the second. The name may include a subfolder.
    /// </summary>
    private void Lock(string name, string text)
    {
        var path = Path.Combine(LockFolder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The content is the name itself, which lets a test prove that a surviving file is untouched.
    /// </summary>
    private string Plant(string name)
    {
        var path = P(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, name);
        return path;
    }

    [Fact]
    public void Clean_up_at_construction_deletes_what_the_four_kinds_of_leftover_lock_name()
    {
        var a = Plant("a");
        var aTemp = Plant("a.download");
        var b = Plant("b");
        var c = Plant("c");
        var cTemp = Plant("c.download");
        // The locks cover both paths, a blank first line, an empty file, and a nested lock with a
        // CRLF ending and a third line. The empty one names nothing, yet it must be removed like
        // the others.
        Lock("1", aTemp + "\n" + a);
        Lock("2", "\n" + b);
        Lock("3", "");
        Lock("sub/4", cTemp + "\r\n" + c + "\nignored");
        var keep = Plant("keep");
        _ = new DownloadableFilesDB(_dir, [_dir]);
        Assert.All(new[] { a, aTemp, b, c, cTemp }, f => Assert.False(File.Exists(f), f));
        Assert.Equal("keep", File.ReadAllText(keep));
        Assert.Empty(Directory.EnumerateFiles(LockFolder, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Each name is a key into the test's table of paths, and "" writes a blank line. The "other"
    /// row shows that the first path need not be the destination plus the temporary suffix; lying
    /// inside an allowed folder is enough.
    /// </summary>
    public static TheoryData<string, string, bool, bool> LeftoverLocks() => new()
    {
        // first line, second line, first file deleted, second file deleted
        { "temp", "destination", true, true },
        { "", "destination", false, true },
        { "temp", "", true, false },
        { "other", "destination", true, true },
        { "outside.download", "outside", false, false },
    };

    // A lock left by a killed download names its files; they go even when the new copy was already moved into place.
    // A damaged lock can name any file, so a path outside the folders downloads go to is left.
    [Theory]
    [MemberData(nameof(LeftoverLocks))]
    public void Clean_up_deletes_the_paths_a_lock_names_inside_the_download_folders(string first, string second, bool firstGone, bool secondGone)
    {
        // This folder is a sibling of the test folder, so no path in it lies under the folder
        // passed to the database.
        var outside = Directory.CreateTempSubdirectory("brask-outside-").FullName;
        try
        {
            var files = new Dictionary<string, string>
            {
                ["temp"] = Plant("bundles/text.bundle" + DownloadableFilesDB.TemporarySuffix),
                ["destination"] = Plant("bundles/text.bundle"),
                ["other"] = Plant("other"),
                ["outside.download"] = Path.Combine(outside, "precious.txt.download"),
                ["outside"] = Path.Combine(outside, "precious.txt"),
                [""] = "",
            };
            File.WriteAllText(files["outside.download"], "x");
            File.WriteAllText(files["outside"], "x");
            Lock("killed", files[first] + "\n" + files[second]);
            _ = new DownloadableFilesDB(_dir, [Path.Combine(_dir, "files")]);
            // A blank name has no file to look for: File.Exists is false for it, which would read
            // as deleted and fail the row that expects false.
            if (first.Length > 0) Assert.Equal(firstGone, !File.Exists(files[first]));
            if (second.Length > 0) Assert.Equal(secondGone, !File.Exists(files[second]));
            // The lock goes even when the paths it names were left alone.
            Assert.Empty(Directory.EnumerateFiles(LockFolder));
        }
        finally
        {
            Directory.Delete(outside, true);
        }
    }

    [Fact]
    public void A_download_killed_after_its_move_is_fetched_again_at_the_next_start()
    {
        var copy = P("bundles/text.bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        File.WriteAllText(copy, "new");
        File.WriteAllText(copy + ETaggedFileExtensions.TagSuffix, "\"v1\"");
        // The new copy is in place but its lock remains, as after a kill between the move and the
        // removal of the lock. The tag beside the copy still has the old value, so the copy cannot
        // be relied on.
        Lock("killed", copy + DownloadableFilesDB.TemporarySuffix + "\n" + copy);

        // Building the factory runs the clean-up, which deletes the copy the lock names and so
        // forces the download below.
        var factory = Factory();
        Assert.False(File.Exists(copy));
        factory.Files["u"] = ("new"u8.ToArray(), "\"v2\"");
        _main.Run(() => factory.CheckAndDownloadETagged("u", copy));
        Assert.Equal(1, factory.Downloads);
        Assert.Equal("new", File.ReadAllText(copy));
        Assert.Equal("\"v2\"", File.ReadAllText(copy + ETaggedFileExtensions.TagSuffix));
    }

    [Fact]
    public void A_lock_names_the_temporary_file_then_the_destination()
    {
        var db = new DownloadableFilesDB(_dir);
        // The arguments are destination then temporary file, the reverse of the order in the lock.
        // Neither path has to exist.
        var path = db.CreateLock("/x/p", "/x/p.download");
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", Path.GetFileName(path));
        // Decoding the raw bytes keeps a byte order mark visible, where ReadAllText would strip it
        // and hide the difference.
        Assert.Equal("/x/p.download\n/x/p", Encoding.UTF8.GetString(File.ReadAllBytes(path)));
        db.DestroyLock(path);
        // Destroying a lock that is already gone must not throw.
        db.DestroyLock(path);
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// Only identical text counts as up to date. A change of case or a weak W/ prefix makes a
    /// mismatch, and an empty stored tag does not match a server that sends none.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"", "\"abc\"", true)]
    [InlineData("\"ABC\"", "\"abc\"", false)]
    [InlineData("W/\"abc\"", "\"abc\"", false)]
    [InlineData("", null, false)]
    public void The_tag_file_is_compared_exactly(string stored, string? server, bool upToDate)
    {
        var factory = Factory();
        factory.Files["u"] = ("x"u8.ToArray(), server);
        var p = Plant("copy");
        File.WriteAllText(p + ETaggedFileExtensions.TagSuffix, stored);
        var check = _main.Run(() => factory.CheckETagged("u", p));
        // Being cached needs only the copy and its tag file, so it holds for a stale or empty tag
        // as well.
        Assert.True(check.isCachedLocally);
        Assert.Equal(upToDate, check.isUpToDateLocally);
        Assert.Equal(FileStatus.Available, check.remoteStatus);
    }

    [Fact]
    public void A_copy_is_downloaded_once_and_kept_while_its_tag_holds()
    {
        var factory = Factory();
        factory.Files["u"] = ("v1"u8.ToArray(), "\"1\"");
        var p = P("ref.bin");
        _main.Run(() => factory.CheckAndDownloadETagged("u", p));
        // The stored tag equals the server's, so this second call must not transfer anything.
        _main.Run(() => factory.CheckAndDownloadETagged("u", p));
        Assert.Equal(1, factory.Downloads);
        // The literal suffix pins the name on disk, which a changed TagSuffix constant would
        // otherwise alter unnoticed.
        Assert.Equal("\"1\"", File.ReadAllText(p + ".tag"));
        factory.Files["u"] = ("v2"u8.ToArray(), "\"2\"");
        _main.Run(() => factory.CheckAndDownloadETagged("u", p));
        Assert.Equal("v2", File.ReadAllText(p));
        Assert.Equal("\"2\"", File.ReadAllText(p + ".tag"));
    }

    [Fact]
    public void Without_an_entity_tag_every_call_downloads()
    {
        var factory = Factory();
        factory.Files["u"] = ("v"u8.ToArray(), null);
        var p = P("ref.bin");
        _main.Run(() => factory.CheckAndDownloadETagged("u", p));
        // A missing tag is stored as an empty file, which never matches, so the next call
        // downloads again.
        Assert.Equal("", File.ReadAllText(p + ".tag"));
        _main.Run(() => factory.CheckAndDownloadETagged("u", p));
        Assert.Equal(2, factory.Downloads);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_copy_without_tag_or_a_tag_without_copy_is_not_cached(bool copy, bool tag)
    {
        var factory = Factory();
        factory.Files["u"] = ("v"u8.ToArray(), "\"1\"");
        var p = P("ref.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        if (copy) File.WriteAllText(p, "old");
        // The planted tag equals the server's, so only the missing copy can make the second row
        // download.
        if (tag) File.WriteAllText(p + ".tag", "\"1\"");
        Assert.False(_main.Run(() => factory.CheckETagged("u", p)).isCachedLocally);
        _main.Run(() => factory.CheckAndDownloadETagged("u", p));
        Assert.Equal(1, factory.Downloads);
        Assert.Equal("v", File.ReadAllText(p));
    }

    [Theory]
    [InlineData(FileStatus.NoConnection)]
    [InlineData(FileStatus.NotAvailable)]
    public void An_unreachable_server_fails_after_deleting_the_copy_and_leaves_the_old_tag(FileStatus status)
    {
        var factory = Factory();
        factory.Files["u"] = ("v1"u8.ToArray(), "\"1\"");
        var p = P("ref.bin");
        _main.Run(() => factory.CheckAndDownloadETagged("u", p));
        factory.StatusOverride = status;
        // The override changes only the check's answer. The transfer gives its 404 when the table
        // lacks the URL.
        if (status == FileStatus.NotAvailable) factory.Files.Remove("u");
        var e = _main.Fails(() => factory.CheckAndDownloadETagged("u", p));
        if (status == FileStatus.NotAvailable) Assert.Equal(404, Assert.IsType<FileNotAvailableException>(e).statusCode);
        Assert.False(File.Exists(p));
        // The old tag does no harm without its copy, because a tag alone does not count as cached
        // and the next call downloads.
        Assert.Equal("\"1\"", File.ReadAllText(p + ".tag"));
        Assert.False(File.Exists(p + ".download"));
    }
}
