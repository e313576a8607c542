using Brask.Core.Files;

namespace Brask.Reference.Files;

/// <summary>
/// A file stream whose data replaces the target only when the stream is closed after a complete write: the bytes
/// go to "&lt;target&gt;.tmp"; closing flushes them to disk and renames that file over the target in one atomic
/// step, so an interruption at any point leaves either the old or the new content under the target's name.
/// </summary>
public sealed class SaveFileStream : FileStream
{
    public static readonly string TMP_DOT_EXTENSION = AtomicFile.TemporarySuffix;

    private readonly string _path;
    private readonly string _tmpPath;
    private bool _failed;
    private bool _closed;

    internal SaveFileStream(string path, int bufferSize)
        : base(TmpPathOf(path), FileMode.Create, FileAccess.ReadWrite, FileShare.None, bufferSize)
    {
        _path = path;
        _tmpPath = TmpPathOf(path);
    }

    /// <summary>The target path with ".tmp" appended to the whole path.</summary>
    public static string TmpPathOf(string path) => AtomicFile.TemporaryPathOf(path);

    /// <summary>Gives up this save: closing the stream then leaves the target as it was.</summary>
    public void Discard() => _failed = true;

    public override void Write(byte[] buffer, int offset, int count) => Guard(() => base.Write(buffer, offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        try { base.Write(buffer); }
        catch { _failed = true; throw; }
    }

    public override void WriteByte(byte value) => Guard(() => base.WriteByte(value));

    public override async Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        try { await base.WriteAsync(buffer, offset, count, cancellationToken).ConfigureAwait(false); }
        catch { _failed = true; throw; }
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        try { await base.WriteAsync(buffer, cancellationToken).ConfigureAwait(false); }
        catch { _failed = true; throw; }
    }

    public override void Flush() => Guard(() => base.Flush());

    public override void Flush(bool flushToDisk) => Guard(() => base.Flush(flushToDisk));

    public override void SetLength(long value) => Guard(() => base.SetLength(value));

    protected override void Dispose(bool disposing)
    {
        // A stream reclaimed without being closed only closes its file: its data may be incomplete.
        if (!disposing || _closed)
        {
            base.Dispose(disposing);
            return;
        }
        _closed = true;

        if (!_failed)
        {
            try
            {
                // Onto the disk before the rename, or a power cut could leave a renamed but empty file.
                base.Flush(flushToDisk: true);
            }
            catch
            {
                _failed = true;
                CloseQuietly();
                TryDelete(_tmpPath);
                throw;
            }
        }
        base.Dispose(true);

        if (_failed)
        {
            TryDelete(_tmpPath);
            return;
        }
        // Failures of the replacement reach the caller: the save did not happen.
        File.Move(_tmpPath, _path, overwrite: true);
    }

    private void Guard(Action write)
    {
        try { write(); }
        catch { _failed = true; throw; }
    }

    private void CloseQuietly()
    {
        try { base.Dispose(true); }
        catch (IOException) { }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
