/*
 * Picks and builds the object that writes one runtime type's values as JSON. Writer.InfoOf
 * classifies a type, stores the answer, then calls ValueWriter.For, which turns that
 * classification into a typed or a general writer. Values enter through WriteBoxed; typed maps,
 * lists, arrays and compiled members hand their parts to a Slot, which finds the part's writer
 * through InfoOf again, so the graph is walked by recursion. Text, indentation and depth live in
 * the shared Writer. A TypeInfo's Writer stays null until For returns, so constructors here may
 * keep the TypeInfo but must not use its Writer.
 */
using System.Linq.Expressions;
using System.Reflection;
using CoreOrdered = OrderedCollections;

namespace Brask.Reference.Json;

/// <summary>
/// Writes the values of one runtime type, chosen once per type by the writer's classification. Every writer
/// produces exactly what the general rules of <see cref="Writer.WriteValue"/> produce for its type; the typed
/// ones only skip the boxing, the lookups and the enumerators that the general path pays per value.
/// </summary>
internal abstract class ValueWriter
{
    /// <summary>Writes a value of this writer's type (never absent) held in a slot of <paramref name="declared"/>.</summary>
    public abstract void WriteBoxed(Writer writer, object value, Type? declared);

    /// <summary>
    /// Runs once for a classified type, from Writer.InfoOf. The Writer is passed on only to
    /// constructors that build slots or members, which look up further types while this one is
    /// still being built.
    /// </summary>
    public static ValueWriter For(Writer writer, Type type, Writer.TypeInfo info)
    {
        switch (info.Kind)
        {
            case Writer.WriteKind.Converter: return Make(typeof(ConverterWriter<>), type, info.Converter!);
            case Writer.WriteKind.Enum: return Make(typeof(EnumWriter<>), type);
            case Writer.WriteKind.Bool: return new BoolWriter();
            case Writer.WriteKind.Char: return new CharWriter();
            case Writer.WriteKind.String: return new StringWriter();
            case Writer.WriteKind.Number: return Make(typeof(NumberWriter<>), type);
            case Writer.WriteKind.Double: return new DoubleWriter();
            case Writer.WriteKind.Float: return new FloatWriter();
            case Writer.WriteKind.DateTime: return new DateWriter();
            case Writer.WriteKind.GenericMap:
            case Writer.WriteKind.Map:
                if (type.IsGenericType && info.Kind == Writer.WriteKind.GenericMap)
                {
                    var definition = type.GetGenericTypeDefinition();
                    // Only these exact definitions match. A class derived from Dictionary may
                    // enumerate in its own way, so it falls through to the general map writer,
                    // which uses the untyped enumerator.
                    if (definition == typeof(Dictionary<,>) || definition == typeof(CoreOrdered.OrderedDictionary<,>)
                        || definition == typeof(System.Collections.Generic.OrderedDictionary<,>))
                        return Make(typeof(MapWriter<,>), type.GetGenericArguments(), writer);
                }
                // The map's own type goes along because WriteDictionary may need it to find the
                // Key and Value properties of the entries; ElementType is the type declared for
                // the values.
                return new GeneralMapWriter(type, info.ElementType);
            case Writer.WriteKind.Sequence:
                // ArrayWriter casts to T[], so int[,] with rank 2 takes the general path, as does
                // int*[], since a pointer cannot be a type argument.
                if (type.IsArray && type.GetArrayRank() == 1 && type.GetElementType() is { } element && !element.IsPointer)
                    return Make(typeof(ArrayWriter<>), [element], writer);
                if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                    return Make(typeof(ListWriter<>), type.GetGenericArguments(), writer);
                return new GeneralSequenceWriter(info.ElementType);
            default:
                // ObjectWriter requires a class, so structs are written through
                // Writer.WriteObject, which reads their members one by one without a compiled
                // plan.
                return type.IsValueType || type.IsByRefLike ? new GeneralObjectWriter(type) : Make(typeof(ObjectWriter<>), [type], writer);
        }
    }

    private static ValueWriter Make(Type definition, Type type, params object[] arguments) =>
        Make(definition, [type], arguments);

    /// <summary>
    /// The arguments must match the constructor of the closed type by position; they are bound at
    /// run time, so a changed constructor signature fails here and not in the build.
    /// </summary>
    private static ValueWriter Make(Type definition, Type[] typeArguments, params object[] arguments) =>
        (ValueWriter)Activator.CreateInstance(definition.MakeGenericType(typeArguments), arguments)!;
}

/// <summary>A writer that also takes its values unboxed.</summary>
internal abstract class ValueWriter<T> : ValueWriter
{
    public abstract void Write(Writer writer, T value, Type? declared);

    /// <summary>
    /// Unboxes for callers that know the value only as object; the cast needs the runtime type to
    /// be T itself.
    /// </summary>
    public override void WriteBoxed(Writer writer, object value, Type? declared) => Write(writer, (T)value, declared);
}

/// <summary>
/// One slot of a declared type: a member, an element, a map's key or value. When the declared type fixes the
/// runtime type (a value type, a sealed class) the slot's writer is found once; otherwise per value, with the
/// last runtime type remembered, since a slot mostly holds one type.
/// </summary>
internal sealed class Slot<T>
{
    /// <summary>
    /// True for int or string, whose writer can be looked up ahead; false for object or an open
    /// class, where the value decides.
    /// </summary>
    private static readonly bool Fixed = typeof(T).IsValueType || typeof(T).IsSealed;
    /// <summary>
    /// A boxed int? is a plain int, so int? is never a runtime type. Such slots are kept off the
    /// fixed path although Fixed is true for them, and a value of 5 is written by the writer for
    /// int.
    /// </summary>
    private static readonly bool IsNullable = Nullable.GetUnderlyingType(typeof(T)) is not null;

    private readonly Writer _writer;
    /// <summary>
    /// Null means that the writer is chosen per value.
    /// </summary>
    private Writer.TypeInfo? _fixedInfo;
    private ValueWriter<T>? _fixedWriter;
    /// <summary>
    /// Belongs with _lastWriter: the two must always describe the same type.
    /// </summary>
    private Type? _lastType;
    private ValueWriter? _lastWriter;

    public Slot(Writer writer)
    {
        _writer = writer;
        // Looked up now, read when first used: the type may be the one whose writer is being built.
        if (Fixed && !IsNullable) _fixedInfo = writer.InfoOf(typeof(T));
    }

    public void Write(T value, Type? declared)
    {
        // Also catches a nullable without a value, so the writers behind a slot are not handed
        // null.
        if (value is null)
        {
            _writer.AppendNull();
            return;
        }
        if (_fixedInfo is not null)
        {
            // The writer of a sealed class or a plain struct is no ValueWriter<T>, so _fixedWriter
            // stays null and those values go through WriteBoxed.
            if (_fixedWriter is null && _fixedInfo.Writer is ValueWriter<T> typed) _fixedWriter = typed;
            if (_fixedWriter is not null) _fixedWriter.Write(_writer, value, declared);
            else _fixedInfo.Writer.WriteBoxed(_writer, value, declared);
            return;
        }
        object boxed = value;
        var type = boxed.GetType();
        if (type != _lastType)
        {
            // Looked up before _lastType is set: if InfoOf throws, the remembered pair still
            // matches.
            _lastWriter = _writer.InfoOf(type).Writer;
            _lastType = type;
        }
        _lastWriter!.WriteBoxed(_writer, boxed, declared);
    }
}

internal sealed class ConverterWriter<T>(Converter converter) : ValueWriter<T>
{
    public override void Write(Writer writer, T value, Type? declared) => converter.Write(writer, value, typeof(T), declared);

    /// <summary>
    /// Passes the object on as it came, sparing the unboxing the base method would do.
    /// </summary>
    public override void WriteBoxed(Writer writer, object value, Type? declared) => converter.Write(writer, value, typeof(T), declared);
}

internal sealed class EnumWriter<T> : ValueWriter<T> where T : struct, Enum
{
    /// <summary>
    /// Past this count, names are still written correctly but are formatted anew for each value not
    /// yet kept.
    /// </summary>
    private const int MaxCached = 256;
    private readonly Dictionary<T, string> _names = new();

    public override void Write(Writer writer, T value, Type? declared)
    {
        if (!_names.TryGetValue(value, out var name))
        {
            // A value without a name gives its number as text, and combined flags give a list such
            // as "A, B"; both are written as JSON strings.
            name = value.ToString();
            // Combinations of flags are many; only so many names are kept.
            if (_names.Count < MaxCached) _names[value] = name;
        }
        writer.WriteString(name);
    }
}

internal sealed class BoolWriter : ValueWriter<bool>
{
    public override void Write(Writer writer, bool value, Type? declared) => writer.AppendBool(value);
}

internal sealed class CharWriter : ValueWriter<char>
{
    /// <summary>
    /// A char becomes a one-character string, so WriteString's escaping applies, also to a lone
    /// surrogate half.
    /// </summary>
    public override void Write(Writer writer, char value, Type? declared) => writer.WriteString(value.ToString());
}

internal sealed class StringWriter : ValueWriter<string>
{
    public override void Write(Writer writer, string value, Type? declared) => writer.WriteString(value);
}

internal sealed class NumberWriter<T> : ValueWriter<T> where T : struct, ISpanFormattable
{
    /// <summary>
    /// Integers and decimals are written without quotes, in the invariant culture.
    /// </summary>
    public override void Write(Writer writer, T value, Type? declared) => writer.AppendNumber(value);
}

internal sealed class DoubleWriter : ValueWriter<double>
{
    public override void Write(Writer writer, double value, Type? declared) => writer.AppendDouble(value);
}

internal sealed class FloatWriter : ValueWriter<float>
{
    public override void Write(Writer writer, float value, Type? declared) => writer.AppendFloat(value);
}

internal sealed class DateWriter : ValueWriter<DateTime>
{
    /// <summary>
    /// AppendDate converts to UTC first, and a DateTime of unspecified kind counts as local time in
    /// that conversion.
    /// </summary>
    public override void Write(Writer writer, DateTime value, Type? declared) => writer.AppendDate(value);
}

internal sealed class GeneralMapWriter(Type type, Type? valueType) : ValueWriter
{
    public override void WriteBoxed(Writer writer, object value, Type? declared) =>
        writer.WriteDictionary((System.Collections.IEnumerable)value, type, valueType);
}

internal sealed class GeneralSequenceWriter(Type? elementType) : ValueWriter
{
    /// <summary>
    /// The element type is null for a sequence that names none; its elements then get no type pair.
    /// </summary>
    public override void WriteBoxed(Writer writer, object value, Type? declared) =>
        writer.WriteCollection((System.Collections.IEnumerable)value, elementType);
}

internal sealed class GeneralObjectWriter(Type type) : ValueWriter
{
    public override void WriteBoxed(Writer writer, object value, Type? declared) => writer.WriteObject(value, type, declared);
}

/// <summary>The maps whose pairs come in the same order through their own enumerator as through the untyped one.</summary>
internal sealed class MapWriter<TKey, TValue>(Writer writer) : ValueWriter where TKey : notnull
{
    private readonly Slot<TKey> _keys = new(writer);
    private readonly Slot<TValue> _values = new(writer);

    public override void WriteBoxed(Writer writer, object value, Type? declared)
    {
        // Throws beyond the depth limit before the brace is written. An exception further down
        // skips Leave, which does no lasting harm because Writer.Begin resets the depth for the
        // next text.
        writer.Enter();
        writer.WriteObjectStart();
        var first = true;
        // The typed enumerators yield keys and values unboxed. The cases mirror the definitions
        // accepted in ValueWriter.For; a map type added there needs its own case here, or the cast
        // in the default fails.
        switch (value)
        {
            case Dictionary<TKey, TValue> map:
                foreach (var pair in map) Pair(writer, pair.Key, pair.Value, ref first);
                break;
            case CoreOrdered.OrderedDictionary<TKey, TValue> map:
                foreach (var pair in map) Pair(writer, pair.Key, pair.Value, ref first);
                break;
            default:
                foreach (var pair in (System.Collections.Generic.OrderedDictionary<TKey, TValue>)value) Pair(writer, pair.Key, pair.Value, ref first);
                break;
        }
        writer.WriteObjectEnd();
        writer.Leave();
    }

    private void Pair(Writer writer, TKey key, TValue value, ref bool first)
    {
        if (!first) writer.WriteComma();
        first = false;
        // Keys have no declared type and so no type pair, while a value whose runtime type differs
        // from TValue can get one.
        _keys.Write(key, null);
        writer.AppendSeparator();
        _values.Write(value, typeof(TValue));
    }
}

internal sealed class ListWriter<T>(Writer writer) : ValueWriter
{
    private readonly Slot<T> _elements = new(writer);

    public override void WriteBoxed(Writer writer, object value, Type? declared)
    {
        var list = (List<T>)value;
        writer.Enter();
        writer.WriteArrayStart();
        for (var i = 0; i < list.Count; i++)
        {
            if (i > 0) writer.WriteComma();
            // T is the declared type, so an object of a derived class in the list is written with
            // its type pair.
            _elements.Write(list[i], typeof(T));
        }
        writer.WriteArrayEnd();
        writer.Leave();
    }
}

internal sealed class ArrayWriter<T>(Writer writer) : ValueWriter
{
    private readonly Slot<T> _elements = new(writer);

    public override void WriteBoxed(Writer writer, object value, Type? declared)
    {
        var array = (T[])value;
        writer.Enter();
        writer.WriteArrayStart();
        for (var i = 0; i < array.Length; i++)
        {
            if (i > 0) writer.WriteComma();
            _elements.Write(array[i], typeof(T));
        }
        writer.WriteArrayEnd();
        writer.Leave();
    }
}

/// <summary>An object written through its member list, as the writer's general rules lay it out.</summary>
internal abstract class ObjectWriter : ValueWriter
{
    /// <summary>
    /// Writes only the members, without braces or type pair, so that Writer.WriteObjectBody can use
    /// it inside an object already opened. Pass first as false when something already stands in
    /// that object, so that a comma comes before the first member.
    /// </summary>
    public abstract void WriteMembers(Writer writer, object value, bool first);
}

internal sealed class ObjectWriter<T> : ObjectWriter where T : class
{
    private readonly MemberWriter<T>[] _members;

    public ObjectWriter(Writer writer)
    {
        var members = writer.MembersOf(typeof(T));
        _members = new MemberWriter<T>[members.Count];
        // Keeps the order of MembersOf, which is the order in the text.
        for (var i = 0; i < members.Count; i++) _members[i] = MemberWriter<T>.For(writer, members[i]);
    }

    public override void WriteBoxed(Writer writer, object value, Type? declared)
    {
        writer.Enter();
        writer.WriteObjectStart();
        // A written type pair counts as the first entry. For a Dog in a slot declared Animal the
        // pair comes first and the first member gets a comma; in a slot declared Dog there is
        // neither.
        var first = !writer.WriteTypePair(typeof(T), declared);
        WriteMembers(writer, value, first);
        writer.WriteObjectEnd();
        writer.Leave();
    }

    public override void WriteMembers(Writer writer, object value, bool first)
    {
        var target = (T)value;
        foreach (var member in _members)
        {
            if (!first) writer.WriteComma();
            first = false;
            member.Write(writer, target);
        }
    }
}

internal abstract class MemberWriter<TOwner>(string keyText)
{
    /// <summary>The key as written, with its separator.</summary>
    protected readonly string KeyText = keyText;

    public abstract void Write(Writer writer, TOwner owner);

    public static MemberWriter<TOwner> For(Writer writer, JsonMember member)
    {
        // Escaped once here and then copied for each object: a member Id gives "Id": or, when
        // beautified, "Id" : with spaces around the colon.
        var key = writer.KeyText(member.Key);
        var getter = CompileGetter(member);
        if (getter is null) return new BoxedMemberWriter<TOwner>(key, member);
        // The getter's type must be exactly Func of TOwner and member.Type, as CompileGetter
        // builds it, or the constructor is not found.
        return (MemberWriter<TOwner>)Activator.CreateInstance(
            typeof(TypedMemberWriter<,>).MakeGenericType(typeof(TOwner), member.Type), writer, key, getter)!;
    }

    /// <summary>
    /// Null is the signal for the boxed fallback. Any failure leads there, such as a member type
    /// that cannot be a generic argument, so one awkward member does not stop the whole type from
    /// being written.
    /// </summary>
    private static Delegate? CompileGetter(JsonMember member)
    {
        try
        {
            var owner = Expression.Parameter(typeof(TOwner), "owner");
            Expression read = member.Info switch
            {
                FieldInfo f => Expression.Field(owner, f),
                PropertyInfo p => Expression.Property(owner, p),
                _ => throw new ArgumentException($"Member {member.Info.Name} is neither a field nor a property"),
            };
            return Expression.Lambda(typeof(Func<,>).MakeGenericType(typeof(TOwner), member.Type), read, owner).Compile();
        }
        catch (Exception)
        {
            return null;
        }
    }
}

internal sealed class TypedMemberWriter<TOwner, TValue>(Writer writer, string keyText, Func<TOwner, TValue> getter) : MemberWriter<TOwner>(keyText)
{
    /// <summary>
    /// One slot per member, so the remembered runtime type of one member is not displaced by its
    /// neighbours.
    /// </summary>
    private readonly Slot<TValue> _slot = new(writer);

    public override void Write(Writer writer, TOwner owner)
    {
        writer.Append(KeyText);
        _slot.Write(getter(owner), typeof(TValue));
    }
}

internal sealed class BoxedMemberWriter<TOwner>(string keyText, JsonMember member) : MemberWriter<TOwner>(keyText)
{
    public override void Write(Writer writer, TOwner owner)
    {
        writer.Append(KeyText);
        // Goes through the general entry with the same declared type, so the text follows the same
        // rules as the compiled path.
        writer.WriteValue(member.Get(owner!), member.Type);
    }
}
