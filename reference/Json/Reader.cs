using System.Reflection;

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
    /// Reads the first complete value of <paramref name="json"/>; tokens after it are ignored. A number
    /// or a platform parse that refuses its text fails with the platform's format error as it is; every
    /// other fault of the text (an unknown enumeration name, a duplicate key, a value that does not fit
    /// its member) reaches the caller as a <see cref="JSONException"/> with the platform's message and
    /// the original error inside.
    /// </summary>
    public object? Read(Type? type, string json, object? instance)
    {
        try
        {
            lexer.Tokenize(json);
            translator.SetTokens(lexer.Source, lexer.TokenList);
            return translator.ReadNextValue(type, instance);
        }
        catch (Exception e) when (IsInputFault(e))
        {
            var inner = e is TargetInvocationException { InnerException: { } cause } ? cause : e;
            throw new JSONException(inner.Message, inner);
        }
    }

    public T? Read<T>(string json, T? instance)
    {
        var value = Read(typeof(T), json, instance);
        return value is null ? default : value is T t ? t : throw new JSONException($"Read a {value.GetType().FullName} where a {typeof(T).FullName} was asked for");
    }

    private static bool IsInputFault(Exception e) => e switch
    {
        FormatException => false,
        TargetInvocationException { InnerException: { } inner } => IsInputFault(inner),
        ArgumentException or OverflowException or InvalidCastException or KeyNotFoundException
            or MemberAccessException or NotSupportedException => true,
        _ => false,
    };
}
