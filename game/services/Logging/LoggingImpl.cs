/*
 * Turns one call of Log into a call of each handler that takes the record. Log checks the cache,
 * finds a level per handler and the stack capture choice along the name, picks the takers, then
 * formats and delivers. SetSettings and SetLogHandler clear the level cache, because a cached drop
 * holds only for the settings and handlers it was found with. Settings are copied on the way in
 * and out, so callers do not share the object in use.
 */
using System.Diagnostics;

namespace Brask.Game.Services.Logging;

/// <summary>
/// Decides which outputs take a record from the levels set along the logger's dotted name, has it formatted per
/// output and hands it over. A logger whose record no output took is cached with that level, so lower records of it
/// are dropped with one lookup. One lock serialises records and control calls, since the exception loggers and
/// console capture log from other threads.
/// </summary>
public class LoggingImpl : ILoggingControl
{
    /// <summary>
    /// A null handler keeps its group's key but turns the output off, as Log skips it.
    /// </summary>
    private readonly Dictionary<string, ILogHandler?> _logHandlers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LogLevel> _logLevelCache = new(StringComparer.Ordinal);
    private LoggingSettings settings;
    private ILogFormatter? _logFormatter;
    private readonly object _lock = new();

    /// <summary>
    /// A class and not a struct, because Log sets level through the reference kept in its work
    /// list.
    /// </summary>
    private sealed class Handling
    {
        public required ILogHandler logHandler;
        public FormatSettings? formatSettings;
        public LogLevel level;
    }

    public LoggingImpl(ILogFormatter? formatter, ILogHandler? consoleHandler)
    {
        _logFormatter = formatter;
        settings = BuiltInSettings();
        SetLogHandler(Logging.LOG_HANDLER_GROUP_CONSOLE, consoleHandler);
    }

    /// <summary>
    /// Builds a new object on each call. Under these settings the console takes Warn and above; an
    /// Info record, 2, stays below Warn, 3.
    /// </summary>
    public static LoggingSettings BuiltInSettings() => new()
    {
        formatSettings = new Dictionary<string, FormatSettings?>
        {
            [Logging.LOG_HANDLER_GROUP_CONSOLE] = new() { addTimeStamp = true, addLevel = true, addLoggerName = true, addCallerFile = true, addCallerLineNumber = true },
        },
        loggerSettings = new Dictionary<string, LoggerSettings?>
        {
            [Logging.ROOT_LOGGER] = new()
            {
                captureStackTrace = LoggerCaptureStackTrace.DontCapture,
                logLevels = new Dictionary<string, LogLevel> { [Logging.LOG_HANDLER_GROUP_CONSOLE] = LogLevel.Warn },
            },
        },
    };

    /// <summary>How many records were dropped by the level cache without a settings lookup (for tests).</summary>
    public int CacheDrops { get; private set; }

    public virtual LoggingSettings GetSettings()
    {
        lock (_lock) return new LoggingSettings(settings);
    }

    public virtual void SetSettings(LoggingSettings newSettings)
    {
        // Copied before the lock is taken; null throws here, with nothing changed yet.
        var copy = new LoggingSettings(newSettings);
        lock (_lock)
        {
            settings = copy;
            _logLevelCache.Clear();
        }
    }

    public virtual ILogFormatter? logFormatter
    {
        get { lock (_lock) return _logFormatter; }
        // The cache can stay, since the formatter has no part in deciding who takes a record.
        set { lock (_lock) _logFormatter = value; }
    }

    public virtual void SetLogHandler(string handlingGroupName, ILogHandler? logHandler)
    {
        lock (_lock)
        {
            _logHandlers[handlingGroupName] = logHandler;
            _logLevelCache.Clear();
        }
    }

    public void Log(string loggerName, LogLevel level, string? message, object? context, int skipStackFrames,
        string? callerMemberName, string? callerFilePath, int callerLineNumber)
    {
        ArgumentNullException.ThrowIfNull(loggerName);
        lock (_lock)
        {
            // An Info record that no handler took stores 2. Debug, 1, is then dropped here, while
            // Warn, 3, goes through the whole search.
            if (_logLevelCache.TryGetValue(loggerName, out var cached) && cached >= level)
            {
                CacheDrops++;
                return;
            }
            var work = new List<(string group, Handling item)>();
            var wantsTrace = false;
            foreach (var (group, handler) in _logHandlers)
            {
                if (handler is null) continue;
                FormatSettings? fs = null;
                settings.formatSettings?.TryGetValue(group, out fs);
                if (fs is { addStackTrace: true }) wantsTrace = true;
                work.Add((group, new Handling { logHandler = handler, formatSettings = fs, level = LogLevel.NotSet }));
            }
            // NotSet makes the walk below look for a capture choice. DontCapture settles it at
            // once when no output asks for a trace or no formatter is there to write it.
            var capture = wantsTrace && _logFormatter is not null ? LoggerCaptureStackTrace.NotSet : LoggerCaptureStackTrace.DontCapture;
            if (settings.loggerSettings is { } loggers)
            {
                var open = work.Count;
                var name = loggerName;
                // Tries App.Net.Http, App.Net, App and then the root logger. The nearest name with
                // a setting wins, and the walk ends early once the levels and the capture choice
                // are found.
                while (open > 0 || capture == LoggerCaptureStackTrace.NotSet)
                {
                    if (loggers.TryGetValue(name, out var entry) && entry is not null)
                    {
                        if (capture == LoggerCaptureStackTrace.NotSet) capture = entry.captureStackTrace;
                        if (open > 0 && entry.logLevels is { } levels)
                        {
                            foreach (var (group, item) in work)
                            {
                                if (item.level != LogLevel.NotSet) continue;
                                // NotSet counts as missing, so a shorter name can still supply the
                                // level.
                                if (levels.TryGetValue(group, out var l) && l > LogLevel.NotSet)
                                {
                                    item.level = l;
                                    if (--open == 0) break;
                                }
                            }
                        }
                    }
                    if (name.Length == 0) break;
                    if (open > 0 || capture == LoggerCaptureStackTrace.NotSet)
                    {
                        var dot = name.LastIndexOf('.');
                        name = dot < 0 ? Logging.ROOT_LOGGER : name[..dot];
                    }
                }
            }
            var taking = new List<Handling>();
            var takerWantsTrace = false;
            foreach (var (_, item) in work)
            {
                // A handler that found no level still has NotSet, 0, and takes every record. One
                // set to Nothing, 6, does not take even Critical, 5.
                if (item.level > level) continue;
                taking.Add(item);
                if (item.formatSettings is { addStackTrace: true }) takerWantsTrace = true;
            }
            StackTrace? trace = null;
            // Built at most once and shared by the takers. The count includes this method's frame,
            // so moving this line into a helper would shift the trace by one.
            if (capture == LoggerCaptureStackTrace.Capture && takerWantsTrace && _logFormatter is not null)
                trace = new StackTrace(skipStackFrames, true);
            foreach (var item in taking)
            {
                var formatted = _logFormatter is not null && item.formatSettings is not null
                    ? _logFormatter.Format(item.formatSettings, loggerName, level, message, context, callerMemberName, callerFilePath, callerLineNumber, trace)
                    : message ?? "";
                // Runs under the lock, so handlers receive records one at a time.
                item.logHandler.Handle(loggerName, level, message, formatted, context, callerMemberName, callerFilePath, callerLineNumber, trace);
            }
            // Reached only with a level above the cached one, so the stored value rises until the
            // cache is cleared.
            if (taking.Count == 0) _logLevelCache[loggerName] = level;
        }
    }
}
