namespace Platform.Engine.Storage;

/// <summary>The data folder is used by another process; the message names the folder.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string folder, Exception? inner = null)
        : base($"the data folder {folder} is in use", inner) => Folder = folder;

    public string Folder { get; }
}

/// <summary>The data folder takes no new file (a read-only disk or mount); the message names the folder.</summary>
public sealed class DataFolderReadOnlyException : IOException
{
    public DataFolderReadOnlyException(string folder, Exception? inner = null)
        : base($"the data folder {folder} is read-only: the game cannot keep anything there", inner) => Folder = folder;

    public string Folder { get; }
}

/// <summary>
/// An exclusive lock on the data folder for one session: game and tools alike take it before touching a file
/// there, so two processes never write the same files at once. The lock is the operating system's lock on an
/// open file, so it goes with the process however that ends; the lock file itself stays and holds nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private static readonly TimeSpan Retry = TimeSpan.FromMilliseconds(50);

    private readonly FileStream _stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        _stream = stream;
    }

    public string Folder { get; }

    public static DataFolderLock Acquire(string folder, TimeSpan wait)
    {
        var path = DataFolder.PathOf(DataFolder.Lock, folder);
        var deadline = DateTime.UtcNow + wait;
        while (true)
        {
            try
            {
                // No sharing: on Unix the runtime holds an exclusive advisory lock on the file for this handle.
                return new DataFolderLock(folder, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (Exception e) when (e is (IOException and not FileNotFoundException and not DirectoryNotFoundException) or UnauthorizedAccessException)
            {
                // A folder that takes no file is no folder another process holds: waiting would not help.
                if (!TakesFiles(folder)) throw new DataFolderReadOnlyException(folder, e);
                // A lock file that cannot be written (its mode, a read-only mount of it) locks all the same: the lock
                // is on the open file and nothing is ever written to it. Only another holder makes this open fail too.
                if (File.Exists(path) && TryOpenForReading(path) is { } readOnly)
                {
                    EngineLog.Warning($"The lock file {path} cannot be written ({e.Message}); it locks the data folder all the same.");
                    return new DataFolderLock(folder, readOnly);
                }
                if (DateTime.UtcNow >= deadline) throw new DataFolderInUseException(folder, e);
            }
            Thread.Sleep(Retry);
        }
    }

    private static FileStream? TryOpenForReading(string path)
    {
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool TakesFiles(string folder)
    {
        var probe = Path.Combine(folder, $".write-probe-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose() => _stream.Dispose();
}
