/*
 * Converts LoggingSettings to XML and back, on streams or files. The Switches table drives both
 * directions, so a boolean layout switch needs one row there to be both written and read. Switches
 * that are off are left out when writing, and reading takes a missing one as off. SaveToFile and
 * LoadFromFile put file handling around Serialize and Deserialize, and Logging.Init loads through
 * here to replace the settings in force.
 */
using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Brask.Game.Services.Logging;

/// <summary>Reads and writes "loggingSettings.xml". Document type definitions are refused and nothing external is resolved.</summary>
public static class LoggingSettingsSerialization
{
    /// <summary>
    /// The writer emits attributes in this order, and the reader takes the first row whose name
    /// matches, so the names must be unique.
    /// </summary>
    private static readonly (string name, Func<FormatSettings, bool> get, Action<FormatSettings, bool> set)[] Switches =
    [
        ("addCallerFilePath", f => f.addCallerFilePath, (f, v) => f.addCallerFilePath = v),
        ("addCallerFile", f => f.addCallerFile, (f, v) => f.addCallerFile = v),
        ("addCallerLineNumber", f => f.addCallerLineNumber, (f, v) => f.addCallerLineNumber = v),
        ("addCallerMemberName", f => f.addCallerMemberName, (f, v) => f.addCallerMemberName = v),
        ("addContext", f => f.addContext, (f, v) => f.addContext = v),
        ("addDateToTimeStamp", f => f.addDateToTimeStamp, (f, v) => f.addDateToTimeStamp = v),
        ("addLevel", f => f.addLevel, (f, v) => f.addLevel = v),
        ("addLoggerName", f => f.addLoggerName, (f, v) => f.addLoggerName = v),
        ("addLoggerNamePrefix", f => f.addLoggerNamePrefix, (f, v) => f.addLoggerNamePrefix = v),
        ("addStackTrace", f => f.addStackTrace, (f, v) => f.addStackTrace = v),
        ("addStackTracePaths", f => f.addStackTracePaths, (f, v) => f.addStackTracePaths = v),
        ("addTimeStamp", f => f.addTimeStamp, (f, v) => f.addTimeStamp = v),
    ];

    public static void Serialize(LoggingSettings loggingSettings, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(loggingSettings);
        ArgumentNullException.ThrowIfNull(stream);
        var ws = new XmlWriterSettings
        {
            Encoding = new UTF8Encoding(false),
            Indent = true,
            IndentChars = "\t",
            NewLineChars = "\r\n",
            NewLineHandling = NewLineHandling.None,
            OmitXmlDeclaration = true,
            CloseOutput = false,
        };
        // The writer buffers its text and passes the rest to the stream when this block closes it,
        // so the stream can be flushed only afterwards. CloseOutput is off, which leaves the
        // stream open for its owner.
        using (var w = XmlWriter.Create(stream, ws))
        {
            w.WriteStartElement("LoggingSettings");
            // A null section is left out while an empty one becomes an empty element, so reading
            // can tell them apart.
            if (loggingSettings.formatSettings is { } formats)
            {
                w.WriteStartElement("formatSettings");
                foreach (var (name, fs) in formats)
                {
                    w.WriteStartElement("Format");
                    w.WriteAttributeString("name", name);
                    if (fs is not null)
                    {
                        foreach (var s in Switches)
                            if (s.get(fs)) w.WriteAttributeString(s.name, "True");
                        // Trailing is the zero value that a new FormatSettings already has, so
                        // only Leading needs writing.
                        if (fs.loggerNamePosition == LoggerNamePosition.Leading) w.WriteAttributeString("loggerNamePosition", nameof(LoggerNamePosition.Leading));
                    }
                    w.WriteEndElement();
                }
                w.WriteEndElement();
            }
            if (loggingSettings.loggerSettings is { } loggers)
            {
                w.WriteStartElement("loggerSettings");
                foreach (var (name, ls) in loggers)
                {
                    w.WriteStartElement("Logger");
                    w.WriteAttributeString("name", name);
                    // A null entry is written with its name alone and comes back as null.
                    if (ls is not null)
                    {
                        if (ls.captureStackTrace != LoggerCaptureStackTrace.NotSet) w.WriteAttributeString("captureStackTrace", ls.captureStackTrace.ToString());
                        if (ls.logLevels is { } levels)
                        {
                            w.WriteStartElement("logLevels");
                            foreach (var (group, level) in levels)
                            {
                                w.WriteStartElement("Format");
                                w.WriteAttributeString("name", group);
                                w.WriteAttributeString("LogLevel", level.ToString());
                                w.WriteEndElement();
                            }
                            w.WriteEndElement();
                        }
                    }
                    w.WriteEndElement();
                }
                w.WriteEndElement();
            }
            w.WriteEndElement();
        }
        stream.Flush();
    }

    public static LoggingSettings? Deserialize(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var rs = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, CloseInput = false };
        using var reader = XmlReader.Create(stream, rs);
        // Another root element fails as the reader's own start-element read does.
        reader.MoveToContent();
        // This call serves to throw: the name differs, so ReadStartElement raises XmlException. On
        // a match the reader stays on the root element, where XElement.Load starts.
        if (reader.LocalName != "LoggingSettings") reader.ReadStartElement("LoggingSettings");
        var root = XElement.Load(reader);
        var children = root.Elements().ToList();
        // Stays null when the root has neither section; the caller then gets null and not an empty
        // settings object.
        LoggingSettings? result = null;
        var i = children.FindIndex(e => e.Name.LocalName == "formatSettings");
        var start = 0;
        // The sections are read forward in their order: a logger section ahead of the format section hides both.
        var loggerFirst = children.FindIndex(e => e.Name.LocalName == "loggerSettings");
        if (i >= 0 && loggerFirst >= 0 && loggerFirst < i) return null;
        if (i >= 0)
        {
            result = new LoggingSettings { formatSettings = new Dictionary<string, FormatSettings?>() };
            foreach (var f in children[i].Elements("Format"))
            {
                var name = (string?)f.Attribute("name") ?? throw new InvalidDataException(string.Format("{0} has no name attribute", "Format"));
                // Created by the first layout attribute met, so a Format with only a name becomes
                // a null entry.
                FormatSettings? fs = null;
                foreach (var a in f.Attributes())
                {
                    if (a.Name.LocalName == "name") continue;
                    // The rows are value tuples, so without a match the result has a null name. An
                    // attribute that neither branch knows is ignored.
                    var s = Switches.FirstOrDefault(x => x.name == a.Name.LocalName);
                    if (s.name is not null)
                    {
                        fs ??= new FormatSettings();
                        // Parsing ignores case, so true and True both work, but 1 throws
                        // FormatException.
                        s.set(fs, bool.Parse(a.Value));
                    }
                    else if (a.Name.LocalName == "loggerNamePosition")
                    {
                        fs ??= new FormatSettings();
                        fs.loggerNamePosition = ParseEnum<LoggerNamePosition>(a.Value);
                    }
                }
                // Unlike the indexer, Add throws ArgumentException when a name occurs twice.
                result.formatSettings.Add(name, fs);
            }
            // The logger section is looked for after the format section: one placed before it is not read.
            start = i + 1;
        }
        // When the format section is the last child, start equals the child count, which FindIndex
        // accepts and answers with -1. With one child, i is 0 and start is 1.
        var j = children.FindIndex(start, e => e.Name.LocalName == "loggerSettings");
        if (j >= 0)
        {
            // With only a logger section, result is still null here and its formatSettings stays
            // null.
            result ??= new LoggingSettings();
            result.loggerSettings = new Dictionary<string, LoggerSettings?>();
            foreach (var l in children[j].Elements("Logger"))
            {
                var name = (string?)l.Attribute("name") ?? throw new InvalidDataException(string.Format("{0} has no name attribute", "Logger"));
                LoggerSettings? ls = null;
                // A Logger with neither this attribute nor a logLevels element stays null.
                if (l.Attribute("captureStackTrace") is { } cap) (ls ??= new LoggerSettings()).captureStackTrace = ParseEnum<LoggerCaptureStackTrace>(cap.Value);
                if (l.Element("logLevels") is { } levels)
                {
                    ls ??= new LoggerSettings();
                    ls.logLevels = new Dictionary<string, LogLevel>();
                    foreach (var f in levels.Elements("Format"))
                    {
                        var group = (string?)f.Attribute("name") ?? throw new InvalidDataException(string.Format("{0} inside {1} must have name attribute", "Format", "Logger"));
                        // Without a LogLevel attribute the group gets NotSet, which LoggingImpl
                        // passes over in favour of shorter names.
                        ls.logLevels.Add(group, f.Attribute("LogLevel") is { } lv ? ParseEnum<LogLevel>(lv.Value) : LogLevel.NotSet);
                    }
                }
                result.loggerSettings.Add(name, ls);
            }
        }
        return result;
    }

    /// <summary>
    /// Names are matched by case: Warn is accepted, warn throws ArgumentException. Numeric text
    /// parses too, so 3 gives Warn.
    /// </summary>
    private static T ParseEnum<T>(string text) where T : struct, Enum => Enum.Parse<T>(text);

    /// <summary>
    /// Errors from opening or parsing reach the caller, and an opened file is closed either way.
    /// </summary>
    public static LoggingSettings? LoadFromFile(string filePath)
    {
        // Read on the main thread before the window opens: a pipe in the file's place would hang the start.
        using var f = File.OpenRead(Brask.Core.Files.FileKind.RefuseWaiting(filePath));
        return Deserialize(f);
    }

    public static void SaveToFile(LoggingSettings loggingSettings, string filePath)
    {
        // The full path gives a bare file name its current directory. For a root path
        // GetDirectoryName returns null and no directory is created.
        var dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Replaced whole by the save files' protocol, so an interrupted write leaves the old settings.
        using var stream = Brask.Reference.Files.SaveFile.Create(filePath);
        try
        {
            Serialize(loggingSettings, stream);
        }
        catch
        {
            // Has to run before the using statement disposes the stream. The bare throw then
            // passes the same exception on.
            stream.Discard();
            throw;
        }
    }
}
