namespace Brask.Reference.Json;

/// <summary>Reads JSON text into typed object graphs: tokenizes the whole text, then translates one value.</summary>
public sealed class Reader
{
    private readonly Lexer lexer;
    private readonly Translator translator;

    public Reader(Converter[] converters, bool charactersEscaping, IReadOnlyList<Type> nonSerializableAttributes,
        IReadOnlyList<Type> serializableAttributes, bool ignoreUnknownIVars, bool useShortTypeNames, string polymorphicTypeKey,
        JsonTypeRegistry? types = null, int maxDepth = JSONCodec.DefaultMaxDepth)
    {
        lexer = new Lexer(charactersEscaping, polymorphicTypeKey, maxDepth);
        translator = new Translator(converters, nonSerializableAttributes, serializableAttributes, ignoreUnknownIVars, useShortTypeNames, types);
    }

    /// <summary>
    /// Reads the first complete value of <paramref name="json"/>; tokens after it are ignored. The failures of the
    /// platform's parses, constructors, map insertion and member assignment reach the caller as they are.
    /// </summary>
    public object? Read(Type? type, string json, object? instance)
    {
        lexer.Tokenize(json);
        translator.SetTokens(lexer.Source, lexer.TokenList);
        return translator.ReadNextValue(type, instance);
    }

    /// <summary>The value as a <typeparamref name="T"/>; a value of another type fails with the platform's invalid-cast error.</summary>
    public T? Read<T>(string json, T? instance)
    {
        var value = Read(typeof(T), json, instance);
        return value is null ? default : (T)value;
    }
}
