/*
 * Exercises the meta layer's helper services one at a time, with time, frames and application
 * events supplied by the test instead of the machine. Most tests build a service over fake frame
 * providers, subjects or delegates, push a few ticks through, and compare what was recorded after
 * each step. The first class shares an xUnit collection, so its tests do not run in parallel with
 * others in that collection. The later classes cover value formatting, the application's leave and
 * return signals, and the notification poll, which advances through a semaphore one simulated
 * second at a time.
 */
using Brask.Game.App.Prefs;
using Brask.Game.Meta.Model;
using Brask.Game.Meta.Scope;
using Brask.Game.Meta.Services;
using Brask.Game.Services.Analytics;
using EcoSource = Brask.Rules.Analytics.EcoSource;
using EquipmentDescriptor = Brask.Rules.Equipment.EquipmentDescriptor;
using IEcoAnalytics = Brask.Rules.Analytics.IEcoAnalytics;
using IEcoTransaction = Brask.Rules.Analytics.IEcoTransaction;
using Brask.Game.Services.Localization;
using Brask.Game.Tests.App;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Brask.Reference.Json;
using Platform.Engine.Storage;
using Portable.Datapackets;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Meta.Model;

/// <summary>The meta layer's small services and utilities: pings, the per-frame cache, milestones, video, notifications, texts, tutorial steps.</summary>
[Collection(ProcessStatics.Name)]
public sealed class MetaServicesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// folder and no saved preference leaks into the next one.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("brask-meta-services-").FullName;
    private readonly PreferencesStore _store;
    private readonly LocalClientPrefs _prefs;

    public MetaServicesTests()
    {
        _store = PreferencesStore.InFolder(_dir);
        _prefs = new LocalClientPrefs("p", JsonConfigurations.Root(new JsonTypeRegistry()), _store);
    }

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Regions_to_ping_keep_known_values_start_new_ones_at_1000_and_drop_the_rest()
    {
        _prefs.SetValue("_regions", new Dictionary<string, int> { ["A"] = 40, ["B"] = 90 });
        // The ping never answers and the frames are not advanced, so the values below come from
        // the saved map and the defaults alone.
        using var pings = new PingModel(_prefs, new FakeFrameProvider(), (_, _) => new TaskCompletionSource<long?>().Task);
        // B is saved and requested, so it keeps 90. C is requested but not saved, so it starts at
        // 1000. A is saved but no longer requested, so it disappears.
        pings.SetRegionsForPing(new Dictionary<string, string> { ["B"] = "http://b.example", ["C"] = "http://c.example" });
        Assert.Equal(new Dictionary<string, int> { ["B"] = 90, ["C"] = 1000 }, pings.regionsPingObservable.CurrentValue);

        // The preferred region reads as 1, which puts it ahead of any slower region. Preferring Z,
        // which is not in the map, takes that mark away from C, and C shows its own 1000 again.
        pings.SetPreferredRegion("C");
        Assert.Equal(1, pings.regionsPingObservable.CurrentValue["C"]);
        pings.SetPreferredRegion("Z");
        Assert.Equal(1000, pings.regionsPingObservable.CurrentValue["C"]);
    }

    [Theory]
    [InlineData(35L, 35)]
    [InlineData(0L, 1000)]
    public async Task A_measurement_starts_a_frame_later_and_stores_its_time_and_a_zero_time_counts_as_the_time_out(long measured, int stored)
    {
        var frames = new FakeFrameProvider();
        var asked = 0;
        using var pings = new PingModel(_prefs, frames, (_, _) =>
        {
            // Interlocked here and Volatile below, because the ping delegate may run on another
            // thread than the test.
            Interlocked.Increment(ref asked);
            return Task.FromResult<long?>(measured);
        });
        // Read the map inside its notifications, where it is whole: on subscribing, as the regions are set and
        // once the measurement is in.
        var seen = new List<int>();
        // Continuations run asynchronously so that completing the task inside the lock below does
        // not run the rest of the test on the notifying thread while it holds that lock.
        var measuredValue = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var watch = pings.regionsPingObservable.Subscribe(map =>
        {
            lock (seen)
            {
                // Three notifications are expected: -1 on subscribing, as EU is not in the map
                // yet, then the starting value once the regions are set, then the measured one.
                // The third completes the task.
                seen.Add(map.TryGetValue("EU", out var ms) ? ms : -1);
                if (seen.Count == 3) measuredValue.TrySetResult(seen[2]);
            }
        });
        // Set within a frame: the measurement waits for the frame after it.
        pings.SetRegionsForPing(new Dictionary<string, string> { ["EU"] = "http://eu.example" });
        // The first advance only finishes the frame in which the regions were set, so nothing has
        // been asked yet. The second one starts the measurement.
        frames.Advance();
        Assert.Equal(0, Volatile.Read(ref asked));
        frames.Advance();
        // The minute is an upper bound that turns a lost notification into a failure instead of a
        // hang.
        Assert.Equal(stored, await measuredValue.Task.WaitAsync(TimeSpan.FromMinutes(1)));
        Assert.Equal(1, Volatile.Read(ref asked));
    }

    [Fact]
    public void A_framed_cache_computes_once_per_frame_unless_forced()
    {
        long frame = 10;
        var calls = 0;
        // The compute function receives the previous value, so the result also shows how often it
        // ran. Frame 10 gives 1 and repeated reads reuse it, the forced update gives 2 within the
        // same frame, and the first read in frame 11 gives 3.
        var cache = new LazyFramedCache<int>(v => { calls++; return v + 1; }, () => frame);
        _ = cache.Value;
        _ = cache.Value;
        _ = cache.Value;
        Assert.Equal(1, calls);
        Assert.Equal(2, cache.forcedUpdated);
        frame++;
        Assert.Equal(3, cache.Value);
        Assert.Equal(3, calls);
    }

    /// <summary>
    /// Supplies the play time under test through total. The other members return fixed or empty
    /// values to satisfy the interface, and gameState builds a new object on each read, so changes
    /// made to it are not kept.
    /// </summary>
    private sealed class Params : IGameAnalyticsParams
    {
        public long total;
        public long totalTimeInGame => total;
        public Brask.Rules.State.GameState gameState => new();
        public long timeStamp => 0;
        public EntityRefId hardCurrencyId => default;
        public EntityRefId softCurrencyId => default;
        public bool palvoAnalyticsEnabled => false;
        public string buildTag => "";
        public string appVersion => "";
        public string gameId => "";
        public long installationsTime => 0;
        public long timeStartSession => 0;
        public long totalSpendMoneyHundredth => 0;
        public long sessionDuration => 0;
        public string playerNickName => "";
        public int itemEquipReminderDialogStatus => 0;
        public int metaBanner => 0;
        public long currentLives => 0;
        public string settings => "";
        public string deviceInfo => "";
        public long freeDiskSpace => 0;
        public string networkConnectionType => "";
        public string playerCurrencies => "";
        public string testGroup => "";
        public int playerLevel => 1;
        public string? gear => null;
        public string? weapons => null;
        public IEnumerable<Brask.Rules.Equipment.EquipmentDescriptor> equipment => [];
        public IEnumerable<Brask.Rules.Equipment.EquipmentDescriptor> equippedItems => [];
        public IDictionary<string, object?> GetItemStats(Brask.Rules.Equipment.EquipmentDescriptor descriptor) => new Dictionary<string, object?>();
        public IEnumerable<KeyValuePair<string, int>> GetTalentsProgress() => [];
        public IReadOnlyDictionary<EntityRefId, int> GetRunStatsByRegion() => new Dictionary<EntityRefId, int>();
        public IReadOnlyDictionary<string, int> GetQuestProgress() => new Dictionary<string, int>();
    }

    /// <summary>
    /// The data pairs seconds played with milestone names in minutes: 1000 seconds is a little over
    /// 16 minutes, so tig_5, tig_10 and tig_15 are due and index 2 is stored. With index 5 stored,
    /// 7200 seconds makes just tig_120 due and stores 6. From index 6, even 99999 seconds sends
    /// nothing more.
    /// </summary>
    [Theory]
    [InlineData(-1, 1000L, new[] { "tig_5", "tig_10", "tig_15" }, 2)]
    [InlineData(5, 7200L, new[] { "tig_120" }, 6)]
    [InlineData(6, 99999L, new string[0], 6)]
    public void Play_time_milestones_are_sent_one_per_frame_and_remembered(int stored, long played, string[] sent, int storedAfter)
    {
        var settings = new PersistentSettings(new CorePersistentSettings(_store), new Portable.Reference.GameConfigRef { isAimAssistanceEnabledByDefault = false }, _store);
        settings.lastSavedPlaytimeMilestoneIndex.Value = stored;
        var analytics = new RecordingAnalytics();
        var frames = new FakeFrameProvider();
        using var service = new PlayTimeMilestoneService(analytics, new Params { total = played }, settings, frames);
        for (var i = 0; i < 5; i++)
        {
            frames.Advance();
            // Frame i + 1 may have sent at most i + 1 milestones, in order. Take stops at the end
            // of the list, so the frames after the last milestone must add nothing.
            Assert.Equal(sent.Take(i + 1), analytics.Events.Select(e => (string)e.args[0]!));
        }
        Assert.Equal(storedAfter, settings.lastSavedPlaytimeMilestoneIndex.Value);
        Assert.Equal(sent.Length, analytics.Events.Count);
    }

    [Fact]
    public void Heartbeats_follow_real_time_and_none_go_out_when_analytics_does_not_ask()
    {
        // The service reads this variable through its delegate, so assigning it moves the
        // service's clock without waiting.
        var now = 0.0;
        var frames = new FakeFrameProvider();
        var analytics = new RecordingAnalytics();
        var screens = new Subject<string>();
        using var service = new HeartBeatService(analytics, 60, screens, frames, () => now);
        screens.OnNext("Home");
        now = 59;
        frames.Advance();
        Assert.Empty(analytics.Events);
        // At 59 no beat is due and at 60 the first one goes out. At 61 just one second has passed
        // since that beat, so the count stays at one.
        now = 60;
        frames.Advance();
        now = 61;
        frames.Advance();
        Assert.Single(analytics.Events);
        Assert.Equal("Home", service.displayName);

        // The first service still listens to the same frames and screens, but it writes to its own
        // recorder, so quiet.Events shows the idle service alone. That service keeps following the
        // screen name although it sends nothing.
        var quiet = new RecordingAnalytics { ShouldBeat = false };
        using var idle = new HeartBeatService(quiet, 60, screens, frames, () => now);
        now = 1000;
        frames.Advance();
        screens.OnNext("Quests");
        Assert.Empty(quiet.Events);
        Assert.Equal("Quests", idle.displayName);
    }

    [Fact]
    public async Task The_mock_video_answers_watched_for_20_seconds_after_one_second()
    {
        TimeSpan? waited = null;
        // The delay is passed in, so the test records the requested second and completes at once
        // instead of waiting for it.
        var presenter = new CvaVideoPresenterMock(t => { waited = t; return Task.CompletedTask; });
        Assert.True(presenter.IsAvailable);
        Assert.False(presenter.IsCapped(AdsPlacements.DoubleGameReward));
        var result = await presenter.Show(AdsPlacements.DoubleGameReward);
        Assert.Equal(TimeSpan.FromSeconds(1), waited);
        Assert.Equal(new SingleVideoResult(SingleVideoStatus.Ok, TimeSpan.FromSeconds(20)), result);
    }

    /// <summary>
    /// Cleaning empties Registered as well as counting, so the list holds what is still scheduled
    /// and not everything that was ever registered.
    /// </summary>
    private sealed class RecordingNotifications : ILocalNotification
    {
        public readonly List<LocalNotificationMessage> Registered = new();
        public int Cleaned;
        public void Register(LocalNotificationMessage message) => Registered.Add(message);
        public void CleanAllNotifications() { Cleaned++; Registered.Clear(); }
        public void ConfirmAllowPushNotifications() { }
        public void DisableNotifications() { }
        public void OnDeepLinkHandled() { }
        public ReadOnlyReactiveProperty<LocalNotificationMessage?> deepLink { get; } = new ReactiveProperty<LocalNotificationMessage?>(null);
    }

    /// <summary>
    /// 1440 minutes is the 24 hours asserted below. An identifier packs two numbers: 65536 is 1
    /// shifted left by 16 bits, and 65537 adds 1 in the low bits, which is why it unpacks to (1,
    /// 1). A second reminder with 0 minutes is not scheduled.
    /// </summary>
    [Theory]
    [InlineData(1440, 60, "LID_R2", new[] { 65536, 65537 })]
    [InlineData(1440, 0, "LID_R2", new[] { 65536 })]
    [InlineData(1440, 60, "", new[] { 65536 })]
    public void Leaving_schedules_the_reminders_and_returning_removes_them(int minutes, int minutes2, string message2, int[] ids)
    {
        using var rig = new MetaRig();
        var notifications = new RecordingNotifications();
        var left = new Subject<Unit>();
        var returned = new Subject<Unit>();
        var allowed = 0;
        var config = new NotificationConfigRef { reminderMinutes = minutes, reminderMessage = "LID_R1", reminder2Minutes = minutes2, reminder2Message = message2 };
        using var controller = new LocalNotificationController(notifications, new Brask.Game.Tests.App.Fakes.NullLocalization(), rig.Meta, config,
            new AppBadgeCounterStub(), () => allowed++, returned, left);
        // The permission callback has already run once by the time the controller is constructed,
        // before any leave or return.
        Assert.Equal(1, allowed);
        // Leaving twice in a row must not pile up duplicates: the identifiers are still those of a
        // single leave.
        left.OnNext(Unit.Default);
        left.OnNext(Unit.Default);
        Assert.Equal(ids, notifications.Registered.Select(n => n.identifier));
        Assert.Equal(TimeSpan.FromHours(24), notifications.Registered[0].timeLeft);
        Assert.Equal("LID_R1", notifications.Registered[0].message);
        returned.OnNext(Unit.Default);
        Assert.Empty(notifications.Registered);
        Assert.Equal((1, 1), LocalNotificationMessage.Unpack(65537));
    }

    /// <summary>
    /// Delta placeholders are the next value minus the current one: 13.5 - 12 gives 1.5. Without a
    /// format a value shows at most one decimal, so 12.34 prints as 12.3 and 12 stays 12. A format
    /// after the colon takes over, so 0.5 with 0.00 prints as 0.50. A repeated placeholder is
    /// replaced each time.
    /// </summary>
    [Theory]
    [InlineData("{min}-{max} {measure}", 10f, 12f, 11f, 13.5f, "10-12 m")]
    [InlineData("+{deltaMax}", 10f, 12f, 11f, 13.5f, "+1.5")]
    [InlineData("{min}", 12.34f, 0f, 0f, 0f, "12.3")]
    [InlineData("{min}", 12f, 0f, 0f, 0f, "12")]
    [InlineData("{min}/{min}", 7f, 0f, 0f, 0f, "7/7")]
    [InlineData("min is {min}", 7f, 0f, 0f, 0f, "min is 7")]
    [InlineData("{deltaMax:0.00}", 1f, 2f, 1f, 2.5f, "0.50")]
    public void Value_upgrade_patterns_print_their_values(string pattern, float min, float max, float nextMin, float nextMax, string expected) =>
        Assert.Equal(expected, new ValueUpgradeStringProcessor(new ValueUpgradeValues(min, max, nextMin, nextMax), "m").Process(pattern));

    [Fact]
    public void Value_upgrade_expressions_take_their_named_parameters_per_level()
    {
        var context = new ValueUpgradeContext();
        context.currentValueArgs["level"] = 2;
        context.nextValueArgs["level"] = 3;
        // The same two expressions are evaluated once per argument set. Level 2 gives 2 * 5 = 10
        // and 3 * 5 + 1 = 16, level 3 gives 15 and 21. The "- -1" checks that a minus sign is
        // accepted directly after a subtraction.
        var values = context.ExtractValues(new NamedExpression("level * 5"), new NamedExpression("(level + 1) * 5 - -1"));
        Assert.Equal(new ValueUpgradeValues(10, 16, 15, 21), values);
        // A parameter without a value is an error that names it in quotes, not a silent zero.
        Assert.Contains("\"speed\"", Assert.Throws<FormatException>(() => new NamedExpression("speed + 1").Evaluate()).Message);
    }

    /// <summary>
    /// A tutorial step whose active and visible answers the test flips between ticks. Run counts a
    /// start and returns a handle whose disposal counts an end. When a log is shared between steps,
    /// it also shows the order of starts and ends across them.
    /// </summary>
    private sealed class Step : ITutorialStep
    {
        public bool active = true, visible = true;
        public int runs, ends;
        public readonly List<string>? log;
        public readonly string name;
        public Step(string name, List<string>? log = null) { this.name = name; this.log = log; }
        public bool IsActive() => active;
        public bool IsVisible() => visible;
        public IDisposable Run(Observable<Unit> update)
        {
            runs++;
            log?.Add("run " + name);
            return Disposable.Create(() => { ends++; log?.Add("end " + name); });
        }
    }

    [Fact]
    public void A_sequence_runs_the_first_active_step_and_switches_ending_the_old_one_first()
    {
        var log = new List<string>();
        var a = new Step("A", log) { active = false };
        var b = new Step("B", log);
        var c = new Step("C", log);
        var ticks = new Subject<Unit>();
        var handle = new TutorialStepSequence(new ITutorialStep[] { a, b, c }).Run(ticks);
        // A is inactive, so the first tick starts B. The second tick finds B still the first
        // active step and must leave it running, not start it again.
        ticks.OnNext(Unit.Default);
        ticks.OnNext(Unit.Default);
        Assert.Equal(1, b.runs);
        Assert.Equal(0, c.runs);
        // Changing the flag does nothing by itself; the sequence notices on the next tick. It then
        // ends B before starting C, so two steps do not run at once.
        b.active = false;
        ticks.OnNext(Unit.Default);
        Assert.Equal(new[] { "run B", "end B", "run C" }, log);
        // Disposing the sequence ends the step in progress. A second disposal must be harmless,
        // and a later tick must not start anything.
        handle.Dispose();
        handle.Dispose();
        Assert.Equal(1, c.ends);
        ticks.OnNext(Unit.Default);
        Assert.Equal(1, c.runs);
    }

    [Fact]
    public void An_active_hidden_step_holds_back_the_steps_after_it()
    {
        // Being active is enough for A to be chosen, while being hidden keeps it from starting.
        // The sequence therefore waits on A and does not skip ahead to B.
        var a = new Step("A") { visible = false };
        var b = new Step("B");
        var ticks = new Subject<Unit>();
        using var handle = new TutorialStepSequence(new ITutorialStep[] { a, b }).Run(ticks);
        ticks.OnNext(Unit.Default);
        Assert.Equal(0, a.runs + b.runs);
        a.visible = true;
        ticks.OnNext(Unit.Default);
        Assert.Equal(1, a.runs);
    }

    [Fact]
    public void A_nested_sequence_that_hides_ends_its_step_and_restarts_from_its_first()
    {
        var visible = true;
        var first = new Step("1") { active = false };
        var second = new Step("2");
        // The delegate decides the inner sequence's visibility, so the test can hide the whole
        // group without touching its steps.
        var inner = new TutorialStepSequence(null, () => visible, new ITutorialStep[] { first, second });
        var ticks = new Subject<Unit>();
        using var handle = new TutorialStepSequence(new ITutorialStep[] { inner }).Run(ticks);
        // The outer sequence has to start the inner one before the inner one can start a step, so
        // the test allows two ticks here and again after the group is shown.
        ticks.OnNext(Unit.Default);
        ticks.OnNext(Unit.Default);
        Assert.Equal(1, second.runs);
        visible = false;
        ticks.OnNext(Unit.Default);
        Assert.Equal(1, second.ends);
        // The first step becomes active while the group is hidden. Once shown again, the group
        // picks from its beginning and runs first, instead of resuming second.
        first.active = true;
        visible = true;
        ticks.OnNext(Unit.Default);
        ticks.OnNext(Unit.Default);
        Assert.Equal(1, first.runs);
        // An empty sequence reports itself active and visible.
        Assert.True(new TutorialStepSequence(Array.Empty<ITutorialStep>()).IsActive());
        Assert.True(new TutorialStepSequence(Array.Empty<ITutorialStep>()).IsVisible());
    }

    [Fact]
    public void The_store_twin_sells_its_products_and_fails_as_scripted()
    {
        var ended = 0;
        // The dictionary of prices decides which products exist: pack_unknown is requested below
        // but has no price, so the store does not have it. The callback counts finished purchases.
        var store = new LocalStore(new Dictionary<string, string> { ["pack_1"] = "0.99" }, () => ended++);
        store.LoadProducts(new[] { "pack_1", "pack_unknown" });
        Assert.True(store.CanBuy("pack_1"));
        Assert.False(store.HasProduct("pack_unknown"));
        store.Buy("pack_1");
        Assert.Equal("pack_1", store.lastSuccessfulPurchase!.productId);
        // The scripted reason makes the next purchase of this product fail. The end callback runs
        // for the failure as well as for the earlier success, hence the count of 2.
        store.ScriptFailure("pack_1", "UserCancelled");
        store.Buy("pack_1");
        Assert.Equal("UserCancelled", store.lastFailedPurchase.reason);
        Assert.Equal(2, ended);
    }

    [Fact]
    public void The_profiler_only_flips_its_collecting_flag()
    {
        var focus = new Subject<bool>();
        using var profiler = new MetaProfiler(focus, null);
        profiler.OnMetaEnter();
        Assert.True(profiler.isCollecting);
        // The first loss of focus leaves collecting on and the second one turns it off. Entering
        // the meta again turns it back on, and leaving turns it off.
        focus.OnNext(false);
        Assert.True(profiler.isCollecting);
        focus.OnNext(false);
        Assert.False(profiler.isCollecting);
        profiler.OnMetaEnter();
        profiler.OnMetaExit();
        Assert.False(profiler.isCollecting);
        // Its analyzer keeps nothing: no filler, so no frames and no recording.
        Assert.Equal((2, false, 0), (profiler.frametime.retryNumber, profiler.frametime.isRecording, profiler.frametime.FrameCount));
    }
}

/// <summary>The server notification poll, stepped second by second.</summary>
public sealed class MetaWiringPiecesTests
{
    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they are true ties: 0.125 goes down to the even 0.12
    /// and 0.375 up to the even 0.38. Negative values round the same way, and trailing zeros are
    /// dropped, so 2.5 and 3 print short.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "0.12")]
    [InlineData(0.375f, "0.38")]
    [InlineData(2.5f, "2.5")]
    [InlineData(3f, "3")]
    [InlineData(-0.125f, "-0.12")]
    public void An_upgrade_value_has_two_decimals_at_most_with_ties_to_even(float value, string text) =>
        Assert.Equal(text, Brask.Game.Meta.Services.ValueUpgradeFormatter.Format(value));

    /// <summary>
    /// Losing focus, pausing and quitting each count as one leave. Only regaining focus or resuming
    /// counts as a return, and it adds no further leave.
    /// </summary>
    [Theory]
    [InlineData("focus lost", 0, 1)]
    [InlineData("paused", 0, 1)]
    [InlineData("quitting", 0, 1)]
    [InlineData("focus lost and regained", 1, 1)]
    [InlineData("paused and resumed", 1, 1)]
    public void The_notifications_hear_the_application_return_and_leave(string what, int returns, int leaves)
    {
        using var world = new Platform.Engine.World(makeCurrent: false);
        var quitting = new Subject<Unit>();
        var (returned, left) = Brask.Game.Meta.Startup.MetaRegistrator.ReturnAndLeave(world.Lifecycle, quitting);
        var (r, l) = (0, 0);
        using var a = returned.Subscribe(_ => r++);
        using var b = left.Subscribe(_ => l++);
        // The row's text selects the events to raise. The default branch serves "paused and
        // resumed", so a new row needs a case of its own or it will run that one.
        switch (what)
        {
            case "focus lost": world.Lifecycle.SetFocus(false); break;
            case "paused": world.Lifecycle.SetPaused(true); break;
            case "quitting": quitting.OnNext(Unit.Default); break;
            case "focus lost and regained": world.Lifecycle.SetFocus(false); world.Lifecycle.SetFocus(true); break;
            default: world.Lifecycle.SetPaused(true); world.Lifecycle.SetPaused(false); break;
        }
        Assert.Equal((returns, leaves), (r, l));
    }
}

/// <summary>
/// Steps the notification poll through simulated seconds to check when it asks the server, what it
/// publishes and how it reports a failure.
/// </summary>
public sealed class MetaNotificationsTests
{
    /// <summary>One-second waits that end one at a time, each only when the test lets a second pass.</summary>
    private sealed class Seconds
    {
        /// <summary>
        /// Starts with no permits, so a wait blocks until Pass releases one.
        /// </summary>
        private readonly SemaphoreSlim _seconds = new(0);
        private int _waits;

        public Task Wait(CancellationToken token)
        {
            // Counted before waiting, so a changed count means that the poll has come back for
            // another second and is done with the work it awaited in the previous one.
            Interlocked.Increment(ref _waits);
            return _seconds.WaitAsync(token);
        }

        /// <summary>Lets the seconds pass one by one; after each the poll has reached its next wait.</summary>
        public async Task Pass(int count)
        {
            for (var i = 0; i < count; i++)
            {
                // The count must be read before the release. Read afterwards, it could already
                // include the poll's next wait, and the loop would then wait for a change that
                // does not come.
                var before = Volatile.Read(ref _waits);
                _seconds.Release();
                await Deadline.UntilAsync(() => Volatile.Read(ref _waits) != before, $"the poll's wait after second {i + 1} of {count}");
            }
        }
    }

    [Fact]
    public async Task The_poll_asks_every_60_seconds_while_enabled_and_every_5_after_a_batch()
    {
        var protocol = new RecordingProtocol();
        var errors = new App.Fakes.RecordingExceptionProcessor();
        var seconds = new Seconds();
        using var poll = new MetaNotifications(protocol, errors, seconds.Wait);
        var batches = 0;
        poll.metaNotifications.Subscribe(_ => batches++);

        // A full interval passes with the check disabled, and the server must not be asked.
        await seconds.Pass(60);
        Assert.DoesNotContain("CheckIdNotifications", protocol.Calls);

        poll.EnableBackgroundCheck = true;
        // The first ask has no queued answer. It counts as a call but publishes no batch, so the
        // poll stays on the long interval.
        await seconds.Pass(60);
        Assert.Single(protocol.Calls, "CheckIdNotifications");
        Assert.Equal(0, batches);

        protocol.Queue("CheckIdNotifications", new CheckIdNotificationsResponsePayload { idNotifications = new() { new IapNotification() } });
        // The second ask receives the queued notification, publishes one batch and switches the
        // poll to the short interval.
        await seconds.Pass(60);
        Assert.Equal(1, batches);
        Assert.True(poll.isEscalating);
        // Five seconds are now enough for the third ask.
        await seconds.Pass(5);
        Assert.Equal(3, protocol.Calls.Count(c => c == "CheckIdNotifications"));

        protocol.Failures["CheckIdNotifications"] = new InvalidOperationException("server down");
        // Nothing was queued for the third ask, yet the next one still comes after five seconds.
        // It fails, and the exception reaches the processor once, with a request to show a window,
        // instead of escaping from the poll.
        await seconds.Pass(5);
        Assert.Single(errors.Calls);
        Assert.True(errors.Calls[0].ShowWindow);
    }
}
