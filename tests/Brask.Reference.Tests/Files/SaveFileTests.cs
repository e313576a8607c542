/*
 * Checks that a save through SaveFile either replaces its target completely or leaves it alone.
 * SaveFile.Create opens a stream on the target's path plus .tmp; closing it, synchronously or not,
 * puts the new content in the target's place, while Discard before closing drops it. The reading
 * tests compare each SaveFile reader with its File counterpart, and expect pipes and devices to be
 * refused without waiting. Each test works in its own temporary directory, and the pipe and device
 * cases need a Unix system.
 */
using System.Net.Sockets;
using System.Text;
using Brask.Reference.Files;

namespace Brask.Reference.Tests.Files;

public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for every test, so each gets a fresh directory and
    /// can reuse the name save.json; Dispose removes it with whatever the test left there.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("savefile");

    private string PathOf(string name) => Path.Combine(_dir.FullName, name);

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void Saving_creates_and_replaces_the_whole_target()
    {
        var path = PathOf("save.json");
        SaveFile.WriteAllBytes(path, Encoding.UTF8.GetBytes("a much longer first content"));
        Assert.Equal("a much longer first content", SaveFile.ReadAllText(path));
        // The second content is shorter than the first, so writing over the old file in place
        // would leave a visible tail behind.
        SaveFile.WriteAllBytes(path, Encoding.UTF8.GetBytes("short"));
        Assert.Equal("short", SaveFile.ReadAllText(path));
        Assert.Equal(new[] { "save.json" }, _dir.GetFiles().Select(f => f.Name));
    }

    [Fact]
    public void The_stream_is_open_on_the_target_with_tmp_appended_even_without_an_extension()
    {
        // The suffix is added to the whole name, giving save.tmp and save.json.tmp; replacing the
        // extension would turn the second into save.tmp.
        foreach (var name in new[] { "save", "save.json" })
        {
            var path = PathOf(name);
            using var stream = SaveFile.Create(path);
            Assert.Equal(path + ".tmp", stream.Name);
        }
    }

    [Fact]
    public void Until_the_stream_is_closed_the_target_keeps_its_previous_content()
    {
        var path = PathOf("save.json");
        SaveFile.WriteAllText(path, "old");
        using (var stream = SaveFile.Create(path))
        {
            stream.Write("new"u8);
            stream.Flush();
            Assert.Equal("old", SaveFile.ReadAllText(path));
            // The temporary file is not shared: a second save of the same target fails while this one is open.
            Assert.Throws<IOException>(() => SaveFile.Create(path));
        }
        Assert.Equal("new", SaveFile.ReadAllText(path));
    }

    [Fact]
    public async Task Closing_asynchronously_replaces_the_target_too()
    {
        var path = PathOf("save.json");
        SaveFile.WriteAllText(path, "old");
        await using (var stream = SaveFile.Create(path))
        {
            await stream.WriteAsync("async"u8.ToArray());
        }
        Assert.Equal("async", SaveFile.ReadAllText(path));
        await using (var writer = SaveFile.CreateText(path))
        {
            await writer.WriteAsync("text");
        }
        Assert.Equal("text", SaveFile.ReadAllText(path));
        Assert.Equal(new[] { "save.json" }, _dir.GetFiles().Select(f => f.Name));
    }

    [Fact]
    public void A_stream_closed_without_writing_leaves_an_empty_target()
    {
        var path = PathOf("save.json");
        SaveFile.WriteAllText(path, "old");
        // Closing alone commits, even with nothing written, so a caller who wants to abandon a
        // save has to call Discard first.
        SaveFile.Create(path).Dispose();
        Assert.Empty(SaveFile.ReadAllBytes(path));
    }

    [Fact]
    public void A_failed_or_discarded_save_replaces_nothing()
    {
        var path = PathOf("save.json");
        SaveFile.WriteAllText(path, "old");
        using (var stream = SaveFile.Create(path))
        {
            stream.Write("half"u8);
            stream.Discard();
        }
        Assert.Equal("old", SaveFile.ReadAllText(path));

        // The same sequence with an explicit Dispose. That Create succeeds again shows the
        // discarded save no longer holds the temporary file.
        var stream2 = SaveFile.Create(path);
        stream2.Write("half"u8);
        stream2.Discard();
        stream2.Dispose();
        Assert.Equal("old", SaveFile.ReadAllText(path));
        Assert.Equal(new[] { "save.json" }, _dir.GetFiles().Select(f => f.Name));
    }

    [Fact]
    public void A_save_that_fails_writing_reports_it_and_keeps_the_old_content()
    {
        var path = PathOf("save.json");
        SaveFile.WriteAllText(path, "old");
        Assert.ThrowsAny<Exception>(() => SaveFile.WriteAllText(path, "new", new ThrowingEncoding()));
        Assert.Equal("old", SaveFile.ReadAllText(path));
    }

    [Fact]
    public void A_replacement_that_cannot_happen_is_reported()
    {
        var path = PathOf("save.json");
        Directory.CreateDirectory(path); // a directory where the file should go
        // ThrowsAny also accepts subclasses, such as the DirectoryNotFoundException of a missing
        // folder, but not UnauthorizedAccessException, which does not derive from IOException.
        Assert.ThrowsAny<IOException>(() => SaveFile.WriteAllText(path, "new"));
        Assert.ThrowsAny<IOException>(() => SaveFile.WriteAllText(PathOf("missing/save.json"), "new"));
    }

    [Fact]
    public void A_stale_temporary_file_does_not_disturb_the_next_save()
    {
        var path = PathOf("save.json");
        SaveFile.WriteAllText(path, "old");
        File.WriteAllText(path + ".tmp", "stale data of an interrupted save, longer than the new");
        using (var stream = SaveFile.Create(path))
        {
            Assert.Equal(path + ".tmp", stream.Name);
            // Length 0 proves the stale data is cut off on opening; otherwise its tail would
            // follow the three bytes of "new".
            Assert.Equal(0, stream.Length);
            stream.Write("new"u8);
        }
        Assert.Equal("new", SaveFile.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// Pairs each SaveFile reader with the File method it must behave like. Opened streams are
    /// closed at once so that no handle outlives the call. The theories pass the name and look the
    /// delegates up here, so names must be unique for Single to succeed.
    /// </summary>
    private static readonly (string Name, Action<string> Read, Action<string> PlatformRead)[] Readers =
    [
        ("OpenRead", p => SaveFile.OpenRead(p).Dispose(), p => File.OpenRead(p).Dispose()),
        ("ReadAllBytes", p => SaveFile.ReadAllBytes(p), p => File.ReadAllBytes(p)),
        ("OpenText", p => SaveFile.OpenText(p).Dispose(), p => File.OpenText(p).Dispose()),
        ("ReadAllText", p => SaveFile.ReadAllText(p), p => File.ReadAllText(p)),
        ("ReadAllText(encoding)", p => SaveFile.ReadAllText(p, Encoding.Latin1), p => File.ReadAllText(p, Encoding.Latin1)),
    ];

    public static TheoryData<string, string> ReaderCases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var (name, _, _) in Readers)
            foreach (var place in new[] { "missing", "only a temporary file", "folder", "socket" }) cases.Add(name, place);
        return cases;
    }

    // Reads are plain reads of the target: what the platform raises for the path is what the caller gets, and a
    // complete temporary file beside a missing target is not read.
    [Theory, MemberData(nameof(ReaderCases))]
    public void Every_reader_raises_the_platforms_own_error_for_what_stands_in_the_saves_place(string reader, string place)
    {
        var path = PathOf("save.json");
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // "missing" has no branch because nothing needs creating. The socket object exists in
        // every case, but only Bind creates a file at the path, and the socket stays open until
        // the test ends.
        switch (place)
        {
            case "only a temporary file": File.WriteAllText(path + ".tmp", "complete"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "socket": socket.Bind(new UnixDomainSocketEndPoint(path)); break;
        }
        var (_, read, platformRead) = Readers.Single(r => r.Name == reader);
        var expected = Record.Exception(() => platformRead(path));
        Assert.NotNull(expected);
        var actual = Record.Exception(() => read(path));
        Assert.NotNull(actual);
        Assert.Equal((expected.GetType(), expected.Message), (actual.GetType(), actual.Message));
        if (place != "socket") Assert.Contains(Path.GetFullPath(path), actual.Message);
    }

    public static TheoryData<string, string> WaitingCases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var (name, _, _) in Readers)
            foreach (var kind in new[] { "pipe", "device" }) cases.Add(name, kind);
        return cases;
    }

    // A pipe would keep the reader waiting for a writer, and a device such as /dev/zero never ends: both are
    // refused before they are opened.
    [Theory, MemberData(nameof(WaitingCases))]
    public async Task Every_reader_refuses_a_pipe_or_a_device_in_the_saves_place_at_once(string reader, string kind)
    {
        var path = PathOf("save.json");
        // WaitForExit makes sure mkfifo has finished before a reader looks at the path. The device
        // is reached through a symbolic link, and the expected message still says device, so the
        // check has to follow links.
        if (kind == "pipe")
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)) mkfifo.WaitForExit();
        else
            File.CreateSymbolicLink(path, "/dev/zero");
        var read = Readers.Single(r => r.Name == reader).Read;
        // Runs on another thread because a reader that opened the pipe would block; the test then
        // fails after two minutes instead of hanging.
        var reading = Task.Run(() => read(path));
        try
        {
            // A reader that opened it would still be waiting when the bound ends.
            Assert.Same(reading, await Task.WhenAny(reading, Task.Delay(TimeSpan.FromMinutes(2))));
            Assert.Contains($"not a regular file (it is a {kind})", (await Assert.ThrowsAsync<IOException>(() => reading)).Message);
        }
        finally
        {
            // Releases a reader still blocked on the pipe: opening it for writing completes the
            // reader's open, and closing it again gives the end of the data.
            if (!reading.IsCompleted && kind == "pipe") using (new FileStream(path, FileMode.Open, FileAccess.Write)) { }
        }
    }

    [Fact]
    public void Texts_are_utf8_without_a_byte_order_mark_unless_the_encoding_has_one()
    {
        var path = PathOf("save.json");
        SaveFile.WriteAllText(path, "é");
        Assert.Equal(new byte[] { 0xC3, 0xA9 }, SaveFile.ReadAllBytes(path));
        SaveFile.WriteAllText(path, "é", Encoding.Unicode);
        // Encoding.Unicode writes its mark FF FE and then é (U+00E9) low byte first. That mark
        // decides when reading, so the text comes back right even when UTF-8 is passed as the
        // encoding.
        Assert.Equal(new byte[] { 0xFF, 0xFE, 0xE9, 0x00 }, SaveFile.ReadAllBytes(path));
        Assert.Equal("é", SaveFile.ReadAllText(path));
        Assert.Equal("é", SaveFile.ReadAllText(path, Encoding.UTF8));
        using (var writer = SaveFile.CreateText(path)) writer.Write("text");
        Assert.Equal("text"u8.ToArray(), SaveFile.ReadAllBytes(path));
    }

    /// <summary>
    /// Overrides the array and span forms of GetBytes as well as the encoder, so that the write
    /// fails whether the text is encoded in one call or through a StreamWriter's encoder.
    /// </summary>
    private sealed class ThrowingEncoding : UTF8Encoding
    {
        public override int GetBytes(char[] chars, int charIndex, int charCount, byte[] bytes, int byteIndex) => throw new IOException("disk full");
        public override int GetBytes(ReadOnlySpan<char> chars, Span<byte> bytes) => throw new IOException("disk full");
        public override Encoder GetEncoder() => new ThrowingEncoder();

        private sealed class ThrowingEncoder : Encoder
        {
            /// <summary>
            /// Asking for the size succeeds, so the failure comes only when bytes are produced.
            /// </summary>
            public override int GetByteCount(char[] chars, int index, int count, bool flush) => count;
            public override int GetBytes(char[] chars, int charIndex, int charCount, byte[] bytes, int byteIndex, bool flush) => throw new IOException("disk full");
        }
    }
}
