/*
 * Defines the contracts between the logging control, the formatter that turns a record into text
 * and the outputs that receive that text.
 */
using System.Diagnostics;

namespace Brask.Game.Services.Logging;

/// <summary>An output that takes formatted records.</summary>
public interface ILogHandler
{
    /// <summary>
    /// Gets the raw message beside the formatted one. An unknown call site comes as null names and
    /// line -1.
    /// </summary>
    void Handle(string loggerName, LogLevel level, string? message, string formattedMessage, object? context,
        string? callerMemberName, string? callerFilePath, int callerLineNumber, StackTrace? stackTrace);
}

public interface ILogFormatter
{
    string Format(FormatSettings formatSettings, string loggerName, LogLevel level, string? message, object? context,
        string? callerMemberName, string? callerFilePath, int callerLineNumber, StackTrace? stackTrace);
}

public interface ILoggingControl
{
    LoggingSettings GetSettings();
    void SetSettings(LoggingSettings settings);
    ILogFormatter? logFormatter { get; set; }
    /// <summary>
    /// Start-up passes null for the console group to turn that output off.
    /// </summary>
    void SetLogHandler(string handlingGroupName, ILogHandler? logHandler);
}
