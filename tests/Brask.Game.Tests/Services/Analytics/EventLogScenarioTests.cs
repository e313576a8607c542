/*
 * Follows events from GameAnalytics through the dummy sink into the CSV file, and log records from
 * the logging settings to the engine log. The session test drives start, inventory and quit in
 * order and reads the file before and after the end. The other two work on logging: one loads
 * settings from an XML file and checks level and line format, the other shows that an event
 * reaches the file although no matching log record appears. Because log handlers and settings are
 * shared across the process, those tests undo their changes in finally blocks.
 */
using Brask.Game.Services.Analytics;
using EcoSource = Brask.Rules.Analytics.EcoSource;
using EquipmentDescriptor = Brask.Rules.Equipment.EquipmentDescriptor;
using IEcoAnalytics = Brask.Rules.Analytics.IEcoAnalytics;
using IEcoTransaction = Brask.Rules.Analytics.IEcoTransaction;
using Brask.Game.Services.Logging;
using Platform.Engine;

namespace Brask.Game.Tests.Services.Analytics;

/// <summary>What the desktop build writes to its local event log over one session, as the meta start-up drives it.</summary>
[Collection(EngineCollection.Name)]
public sealed class EventLogScenarioTests : IDisposable
{
    private readonly AnalyticsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_session_writes_the_header_device_start_inventory_and_stop_lines()
    {
        var path = Path.Combine(_rig.Dir, "cache", CSVAnalyticsLogger.FileName);
        // One owned item yields one eco_inventory line; it has to be in the parameters before the
        // inventory is logged.
        _rig.Params.Owned.Add(new EquipmentDescriptor(AnalyticsRig.Item("sword"), 0, 1));
        using (var log = new CSVAnalyticsLogger(path, _rig.Json))
        {
            var sink = new SharedAnalyticsDummy(_rig.Json, log);
            var analytics = new GameAnalytics(new Brask.Game.Services.Kits.PalvoWrapper("", "", "", ""), sink, _rig.Social, _rig.AppSink, _rig.Prefs, _rig.Json, 100f, "p", new Brask.Game.Graphics.Quality.QualitySettings<Brask.Game.Graphics.Quality.HuxorQualityPreset>.Configuration());
            // Must come before the first event, which reads these parameters.
            analytics.SetGameAnalyticParameters(_rig.Params);
            analytics.LogAndroidDev();
            analytics.LogSessionStart();
            analytics.LogEcoInventory();
            var beforeClose = File.ReadAllLines(path);
            // Header plus three events, read while the logger is still open, so nothing may wait
            // in a buffer for the close.
            Assert.Equal(4, beforeClose.Length);
            // Closing the window disposes the meta scope, which ends the session.
            analytics.OnAppQuit();
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal("eventName;eventTime;st1;st2;st3;st4;v;level;json", lines[0]);
        // Cutting at the first semicolon leaves the quoted event name, as the name is the first
        // column.
        Assert.Equal(["\"android_dev\"", "\"session_start\"", "\"eco_inventory\"", "\"session_stop\""], lines.Skip(1).Select(l => l[..l.IndexOf(';')]));
        Assert.Contains("\"sword\"", lines[3]);
    }

    [Fact]
    public void The_shipped_logging_settings_give_the_engine_log_Info()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content-sound-check.xml"));
        // The loader callback ignores the asset name it is asked for and returns the text read
        // above.
        var settings = EngineLogging.LoadSettings(null, _ => new TextAsset("loggingSettings", text));
        var impl = new LoggingImpl(new LogFormatter(), null);
        impl.SetSettings(settings);
        // The handler is registered under the group name that the loaded settings must route to;
        // with another name, no line would arrive.
        impl.SetLogHandler(EngineLogging.LOG_HANDLER_GROUP_ENGINE_LOG, new LogHandlerEngineLog());
        var seen = new List<string>();
        void OnLog(LogEntry e) => seen.Add(e.Message);
        // A static event outlives the test, so a handler left attached would go on collecting
        // lines from later tests.
        EngineLog.Logged += OnLog;
        try
        {
            impl.Log("Analytics", Brask.Game.Services.Logging.LogLevel.Info, "Analytics event: session_start", null, 0, null, null, -1);
            impl.Log("Analytics", Brask.Game.Services.Logging.LogLevel.Debug, "dropped", null, 0, null, null, -1);
        }
        finally
        {
            EngineLog.Logged -= OnLog;
        }
        // Two records go in and one comes out, because the loaded settings let Info pass and stop
        // Debug.
        var line = Assert.Single(seen);
        Assert.Matches(@"^\[\d\d:\d\d:\d\d\] Analytics event: session_start \(Analytics\)$", line);
    }

    /// <summary>
    /// Gives this assembly a logger of its own, so that an Info call compiled here can be compared
    /// with one compiled into the game.
    /// </summary>
    private sealed class TestBuilt : StaticLogger<TestBuilt>
    {
    }

    [Fact]
    public void The_games_build_compiles_the_dummy_sinks_Info_record_away_while_the_event_reaches_the_event_log()
    {
        var control = Brask.Game.Services.Logging.Logging.control;
        var before = control.GetSettings();
        var records = new Brask.Game.Tests.Services.Logging.RecordingHandler();
        var everything = new LoggingSettings(before);
        // Opens the root logger down to Debug for the recording handler, so a missing Analytics
        // record cannot be put down to level filtering.
        everything.loggerSettings![Brask.Game.Services.Logging.Logging.ROOT_LOGGER] = new LoggerSettings
        {
            logLevels = new Dictionary<string, Brask.Game.Services.Logging.LogLevel> { ["Front end test"] = Brask.Game.Services.Logging.LogLevel.Debug },
        };
        var path = Path.Combine(_rig.Dir, "cache", CSVAnalyticsLogger.FileName);
        control.SetSettings(everything);
        control.SetLogHandler("Front end test", records);
        try
        {
            using (var log = new CSVAnalyticsLogger(path, _rig.Json))
                new SharedAnalyticsDummy(_rig.Json, log).LogEvent("session_start", null);
            // The test assembly defines the Info switch itself: its own call is kept and recorded.
            TestBuilt.Info("kept");
        }
        finally
        {
            control.SetLogHandler("Front end test", null);
            control.SetSettings(before);
        }
        Assert.DoesNotContain(records.Records, r => r.logger == "Analytics");
        // Proves that the handler was receiving records; without it, the absence checked above
        // could mean merely that nothing was connected.
        Assert.Contains(records.Records, r => r.text.Contains("kept", StringComparison.Ordinal));
        Assert.Contains("\"session_start\"", File.ReadAllText(path));
    }
}
