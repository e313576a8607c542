/*
 * Keeps a local text log of events behind one interface, with one implementation that writes a
 * file and one that discards everything. The writer opens its stream in the constructor; LogEvent
 * then fills a fixed array of nine fields, joins them in a reused builder and writes the line.
 * Stream, array and builder are shared between calls without a lock, so calls must not overlap.
 * Whether logging is on is kept in the player preferences.
 */
using System.Text;
using Brask.Reference.Json;
using Platform.Engine.Storage;

namespace Brask.Game.Services.Analytics;

public interface IAnalyticsLogger
{
    void Clear();
    void Flush();
    string GetLogPath();
    /// <summary>
    /// The file writer takes the column keys out of eventData, so a caller must not count on the
    /// dictionary being intact afterwards.
    /// </summary>
    void LogEvent(string eventName, Dictionary<string, object?> eventData);
    void SetEnabled(bool enabled);
    bool IsEnabled();
}

/// <summary>
/// The local event log: one semicolon-separated line per event, every field quoted. Each line is flushed as it is
/// written, so a killed process loses no event.
/// </summary>
public class CSVAnalyticsLogger : IAnalyticsLogger, IDisposable
{
    public const string FileName = "CSVAnalyticsLogger_log.csv";
    /// <summary>
    /// The order is that of the slots in _lineBuffer: slot 0 is the event name, 1 to 7 are looked
    /// up by these names, and 8 takes the remaining data. A new column also means changing the
    /// buffer length and the loop bound.
    /// </summary>
    public static readonly string[] CSVColumns = ["eventName", "eventTime", "st1", "st2", "st3", "st4", "v", "level", "json"];
    public const char CSVSeparator = ';';
    public const char CSVEscapingChar = '"';
    public const string PlayerPrefsEnabledKey = "CSVAnalyticsLoggerEnabled";

    private StreamWriter _stream;
    private readonly string _logPath;
    private readonly IJSON _json;
    private readonly string?[] _lineBuffer = new string?[9];
    private readonly StringBuilder _stringBuilder = new();
    private bool _isDisposed;
    private bool _isEnabled;

    public CSVAnalyticsLogger(string path, IJSON json)
    {
        _logPath = path;
        _json = json;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _stream = Open(FileMode.Append);
        _isEnabled = PlayerPreferences.GetInt(PlayerPrefsEnabledKey, 1) == 1;
        // Append mode keeps the lines of earlier runs, so the header is written only while the
        // file is still empty.
        if (_stream.BaseStream.Length == 0) WriteHeader();
    }

    private StreamWriter Open(FileMode mode) =>
        new(new FileStream(_logPath, mode, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));

    private void WriteHeader()
    {
        _stream.WriteLine(string.Join(CSVSeparator, CSVColumns));
        _stream.Flush();
    }

    public void Clear()
    {
        // The old stream must be closed before the path is opened again, because its share mode
        // admits no second writer.
        _stream.Dispose();
        _stream = Open(FileMode.Create);
        WriteHeader();
    }

    public void Flush() => _stream.Flush();

    public string GetLogPath() => _logPath;

    public void LogEvent(string eventName, Dictionary<string, object?> eventData)
    {
        // This comes before eventData is touched, so a dropped event leaves the dictionary
        // unchanged.
        if (_isDisposed || !_isEnabled) return;
        _lineBuffer[0] = eventName;
        for (var i = 1; i < 8; i++)
        {
            var key = CSVColumns[i];
            // Removing the value here is what keeps it out of the json column, which encodes
            // whatever is left after the loop. A missing key gives an empty quoted field.
            _lineBuffer[i] = eventData.Remove(key, out var value) ? Text(value) : null;
        }
        _lineBuffer[8] = _json.Encode(eventData);
        _stringBuilder.Clear();
        foreach (var field in _lineBuffer)
        {
            // Each field adds at least its two quotes, so the builder is empty only before the
            // first field and no separator leads the line.
            if (_stringBuilder.Length > 0) _stringBuilder.Append(CSVSeparator);
            _stringBuilder.Append(CSVEscapingChar).Append(field?.Replace("\"", "\"\"")).Append(CSVEscapingChar);
        }
        _stream.WriteLine(_stringBuilder.ToString());
        _stream.Flush();
    }

    /// <summary>
    /// The invariant culture keeps 1.5 from becoming 1,5 on some machines. A bool is not
    /// IFormattable and is written as True or False by the last case.
    /// </summary>
    private static string? Text(object? value) => value switch
    {
        null => null,
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };

    public void SetEnabled(bool enabled)
    {
        if (enabled == _isEnabled) return;
        _isEnabled = enabled;
        PlayerPreferences.SetInt(PlayerPrefsEnabledKey, enabled ? 1 : 0);
    }

    public bool IsEnabled() => _isEnabled;

    public void Dispose()
    {
        if (_isDisposed) return;
        // From here on LogEvent returns at once instead of writing to the closed stream.
        _isDisposed = true;
        _stream.Flush();
        _stream.Dispose();
    }
}

/// <summary>The event log of a folder that could not be opened: its events are dropped, and it says where it would have been.</summary>
public sealed class DroppedAnalyticsLogger : IAnalyticsLogger
{
    private readonly string _logPath;

    public DroppedAnalyticsLogger(string logPath) => _logPath = logPath;

    public void Clear() { }
    public void Flush() { }
    public string GetLogPath() => _logPath;
    public void LogEvent(string eventName, Dictionary<string, object?> eventData) { }
    public void SetEnabled(bool enabled) { }
    public bool IsEnabled() => false;
}
