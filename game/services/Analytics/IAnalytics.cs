namespace Brask.Game.Services.Analytics;

/// <summary>A sink that takes named event records.</summary>
public interface IAnalytics
{
    void LogEvent(string evtName, Dictionary<string, object?>? dict);
    void LogException(Exception exception);
}

/// <summary>Named metrics of the services kit.</summary>
public interface IPalvoAnalytics
{
    void PalvoMetric(string name);
}

public static class DateTimeExt
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0);

    /// <summary>Seconds since 1970-01-01, ignoring the date's kind.</summary>
    public static double ToUnixTime(DateTime date) => (new DateTime(date.Ticks) - Epoch).TotalSeconds;
}

public static class ApplicationUtilities
{
    public static string OSVersion => "unknown";
    public static string OSName => "unknown";
}
