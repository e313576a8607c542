using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Brask.Reference.Json;

/// <summary>
/// Writes object graphs as JSON text by their runtime types. One writer belongs to one codec: its buffer
/// and caches serve every encoding, one at a time. Each runtime type met gets a writer of its own, built once:
/// objects read their members through compiled accessors, and numbers, texts and collections are written
/// without boxing wherever the declared type fixes the runtime type.
/// </summary>
public sealed class Writer
{
    private const string IsoDate = "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fffffff'Z'";

    // Everything EscapeText may have to change: quotes, backslashes and surrogate halves.
    private static readonly SearchValues<char> Special = SearchValues.Create(
        "\"\\" + new string(Enumerable.Range(0xD800, 0x800).Select(c => (char)c).ToArray()));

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
    private char[] buffer = new char[128];
    private int length;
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
        Begin();
        WriteValue(value, baseType);
        return new string(buffer, 0, length);
    }

    /// <summary>As <see cref="Write"/>, the text appended to <paramref name="output"/> as UTF-8.</summary>
    public void Write(object? value, Type? baseType, IBufferWriter<byte> output)
    {
        Begin();
        WriteValue(value, baseType);
        System.Text.EncodingExtensions.GetBytes(System.Text.Encoding.UTF8, new ReadOnlySpan<char>(buffer, 0, length), output);
    }

    private void Begin()
    {
        length = 0;
        indentSize = 0;
        depth = 0;
    }

    public void WriteValue(object? value, Type? declaredType)
    {
        if (value is null)
        {
            AppendNull();
            return;
        }
        InfoOf(value.GetType()).Writer.WriteBoxed(this, value, declaredType);
    }

    /// <summary>
    /// A JSON string: with full escaping as <see cref="EscapeASCII"/> gives it, else only backslash and double quote
    /// escaped (<see cref="EscapeDoubleQuotes"/>). A text equal to the type key is written with its first character
    /// escaped, so it never passes for a type pair.
    /// </summary>
    public void WriteString(string text)
    {
        Append('"');
        if (charactersEscaping) EscapeASCII(text);
        else EscapeDoubleQuotes(text);
        Append('"');
    }

    public void WriteKeyValuePair(object key, object? value, Type? declaredType)
    {
        WriteValue(key, null);
        AppendSeparator();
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
        var first = !WriteTypePair(runtimeType, declaredType);
        if (!runtimeType.IsValueType && runtimeType == value.GetType() && InfoOf(runtimeType).Writer is ObjectWriter plan)
        {
            plan.WriteMembers(this, value, first);
            return;
        }
        foreach (var member in MembersOf(runtimeType))
        {
            if (!first) WriteComma();
            first = false;
            WriteString(member.Key);
            AppendSeparator();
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
        Append('{');
        if (beautify) Indent(+1);
    }

    public void WriteObjectEnd()
    {
        if (beautify) Indent(-1);
        Append('}');
    }

    public void WriteArrayStart()
    {
        Append('[');
        if (beautify) Indent(+1);
    }

    public void WriteArrayEnd()
    {
        if (beautify) Indent(-1);
        Append(']');
    }

    public void WriteComma()
    {
        Append(',');
        if (beautify) Indent(0);
    }

    /// <summary>The first converter that accepts <paramref name="type"/>, or none; the answer is cached.</summary>
    public Converter? ConverterForType(Type type) => InfoOf(type).Converter;

    // ----- the typed writers' operations -----

    internal void Enter()
    {
        // The graph is written depth first without cycle detection; a bound turns a graph that refers
        // back to itself into a clear error instead of a stack overflow.
        if (++depth > maxDepth)
            throw new JSONException($"Cannot write a value nested deeper than {maxDepth} levels (does the graph refer back to itself?)");
    }

    internal void Leave() => depth--;

    /// <summary>The type pair when the declared type is given and is not the runtime type; true when written.</summary>
    internal bool WriteTypePair(Type runtimeType, Type? declaredType)
    {
        if (declaredType is null || declaredType == runtimeType) return false;
        // A type pair that the reader could not resolve would make the text unreadable: refuse it here.
        if (!types.CanName(runtimeType, useShortTypeNames))
            throw new JSONException($"Type {runtimeType.FullName} is not registered for \"{polymorphicTypeKey}\" but is held in a slot of type {declaredType.FullName}");
        Append('"');
        EscapeText(polymorphicTypeKey);
        Append('"');
        AppendSeparator();
        WriteString(JsonTypeRegistry.NameOf(runtimeType, useShortTypeNames));
        return true;
    }

    internal void AppendNull() => Append("null");

    internal void AppendBool(bool value) => Append(value ? "true" : "false");

    internal void AppendSeparator()
    {
        if (beautify) Append(" : ");
        else Append(':');
    }

    internal void AppendNumber<T>(T value) where T : ISpanFormattable
    {
        var room = Room(64);
        if (value.TryFormat(room, out var written, default, CultureInfo.InvariantCulture)) length += written;
        else Append(value.ToString(null, CultureInfo.InvariantCulture));
    }

    internal void AppendDouble(double value) => length += NumberText.FormatDouble(value, Room(NumberText.MaxLength));

    internal void AppendFloat(float value) => length += NumberText.FormatFloat(value, Room(NumberText.MaxLength));

    internal void AppendDate(DateTime value)
    {
        var room = Room(40);
        room[0] = '"';
        value.ToUniversalTime().TryFormat(room[1..], out var written, IsoDate, CultureInfo.InvariantCulture);
        room[written + 1] = '"';
        length += written + 2;
    }

    /// <summary>The exact characters <see cref="WriteString"/> writes for <paramref name="text"/>, then the key separator.</summary>
    internal string KeyText(string text)
    {
        var start = length;
        WriteString(text);
        AppendSeparator();
        var key = new string(buffer, start, length - start);
        length = start;
        return key;
    }

    internal void Append(char c)
    {
        if (length == buffer.Length) Grow(1);
        buffer[length++] = c;
    }

    internal void Append(string text) => Append(text.AsSpan());

    internal void Append(ReadOnlySpan<char> text)
    {
        if (length + text.Length > buffer.Length) Grow(text.Length);
        text.CopyTo(buffer.AsSpan(length));
        length += text.Length;
    }

    private Span<char> Room(int size)
    {
        if (length + size > buffer.Length) Grow(size);
        return buffer.AsSpan(length);
    }

    private void Grow(int needed)
    {
        var size = (int)Math.Min(Array.MaxLength, Math.Max((long)length + needed, 2L * buffer.Length));
        if (size < length + needed) throw new JSONException("The JSON text is longer than one text can hold");
        Array.Resize(ref buffer, size);
    }

    private void Indent(int change)
    {
        indentSize += change;
        Append('\n');
        var tabs = Math.Max(0, indentSize);
        Room(tabs)[..tabs].Fill('\t');
        length += tabs;
    }

    /// <summary>
    /// Only a double quote and a backslash get a backslash; every other character, line breaks and control
    /// characters included, is written as it is, so a peer reads our text back unchanged. Two texts that form
    /// could not carry get a \uXXXX escape the lexer decodes: a lone half of a surrogate pair (UTF-8 would turn
    /// it into U+FFFD) and the first character of a text equal to the type key (a map's first key "@type" would
    /// be taken for the type pair and its entry lost).
    /// </summary>
    private void EscapeDoubleQuotes(string text)
    {
        if (text.Length > 0 && text == polymorphicTypeKey)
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
        var from = 0;
        while (true)
        {
            var found = text[from..].IndexOfAny(Special);
            if (found < 0) break;
            var i = from + found;
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                from = i + 2; // a whole pair survives UTF-8
                continue;
            }
            Append(text[start..i]);
            switch (c)
            {
                case '"': Append("\\\""); break;
                case '\\': Append("\\\\"); break;
                default: AppendUnicodeEscape(c); break; // a lone half of a surrogate pair
            }
            start = from = i + 1;
        }
        Append(text[start..]);
    }

    private void AppendUnicodeEscape(char c)
    {
        Append("\\u");
        ((int)c).TryFormat(Room(4), out var written, "X4", CultureInfo.InvariantCulture);
        length += written;
    }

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
                case '\b': Append("\\b"); break;
                case '\t': Append("\\t"); break;
                case '\n': Append("\\n"); break;
                case '\f': Append("\\f"); break;
                case '\r': Append("\\r"); break;
                case '"': Append("\\\""); break;
                case '/': Append("\\/"); break;
                case '\\': Append("\\\\"); break;
                default:
                    if (c < 128) Append(c);
                    else AppendUnicodeEscape(c);
                    break;
            }
        }
    }

    internal List<JsonMember> MembersOf(Type type)
    {
        if (!serializableMembersCache.TryGetValue(type, out var members))
        {
            members = JsonMember.Select(type, nonSerializableAttributes, serializableAttributes, comparer);
            serializableMembersCache[type] = members;
        }
        return members;
    }

    internal TypeInfo InfoOf(Type type)
    {
        if (convertersCache.TryGetValue(type, out var info)) return info;
        info = Classify(type);
        convertersCache[type] = info;
        // Built after the answer is stored: an object's plan asks for its members' types, which may be its own.
        try
        {
            info.Writer = ValueWriter.For(this, type, info);
        }
        catch
        {
            convertersCache.Remove(type);
            throw;
        }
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
        if (typeof(IDictionary).IsAssignableFrom(type)) return new TypeInfo(WriteKind.Map, null, typeof(object));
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

    internal enum WriteKind { Converter, Enum, Bool, Char, String, Number, Double, Float, DateTime, GenericMap, Map, Sequence, Object }

    /// <summary>What the writer knows of one runtime type: how it is written, its converter, its element or value type.</summary>
    internal sealed class TypeInfo(WriteKind kind, Converter? converter, Type? elementType)
    {
        public WriteKind Kind { get; } = kind;
        public Converter? Converter { get; } = converter;
        public Type? ElementType { get; } = elementType;
        public ValueWriter Writer { get; set; } = null!;
    }
}
