/*
 * Supplies the object shapes and ready-made codecs that the JSON tests encode and decode. The
 * family under Shape fills slots whose declared type is a base type, Everything gathers one member
 * of many kinds, and the last few classes cover member filtering and construction. JsonTestTypes
 * ties them together: Registry lists the types that may be named in a type pair, and Codec and
 * Plain build a codec around that registry or around one the test passes in.
 */
using Brask.Reference.Json;

namespace Brask.Reference.Tests.Json;

public enum Colour { Red, Green, Blue }

[Flags]
public enum Access { None = 0, Read = 1, Write = 2, Execute = 4 }

public class Shape
{
    public string? name;
}

/// <summary>
/// The writer puts a type's own members before the inherited ones, so a circle reads radius first
/// and then name.
/// </summary>
public class Circle : Shape
{
    public double radius;
}

public class Square : Shape
{
    public int side { get; set; }
}

public sealed class Marker : Shape
{
}

public class Holder
{
    public Shape? shape;
    public object? anything;
    public List<Shape?>? shapes;
}

public struct Point
{
    public int x;
    public int y;
}

public class Everything
{
    public bool flag;
    public char letter;
    public sbyte i8;
    public byte u8;
    public short i16;
    public ushort u16;
    public int i32;
    public uint u32;
    public long i64;
    public ulong u64;
    public float f32;
    public double f64;
    public decimal money;
    public DateTime when;
    public string? text;
    public Colour colour;
    public Access access;
    public int? maybe;
    public DateTime? maybeWhen;
    public Point point;
    public Point? maybePoint;
    public int[]? numbers;
    public List<string?>? words;
    public IList<long>? longs;
    public Dictionary<string, int>? counts;
    public Dictionary<int, string?>? names;
    public IDictionary<Colour, double>? byColour;
    public Dictionary<string, List<Shape?>>? nested;
    public Shape? shape;
    public List<Everything>? children;
}

/// <summary>
/// Encoding gives Visible, renamed and field, in that order; the get-only properties, the one with
/// a private setter and the skipped field are left out.
/// </summary>
public class WithProperties
{
    private int hidden = 7;

    public int Visible { get; set; }
    public int ReadOnly => hidden;
    public int PrivateSet { get; private set; }

    [JSONProperty("renamed")]
    public string? Original { get; set; }

    [NonSerialized]
    public int skipped;

    public int field;

    public int Hidden => hidden;
}

/// <summary>
/// Declaring this constructor removes the implicit parameterless one, so an instance cannot be made
/// without a value.
/// </summary>
public class NoDefaultConstructor
{
    public int value;

    public NoDefaultConstructor(int value) => this.value = value;
}

public abstract class AbstractThing
{
    public int x;
}

public static class JsonTestTypes
{
    /// <summary>
    /// Builds a new registry per call, so one test's registrations cannot reach another. Types left
    /// out, such as WithProperties, can still be written where the declared and runtime types
    /// agree.
    /// </summary>
    public static JsonTypeRegistry Registry() =>
        new JsonTypeRegistry().Register(typeof(Shape), typeof(Circle), typeof(Square), typeof(Marker), typeof(Holder), typeof(Everything), typeof(Point));

    /// <summary>The options every configuration of the game uses, without the record converters.</summary>
    public static JSONCodec Codec(JsonTypeRegistry? types = null) =>
        new(new Converter[] { new IListConverter(), new IDictionaryConverter(), new DateTimeConverter(), new Fix64Converter() },
            beautify: false, charactersEscaping: false, nonSerializableAttributes: null, serializableAttributes: null,
            ignoreUnknownIVars: false, useShortTypeNames: true, polymorphicTypeKey: "@type", typeMembersComparer: null,
            types: types ?? Registry());

    /// <summary>No converters at all: dates in ISO form, interface-typed members unreadable.</summary>
    public static JSONCodec Plain(JsonTypeRegistry? types = null) => new(types: types ?? Registry());
}
