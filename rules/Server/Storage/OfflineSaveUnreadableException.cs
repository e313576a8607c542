namespace Brask.Demk.Meta.Protocol;

/// <summary>
/// The on-device save exists but could not be read (an I/O or permission error, a folder or a pipe in its
/// place, or a file too large to be a save). Unlike a damaged save it is not replaced: the session fails.
/// </summary>
public sealed class OfflineSaveUnreadableException : IOException
{
    public OfflineSaveUnreadableException(string message, Exception innerException) : base(message, innerException)
    {
    }
}
