using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.IO;

namespace Brask.Reference;

/// <summary>12 bytes: signed 64-bit whole seconds, then signed 32-bit nanoseconds carrying the same sign.</summary>
[Formatter(typeof(TimeSpan))]
public sealed class TimeSpanFormatter : Formatter<TimeSpan>
{
    private const long MaxSeconds = 315_576_000_000L;

    public override int Serialize([NotNull] ref byte[]? serializeTo, int offset, TimeSpan value, ISerializationContext context)
    {
        var ticks = value.Ticks;
        ByteBuffer.WriteInt64(ref serializeTo, offset, ticks / TimeSpan.TicksPerSecond);
        ByteBuffer.WriteInt32(ref serializeTo, offset + 8, (int)(ticks % TimeSpan.TicksPerSecond * 100));
        return 12;
    }

    public override TimeSpan Deserialize(byte[] deserializeFrom, int offset, IDeserializationContext context, out int size)
    {
        var seconds = ByteBuffer.ReadInt64(deserializeFrom, offset);
        var nanos = ByteBuffer.ReadInt32(deserializeFrom, offset + 8);
        if (seconds < -MaxSeconds || seconds > MaxSeconds || nanos < -999_999_999 || nanos > 999_999_999
            || (seconds < 0 && nanos > 0) || (seconds > 0 && nanos < 0))
            throw new InvalidDataException("Duration was not a valid normalized duration");
        size = 12;
        return new TimeSpan(seconds * TimeSpan.TicksPerSecond + nanos / 100);
    }

    // "0." goes in front of a duration without whole days. For a negative one we put it after the minus sign,
    // so the text still parses ("-0.00:00:01.5000000").
    public override string SerializeToString(TimeSpan value)
    {
        var text = value.ToString("c", CultureInfo.InvariantCulture);
        if (value.Days != 0) return text;
        return text.StartsWith('-') ? "-0." + text.Substring(1) : "0." + text;
    }

    public override TimeSpan DeserializeFromString(string? value, IStringDeserializationContext context) =>
        string.IsNullOrEmpty(value) ? TimeSpan.Zero : TimeSpan.Parse(value, CultureInfo.InvariantCulture);

    public override bool AreEqual(TimeSpan first, TimeSpan second) => first == second;
}
