/*
 * Works out, from the current UTC time, which time window of a period record applies: for
 * recurring records the open one or the next. PeriodCheckMap is the entry point and picks a
 * checker by record type. The base class casts the record, asks the subclass for a raw start and
 * end, then applies the record's duration. The two composite checkers hold the map itself, so
 * their children take the same path and may be composites too. Nothing is remembered between
 * calls, so the same record can give other bounds as time passes.
 */
using Brask.Rules.Match;
using Brask.Rules.Time;
using Portable.Reference;

namespace Brask.Rules.Offers;

public interface IPeriodChecker
{
    TimeBounds GetNearestTimeBounds(BasePeriodRef period);
}

/// <summary>The window of one kind of period record, with the record's duration rule applied on top.</summary>
public abstract class BasePeriodChecker<T> : IPeriodChecker where T : BasePeriodRef
{
    public const long MS_IN_DAY = 86400000;
    public const int DAYS_IN_WEEK = 7;
    public const int HOURS_IN_WEEK = 168;
    public const int HOURS_IN_DAY = 24;
    public const int MONTHS_IN_YEAR = 12;

    protected readonly ITimeContext timeContext;
    protected readonly ITimeOperations timeOperations;

    protected BasePeriodChecker(ITimeContext timeContext, ITimeOperations timeOperations)
    {
        this.timeContext = timeContext;
        this.timeOperations = timeOperations;
    }

    /// <summary>
    /// The context is read at each use, so a calculation that uses this several times relies on the
    /// context's time standing still during the call.
    /// </summary>
    protected DateTime now => timeContext.utcTime;

    public TimeBounds GetNearestTimeBounds(BasePeriodRef period)
    {
        // The cast throws for a record of another kind; the map avoids that by choosing the
        // checker from the record's type.
        var (start, end) = GetNearestTimeBoundsInternal((T)period);
        var bounds = new TimeBounds { startBound = start, endBound = end, endTime = end };
        // The duration counts from now, so it applies only strictly inside the window; an upcoming
        // window keeps its full length.
        if (period.duration.Ticks > 0 && PravikTimeUtils.CheckInBounds(timeOperations, start, end, now))
        {
            // endBound limits the window, endTime the use that begins now. In a window from 10:00
            // to 12:00 with a duration of 30 minutes, 11:00 gives endTime 11:30 and leaves
            // endBound at 12:00. At 11:45 the sum is 12:15: with durationOverflow both ends become
            // 12:15, without it both stay 12:00.
            var t = timeOperations.Add(now, period.duration);
            if (t.Ticks < end.Ticks) bounds.endTime = t;
            else if (period.durationOverflow) bounds.endBound = bounds.endTime = t;
        }
        return bounds;
    }

    /// <summary>
    /// The raw window may lie in the future. It may also be empty, with a start at or after its
    /// end, and then CheckInBounds matches no time.
    /// </summary>
    protected abstract (DateTime start, DateTime end) GetNearestTimeBoundsInternal(T period);

    protected DateTime Hours(DateTime time, long hours) => timeOperations.AddMillis(time, hours * 3600000L);

    /// <summary>
    /// Day 0 becomes 7, so that it closes the week and day differences can be taken by plain
    /// subtraction.
    /// </summary>
    protected int Weekday(DateTime time)
    {
        var day = timeOperations.DayOfWeek(time);
        return day == 0 ? DAYS_IN_WEEK : day;
    }
}

public sealed class DurationChecker : BasePeriodChecker<DurationPeriodRef>
{
    public DurationChecker(ITimeContext timeContext, ITimeOperations timeOperations) : base(timeContext, timeOperations)
    {
    }

    protected override (DateTime start, DateTime end) GetNearestTimeBoundsInternal(DurationPeriodRef period)
    {
        var startMs = timeOperations.MillisecondsOfUnixEpoch(period.startTime);
        var nowMs = timeOperations.MillisecondsOfUnixEpoch(now);
        var duration = timeOperations.MillisecondsOfTimespan(period.periodDuration);
        var cycle = duration + timeOperations.MillisecondsOfTimespan(period.cooldown);
        // Counts the whole cycles since the start. The lower limit of 0 keeps a time before
        // startTime on the first window, and a cycle of zero or less skips the division and stays
        // there too.
        var n = cycle <= 0 ? 0 : (long)Math.Max(MathF.Floor((float)(nowMs - startMs) / cycle), 0f);
        var start = startMs + n * cycle;
        var end = start + duration;
        // Past the end the cooldown is running, so the next cycle is taken. With start 0, duration
        // 10 and cooldown 5, time 32 gives n = 2 and the window 30 to 40; time 42 also gives n = 2
        // but moves on to 45 to 55.
        if (nowMs > end)
        {
            start += cycle;
            end += cycle;
        }
        return (timeOperations.FromMillisecondsOfUnixEpoch(start), timeOperations.FromMillisecondsOfUnixEpoch(end));
    }
}

public sealed class TimePeriodChecker : BasePeriodChecker<TimePeriodRef>
{
    public TimePeriodChecker(ITimeContext timeContext, ITimeOperations timeOperations) : base(timeContext, timeOperations)
    {
    }

    /// <summary>
    /// An end time at or before the Unix epoch means an open end. This window does not recur, so it
    /// is returned even when it is over.
    /// </summary>
    protected override (DateTime start, DateTime end) GetNearestTimeBoundsInternal(TimePeriodRef period) =>
        (period.startTime, timeOperations.MillisecondsOfUnixEpoch(period.endTime) <= 0 ? timeOperations.MaxValue() : period.endTime);
}

public sealed class TimespanPeriodChecker : BasePeriodChecker<TimespanPeriodRef>
{
    public TimespanPeriodChecker(ITimeContext timeContext, ITimeOperations timeOperations) : base(timeContext, timeOperations)
    {
    }

    protected override (DateTime start, DateTime end) GetNearestTimeBoundsInternal(TimespanPeriodRef period)
    {
        var day = timeOperations.StartOfDay(now);
        var start = timeOperations.Add(day, period.startTime);
        var end = timeOperations.Add(day, period.endTime);
        // The window crosses midnight. For 22:00 to 06:00, at 03:00 the start moves back to
        // yesterday; at 12:00 the end moves on to tomorrow, which gives tonight's window.
        if (start.Ticks > end.Ticks)
        {
            if (now.Ticks < end.Ticks) start = Hours(start, -HOURS_IN_DAY);
            else end = Hours(end, HOURS_IN_DAY);
        }
        // Today's window is over, so tomorrow's is returned: 10:00 to 12:00 seen at 15:00 moves on
        // by a day.
        if (now.Ticks > end.Ticks)
        {
            start = Hours(start, HOURS_IN_DAY);
            end = Hours(end, HOURS_IN_DAY);
        }
        return (start, end);
    }
}

public sealed class WeekDayChecker : BasePeriodChecker<WeekDayPeriodRef>
{
    public WeekDayChecker(ITimeContext timeContext, ITimeOperations timeOperations) : base(timeContext, timeOperations)
    {
    }

    protected override (DateTime start, DateTime end) GetNearestTimeBoundsInternal(WeekDayPeriodRef period)
    {
        var today = timeOperations.StartOfDay(now);
        var current = Weekday(now);
        // Both bounds are midnights of this week's days. Without a timespan the window therefore
        // closes as the end day begins.
        var start = Hours(today, (period.startWeekDay - current) * (long)HOURS_IN_DAY);
        var end = Hours(today, (period.endWeekDay - current) * (long)HOURS_IN_DAY);
        if (period.timespanPeriod is { } span)
        {
            start = timeOperations.Add(start, span.startTime);
            end = timeOperations.Add(end, span.endTime);
        }
        // The window crosses the end of the week. From day 6 to day 1, seen on day 7, the end
        // first lies six days back; adding a week puts it at the coming midnight. Early on day 1,
        // before a timespan's end, the start moves back a week instead.
        if (end.Ticks < start.Ticks)
        {
            if (now.Ticks < end.Ticks) start = Hours(start, -HOURS_IN_WEEK);
            else end = Hours(end, HOURS_IN_WEEK);
        }
        if (now.Ticks > end.Ticks)
        {
            start = Hours(start, HOURS_IN_WEEK);
            end = Hours(end, HOURS_IN_WEEK);
        }
        return (start, end);
    }
}

public sealed class MonthDayChecker : BasePeriodChecker<MonthDayPeriodRef>
{
    public MonthDayChecker(ITimeContext timeContext, ITimeOperations timeOperations) : base(timeContext, timeOperations)
    {
    }

    private static int DaysIn(int month, int year) => month switch
    {
        4 or 6 or 9 or 11 => 30,
        2 => year % 4 == 0 ? 29 : 28,
        _ => 31,
    };

    protected override (DateTime start, DateTime end) GetNearestTimeBoundsInternal(MonthDayPeriodRef period)
    {
        var today = timeOperations.StartOfDay(now);
        var current = timeOperations.DayOfMonth(now);
        var month = timeOperations.MonthOfYear(now);
        var year = timeOperations.GetYear(now);
        var currentLength = DaysIn(month, year);
        // January looks back to December of the year before.
        var previousLength = month == 1 ? DaysIn(MONTHS_IN_YEAR, year - 1) : DaysIn(month - 1, year);
        var start = Hours(today, (period.startMonthDay - current) * (long)HOURS_IN_DAY);
        var end = Hours(today, (period.endMonthDay - current) * (long)HOURS_IN_DAY);
        if (period.timespanPeriod is { } span)
        {
            start = timeOperations.Add(start, span.startTime);
            end = timeOperations.Add(end, span.endTime);
        }
        // The window crosses the end of the month, and each shift must keep the day number. For
        // days 25 to 15, on 10 March the start goes back by February's length to 25 February; on
        // 20 March the end goes on by March's 31 days to 15 April.
        if (end.Ticks < start.Ticks)
        {
            if (now.Ticks < end.Ticks) start = Hours(start, -previousLength * (long)HOURS_IN_DAY);
            else end = Hours(end, currentLength * (long)HOURS_IN_DAY);
        }
        if (now.Ticks > end.Ticks)
        {
            start = Hours(start, currentLength * (long)HOURS_IN_DAY);
            end = Hours(end, currentLength * (long)HOURS_IN_DAY);
        }
        return (start, end);
    }
}

public sealed class PeriodCompositeAndChecker : BasePeriodChecker<PeriodCompositeAndRef>
{
    private readonly IPeriodChecker _map;

    public PeriodCompositeAndChecker(ITimeContext timeContext, ITimeOperations timeOperations, IPeriodChecker map) : base(timeContext, timeOperations) => _map = map;

    protected override (DateTime start, DateTime end) GetNearestTimeBoundsInternal(PeriodCompositeAndRef period)
    {
        // Children pass through the map, so their own duration rules are applied first. The list
        // must hold at least one period, since Max and Min throw on an empty one.
        var windows = period.periods!.Select(_map.GetNearestTimeBounds).ToList();
        // The overlap of all children: latest start, earliest end. Children without a common time
        // give an empty window.
        return (windows.Max(w => w.startBound), windows.Min(w => w.endBound));
    }
}

public sealed class PeriodCompositeOrChecker : BasePeriodChecker<PeriodCompositeOrRef>
{
    private readonly IPeriodChecker _map;

    public PeriodCompositeOrChecker(ITimeContext timeContext, ITimeOperations timeOperations, IPeriodChecker map) : base(timeContext, timeOperations) => _map = map;

    protected override (DateTime start, DateTime end) GetNearestTimeBoundsInternal(PeriodCompositeOrRef period)
    {
        var windows = period.periods!.Select(_map.GetNearestTimeBounds).OrderBy(w => w.startBound).ToList();
        var start = windows.First().startBound;
        var end = windows.First().endBound;
        // Sorting by start lets one pass extend the end. Windows 1 to 5, 4 to 8 and 10 to 12 give
        // 1 to 8: the third starts after the gap and is left out, as is one that starts exactly at
        // the end.
        foreach (var window in windows.Skip(1))
            if (window.startBound.Ticks < end.Ticks && window.endBound.Ticks > end.Ticks) end = window.endBound;
        return (start, end);
    }
}

/// <summary>The checker of every kind of period record, by the record's exact type.</summary>
public sealed class PeriodCheckMap : IPeriodChecker
{
    private readonly Dictionary<Type, IPeriodChecker> _checkers = new();

    public PeriodCheckMap(ITimeContext timeContext, ITimeOperations timeOperations)
    {
        _checkers[typeof(DurationPeriodRef)] = new DurationChecker(timeContext, timeOperations);
        _checkers[typeof(TimePeriodRef)] = new TimePeriodChecker(timeContext, timeOperations);
        _checkers[typeof(TimespanPeriodRef)] = new TimespanPeriodChecker(timeContext, timeOperations);
        _checkers[typeof(WeekDayPeriodRef)] = new WeekDayChecker(timeContext, timeOperations);
        _checkers[typeof(MonthDayPeriodRef)] = new MonthDayChecker(timeContext, timeOperations);
        // The composites get the map while it is still being filled, which works because their
        // constructors just store it.
        _checkers[typeof(PeriodCompositeAndRef)] = new PeriodCompositeAndChecker(timeContext, timeOperations, this);
        _checkers[typeof(PeriodCompositeOrRef)] = new PeriodCompositeOrChecker(timeContext, timeOperations, this);
    }

    /// <summary>
    /// A type without an entry throws, even if it derives from a registered one, so a new kind of
    /// record must be added in the constructor.
    /// </summary>
    public TimeBounds GetNearestTimeBounds(BasePeriodRef period) =>
        _checkers[period.GetType()].GetNearestTimeBounds(period);
}
