using Ostra.Pravik.Core.Exceptions;

namespace Brask.Demk.Meta.Protocol.Migration;

/// <summary>A save that could not be read, migrated or decoded.</summary>
public class OfflineSaveException : RuntimeException
{
    public OfflineSaveException(string message) : base(message)
    {
    }

    public OfflineSaveException(string message, Exception innerException) : base(message, innerException)
    {
    }
}
