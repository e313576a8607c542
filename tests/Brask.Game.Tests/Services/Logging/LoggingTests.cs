/*
 * Tests the logging pipeline stage by stage: level lookup and caching in LoggingImpl, text layout
 * in LogFormatter, the settings file and its fallbacks, the file and engine log outputs, and the
 * static front ends. Most tests build their own LoggingImpl or formatter with a RecordingHandler
 * at the end, so they do not depend on global settings. Those that listen to the static EngineLog
 * subscribe, act and unsubscribe in a finally block.
 */
using System.Diagnostics;
using System.Text;
using Brask.Game.Services.Logging;
using Platform.Engine;
using LogLevel = Brask.Game.Services.Logging.LogLevel;

namespace Brask.Game.Tests.Services.Logging;

/// <summary>
/// Keeps the formatted text, not the raw message, together with the stack trace the handler was
/// given, so tests see what an output would receive.
/// </summary>
internal sealed class RecordingHandler : ILogHandler
{
    public readonly List<(string logger, LogLevel level, string text, StackTrace? trace)> Records = new();

    public void Handle(string loggerName, LogLevel level, string? message, string formattedMessage, object? context,
        string? callerMemberName, string? callerFilePath, int callerLineNumber, StackTrace? stackTrace) =>
        Records.Add((loggerName, level, formattedMessage, stackTrace));
}

public sealed class LoggingCoreTests
{
    /// <summary>
    /// A new instance per test starts with the built-in settings and an empty cache. The handler
    /// passed in serves the "Console" group.
    /// </summary>
    private static LoggingImpl Fresh(out RecordingHandler console)
    {
        console = new RecordingHandler();
        return new LoggingImpl(new LogFormatter(), console);
    }

    private static void Log(LoggingImpl impl, string logger, LogLevel level, string message = "m") =>
        impl.Log(logger, level, message, null, 0, null, null, -1);

    [Fact]
    public void Built_in_settings_pass_Warn_to_the_console_drop_Info_and_then_drop_it_from_the_cache()
    {
        var impl = Fresh(out var console);
        Log(impl, "A.B", LogLevel.Warn);
        Assert.Single(console.Records);
        Log(impl, "A.B", LogLevel.Info);
        Assert.Single(console.Records);
        // The first Info is dropped by a full level lookup, which also fills the cache; the second
        // is dropped from the cache and raises the counter to 1.
        Assert.Equal(0, impl.CacheDrops);
        Log(impl, "A.B", LogLevel.Info);
        Assert.Equal(1, impl.CacheDrops);
        // The cached drop applies to the level, not to the whole logger, so Warn still passes.
        Log(impl, "A.B", LogLevel.Warn);
        Assert.Equal(2, console.Records.Count);
    }

    /// <summary>
    /// A logger takes its level from the nearest dotted ancestor. "Net.Client" finds "Net" and its
    /// Debug level, whereas "Network" merely starts with the same letters and falls back to the
    /// root entry "", whose Warn level drops the record.
    /// </summary>
    [Theory]
    [InlineData("Net.Client", true)]
    [InlineData("Net", true)]
    [InlineData("Game", false)]
    [InlineData("Network", false)]
    public void Levels_are_inherited_along_dotted_names(string logger, bool reachesFile)
    {
        var impl = Fresh(out _);
        var file = new RecordingHandler();
        impl.SetLogHandler("log.txt", file);
        impl.SetSettings(new LoggingSettings
        {
            loggerSettings = new()
            {
                [""] = new LoggerSettings { logLevels = new() { ["log.txt"] = LogLevel.Warn, ["Console"] = LogLevel.Nothing } },
                ["Net"] = new LoggerSettings { logLevels = new() { ["log.txt"] = LogLevel.Debug } },
            },
        });
        Log(impl, logger, LogLevel.Debug);
        Assert.Equal(reachesFile, file.Records.Count == 1);
    }

    [Fact]
    public void A_group_without_any_level_takes_every_record_and_NotSet_does_not_block_inheritance()
    {
        var impl = Fresh(out var console);
        var other = new RecordingHandler();
        impl.SetLogHandler("Other", other);
        impl.SetSettings(new LoggingSettings
        {
            loggerSettings = new()
            {
                [""] = new LoggerSettings { logLevels = new() { ["Console"] = LogLevel.Error } },
                ["X"] = new LoggerSettings { logLevels = new() { ["Console"] = LogLevel.NotSet } },
            },
        });
        Log(impl, "X", LogLevel.Debug);
        Log(impl, "X", LogLevel.Warn);
        // No entry names a level for "Other", so it gets both the Debug and the Warn record. For
        // Console, NotSet on "X" passes the question up to the root, where Error drops both.
        Assert.Equal(2, other.Records.Count);
        Assert.Empty(console.Records);
    }

    [Fact]
    public void Only_loggers_that_ask_for_capture_carry_a_stack_trace()
    {
        var impl = Fresh(out var console);
        impl.SetSettings(new LoggingSettings
        {
            formatSettings = new() { ["Console"] = new FormatSettings { addStackTrace = true } },
            loggerSettings = new()
            {
                [""] = new LoggerSettings { captureStackTrace = LoggerCaptureStackTrace.DontCapture, logLevels = new() { ["Console"] = LogLevel.Debug } },
                ["Deep"] = new LoggerSettings { captureStackTrace = LoggerCaptureStackTrace.Capture },
            },
        });
        // The format asks for a trace for both loggers, so the difference comes from the capture
        // setting alone: "Deep.Child" inherits Capture from "Deep", and "Flat" gets DontCapture
        // from the root.
        Log(impl, "Deep.Child", LogLevel.Info);
        Log(impl, "Flat", LogLevel.Info);
        Assert.NotNull(console.Records[0].trace);
        Assert.Null(console.Records[1].trace);
    }

    [Fact]
    public void New_handlers_or_settings_clear_the_cache_and_a_none_handler_silences_its_group()
    {
        var impl = Fresh(out var console);
        // Puts a drop for this logger and level into the cache. If SetSettings kept it, the same
        // call after the change would be dropped as well.
        Log(impl, "Q", LogLevel.Info);
        impl.SetSettings(new LoggingSettings { loggerSettings = new() { [""] = new LoggerSettings { logLevels = new() { ["Console"] = LogLevel.Info } } } });
        Log(impl, "Q", LogLevel.Info);
        Assert.Single(console.Records);
        impl.SetLogHandler("Console", null);
        // Even the Critical level adds no record once the group has no handler.
        Log(impl, "Q", LogLevel.Critical);
        Assert.Single(console.Records);
    }

    [Fact]
    public void Setting_none_fails_and_keeps_the_old_settings()
    {
        var impl = Fresh(out _);
        var before = impl.GetSettings();
        var e = Assert.Throws<ArgumentNullException>(() => impl.SetSettings(null!));
        Assert.Equal("settings", e.ParamName);
        Assert.Equal(before, impl.GetSettings());
    }
}

public sealed class LogFormatterTests
{
    /// <summary>
    /// A fixed clock makes the time stamps predictable.
    /// </summary>
    private static readonly LogFormatter Fixed = new(() => new DateTime(2024, 6, 30, 14, 3, 22));

    [Fact]
    public void The_file_format_example()
    {
        var fs = EngineLogging.defaultSettings.formatSettings!["log.txt"]!;
        // The logger name is cut to its last part, "Loader", and the path to its file name, while
        // the level Warn is printed as WARNING.
        var text = Fixed.Format(fs, "Game.Loader", LogLevel.Warn, "Texture missing", "Player", "Load", "/src/Loader.cs", 42, null);
        Assert.Equal("[06/30/2024 14:03:22] WARNING : Texture missing (context: Player) (Loader:Load() at Loader.cs:42)", text);
    }

    /// <summary>
    /// White space at the end of a message is trimmed. With a message of several lines, the
    /// following lines and the details are put on lines of their own with a tab. Parts that lack a
    /// value, such as a line number of -1 or the level Nothing, are left out without a trace.
    /// </summary>
    [Theory]
    [InlineData("plain", "hello \t ", "hello")]
    [InlineData("multiline", "a\nb", "a\n\tb\n\t(L)")]
    [InlineData("member only", "m", "m (Run())")]
    [InlineData("no line", "m", "m (at F.cs)")]
    [InlineData("time only", null, "[14:03:22]")]
    [InlineData("nothing level", "m", "m")]
    public void Layout_cases(string @case, string? message, string expected)
    {
        var fs = new FormatSettings();
        var level = LogLevel.Info;
        string? member = null, file = null;
        var line = -1;
        switch (@case)
        {
            case "multiline": fs.addLoggerName = true; break;
            case "member only": fs.addCallerMemberName = true; member = "Run"; break;
            case "no line": fs.addCallerFile = true; fs.addCallerLineNumber = true; file = "/x/F.cs"; break;
            case "time only": fs.addTimeStamp = true; break;
            case "nothing level": fs.addLevel = true; level = LogLevel.Nothing; break;
        }
        Assert.Equal(expected, Fixed.Format(fs, "A.L", level, message, null, member, file, line, null));
    }
}

public sealed class LoggingSettingsFileTests
{
    private static string Write(LoggingSettings s)
    {
        using var ms = new MemoryStream();
        LoggingSettingsSerialization.Serialize(s, ms);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static LoggingSettings? Read(string xml) => LoggingSettingsSerialization.Deserialize(new MemoryStream(Encoding.UTF8.GetBytes(xml)));

    [Fact]
    public void The_built_in_settings_round_trip()
    {
        var s = EngineLogging.defaultSettings;
        var xml = Write(s);
        // The line ends are CR LF and the indent is a tab, whatever platform the test runs on.
        Assert.StartsWith("<LoggingSettings>\r\n\t<formatSettings>", xml);
        Assert.Equal(s, Read(xml));
    }

    /// <summary>
    /// A format with nothing switched on does not come back as an equal object: its key survives,
    /// but the value is null. Code that reads formatSettings must therefore expect null under an
    /// existing key. A logger element with just a name behaves the same way.
    /// </summary>
    [Fact]
    public void An_all_off_format_is_written_with_its_name_alone_and_reads_back_as_none()
    {
        var xml = Write(new LoggingSettings { formatSettings = new() { ["G"] = new FormatSettings() } });
        Assert.Contains("<Format name=\"G\" />", xml);
        var back = Read(xml)!;
        Assert.True(back.formatSettings!.ContainsKey("G"));
        Assert.Null(back.formatSettings["G"]);
        Assert.Null(Read("<LoggingSettings><loggerSettings><Logger name=\"L\" /></loggerSettings></LoggingSettings>")!.loggerSettings!["L"]);
    }

    /// <summary>
    /// What counts is whether the attribute is there, not whether it has text: the logger in the
    /// last row has the empty name of the root and is accepted, so the error comes from the Format
    /// inside it.
    /// </summary>
    [Theory]
    [InlineData("<LoggingSettings><formatSettings><Format addLevel=\"True\" /></formatSettings></LoggingSettings>", "Format has no name attribute")]
    [InlineData("<LoggingSettings><loggerSettings><Logger><logLevels /></Logger></loggerSettings></LoggingSettings>", "Logger has no name attribute")]
    [InlineData("<LoggingSettings><loggerSettings><Logger name=\"\"><logLevels><Format LogLevel=\"Warn\" /></logLevels></Logger></loggerSettings></LoggingSettings>", "Format inside Logger must have name attribute")]
    public void Entries_without_a_name_are_refused(string xml, string message) =>
        Assert.Equal(message, Assert.Throws<InvalidDataException>(() => Read(xml)).Message);

    [Fact]
    public void Levels_read_as_names_or_numbers_and_a_document_type_is_refused()
    {
        // The number 3 is read as Warn, and an entry without a LogLevel attribute becomes NotSet,
        // which leaves the level to be inherited.
        var s = Read("<LoggingSettings><loggerSettings><Logger name=\"\"><logLevels><Format name=\"C\" LogLevel=\"3\" /><Format name=\"D\" /></logLevels></Logger></loggerSettings></LoggingSettings>")!;
        Assert.Equal(LogLevel.Warn, s.loggerSettings![""]!.logLevels!["C"]);
        Assert.Equal(LogLevel.NotSet, s.loggerSettings![""]!.logLevels!["D"]);
        Assert.ThrowsAny<System.Xml.XmlException>(() => Read("<!DOCTYPE x [<!ENTITY e \"boom\">]><LoggingSettings>&e;</LoggingSettings>"));
        // Each section is looked for after the one before: a logger section ahead of the format section hides both.
        Assert.Null(Read("<LoggingSettings><loggerSettings><Logger name=\"x\" /></loggerSettings><formatSettings><Format name=\"C\" addLevel=\"True\" /></formatSettings></LoggingSettings>"));
    }

    /// <summary>
    /// Sources are tried in order: the override file in the data folder, the packaged resource,
    /// then the built-in defaults. Breaking one must give the result of the next and leave an
    /// exception in the engine log.
    /// </summary>
    [Theory]
    [InlineData("override", "packaged")]
    [InlineData("resource", "defaults")]
    public void A_broken_source_is_reported_as_an_exception_and_the_next_one_applies(string broken, string applies)
    {
        var dir = Directory.CreateTempSubdirectory("brask-logset-").FullName;
        try
        {
            if (broken == "override") File.WriteAllText(Path.Combine(dir, "loggingSettings.xml"), "<LoggingSettings><oops");
            // When the override is the broken source, the packaged text must be valid and differ
            // from the defaults, so that the check can tell which one was applied. It is read from
            // a file beside the test assembly.
            var packaged = broken == "resource" ? "<LoggingSettings><bad" : File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content-sound-check.xml"));
            var reported = new List<Exception>();
            void OnLog(LogEntry e) { if (e.Level == Platform.Engine.LogLevel.Exception && e.Exception is { } x) reported.Add(x); }
            EngineLog.Logged += OnLog;
            LoggingSettings s;
            try
            {
                s = EngineLogging.LoadSettings(dir, _ => new TextAsset("loggingSettings", packaged));
            }
            finally
            {
                EngineLog.Logged -= OnLog;
            }
            Assert.Contains(reported, x => x is System.Xml.XmlException);
            if (applies == "packaged") Assert.Equal(LogLevel.Info, s.loggerSettings![""]!.logLevels!["Engine log"]);
            else Assert.Equal(EngineLogging.defaultSettings, s);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

public sealed class LogOutputTests
{
    [Fact]
    public void The_file_output_keeps_an_identical_backup_and_the_first_record_truncates()
    {
        var dir = Directory.CreateTempSubdirectory("brask-logfile-").FullName;
        try
        {
            var path = Path.Combine(dir, "linux-log.txt");
            File.WriteAllText(path, "previous run\nsecond line\n");
            var before = File.ReadAllBytes(path);
            // Creating the handler copies the previous log to the .bak file. The log itself is cut
            // when the first record is written, so afterwards it holds that one line.
            using var handler = new LogHandlerFile(path);
            Assert.Equal(before, File.ReadAllBytes(path + ".bak"));
            handler.Handle("L", LogLevel.Warn, "x", "one line", null, null, null, -1, null);
            Assert.Equal("one line" + Environment.NewLine, File.ReadAllText(path));

            // The folder does not exist, and neither creating the handler nor writing to it may
            // throw.
            var missing = new LogHandlerFile(Path.Combine(dir, "no", "such", "log.txt"));
            missing.Handle("L", LogLevel.Warn, "x", "nowhere", null, null, null, -1, null);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The engine has its own set of levels, so these have to be mapped; Critical becomes the
    /// engine's Error.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, Platform.Engine.LogLevel.Info)]
    [InlineData(LogLevel.Warn, Platform.Engine.LogLevel.Warning)]
    [InlineData(LogLevel.Critical, Platform.Engine.LogLevel.Error)]
    public void Engine_log_levels(LogLevel level, Platform.Engine.LogLevel expected)
    {
        var seen = new List<LogEntry>();
        // The engine log is shared, so entries are picked by their message and those from
        // elsewhere are ignored.
        void OnLog(LogEntry e) { if (e.Message == "engine-" + level) seen.Add(e); }
        EngineLog.Logged += OnLog;
        try
        {
            new LogHandlerEngineLog().Handle("L", level, "m", "engine-" + level, null, null, null, -1, null);
        }
        finally
        {
            EngineLog.Logged -= OnLog;
        }
        Assert.Equal(expected, Assert.Single(seen).Level);
    }
}

public sealed class LoggerFrontEndTests
{
    [LoggerName("EngineLog")]
    private sealed class Named : StaticLogger<Named>
    {
    }

    private sealed class Plain : StaticLogger<Plain>
    {
    }

    private sealed class Items : LoggerSingleton<Items>
    {
        /// <summary>
        /// This front end gets its name from a call in the constructor, not from an attribute.
        /// </summary>
        public Items() => SetLoggerName("Items");
    }

    [Fact]
    public void Logger_names_come_from_the_attribute_or_the_full_type_name()
    {
        Assert.Equal("EngineLog", LoggerNames.Of(typeof(Named)));
        // Without the attribute the name is the full type name, in which .NET joins a nested type
        // to its outer type with a plus sign.
        Assert.Equal("Brask.Game.Tests.Services.Logging.LoggerFrontEndTests+Plain", LoggerNames.Of(typeof(Plain)));
    }

    [Fact]
    public void Calls_below_the_builds_level_are_compiled_away_with_their_arguments()
    {
        var evaluated = 0;
        // Counts how often the argument itself is evaluated. A Debug call leaves the count at 0
        // and an Info call raises it to 1, so an argument with side effects must not be passed to
        // a level that may be compiled out.
        string Arg() { evaluated++; return "x"; }
        Named.Debug(Arg());
        Assert.Equal(0, evaluated);
        Named.Info(Arg());
        Assert.Equal(1, evaluated);
        // The singleton front end carries the same switches.
        Items.Debug("{0} items", Arg());
        Assert.Equal(1, evaluated);
        Items.Info("{0} items", Arg());
        Assert.Equal(2, evaluated);
    }
}
