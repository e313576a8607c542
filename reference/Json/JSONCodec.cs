using System.Buffers;
using System.Reflection;

namespace Brask.Reference.Json;

/// <summary>
/// The reflection-based JSON codec: one writer and one reader built from one set of options and sharing
/// one list of converters. Used by one thread at a time; not re-entrant.
/// </summary>
public sealed class JSONCodec : IJSON
{
    /// <summary>How deep containers may nest in a text read or a graph written.</summary>
    public const int DefaultMaxDepth = 256;

    private static readonly string jsonErrorNullString = "JSON string must not be null";
    private static readonly string jsonErrorNullInstance = "Object instance must not be null";

    private readonly Writer writer;
    private readonly Reader reader;

    /// <param name="types">The types a type pair may name; no type at all when absent.</param>
    public JSONCodec(
        IEnumerable<Converter>? converters = null,
        bool beautify = false,
        bool charactersEscaping = false,
        IEnumerable<Type>? nonSerializableAttributes = null,
        IEnumerable<Type>? serializableAttributes = null,
        bool ignoreUnknownIVars = false,
        bool useShortTypeNames = true,
        string polymorphicTypeKey = "@type",
        Comparison<MemberInfo>? typeMembersComparer = null,
        JsonTypeRegistry? types = null)
    {
        ArgumentNullException.ThrowIfNull(polymorphicTypeKey);
        var list = converters?.ToArray() ?? Array.Empty<Converter>();
        var exclude = nonSerializableAttributes?.ToArray() ?? new[] { typeof(NonSerializedAttribute) };
        var include = serializableAttributes?.ToArray() ?? Array.Empty<Type>();
        types ??= new JsonTypeRegistry();
        writer = new Writer(list, beautify, charactersEscaping, exclude, include, useShortTypeNames, polymorphicTypeKey, typeMembersComparer, types);
        reader = new Reader(list, charactersEscaping, exclude, include, ignoreUnknownIVars, useShortTypeNames, polymorphicTypeKey, types);
    }

    /// <summary>Passing the value's own type, or none, as <paramref name="baseType"/> writes no type pair at the top.</summary>
    public string Encode(object data, Type? baseType = null)
    {
        if (data is null) throw new ArgumentNullException(jsonErrorNullInstance, (Exception?)null);
        return writer.Write(data, baseType);
    }

    public string Encode<T>(T data)
    {
        if (data is null) throw new ArgumentNullException(jsonErrorNullInstance, (Exception?)null);
        return writer.Write(data, typeof(T));
    }

    /// <summary>As <see cref="Encode(object, Type?)"/>, the text appended to <paramref name="output"/> as UTF-8 (the same characters).</summary>
    public void Encode(object data, IBufferWriter<byte> output, Type? baseType = null)
    {
        if (data is null) throw new ArgumentNullException(jsonErrorNullInstance, (Exception?)null);
        ArgumentNullException.ThrowIfNull(output);
        writer.Write(data, baseType, output);
    }

    /// <summary>Reads a UTF-8 text, as <see cref="Decode{T}(string)"/> reads its characters.</summary>
    public T? DecodeUtf8<T>(ReadOnlySpan<byte> utf8) => reader.Read<T>(System.Text.Encoding.UTF8.GetString(utf8), default);

    public object? Decode(Type type, string data)
    {
        if (data is null) throw new ArgumentNullException(jsonErrorNullString, (Exception?)null);
        return reader.Read(type, data, null);
    }

    public T? Decode<T>(string data)
    {
        if (data is null) throw new ArgumentNullException(jsonErrorNullString, (Exception?)null);
        return reader.Read<T>(data, default);
    }

    /// <summary>Reads without a requested type: maps, lists, texts, booleans, 64-bit integers and decimals, typed objects only where a type pair names them.</summary>
    public object? Decode(string data) => Decode<object>(data);

    /// <summary>Fills and returns <paramref name="instance"/>; members missing from the text keep their values.</summary>
    public T? Decode<T>(string data, T instance)
    {
        if (data is null) throw new ArgumentNullException(jsonErrorNullString, (Exception?)null);
        return reader.Read(data, instance);
    }
}
