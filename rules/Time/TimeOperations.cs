/*
 * Works on raw ticks and does not convert between time zones, so callers must pass values that are
 * already on the same basis. The injected device clock is read only by IsToday and
 * StartOfDayToday; the other calculations give the same result for the same input.
 */
namespace Brask.Rules.Time;

/// <summary>
/// The date arithmetic. Differences truncate toward zero; comparisons use the ticks only. The state holds UTC
/// times, so "today" is the current UTC date: comparing with the device's local date would move the day
/// boundary with the player's time zone and let client and server disagree about it.
/// </summary>
public sealed class TimeOperations : ITimeOperations
{
    private readonly IDeviceClock _deviceClock;

    public TimeOperations() : this(SystemDeviceClock.Instance)
    {
    }

    public TimeOperations(IDeviceClock deviceClock)
    {
        _deviceClock = deviceClock;
        unixOrigin = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    }

    public DateTime unixOrigin { get; }

    public DateTime Add(DateTime origin, TimeSpan span) => origin + span;

    public long SecondsDifference(DateTime lhs, DateTime rhs) => (lhs.Ticks - rhs.Ticks) / TimeSpan.TicksPerSecond;

    public long MillisecondsDifference(DateTime lhs, DateTime rhs) => (lhs.Ticks - rhs.Ticks) / TimeSpan.TicksPerMillisecond;

    /// <summary>
    /// Counts full 24-hour spans, not calendar dates: 23:00 to 01:00 the next day gives 0, and 36
    /// hours gives 1, or -1 with the arguments swapped.
    /// </summary>
    public long DaysDifference(DateTime lhs, DateTime rhs) => (lhs.Ticks - rhs.Ticks) / TimeSpan.TicksPerDay;

    /// <summary>
    /// The lower bound is the Unix epoch, not DateTime.MinValue.
    /// </summary>
    public DateTime MinValue() => unixOrigin;

    public DateTime MaxValue() => DateTime.MaxValue;

    /// <summary>
    /// Exact complement of IsBefore: equal ticks return true here and false there.
    /// </summary>
    public bool IsAfter(DateTime lhs, DateTime rhs) => lhs.Ticks >= rhs.Ticks;

    public bool IsBefore(DateTime lhs, DateTime rhs) => lhs.Ticks < rhs.Ticks;

    public bool IsToday(DateTime origin) => _deviceClock.UtcNow.Date.Ticks == origin.Date.Ticks;

    /// <summary>
    /// Relabels the value as UTC without shifting it: a local 15:00 becomes 15:00 UTC.
    /// </summary>
    public DateTime EnsureUTC(DateTime origin) => DateTime.SpecifyKind(origin, DateTimeKind.Utc);

    public TimeSpan CreateTimeSpanFromMilliseconds(long milliseconds) => new(milliseconds * TimeSpan.TicksPerMillisecond);

    public TimeSpan CreateTimeSpan(int hours, int minutes, int seconds) => new(hours, minutes, seconds);

    /// <summary>
    /// The Kind stays Unspecified, which ToUniversalTime would treat as local; EnsureUTC marks it
    /// as UTC.
    /// </summary>
    public DateTime CreateDateTime(int year, int month, int day, int hour, int minute, int second) =>
        new(year, month, day, hour, minute, second, DateTimeKind.Unspecified);

    /// <summary>
    /// Drops ticks below a millisecond: 25,000 ticks after the epoch give 2.
    /// </summary>
    public long MillisecondsOfUnixEpoch(DateTime origin) => (origin.Ticks - unixOrigin.Ticks) / TimeSpan.TicksPerMillisecond;

    public long MillisecondsOfTimespan(TimeSpan span) => span.Ticks / TimeSpan.TicksPerMillisecond;

    /// <summary>
    /// Inverse of MillisecondsOfUnixEpoch for whole milliseconds, but the Kind comes back
    /// Unspecified even when the input was UTC.
    /// </summary>
    public DateTime FromMillisecondsOfUnixEpoch(long milliseconds) =>
        new(unixOrigin.Ticks + milliseconds * TimeSpan.TicksPerMillisecond, DateTimeKind.Unspecified);

    public DateTime StartOfDay(DateTime origin) => origin.Date;

    public DateTime StartOfDayToday() => _deviceClock.UtcNow.Date;

    public DateTime AddMillis(DateTime origin, long milliseconds) => origin.AddTicks(milliseconds * TimeSpan.TicksPerMillisecond);

    /// <summary>
    /// Sunday is 0 and Saturday is 6.
    /// </summary>
    public int DayOfWeek(DateTime origin) => (int)origin.DayOfWeek;

    public int DayOfMonth(DateTime origin) => origin.Day;

    public int MonthOfYear(DateTime origin) => origin.Month;

    public int GetYear(DateTime origin) => origin.Year;
}
