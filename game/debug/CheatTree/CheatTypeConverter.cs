/*
 * Converts cheat parameter values to text and back in the invariant culture, so the result does
 * not depend on the device's language. The constructor fills a table with one pair of functions
 * per supported type, and both conversion methods look the declared type up in it. Record
 * references bypass the table: they travel as ids and are resolved through the reference data. A
 * type found in neither way is refused with an exception.
 */
using System.Globalization;
using Brask.Reference;

namespace Brask.Game.Debug.CheatTree;

public interface ICheatTypeConverter
{
    string ConvertToString(Type type, object? value);
    object? ConvertFromString(Type type, string? text);
}

/// <summary>
/// Values of cheat parameters to text and back, culture-invariant; record references as their ids.
/// </summary>
public sealed class CheatTypeConverter : ICheatTypeConverter
{
    private readonly IReference? _reference;
    /// <summary>
    /// Keyed by the exact declared type, so an enum or a nullable such as int? finds no entry and
    /// is refused.
    /// </summary>
    private readonly Dictionary<Type, (Func<object, string> toText, Func<string, object> fromText)> _converters = new();

    public CheatTypeConverter(IReference? reference)
    {
        _reference = reference;
        var c = CultureInfo.InvariantCulture;
        Add(v => ((byte)v).ToString(c), t => byte.Parse(t, NumberStyles.Integer, c));
        Add(v => ((sbyte)v).ToString(c), t => sbyte.Parse(t, NumberStyles.Integer, c));
        Add(v => ((short)v).ToString(c), t => short.Parse(t, NumberStyles.Integer, c));
        Add(v => ((int)v).ToString(c), t => int.Parse(t, NumberStyles.Integer, c));
        Add(v => ((long)v).ToString(c), t => long.Parse(t, NumberStyles.Integer, c));
        Add(v => ((ushort)v).ToString(c), t => ushort.Parse(t, NumberStyles.Integer, c));
        Add(v => ((uint)v).ToString(c), t => uint.Parse(t, NumberStyles.Integer, c));
        Add(v => ((ulong)v).ToString(c), t => ulong.Parse(t, NumberStyles.Integer, c));
        Add(v => ((float)v).ToString(c), t => float.Parse(t, NumberStyles.Float, c));
        Add(v => ((double)v).ToString(c), t => double.Parse(t, NumberStyles.Float, c));
        // The Number style accepts group separators, so "1,234" reads as 1234 here, while the
        // integer and floating-point entries reject the comma.
        Add(v => ((decimal)v).ToString(c), t => decimal.Parse(t, NumberStyles.Number, c));
        Add(v => ((char)v).ToString(), t => char.Parse(t));
        Add(v => (string)v, t => t);
        Add(v => ((bool)v).ToString(c), t => bool.Parse(t));
        Add(v => ((DateTime)v).ToString("o", c), t => DateTime.Parse(t, c, DateTimeStyles.RoundtripKind));
        Add(v => ((TimeSpan)v).ToString("c", c), t => TimeSpan.Parse(t, c));
    }

    /// <summary>
    /// T comes from the parser's return type and becomes the key. The toText casts unbox, so a
    /// boxed int handed over for a byte parameter throws.
    /// </summary>
    private void Add<T>(Func<object, string> toText, Func<string, T> fromText) where T : notnull =>
        _converters[typeof(T)] = (toText, t => fromText(t));

    public static bool IsRecordType(Type type) => typeof(EntityRef).IsAssignableFrom(type);

    public string ConvertToString(Type type, object? value)
    {
        if (IsRecordType(type)) return (value as EntityRef)?.id.id ?? "";
        if (_converters.TryGetValue(type, out var c)) return value is null ? "" : c.toText(value);
        throw new NotSupportedException("Convert to string is not supported for type " + type.Name);
    }

    public object? ConvertFromString(Type type, string? text)
    {
        if (text is null) throw new ArgumentNullException("value");
        if (IsRecordType(type))
        {
            // An empty id means no record, and returns before the reference data is needed.
            if (text.Length == 0) return null;
            var reference = _reference ?? throw new InvalidOperationException("No reference data to look up \"" + text + "\" in.");
            // The record's own type is not compared with the parameter's: a mismatch shows when the command runs.
            return reference.Find<EntityRef>(new EntityRefId(text)) ?? throw new KeyNotFoundException($"There is no record \"{text}\".");
        }
        // Parser errors pass to the caller: for byte, "300" gives an OverflowException and "abc" a
        // FormatException.
        if (_converters.TryGetValue(type, out var c)) return c.fromText(text);
        throw new NotSupportedException("Convert from string is not supported for type " + type.Name);
    }
}
