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
            catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
            {
                // A folder that takes no file is no folder another process holds: waiting would not help.
                if (!TakesFiles(folder)) throw new DataFolderReadOnlyException(folder, e);
                if (DateTime.UtcNow >= deadline) throw new DataFolderInUseException(folder, e);
            }
            Thread.Sleep(Retry);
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
