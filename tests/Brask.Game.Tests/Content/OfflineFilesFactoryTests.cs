/*
 * Runs the download factory that serves a local folder, and the file-name check
 * ContentPaths.Inside, against a temporary folder made for each test case. Factory calls go
 * through MainThread, which steps frames until the returned task ends and then hands back its
 * result or its failure. The factory's delay is replaced by a callback that records the requested
 * time and completes at once, so waits are asserted without being spent.
 */
using Brask.Game.Services.Content;

namespace Brask.Game.Tests.Content;

[Collection(EngineCollection.Name)]
public sealed class OfflineFilesFactoryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brask-offline-").FullName;
    private readonly MainThread _main = new();
    private readonly List<TimeSpan> _waits = new();

    public void Dispose()
    {
        _main.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The "offline" folder is named here but not created, so a test that wants it makes it before
    /// the first call.
    /// </summary>
    private OfflineDownloadableFilesFactory Factory() => new(Path.Combine(_dir, "offline"), (t, _) => { _waits.Add(t); return Task.CompletedTask; });

    [Fact]
    public void Files_are_served_by_the_last_url_segment_after_a_second()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "offline"));
        File.WriteAllText(Path.Combine(_dir, "offline", "ref.bin"), "12345");
        var factory = Factory();
        var check = _main.Run(() => factory.Check("http://any/where/ref.bin", default));
        // The text "12345" gives size 5. A file from the folder carries an empty tag, not null.
        Assert.Equal((FileStatus.Available, 5L, ""), (check.onlineStatus, check.size!.Value, check.eTag));
        // The "copy" folder does not exist yet, so the download has to create it.
        _main.Run(() => factory.DownloadToFile("x/ref.bin", Path.Combine(_dir, "copy", "ref.bin"), null, default, overwrite: false));
        Assert.Equal("12345", File.ReadAllText(Path.Combine(_dir, "copy", "ref.bin")));
        using (_main.Run(() => factory.DownloadToStream("ref.bin", new MemoryStream(), null, default)).downloadedData) { }
        Assert.All(_waits, w => Assert.Equal(TimeSpan.FromSeconds(1), w));
        // One wait each for the check, the file download and the stream download. The count is
        // taken before the failing check below.
        Assert.Equal(3, _waits.Count);
        Assert.IsType<FileNotFoundException>(_main.Fails(() => factory.Check("x/missing.bin", default)));
    }

    // A name the folder lacks fails as the file system reports it, whatever characters it holds.
    [Theory]
    [InlineData("x/missing.bin")]
    [InlineData("x/a\\b")]
    [InlineData("file:C:")]
    public void A_missing_file_fails_every_operation_with_the_file_systems_not_found_error(string url)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "offline"));
        var factory = Factory();
        Assert.IsType<FileNotFoundException>(_main.Fails(() => factory.Check(url, default)));
        Assert.IsType<FileNotFoundException>(_main.Fails(() => factory.DownloadToFile(url, Path.Combine(_dir, "copy"), null, default, true)));
        Assert.IsType<FileNotFoundException>(_main.Fails(() => factory.DownloadToStream(url, new MemoryStream(), null, default)));
    }

    [Theory]
    [InlineData("a\\b")]
    [InlineData("a:b")]
    [InlineData("a..b")]
    public void Names_with_backslashes_colons_or_dots_are_ordinary_files(string name)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "offline"));
        File.WriteAllText(Path.Combine(_dir, "offline", name), "123");
        Assert.Equal(3L, _main.Run(() => Factory().Check("http://any/" + name, default)).size);
    }

    [Fact]
    public void A_url_whose_name_climbs_out_of_the_folder_is_refused()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "offline"));
        // The last segment ".." joined to the offline folder names its parent, which exists, so
        // the outcome differs from the not-found error of an absent name.
        Assert.IsType<UnauthorizedAccessException>(_main.Fails(() => Factory().Check("http://any/..", default)));
    }

    [Theory]
    [InlineData("/etc/passwd", "rooted")]
    [InlineData("..", "\"..\"")]
    [InlineData("a/../../b", "\"..\"")]
    [InlineData("a\\b", "backslash")]
    [InlineData("", "empty")]
    public void Outside_file_names_are_refused_naming_the_field(string name, string why)
    {
        // The field and the catalogue are passed only to build the message: "field of owner" must
        // appear in it beside the reason.
        var e = Assert.Throws<InvalidDataException>(() => ContentPaths.Inside(_dir, name, "_fileName of bundle 2", "catalogue c.catalogue"));
        Assert.Contains("_fileName of bundle 2 of catalogue c.catalogue", e.Message);
        Assert.Contains(why, e.Message);
    }

    /// <summary>
    /// Two dots inside a longer name are no parent segment, so "a..b.bundle" passes where
    /// "a/../../b" is refused.
    /// </summary>
    [Theory]
    [InlineData("a.bundle")]
    [InlineData("sub/a.bundle")]
    [InlineData("a..b.bundle")]
    public void Plain_names_stay_inside(string name) => Assert.Equal(Path.Combine(_dir, name), ContentPaths.Inside(_dir, name, "f"));
}
