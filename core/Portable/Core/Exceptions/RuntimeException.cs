namespace Ostra.Pravik.Core.Exceptions;

/// <summary>The error that portable rule code raises; the offline server maps it and its subclasses by type.</summary>
public class RuntimeException : Exception
{
    public RuntimeException()
    {
    }

    public RuntimeException(string message) : base(message)
    {
    }

    public RuntimeException(string message, Exception innner) : base(message, innner)
    {
    }
}
