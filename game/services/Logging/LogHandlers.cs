/*
 * Sends formatted records to standard error, a file or the engine log, and can replace the console
 * writers with ones that turn written text into records. Because outputs can feed back into
 * logging, two guards break the loops: the console handler and TrackingStream share
 * LogLock<TrackingStream>, while the engine-log handler and listener share EngineLogLock. A
 * guarded path that finds its lock held returns without logging. The Start and Stop methods switch
 * the capturing writers and the listener on and off.
 */
using System.Diagnostics;
using System.Text;
using Platform.Engine;

namespace Brask.Game.Services.Logging;

/// <summary>A per-thread lock: the threads inside a console write, so a thread already writing logs nothing more.</summary>
public static class LogLock<T>
{
    /// <summary>
    /// A static field of a generic type exists once per type argument, so each T has an independent
    /// set of threads.
    /// </summary>
    private static readonly HashSet<Thread> _locked = new();

    /// <summary>
    /// Returns false if the current thread already holds the lock; it does not wait for other
    /// holders. Only a caller that got true may call Unlock, otherwise it would release the hold of
    /// an outer call.
    /// </summary>
    public static bool TryLock()
    {
        lock (_locked) return _locked.Add(Thread.CurrentThread);
    }

    public static void Unlock()
    {
        lock (_locked) _locked.Remove(Thread.CurrentThread);
    }
}

/// <summary>Counts engine-log writes in progress, so what the engine log hears back is not logged again.</summary>
public static class EngineLogLock
{
    /// <summary>
    /// A count rather than a flag, so nested Lock calls stay locked until the last matching Unlock.
    /// </summary>
    private static int _lockCount;

    public static bool locked => _lockCount > 0;

    public static void Lock() => _lockCount++;

    public static void Unlock() => _lockCount--;
}

/// <summary>Writes records to standard error.</summary>
public sealed class LogHandlerConsole : ILogHandler
{
    public void Handle(string loggerName, LogLevel level, string? message, string formattedMessage, object? context,
        string? callerMemberName, string? callerFilePath, int callerLineNumber, StackTrace? stackTrace)
    {
        // Console.Error may itself be a TrackingStream. Holding the lock during the write lets the
        // text through to the real stream but keeps it from becoming another record.
        if (!LogLock<TrackingStream>.TryLock()) return;
        try
        {
            Console.Error.WriteLine(formattedMessage);
        }
        finally
        {
            LogLock<TrackingStream>.Unlock();
        }
    }
}

/// <summary>Writes records to one file, opened at the first record; the previous run's file is kept as ".bak".</summary>
public sealed class LogHandlerFile : ILogHandler, IDisposable
{
    /// <summary>
    /// Null before the first record and after Dispose; a record handled after Dispose opens the
    /// file again and empties it.
    /// </summary>
    private StreamWriter? _streamWriter;
    private readonly string _path;

    public LogHandlerFile(string path)
    {
        _path = path;
        try
        {
            // The copy must happen here, because opening the file for the first record truncates
            // it. Only one earlier file is kept: log.txt goes to log.txt.bak, replacing the
            // previous backup.
            if (File.Exists(path)) File.Copy(path, string.Format("{0}.bak", path), overwrite: true);
        }
        catch (Exception)
        {
            // A missing backup must not stop logging.
        }
    }

    public string path => _path;

    public void Handle(string loggerName, LogLevel level, string? message, string formattedMessage, object? context,
        string? callerMemberName, string? callerFilePath, int callerLineNumber, StackTrace? stackTrace)
    {
        try
        {
            if (_streamWriter is null)
            {
                // FileShare.Read lets other programs read the log while it is being written.
                // AutoFlush pushes each record out at once, so little is lost if the process ends
                // abruptly, and the encoding writes no byte order mark.
                var stream = new FileStream(_path, FileMode.Create, FileAccess.Write, FileShare.Read);
                _streamWriter = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
            _streamWriter.WriteLine(formattedMessage);
        }
        catch (Exception)
        {
            // The log file never fails its caller; a failed open is tried again at the next record.
        }
    }

    public void Dispose()
    {
        _streamWriter?.Dispose();
        _streamWriter = null;
    }
}

/// <summary>Writes records to the engine log: below Warn as messages, Warn as warnings, Error and up as errors.</summary>
public sealed class LogHandlerEngineLog : ILogHandler
{
    public void Handle(string loggerName, LogLevel level, string? message, string formattedMessage, object? context,
        string? callerMemberName, string? callerFilePath, int callerLineNumber, StackTrace? stackTrace)
    {
        // Drops a record that arises while the engine log is being written, which would otherwise
        // recurse.
        if (EngineLogLock.locked) return;
        EngineLogLock.Lock();
        try
        {
            // A context of another type becomes null here; it can still show in the formatted
            // text.
            var engineContext = context as EngineObject;
            if (level < LogLevel.Warn) EngineLog.Info(formattedMessage, engineContext);
            else if (level == LogLevel.Warn) EngineLog.Warning(formattedMessage, engineContext);
            else EngineLog.Error(formattedMessage, engineContext);
        }
        finally
        {
            EngineLogLock.Unlock();
        }
    }
}

/// <summary>A stream that also logs what is written through it.</summary>
public sealed class TrackingStream : Stream
{
    private readonly Stream _stream;
    private readonly string _loggerName;
    private readonly LogLevel _logLevel;
    /// <summary>
    /// Passed on to Logging.Log with 1 added for Write's own frame.
    /// </summary>
    private readonly int _skipStackFrames;
    private readonly Decoder _decoder = new UTF8Encoding(false).GetDecoder();

    public TrackingStream(Stream stream, string loggerName, LogLevel logLevel, int skipStackFrames)
    {
        _stream = stream;
        _loggerName = loggerName;
        _logLevel = logLevel;
        _skipStackFrames = skipStackFrames;
    }

    /// <summary>
    /// Everything except Write passes straight through to the wrapped stream.
    /// </summary>
    public override bool CanRead => _stream.CanRead;
    public override bool CanSeek => _stream.CanSeek;
    public override bool CanWrite => _stream.CanWrite;
    public override long Length => _stream.Length;
    public override long Position { get => _stream.Position; set => _stream.Position = value; }
    public override void Flush() => _stream.Flush();
    public override long Seek(long offset, SeekOrigin origin) => _stream.Seek(offset, origin);
    public override void SetLength(long value) => _stream.SetLength(value);
    public override int Read(byte[] buffer, int offset, int count) => _stream.Read(buffer, offset, count);

    public override void Write(byte[] buffer, int offset, int count)
    {
        // The real output comes first, so text still appears when the lock suppresses its record.
        _stream.Write(buffer, offset, count);
        if (!LogLock<TrackingStream>.TryLock()) return;
        try
        {
            // A split multi-byte character shows as replacement text, as the plain decoder would.
            var text = Encoding.UTF8.GetString(buffer, offset, count);
            // Raw bytes carry no call site, hence the null names and -1.
            Logging.Log(_loggerName, _logLevel, text, null, _skipStackFrames + 1, null, null, -1);
        }
        finally
        {
            LogLock<TrackingStream>.Unlock();
        }
    }
}

public static class ConsoleOutLogger
{
    public const string CONSOLE_OUT_LOGGER = "Console.Out";

    /// <summary>
    /// AutoFlush hands each console write to the TrackingStream at once; without it, text would
    /// wait in the writer's buffer and be logged late and in lumps. Calls are compiled only where
    /// the debug symbol is defined.
    /// </summary>
    [Conditional(Logging.LOGGING_LEVEL_DEBUG)]
    public static void Start() =>
        Console.SetOut(new StreamWriter(new TrackingStream(Console.OpenStandardOutput(), CONSOLE_OUT_LOGGER, LogLevel.Debug, 4), new UTF8Encoding(false)) { AutoFlush = true });

    /// <summary>
    /// Installs a fresh writer on standard output rather than restoring the one in place before
    /// Start, so a custom writer set earlier does not come back.
    /// </summary>
    public static void Stop() => Console.SetOut(new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = true });
}

public static class ConsoleErrorLogger
{
    public const string CONSOLE_ERROR_LOGGER = "Console.Error";

    /// <summary>
    /// Captured text is logged at Error, and calls are compiled where a symbol from debug to error
    /// is defined.
    /// </summary>
    [Conditional(Logging.LOGGING_LEVEL_DEBUG), Conditional(Logging.LOGGING_LEVEL_INFO), Conditional(Logging.LOGGING_LEVEL_WARN), Conditional(Logging.LOGGING_LEVEL_ERROR)]
    public static void Start() =>
        Console.SetError(new StreamWriter(new TrackingStream(Console.OpenStandardError(), CONSOLE_ERROR_LOGGER, LogLevel.Error, 4), new UTF8Encoding(false)) { AutoFlush = true });

    [Conditional(Logging.LOGGING_LEVEL_DEBUG), Conditional(Logging.LOGGING_LEVEL_INFO), Conditional(Logging.LOGGING_LEVEL_WARN), Conditional(Logging.LOGGING_LEVEL_ERROR)]
    public static void Stop() => Console.SetError(new StreamWriter(Console.OpenStandardError(), new UTF8Encoding(false)) { AutoFlush = true });
}

/// <summary>Hears the engine log; forwards nothing, so engine messages never come back as records.</summary>
public static class EngineLogListener
{
    public const string ENGINE_LOG_LOGGER = "EngineLog";

    [LoggerName(ENGINE_LOG_LOGGER)]
    public sealed class Logger : StaticLogger<Logger>
    {
    }

    public static void Start()
    {
        // Unsubscribing first leaves a single subscription however often Start is called.
        EngineLog.Logged -= OnLogMessageReceived;
        EngineLog.Logged += OnLogMessageReceived;
    }

    public static void Stop() => EngineLog.Logged -= OnLogMessageReceived;

    private static void OnLogMessageReceived(LogEntry entry)
    {
        if (EngineLogLock.locked) return;
        EngineLogLock.Lock();
        EngineLogLock.Unlock();
    }
}
