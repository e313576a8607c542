namespace Ostra.Pravik.Core.Exceptions;

/// <summary>Raised by rule operations that a kind does not support. The message is fixed.</summary>
public class NotImplementedException : RuntimeException
{
    public NotImplementedException() : base("The method doesn't implemented")
    {
    }
}
