namespace Brask.Tools.Content;

/// <summary>One fault of the content set: where it is (file, record, field) and a plain sentence.</summary>
public sealed record ContentError(string File, string? RecordId, string? Field, string Message)
{
    public override string ToString()
    {
        var where = File;
        if (RecordId != null) where += $": record \"{RecordId}\"";
        if (Field != null) where += $", field \"{Field}\"";
        return where + ": " + Message;
    }
}

/// <summary>A value that does not fit its field; caught per field and turned into a <see cref="ContentError"/>.</summary>
public sealed class ContentValueException : Exception
{
    public ContentValueException(string message, string? path = null) : base(message) => Path = path;

    /// <summary>Where inside the field the bad value sits ("[2]", ".key"), or nothing for the field itself.</summary>
    public string? Path { get; }

    public ContentValueException Within(string step) => new(Message, step + Path);
}
