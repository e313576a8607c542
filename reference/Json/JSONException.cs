using System.Runtime.Serialization;

namespace Brask.Reference.Json;

/// <summary>The codec's error. The number parsers' refusals are the platform's format errors, not this.</summary>
public class JSONException : Exception
{
    public JSONException() { }
    public JSONException(string message) : base(message) { }
    public JSONException(string message, Exception inner) : base(message, inner) { }

#pragma warning disable SYSLIB0051 // the platform's constructor for errors restored from their serialised form
    [Obsolete("Formatter-based serialisation is obsolete on this platform.", DiagnosticId = "SYSLIB0051")]
    protected JSONException(SerializationInfo info, StreamingContext context) : base(info, context) { }
#pragma warning restore SYSLIB0051
}
