namespace Brask.Reference.Json;

/// <summary>
/// The codec's error. It is a <see cref="FormatException"/>, so callers that catch the number parsers'
/// format errors keep catching them; every fault of bad input reaches the caller as this type.
/// </summary>
public class JSONException : FormatException
{
    public JSONException() { }
    public JSONException(string message) : base(message) { }
    public JSONException(string message, Exception inner) : base(message, inner) { }
}
