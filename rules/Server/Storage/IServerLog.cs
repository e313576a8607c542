/*
 * Contracts through which the on-device server writes its log and reports exceptions that do not
 * stop it, each paired with an implementation that drops everything. OfflineSaveStorage falls back
 * to the silent log when it is given none, so its warnings need no null checks.
 */
namespace Brask.Demk.Meta.Protocol;

/// <summary>The on-device server's log.</summary>
public interface IServerLog
{
    void Info(string message);
    void Warn(string message);
    void Error(string message, Exception? exception = null);
}

public sealed class NullServerLog : IServerLog
{
    /// <summary>
    /// One instance can serve every caller, because the class holds no state.
    /// </summary>
    public static readonly NullServerLog Instance = new();

    public void Info(string message) { }
    public void Warn(string message) { }
    public void Error(string message, Exception? exception = null) { }
}

/// <summary>Reports non-fatal exceptions to crash reporting.</summary>
public interface ICrashlytics
{
    void LogException(Exception exception);
}

public sealed class NullCrashlytics : ICrashlytics
{
    public static readonly NullCrashlytics Instance = new();

    public void LogException(Exception exception) { }
}
