/*
 * Checks how EngineDataFolder keeps files on a real disk, using a temporary folder that Dispose
 * removes. Tests write files such as save.tmp directly with File to stage an interrupted
 * replacement, then look at the result through the IDataFolder methods. They cover how a temporary
 * file stands in for its save through reading, moving and deleting, which names are refused, and
 * which kinds of file are refused for reading. Folder must be called before files are staged,
 * because constructing the EngineDataFolder creates the directory.
 */
using System.Diagnostics;
using System.Text;
using Brask.Demk.Meta.Protocol;
using Brask.Game.Meta.Transport;

namespace Brask.Tools.Tests.Server;

public sealed class EngineDataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own path
    /// and cases cannot see each other's files.
    /// </summary>
    private readonly string _path = Path.Combine(Path.GetTempPath(), "brask-engine-folder-" + Guid.NewGuid().ToString("N"));

    // The one data folder on disk: the game's, the local game server's and the benchmarks' saves all go through it.
    private IDataFolder Folder() => new EngineDataFolder(_path);

    public void Dispose()
    {
        // Directory.Delete throws on a missing path, so a case that never made the folder must
        // skip it.
        if (Directory.Exists(_path)) Directory.Delete(_path, recursive: true);
    }

    [Fact]
    public void A_write_replaces_the_file_and_leaves_no_temporary_file()
    {
        var folder = Folder();
        folder.WriteAllBytes("save", Encoding.UTF8.GetBytes("one"));
        folder.WriteAllBytes("save", Encoding.UTF8.GetBytes("two"));
        Assert.Equal("two", Encoding.UTF8.GetString(folder.ReadAllBytes("save")));
        // List would also show a leftover such as save.tmp, so an exact match proves that the
        // second write cleaned up.
        Assert.Equal(new[] { "save" }, folder.List());
    }

    [Fact]
    public void A_complete_temporary_file_left_by_an_interrupted_replacement_is_the_save()
    {
        var folder = Folder();
        File.WriteAllText(Path.Combine(_path, "save.tmp"), "newest");
        Assert.True(folder.Exists("save"));
        Assert.Equal("newest", Encoding.UTF8.GetString(folder.ReadAllBytes("save")));
        // With only save.tmp present, the moved data must land under the plain new name, not under
        // save.corrupt-1.tmp.
        folder.Move("save", "save.corrupt-1");
        Assert.Equal("newest", File.ReadAllText(Path.Combine(_path, "save.corrupt-1")));
    }

    [Fact]
    public void Moving_a_file_takes_its_temporary_companion_along()
    {
        var folder = Folder();
        File.WriteAllText(Path.Combine(_path, "save"), "broken");
        File.WriteAllText(Path.Combine(_path, "save.tmp"), "newest");

        // Here both files exist, so each keeps its role under the new name. Were save.tmp left
        // behind, it would be read as the save again, as the test above shows.
        folder.Move("save", "save.corrupt-1");

        Assert.False(folder.Exists("save"));
        Assert.Equal(new[] { "save.corrupt-1", "save.corrupt-1.tmp" }, folder.List());
        Assert.Equal("newest", File.ReadAllText(Path.Combine(_path, "save.corrupt-1.tmp")));
        // A new save now starts from nothing and cannot overwrite the kept data.
        folder.WriteAllBytes("save", Encoding.UTF8.GetBytes("fresh"));
        Assert.Equal("newest", File.ReadAllText(Path.Combine(_path, "save.corrupt-1.tmp")));
    }

    /// <summary>
    /// The flags say which of save, save.tmp and save.tmp.part exist before the delete. The third
    /// case has only the temporary file, which alone counts as a save, so Delete must remove it
    /// even without a target.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void Delete_leaves_nothing_that_a_later_read_could_bring_back(bool target, bool tmp, bool part)
    {
        var folder = Folder();
        if (target) File.WriteAllText(Path.Combine(_path, "save"), "old");
        if (tmp) File.WriteAllText(Path.Combine(_path, "save.tmp"), "newest");
        if (part) File.WriteAllText(Path.Combine(_path, "save.tmp.part"), "half");
        File.WriteAllText(Path.Combine(_path, "other"), "kept");

        folder.Delete("save");

        Assert.False(folder.Exists("save"));
        Assert.Throws<FileNotFoundException>(() => folder.ReadAllBytes("save"));
        // The unrelated file must survive, so the delete may only touch names that belong to save.
        Assert.Equal(new[] { "other" }, folder.List());
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("sub/file")]
    [InlineData("..")]
    [InlineData("")]
    public void Names_are_plain_file_names(string name) => Assert.Throws<ArgumentException>(() => Folder().WriteAllBytes(name, new byte[1]));

    [Fact]
    public void Missing_files_fail_with_file_not_found()
    {
        Assert.False(Folder().Exists("none"));
        Assert.Throws<FileNotFoundException>(() => Folder().ReadAllBytes("none"));
    }

    /// <summary>
    /// A null length selects the ReadAllBytes overload without a limit. The big file is tried only
    /// with a limit of 1000, since its refusal rests on that limit.
    /// </summary>
    public static TheoryData<string, long?> Unreadable => new()
    {
        { "pipe", null },
        { "pipe", 1000 },
        { "folder", null },
        { "folder", 1000 },
        { "big", 1000 },
    };

    // Opening a pipe would wait for a writer; a huge file would be taken whole into memory. Each is refused at once.
    [Theory]
    [MemberData(nameof(Unreadable))]
    public async Task Only_a_regular_file_of_a_sane_size_is_read(string kind, long? maxLength)
    {
        var folder = Folder();
        var path = Path.Combine(_path, "save");
        switch (kind)
        {
            case "pipe":
                // The wait matters: the pipe must exist before the read starts, or the read would
                // fail for a missing file instead.
                using (var mkfifo = Process.Start("mkfifo", path)) mkfifo.WaitForExit();
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                // SetLength gives the file a length of 1L << 30, which is 1,073,741,824 bytes,
                // without writing any content.
                using (var sparse = new FileStream(path, FileMode.CreateNew)) sparse.SetLength(1L << 30);
                break;
        }
        // The read is synchronous, so it runs on another thread to let the test stop waiting for
        // it. A TimeoutException is not an IOException, so a time-out fails the assertion below.
        var read = Task.Run(() => maxLength is { } max ? folder.ReadAllBytes("save", max) : folder.ReadAllBytes("save"));
        // A read that waits on the pipe fails the test with a time-out rather than hanging the run.
        var e = await Assert.ThrowsAnyAsync<IOException>(() => read.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Contains(kind switch { "pipe" => "not a regular file (it is a pipe)", "folder" => "is a folder", _ => "more than the 1000 allowed" }, e.Message);
    }

    [Fact]
    public void A_folder_missing_for_a_host_of_its_own_is_made()
    {
        var folder = Folder();
        Assert.True(Directory.Exists(_path));
        Assert.Empty(folder.List());
    }
}
