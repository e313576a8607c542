namespace Brask.Reference.Battle;

/// <summary>An expression text that does not parse, is not plain arithmetic, or names an unknown parameter.</summary>
public sealed class ExpressionException : Exception
{
    public ExpressionException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
