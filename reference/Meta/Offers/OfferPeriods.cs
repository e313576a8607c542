using Brask.Reference;

namespace Portable.Reference;

// When an offer is available. All times are UTC; an occurrence includes its start and excludes its end. The
// period rules evaluate the seven derived kinds; the base loads like them but is never evaluated.

public class BasePeriodRef : EntityRef
{
    /// <summary>With a positive <see cref="duration"/>: an activation may run past its occurrence's end.</summary>
    public bool durationOverflow;

    /// <summary>Length of one activation; zero or less lasts to the end of the occurrence.</summary>
    public TimeSpan duration;
}

/// <summary>Windows of <see cref="periodDuration"/>, each followed by <see cref="cooldown"/>, from <see cref="startTime"/>.</summary>
public class DurationPeriodRef : BasePeriodRef
{
    public DateTime startTime;
    public TimeSpan periodDuration;
    public TimeSpan cooldown;
}

/// <summary>A monthly span between two days of the month.</summary>
public class MonthDayPeriodRef : BasePeriodRef
{
    public int startMonthDay;
    public int endMonthDay;
    public TimespanPeriodRef? timespanPeriod;
}

/// <summary>The overlap of every listed period.</summary>
public class PeriodCompositeAndRef : BasePeriodRef
{
    public List<BasePeriodRef>? periods;
}

/// <summary>Any of the listed periods, joined where they touch.</summary>
public class PeriodCompositeOrRef : BasePeriodRef
{
    public List<BasePeriodRef>? periods;
}

/// <summary>A single span between two dates; an <see cref="endTime"/> before 1970-01-01 00:00:00.001 never ends.</summary>
public class TimePeriodRef : BasePeriodRef
{
    public DateTime startTime;
    public DateTime endTime;
}

/// <summary>A daily span between two times of day.</summary>
public class TimespanPeriodRef : BasePeriodRef
{
    public TimeSpan startTime;
    public TimeSpan endTime;
}

/// <summary>A weekly span between two week days, 1 = Monday to 7 = Sunday.</summary>
public class WeekDayPeriodRef : BasePeriodRef
{
    public int startWeekDay;
    public int endWeekDay;
    public TimespanPeriodRef? timespanPeriod;
}
