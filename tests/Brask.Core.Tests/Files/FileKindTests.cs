/*
 * Checks that a path is classified by what really stands there: file, folder, pipe, device or
 * nothing. Make creates an entry inside a temporary folder and returns its path, which is then
 * handed to FileKind.Of. One test uses the built-in status reader, another passes in readers that
 * give wrong answers, and the last inspects the assembly's native imports. Pipes are made with
 * mkfifo, so a Unix system is needed.
 */
using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Brask.Core.Files;

namespace Brask.Core.Tests.Files;

public sealed class FileKindTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brask-kind-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A name without a case, such as "missing", creates nothing and just returns its path; that is
    /// how the missing entry is produced.
    /// </summary>
    private string Make(string what)
    {
        var path = Path.Combine(_dir, what);
        switch (what)
        {
            case "file": File.WriteAllText(path, "x"); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "pipe": using (var mkfifo = Process.Start("mkfifo", path)) mkfifo.WaitForExit(); break;
            // The pipe is made first through a nested call, then the link to it. The expected kind
            // is Pipe, so links are followed to what they point at.
            case "link-to-pipe": Make("pipe"); File.CreateSymbolicLink(path, Path.Combine(_dir, "pipe")); break;
            // The device already exists on the system, so its path is returned instead of one in
            // the test folder.
            case "device": return "/dev/null";
        }
        return path;
    }

    [Theory]
    [InlineData("file", FileKind.Kind.Regular)]
    [InlineData("empty", FileKind.Kind.Regular)]
    [InlineData("folder", FileKind.Kind.Folder)]
    [InlineData("pipe", FileKind.Kind.Pipe)]
    [InlineData("link-to-pipe", FileKind.Kind.Pipe)]
    [InlineData("device", FileKind.Kind.Device)]
    [InlineData("missing", FileKind.Kind.Missing)]
    public void Each_kind_of_entry_reads_as_itself(string what, FileKind.Kind kind)
    {
        // Checked first, because file, folder and missing also come out right with an untrusted
        // reader and would hide a failed start-up check.
        Assert.True(FileKind.Trusted);
        Assert.Equal(kind, FileKind.Of(Make(what)));
    }

    // A status call whose record is read at the wrong place (another C library, another layout) must not turn every
    // file into a pipe and refuse the whole data folder: its start-up check fails and files read as files.
    [Theory]
    [InlineData(0x1000)]
    [InlineData(0x0000)]
    [InlineData(0x8000)]
    [InlineData(null)]
    public void A_status_call_that_misreads_the_known_entries_is_not_trusted(int? misread)
    {
        // The reader gives the same answer for every path. A file and a folder cannot share one
        // answer, so no constant can pass the check, and null, meaning no answer, fails as well.
        var reader = new FileKind.StatusReader(_ => misread);
        Assert.False(reader.Trusted);
        // Without a trusted reader these three kinds must still be told apart by other means.
        Assert.Equal(FileKind.Kind.Regular, FileKind.Of(Make("file"), reader));
        Assert.Equal(FileKind.Kind.Folder, FileKind.Of(Make("folder"), reader));
        Assert.Equal(FileKind.Kind.Missing, FileKind.Of(Make("missing"), reader));
    }

    [Fact]
    public void The_file_type_comes_from_no_private_entry_point_of_the_runtime()
    {
        // Native imports are static methods, so static ones of every visibility are enough. The
        // search covers the whole assembly that holds FileKind, not just that type; methods
        // without the attribute yield null, which OfType drops.
        var imports = typeof(FileKind).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
            .Select(m => m.GetCustomAttribute<DllImportAttribute>()?.Value)
            .OfType<string>()
            .ToList();
        Assert.DoesNotContain(imports, library => library.StartsWith("libSystem.Native", StringComparison.Ordinal));
    }
}
