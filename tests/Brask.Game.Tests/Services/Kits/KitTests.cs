/*
 * Exercises the wrappers around third-party kits (crash reporting, support dialog, consent,
 * social) and some device services through recording fakes. The fakes note the calls they get, and
 * the tests drive the kit's side by completing a task, calling a wrapper's callback or stepping a
 * World. Several services keep static state, so tests put in their own reader, opener or store
 * before the call under test, and reset cached values where an earlier one could hide it.
 * SocialSdkTests does the same for the social wrapper, with a Subject as the source of pause
 * events.
 */
using Brask.Game.Services.Kits;
using Brask.Game.Services.Localization;
using Brask.Game.Tests.App.Fakes;
using Ostra.Platform;
using Platform.Engine;
using Platform.Engine.Storage;
using R3;

namespace Brask.Game.Tests.Services.Kits;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the tests
/// swap static members such as ExternalBrowser.Opener and BuildInfo.ReadResource.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class KitTests
{
    /// <summary>
    /// Records calls as text in arrival order, so one list comparison checks both content and
    /// order. The dependency check stays pending until a test sets Ready, which lets the test make
    /// calls before the SDK counts as ready.
    /// </summary>
    private sealed class Sdk : ICrashSdk
    {
        public readonly TaskCompletionSource<bool> Ready = new();
        public readonly List<string> Calls = new();
        public Task<bool> CheckDependencies() => Ready.Task;
        public void SetUserId(string id) => Calls.Add("user " + id);
        public void SetCustomKey(string key, string value) => Calls.Add($"key {key}={value}");
        public void Log(string message) => Calls.Add("log " + message);
        public void LogException(Exception exception) => Calls.Add("exception " + exception.Message);
    }

    // The replay runs as a continuation of the readiness, on the thread pool: waited for up to the shared deadline.
    private static void WaitFor(Func<bool> done) => Brask.Tests.Shared.Deadline.Until(done, () => Thread.Sleep(1), "the replay");

    [Fact]
    public void Crash_calls_before_the_sdk_is_ready_replay_in_order_before_later_ones()
    {
        var sdk = new Sdk();
        var w = new CrashReporterWrapper(sdk);
        // The user id is set even before Initialize, and it must still come first in the replay.
        w.SetUserIdentifier("p1");
        w.Initialize();
        w.SetKeyValue("BuildTag", "t");
        w.Log("hello");
        w.LogException(new InvalidOperationException("boom"));
        Assert.Empty(sdk.Calls);
        // Kept so that the wait below can see the wrapper replace its buffer with another
        // destination.
        var buffer = w.destination;
        sdk.Ready.SetResult(true);
        // The replay reaches the SDK before the wrapper switches to it: a call made in between would stay in the
        // spent buffer, so the switch is waited for too.
        WaitFor(() => sdk.Calls.Count == 4 && !ReferenceEquals(w.destination, buffer));
        w.Log("after");
        Assert.Equal(["user p1", "key BuildTag=t", "log hello", "exception boom", "log after"], sdk.Calls);
    }

    [Fact]
    public void After_a_failed_check_crash_calls_go_nowhere()
    {
        var sdk = new Sdk();
        var w = new CrashReporterWrapper(sdk);
        w.Log("early");
        w.Initialize();
        sdk.Ready.SetResult(false);
        // No call is expected to reach the SDK here, so there is no count to wait for; the type of
        // the destination is the sign that the failed check has been handled.
        WaitFor(() => w.destination is CrashReporterMock);
        w.Log("late");
        Assert.Empty(sdk.Calls);
    }

    /// <summary>
    /// Counts shows and ticket checks and keeps the eight texts in the order they were passed, so a
    /// swapped pair of texts is noticed.
    /// </summary>
    private sealed class SupportKit : ISupportKit
    {
        public int Shows, Checks;
        public string[] Texts = [];
        public void SetDelegate(ITessikSupportDelegate kitDelegate) { }
        public void SetTexts(string a, string b, string c, string d, string e, string f, string g, string h) => Texts = [a, b, c, d, e, f, g, h];
        public void CheckTickets() => Checks++;
        public void ShowWidget() => Shows++;
        public void AddExtraParameter(string json) { }
    }

    /// <summary>
    /// Every id gets a text that contains the id itself, which ties each text the kit receives to
    /// its place in TextIds.
    /// </summary>
    private static readonly Brask.Game.Tests.Ui.Meta.Widgets.SwappableTexts SupportTexts =
        new(TessikSupport.TextIds.ToDictionary(id => id, id => "text of " + id));

    [Fact]
    public void The_support_kit_gets_its_texts_from_the_strings_and_a_missing_one_fails_construction()
    {
        var kit = new SupportKit();
        // Construction alone must hand over the texts, so the wrapper is disposed at once and the
        // kit is examined afterwards.
        using (new TessikSupport(SupportTexts, kit)) { }
        Assert.Equal(TessikSupport.TextIds.Select(id => "text of " + id), kit.Texts);
        // Skip(1) leaves out the first id, and one missing text is enough to make the constructor
        // throw.
        var oneMissing = new Brask.Game.Tests.Ui.Meta.Widgets.SwappableTexts(TessikSupport.TextIds.Skip(1).ToDictionary(id => id, id => id));
        Assert.Throws<LocalizationEntryNotFoundException>(() => new TessikSupport(oneMissing, new SupportKit()));
    }

    [Fact]
    public void One_support_dialog_at_a_time()
    {
        var kit = new SupportKit();
        using var support = new TessikSupport(SupportTexts, kit);
        var events = 0;
        var completed = false;
        support.Show().Subscribe(_ => events++, _ => completed = true);
        // A second Show throws straight from the call instead of returning a stream that fails,
        // and it leaves the first dialog open.
        var e = Assert.Throws<TessikSupportException>(() => support.Show());
        Assert.Equal("TessikSupport dialog is already opened.", e.Message);
        support.onTessikSupportDialogClosed();
        Assert.Equal(1, events);
        Assert.True(completed);
        support.Show();
        // The refused call never reached the kit: the first Show counts 1 and the one after the
        // close counts 2.
        Assert.Equal(2, kit.Shows);
        Exception? failure = null;
        // Ends the dialog opened just above, which has no subscriber. Without this the next Show
        // would be refused as already opened.
        support.onTessikSupportError("kit says no");
        // A kit error arrives as the failure in the completion result, not as an event, so it is
        // taken from the second callback.
        support.Show().Subscribe(_ => { }, r => failure = r.Exception);
        support.onTessikSupportError("kit says no");
        Assert.Equal("kit says no", Assert.IsType<TessikSupportException>(failure).Message);
    }

    /// <summary>
    /// Both ways of ending must deliver to subscribers before the wrapper marks the dialog as
    /// closed, so a Show from inside a handler is refused.
    /// </summary>
    [Theory]
    // how the kit ends the dialog
    [InlineData("closed")]
    [InlineData("error")]
    public void The_dialog_is_still_open_while_its_end_is_delivered(string end)
    {
        using var support = new TessikSupport(SupportTexts, new SupportKit());
        Exception? reopen = null;
        // A close delivers an event and then completes, while an error completes with a failure.
        // The ??= keeps the exception caught during the event, so the completion handler fills it
        // in just when no event came.
        support.Show().Subscribe(_ => reopen = Record.Exception(() => support.Show()), _ => reopen ??= Record.Exception(() => support.Show()));
        if (end == "closed") support.onTessikSupportDialogClosed();
        else support.onTessikSupportError("kit says no");
        Assert.Equal("TessikSupport dialog is already opened.", Assert.IsType<TessikSupportException>(reopen).Message);
        // Once delivery is over the dialog counts as closed; a Show that still threw here would
        // fail the test.
        support.Show();
    }

    [Fact]
    public void New_tickets_reset_on_show_and_repeated_ticket_errors_are_reported_once()
    {
        using var support = new TessikSupport(SupportTexts, new SupportKit());
        var errors = new List<string>();
        var second = new List<string>();
        support.ticketsError.Subscribe(errors.Add);
        // A second subscriber shows that each error goes to all listeners, and is not used up by
        // the first one.
        support.ticketsError.Subscribe(second.Add);
        support.onTessikSupportNewTickets();
        Assert.True(support.newTickets.CurrentValue);
        support.Show();
        Assert.False(support.newTickets.CurrentValue);
        support.onTessikSupportTicketsError("a");
        support.onTessikSupportTicketsError("a");
        support.onTessikSupportTicketsError("b");
        // An "a" after a "b" is still a repeat: errors are compared with all earlier ones, not
        // just the last, so a, a, b, a gives a, b.
        support.onTessikSupportTicketsError("a");
        Assert.Equal(["a", "b"], errors);
        Assert.Equal(["a", "b"], second);
    }

    /// <summary>
    /// Checks the form of the keys, not their values, so a key can be replaced by another of the
    /// same kind. The last pattern, for example, takes 11 characters of any sort, 16 digits, a
    /// tilde and 10 digits, 38 characters in all.
    /// </summary>
    [Theory]
    [InlineData(PalvoConsts.ATTRIBUTION_ID, "^[A-Za-z0-9]{22}$")]
    [InlineData(PalvoConsts.VORTRACKER_ID, "^[0-9]{20}$")]
    [InlineData(AdNetworkConsts.AD_NETWORK_APP_ID, "^.{11}[0-9]{16}~[0-9]{10}$")]
    public void The_kit_account_keys_have_the_kits_shapes(string key, string shape) => Assert.Matches(shape, key);

    /// <summary>
    /// Answers the consent variable with the given value and any other variable with null, so tests
    /// do not depend on the machine's environment.
    /// </summary>
    private static LocalPalvoKit Kit(string? consent) => new(v => v == LocalPalvoKit.ConsentVariable ? consent : null);

    /// <summary>
    /// The kit's setting decides whether the dialog is shown, not the app id: "12" passes with and
    /// without it, and a negative number is accepted as an id.
    /// </summary>
    [Theory]
    [InlineData("12", null, false)]
    [InlineData("12", "required", true)]
    [InlineData("-3", "required", true)]
    public async Task Consent_passes_without_a_dialog_unless_the_kit_requires_one(string appId, string? consent, bool dialog)
    {
        var shown = 0;
        Task<bool> Show() { shown++; return Task.FromResult(true); }
        var kit = Kit(consent);
        Assert.True(await new GdprWrapper(appId, Show, kit).Check());
        Assert.Equal(dialog ? 1 : 0, shown);
        // The answer is reported only when the dialog was shown.
        Assert.Equal(dialog ? true : null, kit.consentReported);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("1.5")]
    [InlineData(" ")]
    public void A_kit_app_id_that_is_no_decimal_number_fails_the_check_at_once(string appId)
    {
        var shown = 0;
        Task<bool> Show() { shown++; return Task.FromResult(true); }
        // The failure comes before any task exists.
        Assert.Throws<FormatException>(() => { _ = new GdprWrapper(appId, Show, Kit("required")).Check(); });
        // The kit requires consent here, so the dialog would have been shown had the check got
        // that far; zero shows means the id is parsed first. A single space is refused, although
        // the empty string in the next test is accepted.
        Assert.Equal(0, shown);
    }

    // A mend: the shipped settings have an empty kit app id, which read as a number would stop every start at the check.
    [Fact]
    public async Task Mend_the_shipped_empty_kit_app_id_counts_as_zero_so_the_check_passes()
    {
        // Reads the settings embedded in the game assembly instead of a copy, so the test notices
        // when the shipped id changes.
        using var stream = typeof(GdprWrapper).Assembly.GetManifestResourceStream("RuntimeGameProperties_DeviceEmbedded")!;
        var shipped = System.Text.Json.JsonDocument.Parse(stream).RootElement.GetProperty("palvoAppId").GetString();
        Assert.Equal("", shipped);
        var shown = 0;
        Task<bool> Show() { shown++; return Task.FromResult(true); }
        Assert.True(await new GdprWrapper(shipped!, Show, Kit(null)).Check());
        Assert.Equal(0, shown);
    }

    [Fact]
    public async Task The_consent_dialog_opens_the_addresses_of_its_settings_asset_and_a_failing_one_fails_the_check()
    {
        using var world = new World();
        // The dialog's view model finds its addresses through this asset, so it must be registered
        // before the check starts.
        world.Resources.Register(GDPRSettings.AssetName, new DataAsset(GDPRSettings.AssetName,
            new GDPRSettings { urlPrivacyPolicy = "https://example.invalid/p", urlTermOfUse = "https://example.invalid/t" }));
        var opened = new List<string>();
        var opener = ExternalBrowser.Opener;
        // Collects the addresses instead of starting a browser; the finally block puts the
        // previous opener back because it is static.
        ExternalBrowser.Opener = opened.Add;
        try
        {
            var background = new List<object>();
            // The shower hands its view model to this callback. The test keeps the model and
            // presses its buttons in the player's place.
            var shower = GDPRViewModel.DialogShower(vm => background.Add(vm!));
            var check = new GdprWrapper("1", shower, Kit("required")).Check();
            var vm = Assert.IsType<GDPRViewModel>(Assert.Single(background));
            var closed = false;
            vm.closed.Subscribe(_ => closed = true);
            vm.buttonPrivacyPolicy.Execute(Unit.Default);
            vm.buttonTermOfUse.Execute(Unit.Default);
            Assert.Equal(["https://example.invalid/p", "https://example.invalid/t"], opened);
            // Opening either page does not answer the dialog, so the check stays pending until ok
            // runs.
            Assert.False(check.IsCompleted);
            vm.ok.Execute(Unit.Default);
            Assert.True(closed);
            Assert.True(await check);
        }
        finally
        {
            ExternalBrowser.Opener = opener;
        }

        // A callback that throws stands for a dialog that cannot be shown. The exception must come
        // out of the check, not count as an answer.
        var broken = GDPRViewModel.DialogShower(_ => throw new InvalidOperationException("no root"));
        await Assert.ThrowsAsync<InvalidOperationException>(() => new GdprWrapper("1", broken, Kit("required")).Check());
    }

    [Fact]
    public async Task The_first_login_sets_the_first_start_preference_once()
    {
        var dir = Directory.CreateTempSubdirectory("brask-palvo-").FullName;
        try
        {
            // A fresh folder guarantees that the first-start key is unset when the first login
            // runs.
            PlayerPreferences.Store = PreferencesStore.InFolder(dir);
            var palvo = new PalvoWrapper("1", "s", "k", "v", Kit(null));
            // The key is built from the player id, as in "p9_palvo_isFirstStart", so it cannot be
            // read before a login has supplied one.
            Assert.Throws<InvalidOperationException>(() => palvo.FirstStartKey);
            palvo.Login("p9", "A");
            Assert.Equal(1, PlayerPreferences.GetInt("p9_palvo_isFirstStart"));
            palvo.Login("p9", "A");
            Assert.Equal(1, PlayerPreferences.GetInt("p9_palvo_isFirstStart"));
            Assert.True(await palvo.ShowCoppa());
            // The second constructor argument is "s" and must not show in the text. Since the
            // check looks for a single letter, any lower-case s outside "set" fails it, including
            // one in a newly added label.
            Assert.DoesNotContain("s", palvo.ToString().Replace("set", ""));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The text is trimmed, and a missing resource gives NOT_TAGGED; both results are cached after
    /// one read. Blank text trims to an empty tag, which is not kept, so three accesses cause three
    /// reads.
    /// </summary>
    [Theory]
    [InlineData("v1.2\n", "v1.2", 1)]
    [InlineData(null, "NOT_TAGGED", 1)]
    [InlineData("   ", "", 3)]
    public void The_build_tag(string? resource, string tag, int reads)
    {
        var count = 0;
        var previous = BuildInfo.ReadResource;
        BuildInfo.ReadResource = () => { count++; return resource; };
        // Must follow the swap of the reader and precede the first access, or a tag cached by
        // earlier code would be returned and the count would stay at zero.
        BuildInfo.Reset();
        try
        {
            for (var i = 0; i < 3; i++) Assert.Equal(tag, BuildInfo.buildTag);
            Assert.Equal(reads, count);
        }
        finally
        {
            BuildInfo.ReadResource = previous;
            // Drops the test's tag so that later code reads through the restored reader.
            BuildInfo.Reset();
        }
    }

    [Fact]
    public void Connection_callbacks_reach_the_main_thread_a_frame_later()
    {
        using var world = new World();
        Networking.ResetForTests();
        MainThreadDispatcher.EnsureInit();
        var cb = new Networking.ConnectionCallback();
        cb.Connect(0);
        // A callback does not change the status where it is called; the change is queued, and one
        // frame is enough to deliver it.
        world.Step(1, 0.02);
        Assert.Equal(Networking.InternetConnectionStatus.WWAN, Networking.connectionStatus);
        cb.Connect(6);
        world.Step(1, 0.02);
        Assert.Equal(Networking.InternetConnectionStatus.WiFi, Networking.connectionStatus);
        Information.ScreenDiagonalInches = 6.0;
        Assert.True(Information.isTablet);
        Assert.True(Information.GetFileSystemFreeSize() >= 0);
    }

    /// <summary>
    /// Types 1 and 6 count as WiFi, and the others tried here as WWAN, even 9. The -1 is this
    /// test's own mark for the disconnect case and is never passed to Connect.
    /// </summary>
    [Theory]
    [InlineData(0, Networking.InternetConnectionStatus.WWAN)]
    [InlineData(1, Networking.InternetConnectionStatus.WiFi)]
    [InlineData(6, Networking.InternetConnectionStatus.WiFi)]
    [InlineData(9, Networking.InternetConnectionStatus.WWAN)]
    [InlineData(-1, Networking.InternetConnectionStatus.Offline)]
    public void A_connection_callback_sets_the_status_by_network_type_and_a_disconnect_sets_offline(int networkType, Networking.InternetConnectionStatus expected)
    {
        using var world = new World();
        Networking.ResetForTests();
        // Before any callback has been handled the status reads offline.
        Assert.Equal(Networking.InternetConnectionStatus.Offline, Networking.connectionStatus);
        world.Step(1, 0.02);
        var cb = new Networking.ConnectionCallback();
        if (networkType < 0)
        {
            // Goes online first, because the status starts as offline and the final check would
            // otherwise hold even if Disconnect did nothing.
            cb.Connect(1);
            world.Step(1, 0.02);
            cb.Disconnect();
        }
        else cb.Connect(networkType);
        world.Step(1, 0.02);
        Assert.Equal(expected, Networking.connectionStatus);
    }

    [Fact]
    public void The_support_text_reads_the_storage_sizes_of_the_device_bridge()
    {
        var status = new Brask.Game.Ui.Shell.DesktopDeviceStatus();
        Assert.Equal(Information.GetFileSystemSize(), status.TotalStorage);
        // Free space can change between two reads, so it is checked against a range, while the
        // total is compared exactly.
        Assert.True(status.FreeStorage > 0 && status.FreeStorage <= status.TotalStorage);
    }

    [Fact]
    public void Suspend_listeners_share_one_catcher_and_hear_the_paused_flag()
    {
        using var world = new World();
        var heard = new List<bool>();
        Events.onApplicationSuspend += heard.Add;
        // Records the opposite of the flag, so the result [true, false] shows that both listeners
        // ran, in the order they subscribed.
        Events.onApplicationSuspend += p => heard.Add(!p);
        world.Lifecycle.SetPaused(true);
        Assert.Equal([true, false], heard);
        Assert.Single(SceneObject.FindAll<PauseCatcher>());
    }
}

public sealed class SocialSdkTests
{
    private sealed class Kit : ISocialKit
    {
        public readonly List<string> Calls = new();
        public Action? Complete;
        public bool isInitialized { get; set; }
        public bool isLoggedIn => false;
        public string? appId => "app";
        /// <summary>
        /// Completion is held back until the test calls Complete, which leaves a gap between asking
        /// for the start and finishing it. The flag is set before the callback, so the wrapper
        /// finds the kit ready when it is told.
        /// </summary>
        public void Init(Action onInitComplete) { Calls.Add("init"); Complete = () => { isInitialized = true; onInitComplete(); }; }
        public void LoginWithReadPermissions() => Calls.Add("login");
        public void Logout() => Calls.Add("logout");
        public void ActivateApp() => Calls.Add("activate");
        public void SetAdvertiserIdCollection(bool on) { }
        public void SetAutoLogAppEvents(bool on) { }
        public void SetAdvertiserTracking(bool on) { }
        public void LogAppEvent(string name, float? value, Dictionary<string, object>? parameters) => Calls.Add("event " + name);
        public void LogPurchase(float amount, string currency, Dictionary<string, object>? parameters) => Calls.Add("purchase");
        public string EventInitialized => "fb_sdk_initialize";
        public string EventActivatedApp => "fb_mobile_activate_app";
        public string EventDeactivatedApp => "fb_mobile_deactivate_app";
        public string EventSpentCredits => "fb_mobile_spent_credits";
        public string EventCompletedTutorial => "fb_mobile_tutorial_completion";
        public string ParamCurrency => "fb_currency";
        public string ParamContentType => "fb_content_type";
        public string ParamContentId => "fb_content_id";
        public string ParamNumItems => "fb_num_items";
    }

    [Fact]
    public void Events_before_initialisation_are_dropped_and_a_resume_activates_once()
    {
        var kit = new Kit();
        var pause = new Subject<bool>();
        using var sdk = new SocialSdkWrapper(kit, pause);
        // Unlike the crash wrapper, this one keeps no buffer: an event logged before the start is
        // lost and is not replayed on completion.
        sdk.LogAppEvent("early");
        // The bridge's debug output goes off when the start is asked for, and again when it completes.
        Platform.Engine.AndroidBridge.debug = true;
        sdk.Init();
        Assert.False(Platform.Engine.AndroidBridge.debug);
        Platform.Engine.AndroidBridge.debug = true;
        kit.Complete!();
        Assert.False(Platform.Engine.AndroidBridge.debug);
        Assert.DoesNotContain("event early", kit.Calls);
        // A repeated Init after completion must not reach the kit again.
        sdk.Init();
        Assert.Single(kit.Calls, c => c == "init");
        // Removes the calls made by the start itself, so the next list holds just what the resume
        // causes.
        kit.Calls.Clear();
        pause.OnNext(false);
        Assert.Equal(["activate", "event fb_mobile_activate_app"], kit.Calls);
        pause.OnNext(true);
        Assert.Equal("event fb_mobile_deactivate_app", kit.Calls[^1]);
    }
}
