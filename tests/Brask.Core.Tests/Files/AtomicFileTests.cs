/*
 * Checks how files are written, read and moved so that a reader finds either the old content or
 * the complete new content. The tests work on real files in a temporary folder made for each test
 * instance and deleted afterwards. They look into the middle of an operation in two ways: through
 * the static BeforeRename hook, and through a stream that records what the target holds while it
 * is flushed and closed. The pipe and device cases need a Unix system with mkfifo on the path.
 */
using System.Diagnostics;
using Brask.Core.Files;

namespace Brask.Core.Tests.Files;

public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name keeps tests from seeing one
    /// another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-atomic-" + Guid.NewGuid().ToString("N"));

    public AtomicFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The hook is static and would outlive the test; left set, it would run its assertions
        // during writes made by later tests.
        AtomicFile.BeforeRename = null;
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_write_goes_through_a_part_file_so_a_temporary_file_is_always_complete()
    {
        var path = Path.Combine(_dir, "file");
        // Written before the hook is set, so the hook sees just the second write.
        AtomicFile.WriteAllText(path, "old");
        string? seen = null;
        // At this moment the temporary file must already hold the whole new text and the part file
        // must be gone. The text is kept in a local so that the test can also tell that the hook
        // ran at all.
        AtomicFile.BeforeRename = target =>
        {
            seen = File.ReadAllText(target + AtomicFile.TemporarySuffix);
            Assert.False(File.Exists(target + AtomicFile.TemporarySuffix + AtomicFile.PartSuffix));
        };
        AtomicFile.WriteAllText(path, "new");
        Assert.Equal("new", seen);
        // Neither helper file may be left behind after a successful write.
        Assert.Equal(new[] { "file" }, Directory.GetFiles(_dir).Select(Path.GetFileName));

        // A target that is gone leaves its complete temporary file to read; a part file is never read.
        File.Delete(path);
        // The suffixes are spelled out rather than taken from the constants, so the names on disk
        // are pinned too. A lone part file does not make the target exist; once the temporary file
        // is there, reading the target's path returns its content.
        File.WriteAllText(path + ".tmp.part", "half");
        Assert.False(AtomicFile.Exists(path));
        File.WriteAllText(path + ".tmp", "complete");
        Assert.Equal("complete", System.Text.Encoding.UTF8.GetString(AtomicFile.ReadAllBytes(path)));
    }

    [Fact]
    public void Only_regular_files_of_a_sane_size_are_read()
    {
        var fifo = Path.Combine(_dir, "pipe");
        // Opening a pipe to read blocks until something writes to it, so the kind has to be found
        // out before the open; otherwise this test would hang instead of failing.
        using (var mkfifo = Process.Start("mkfifo", fifo)) mkfifo.WaitForExit();
        Assert.Equal(FileKind.Kind.Pipe, FileKind.Of(fifo));
        Assert.Contains("not a regular file (it is a pipe)", Assert.Throws<IOException>(() => AtomicFile.ReadAllBytes(fifo)).Message);

        Directory.CreateDirectory(Path.Combine(_dir, "folder"));
        Assert.Contains("is a folder", Assert.Throws<IOException>(() => AtomicFile.ReadAllBytes(Path.Combine(_dir, "folder"))).Message);

        var big = Path.Combine(_dir, "big");
        // Setting the length gives a file of 1,073,741,824 bytes without writing them, which keeps
        // the test quick. With a limit of 1000 the read must be refused because of the size.
        using (var sparse = new FileStream(big, FileMode.CreateNew)) sparse.SetLength(1L << 30);
        Assert.Equal(FileKind.Kind.Regular, FileKind.Of(big));
        Assert.Contains("more than the 1000 allowed", Assert.Throws<IOException>(() => AtomicFile.ReadAllBytes(big, 1000)).Message);
        Assert.Equal(FileKind.Kind.Device, FileKind.Of("/dev/null"));
    }

    /// <summary>Records, at each flush and at the close, what the target holds at that moment.</summary>
    private sealed class RecordingStream(string path, string target) : FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.None)
    {
        public readonly List<string> Seen = new();

        /// <summary>
        /// Reads the target by its own path, not the file behind this stream, so the exclusive
        /// share mode does not get in the way.
        /// </summary>
        private string Target => File.Exists(target) ? File.ReadAllText(target) : "nothing";

        public override void Flush(bool flushToDisk)
        {
            // The base call comes first, so the entry describes the target after the flush has
            // finished.
            base.Flush(flushToDisk);
            Seen.Add((flushToDisk ? "flushed to disk" : "flushed") + ", target holds " + Target);
        }

        protected override void Dispose(bool disposing)
        {
            // Recorded before the base class closes the handle. Dispose may run more than once, so
            // the check keeps a second call from adding another entry.
            if (disposing && !Seen.Exists(s => s.StartsWith("closed", StringComparison.Ordinal))) Seen.Add("closed, target holds " + Target);
            base.Dispose(disposing);
        }
    }

    [Fact]
    public void A_file_moved_into_place_is_on_disk_and_closed_before_it_takes_the_targets_name()
    {
        var path = Path.Combine(_dir, "content.bin");
        File.WriteAllText(path, "old copy");
        // The test does not dispose this stream: MoveIntoPlace takes it over and has to close it.
        var written = new RecordingStream(path + ".download", path);
        written.Write("new copy"u8);
        AtomicFile.MoveIntoPlace(written, path);
        // The whole list is compared, so both the order and the number of steps count. Each entry
        // still sees the old copy, which proves that the rename comes after the flush to disk and
        // the close.
        Assert.Equal(["flushed to disk, target holds old copy", "closed, target holds old copy"], written.Seen);
        Assert.Equal("new copy", File.ReadAllText(path));
        Assert.Equal(["content.bin"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    // What stands in a file's place is set aside whole, whatever it is; a move never replaces what is there.
    [Fact]
    public void A_folder_in_a_files_place_moves_whole_and_a_move_never_overwrites()
    {
        var folder = Path.Combine(_dir, "save");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "inside"), "kept");
        AtomicFile.Move(folder, folder + ".aside");
        Assert.False(Directory.Exists(folder));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(folder + ".aside", "inside")));

        File.WriteAllText(folder, "file");
        // Tried both ways round, a folder onto a file and a file onto a folder; both must throw
        // and leave the file's text as it was.
        Assert.Throws<IOException>(() => AtomicFile.Move(folder + ".aside", folder));
        Assert.Throws<IOException>(() => AtomicFile.Move(folder, folder + ".aside"));
        Assert.Equal("file", File.ReadAllText(folder));
    }
}
