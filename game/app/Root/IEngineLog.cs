namespace Brask.Game.App.Root;

public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

public delegate void LogMessageHandler(string condition, string stackTrace, LogType type);

/// <summary>The engine's log, and its event raised on the main thread for every message.</summary>
public interface IEngineLog
{
    void Log(string message);

    void LogWarning(string message);

    void LogError(string message);

    /// <summary>Logs a failure as a message of the exception type.</summary>
    void LogException(Exception exception);

    event LogMessageHandler logMessageReceived;

    /// <summary>
    /// The failure object of every exception entry, on the main thread, raised before <see cref="logMessageReceived"/>
    /// carries the same entry as text: for the failures whose window needs more than their text.
    /// </summary>
    event Action<Exception> exceptionLogged { add { } remove { } }
}
