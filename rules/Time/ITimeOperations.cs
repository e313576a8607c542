/*
 * Gathers the date calculations behind one interface, which the frame clocks use to cut times to
 * whole milliseconds. Most members depend on their arguments alone; IsToday and StartOfDayToday
 * take no current time, so their answers come from the implementation's own clock.
 */
namespace Brask.Rules.Time;

/// <summary>All date arithmetic of the rules, so that every side computes the same results from the same inputs.</summary>
public interface ITimeOperations
{
    DateTime Add(DateTime origin, TimeSpan span);
    /// <summary>
    /// The three differences are lhs minus rhs, negative when lhs is earlier.
    /// </summary>
    long SecondsDifference(DateTime lhs, DateTime rhs);
    long MillisecondsDifference(DateTime lhs, DateTime rhs);
    long DaysDifference(DateTime lhs, DateTime rhs);
    DateTime MinValue();
    DateTime MaxValue();
    /// <summary>
    /// Equal instants count as after, never as before.
    /// </summary>
    bool IsAfter(DateTime lhs, DateTime rhs);
    bool IsBefore(DateTime lhs, DateTime rhs);
    bool IsToday(DateTime origin);
    DateTime EnsureUTC(DateTime origin);
    TimeSpan CreateTimeSpanFromMilliseconds(long milliseconds);
    TimeSpan CreateTimeSpan(int hours, int minutes, int seconds);
    DateTime CreateDateTime(int year, int month, int day, int hour, int minute, int second);
    long MillisecondsOfUnixEpoch(DateTime origin);
    long MillisecondsOfTimespan(TimeSpan span);
    DateTime FromMillisecondsOfUnixEpoch(long milliseconds);
    DateTime StartOfDay(DateTime origin);
    DateTime StartOfDayToday();
    DateTime AddMillis(DateTime origin, long milliseconds);
    int DayOfWeek(DateTime origin);
    int DayOfMonth(DateTime origin);
    int MonthOfYear(DateTime origin);
    int GetYear(DateTime origin);
}
