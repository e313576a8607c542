namespace Brask.Reference.Json;

/// <summary>Turns values into JSON text and back.</summary>
public interface IJSON
{
    string Encode(object data, Type? baseType = null);
    string Encode<T>(T data);
    object? Decode(Type type, string data);
    T? Decode<T>(string data);
    object? Decode(string data);
}
