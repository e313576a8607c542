/*
 * Holds the logging configuration as plain data: a record layout per handler group, and stack
 * capture and levels per logger name. The copy constructors call one another down the tree, which
 * gives LoggingImpl a copy of its own, and the Equals methods compare the same tree by value. A
 * new switch needs a field, a line in the copy constructor and a term in Equals here, and a row in
 * the Switches table of the serialization, or it is lost on copying or saving.
 */
namespace Brask.Game.Services.Logging;

/// <summary>The switches of the record layout of one handler group.</summary>
public sealed class FormatSettings
{
    public bool addTimeStamp;
    public bool addDateToTimeStamp;
    public bool addLevel;
    public bool addLoggerName;
    public bool addLoggerNamePrefix;
    public LoggerNamePosition loggerNamePosition;
    public bool addContext;
    public bool addCallerMemberName;
    public bool addCallerFile;
    public bool addCallerFilePath;
    public bool addCallerLineNumber;
    public bool addStackTrace;
    public bool addStackTracePaths;

    public FormatSettings()
    {
    }

    public FormatSettings(FormatSettings formatSettings)
    {
        ArgumentNullException.ThrowIfNull(formatSettings);
        addTimeStamp = formatSettings.addTimeStamp;
        addDateToTimeStamp = formatSettings.addDateToTimeStamp;
        addLevel = formatSettings.addLevel;
        addLoggerName = formatSettings.addLoggerName;
        addLoggerNamePrefix = formatSettings.addLoggerNamePrefix;
        loggerNamePosition = formatSettings.loggerNamePosition;
        addContext = formatSettings.addContext;
        addCallerMemberName = formatSettings.addCallerMemberName;
        addCallerFile = formatSettings.addCallerFile;
        addCallerFilePath = formatSettings.addCallerFilePath;
        addCallerLineNumber = formatSettings.addCallerLineNumber;
        addStackTrace = formatSettings.addStackTrace;
        addStackTracePaths = formatSettings.addStackTracePaths;
    }

    public override bool Equals(object? obj) => obj is FormatSettings o &&
        addTimeStamp == o.addTimeStamp && addDateToTimeStamp == o.addDateToTimeStamp && addLevel == o.addLevel &&
        addLoggerName == o.addLoggerName && addLoggerNamePrefix == o.addLoggerNamePrefix && loggerNamePosition == o.loggerNamePosition &&
        addContext == o.addContext && addCallerMemberName == o.addCallerMemberName && addCallerFile == o.addCallerFile &&
        addCallerFilePath == o.addCallerFilePath && addCallerLineNumber == o.addCallerLineNumber && addStackTrace == o.addStackTrace &&
        addStackTracePaths == o.addStackTracePaths;

    /// <summary>
    /// Uses only some of the fields. Equal layouts still hash alike; two that differ just in
    /// addStackTracePaths share a hash and are told apart by Equals.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(addTimeStamp, addLevel, addLoggerName, addContext, addCallerFile, addStackTrace);
}

/// <summary>The settings of one logger name: stack capture and a level per handler group.</summary>
public sealed class LoggerSettings
{
    public LoggerCaptureStackTrace captureStackTrace;
    /// <summary>
    /// Keyed by handler group. For a group missing here, LoggingImpl goes on to the shorter logger
    /// names.
    /// </summary>
    public Dictionary<string, LogLevel>? logLevels;

    public LoggerSettings()
    {
    }

    public LoggerSettings(LoggerSettings loggerSettings)
    {
        ArgumentNullException.ThrowIfNull(loggerSettings);
        captureStackTrace = loggerSettings.captureStackTrace;
        // The values are enums, so copying the dictionary copies everything.
        if (loggerSettings.logLevels is not null) logLevels = new Dictionary<string, LogLevel>(loggerSettings.logLevels);
    }

    /// <summary>
    /// A null map equals only another null map, not an empty one. Pairs are compared in enumeration
    /// order.
    /// </summary>
    public override bool Equals(object? obj) => obj is LoggerSettings o && captureStackTrace == o.captureStackTrace &&
        (logLevels is null ? o.logLevels is null : o.logLevels is not null && logLevels.SequenceEqual(o.logLevels));

    public override int GetHashCode() => captureStackTrace.GetHashCode();
}

public sealed class LoggingSettings
{
    /// <summary>
    /// A group with a null layout gets its messages unformatted from LoggingImpl.
    /// </summary>
    public Dictionary<string, FormatSettings?>? formatSettings;
    /// <summary>
    /// LoggingImpl treats a null value like a name without an entry.
    /// </summary>
    public Dictionary<string, LoggerSettings?>? loggerSettings;

    public LoggingSettings()
    {
    }

    public LoggingSettings(LoggingSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.formatSettings is not null)
        {
            formatSettings = new Dictionary<string, FormatSettings?>();
            foreach (var (k, v) in settings.formatSettings) formatSettings[k] = v is null ? null : new FormatSettings(v);
        }
        if (settings.loggerSettings is not null)
        {
            loggerSettings = new Dictionary<string, LoggerSettings?>();
            foreach (var (k, v) in settings.loggerSettings) loggerSettings[k] = v is null ? null : new LoggerSettings(v);
        }
    }

    public override bool Equals(object? obj) => obj is LoggingSettings o && MapEquals(formatSettings, o.formatSettings) && MapEquals(loggerSettings, o.loggerSettings);

    private static bool MapEquals<T>(Dictionary<string, T?>? a, Dictionary<string, T?>? b) where T : class
    {
        if (a is null || b is null) return a is null && b is null;
        // Zip stops at the shorter map, so without the count check {A} would equal {A, B}. The
        // static Equals copes with null values.
        return a.Count == b.Count && a.Zip(b).All(p => p.First.Key == p.Second.Key && Equals(p.First.Value, p.Second.Value));
    }

    /// <summary>
    /// Equal settings have equal counts, with -1 for a null map. Two formats and three loggers give
    /// 2 ^ 3 = 1.
    /// </summary>
    public override int GetHashCode() => (formatSettings?.Count ?? -1) ^ (loggerSettings?.Count ?? -1);
}
