/*
 * Reads, shifts and compares platform date-times through static functions that work on ticks of
 * 100 ns. Shifts turn a count of units into ticks with the constants at the top; gaps go back
 * through Difference, which leaves the narrowing to int to Math.ToInt32Saturating. Kinds are not
 * converted, so two dates being compared or subtracted should come from the same clock, local or
 * UTC.
 */
namespace Ostra.Pravik.Core;

/// <summary>
/// Date functions for portable rule code over the platform date-time. Arithmetic keeps the kind of its input;
/// differences and comparisons use the ticks alone.
/// </summary>
public static class DateAndTime
{
    private const long TicksPerMillisecond = 10_000;
    private const long TicksPerSecond = 10_000_000;
    private const long TicksPerMinute = 600_000_000;
    private const long TicksPerHour = 36_000_000_000;
    private const long TicksPerDay = 864_000_000_000;
    /// <summary>
    /// The largest whole millisecond count whose ticks still fit a long: 9,223,372,036,854,775,807
    /// / 10,000, fraction dropped.
    /// </summary>
    private const double MaxMilliseconds = 922_337_203_685_477;

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static DateTime GetNow() => DateTime.Now;

    public static DateTime GetUtcNow() => DateTime.UtcNow;

    /// <summary>
    /// The parts are taken as UTC as they stand; parts that form no real date, such as 30 February,
    /// raise ArgumentOutOfRangeException.
    /// </summary>
    public static DateTime CreateDate(int year, int month, int day, int hour, int minute, int seconds) =>
        new(year, month, day, hour, minute, seconds, DateTimeKind.Utc);

    public static int GetYear(DateTime date) => date.Year;
    public static int GetMonth(DateTime date) => date.Month;
    public static int GetDay(DateTime date) => date.Day;
    public static int GetHours(DateTime date) => date.Hour;
    public static int GetMinutes(DateTime date) => date.Minute;
    public static int GetSeconds(DateTime date) => date.Second;

    /// <summary>The millisecond component 0–999, not a total.</summary>
    public static long GetMilliseconds(DateTime date) => date.Millisecond;

    /// <summary>Milliseconds since 1970-01-01 UTC, whatever the kind of the date, truncated toward zero.</summary>
    public static long GetTotalMilliseconds(DateTime date)
    {
        var ms = (double)(date.Ticks - Epoch.Ticks) * 0.0001;
        if (ms > MaxMilliseconds) ms = MaxMilliseconds;
        if (ms < -MaxMilliseconds) ms = -MaxMilliseconds;
        return (long)ms;
    }

    /// <summary>
    /// The long constant widens the count before multiplying, so int.MaxValue milliseconds does not
    /// overflow; a result outside the DateTime range makes AddTicks throw
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static DateTime PlusMilliseconds(DateTime date, int value) => date.AddTicks(value * TicksPerMillisecond);
    public static DateTime PlusSeconds(DateTime date, int value) => date.AddTicks(value * TicksPerSecond);
    public static DateTime PlusMinutes(DateTime date, int value) => date.AddTicks(value * TicksPerMinute);
    public static DateTime PlusHours(DateTime date, int value) => date.AddTicks(value * TicksPerHour);
    public static DateTime PlusDays(DateTime date, int value) => date.AddTicks(value * TicksPerDay);

    /// <summary>
    /// The long product is negated rather than the count, because negating int.MinValue as an int
    /// would wrap back to itself.
    /// </summary>
    public static DateTime MinusMilliseconds(DateTime date, int value) => date.AddTicks(-(value * TicksPerMillisecond));
    public static DateTime MinusSeconds(DateTime date, int value) => date.AddTicks(-(value * TicksPerSecond));
    public static DateTime MinusMinutes(DateTime date, int value) => date.AddTicks(-(value * TicksPerMinute));
    public static DateTime MinusHours(DateTime date, int value) => date.AddTicks(-(value * TicksPerHour));
    public static DateTime MinusDays(DateTime date, int value) => date.AddTicks(-(value * TicksPerDay));

    /// <summary>
    /// Counts full 24-hour spans, not midnights passed: 23:00 to 01:00 the next day gives 0.
    /// </summary>
    public static int GetDaysDifferenceBetween(DateTime start, DateTime end) => Difference(start, end, TicksPerDay);
    public static int GetHourDifferenceBetween(DateTime start, DateTime end) => Difference(start, end, TicksPerHour);
    public static int GetMinutesDifferenceBetween(DateTime start, DateTime end) => Difference(start, end, TicksPerMinute);
    public static int GetSecondsDifferenceBetween(DateTime start, DateTime end) => Difference(start, end, TicksPerSecond);

    /// <summary>Whole units from start to end, truncated toward zero and saturated at the int limits.</summary>
    private static int Difference(DateTime start, DateTime end, long unitTicks)
    {
        // A 36-hour gap in days is 1.5 here and becomes 1; with start and end swapped it is -1.5
        // and becomes -1.
        var units = (double)(end.Ticks - start.Ticks) * (1.0 / unitTicks);
        return Math.ToInt32Saturating(units);
    }

    public static int Compare(DateTime a, DateTime b) => a.Ticks < b.Ticks ? -1 : a.Ticks > b.Ticks ? 1 : 0;
    public static bool Before(DateTime a, DateTime b) => a.Ticks < b.Ticks;
    public static bool After(DateTime a, DateTime b) => a.Ticks > b.Ticks;
    public static bool BeforeOrEquals(DateTime a, DateTime b) => a.Ticks <= b.Ticks;
    public static bool AfterOrEquals(DateTime a, DateTime b) => a.Ticks >= b.Ticks;
    /// <summary>
    /// A local and a UTC date with the same clock reading are equal here, even if the offset makes
    /// them different instants.
    /// </summary>
    public static bool Equals(DateTime a, DateTime b) => a.Ticks == b.Ticks;
}
