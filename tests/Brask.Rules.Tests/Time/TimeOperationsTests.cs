/*
 * Checks the arithmetic, comparison and calendar methods of TimeOperations. Most tests share one
 * instance over a clock fixed at T; the test of today's date makes its own, since it needs a time
 * near midnight and a zone offset.
 */
using Brask.Rules.Tests.Support;
using Brask.Rules.Time;

namespace Brask.Rules.Tests.Time;

public class TimeOperationsTests
{
    private static readonly DateTime T = new(2024, 3, 5, 10, 0, 0, DateTimeKind.Utc);
    private readonly TimeOperations _ops = new(new FakeDeviceClock(T));

    /// <summary>
    /// A second has 10,000,000 ticks, so 1.9 s gives 1 and -1.9 s gives -1, where rounding down
    /// would give -2. One tick short of a second gives 0.
    /// </summary>
    [Theory]
    [InlineData(-19_000_000L, -1)] // 1.9 s earlier
    [InlineData(19_000_000L, 1)]
    [InlineData(9_999_999L, 0)]
    public void SecondsDifference_truncates_toward_zero(long deltaTicks, long expected) =>
        Assert.Equal(expected, _ops.SecondsDifference(T.AddTicks(deltaTicks), T));

    [Fact]
    public void Comparisons_count_equal_as_after_but_not_before()
    {
        Assert.True(_ops.IsAfter(T, T));
        Assert.False(_ops.IsBefore(T, T));
        Assert.True(_ops.IsBefore(T, T.AddTicks(1)));
        Assert.True(_ops.IsAfter(DateTime.SpecifyKind(T, DateTimeKind.Local), T)); // kind is ignored
    }

    [Fact]
    public void Epoch_round_trips_through_milliseconds_with_unspecified_kind()
    {
        Assert.Equal(0, _ops.MillisecondsOfUnixEpoch(_ops.MinValue()));
        var back = _ops.FromMillisecondsOfUnixEpoch(0);
        Assert.Equal(_ops.MinValue().Ticks, back.Ticks);
        // DateTime equality ignores the kind, so the kind needs its own assertion.
        Assert.Equal(DateTimeKind.Unspecified, back.Kind);
        Assert.Equal(DateTimeKind.Utc, _ops.MinValue().Kind);
        Assert.True(_ops.MaxValue() - T > TimeSpan.Zero);
    }

    [Fact]
    public void Milliseconds_drop_sub_millisecond_ticks()
    {
        // A millisecond has 10,000 ticks, so 9,999 more do not change the result, and 19,999 ticks
        // count as 1. Times before the epoch come out negative.
        Assert.Equal(1709632800000, _ops.MillisecondsOfUnixEpoch(T.AddTicks(9_999)));
        Assert.Equal(-1, _ops.MillisecondsOfUnixEpoch(_ops.MinValue().AddTicks(-10_000)));
        Assert.Equal(1, _ops.MillisecondsOfTimespan(TimeSpan.FromTicks(19_999)));
    }

    [Fact]
    public void IsToday_compares_utc_dates_whatever_the_time_zone()
    {
        // 23:30 UTC seen from UTC+2 is already the next local day; the stored UTC date still is today.
        var late = new DateTime(2024, 3, 5, 23, 30, 0, DateTimeKind.Utc);
        // The local time is 01:30 on 6 March, so a comparison by local date would turn both
        // answers below around.
        var ops = new TimeOperations(new FakeDeviceClock(late, TimeSpan.FromHours(2)));
        Assert.True(ops.IsToday(new DateTime(2024, 3, 5, 0, 0, 1)));
        Assert.False(ops.IsToday(new DateTime(2024, 3, 6, 0, 0, 1)));
        Assert.Equal(new DateTime(2024, 3, 5), ops.StartOfDayToday());
    }

    [Fact]
    public void Calendar_parts()
    {
        Assert.Equal(2, _ops.DayOfWeek(T)); // a Tuesday
        Assert.Equal(5, _ops.DayOfMonth(T));
        Assert.Equal(3, _ops.MonthOfYear(T));
        Assert.Equal(2024, _ops.GetYear(T));
        Assert.Equal(T.Date, _ops.StartOfDay(T.AddHours(5)));
        Assert.Equal(DateTimeKind.Utc, _ops.StartOfDay(T).Kind);
        // A DateTime made from ticks alone has an unspecified kind, which EnsureUTC must replace.
        Assert.Equal(DateTimeKind.Utc, _ops.EnsureUTC(new DateTime(T.Ticks)).Kind);
        Assert.Equal(T.AddMilliseconds(1500), _ops.AddMillis(T, 1500));
    }
}
