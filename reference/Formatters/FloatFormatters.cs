/*
 * Stores a float in 4 bytes and a double in 8 through ByteBuffer, and converts both to and from
 * culture-independent text. The two classes mirror each other and differ only in width and
 * precision. Bytes keep the exact value, whereas text rounds it, so a value sent through text can
 * come back slightly changed.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Brask.Reference;

// Single and double: IEEE 754 bit patterns. Text is the invariant general form at 7 and 15 significant digits;
// equality is "difference below the smallest positive value", so only exactly equal values (0 == -0) match.

[Formatter(typeof(float))]
public sealed class FloatFormatter : Formatter<float>
{
    public override int Serialize([NotNull] ref byte[]? serializeTo, int offset, float value, ISerializationContext context)
    {
        ByteBuffer.WriteSingle(ref serializeTo, offset, value);
        return 4;
    }

    public override float Deserialize(byte[] deserializeFrom, int offset, IDeserializationContext context, out int size)
    {
        size = 4;
        return ByteBuffer.ReadSingle(deserializeFrom, offset);
    }

    /// <summary>
    /// Seven digits can lose the last bits: 16777216 becomes "1.677722E+07", which parses as
    /// 16777220.
    /// </summary>
    public override string SerializeToString(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public override float DeserializeFromString(string? value, IStringDeserializationContext context) =>
        string.IsNullOrEmpty(value) ? 0f : float.Parse(value, CultureInfo.InvariantCulture);

    /// <summary>
    /// Distinct finite floats differ by at least float.Epsilon, so the strict comparison holds only
    /// for a difference of 0. A NaN difference compares as false.
    /// </summary>
    public override bool AreEqual(float first, float second) => Math.Abs(first - second) < float.Epsilon;
}

[Formatter(typeof(double))]
public sealed class DoubleFormatter : Formatter<double>
{
    public override int Serialize([NotNull] ref byte[]? serializeTo, int offset, double value, ISerializationContext context)
    {
        ByteBuffer.WriteDouble(ref serializeTo, offset, value);
        return 8;
    }

    public override double Deserialize(byte[] deserializeFrom, int offset, IDeserializationContext context, out int size)
    {
        size = 8;
        return ByteBuffer.ReadDouble(deserializeFrom, offset);
    }

    /// <summary>
    /// 0.1 + 0.2 is written as "0.3" and so parses back as the double nearest 0.3, a neighbouring
    /// value.
    /// </summary>
    public override string SerializeToString(double value) => value.ToString("G15", CultureInfo.InvariantCulture);

    /// <summary>
    /// Null or empty text gives 0, and malformed text throws FormatException. The default parse
    /// styles accept exponents and group commas, so "1,500" reads as 1500.
    /// </summary>
    public override double DeserializeFromString(string? value, IStringDeserializationContext context) =>
        string.IsNullOrEmpty(value) ? 0d : double.Parse(value, CultureInfo.InvariantCulture);

    public override bool AreEqual(double first, double second) => Math.Abs(first - second) < double.Epsilon;
}
