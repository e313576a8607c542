/*
 * Pins the binary and text forms that DateTimeFormatter and TimeSpanFormatter give to dates and
 * durations. Both use twelve bytes, a little-endian 64-bit count of seconds followed by a 32-bit
 * count of nanoseconds, and Stamp builds that layout by hand so the expected bytes don't come from
 * the formatters under test. Most binary checks go through FakeContext, whose Read also asserts
 * that the reported size equals the input length. The two formatters differ in how they split a
 * value before the epoch or below zero, so their rows must not be swapped.
 */
using System.Buffers.Binary;
using Brask.Reference;

namespace Brask.Reference.Tests.Formatters;

public class DateTimeAndDurationTests
{
    private readonly FakeContext _context = new();
    private readonly DateTimeFormatter _dates = new();
    private readonly TimeSpanFormatter _durations = new();

    /// <summary>
    /// Does no range check, so the failure tests can build pairs that the formatters refuse to
    /// read.
    /// </summary>
    private static byte[] Stamp(long seconds, int nanos)
    {
        var bytes = new byte[12];
        BinaryPrimitives.WriteInt64LittleEndian(bytes, seconds);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), nanos);
        return bytes;
    }

    /// <summary>
    /// Nanoseconds count forward from the whole second at or before the date. Five ticks of 100 ns
    /// after 23:59:59 on the last day of 1969 are therefore (-1, 500), not (0, -999,999,500). The
    /// last row ends in 900 because the final tick of a second is 9,999,999, which is 999,999,900
    /// ns.
    /// </summary>
    public static TheoryData<DateTime, long, int> Dates => new()
    {
        { new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), 0, 0 },
        { new DateTime(1, 1, 1, 0, 0, 0, DateTimeKind.Utc), -62_135_596_800, 0 },
        { new DateTime(1969, 12, 31, 23, 59, 59, DateTimeKind.Utc).AddTicks(5), -1, 500 },
        { DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc), 253_402_300_799, 999_999_900 },
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void DatesAreSecondsAndNanosSinceTheEpoch(DateTime date, long seconds, int nanos)
    {
        Assert.Equal(Stamp(seconds, nanos), _context.Bytes(_dates, date));
        var back = _context.Read(_dates, Stamp(seconds, nanos));
        Assert.Equal(date, back);
        // DateTime equality compares ticks and ignores Kind, so the assertion before this one
        // would pass with any Kind.
        Assert.Equal(DateTimeKind.Utc, back.Kind);
    }

    [Fact]
    public void ALocalDateComesBackAsUtcWithTheSameClockReading()
    {
        var local = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Local);
        var back = _context.Read(_dates, _context.Bytes(_dates, local));
        Assert.Equal(DateTimeKind.Utc, back.Kind);
        // Comparing ticks shows that no time zone conversion took place, whatever zone the test
        // machine uses.
        Assert.Equal(local.Ticks, back.Ticks);
    }

    /// <summary>
    /// Nanoseconds must lie in 0 to 999,999,999, and the first two rows step just outside that
    /// range. The last two are one second before year 1 and one second after the end of year 9999.
    /// </summary>
    [Theory]
    [InlineData(0L, 1_000_000_000)]
    [InlineData(0L, -1)]
    [InlineData(-62_135_596_801L, 0)]
    [InlineData(253_402_300_800L, 0)]
    public void InvalidTimestampsFailNamingBothValues(long seconds, int nanos)
    {
        var e = Assert.Throws<InvalidDataException>(() => _dates.Deserialize(Stamp(seconds, nanos), 0, _context, out _));
        Assert.Equal($"Timestamp contains invalid values: Seconds={seconds}; Nanos={nanos}", e.Message);
    }

    [Fact]
    public void MinusOneAndAHalfSecondsIsMinusOneSecondAndMinusHalfABillionNanos()
    {
        var value = TimeSpan.FromSeconds(-1.5);
        // Durations split toward zero: -15,000,000 ticks give -1 s and a rest of -5,000,000 ticks,
        // or -500,000,000 ns. A date would hold -2 s and +500,000,000 ns for the same offset.
        Assert.Equal(Stamp(-1, -500_000_000), _context.Bytes(_durations, value));
        Assert.Equal(value, _context.Read(_durations, Stamp(-1, -500_000_000)));
    }

    /// <summary>
    /// The rows break one rule each: opposite signs (both ways round), a nanosecond part that makes
    /// a full second, and seconds one past the limit of 315,576,000,000.
    /// </summary>
    [Theory]
    [InlineData(1L, -1)]
    [InlineData(-1L, 1)]
    [InlineData(0L, 1_000_000_000)]
    [InlineData(315_576_000_001L, 0)]
    public void InvalidDurationsFail(long seconds, int nanos)
    {
        var e = Assert.Throws<InvalidDataException>(() => _durations.Deserialize(Stamp(seconds, nanos), 0, _context, out _));
        Assert.Equal("Duration was not a valid normalized duration", e.Message);
    }

    /// <summary>
    /// Nanoseconds become ticks by dividing by 100 and dropping the rest toward zero, so -5 ns
    /// reads as 0 ticks and -500 ns as -5. In the last row 999,999,999 ns gives 9,999,999 ticks on
    /// top of the largest accepted seconds.
    /// </summary>
    [Theory]
    [InlineData(0L, -5, 0L)]
    [InlineData(0L, -500, -5L)]
    [InlineData(-3L, 0, -30_000_000L)]
    [InlineData(-2L, -500, -20_000_005L)]
    [InlineData(315_576_000_000L, 999_999_999, 3_155_760_000_009_999_999L)]
    public void DurationsWithOneSideZeroOrMatchingSignsRead(long seconds, int nanos, long ticks)
    {
        Assert.Equal(new TimeSpan(ticks), _durations.Deserialize(Stamp(seconds, nanos), 0, _context, out var size));
        Assert.Equal(12, size);
    }

    [Fact]
    public void DateTextIsUniversalSortableWithoutConversion()
    {
        var local = new DateTime(2024, 1, 2, 3, 4, 5, 600, DateTimeKind.Local);
        // The 600 milliseconds are lost and the Z is appended although the date is local, so this
        // text can't restore every date.
        Assert.Equal("2024-01-02 03:04:05Z", _dates.SerializeToString(local));
        Assert.Equal(DateTime.MinValue, _dates.DeserializeFromString("", _context));
        // Empty and null text both give the default date. Its Kind needs a check of its own, as
        // equality with DateTime.MinValue doesn't cover it.
        Assert.Equal(DateTimeKind.Unspecified, _dates.DeserializeFromString(null, _context).Kind);
    }

    /// <summary>
    /// Z gives Utc, a numeric offset gives Local, and no suffix gives Unspecified. Only the Kind is
    /// asserted, because the clock reading of the offset row depends on the machine's zone.
    /// </summary>
    [Theory]
    [InlineData("2024-01-02 03:04:05Z", DateTimeKind.Utc)]
    [InlineData("2024-01-02T03:04:05+02:00", DateTimeKind.Local)]
    [InlineData("2024-01-02 03:04:05", DateTimeKind.Unspecified)]
    public void DateTextKeepsItsKind(string text, DateTimeKind kind) =>
        Assert.Equal(kind, _dates.DeserializeFromString(text, _context).Kind);

    [Fact]
    public void DatesCompareByClockReadingWhateverTheirKind() =>
        Assert.True(_dates.AreEqual(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Local), new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc)));

    /// <summary>
    /// The day count is written even when it is zero. The fraction appears only when it isn't zero,
    /// and then with seven digits, one per tick position.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0, 0, "0.01:00:00")]
    [InlineData(2, 3, 4, 5, 0, "2.03:04:05")]
    [InlineData(0, 0, 0, 1, 500, "0.00:00:01.5000000")]
    public void DurationTextHasItsDaysInFront(int days, int hours, int minutes, int seconds, int ms, string text)
    {
        var value = new TimeSpan(days, hours, minutes, seconds, ms);
        Assert.Equal(text, _durations.SerializeToString(value));
        Assert.Equal(value, _durations.DeserializeFromString(text, _context));
    }

    [Fact]
    public void NegativeDurationTextStillParses()
    {
        var value = TimeSpan.FromSeconds(-1.5);
        var text = _durations.SerializeToString(value);
        // The sign stands before the day count and applies to the whole value.
        Assert.Equal("-0.00:00:01.5000000", text);
        Assert.Equal(value, _durations.DeserializeFromString(text, _context));
        Assert.Equal(TimeSpan.Zero, _durations.DeserializeFromString("", _context));
    }
}
