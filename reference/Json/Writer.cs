using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Brask.Reference.Json;

/// <summary>
/// Writes object graphs as JSON text by their runtime types. One writer belongs to one codec: its buffer
/// and caches serve every encoding, one at a time.
/// </summary>
public sealed class Writer
{
    private readonly bool beautify;
    private readonly bool charactersEscaping;
    private readonly bool useShortTypeNames;
    private readonly Converter[] converters;
    private readonly Dictionary<Type, TypeInfo> convertersCache = new();
    private readonly Dictionary<Type, List<JsonMember>> serializableMembersCache = new();
    private readonly IReadOnlyList<Type> nonSerializableAttributes;
    private readonly IReadOnlyList<Type> serializableAttributes;
    private readonly string polymorphicTypeKey;
    private readonly Comparison<MemberInfo>? comparer;
    private readonly JsonTypeRegistry types;
    private readonly int maxDepth;
    private readonly StringBuilder buffer = new(128);
    private int indentSize;
    private int depth;

    public Writer(Converter[] converters, bool beautify, bool charactersEscaping, IReadOnlyList<Type> nonSerializableAttributes,
        IReadOnlyList<Type> serializableAttributes, bool useShortTypeNames, string polymorphicTypeKey, Comparison<MemberInfo>? comparer,
        JsonTypeRegistry? types = null, int maxDepth = JSONCodec.DefaultMaxDepth)
    {
        this.converters = converters;
        this.beautify = beautify;
        this.charactersEscaping = charactersEscaping;
        this.nonSerializableAttributes = nonSerializableAttributes;
        this.serializableAttributes = serializableAttributes;
        this.useShortTypeNames = useShortTypeNames;
        this.polymorphicTypeKey = polymorphicTypeKey;
        this.comparer = comparer;
        this.types = types ?? new JsonTypeRegistry();
        this.maxDepth = maxDepth;
    }

    /// <summary>Writes <paramref name="value"/> with <paramref name="baseType"/> as its declared type and returns the text.</summary>
    public string Write(object? value, Type? baseType)
    {
        buffer.Clear();
        indentSize = 0;
        depth = 0;
        WriteValue(value, baseType);
        return buffer.ToString();
    }

    public void WriteValue(object? value, Type? declaredType)
    {
        if (value is null)
        {
            buffer.Append("null");
            return;
        }
        var runtimeType = value.GetType();
        var info = InfoOf(runtimeType);
        switch (info.Kind)
        {
            case WriteKind.Converter: info.Converter!.Write(this, value, runtimeType, declaredType); break;
            case WriteKind.Enum: WriteString(value.ToString()!); break;
            case WriteKind.Bool: buffer.Append((bool)value ? "true" : "false"); break;
            case WriteKind.Char: WriteString(((char)value).ToString()); break;
            case WriteKind.String: WriteString((string)value); break;
            case WriteKind.Number: WriteNumber((ISpanFormattable)value); break;
            case WriteKind.Double: NumberText.AppendDouble(buffer, (double)value); break;
            case WriteKind.Float: NumberText.AppendFloat(buffer, (float)value); break;
            case WriteKind.DateTime:
                WriteString(((DateTime)value).ToUniversalTime().ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fffffff'Z'", CultureInfo.InvariantCulture));
                break;
            case WriteKind.GenericMap: WriteDictionary((IEnumerable)value, runtimeType, info.ElementType); break;
            case WriteKind.Map: WriteDictionary((IEnumerable)value, runtimeType, typeof(object)); break;
            case WriteKind.Sequence: WriteCollection((IEnumerable)value, info.ElementType); break;
            default: WriteObject(value, runtimeType, declaredType); break;
        }
    }

    /// <summary>
    /// A JSON string. Backslash, double quote and every control character are escaped, so any text the
    /// writer emits reads back equal; other characters are written as they are. A text equal to the
    /// type key is written with its first character escaped, so it never passes for a type pair.
    /// </summary>
    public void WriteString(string text)
    {
        buffer.Append('"');
        if (charactersEscaping) EscapeASCII(text);
        else EscapeDoubleQuotes(text);
        buffer.Append('"');
    }

    public void WriteKeyValuePair(object key, object? value, Type? declaredType)
    {
        WriteValue(key, null);
        buffer.Append(beautify ? " : " : ":");
        WriteValue(value, declaredType);
    }

    public void WriteObject(object value, Type runtimeType, Type? declaredType)
    {
        Enter();
        WriteObjectStart();
        WriteObjectBody(value, runtimeType, declaredType);
        WriteObjectEnd();
        depth--;
    }

    public void WriteObjectBody(object value, Type runtimeType, Type? declaredType)
    {
        var first = true;
        if (declaredType is not null && (Nullable.GetUnderlyingType(declaredType) ?? declaredType) != runtimeType)
        {
            // A type pair that the reader could not resolve would make the text unreadable: refuse it here.
            if (!types.CanName(runtimeType, useShortTypeNames))
                throw new JSONException($"Type {runtimeType.FullName} is not registered for \"{polymorphicTypeKey}\" but is held in a slot of type {declaredType.FullName}");
            buffer.Append('"');
            EscapeText(polymorphicTypeKey);
            buffer.Append('"').Append(beautify ? " : " : ":");
            WriteString(JsonTypeRegistry.NameOf(runtimeType, useShortTypeNames));
            first = false;
        }
        foreach (var member in MembersOf(runtimeType))
        {
            if (!first) WriteComma();
            first = false;
            WriteString(member.Key);
            buffer.Append(beautify ? " : " : ":");
            WriteValue(member.Get(value), member.Type);
        }
    }

    /// <summary>A JSON object of the map's pairs in the map's order; keys are written like values, without a declared type.</summary>
    public void WriteDictionary(IEnumerable map, Type type, Type? valueType)
    {
        Enter();
        WriteObjectStart();
        var first = true;
        if (map is IDictionary untyped)
        {
            var e = untyped.GetEnumerator();
            while (e.MoveNext())
            {
                if (!first) WriteComma();
                first = false;
                WriteKeyValuePair(e.Key, e.Value, valueType);
            }
        }
        else if (PairAccessor(type) is { } pair)
        {
            foreach (var entry in map)
            {
                if (!first) WriteComma();
                first = false;
                WriteKeyValuePair(pair.Key.GetValue(entry)!, pair.Value.GetValue(entry), valueType);
            }
        }
        else
        {
            throw new JSONException("Cannot convert type " + type.FullName + " to string");
        }
        WriteObjectEnd();
        depth--;
    }

    public void WriteCollection(IEnumerable sequence, Type? elementType)
    {
        Enter();
        WriteArrayStart();
        var first = true;
        foreach (var element in sequence)
        {
            if (!first) WriteComma();
            first = false;
            WriteValue(element, elementType);
        }
        WriteArrayEnd();
        depth--;
    }

    public void WriteObjectStart()
    {
        buffer.Append('{');
        if (beautify) Indent(+1);
    }

    public void WriteObjectEnd()
    {
        if (beautify) Indent(-1);
        buffer.Append('}');
    }

    public void WriteArrayStart()
    {
        buffer.Append('[');
        if (beautify) Indent(+1);
    }

    public void WriteArrayEnd()
    {
        if (beautify) Indent(-1);
        buffer.Append(']');
    }

    public void WriteComma()
    {
        buffer.Append(',');
        if (beautify) Indent(0);
    }

    /// <summary>The first converter that accepts <paramref name="type"/>, or none; the answer is cached.</summary>
    public Converter? ConverterForType(Type type) => InfoOf(type).Converter;

    private void Indent(int change)
    {
        indentSize += change;
        buffer.Append('\n').Append('\t', Math.Max(0, indentSize));
    }

    private void Enter()
    {
        // The graph is written depth first without cycle detection; a bound turns a graph that refers
        // back to itself into a clear error instead of a stack overflow.
        if (++depth > maxDepth)
            throw new JSONException($"Cannot write a value nested deeper than {maxDepth} levels (does the graph refer back to itself?)");
    }

    private void WriteNumber(ISpanFormattable value)
    {
        Span<char> chars = stackalloc char[64];
        if (value.TryFormat(chars, out var written, default, CultureInfo.InvariantCulture)) buffer.Append(chars[..written]);
        else buffer.Append(value.ToString(null, CultureInfo.InvariantCulture));
    }

    private void EscapeDoubleQuotes(string text)
    {
        if (text == polymorphicTypeKey && text.Length > 0)
        {
            AppendUnicodeEscape(text[0]);
            EscapeText(text.AsSpan(1));
            return;
        }
        EscapeText(text);
    }

    private void EscapeText(ReadOnlySpan<char> text)
    {
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            string? escape = c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\b' => "\\b",
                '\f' => "\\f",
                _ => null,
            };
            var lone = char.IsSurrogate(c) && !IsPairedSurrogate(text, i);
            if (escape is null && c >= ' ' && !lone)
            {
                if (char.IsHighSurrogate(c)) i++;
                continue;
            }
            buffer.Append(text[start..i]);
            if (escape is not null) buffer.Append(escape);
            else AppendUnicodeEscape(c); // other control characters, and halves of surrogate pairs that would not survive UTF-8
            start = i + 1;
        }
        buffer.Append(text[start..]);
    }

    private static bool IsPairedSurrogate(ReadOnlySpan<char> text, int i) =>
        char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);

    private void AppendUnicodeEscape(char c) => buffer.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));

    private void EscapeASCII(string text)
    {
        if (text == polymorphicTypeKey && text.Length > 0)
        {
            AppendUnicodeEscape(text[0]);
            text = text[1..];
        }
        foreach (var c in text)
        {
            switch (c)
            {
                case '\b': buffer.Append("\\b"); break;
                case '\t': buffer.Append("\\t"); break;
                case '\n': buffer.Append("\\n"); break;
                case '\f': buffer.Append("\\f"); break;
                case '\r': buffer.Append("\\r"); break;
                case '"': buffer.Append("\\\""); break;
                case '/': buffer.Append("\\/"); break;
                case '\\': buffer.Append("\\\\"); break;
                default:
                    if (c < 128) buffer.Append(c);
                    else AppendUnicodeEscape(c);
                    break;
            }
        }
    }

    private List<JsonMember> MembersOf(Type type)
    {
        if (!serializableMembersCache.TryGetValue(type, out var members))
        {
            members = JsonMember.Select(type, nonSerializableAttributes, serializableAttributes, comparer);
            serializableMembersCache[type] = members;
        }
        return members;
    }

    private TypeInfo InfoOf(Type type)
    {
        if (convertersCache.TryGetValue(type, out var info)) return info;
        info = Classify(type);
        convertersCache[type] = info;
        return info;
    }

    private TypeInfo Classify(Type type)
    {
        if (Converter.FirstFor(converters, type) is { } converter) return new TypeInfo(WriteKind.Converter, converter, null);
        if (type.IsEnum) return new TypeInfo(WriteKind.Enum, null, null);
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean: return new TypeInfo(WriteKind.Bool, null, null);
            case TypeCode.Char: return new TypeInfo(WriteKind.Char, null, null);
            case TypeCode.String: return new TypeInfo(WriteKind.String, null, null);
            case TypeCode.SByte: case TypeCode.Byte: case TypeCode.Int16: case TypeCode.UInt16:
            case TypeCode.Int32: case TypeCode.UInt32: case TypeCode.Int64: case TypeCode.UInt64:
            case TypeCode.Decimal:
                return new TypeInfo(WriteKind.Number, null, null);
            case TypeCode.Single: return new TypeInfo(WriteKind.Float, null, null);
            case TypeCode.Double: return new TypeInfo(WriteKind.Double, null, null);
            case TypeCode.DateTime: return new TypeInfo(WriteKind.DateTime, null, null);
        }
        if (GenericInterface(type, typeof(IDictionary<,>)) is { } map)
        {
            // The value type is the runtime type's own second type argument; a map type without two of its
            // own takes it from the map interface it implements.
            var args = type.IsGenericType ? type.GetGenericArguments() : Type.EmptyTypes;
            return new TypeInfo(WriteKind.GenericMap, null, args.Length == 2 ? args[1] : map.GetGenericArguments()[1]);
        }
        if (typeof(IDictionary).IsAssignableFrom(type)) return new TypeInfo(WriteKind.Map, null, null);
        if (typeof(IEnumerable).IsAssignableFrom(type))
        {
            Type? element;
            if (type.IsArray) element = type.GetElementType();
            else if (GenericInterface(type, typeof(IEnumerable<>)) is { } sequence)
                element = type.IsGenericType ? type.GetGenericArguments()[0] : sequence.GetGenericArguments()[0];
            else element = null;
            return new TypeInfo(WriteKind.Sequence, null, element);
        }
        return new TypeInfo(WriteKind.Object, null, null);
    }

    internal static Type? GenericInterface(Type type, Type definition)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == definition) return type;
        foreach (var i in type.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == definition) return i;
        return null;
    }

    private static (PropertyInfo Key, PropertyInfo Value)? PairAccessor(Type type)
    {
        if (GenericInterface(type, typeof(IEnumerable<>)) is not { } sequence) return null;
        var entry = sequence.GetGenericArguments()[0];
        var key = entry.GetProperty("Key");
        var value = entry.GetProperty("Value");
        return key is null || value is null ? null : (key, value);
    }

    private enum WriteKind { Converter, Enum, Bool, Char, String, Number, Double, Float, DateTime, GenericMap, Map, Sequence, Object }

    private readonly record struct TypeInfo(WriteKind Kind, Converter? Converter, Type? ElementType);
}
