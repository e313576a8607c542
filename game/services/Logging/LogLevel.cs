/*
 * Defines record severities as ascending numbers, so levels compare directly, plus the stack
 * capture and name position choices.
 */
namespace Brask.Game.Services.Logging;

public enum LogLevel
{
    NotSet = 0,
    Debug = 1,
    Info = 2,
    Warn = 3,
    Error = 4,
    Critical = 5,
    Nothing = 6,
}

public enum LoggerCaptureStackTrace
{
    NotSet = 0,
    DontCapture = 1,
    Capture = 2,
}

public enum LoggerNamePosition
{
    Trailing = 0,
    Leading = 1,
}
