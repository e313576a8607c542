/*
 * Gives calling code several ways to send a record to Logging.Log: through a marker type, through
 * a singleton logger class, or straight from the object that logs. The level methods fix the level
 * and hand over to the LogImpl of their class, which supplies the logger name and forwards the
 * call. That name decides which settings apply, because LoggingImpl shortens it dot by dot to find
 * them. The skipStackFrames count must cover the forwarding methods, so that a captured trace
 * starts at the code that logged; adding or removing a step means changing the count.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Brask.Game.Services.Logging;

// Each level operation is compiled into its callers only when one of its level switches is defined, so a call
// below the build's level costs nothing, its arguments included. Defining a switch enables its level and every one above.

/// <summary>Overrides the type-derived logger name of a class and its subclasses.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class LoggerNameAttribute : Attribute
{
    public LoggerNameAttribute(string loggerName) => this.loggerName = loggerName;

    public string loggerName { get; }
}

/// <summary>
/// Names loggers for StaticLogger and the object extensions. ClassLogger uses the type name
/// directly and does not look at the attribute.
/// </summary>
internal static class LoggerNames
{
    /// <summary>The attribute's name on the type or a base type, else the full type name (nested types joined by "+").</summary>
    public static string Of(Type type)
    {
        // Walks from the type towards object, so the nearest attribute wins. If only the base
        // class carries "Net", a subclass logs as Net too. An attribute with a null name is passed
        // over.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var a = (LoggerNameAttribute?)Attribute.GetCustomAttribute(t, typeof(LoggerNameAttribute), false);
            if (a?.loggerName is { } n) return n;
        }
        // FullName is null for some types, such as open generic parameters. A nested
        // Game.Hud+Logger has its last dot before Hud, so LoggingImpl looks next at Game, not at
        // Game.Hud.
        return type.FullName ?? type.Name;
    }
}

/// <summary>A logger named after the marker type T, usually a nested class Logger of the class that logs.</summary>
public class StaticLogger<T>
{
    /// <summary>
    /// The default of 1 stands for this method's own frame; a helper that wraps the call passes 2
    /// to start the trace at its own caller. The caller parameters are filled in at the call site,
    /// so such a helper must also pass its own on to keep the real place.
    /// </summary>
    [Conditional(Logging.LOGGING_LEVEL_DEBUG)]
    public static void Debug(string message, object? context = null, int skipStackFrames = 1,
        [CallerMemberName] string? callerMemberName = null, [CallerFilePath] string? callerFilePath = null, [CallerLineNumber] int callerLineNumber = -1) =>
        LogImpl(LogLevel.Debug, message, context, skipStackFrames + 1, callerMemberName, callerFilePath, callerLineNumber);

    /// <summary>
    /// Several Conditional attributes on one method act as alternatives. With only
    /// LOGGING_LEVEL_WARN defined, calls to Debug and Info vanish, while Warn, Error and Critical
    /// stay.
    /// </summary>
    [Conditional(Logging.LOGGING_LEVEL_DEBUG), Conditional(Logging.LOGGING_LEVEL_INFO)]
    public static void Info(string message, object? context = null, int skipStackFrames = 1,
        [CallerMemberName] string? callerMemberName = null, [CallerFilePath] string? callerFilePath = null, [CallerLineNumber] int callerLineNumber = -1) =>
        LogImpl(LogLevel.Info, message, context, skipStackFrames + 1, callerMemberName, callerFilePath, callerLineNumber);

    [Conditional(Logging.LOGGING_LEVEL_DEBUG), Conditional(Logging.LOGGING_LEVEL_INFO), Conditional(Logging.LOGGING_LEVEL_WARN)]
    public static void Warn(string message, object? context = null, int skipStackFrames = 1,
        [CallerMemberName] string? callerMemberName = null, [CallerFilePath] string? callerFilePath = null, [CallerLineNumber] int callerLineNumber = -1) =>
        LogImpl(LogLevel.Warn, message, context, skipStackFrames + 1, callerMemberName, callerFilePath, callerLineNumber);

    [Conditional(Logging.LOGGING_LEVEL_DEBUG), Conditional(Logging.LOGGING_LEVEL_INFO), Conditional(Logging.LOGGING_LEVEL_WARN), Conditional(Logging.LOGGING_LEVEL_ERROR)]
    public static void Error(string message, object? context = null, int skipStackFrames = 1,
        [CallerMemberName] string? callerMemberName = null, [CallerFilePath] string? callerFilePath = null, [CallerLineNumber] int callerLineNumber = -1) =>
        LogImpl(LogLevel.Error, message, context, skipStackFrames + 1, callerMemberName, callerFilePath, callerLineNumber);

    [Conditional(Logging.LOGGING_LEVEL_DEBUG), Conditional(Logging.LOGGING_LEVEL_INFO), Conditional(Logging.LOGGING_LEVEL_WARN), Conditional(Logging.LOGGING_LEVEL_ERROR), Conditional(Logging.LOGGING_LEVEL_CRITICAL)]
    public static void Critical(string message, object? context = null, int skipStackFrames = 1,
        [CallerMemberName] string? callerMemberName = null, [CallerFilePath] string? callerFilePath = null, [CallerLineNumber] int callerLineNumber = -1) =>
        LogImpl(LogLevel.Critical, message, context, skipStackFrames + 1, callerMemberName, callerFilePath, callerLineNumber);

    /// <summary>
    /// Has no Conditional attribute, so a direct call stays in the build whatever switches are
    /// defined. With the default, the count is 1 in Debug, 2 here, 3 in Logging.Log and 4 in
    /// LoggingImpl.Log, which matches the four logging frames to skip.
    /// </summary>
    public static void LogImpl(LogLevel level, string message, object? context, int skipStackFrames,
        string? callerMemberName, string? callerFilePath, int callerLineNumber) =>
        Logging.Log(LoggerNames.Of(typeof(T)), level, message, context, skipStackFrames + 1, callerMemberName, callerFilePath, callerLineNumber);
}

/// <summary>A logger whose name the deriving singleton's constructor sets; messages are composite format strings.</summary>
public abstract class LoggerSingleton<TKey> where TKey : LoggerSingleton<TKey>, new()
{
    /// <summary>
    /// Static fields of a generic class exist once per type argument, so each TKey has its own name
    /// and instance.
    /// </summary>
    private static string? _name;
    private static TKey? _initInstance;

    /// <summary>
    /// To be called from the deriving constructor, as AppLogger and ClassLogger do. Without it the
    /// name stays null and LoggingImpl.Log throws ArgumentNullException.
    /// </summary>
    protected static void SetLoggerName(string name) => _name = name;

    /// <summary>
    /// The instance is wanted only for its constructor, which stores the name; later calls find it
    /// and do nothing.
    /// </summary>
    private static void EnsureNameInit() => _initInstance ??= new TKey();

    /// <summary>
    /// The 2 covers this method and LogImpl. These overloads collect no caller member, file or
    /// line, so LogImpl passes null, null and -1.
    /// </summary>
    [Conditional(Logging.LOGGING_LEVEL_DEBUG)]
    public static void Debug(string format, params object?[] args) => LogImpl(LogLevel.Debug, null, 2, format, args);

    [Conditional(Logging.LOGGING_LEVEL_DEBUG), Conditional(Logging.LOGGING_LEVEL_INFO)]
    public static void Info(string format, params object?[] args) => LogImpl(LogLevel.Info, null, 2, format, args);

    [Conditional(Logging.LOGGING_LEVEL_DEBUG), Conditional(Logging.LOGGING_LEVEL_INFO), Conditional(Logging.LOGGING_LEVEL_WARN)]
    public static void Warn(string format, params object?[] args) => LogImpl(LogLevel.Warn, null, 2, format, args);

    [Conditional(Logging.LOGGING_LEVEL_DEBUG), Conditional(Logging.LOGGING_LEVEL_INFO), Conditional(Logging.LOGGING_LEVEL_WARN), Conditional(Logging.LOGGING_LEVEL_ERROR)]
    public static void Error(string format, params object?[] args) => LogImpl(LogLevel.Error, null, 2, format, args);

    [Conditional(Logging.LOGGING_LEVEL_DEBUG), Conditional(Logging.LOGGING_LEVEL_INFO), Conditional(Logging.LOGGING_LEVEL_WARN), Conditional(Logging.LOGGING_LEVEL_ERROR), Conditional(Logging.LOGGING_LEVEL_CRITICAL)]
    public static void Critical(string format, params object?[] args) => LogImpl(LogLevel.Critical, null, 2, format, args);

    /// <summary>
    /// An EngineObject as first argument selects this overload and becomes the context. It is not a
    /// format argument: {0} is the first value after the format.
    /// </summary>
    [Conditional(Logging.LOGGING_LEVEL_DEBUG)]
    public static void Debug(Platform.Engine.EngineObject context, string format, params object?[] args) => LogImpl(LogLevel.Debug, context, 2, format, args);

    [Conditional(Logging.LOGGING_LEVEL_DEBUG), Conditional(Logging.LOGGING_LEVEL_INFO)]
    public static void Info(Platform.Engine.EngineObject context, string format, params object?[] args) => LogImpl(LogLevel.Info, context, 2, format, args);

    [Conditional(Logging.LOGGING_LEVEL_DEBUG), Conditional(Logging.LOGGING_LEVEL_INFO), Conditional(Logging.LOGGING_LEVEL_WARN)]
    public static void Warn(Platform.Engine.EngineObject context, string format, params object?[] args) => LogImpl(LogLevel.Warn, context, 2, format, args);

    [Conditional(Logging.LOGGING_LEVEL_DEBUG), Conditional(Logging.LOGGING_LEVEL_INFO), Conditional(Logging.LOGGING_LEVEL_WARN), Conditional(Logging.LOGGING_LEVEL_ERROR)]
    public static void Error(Platform.Engine.EngineObject context, string format, params object?[] args) => LogImpl(LogLevel.Error, context, 2, format, args);

    [Conditional(Logging.LOGGING_LEVEL_DEBUG), Conditional(Logging.LOGGING_LEVEL_INFO), Conditional(Logging.LOGGING_LEVEL_WARN), Conditional(Logging.LOGGING_LEVEL_ERROR), Conditional(Logging.LOGGING_LEVEL_CRITICAL)]
    public static void Critical(Platform.Engine.EngineObject context, string format, params object?[] args) => LogImpl(LogLevel.Critical, context, 2, format, args);

    public static void LogImpl(LogLevel level, object? context, int skipStackFrames, string format, object?[]? args)
    {
        // Must come before _name is read, which may still be null on the first call.
        EnsureNameInit();
        // Without arguments the text goes out as it stands, so "{x}" stays "{x}". With arguments,
        // the invariant culture writes 1.5 with a point on every machine. Formatting comes before
        // the level check, so a placeholder without an argument throws FormatException even if no
        // output would take the record.
        var message = args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, format, args) : format;
        Logging.Log(_name!, level, message, context, skipStackFrames + 1, null, null, -1);
    }
}

/// <summary>
/// TClass supplies the name, while TSelf keys the static state. Two logger classes for one TClass
/// share a name but not their fields.
/// </summary>
public abstract class ClassLogger<TClass, TSelf> : LoggerSingleton<TSelf> where TSelf : ClassLogger<TClass, TSelf>, new()
{
    protected ClassLogger() => SetLoggerName(typeof(TClass).FullName ?? typeof(TClass).Name);
}

/// <summary>
/// Logs under one fixed name. It has no dot, so LoggingImpl looks up App and then the root logger.
/// </summary>
public sealed class AppLogger : LoggerSingleton<AppLogger>
{
    public const string APP_LOGGER = "App";

    public AppLogger() => SetLoggerName(APP_LOGGER);
}

/// <summary>Logging from any object, under the name of its own type; the object is the default context.</summary>
public static class DiagnosticsObjectExtension
{
    /// <summary>
    /// The caller cannot set the frame count here; the fixed 2 covers this method and LogImpl. A
    /// wrapper that needs more calls LogImpl with a larger number.
    /// </summary>
    [Conditional(Logging.LOGGING_LEVEL_DEBUG)]
    public static void Debug(this object sender, string message, object? context = null,
        [CallerMemberName] string? callerMemberName = null, [CallerFilePath] string? callerFilePath = null, [CallerLineNumber] int callerLineNumber = -1) =>
        LogImpl(sender, LogLevel.Debug, message, context, callerMemberName, callerFilePath, callerLineNumber, 2);

    [Conditional(Logging.LOGGING_LEVEL_DEBUG), Conditional(Logging.LOGGING_LEVEL_INFO)]
    public static void Info(this object sender, string message, object? context = null,
        [CallerMemberName] string? callerMemberName = null, [CallerFilePath] string? callerFilePath = null, [CallerLineNumber] int callerLineNumber = -1) =>
        LogImpl(sender, LogLevel.Info, message, context, callerMemberName, callerFilePath, callerLineNumber, 2);

    [Conditional(Logging.LOGGING_LEVEL_DEBUG), Conditional(Logging.LOGGING_LEVEL_INFO), Conditional(Logging.LOGGING_LEVEL_WARN)]
    public static void Warn(this object sender, string message, object? context = null,
        [CallerMemberName] string? callerMemberName = null, [CallerFilePath] string? callerFilePath = null, [CallerLineNumber] int callerLineNumber = -1) =>
        LogImpl(sender, LogLevel.Warn, message, context, callerMemberName, callerFilePath, callerLineNumber, 2);

    [Conditional(Logging.LOGGING_LEVEL_DEBUG), Conditional(Logging.LOGGING_LEVEL_INFO), Conditional(Logging.LOGGING_LEVEL_WARN), Conditional(Logging.LOGGING_LEVEL_ERROR)]
    public static void Error(this object sender, string message, object? context = null,
        [CallerMemberName] string? callerMemberName = null, [CallerFilePath] string? callerFilePath = null, [CallerLineNumber] int callerLineNumber = -1) =>
        LogImpl(sender, LogLevel.Error, message, context, callerMemberName, callerFilePath, callerLineNumber, 2);

    [Conditional(Logging.LOGGING_LEVEL_DEBUG), Conditional(Logging.LOGGING_LEVEL_INFO), Conditional(Logging.LOGGING_LEVEL_WARN), Conditional(Logging.LOGGING_LEVEL_ERROR), Conditional(Logging.LOGGING_LEVEL_CRITICAL)]
    public static void Critical(this object sender, string message, object? context = null,
        [CallerMemberName] string? callerMemberName = null, [CallerFilePath] string? callerFilePath = null, [CallerLineNumber] int callerLineNumber = -1) =>
        LogImpl(sender, LogLevel.Critical, message, context, callerMemberName, callerFilePath, callerLineNumber, 2);

    /// <summary>
    /// GetType gives the run-time type, so a method inherited from a base class logs under the name
    /// of the actual subclass. A null sender throws NullReferenceException here, although the
    /// extension call itself is allowed on null.
    /// </summary>
    public static void LogImpl(object sender, LogLevel level, string message, object? context,
        string? callerMemberName, string? callerFilePath, int callerLineNumber, int skipStackFrames) =>
        Logging.Log(LoggerNames.Of(sender.GetType()), level, message, context ?? sender, skipStackFrames + 1, callerMemberName, callerFilePath, callerLineNumber);
}
