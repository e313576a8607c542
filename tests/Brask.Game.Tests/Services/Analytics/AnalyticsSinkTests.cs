/*
 * Checks what the analytics sinks pass on: SharedAnalytics to a kit's tracker, CSVAnalyticsLogger
 * to a semicolon-separated file and AppAnalyticsSdkSink to an SDK interface. Private fakes record
 * the calls they receive in lists, and the tests read those lists, or the file, after driving the
 * sink. The file lives in the directory of a rig that is built and disposed around every test
 * case, so rows never carry over between cases. A second class needs no rig: it compares the
 * static field builders of GameAnalytics as text.
 */
using Brask.Game.Battle.Loop;
using System.Text;
using Brask.Game.Services.Analytics;
using Brask.Game.Services.Kits;
using Platform.Engine.Storage;

namespace Brask.Game.Tests.Services.Analytics;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because a test below writes to the static PlayerPreferences.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AnalyticsSinkTests : IDisposable
{
    private readonly AnalyticsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Keeps what arrives through TrackComposable and the two AddMetric overloads; the other
    /// members give fixed answers or do nothing.
    /// </summary>
    private sealed class RecordingKit : IPalvoKit
    {
        /// <summary>
        /// Holds the very dictionary the sink passed, not a copy, which is what lets a test compare
        /// its identity with the caller's record.
        /// </summary>
        public readonly List<(string path, Dictionary<string, object?> data)> Tracked = new();
        /// <summary>
        /// Typed as object so that numeric ids and names from the two overloads land in one list,
        /// in call order.
        /// </summary>
        public readonly List<object> Metrics = new();
        public bool isPresent => true;
        public long serverTime => 0;
        public void Start(string appId, string secret, string attributionKey, Action<string>? serverDataDelegate) { }
        public Task<bool> ShowAgeGate(string a, string b, string c, string d, string e, string f) => Task.FromResult(true);
        public bool shouldShowTrackingDialog => false;
        public Task<bool> RequestTrackingAuthorization() => Task.FromResult(false);
        public string? ReadAdvertisingId() => null;
        public void SetUserId(string userId) { }
        public Task<bool> ShouldShowConsent(string appId, bool euOnly) => Task.FromResult(false);
        public void ReportConsent(bool accepted, bool advertising, int appId) { }
        public void TrackComposable(string path, Dictionary<string, object?> data) => Tracked.Add((path, data));
        public void TrackCustomEvent(string name) { }
        public void AddMetric(int id, int a, int b, int c) => Metrics.Add(id);
        public void AddMetric(string name, int a, int b, int c) => Metrics.Add(name);
        public string deviceCountry => "";
        public string devicePlatform => "linux";
        public string deviceModel => "Desktop";
    }

    [Fact]
    public void App_loaded_has_eight_entries_and_three_stamps_and_metrics_map_ids()
    {
        var kit = new RecordingKit();
        var sink = new SharedAnalytics("session", new NullLogger(), kit, () => 1.5f);
        sink.OnApplicationLoad("offline");
        var (path, data) = Assert.Single(kit.Tracked);
        Assert.Equal("/event/custom", path);
        // Eight entries from the load event (build to env) plus the three stamps eventName,
        // eventTime and player_id make 11.
        Assert.Equal(11, data.Count);
        // The comparison is ordered, so the stamps must be added after the event's own entries.
        Assert.Equal(["build", "device_version", "installation_date", "os_version", "sess_dur", "sid", "test_group", "env", "eventName", "eventTime", "player_id"], data.Keys);
        Assert.Equal("", data["test_group"]);
        // This is int.MinValue as text; the test has given the sink no registration date.
        Assert.Equal("-2147483648", data["installation_date"]);
        Assert.Equal("app_loaded", data["eventName"]);

        sink.PalvoMetric("first_gameplay");
        sink.PalvoMetric("tutorial_complete");
        // A mapped name goes out through the numeric overload (first_gameplay becomes 1150), while
        // an unmapped one keeps its text and uses the string overload.
        Assert.Equal([1150, "tutorial_complete"], kit.Metrics);

        var record = new Dictionary<string, object?> { ["st1"] = "" };
        sink.LogEvent("x", record);
        // One entry of the caller's plus three stamps: the sink writes the stamps into the
        // caller's own dictionary, yet hands the kit a different instance.
        Assert.Equal(4, record.Count);
        Assert.NotSame(record, kit.Tracked[^1].data);
        // A record must not already hold a stamp's key, because a clash throws instead of
        // overwriting the caller's value.
        Assert.Throws<ArgumentException>(() => sink.LogEvent("y", new Dictionary<string, object?> { ["eventName"] = "taken" }));
    }

    /// <summary>
    /// Claims to be enabled but drops what it is given, so the kit is the one place where the test
    /// can see an event.
    /// </summary>
    private sealed class NullLogger : IAnalyticsLogger
    {
        public void Clear() { }
        public void Flush() { }
        public string GetLogPath() => "";
        public void LogEvent(string eventName, Dictionary<string, object?> eventData) { }
        public void SetEnabled(bool enabled) { }
        public bool IsEnabled() => true;
    }

    private string CsvPath => Path.Combine(_rig.Dir, CSVAnalyticsLogger.FileName);

    /// <summary>
    /// Some tests call this before the logger is disposed, so rows have to be on disk, and the file
    /// readable, by then.
    /// </summary>
    private string[] Lines() => File.ReadAllLines(CsvPath, Encoding.UTF8);

    [Fact]
    public void The_csv_log_starts_with_one_header_and_quotes_every_field()
    {
        using (var log = new CSVAnalyticsLogger(CsvPath, _rig.Json))
        {
            // Leaves out st4 and adds a key that is not a column, to show that the first becomes
            // an empty field and the second moves into json.
            log.LogEvent("hb", new Dictionary<string, object?>
            {
                ["eventTime"] = 1700000000L, ["st1"] = "", ["st2"] = "", ["st3"] = "", ["v"] = "", ["level"] = "", ["extra"] = "say \"hi\"",
            });
            // Written through at once: a killed process loses nothing.
            Assert.Equal(2, Lines().Length);
        }
        // Reopening an existing file must append without a second header: header, hb and e give
        // three lines.
        using (var again = new CSVAnalyticsLogger(CsvPath, _rig.Json))
            again.LogEvent("e", new Dictionary<string, object?> { ["st1"] = "a\"b" });
        var lines = Lines();
        Assert.Equal("eventName;eventTime;st1;st2;st3;st4;v;level;json", lines[0]);
        // The json field is escaped twice. JSON first turns the inner quotes into \", then the CSV
        // step doubles every quote, so \" ends up as \"" in the file.
        Assert.Equal("\"hb\";\"1700000000\";\"\";\"\";\"\";\"\";\"\";\"\";\"{\"\"extra\"\":\"\"say \\\"\"hi\\\"\"\"\"}\"", lines[1]);
        Assert.Equal(3, lines.Length);
        // The missing eventTime still takes up its quoted, empty column, which keeps later fields
        // aligned with the header.
        Assert.StartsWith("\"e\";\"\";\"a\"\"b\";", lines[2]);
    }

    [Fact]
    public void A_disabled_csv_log_writes_nothing_until_enabled()
    {
        // Has to be stored before the logger is constructed, since the test expects the logger to
        // start out disabled.
        PlayerPreferences.SetInt(CSVAnalyticsLogger.PlayerPrefsEnabledKey, 0);
        using var log = new CSVAnalyticsLogger(CsvPath, _rig.Json);
        log.LogEvent("a", new());
        // The header is written even while logging is off; the event is not.
        Assert.Single(Lines());
        log.SetEnabled(true);
        // Enabling also updates the stored preference, so the choice outlasts this logger.
        Assert.Equal(1, PlayerPreferences.GetInt(CSVAnalyticsLogger.PlayerPrefsEnabledKey));
        log.LogEvent("b", new());
        // Header plus "b": the event logged while disabled is dropped, not queued for later.
        Assert.Equal(2, Lines().Length);
    }

    [Theory]
    // A development build's sink stamps its placeholder player; a player's build's goes through the local kit's tracker.
    [InlineData(true, SharedAnalyticsDummy.PlaceholderPlayerId)]
    [InlineData(false, "player-7")]
    public void The_roots_sink_stamps_and_writes_to_the_csv_log_in_either_build(bool developmentBuild, string playerId)
    {
        using var log = new CSVAnalyticsLogger(CsvPath, _rig.Json);
        var sink = Brask.Game.App.Root.RootRegistrator.CreateSharedAnalytics(developmentBuild, _rig.Json, log);
        sink.SetPlayerId("player-7");
        ((IAnalytics)sink).LogEvent("session_start", new Dictionary<string, object?> { ["st1"] = "", ["build"] = "b" });
        // Row 0 is the header. It has no player_id column, so the id is searched for in the whole
        // row.
        var line = Lines()[1];
        Assert.StartsWith("\"session_start\";\"", line);
        Assert.Contains(playerId, line);
    }

    private sealed class RecordingSdk : IAppAnalyticsSdk
    {
        /// <summary>
        /// A null p marks a call to the overload without parameters, as opposed to an empty array.
        /// </summary>
        public readonly List<(string name, (string, string?)[]? p)> Events = new();
        /// <summary>
        /// Refuses on purpose: building the sink must survive it, or the test using this fake would
        /// fail before its first event.
        /// </summary>
        public void SetCollectionEnabled(bool enabled) => throw new InvalidOperationException("refused");
        public void SetUserId(string id) { }
        public void LogEvent(string name) => Events.Add((name, null));
        public void LogEvent(string name, (string name, string? value)[] parameters) => Events.Add((name, parameters));
    }

    [Fact]
    public void The_app_analytics_sink_sends_values_as_text()
    {
        var sdk = new RecordingSdk();
        var sink = new AppAnalyticsSdkSink(sdk, "p");
        sink.LogEvent("TUTORIAL_COMPLETE", null);
        sink.LogEvent("e", new Dictionary<string, object?> { ["a"] = 12L, ["b"] = true });
        Assert.Null(sdk.Events[0].p);
        Assert.Equal([("a", "12"), ("b", "True")], sdk.Events[1].p!);
        // One null value fails the whole event. The valid "a" is not sent on its own, as the count
        // of 2 below confirms.
        var absent = Assert.Throws<NullReferenceException>(() => sink.LogEvent("f", new Dictionary<string, object?> { ["a"] = 1, ["b"] = null }));
        // Compares with the runtime's default message, so the text holds in any language and a
        // custom message would fail.
        Assert.Equal(new NullReferenceException().Message, absent.Message);
        Assert.Equal(2, sdk.Events.Count);
        // A null exception is still reported, with a null stack value.
        sink.LogException(null);
        Assert.Equal("exception", sdk.Events[2].name);
        Assert.Equal([("stack", (string?)null)], sdk.Events[2].p!);
    }

    private sealed class SetUpSdk(bool refuseCollection, bool refuseUserId) : IAppAnalyticsSdk
    {
        public readonly List<string> Calls = new();
        public void SetCollectionEnabled(bool enabled)
        {
            // Recorded before the throw, so a refused call still counts as made.
            Calls.Add("collection " + enabled);
            if (refuseCollection) throw new InvalidOperationException("refused");
        }
        public void SetUserId(string id)
        {
            Calls.Add("user " + id);
            if (refuseUserId) throw new InvalidOperationException("refused");
        }
        public void LogEvent(string name) => Calls.Add(name);
        public void LogEvent(string name, (string name, string? value)[] parameters) => Calls.Add(name);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Each_set_up_call_of_the_app_analytics_sink_is_made_whatever_the_other_did(bool refuseCollection, bool refuseUserId)
    {
        var sdk = new SetUpSdk(refuseCollection, refuseUserId);
        var sink = new AppAnalyticsSdkSink(sdk, "p7");
        Assert.Equal(["collection True", "user p7"], sdk.Calls);
        sink.LogEvent("TUTORIAL_COMPLETE", null);
        // Events must still get through after either set-up call, or both, have been refused.
        Assert.Equal("TUTORIAL_COMPLETE", sdk.Calls[^1]);
    }

    [Theory]
    [InlineData(nameof(ILevelAnalytics.LogGameStarted))]
    [InlineData(nameof(ILevelAnalytics.LogGameFinished))]
    [InlineData(nameof(ILevelAnalytics.LogLevelEntered))]
    [InlineData(nameof(ILevelAnalytics.LogCharacterPositionHeartBeatEvent))]
    [InlineData(nameof(ILevelAnalytics.LogTutorialStepStarted))]
    [InlineData(nameof(ILevelAnalytics.LogItemsReceived))]
    [InlineData(nameof(ILevelAnalytics.LogAbilitySelected))]
    [InlineData(nameof(ILevelAnalytics.LogDamageStatistics))]
    public void Every_run_analytics_operation_can_be_overridden(string operation)
    {
        Assert.False(typeof(LevelAnalytics).IsSealed);
        var method = typeof(LevelAnalytics).GetMethod(operation)!;
        // IsVirtual alone is not enough: a method that implements an interface member without the
        // virtual keyword is marked virtual and final in metadata, and cannot be overridden.
        Assert.True(method.IsVirtual && !method.IsFinal, operation);
    }
}

public sealed class AnalyticsFieldGroupTests
{
    /// <summary>
    /// Joins the fields in the order given, so the tests using it fix key order as well as values;
    /// the invariant culture keeps numbers the same on any machine.
    /// </summary>
    private static string Text(IEnumerable<KeyValuePair<string, object?>> fields) =>
        string.Join(", ", fields.Select(f => $"{f.Key}={Convert.ToString(f.Value, System.Globalization.CultureInfo.InvariantCulture)}"));

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2, 3.5 gives 4, 0.5 gives 0 and 9.5 gives 10.
    /// Other values go to the nearest, so 8.49 gives 8.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3.5f, 4.4f, 0.5f, "avg_ping=2, c_ping=4, max_ping=4, min_ping=0")]
    [InlineData(10.6f, 9.5f, 12f, 8.49f, "avg_ping=11, c_ping=10, max_ping=12, min_ping=8")]
    public void Ping_fields_round_the_performance_value_halves_to_even(float avg, float last, float max, float min, string expected) =>
        Assert.Equal(expected, Text(GameAnalytics.PingFields(new GamePerformanceValue { avg = avg, lastValue = last, max = max, min = min })));

    [Theory]
    [InlineData(59.5f, 30.5f, 60.5f, "avg_fps=60, min_fps=30, max_fps=60")]
    [InlineData(44.2f, 1.5f, 45.5f, "avg_fps=44, min_fps=2, max_fps=46")]
    public void Fps_fields_round_the_performance_value_halves_to_even(float avg, float min, float max, string expected) =>
        Assert.Equal(expected, Text(GameAnalytics.FpsFields(new GamePerformanceValue { avg = avg, min = min, max = max, lastValue = 7f })));

    /// <summary>
    /// lastValue is set to 7 in the frame-rate test above, yet has no field there, unlike c_ping in
    /// the ping group.
    /// </summary>
    [Fact]
    public void The_single_key_groups_carry_their_keys()
    {
        Assert.Equal("declined_inputs=3", Text(GameAnalytics.DeclinedClientInputCountFields(3)));
        Assert.Equal("network_reachability=wifi", Text(GameAnalytics.NetworkFields("wifi")));
        Assert.Equal("target_category=gear", Text(GameAnalytics.TargetCategoryFields("gear")));
        Assert.Equal("source_category=shop", Text(GameAnalytics.SourceCategoryFields("shop")));
    }
}
