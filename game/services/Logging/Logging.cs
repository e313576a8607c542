/*
 * Holds the single LoggingImpl and the entry points to it. The static constructor creates it, so a
 * logger works without a set-up call; Init with a path then replaces the built-in settings by
 * those of a file. Log counts its own stack frame and passes the record on.
 */
namespace Brask.Game.Services.Logging;

/// <summary>The logging facility: every record of the game goes through <see cref="Log"/>.</summary>
public static class Logging
{
    /// <summary>
    /// The switch names are constants because Conditional takes its symbol as an attribute
    /// argument.
    /// </summary>
    public const string LOGGING_LEVEL_DEBUG = "LOGGING_LEVEL_DEBUG";
    public const string LOGGING_LEVEL_INFO = "LOGGING_LEVEL_INFO";
    public const string LOGGING_LEVEL_WARN = "LOGGING_LEVEL_WARN";
    public const string LOGGING_LEVEL_ERROR = "LOGGING_LEVEL_ERROR";
    public const string LOGGING_LEVEL_CRITICAL = "LOGGING_LEVEL_CRITICAL";
    public const string ROOT_LOGGER = "";
    public const string LOG_HANDLER_GROUP_CONSOLE = "Console";

    private static LoggingImpl? _impl;
    private static readonly object s_init = new();

    static Logging() => Init();

    public static ILogFormatter defaultLogFormatter { get; set; } = new LogFormatter();

    public static ILogHandler defaultLogHandlerConsole { get; set; } = new LogHandlerConsole();

    public static ILoggingControl control => Impl;

    internal static LoggingImpl Impl
    {
        get
        {
            Init();
            return _impl!;
        }
    }

    public static void Init()
    {
        lock (s_init)
        {
            // Later calls return here, so settings already loaded stay in force.
            if (_impl is not null) return;
            defaultLogHandlerConsole ??= new LogHandlerConsole();
            defaultLogFormatter ??= new LogFormatter();
            _impl = new LoggingImpl(defaultLogFormatter, defaultLogHandlerConsole);
        }
    }

    public static void Init(string loggingSettingsFilePath)
    {
        Init();
        // Loading comes before the exchange, so a file that cannot be opened or parsed throws and
        // leaves the current settings in place.
        var s = LoggingSettingsSerialization.LoadFromFile(loggingSettingsFilePath);
        control.SetSettings(s!);
    }

    public static void Log(string loggerName, LogLevel level, string? message, object? context, int skipStackFrames,
        string? callerMemberName, string? callerFilePath, int callerLineNumber) =>
        Impl.Log(loggerName, level, message, context, skipStackFrames + 1, callerMemberName, callerFilePath, callerLineNumber);
}
