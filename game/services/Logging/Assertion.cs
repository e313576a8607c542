/*
 * Routes the Check, Fail and Assert overloads into InternalAssertFailure, which writes a record,
 * finds the call site, asks the alert hook and, unless told to ignore, calls the break hook. The
 * hooks, the logging flag and the set of ignored sites are static, so they hold for the whole
 * process and should be set up before the first check. Two further classes subscribe to the
 * runtime's events for unhandled exceptions and unobserved task exceptions and turn each event
 * into an Error record.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Brask.Game.Services.Logging;

/// <summary>Asks the user about a failed assertion; blocks until answered; returns the index of the pressed button.</summary>
public delegate int ShowAlertSyncDelegate(string title, string message, string[] buttonTitles);

/// <summary>
/// Receives the failing call site; an unknown path arrives as an empty string, not as null.
/// </summary>
public delegate void BreakDelegate(string callerFilePath, int callerLineNumber);

/// <summary>
/// Checks conditions; a failure logs at Critical under "Assertion", asks through the alert hook (Break, Ignore,
/// IgnoreAlways) when one is installed and otherwise breaks, which by default ends the process. Call sites exist only
/// in builds that define ASSERTION_ENABLED.
/// </summary>
public static class Assertion
{
    public const string ASSERTION_ENABLED = "ASSERTION_ENABLED";
    public const string ASSERTION_LOGGER = "Assertion";

    private static ShowAlertSyncDelegate? _showAlertSyncDelegate;
    private static BreakDelegate _breakDelegate = DefaultBreak;
    /// <summary>
    /// Only InitLogging sets this and nothing here clears it; until then a failure writes no record
    /// but still alerts or breaks.
    /// </summary>
    private static bool _isLoggingEnabled;
    /// <summary>
    /// Call sites answered with IgnoreAlways, kept until the process ends. The set is read only
    /// when an alert hook is installed and the file path is known.
    /// </summary>
    private static readonly HashSet<AssertionIdentifier> _ignoredAssertions = new();

    /// <summary>
    /// Identifies an assertion by file and line alone, so two assertions on the same line share one
    /// IgnoreAlways answer, whatever their messages.
    /// </summary>
    public readonly struct AssertionIdentifier : IEquatable<AssertionIdentifier>
    {
        private readonly string _fileName;
        private readonly int _lineNumber;

        public AssertionIdentifier(string? fileName, int lineNumber)
        {
            _fileName = fileName ?? "";
            _lineNumber = lineNumber;
        }

        public bool Equals(AssertionIdentifier other) => string.Equals(_fileName, other._fileName, StringComparison.Ordinal) && _lineNumber == other._lineNumber;

        public override bool Equals(object? obj) => obj is AssertionIdentifier o && Equals(o);

        public override int GetHashCode() => _fileName.GetHashCode() ^ _lineNumber;
    }

    public sealed class Exception : System.Exception
    {
        public Exception() { }
        public Exception(string message) : base(message) { }
        public Exception(string message, System.Exception inner) : base(message, inner) { }
    }

    /// <summary>
    /// Passing null removes the prompt, and failures then go straight to the break hook.
    /// </summary>
    public static void InitShowAlertSyncDelegate(ShowAlertSyncDelegate? d) => _showAlertSyncDelegate = d;

    public static void InitBreakDelegate(BreakDelegate d) => _breakDelegate = d;

    /// <summary>
    /// The attributes combine as "or": a call to this method is compiled if at least one of the
    /// named symbols is defined in the calling project.
    /// </summary>
    [Conditional(Logging.LOGGING_LEVEL_DEBUG), Conditional(Logging.LOGGING_LEVEL_INFO), Conditional(Logging.LOGGING_LEVEL_WARN), Conditional(Logging.LOGGING_LEVEL_ERROR), Conditional(Logging.LOGGING_LEVEL_CRITICAL)]
    public static void InitLogging() => _isLoggingEnabled = true;

    /// <summary>
    /// Ignores the location and ends the process with exit code 1, so the default break does not
    /// return to the failing code.
    /// </summary>
    public static void DefaultBreak(string callerFilePath, int callerLineNumber) => Environment.Exit(1);

    /// <summary>
    /// Without ASSERTION_ENABLED the call vanishes together with the evaluation of its arguments,
    /// so the condition must have no side effects the program needs. The empty path and -1 mean
    /// "location unknown" and make InternalAssertFailure read it from the stack; the 2 counts the
    /// frames of InternalAssert's callee and this method, and InternalAssert adds its own.
    /// </summary>
    [Conditional(ASSERTION_ENABLED)]
    public static void Check(bool condition) => InternalAssert(condition, "", null, 2, "", "", -1);

    /// <summary>
    /// The message is formatted before the condition is examined, so the format string must suit
    /// its arguments even when the check passes.
    /// </summary>
    [Conditional(ASSERTION_ENABLED)]
    public static void Check(bool condition, string format, params object?[] args) => InternalAssert(condition, FormatImpl(format, args), null, 2, "", "", -1);

    [Conditional(ASSERTION_ENABLED)]
    public static void Check(bool condition, Platform.Engine.EngineObject context) => InternalAssert(condition, "", context, 2, "", "", -1);

    [Conditional(ASSERTION_ENABLED)]
    public static void Check(bool condition, Platform.Engine.EngineObject context, string format, params object?[] args) =>
        InternalAssert(condition, FormatImpl(format, args), context, 2, "", "", -1);

    /// <summary>
    /// Calls InternalAssertFailure directly, so skipping 2 frames, that method and this one,
    /// already lands on the caller.
    /// </summary>
    [Conditional(ASSERTION_ENABLED)]
    public static void Fail() => InternalAssertFailure("", null, 2, "", "", -1);

    [Conditional(ASSERTION_ENABLED)]
    public static void Fail(string format, params object?[] args) => InternalAssertFailure(FormatImpl(format, args), null, 2, "", "", -1);

    [Conditional(ASSERTION_ENABLED)]
    public static void Fail(Platform.Engine.EngineObject context) => InternalAssertFailure("", context, 2, "", "", -1);

    [Conditional(ASSERTION_ENABLED)]
    public static void Fail(Platform.Engine.EngineObject context, string format, params object?[] args) => InternalAssertFailure(FormatImpl(format, args), context, 2, "", "", -1);

    /// <summary>
    /// The compiler fills in member, path and line at the call site, so the location is known
    /// without debug symbols and IgnoreAlways can be offered.
    /// </summary>
    [Conditional(ASSERTION_ENABLED)]
    public static void Assert(bool condition, string message, object? context = null,
        [CallerMemberName] string callerMemberName = "", [CallerFilePath] string callerFilePath = "", [CallerLineNumber] int callerLineNumber = -1) =>
        InternalAssert(condition, message, context, 1, callerMemberName, callerFilePath, callerLineNumber);

    [Conditional(ASSERTION_ENABLED)]
    public static void AssertFailure(string message, object? context = null,
        [CallerMemberName] string callerMemberName = "", [CallerFilePath] string callerFilePath = "", [CallerLineNumber] int callerLineNumber = -1) =>
        InternalAssertFailure(message, context, 1, callerMemberName, callerFilePath, callerLineNumber);

    /// <summary>
    /// Without arguments the text is returned untouched, so literal braces such as "{x}" are
    /// harmless. With arguments the invariant culture applies: "{0}" with 1.5 gives "1.5" under any
    /// user locale.
    /// </summary>
    public static string FormatImpl(string format, object?[]? args) =>
        args is { Length: > 0 } ? string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args) : format;

    public static void InternalAssert(bool condition, string message, object? context, int skipStackFrames,
        string? callerMemberName, string? callerFilePath, int callerLineNumber)
    {
        // The extra 1 covers this method's own frame: Check passes 2, so 3 are skipped and the
        // trace starts at Check's caller.
        if (!condition) InternalAssertFailure(message, context, skipStackFrames + 1, callerMemberName, callerFilePath, callerLineNumber);
    }

    public static void InternalAssertFailure(string message, object? context, int skipStackFrames,
        string? callerMemberName, string? callerFilePath, int callerLineNumber)
    {
        // Logging comes first, so a record exists even if the break ends the process; sites
        // already ignored are logged as well.
        if (_isLoggingEnabled) Logging.Log(ASSERTION_LOGGER, LogLevel.Critical, message, context, skipStackFrames + 1, callerMemberName, callerFilePath, callerLineNumber);
        var trace = new StackTrace(skipStackFrames, true);
        // Frame 0 supplies the location when the caller gave none. Without debug symbols the file
        // name stays null, and the path is then treated as unknown below.
        if (string.IsNullOrEmpty(callerFilePath) && trace.FrameCount > 0)
        {
            var frame = trace.GetFrame(0)!;
            callerFilePath = frame.GetFileName();
            callerLineNumber = frame.GetFileLineNumber();
        }
        if (_showAlertSyncDelegate is { } alert)
        {
            if (Logging.control.logFormatter is { } formatter)
                message = formatter.Format(new FormatSettings { addStackTrace = true }, ASSERTION_LOGGER, LogLevel.Nothing, message, context,
                    callerMemberName, callerFilePath, callerLineNumber, trace);
            int answer;
            // Without a path there is nothing to remember the site by, so IgnoreAlways is not
            // offered.
            if (string.IsNullOrEmpty(callerFilePath))
            {
                answer = alert("Assertion", message, ["Break", "Ignore"]);
            }
            else
            {
                var id = new AssertionIdentifier(callerFilePath, callerLineNumber);
                // Returns before both the prompt and the break.
                if (_ignoredAssertions.Contains(id)) return;
                answer = alert("Assertion", message, ["Break", "Ignore", "IgnoreAlways"]);
                if (answer == 2)
                {
                    _ignoredAssertions.Add(id);
                    return;
                }
            }
            // Only index 0 breaks; 1, or any unexpected index such as -1, counts as Ignore.
            if (answer != 0) return;
        }
        _breakDelegate(callerFilePath ?? "", callerLineNumber);
    }
}

public static class AppDomainUnhandledExceptionLogger
{
    [Conditional(Logging.LOGGING_LEVEL_DEBUG), Conditional(Logging.LOGGING_LEVEL_INFO), Conditional(Logging.LOGGING_LEVEL_WARN), Conditional(Logging.LOGGING_LEVEL_ERROR)]
    public static void Start()
    {
        // Removing the handler first keeps a repeated Start from subscribing twice and logging
        // each exception twice; removing one that is not subscribed does nothing.
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    [Conditional(Logging.LOGGING_LEVEL_DEBUG), Conditional(Logging.LOGGING_LEVEL_INFO), Conditional(Logging.LOGGING_LEVEL_WARN), Conditional(Logging.LOGGING_LEVEL_ERROR)]
    public static void Stop() => AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;

    /// <summary>
    /// The event carries a plain object, since a thrown object need not derive from Exception; for
    /// exceptions ToString includes the stack trace.
    /// </summary>
    internal static void OnUnhandled(object? sender, UnhandledExceptionEventArgs e) =>
        Logging.Log("AppDomain.UnhandledException", LogLevel.Error, e.ExceptionObject?.ToString(), null, 2, null, null, -1);
}

/// <summary>
/// The runtime raises this event when a faulted task is finalized without its exception having been
/// observed, so a record can appear long after the failure.
/// </summary>
public static class UnobservedTaskExceptionLogger
{
    [Conditional(Logging.LOGGING_LEVEL_DEBUG), Conditional(Logging.LOGGING_LEVEL_INFO), Conditional(Logging.LOGGING_LEVEL_WARN), Conditional(Logging.LOGGING_LEVEL_ERROR)]
    public static void Start()
    {
        TaskScheduler.UnobservedTaskException -= OnUnobserved;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
    }

    [Conditional(Logging.LOGGING_LEVEL_DEBUG), Conditional(Logging.LOGGING_LEVEL_INFO), Conditional(Logging.LOGGING_LEVEL_WARN), Conditional(Logging.LOGGING_LEVEL_ERROR)]
    public static void Stop() => TaskScheduler.UnobservedTaskException -= OnUnobserved;

    // Not marked observed: the host's own handler decides that.
    internal static void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e) =>
        Logging.Log("TaskScheduler.UnobservedTaskException", LogLevel.Error, e.Exception.ToString(), null, 2, null, null, -1);
}
