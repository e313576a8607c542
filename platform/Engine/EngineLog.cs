namespace Platform.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>One message of the engine log.</summary>
public sealed record LogEntry(LogLevel Level, string Message, Exception? Exception, EngineObject? Context, DateTime TimeUtc);

/// <summary>
/// The process-wide engine log. Subscribers hear every entry on the thread that logged it; a failing subscriber
/// is dropped from that call and never breaks the caller.
/// </summary>
public static class EngineLog
{
    private static readonly object s_gate = new();

    /// <summary>Raised for every entry.</summary>
    public static event Action<LogEntry>? Logged;

    /// <summary>Echo entries to the console (the desktop host turns this on).</summary>
    public static bool EchoToConsole { get; set; }

    public static void Info(string message, EngineObject? context = null) => Write(LogLevel.Info, message, null, context);

    public static void Warning(string message, EngineObject? context = null) => Write(LogLevel.Warning, message, null, context);

    public static void Error(string message, EngineObject? context = null) => Write(LogLevel.Error, message, null, context);

    public static void Exception(Exception exception, EngineObject? context = null) =>
        Write(LogLevel.Exception, $"{exception.GetType().Name}: {exception.Message}", exception, context);

    private static void Write(LogLevel level, string message, Exception? exception, EngineObject? context)
    {
        var entry = new LogEntry(level, message, exception, context, DateTime.UtcNow);
        if (EchoToConsole)
        {
            lock (s_gate)
            {
                var w = level == LogLevel.Info ? Console.Out : Console.Error;
                w.WriteLine($"[{level}] {message}");
                if (exception is not null) w.WriteLine(exception);
            }
        }
        var handlers = Logged;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<LogEntry>)d)(entry); }
            catch (Exception e)
            {
                // A broken listener must not take the game down; tell the console only to avoid recursion.
                Console.Error.WriteLine($"Engine log listener failed: {e.Message}");
            }
        }
    }
}
