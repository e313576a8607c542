using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using CoreOrdered = OrderedCollections;

namespace Brask.Reference.Json;

/// <summary>
/// Reads the value at the translator's current token as one requested type, chosen once per type. Every reader
/// gives exactly what the general rules of <see cref="Translator.ReadDefaultValue"/> give: the typed ones read
/// the common tokens straight from the source text (numbers, names and keys without a text of their own) and hand
/// every other token to the general rules.
/// </summary>
internal abstract class ValueReader
{
    public abstract object? ReadBoxed(Translator translator, Type type, object? instance);

    public static ValueReader ForDefault(Translator translator, Type type)
    {
        if (type.IsEnum) return Make(typeof(EnumReader<>), type);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Nullable<>))
        {
            var inner = Nullable.GetUnderlyingType(type)!;
            return inner.IsEnum || Type.GetTypeCode(inner) is not (TypeCode.Object or TypeCode.DateTime or TypeCode.Decimal)
                ? Make(typeof(NullableReader<>), inner, translator)
                : new GeneralReader();
        }
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean: return new BoolReader();
            case TypeCode.SByte: return new SignedReader<sbyte>("sbyte");
            case TypeCode.Int16: return new SignedReader<short>("short");
            case TypeCode.Int32: return new SignedReader<int>("int");
            case TypeCode.Int64: return new SignedReader<long>("long");
            case TypeCode.Byte: return new UnsignedReader<byte>("byte");
            case TypeCode.UInt16: return new UnsignedReader<ushort>("ushort");
            case TypeCode.UInt32: return new UnsignedReader<uint>("uint");
            case TypeCode.UInt64: return new UnsignedReader<ulong>("ulong");
            case TypeCode.Single: return new FloatReader();
            case TypeCode.Double: return new DoubleReader();
            case TypeCode.String: return new StringReader();
            case TypeCode.Object: break;
            default: return new GeneralReader();
        }
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>)) return Make(typeof(ListReader<>), type.GetGenericArguments(), translator);
            if (definition == typeof(Dictionary<,>)) return Make(typeof(DictionaryReader<,>), type.GetGenericArguments(), translator);
            if (definition == typeof(CoreOrdered.OrderedDictionary<,>)) return Make(typeof(OrderedReader<,>), type.GetGenericArguments(), translator);
        }
        // A plain class: not a map, not a collection, made by a constructor or without one.
        if (type.IsClass && !type.IsAbstract && type != typeof(object) && !type.ContainsGenericParameters && !type.IsArray
            && !typeof(IDictionary).IsAssignableFrom(type) && Writer.GenericInterface(type, typeof(IDictionary<,>)) is null
            && !typeof(ICollection).IsAssignableFrom(type) && Writer.GenericInterface(type, typeof(ICollection<>)) is null
            && !typeof(Delegate).IsAssignableFrom(type) && type != typeof(string))
            return Make(typeof(ObjectReader<>), [type], translator);
        return new GeneralReader();
    }

    private static ValueReader Make(Type definition, Type type, params object[] arguments) => Make(definition, [type], arguments);

    private static ValueReader Make(Type definition, Type[] typeArguments, params object[] arguments) =>
        (ValueReader)Activator.CreateInstance(definition.MakeGenericType(typeArguments), arguments)!;
}

internal abstract class ValueReader<T> : ValueReader
{
    /// <summary>Reads the value at the current token, which is not the null literal.</summary>
    public abstract T Read(Translator translator, object? instance);

    public override object? ReadBoxed(Translator translator, Type type, object? instance) => Read(translator, instance);

    /// <summary>The general rules, for every token the typed reading does not take.</summary>
    protected static T General(Translator translator, object? instance) => (T)translator.ReadDefaultGeneral(typeof(T), instance)!;
}

internal sealed class GeneralReader : ValueReader
{
    public override object? ReadBoxed(Translator translator, Type type, object? instance) => translator.ReadDefaultGeneral(type, instance);
}

internal sealed class ConverterReader(Converter converter) : ValueReader
{
    public override object? ReadBoxed(Translator translator, Type type, object? instance) => converter.Read(translator, type);
}

internal sealed class SignedReader<T>(string name) : ValueReader<T> where T : struct, IConvertible
{
    public override T Read(Translator translator, object? instance)
    {
        ref var token = ref translator.Current;
        if (!Translator.HasText(token)) return General(translator, instance);
        var result = JSONExtensions.ParseSigned(translator.SpanOf(token), out var value);
        if (result != NumberParse.Ok) Translator.Check(result, name, translator.TextOf(token)!);
        return typeof(T) == typeof(long) ? (T)(object)value : NumberCast<T>.FromLong(value);
    }
}

internal sealed class UnsignedReader<T>(string name) : ValueReader<T> where T : struct
{
    public override T Read(Translator translator, object? instance)
    {
        ref var token = ref translator.Current;
        if (!Translator.HasText(token)) return General(translator, instance);
        var result = JSONExtensions.ParseUnsigned(translator.SpanOf(token), out var value);
        if (result != NumberParse.Ok) Translator.Check(result, name, translator.TextOf(token)!);
        return NumberCast<T>.FromULong(value);
    }
}

/// <summary>Narrowing of the parsers' results to the requested width, without boxing; the value wraps around.</summary>
internal static class NumberCast<T>
{
    public static T FromLong(long value)
    {
        if (typeof(T) == typeof(int)) return (T)(object)(int)value;
        if (typeof(T) == typeof(long)) return (T)(object)value;
        if (typeof(T) == typeof(short)) return (T)(object)(short)value;
        return (T)(object)(sbyte)value;
    }

    public static T FromULong(ulong value)
    {
        if (typeof(T) == typeof(uint)) return (T)(object)(uint)value;
        if (typeof(T) == typeof(ulong)) return (T)(object)value;
        if (typeof(T) == typeof(ushort)) return (T)(object)(ushort)value;
        return (T)(object)(byte)value;
    }
}

internal sealed class DoubleReader : ValueReader<double>
{
    public override double Read(Translator translator, object? instance)
    {
        ref var token = ref translator.Current;
        if (!Translator.HasText(token)) return General(translator, instance);
        var result = JSONExtensions.ParseDouble(translator.SpanOf(token), out var value);
        if (result != NumberParse.Ok) Translator.Check(result, "double", translator.TextOf(token)!);
        return value;
    }
}

internal sealed class FloatReader : ValueReader<float>
{
    public override float Read(Translator translator, object? instance)
    {
        ref var token = ref translator.Current;
        if (!Translator.HasText(token)) return General(translator, instance);
        var result = JSONExtensions.ParseFloat(translator.SpanOf(token), out var value);
        if (result != NumberParse.Ok) Translator.Check(result, "float", translator.TextOf(token)!);
        return value;
    }
}

internal sealed class BoolReader : ValueReader<bool>
{
    public override bool Read(Translator translator, object? instance)
    {
        ref var token = ref translator.Current;
        if (Translator.HasText(token))
        {
            var text = translator.SpanOf(token);
            if (text.SequenceEqual("true")) return true;
            if (text.SequenceEqual("false")) return false;
        }
        return General(translator, instance);
    }
}

internal sealed class StringReader : ValueReader<string>
{
    public override string Read(Translator translator, object? instance)
    {
        ref var token = ref translator.Current;
        return Translator.HasText(token) ? translator.TextOf(token)! : General(translator, instance);
    }
}

internal sealed class EnumReader<T> : ValueReader<T> where T : struct, Enum
{
    private readonly Dictionary<string, T>.AlternateLookup<ReadOnlySpan<char>> _names;

    public EnumReader()
    {
        var names = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var name in Enum.GetNames<T>()) names[name] = Enum.Parse<T>(name);
        _names = names.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public override T Read(Translator translator, object? instance)
    {
        ref var token = ref translator.Current;
        // A member's own name is that member; anything else (numbers, lists of flags) goes to the platform's parse.
        if (Translator.HasText(token) && _names.TryGetValue(translator.SpanOf(token), out var value)) return value;
        return General(translator, instance);
    }
}

internal sealed class NullableReader<T>(Translator translator) : ValueReader<T?> where T : struct
{
    private readonly ValueReader _inner = translator.DefaultReaderFor(typeof(T));

    public override T? Read(Translator translator, object? instance) =>
        _inner is ValueReader<T> typed ? typed.Read(translator, instance) : (T?)_inner.ReadBoxed(translator, typeof(T?), instance);
}

/// <summary>
/// One slot read typed: its value by its type's own reader, when that reader is typed and no converter intervenes.
/// The reader is found at the first read, so that a type may hold slots of its own type.
/// </summary>
internal sealed class TypedSlot<T>(Translator translator)
{
    private static readonly bool NullIsIllegal = typeof(T).IsValueType && Nullable.GetUnderlyingType(typeof(T)) is null;

    private bool _resolved;
    private ValueReader<T>? _typed;

    /// <summary>The typed reader, or none when a converter or the general rules read this type.</summary>
    public ValueReader<T>? Typed
    {
        get
        {
            if (!_resolved)
            {
                _typed = translator.ReaderFor(typeof(T)) as ValueReader<T>;
                _resolved = true;
            }
            return _typed;
        }
    }

    /// <summary>Reads the next child as a <typeparamref name="T"/>; false when it was the null literal that the type cannot hold.</summary>
    public bool TryRead(Translator translator, int depth, object? instance, out T value)
    {
        translator.CheckChild(depth);
        translator.Advance();
        if (translator.IsNull(translator.Current))
        {
            value = default!;
            return !NullIsIllegal;
        }
        value = _typed!.Read(translator, instance);
        return true;
    }
}

internal sealed class ListReader<T>(Translator translator) : ValueReader<List<T>>
{
    private readonly TypedSlot<T> _elements = new(translator);

    public override List<T> Read(Translator translator, object? instance)
    {
        var token = translator.Current;
        // Polymorphic objects and objects that are no array take the general rules.
        if (token.type == TokenType.Object) return General(translator, instance);
        var list = new List<T>(token.itemsCount);
        var depth = token.depthLevel + 1;
        if (_elements.Typed is not null)
        {
            for (var i = 0; i < token.itemsCount; i++)
            {
                if (_elements.TryRead(translator, depth, null, out var element)) list.Add(element);
                else ((IList)list).Add(null); // the platform's own error for an absent value type
            }
        }
        else
        {
            IList untyped = list;
            for (var i = 0; i < token.itemsCount; i++) untyped.Add(translator.ReadChildValue(typeof(T), null, depth));
        }
        translator.CheckEnd(token.depthLevel);
        return list;
    }
}

/// <summary>The maps read pair by pair; keys and values typed where their readers are.</summary>
internal abstract class MapReader<TMap, TKey, TValue>(Translator translator) : ValueReader<TMap>
    where TMap : class, IDictionary<TKey, TValue>, IDictionary where TKey : notnull
{
    private readonly TypedSlot<TKey> _keys = new(translator);
    private readonly TypedSlot<TValue> _values = new(translator);

    protected abstract TMap Create(int count);

    public override TMap Read(Translator translator, object? instance)
    {
        var token = translator.Current;
        // Arrays and type pairs take the general rules; strings and literals give an empty map.
        if (token.type == TokenType.Array || (token.type == TokenType.Object && token.text is not null)) return General(translator, instance);
        var map = Create(token.itemsCount);
        var depth = token.depthLevel + 1;
        for (var i = 0; i < token.itemsCount; i++)
        {
            object? key;
            TKey typedKey = default!;
            if (_keys.Typed is not null)
            {
                key = _keys.TryRead(translator, depth, null, out typedKey) ? typedKey : null;
            }
            else
            {
                key = translator.ReadChildValue(typeof(TKey), null, depth);
                if (key is TKey k) typedKey = k;
            }
            if (_values.Typed is not null && key is TKey)
            {
                if (_values.TryRead(translator, depth, null, out var value)) map.Add(typedKey, value);
                else ((IDictionary)map).Add(key, null); // the platform's own error for an absent value type
            }
            else
            {
                ((IDictionary)map).Add(key!, translator.ReadChildValue(typeof(TValue), null, depth));
            }
        }
        translator.CheckEnd(token.depthLevel);
        return map;
    }
}

internal sealed class DictionaryReader<TKey, TValue>(Translator translator)
    : MapReader<Dictionary<TKey, TValue>, TKey, TValue>(translator) where TKey : notnull
{
    protected override Dictionary<TKey, TValue> Create(int count) => new(count);
}

internal sealed class OrderedReader<TKey, TValue>(Translator translator)
    : MapReader<CoreOrdered.OrderedDictionary<TKey, TValue>, TKey, TValue>(translator) where TKey : notnull
{
    protected override CoreOrdered.OrderedDictionary<TKey, TValue> Create(int count) => new();
}

/// <summary>A plain object filled member by member; keys are looked up without a text of their own.</summary>
internal sealed class ObjectReader<T> : ValueReader<T>, IFillsInPlace, IObjectBodyReader where T : class
{
    private readonly Func<T> _create;
    private readonly string[] _keys;
    private readonly MemberReader<T>[] _readers;
    private readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> _indexOf;
    private readonly bool _keysHaveConverter;

    public ObjectReader(Translator translator)
    {
        _create = translator.CreatorOf<T>();
        var map = translator.MemberMap(typeof(T));
        _keys = new string[map.Count];
        _readers = new MemberReader<T>[map.Count];
        var indexOf = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (key, member) in map)
        {
            _keys[indexOf.Count] = key;
            _readers[indexOf.Count] = MemberReader<T>.For(translator, member);
            indexOf[key] = indexOf.Count;
        }
        _indexOf = indexOf.GetAlternateLookup<ReadOnlySpan<char>>();
        _keysHaveConverter = translator.ReaderFor(typeof(string)) is not StringReader;
    }

    /// <summary>The member of a key: texts the writer wrote come in member order, so the next one is tried first.</summary>
    private MemberReader<T>? Find(ReadOnlySpan<char> key, ref int next)
    {
        if (next < _keys.Length && key.SequenceEqual(_keys[next])) return _readers[next++];
        if (!_indexOf.TryGetValue(key, out var index)) return null;
        next = index + 1;
        return _readers[index];
    }

    // Read boxed, a type pair's object of another type comes back as it is: the caller's cast or store refuses it.
    public override object? ReadBoxed(Translator translator, Type type, object? instance)
    {
        var token = translator.Current;
        return token.type == TokenType.Object && token.text is not null ? translator.ReadPolymorphicValue() : Read(translator, instance);
    }

    public override T Read(Translator translator, object? instance)
    {
        var token = translator.Current;
        if (token.type == TokenType.Object && token.text is not null)
        {
            // A type pair: the object of the type it names, stored into a T slot as the platform stores it.
            var type = translator.TypeNamed(token.text);
            var value = translator.BodyReaderOf(type) is { } body ? body.ReadBody(translator, null) : translator.ReadPolymorphicValue();
            return value as T ?? throw new ArgumentException($"Object of type '{value.GetType()}' cannot be converted to type '{typeof(T)}'.");
        }
        if (token.type != TokenType.Object || (instance is not null && instance is not T))
            return General(translator, instance);
        return ReadBody(translator, (T?)instance);
    }

    object IObjectBodyReader.ReadBody(Translator translator, object? instance) => ReadBody(translator, (T?)instance);

    /// <summary>The members of the object at the current token, whatever its type pair names, into the instance or a new object.</summary>
    private T ReadBody(Translator translator, T? instance)
    {
        var token = translator.Current;
        var result = instance ?? _create();
        var depth = token.depthLevel + 1;
        var expected = 0;
        for (var i = 0; i < token.itemsCount; i++)
        {
            MemberReader<T>? member;
            string? key = null;
            if (!_keysHaveConverter && translator.PeekNext(out var next) && next.depthLevel == depth && Translator.HasText(next) && !translator.IsNull(next))
            {
                translator.Advance();
                member = Find(translator.SpanOf(translator.Current), ref expected);
                if (member is null) key = translator.TextOf(translator.Current);
            }
            else
            {
                key = translator.ReadChildValue(typeof(string), null, depth) as string;
                member = key is not null ? Find(key, ref expected) : null;
            }
            if (member is not null) member.Read(translator, result, depth);
            else if (translator.IgnoreUnknownIVars) translator.ReadChildValue(null, null, depth);
            else throw new JSONException("Can't find field/property for serialized key " + (key ?? "null") + " for type " + typeof(T).FullName);
        }
        translator.CheckEnd(token.depthLevel);
        return result;
    }
}

/// <summary>A reader that fills an instance it is handed instead of making a new value.</summary>
internal interface IFillsInPlace;

/// <summary>Reads the members of the object at the current token into a new object of its type.</summary>
internal interface IObjectBodyReader
{
    object ReadBody(Translator translator, object? instance);
}

internal abstract class MemberReader<TOwner>
{
    public abstract void Read(Translator translator, TOwner owner, int depth);

    public static MemberReader<TOwner> For(Translator translator, JsonMember member)
    {
        // Read-only fields and members of value types are set through reflection by the member itself.
        if (member.Info is not FieldInfo { IsInitOnly: true } && member.Info.DeclaringType is { IsValueType: false })
        {
            try
            {
                return (MemberReader<TOwner>)Activator.CreateInstance(
                    typeof(TypedMemberReader<,>).MakeGenericType(typeof(TOwner), member.Type), translator, member)!;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or TargetInvocationException or NotSupportedException)
            {
            }
        }
        return new BoxedMemberReader<TOwner>(member);
    }
}

internal sealed class TypedMemberReader<TOwner, TValue> : MemberReader<TOwner>
{
    private readonly JsonMember _member;
    private readonly TypedSlot<TValue> _slot;
    private readonly Func<TOwner, TValue> _get;
    private readonly Action<TOwner, TValue> _set;
    private readonly bool _isProperty;

    public TypedMemberReader(Translator translator, JsonMember member)
    {
        _member = member;
        _slot = new TypedSlot<TValue>(translator);
        var owner = Expression.Parameter(typeof(TOwner), "owner");
        var value = Expression.Parameter(typeof(TValue), "value");
        Expression access = member.Info is FieldInfo f ? Expression.Field(owner, f) : Expression.Property(owner, (PropertyInfo)member.Info);
        _get = Expression.Lambda<Func<TOwner, TValue>>(access, owner).Compile();
        _set = Expression.Lambda<Action<TOwner, TValue>>(Expression.Assign(access, value), owner, value).Compile();
        _isProperty = member.Info is PropertyInfo;
    }

    public override void Read(Translator translator, TOwner owner, int depth)
    {
        var typed = _slot.Typed;
        if (typed is null)
        {
            // A converter or the general rules: the value comes boxed and is stored with the member's own checks.
            var boxedCurrent = _member.Get(owner!);
            _member.Set(owner!, translator.ReadChildValue(_member.Type, boxedCurrent, depth));
            return;
        }
        // The current value is read first, as the general rules do; a plain object is filled in place.
        var fillsInPlace = typed is IFillsInPlace;
        var current = _isProperty || fillsInPlace ? _get(owner) : default;
        if (_slot.TryRead(translator, depth, fillsInPlace ? current : null, out var value)) _set(owner, value);
        else _member.Set(owner!, null); // an absent value type: its default, as the general rules store it
    }
}

internal sealed class BoxedMemberReader<TOwner>(JsonMember member) : MemberReader<TOwner>
{
    public override void Read(Translator translator, TOwner owner, int depth)
    {
        var current = member.Get(owner!);
        member.Set(owner!, translator.ReadChildValue(member.Type, current, depth));
    }
}
