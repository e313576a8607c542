namespace Platform.Engine.Storage;

/// <summary>
/// The one way files of the data folder are replaced, so a crash at any moment leaves either the old or the new
/// content, never a mix. The bytes go to "&lt;file&gt;.tmp.part" and are flushed to disk; only then is that file
/// renamed to "&lt;file&gt;.tmp" (so a ".tmp" is always complete) and renamed over the target. Readers take the
/// target, or, when only a ".tmp" is left (the process stopped between the two renames), that file.
/// The on-device save's writer in the portable library follows the same protocol.
/// </summary>
public static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";
    public const string PartSuffix = ".part";

    /// <summary>Test seam: runs after the temporary file is complete and before it replaces the target.</summary>
    internal static Action<string>? BeforeRename;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = full + TemporarySuffix;
        var part = temp + PartSuffix;
        try
        {
            using (var stream = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(part, temp, overwrite: true);
        }
        catch
        {
            TryDelete(part);
            throw;
        }
        BeforeRename?.Invoke(full);
        File.Move(temp, full, overwrite: true);
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>The file to read for a target: the target when it exists, else its complete ".tmp", else the target (so the caller gets its not-found error).</summary>
    public static string ReadPath(string path)
    {
        if (File.Exists(path) || Directory.Exists(path)) return path;
        var temp = path + TemporarySuffix;
        return File.Exists(temp) ? temp : path;
    }

    /// <summary>Whether there is anything to read under the target's name.</summary>
    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || File.Exists(path + TemporarySuffix);

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxLength"/> bytes. A folder, a pipe or a device
    /// at the path, or a larger file, fails with <see cref="IOException"/> before anything is read: opening a
    /// pipe would wait for a writer, and a huge file would be taken whole into memory.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxLength = long.MaxValue)
    {
        var source = ReadPath(path);
        if (Directory.Exists(source)) throw new IOException($"'{source}' is a folder, not a file");
        if (!File.Exists(source)) throw new FileNotFoundException($"Could not find file '{source}'.", source);
        if (FileKind.Of(source) is var kind && kind != FileKind.Kind.Regular)
            throw new IOException($"'{source}' is not a regular file (it is a {kind.ToString().ToLowerInvariant()})");
        var length = new FileInfo(source).Length;
        if (length > maxLength) throw new IOException($"'{source}' is {length} bytes, more than the {maxLength} allowed");
        return File.ReadAllBytes(source);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
