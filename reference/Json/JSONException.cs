namespace Brask.Reference.Json;

/// <summary>The codec's error. The number parsers' refusals are the platform's format errors, not this.</summary>
public class JSONException : Exception
{
    public JSONException() { }
    public JSONException(string message) : base(message) { }
    public JSONException(string message, Exception inner) : base(message, inner) { }
}
