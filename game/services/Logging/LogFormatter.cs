/*
 * Appends the parts of a record to one StringBuilder in a fixed order, each switched by a flag in
 * the settings. Most parts first check whether text is already present, so a disabled part leaves
 * no stray separator. A last pass unifies line breaks and indents continuation lines. The clock is
 * the only state and can be replaced to get predictable times.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Brask.Game.Services.Logging;

/// <summary>
/// The text of a record: [time] LEVEL: message (context: …) (Logger:Member() at File.cs:42), stack frames below;
/// every line after the first starts with a tab.
/// </summary>
public class LogFormatter : ILogFormatter
{
    /// <summary>
    /// Indexed by the numeric LogLevel, so the order must match the enum. The labels are padded to
    /// equal width to keep messages aligned.
    /// </summary>
    private static readonly string[] _levelStrings =
        ["NOTSET  :", "DEBUG   :", "INFO    :", "WARNING :", "ERROR   :", "CRITICAL:", "NOTHING :"];

    private readonly Func<DateTime> _clock;

    public LogFormatter(Func<DateTime>? clock = null) => _clock = clock ?? (() => DateTime.Now);

    public virtual string Format(FormatSettings fs, string loggerName, LogLevel level, string? message, object? context,
        string? callerMemberName, string? callerFilePath, int callerLineNumber, StackTrace? stackTrace)
    {
        var sb = new StringBuilder();
        if (fs.addTimeStamp)
            sb.Append('[').Append(_clock().ToString(fs.addDateToTimeStamp ? "G" : "T", CultureInfo.InvariantCulture)).Append(']');
        // Levels outside Debug to Critical get no label, which also keeps the index inside the
        // table.
        if (fs.addLevel && level >= LogLevel.Debug && level <= LogLevel.Critical)
        {
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(_levelStrings[(int)level]);
        }
        var name = loggerName ?? "";
        var shownName = fs.addLoggerNamePrefix ? name : ShortName(name);
        if (fs.addLoggerName && fs.loggerNamePosition == LoggerNamePosition.Leading && name.Length > 0)
        {
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(shownName).Append(':');
        }
        if (sb.Length > 0) sb.Append(' ');
        // Trimming first means a message like "done\n" counts as a single line when the separator
        // is chosen.
        var trimmed = (message ?? "").TrimEnd();
        sb.Append(trimmed);
        // After a multi-line message, context and caller details start on lines of their own
        // instead of trailing the last line.
        var separator = trimmed.Contains('\n') || trimmed.Contains('\r') ? "\n" : " ";
        if (context is not null && fs.addContext)
        {
            if (sb.Length > 0) sb.Append(separator);
            sb.Append("(context: ").Append(context).Append(')');
        }
        var withName = fs.addLoggerName && fs.loggerNamePosition == LoggerNamePosition.Trailing && name.Length > 0;
        var withMember = fs.addCallerMemberName && !string.IsNullOrEmpty(callerMemberName);
        var withFile = fs.addCallerFile && !string.IsNullOrEmpty(callerFilePath);
        if (withName || withMember || withFile)
        {
            if (sb.Length > 0) sb.Append(separator);
            sb.Append('(');
            var inner = false;
            if (withName) { sb.Append(shownName); inner = true; }
            if (withMember)
            {
                if (inner) sb.Append(':');
                sb.Append(callerMemberName).Append("()");
                inner = true;
            }
            if (withFile)
            {
                if (inner) sb.Append(' ');
                sb.Append("at ").Append(fs.addCallerFilePath ? callerFilePath : FileName(callerFilePath!));
                // A negative line number means unknown and is left out.
                if (callerLineNumber >= 0 && fs.addCallerLineNumber) sb.Append(':').Append(callerLineNumber.ToString(CultureInfo.InvariantCulture));
            }
            sb.Append(')');
        }
        if (stackTrace is not null && fs.addStackTrace)
        {
            foreach (var frame in stackTrace.GetFrames())
            {
                var method = frame.GetMethod();
                if (sb.Length > 0) sb.Append('\n');
                var file = frame.GetFileName() ?? "";
                sb.Append(method?.DeclaringType?.FullName).Append(':').Append(method?.Name).Append("() (at ")
                    .Append(fs.addStackTracePaths ? file : FileName(file)).Append(':')
                    .Append(frame.GetFileLineNumber().ToString(CultureInfo.InvariantCulture)).Append(')');
            }
        }
        // The pair "\r\n" must be replaced before the lone '\r', or it would turn into two breaks:
        // "a\r\nb" becomes "a", then a tab and "b".
        var lines = sb.ToString().Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        return string.Join("\n\t", lines).TrimEnd();
    }

    private static string ShortName(string name)
    {
        // "Game.Net.Http" gives "Http"; a name without a dot is returned whole.
        var dot = name.LastIndexOf('.');
        return dot < 0 ? name : name[(dot + 1)..];
    }

    // Paths from other machines may use either separator.
    private static string FileName(string path)
    {
        // A missing separator yields -1, so the maximum picks whichever separator comes last.
        var i = Math.Max(path.LastIndexOf('/'), path.LastIndexOf('\\'));
        return i < 0 ? path : path[(i + 1)..];
    }
}
