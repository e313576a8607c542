/*
 * Builds pseudo-random object graphs from a seed and compares two graphs in depth. Everything,
 * Holder and Shape draw from one shared Random, so the seed and the sequence of calls together fix
 * the result, and adding or moving a draw changes what comes after it. Scalars mix boundary values
 * with random ones, and random floating values pass through Written so that the codec's text can
 * hold them. Difference is static and independent of the generator: it walks both graphs by
 * reflection, stops at the first mismatch and returns its path.
 */
using System.Collections;
using System.Reflection;
using System.Text;

namespace Brask.Reference.Tests.Json;

/// <summary>Random object graphs of the test model, with extreme values, and a deep structural comparison.</summary>
public sealed class JsonGraphGenerator
{
    private static readonly DateTime Epoch = new(1970, 1, 1);
    private readonly Random _random;

    public JsonGraphGenerator(int seed) => _random = new Random(seed);

    /// <summary>
    /// Depth bounds the recursion: Everything(2) has at most two levels of children below it. The
    /// initialisers run in the order written, each taking its own draws, so reordering them gives
    /// other graphs for the same seed.
    /// </summary>
    public Everything Everything(int depth)
    {
        var e = new Everything
        {
            flag = _random.Next(2) == 0,
            letter = Char(),
            i8 = Pick((sbyte)_random.Next(), sbyte.MinValue, sbyte.MaxValue),
            u8 = Pick((byte)_random.Next(), byte.MinValue, byte.MaxValue),
            i16 = Pick((short)_random.Next(), short.MinValue, short.MaxValue),
            u16 = Pick((ushort)_random.Next(), ushort.MinValue, ushort.MaxValue),
            i32 = Pick(_random.Next(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue),
            u32 = Pick((uint)_random.NextInt64(0, uint.MaxValue), uint.MinValue, uint.MaxValue),
            i64 = Pick(_random.NextInt64(long.MinValue, long.MaxValue), long.MinValue, long.MaxValue),
            u64 = Pick((ulong)_random.NextInt64(long.MinValue, long.MaxValue), ulong.MinValue, ulong.MaxValue),
            f32 = Float(),
            f64 = Double(),
            money = Decimal(),
            when = Date(),
            text = Text(),
            colour = (Colour)_random.Next(4),
            access = (Access)_random.Next(9),
            maybe = _random.Next(2) == 0 ? null : _random.Next(),
            maybeWhen = _random.Next(2) == 0 ? null : Date(),
            point = new Point { x = _random.Next(), y = -_random.Next() },
            maybePoint = _random.Next(2) == 0 ? null : new Point { x = 1, y = _random.Next() },
            numbers = _random.Next(4) == 0 ? null : Enumerable.Range(0, _random.Next(5)).Select(_ => _random.Next(int.MinValue, int.MaxValue)).ToArray(),
            words = _random.Next(4) == 0 ? null : Enumerable.Range(0, _random.Next(5)).Select(_ => _random.Next(5) == 0 ? null : Text()).ToList(),
            longs = _random.Next(4) == 0 ? null : Enumerable.Range(0, _random.Next(5)).Select(_ => _random.NextInt64(long.MinValue, long.MaxValue)).ToList(),
            counts = _random.Next(4) == 0 ? null : Map(() => Text() ?? "", () => _random.Next()),
            names = _random.Next(4) == 0 ? null : Map(() => _random.Next(int.MinValue, int.MaxValue), () => _random.Next(4) == 0 ? null : Text()),
            byColour = _random.Next(4) == 0 ? null : Map(() => (Colour)_random.Next(3), Double),
            nested = _random.Next(3) == 0 ? null : Map(() => Text() ?? "k", () => Enumerable.Range(0, _random.Next(4)).Select(_ => Shape()).ToList()),
            shape = Shape(),
        };
        // Next(3) gives zero to two children, so an empty list occurs as well as null, and
        // Difference tells the two apart.
        if (depth > 0 && _random.Next(2) == 0)
            e.children = Enumerable.Range(0, _random.Next(3)).Select(_ => Everything(depth - 1)).ToList();
        return e;
    }

    /// <summary>
    /// A nested Everything gets at most depth 1 whatever the caller asks for, which keeps the graph
    /// small.
    /// </summary>
    public Holder Holder(int depth) => new()
    {
        shape = Shape(),
        anything = _random.Next(4) switch
        {
            0 => null,
            1 => Shape(),
            2 => new Point { x = _random.Next(), y = _random.Next() },
            _ => Everything(Math.Min(depth, 1)),
        },
        shapes = _random.Next(3) == 0 ? null : Enumerable.Range(0, _random.Next(4)).Select(_ => Shape()).ToList(),
    };

    /// <summary>
    /// The subclasses are returned as Shape, so the text must carry the runtime type: Difference
    /// rejects a Circle that comes back as a plain Shape.
    /// </summary>
    public Shape? Shape() => _random.Next(5) switch
    {
        0 => null,
        1 => new Shape { name = Text() },
        2 => new Circle { name = Text(), radius = Double() },
        3 => new Square { name = Text(), side = _random.Next(int.MinValue, int.MaxValue) },
        _ => new Marker { name = Text() },
    };

    /// <summary>
    /// Gives min and max one chance in six each. The random argument is evaluated before this draw,
    /// so its own draws are used up even when a limit is returned.
    /// </summary>
    private T Pick<T>(T random, T min, T max) => _random.Next(6) switch { 0 => min, 1 => max, _ => random };

    /// <summary>
    /// MaxValue does not go through Written: its 15-digit text, 1.79769313486232E+308, already lies
    /// above the range of a double.
    /// </summary>
    public double Double() => _random.Next(8) switch
    {
        0 => double.MaxValue,
        1 => double.MinValue,
        2 => double.Epsilon,
        3 => _random.Next(3) switch { 0 => double.NaN, 1 => double.PositiveInfinity, _ => double.NegativeInfinity },
        4 => -0.0,
        5 => Written(_random.NextDouble() * Math.Pow(10, _random.Next(-30, 30))),
        _ => Written(FiniteBits()),
    };

    // The writer keeps 15 significant digits of a double and 7 of a float: a graph that is to read back equal
    // holds values of that many digits.
    private static double Written(double d) => double.Parse(d.ToString("G15", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);

    private static float Written(float f) => float.Parse(f.ToString("G7", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Reinterprets 64 random bits, which spreads the exponents over the whole range of a double,
    /// where NextDouble alone would stay between 0 and 1. Infinities and NaN are drawn again, as
    /// Double has its own case for them.
    /// </summary>
    private double FiniteBits()
    {
        double d;
        do d = BitConverter.Int64BitsToDouble(_random.NextInt64(long.MinValue, long.MaxValue));
        while (!double.IsFinite(d));
        return d;
    }

    /// <summary>
    /// The last factor is -1 or 1 and gives the sign. The exponent is at most 19, so the cast to
    /// float cannot overflow.
    /// </summary>
    private float Float() => _random.Next(6) switch
    {
        0 => Written(float.MaxValue),
        1 => float.Epsilon,
        2 => 0.1f,
        3 => float.NegativeInfinity,
        _ => Written((float)(_random.NextDouble() * Math.Pow(10, _random.Next(-20, 20)) * (_random.Next(2) * 2 - 1))),
    };

    /// <summary>
    /// 1.50m has a trailing zero and so tests that the scale survives. The scale drawn is 0 to 28,
    /// the limit the decimal constructor accepts.
    /// </summary>
    private decimal Decimal() => _random.Next(5) switch
    {
        0 => decimal.MaxValue,
        1 => decimal.MinValue,
        2 => 1.50m,
        _ => new decimal(_random.Next(), _random.Next(), _random.Next(), _random.Next(2) == 0, (byte)_random.Next(29)),
    };

    /// <summary>Whole milliseconds anywhere in the range of dates, the kind the codec reads back.</summary>
    private DateTime Date()
    {
        // Negative, since it counts back from 1970 to the first day of year 1.
        var min = -Epoch.Ticks / TimeSpan.TicksPerMillisecond;
        // The division drops the 9999 ticks that MaxValue has beyond its last whole millisecond,
        // so the latest date made is 9999-12-31 23:59:59.999.
        var max = (DateTime.MaxValue.Ticks - Epoch.Ticks) / TimeSpan.TicksPerMillisecond;
        var ms = _random.Next(5) switch { 0 => min, 1 => max, 2 => 0, _ => _random.NextInt64(min, max) };
        return new DateTime(Epoch.Ticks + ms * TimeSpan.TicksPerMillisecond, DateTimeKind.Unspecified);
    }

    private char Char() => _random.Next(4) switch
    {
        0 => (char)_random.Next(0, 32),
        1 => '"',
        2 => '\\',
        _ => (char)_random.Next(0, 0x10000),
    };

    /// <summary>Any text: control characters, quotes, backslashes, escapes in words, surrogates paired or not, and the codec's own keywords.</summary>
    public string? Text()
    {
        switch (_random.Next(12))
        {
            case 0: return null;
            case 1: return "";
            // The bound must match the array: nine entries, indexes 0 to 8.
            case 2: return new[] { "null", "@type", "true", "5", "\\u0041", "\\\"", "{\"a\":1}", "line\nbreak", "nul\0l" }[_random.Next(9)];
        }
        var sb = new StringBuilder();
        // Counts the pieces appended, 1 to 11, not characters: a surrogate pair is one piece but
        // two characters.
        var length = _random.Next(1, 12);
        for (var i = 0; i < length; i++)
        {
            switch (_random.Next(6))
            {
                case 0: sb.Append((char)_random.Next(0, 32)); break;
                case 1: sb.Append("\"\\/{}[],:"[_random.Next(9)]); break;
                case 2: sb.Append(char.ConvertFromUtf32(_random.Next(0x10000, 0x10FFFF))); break;
                // One surrogate half alone. UTF-8 cannot carry it as it stands, so it survives a
                // trip through bytes only if the writer escapes it.
                case 3: sb.Append((char)_random.Next(0xD800, 0xE000)); break;
                default: sb.Append((char)_random.Next(32, 0x3000)); break;
            }
        }
        return sb.ToString();
    }

    private Dictionary<TKey, TValue> Map<TKey, TValue>(Func<TKey> key, Func<TValue> value) where TKey : notnull
    {
        var map = new Dictionary<TKey, TValue>();
        // The start value is drawn once, so up to four entries are set. The indexer overwrites a
        // repeated key where Add would throw, so the map may end up smaller: byColour draws from
        // three keys and cannot hold four.
        for (var i = _random.Next(5); i > 0; i--) map[key()] = value();
        return map;
    }

    /// <summary>
    /// Comparing texts makes NaN equal to NaN, which == would not, and keeps -0 apart from 0.
    /// </summary>
    private static bool WrittenAlike<T>(T a, T b, string format) where T : IFormattable =>
        a.ToString(format, System.Globalization.CultureInfo.InvariantCulture) == b.ToString(format, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Null when equal, else the path of the first difference.</summary>
    public static string? Difference(object? a, object? b, string path = "$")
    {
        if (a is null || b is null) return a is null && b is null ? null : path + ": one side is null";
        // Exact runtime types are required, which also makes the casts of b further down valid.
        if (a.GetType() != b.GetType()) return $"{path}: {a.GetType().Name} vs {b.GetType().Name}";
        switch (a)
        {
            // The reader builds a number by its own arithmetic in the number's own precision, not always the
            // nearest value: a number reads back equal when it writes the same text or lies a few steps away.
            case double d:
                // The d != 0 test keeps the tolerance away from zero: there the difference between
                // 0.0 and -0.0 is 0, within any tolerance, and the lost sign would go unseen. For
                // 1.5 the allowed distance is 1.5e-14.
                return WrittenAlike(d, (double)b, "G15") || d != 0 && Math.Abs(d - (double)b) <= 1e-14 * Math.Abs(d) ? null : $"{path}: {d:R} vs {b:R}";
            case float f:
                return WrittenAlike(f, (float)b, "G7") || f != 0 && Math.Abs(f - (float)b) <= 1e-6f * Math.Abs(f) ? null : $"{path}: {f:R} vs {b:R}";
            case decimal m:
                // Equality of decimals ignores the scale, 1.5m == 1.50m, so the scale is compared
                // as well.
                return m == (decimal)b && m.Scale == ((decimal)b).Scale ? null : $"{path}: {m} vs {b}";
            case DateTime t:
                // Ticks alone are compared, so a different Kind is no difference.
                return t.Ticks == ((DateTime)b).Ticks ? null : $"{path}: {t:O} vs {b:O}";
            case string s:
                return string.Equals(s, (string)b, StringComparison.Ordinal) ? null : $"{path}: \"{Escape(s)}\" vs \"{Escape((string)b)}\"";
        }
        var type = a.GetType();
        if (type.IsPrimitive || type.IsEnum) return a.Equals(b) ? null : $"{path}: {a} vs {b}";
        // Maps must be caught before the enumerable case, which would compare them in entry order.
        if (a is IDictionary da)
        {
            var db = (IDictionary)b;
            // With equal counts, finding each key of one side in the other also proves that the
            // other has no extra keys.
            if (da.Count != db.Count) return $"{path}: {da.Count} vs {db.Count} entries";
            foreach (DictionaryEntry entry in da)
            {
                if (!db.Contains(entry.Key)) return $"{path}: key {entry.Key} missing";
                if (Difference(entry.Value, db[entry.Key], $"{path}[{entry.Key}]") is { } d) return d;
            }
            return null;
        }
        // Strings are enumerable too, but the switch has already returned for them.
        if (a is IEnumerable ea)
        {
            var la = ea.Cast<object?>().ToList();
            var lb = ((IEnumerable)b).Cast<object?>().ToList();
            if (la.Count != lb.Count) return $"{path}: {la.Count} vs {lb.Count} elements";
            for (var i = 0; i < la.Count; i++)
                if (Difference(la[i], lb[i], $"{path}[{i}]") is { } d) return d;
            return null;
        }
        // What is left is compared by its public fields, then its readable properties without
        // index parameters. Visited objects are not recorded, so the graphs must be free of
        // cycles.
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (Difference(field.GetValue(a), field.GetValue(b), path + "." + field.Name) is { } d) return d;
        foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            if (property.CanRead && property.GetIndexParameters().Length == 0
                && Difference(property.GetValue(a), property.GetValue(b), path + "." + property.Name) is { } d) return d;
        return null;
    }

    private static string Escape(string s) => string.Concat(s.Select(c => c < 32 || char.IsSurrogate(c) ? $"\\u{(int)c:X4}" : c.ToString()));
}
