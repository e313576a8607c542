namespace Brask.Demk.Meta.Protocol;

/// <summary>
/// The on-device save's file could not be used for a reason of the disk or of access (an I/O error, no
/// permission, a read-only disk, something other than a file in its place), not because what it holds is
/// damaged: the file is left as it is, and the message names it and the reason.
/// </summary>
public abstract class OfflineSaveFileException : IOException
{
    protected OfflineSaveFileException(string message, string path, Exception reason) : base(message, reason) => this.path = path;

    /// <summary>The save's file: its full path where the data folder knows one.</summary>
    public string path { get; }

    /// <summary>The platform's own words for what went wrong.</summary>
    public string reason => InnerException?.Message ?? string.Empty;

    /// <summary>Whether this failure is one of the disk or of access, as against damaged content.</summary>
    public static bool IsFileFailure(Exception e) => e is (IOException and not FileNotFoundException) or UnauthorizedAccessException;
}

/// <summary>The save could not be read at session start; it is kept as it is, and a later start reads it again.</summary>
public sealed class OfflineSaveUnreadableException : OfflineSaveFileException
{
    public OfflineSaveUnreadableException(string path, Exception reason)
        : base($"The save {path} could not be read: {reason.Message}", path, reason)
    {
    }
}

/// <summary>The state could not be written to the save; the save holds what it held before.</summary>
public sealed class OfflineSaveUnwritableException : OfflineSaveFileException
{
    public OfflineSaveUnwritableException(string path, Exception reason)
        : base($"The save {path} cannot be written: {reason.Message}", path, reason)
    {
    }
}
