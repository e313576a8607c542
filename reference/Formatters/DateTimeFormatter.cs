using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.IO;

namespace Brask.Reference;

/// <summary>
/// 12 bytes: signed 64-bit seconds since 1970-01-01, then signed 32-bit nanoseconds. The clock reading is stored
/// as it is (no time-zone conversion, kind not kept) and comes back as a UTC date.
/// </summary>
[Formatter(typeof(DateTime))]
public sealed class DateTimeFormatter : Formatter<DateTime>
{
    private const long TicksPerSecond = TimeSpan.TicksPerSecond;
    private const long UnixEpochSeconds = 62_135_596_800L;
    private const long MaxSeconds = 253_402_300_800L;

    public override int Serialize([NotNull] ref byte[]? serializeTo, int offset, DateTime value, ISerializationContext context)
    {
        var ticks = value.Ticks;
        ByteBuffer.WriteInt64(ref serializeTo, offset, ticks / TicksPerSecond - UnixEpochSeconds);
        ByteBuffer.WriteInt32(ref serializeTo, offset + 8, (int)(ticks % TicksPerSecond * 100));
        return 12;
    }

    public override DateTime Deserialize(byte[] deserializeFrom, int offset, IDeserializationContext context, out int size)
    {
        var seconds = ByteBuffer.ReadInt64(deserializeFrom, offset);
        var nanos = ByteBuffer.ReadInt32(deserializeFrom, offset + 8);
        if (nanos < 0 || nanos > 999_999_999 || seconds < -UnixEpochSeconds || seconds >= MaxSeconds)
            throw new InvalidDataException($"Timestamp contains invalid values: Seconds={seconds}; Nanos={nanos}");
        size = 12;
        return new DateTime((seconds + UnixEpochSeconds) * TicksPerSecond + nanos / 100, DateTimeKind.Utc);
    }

    public override string SerializeToString(DateTime value) => value.ToString("u", CultureInfo.InvariantCulture);

    // RoundtripKind: a trailing Z gives UTC, an offset a local time, neither an unspecified one.
    public override DateTime DeserializeFromString(string? value, IStringDeserializationContext context) =>
        string.IsNullOrEmpty(value) ? default : DateTime.Parse(value, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);

    public override bool AreEqual(DateTime first, DateTime second) => first.Ticks == second.Ticks;
}
