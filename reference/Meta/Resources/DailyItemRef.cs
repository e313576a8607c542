namespace Portable.Reference;

/// <summary>A recovering item of which at most <see cref="dailyConsumeLimit"/> can be used per UTC day (below 1: no limit).</summary>
public class DailyItemRef : PersistentRef
{
    public int dailyConsumeLimit;
}
