using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Brask.Reference.Json;

/// <summary>
/// Walks the token list once, depth first, building each value by the type the caller or the enclosing
/// member declares. Converters are handed this translator and advance the same cursor.
/// </summary>
public sealed class Translator
{
    private readonly bool ignoreUnknownIVars;
    private readonly bool useShortTypeNames;
    private string source = string.Empty;
    private TokenBuffer tokens = new();
    private int cursor = -1;
    private readonly Dictionary<Type, ValueReader> readers = new();
    private readonly Dictionary<Type, ValueReader> defaultReaders = new();
    private readonly Dictionary<string, Type> typeCache = new(StringComparer.Ordinal);
    private readonly Converter[] converters;
    private readonly Dictionary<Type, Converter?> convertersCache = new();
    private readonly Dictionary<Type, Dictionary<string, JsonMember>> serializableMembersCache = new();
    private readonly Dictionary<Type, Func<object>> creators = new();
    private readonly Dictionary<Type, object> typedCreators = new();
    private readonly Dictionary<Type, Action<object, object?[]>?> adders = new();
    private readonly IReadOnlyList<Type> nonSerializableAttributes;
    private readonly IReadOnlyList<Type> serializableAttributes;
    private readonly JsonTypeRegistry types;

    public Translator(Converter[] converters, IReadOnlyList<Type> nonSerializableAttributes, IReadOnlyList<Type> serializableAttributes,
        bool ignoreUnknownIVars, bool useShortTypeNames, JsonTypeRegistry? types = null)
    {
        this.converters = converters;
        this.nonSerializableAttributes = nonSerializableAttributes;
        this.serializableAttributes = serializableAttributes;
        this.ignoreUnknownIVars = ignoreUnknownIVars;
        this.useShortTypeNames = useShortTypeNames;
        this.types = types ?? new JsonTypeRegistry();
    }

    public Token CurrentToken => Materialize(source, Current);

    /// <summary>Replaces the cursor: the next read starts at the first token of <paramref name="list"/>.</summary>
    public void SetTokenEnumerator(List<Token> list)
    {
        source = string.Empty;
        tokens = new TokenBuffer();
        foreach (var t in list) tokens.Add(new RawToken { type = t.type, start = -1, text = t.value, itemsCount = t.itemsCount, depthLevel = t.depthLevel });
        cursor = -1;
    }

    /// <summary>Reads from the lexer's own list over <paramref name="text"/>.</summary>
    internal void SetTokens(string text, TokenBuffer list)
    {
        source = text;
        tokens = list;
        cursor = -1;
    }

    internal static Token Materialize(string source, in RawToken raw) => new()
    {
        type = raw.type,
        value = raw.start >= 0 ? source.Substring(raw.start, raw.length) : raw.text,
        itemsCount = raw.itemsCount,
        depthLevel = raw.depthLevel,
    };

    // ----- the cursor, for the typed readers -----

    internal ref RawToken Current
    {
        get
        {
            if ((uint)cursor >= (uint)tokens.Count) throw new JSONException("Attempting to read Token out of range");
            return ref tokens.Items[cursor];
        }
    }

    internal bool IgnoreUnknownIVars => ignoreUnknownIVars;

    internal void Advance()
    {
        if (++cursor >= tokens.Count) throw new JSONException("Attempting to read Token out of range");
    }

    /// <summary>The token after the cursor, when there is one.</summary>
    internal bool PeekNext(out RawToken next)
    {
        if (cursor + 1 < tokens.Count)
        {
            next = tokens.Items[cursor + 1];
            return true;
        }
        next = default;
        return false;
    }

    /// <summary>True when the token has a text (a literal, a string) that can be read as a span.</summary>
    internal static bool HasText(in RawToken token) =>
        token.type is TokenType.Quoted or TokenType.Literal && (token.start >= 0 || token.text is not null);

    internal ReadOnlySpan<char> SpanOf(in RawToken token) =>
        token.start >= 0 ? source.AsSpan(token.start, token.length) : token.text.AsSpan();

    internal string? TextOf(in RawToken token) => token.start >= 0 ? source.Substring(token.start, token.length) : token.text;

    internal bool IsNull(in RawToken token) =>
        token.type == TokenType.Literal && (token.start >= 0 ? token.length == 4 && source.AsSpan(token.start, 4).SequenceEqual("null") : token.text == "null");

    internal void CheckChild(int depth) => ChildAt(depth);

    internal void CheckEnd(int containerDepth) => EndContainer(containerDepth);

    internal object? ReadChildValue(Type? type, object? instance, int depth) => ReadChild(type, instance, depth);

    /// <summary>The reader of a requested type: its converter's, or else the default one.</summary>
    internal ValueReader ReaderFor(Type type)
    {
        if (readers.TryGetValue(type, out var reader)) return reader;
        // The converter of the declared type, else that of the type a nullable wraps: the writer
        // wrote the value by its runtime type, which is never nullable.
        var converter = ConverterForType(type);
        if (converter is null && Nullable.GetUnderlyingType(type) is { } underlying) converter = ConverterForType(underlying);
        reader = converter is not null ? new ConverterReader(converter) : DefaultReaderFor(type);
        readers[type] = reader;
        return reader;
    }

    /// <summary>The reader of a type without looking for a converter.</summary>
    internal ValueReader DefaultReaderFor(Type type)
    {
        if (defaultReaders.TryGetValue(type, out var reader)) return reader;
        reader = new GeneralReader();
        defaultReaders[type] = reader; // answers a type's reference to itself while its own reader is built
        try
        {
            reader = ValueReader.ForDefault(this, type);
        }
        catch
        {
            defaultReaders.Remove(type);
            throw;
        }
        defaultReaders[type] = reader;
        return reader;
    }

    internal Dictionary<string, JsonMember> MemberMap(Type t) => MembersOf(t);

    /// <summary>A compiled maker of new <typeparamref name="T"/> objects, as <see cref="Create"/> makes them.</summary>
    internal Func<T> CreatorOf<T>() where T : class
    {
        if (typedCreators.TryGetValue(typeof(T), out var cached)) return (Func<T>)cached;
        Func<T> create;
        var ctor = typeof(T).GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor is not null && !typeof(T).IsAbstract && !typeof(T).ContainsGenericParameters)
        {
            var compiled = System.Linq.Expressions.Expression.Lambda<Func<T>>(System.Linq.Expressions.Expression.New(ctor)).Compile();
            create = () =>
            {
                try
                {
                    return compiled();
                }
                catch (Exception e)
                {
                    // As a constructor called through reflection reports it.
                    throw new TargetInvocationException(e);
                }
            };
        }
        else
        {
            create = () => (T)Create(typeof(T));
        }
        typedCreators[typeof(T)] = create;
        return create;
    }

    /// <summary>Advances by one token and reads the value that starts there.</summary>
    public object? ReadNextValue(Type? type, object? instance = null)
    {
        if (type == typeof(object)) type = null;
        if (++cursor >= tokens.Count) throw new JSONException("Attempting to read Token out of range");
        var token = tokens.Items[cursor];
        // Only the bare literal is absent: a JSON string holding the four letters is that text.
        if (IsNull(token)) return null;

        if (type is not null) return ReaderFor(type).ReadBoxed(this, type, instance);

        switch (token.type)
        {
            case TokenType.Object when token.text is not null:
                return ReadPolymorphicValue();
            case TokenType.Object:
            {
                var depth = token.depthLevel + 1;
                var map = new Dictionary<object, object?>(token.itemsCount);
                for (var i = 0; i < token.itemsCount; i++)
                {
                    var key = ReadChild(null, null, depth);
                    map.Add(key!, ReadChild(null, null, depth));
                }
                EndContainer(token.depthLevel);
                return map;
            }
            case TokenType.Array:
            {
                var depth = token.depthLevel + 1;
                var list = new List<object?>(token.itemsCount);
                for (var i = 0; i < token.itemsCount; i++) list.Add(ReadChild(null, null, depth));
                EndContainer(token.depthLevel);
                return list;
            }
            case TokenType.Quoted:
                return TextOf(token);
            case TokenType.Literal:
                return ReadUntypedLiteral(TextOf(token)!);
            default:
                throw new JSONException("Unreachable part of code");
        }
    }

    /// <summary>Reads the value at the current token as <paramref name="type"/> without looking for a converter.</summary>
    public object? ReadDefaultValue(Type type, object? instance = null) => DefaultReaderFor(type).ReadBoxed(this, type, instance);

    /// <summary>What <see cref="ReadDefaultValue"/> does for any type, by the general rules.</summary>
    internal object? ReadDefaultGeneral(Type type, object? instance)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        var token = CurrentToken;
        // The type pair decides; a value that does not fit fails where it is stored or cast.
        if (token is { type: TokenType.Object, value: not null }) return ReadPolymorphicValue();
        if (t.IsEnum) return Enum.Parse(t, Scalar(token, t));

        switch (Type.GetTypeCode(t))
        {
            case TypeCode.Boolean: return bool.Parse(Scalar(token, t));
            case TypeCode.Char:
            {
                var x = Scalar(token, t);
                return x[0];
            }
            case TypeCode.SByte: return unchecked((sbyte)Signed(token, t, "sbyte"));
            case TypeCode.Byte: return unchecked((byte)Unsigned(token, t, "byte"));
            case TypeCode.Int16: return unchecked((short)Signed(token, t, "short"));
            case TypeCode.UInt16: return unchecked((ushort)Unsigned(token, t, "ushort"));
            case TypeCode.Int32: return unchecked((int)Signed(token, t, "int"));
            case TypeCode.UInt32: return unchecked((uint)Unsigned(token, t, "uint"));
            case TypeCode.Int64: return Signed(token, t, "long");
            case TypeCode.UInt64: return Unsigned(token, t, "ulong");
            case TypeCode.Single:
            {
                var x = Scalar(token, t);
                return Check(JSONExtensions.ParseFloat(x, out var f), "float", x) ? f : default;
            }
            case TypeCode.Double:
            {
                var x = Scalar(token, t);
                return Check(JSONExtensions.ParseDouble(x, out var d), "double", x) ? d : default;
            }
            case TypeCode.Decimal: return decimal.Parse(Scalar(token, t), NumberStyles.Number, CultureInfo.InvariantCulture);
            case TypeCode.DateTime:
                return DateTime.Parse(Scalar(token, t), CultureInfo.CurrentCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
            case TypeCode.String: return Scalar(token, t);
        }

        if (t == typeof(object)) return ReadUntyped();
        if (typeof(IDictionary).IsAssignableFrom(t) || Writer.GenericInterface(t, typeof(IDictionary<,>)) is not null)
            return ReadDictionaryBody(t, token.itemsCount);
        if (typeof(ICollection).IsAssignableFrom(t) || Writer.GenericInterface(t, typeof(ICollection<>)) is not null)
            return ReadCollectionBody(t, token.itemsCount);
        return ReadObjectBody(t, token.itemsCount, instance);
    }

    /// <summary>The object at the current token, of the type its type pair names; always a new object.</summary>
    public object ReadPolymorphicValue()
    {
        var token = CurrentToken;
        var name = token.value ?? throw new JSONException("Object has no type pair");
        var type = TypeNamed(name);
        // A plain class reads through its own member readers; the body is the same either way.
        if (BodyReaderOf(type) is { } body) return body.ReadBody(this, null);
        return ReadObjectBody(type, token.itemsCount);
    }

    private string? lastTypeName;
    private Type? lastType;
    private IObjectBodyReader? lastBody;

    /// <summary>The type a type pair names; the lexer hands the same text object for a repeated name.</summary>
    internal Type TypeNamed(string name)
    {
        if (ReferenceEquals(name, lastTypeName)) return lastType!;
        if (!typeCache.TryGetValue(name, out var type))
        {
            if (!types.TryResolve(name, useShortTypeNames, out type))
                throw new JSONException("Cannot find type " + name + " in loaded assemblies");
            typeCache[name] = type;
        }
        lastTypeName = name;
        lastType = type;
        lastBody = DefaultReaderFor(type) as IObjectBodyReader;
        return type;
    }

    /// <summary>The member readers of a plain class, or none.</summary>
    internal IObjectBodyReader? BodyReaderOf(Type type) =>
        ReferenceEquals(type, lastType) ? lastBody : DefaultReaderFor(type) as IObjectBodyReader;

    public object ReadDictionaryBody(Type t, int n)
    {
        var token = CurrentToken;
        Type keyType, valueType;
        if (t.IsGenericType)
        {
            var args = t.GetGenericArguments();
            if (args.Length != 2) throw new JSONException("Generic type " + t.FullName + " is not supported");
            (keyType, valueType) = (args[0], args[1]);
        }
        else if (Writer.GenericInterface(t, typeof(IDictionary<,>)) is { } map)
        {
            var args = map.GetGenericArguments();
            (keyType, valueType) = (args[0], args[1]);
        }
        else
        {
            (keyType, valueType) = (typeof(string), typeof(object));
        }

        var result = Create(t);
        var depth = token.depthLevel + 1;
        if (result is IDictionary untyped)
        {
            for (var i = 0; i < n; i++)
            {
                var key = ReadChild(keyType, null, depth);
                untyped.Add(key!, ReadChild(valueType, null, depth));
            }
        }
        else
        {
            var add = AdderOf(t, keyType, valueType) ?? throw new MissingMethodException(t.FullName, "Add");
            for (var i = 0; i < n; i++)
            {
                var key = ReadChild(keyType, null, depth);
                var value = ReadChild(valueType, null, depth);
                add(result, new object?[] { key, value });
            }
        }
        EndContainer(token.depthLevel);
        return result;
    }

    public object ReadCollectionBody(Type t, int n)
    {
        var token = CurrentToken;
        var depth = token.depthLevel + 1;
        object result;
        if (t.IsArray)
        {
            if (t.GetArrayRank() != 1) throw new JSONException("Cannot instantiate unknown collection type " + t.FullName);
            var elementType = t.GetElementType()!;
            var array = Array.CreateInstance(elementType, n);
            for (var i = 0; i < n; i++) array.SetValue(ReadChild(elementType, null, depth), i);
            result = array;
        }
        else
        {
            Type elementType;
            if (t.IsGenericType) elementType = t.GetGenericArguments()[0];
            else if (Writer.GenericInterface(t, typeof(ICollection<>)) is { } collection) elementType = collection.GetGenericArguments()[0];
            else throw new JSONException("Cannot instantiate unknown collection type " + t.FullName);

            result = Create(t);
            if (result is IList list)
            {
                for (var i = 0; i < n; i++) list.Add(ReadChild(elementType, null, depth));
            }
            else
            {
                var add = AdderOf(t, elementType, null) ?? throw new MissingMethodException(t.FullName, "Add");
                for (var i = 0; i < n; i++) add(result, new object?[] { ReadChild(elementType, null, depth) });
            }
        }
        EndContainer(token.depthLevel);
        return result;
    }

    public object ReadObjectBody(Type t, int n, object? instance = null)
    {
        var token = CurrentToken;
        var result = instance ?? Create(t);
        var members = MembersOf(t);
        var depth = token.depthLevel + 1;
        for (var i = 0; i < n; i++)
        {
            var key = ReadChild(typeof(string), null, depth) as string;
            if (key is not null && members.TryGetValue(key, out var member))
            {
                var current = member.Get(result);
                member.Set(result, ReadChild(member.Type, current, depth));
            }
            else if (ignoreUnknownIVars)
            {
                SkipChild(depth);
            }
            else
            {
                throw new JSONException("Can't find field/property for serialized key " + (key ?? "null") + " for type " + t.FullName);
            }
        }
        EndContainer(token.depthLevel);
        return result;
    }

    public Converter? ConverterForType(Type type)
    {
        if (convertersCache.TryGetValue(type, out var cached)) return cached;
        var found = Converter.FirstFor(converters, type);
        convertersCache[type] = found;
        return found;
    }

    /// <summary>
    /// Reads one child of a container. Each child must sit exactly one level below its container: a
    /// text whose separators do not match its values (a missing comma, a stray value) is corrupt.
    /// </summary>
    private object? ReadChild(Type? type, object? instance, int depth)
    {
        ChildAt(depth);
        return ReadNextValue(type, instance);
    }

    private void ChildAt(int depth)
    {
        if (cursor + 1 < tokens.Count && tokens.Items[cursor + 1].depthLevel != depth) throw new JSONException("JSON string is corrupted");
    }

    private void SkipChild(int depth) => ReadChild(null, null, depth);

    /// <summary>After the last child of a container nothing may be left on its inner level.</summary>
    private void EndContainer(int containerDepth)
    {
        if (cursor + 1 < tokens.Count && tokens.Items[cursor + 1].depthLevel > containerDepth) throw new JSONException("JSON string is corrupted");
    }


    private static string Scalar(Token token, Type t) =>
        token.type is TokenType.Quoted or TokenType.Literal
            ? token.value!
            : throw new JSONException($"Expected a value of type {t.FullName}, found {(token.type == TokenType.Object ? "an object" : "an array")}");

    private static long Signed(Token token, Type t, string name)
    {
        var x = Scalar(token, t);
        return Check(JSONExtensions.ParseSigned(x, out var v), name, x) ? v : 0;
    }

    private static ulong Unsigned(Token token, Type t, string name)
    {
        var x = Scalar(token, t);
        return Check(JSONExtensions.ParseUnsigned(x, out var v), name, x) ? v : 0;
    }

    internal static bool Check(NumberParse result, string name, string text) => result switch
    {
        NumberParse.Ok => true,
        // The platform's format error, as the platform's own parsers give it.
        _ => throw new FormatException($"Invalid {name} number format: {text}"),
    };

    private object? ReadUntyped()
    {
        cursor--;
        return ReadNextValue(null);
    }

    /// <summary>true, false, a number without a point (the platform's 64-bit integer parse), a number with a point (a decimal).</summary>
    private static object ReadUntypedLiteral(string x)
    {
        if (x == "true") return true;
        if (x == "false") return false;
        if (x.Contains('.')) return decimal.Parse(x, NumberStyles.Number, CultureInfo.InvariantCulture);
        return long.Parse(x, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    private Dictionary<string, JsonMember> MembersOf(Type t)
    {
        if (serializableMembersCache.TryGetValue(t, out var map)) return map;
        map = new Dictionary<string, JsonMember>(StringComparer.Ordinal);
        foreach (var member in JsonMember.Select(t, nonSerializableAttributes, serializableAttributes)) map[member.Key] = member;
        serializableMembersCache[t] = map;
        return map;
    }

    /// <summary>
    /// A new instance: a value type's default; a class by its parameterless constructor, public or not;
    /// a class without one with every field zero and no constructor run.
    /// </summary>
    internal object Create(Type t)
    {
        if (!creators.TryGetValue(t, out var create))
        {
            if (t.IsValueType) create = () => Activator.CreateInstance(t)!;
            else if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor)
                create = () => ctor.Invoke(null);
            else create = () => RuntimeHelpers.GetUninitializedObject(t);
            creators[t] = create;
        }
        return create();
    }

    private Action<object, object?[]>? AdderOf(Type t, Type first, Type? second)
    {
        if (adders.TryGetValue(t, out var add)) return add;
        var parameters = second is null ? new[] { first } : new[] { first, second };
        var method = t.GetMethod("Add", BindingFlags.Instance | BindingFlags.Public, parameters);
        add = method is null ? null : (target, args) => method.Invoke(target, args);
        adders[t] = add;
        return add;
    }
}
