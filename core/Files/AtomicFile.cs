namespace Brask.Core.Files;

/// <summary>
/// The one way a file is replaced, so a crash at any moment leaves either the old or the new content, never a mix.
/// The bytes go to "&lt;file&gt;.tmp.part" and are flushed to disk; only then is that file renamed to
/// "&lt;file&gt;.tmp" (so a ".tmp" is always complete) and renamed over the target. Readers take the target, or,
/// when only a ".tmp" is left (the process stopped between the two renames), that file. It sits in the lowest
/// layer so the engine's data folder, the portable save writer and the tools all share it.
/// </summary>
public static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";
    public const string PartSuffix = ".part";

    /// <summary>Test seam: runs after the temporary file is complete and before it replaces the target.</summary>
    internal static Action<string>? BeforeRename;

    /// <summary>The complete temporary file of a target: the target path with ".tmp" appended to the whole path.</summary>
    public static string TemporaryPathOf(string path) => path + TemporarySuffix;

    /// <summary>Where the bytes of a replacement are written while they may still be incomplete.</summary>
    public static string PartPathOf(string path) => TemporaryPathOf(path) + PartSuffix;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var part = PartPathOf(full);
        // A part file held by another writer is left alone: opening it fails before anything is written.
        var stream = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None);
        try
        {
            using (stream)
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
        }
        catch
        {
            TryDelete(part);
            throw;
        }
        Commit(full);
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>
    /// Replaces the target with its part file, which the caller has written whole, flushed to disk and closed:
    /// the part becomes the complete ".tmp", which is then renamed over the target. Failures reach the caller
    /// (the replacement did not happen); a part that could not become the ".tmp" is removed.
    /// </summary>
    public static void Commit(string path)
    {
        var part = PartPathOf(path);
        var temp = TemporaryPathOf(path);
        try
        {
            File.Move(part, temp, overwrite: true);
        }
        catch
        {
            TryDelete(part);
            throw;
        }
        BeforeRename?.Invoke(path);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// Replaces the target with a file a writer of its own naming has written through <paramref name="written"/>:
    /// the stream is flushed to disk and closed first, so a power cut after the move finds the whole data under
    /// the target's name, never an empty or torn file.
    /// </summary>
    public static void MoveIntoPlace(FileStream written, string path)
    {
        var source = written.Name;
        using (written) written.Flush(flushToDisk: true);
        File.Move(source, path, overwrite: true);
    }

    /// <summary>The file to read for a target: the target when it exists, else its complete ".tmp", else the target (so the caller gets its not-found error).</summary>
    public static string ReadPath(string path)
    {
        if (File.Exists(path) || Directory.Exists(path)) return path;
        var temp = TemporaryPathOf(path);
        return File.Exists(temp) ? temp : path;
    }

    /// <summary>
    /// Finishes a replacement that a stop cut short between its two renames: a complete ".tmp" with no target
    /// becomes the target. A writer that changes a file in place (an append) calls this first; otherwise it would
    /// start a new target beside the ".tmp" and hide the complete data in it.
    /// </summary>
    public static void Settle(string path)
    {
        var temp = TemporaryPathOf(path);
        if (!File.Exists(path) && !Directory.Exists(path) && File.Exists(temp)) File.Move(temp, path, overwrite: false);
    }

    /// <summary>Whether there is anything to read under the target's name.</summary>
    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || File.Exists(TemporaryPathOf(path));

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxLength"/> bytes. A folder, a pipe or a device
    /// at the path, or a larger file, fails with <see cref="IOException"/> before anything is read: opening a
    /// pipe would wait for a writer, and a huge file would be taken whole into memory.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxLength = long.MaxValue) => File.ReadAllBytes(CheckedReadPath(path, maxLength));

    /// <summary>
    /// The whole file as text, read as <see cref="ReadAllBytes"/> reads it: a byte-order mark decides the encoding,
    /// else <paramref name="encoding"/> (UTF-8 when none is given).
    /// </summary>
    public static string ReadAllText(string path, System.Text.Encoding? encoding = null, long maxLength = long.MaxValue) =>
        File.ReadAllText(CheckedReadPath(path, maxLength), encoding ?? System.Text.Encoding.UTF8);

    /// <summary>A read-only stream on the file to read, checked as <see cref="ReadAllBytes"/> checks it.</summary>
    public static FileStream OpenRead(string path, long maxLength = long.MaxValue) => File.OpenRead(CheckedReadPath(path, maxLength));

    /// <summary>
    /// The file to read, checked before it is opened: a folder, a pipe or a device at the path, or a file larger
    /// than the bound, fails with <see cref="IOException"/>; a missing one with <see cref="FileNotFoundException"/>.
    /// </summary>
    private static string CheckedReadPath(string path, long maxLength)
    {
        var source = ReadPath(path);
        if (Directory.Exists(source)) throw new IOException($"'{source}' is a folder, not a file");
        if (!File.Exists(source)) throw new FileNotFoundException($"Could not find file '{source}'.", source);
        if (FileKind.Of(source) is var kind && kind != FileKind.Kind.Regular)
            throw new IOException($"'{source}' is not a regular file (it is a {kind.ToString().ToLowerInvariant()})");
        var length = new FileInfo(source).Length;
        if (length > maxLength) throw new IOException($"'{source}' is {length} bytes, more than the {maxLength} allowed");
        return source;
    }

    /// <summary>
    /// Moves a file and its complete ".tmp" together. Left behind, the ".tmp" would turn up as the file again,
    /// and the next write would replace it, losing the complete data it may hold. A folder in the file's place
    /// moves whole, so whatever stands there can be set aside.
    /// </summary>
    public static void Move(string source, string target)
    {
        if (Directory.Exists(source))
        {
            Directory.Move(source, target);
            return;
        }
        var sourceTmp = TemporaryPathOf(source);
        if (!File.Exists(source) && File.Exists(sourceTmp))
        {
            File.Move(sourceTmp, target, overwrite: false);
            return;
        }
        File.Move(source, target, overwrite: false);
        if (File.Exists(sourceTmp)) File.Move(sourceTmp, TemporaryPathOf(target), overwrite: false);
    }

    /// <summary>
    /// Deletes a file with its ".tmp" and any half-written part. The ".tmp" goes first: left behind, it would
    /// bring the deleted file back on the next read.
    /// </summary>
    public static void Delete(string path)
    {
        File.Delete(PartPathOf(path));
        File.Delete(TemporaryPathOf(path));
        File.Delete(path);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
