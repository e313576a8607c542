namespace Platform.Ecs;

/// <summary>
/// The framework's error. It is built from a message and a hint; its text is the message, a line feed and the hint.
/// </summary>
public class EcsException : Exception
{
    public EcsException(string message, string hint)
        : base(hint != null ? message + "\n" + hint : message)
    {
        this.message = message;
        this.hint = hint ?? string.Empty;
    }

    /// <summary>The first part of the text: what was refused.</summary>
    public string message { get; }

    /// <summary>The second part of the text: what the caller should do instead.</summary>
    public string hint { get; }
}
