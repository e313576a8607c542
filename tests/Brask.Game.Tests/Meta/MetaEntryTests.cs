/*
 * Starts the game's scene on a World, steps it frame by frame and reads the result from the log,
 * the open dialogs and the DI scopes. The constructor points the process-wide log, data folder and
 * preferences at a temporary folder, and Dispose takes that down again. A test first plants what
 * the player already has (preferences, a saved run), then calls Start, then waits with StepUntil
 * for a log line or a dialog. Planting has to come before Start, because the start-up reads it;
 * MetaScope works after the meta has opened its scope.
 */
using Brask.Game.App.Root;
using Brask.Game.Meta.Scope;
using Brask.Game.Meta.Startup;
using Brask.Game.Tests.App;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Reference.Json;
using Common;
using Ostra.DI;
using Platform.Engine;
using Platform.Engine.Storage;
using R3;

namespace Brask.Game.Tests.Meta;

/// <summary>The game started as the executable starts it, through the real meta start-up, on a data folder of its own.</summary>
[Collection(ProcessStatics.Name)]
public sealed partial class MetaEntryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own folder and
    /// no saved run or preference passes to the next.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("brask-meta-").FullName;
    /// <summary>
    /// Written by Listen and read by Info and Errors under a lock on the list itself, since log
    /// entries can arrive from another thread than the test's.
    /// </summary>
    private readonly List<LogEntry> _entries = new();
    private readonly World _world = new();

    public MetaEntryTests()
    {
        // The event is static: a handler left on it would keep this instance alive and go on
        // collecting from later tests, so Dispose takes it off.
        EngineLog.Logged += Listen;
        DataFolder.Current = _folder;
        PlayerPreferences.Store = PreferencesStore.InFolder(_folder);
        LocalContent.EnsureBesideTests();
        // As the host does at application load: a run's sound manager reads the shipped sound content.
        Brask.Game.Services.Sound.SoundContent.Register(_world.Resources);
    }

    public void Dispose()
    {
        // The listener goes first, so what the world logs while it is torn down is not recorded.
        // The folder goes last, after the world that ran on it.
        EngineLog.Logged -= Listen;
        _world.Dispose();
        PlayerPreferences.Store = PreferencesStore.InFolder(_folder);
        Directory.Delete(_folder, true);
    }

    private void Listen(LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    /// <summary>
    /// Copies the messages inside the lock, so a caller can walk the list while the game goes on
    /// logging. The order of logging is kept, which the tests on the sequence of texts rely on.
    /// </summary>
    private List<string> Info()
    {
        lock (_entries) return _entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToList();
    }

    /// <summary>
    /// Counts the Error and Exception levels; a warning does not make an Assert.Empty on this list
    /// fail.
    /// </summary>
    private List<LogEntry> Errors()
    {
        lock (_entries) return _entries.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).ToList();
    }

    /// <summary>
    /// Steps one frame of 1/60 second at a time until the condition holds. The condition is asked
    /// before the first step, so nothing is stepped when it already holds. The limit is 30 seconds
    /// of real time, not of game time, and reaching it fails the test with the latest log lines.
    /// </summary>
    private void StepUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!done() && DateTime.UtcNow < deadline)
        {
            _world.Step(1, 1.0 / 60);
            // Gives work on other threads real time to finish between frames; without the pause
            // the loop would spin through many frames while waiting for it.
            Thread.Sleep(1);
        }
        // Asks once more, so a condition met by the very last step still passes. The message
        // carries the last 20 info lines and the errors, because a timeout alone would not show
        // where the start-up stopped.
        Assert.True(done(), string.Join("\n", Info().TakeLast(20)) + "\n" + string.Join("\n", Errors().Select(e => e.Message)));
    }

    /// <summary>
    /// Set by Start. MetaScope and the test of the root scope read it, so they need a started game.
    /// </summary>
    private RootMainBehaviour? _scene;

    /// <summary>
    /// Takes a function with a result; a caller that wants just the side effect returns a dummy 0.
    /// </summary>
    private T OnMainThread<T>(Func<T> call) => Brask.Testing.MainThreadCalls.Call(_world, call);

    /// <summary>
    /// Closes the challenge dialog that the first menu entry opens over the hub (a fresh player's challenge is under
    /// way), with its information dialog above it, as the player's close buttons do.
    /// </summary>
    private void CloseChallenge(RootViewModel root)
    {
        // Finds the first open dialog of the type, or null when there is none, so it serves both
        // as a wait condition and as the way to get hold of the dialog.
        static T? Open<T>(RootViewModel root) where T : class => root.dialogs.Select(d => d.dialog).OfType<T>().FirstOrDefault();
        StepUntil(() => Open<Brask.Game.Ui.Meta.HubDialogs.ChallengeDialogViewModel>(root) is not null);
        // The information dialog lies on top and is closed first. It may not be open, hence the
        // null check, while the challenge dialog was waited for just above.
        Open<Brask.Game.Ui.Meta.HubDialogs.ChallengeInfoDialogViewModel>(root)?.close.Execute(R3.Unit.Default);
        Open<Brask.Game.Ui.Meta.HubDialogs.ChallengeDialogViewModel>(root)!.close.Execute(R3.Unit.Default);
        // Returns when both are gone, so a caller can go on to commands of the hub that an open
        // dialog holds back.
        StepUntil(() => Open<Brask.Game.Ui.Meta.HubDialogs.ChallengeDialogViewModel>(root) is null && Open<Brask.Game.Ui.Meta.HubDialogs.ChallengeInfoDialogViewModel>(root) is null);
    }

    /// <summary>
    /// Goes through the concrete RootController to reach its MetaScope. Both null-forgiving marks
    /// rest on the order of calls: Start has set the scene, and the caller has waited for the meta
    /// to load.
    /// </summary>
    private IScope MetaScope() => ((RootController)_scene!.Main!.RootScope!.Resolve<IRootController>()).MetaScope!;

    /// <summary>
    /// Builds the scene as a player's build and returns as soon as the root scope exists. The meta
    /// is still loading then, so each test goes on to wait for the log line or dialog it needs.
    /// </summary>
    private RootViewModel Start()
    {
        var root = StartScene.Build(_world, isDevelopmentBuild: false);
        _scene = root;
        StepUntil(() => root.Main?.RootScope != null);
        return (RootViewModel)root.Main!.RootScope!.Resolve<IRootViewModel>();
    }

    /// <summary>
    /// Static, so the embedded reference is loaded once for the class and shared by planting and
    /// reading back.
    /// </summary>
    private static readonly Brask.Reference.IReference Reference = EmbeddedReference.Load(EmbeddedReference.ReadBytes()!);

    /// <summary>
    /// Makes a new save object on each call, sharing no instance with the running game, so a Load
    /// here asks what is stored and not what the game holds.
    /// </summary>
    private static GameplaySave Save() => new(JsonConfigurations.Gameplay(Reference, new JsonTypeRegistry()));

    /// <summary>
    /// Saves a run at room 0 of the first region. Its id "offline_planted" is what the tests look
    /// for in the log to see whether this run was resumed, left or dropped. It must be called
    /// before Start.
    /// </summary>
    private static void PlantRun(GameplayState.Part part)
    {
        new GameplaySave(JsonConfigurations.Gameplay(Reference, new JsonTypeRegistry())).Save(new GameplayState
        {
            id = "offline_planted", part = part, roomIndex = 0, regionRef = MetaRegistrator.FirstRegion(Reference),
        });
    }

    [Fact]
    public void A_first_start_plays_the_tutorial_map_and_drops_a_saved_run()
    {
        // No returning player is planted here, so the start counts as a first launch. The planted
        // run is of a part that would otherwise lead to the question about continuing it.
        PlantRun(GameplayState.Part.Common);
        var root = Start();
        StepUntil(() => Info().Contains("Meta: Meta loading complete"));
        // Cuts out the log between the two marker lines, leaves out other sources and strips the
        // prefix: "Meta: Load resources" becomes "Load resources". The comparison is on the whole
        // sequence, so an extra text fails as well.
        Assert.Equal(new[] { "Load resources", "Processing gameplay start" },
            Info().SkipWhile(m => m != "Meta: Starting Meta").Skip(1).TakeWhile(m => m != "Meta: Meta loading complete")
                .Where(m => m.StartsWith("Meta: ")).Select(m => m["Meta: ".Length..]));
        // The run's start gets a wait of its own, as its log line need not have been written when
        // the meta reports that loading is complete.
        StepUntil(() => Info().Any(m => m.StartsWith("Run start: Tutorial, region region_1")));
        Assert.DoesNotContain(root.dialogs, d => d.dialog is GenericDialogViewModel);
        // The dropped run must leave no trace in the log: neither a start nor a leave event under
        // its id.
        Assert.DoesNotContain(Info(), m => m.Contains("offline_planted"));
    }

    [Fact]
    public void A_returning_players_start_reaches_the_menu_and_writes_the_save()
    {
        // Makes the player one who has been here before, so the start does not go to the tutorial
        // map.
        ReturningPlayer.Plant(PlayerPreferences.Store);
        var root = Start();
        StepUntil(() => Info().Contains("Meta: Meta loading complete"));
        // No text about a pool preset stands between the two, just as in an entry with an empty
        // preset path.
        Assert.Equal(new[] { "Load resources", "Showing Main Menu" },
            Info().SkipWhile(m => m != "Meta: Starting Meta").Skip(1).TakeWhile(m => m != "Meta: Meta loading complete")
                .Where(m => m.StartsWith("Meta: ")).Select(m => m["Meta: ".Length..]));
        Assert.IsType<Brask.Game.Ui.Meta.Landing.LandingScreenViewModel>(root.background.CurrentValue);
        // Reaching the menu must have written the offline game state, and as one file: Single
        // fails on none as well as on two.
        Assert.Single(Directory.GetFiles(_folder, "offlineGameState_v10_*"));
        Assert.Empty(Errors());
    }

    /// <summary>
    /// Both parts lie outside the tutorial, so the player is asked before the run is resumed or
    /// given up; a saved run of the Tutorial part goes on without a question.
    /// </summary>
    [Theory]
    [InlineData(GameplayState.Part.Common)]
    [InlineData(GameplayState.Part.AfterTutorialMissions)]
    public void A_declined_run_is_recorded_as_left_and_the_menu_shows(GameplayState.Part part)
    {
        ReturningPlayer.Plant(PlayerPreferences.Store);
        PlantRun(part);
        var root = Start();
        // Waits for the dialog and not for the end of loading, since the load stays open until the
        // question is answered.
        StepUntil(() => root.dialogs.Any(d => d.dialog is GenericDialogViewModel));
        var dialog = (GenericDialogViewModel)root.dialogs.First(d => d.dialog is GenericDialogViewModel).dialog;
        Assert.Equal("Continue your run?", dialog.header.CurrentValue);
        Assert.Equal(DialogsStack.loadingScreen, dialog.dialogsStack);
        // The saved run is gone before the question: a run whose start crashes cannot come back at every launch.
        Assert.Null(Save().Load());
        // The button is found by its label; Single fails when no button or more than one carries
        // it.
        var leave = dialog.buttons.OfType<GenericDialogButtonText>().Single(b => b.text.CurrentValue == "Abandon");
        leave.OnClick();
        StepUntil(() => Info().Contains("Meta: Meta loading complete"));
        // The planted id in the event shows that the abandoned run itself was reported, not some
        // new one.
        Assert.Contains(Info(), m => m.StartsWith("Analytics event: level finished, reason leave, run offline_planted"));
        Assert.Contains("Meta: Showing Main Menu", Info());
        Assert.IsType<Brask.Game.Ui.Meta.Landing.LandingScreenViewModel>(root.background.CurrentValue);
        // Asked again after the menu is up: neither the answer nor the menu may have put a run
        // back into the save.
        Assert.Null(Save().Load());
    }

    [Fact]
    public void Escape_on_the_Resume_question_does_nothing_and_the_question_waits_for_its_answer()
    {
        ReturningPlayer.Plant(PlayerPreferences.Store);
        PlantRun(GameplayState.Part.Common);
        var root = Start();
        StepUntil(() => root.dialogs.Any(d => d.dialog is GenericDialogViewModel));
        var question = (GenericDialogViewModel)root.dialogs.First(d => d.dialog is GenericDialogViewModel).dialog;
        // Escape is held for a few frames, as a press of the real key would be.
        _world.Input.Manual.Press(Platform.Engine.Devices.Key.Escape);
        // The press lasts three frames and the release gets a frame of its own, so a handler that
        // reacts to either edge has had its chance before the assertions.
        for (var i = 0; i < 3; i++) _world.Step(1, 1.0 / 60);
        _world.Input.Manual.Release(Platform.Engine.Devices.Key.Escape);
        _world.Step(1, 1.0 / 60);
        // Compared by reference: a question that closed and opened anew would be another object
        // and fail here.
        Assert.Contains(root.dialogs, d => ReferenceEquals(d.dialog, question));
        Assert.DoesNotContain(Info(), m => m.Contains("reason leave"));
        Assert.DoesNotContain("Meta: Showing Main Menu", Info());
        // Only its own answer ends it.
        question.buttons.OfType<GenericDialogButtonText>().Single(b => b.text.CurrentValue == "Abandon").OnClick();
        StepUntil(() => Info().Contains("Meta: Meta loading complete"));
        // Exactly one leave event, which also shows that Escape did not record one of its own
        // earlier.
        Assert.Single(Info(), m => m.StartsWith("Analytics event: level finished, reason leave, run offline_planted"));
        Assert.Contains("Meta: Showing Main Menu", Info());
    }

    [Fact]
    public void A_saved_tutorial_run_resumes_without_asking()
    {
        ReturningPlayer.Plant(PlayerPreferences.Store);
        PlantRun(GameplayState.Part.Tutorial);
        var root = Start();
        StepUntil(() => Info().Contains("Meta: Meta loading complete"));
        Assert.Contains("Meta: Resuming unfinished tutorial game", Info());
        // Without a dialog there is no answer to give, which is why this test can wait straight
        // for the end of loading.
        Assert.DoesNotContain(root.dialogs, d => d.dialog is GenericDialogViewModel);
        Assert.True(Info().Any(m => m.StartsWith("Run start: Tutorial")), string.Join("\n", Info().TakeLast(8)) + string.Join("\n", Errors().Select(e => e.Message)));
    }

    [Fact]
    public void The_meta_scope_gives_one_model_under_its_three_faces_and_a_new_drop_service_per_run()
    {
        ReturningPlayer.Plant(PlayerPreferences.Store);
        var root = Start();
        // The checks on the background switches below need the landing screen to be up, so the
        // wait is for the menu's own line.
        StepUntil(() => Info().Contains("Main menu shown"));
        var scope = MetaScope();
        var model = scope.Resolve<Brask.Game.Meta.Model.MetaModel>();
        Assert.Same(model, scope.Resolve<Brask.Game.Meta.Model.IMetaModel>());
        Assert.Same(model, scope.Resolve<Brask.Game.Meta.Model.IMetaEvents>());
        // Resolving the state directly must give the object the rules work on; with a second one,
        // a reader would miss the changes the rules make.
        Assert.Same(scope.Resolve<Brask.Rules.RuleSet.IPlayRules>().gameState, scope.Resolve<Brask.Rules.State.GameState>());
        var drops = scope.Resolve<Brask.Game.Meta.Startup.IGameplayDropFactory>();
        // The factory is one registered delegate, but each call of it must build a new drop
        // service, so that runs do not share one.
        Assert.NotSame(drops(), drops());
        // The hub's runs, the tutorial's among them, drop through the rules.
        Assert.IsType<Brask.Game.Meta.Scope.RulesGameplayDrop>(drops());
        // A player's build on the desktop reports nothing (the development build, the editor here, reports locally).
        Assert.IsType<Brask.Game.Services.Analytics.GameAnalyticsDummy>(scope.Resolve<Brask.Game.Services.Analytics.IGameAnalytics>());
        Assert.NotNull(scope.Resolve<Brask.Game.Services.Analytics.IGameAnalyticsParams>());
        // The landing screen switches the offers check and the notification poll on for its lifetime.
        Assert.True(model.offers.EnableBackgroundCheck);
        Assert.True(model.metaNotifications.EnableBackgroundCheck);
        // Taking the landing screen off the background ends its lifetime, and both switches must
        // go off with it. They are read at once, without stepping a frame.
        root.SetBackground(null!);
        Assert.False(model.offers.EnableBackgroundCheck);
        Assert.False(model.metaNotifications.EnableBackgroundCheck);
        Assert.Throws<NotImplementedException>(() => scope.Resolve<ShowReplay>()("race"));
        Assert.IsType<Brask.Game.Lockstep.Gameplay.GameplayFactoryAsync>(scope.Resolve<Brask.Game.Lockstep.Gameplay.IGameplayFactoryAsync>());
        // The live starter holds the lockstep factory, so the factory's container exists on the live path.
        Assert.Same(scope.Resolve<Brask.Game.Lockstep.Gameplay.IGameplayFactoryAsync>(),
            Assert.IsType<Brask.Game.Meta.Scope.OfflineGameplayStarter>(scope.Resolve<Brask.Game.Meta.Startup.IOfflineGameplayStarter>()).gameplayFactory);
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_hubs_chest_slots_show_their_icons_and_no_chest_is_filmed_into_the_model_stage()
    {
        ReturningPlayer.Plant(PlayerPreferences.Store);
        var root = Start();
        StepUntil(() => Info().Contains("Main menu shown"));
        var scope = MetaScope();
        // The hub's content is an entry in the dialogs list, while the landing screen itself is
        // the root's background.
        var hub = (Brask.Game.Ui.Meta.Landing.LandingScreenContentViewModel)root.dialogs.First(d => d.dialog is Brask.Game.Ui.Meta.Landing.LandingScreenContentViewModel).dialog;
        var chests = hub.regionInfo!.chests;
        // Assert.All passes on an empty list, so without this line a hub with no chest slots would
        // pass unnoticed.
        Assert.NotEmpty(chests);
        Assert.All(chests, slot => Assert.Null(slot.chestModel));
        // The stage is made with the scope all the same.
        Assert.NotNull(scope.Resolve<Brask.Game.Ui.Meta.Chests.IModelUICollection>());
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_meta_scope_opens_the_shells_hints_popups_and_blocking_screens()
    {
        ReturningPlayer.Plant(PlayerPreferences.Store);
        var root = Start();
        StepUntil(() => Info().Contains("Main menu shown"));
        var scope = MetaScope();
        // The hub's settings button opens the settings menu.
        var hub = (Brask.Game.Ui.Meta.Landing.LandingScreenContentViewModel)root.dialogs.First(d => d.dialog is Brask.Game.Ui.Meta.Landing.LandingScreenContentViewModel).dialog;
        // With the challenge still open the hub would not become available, and the wait below
        // would run into its time limit.
        CloseChallenge(root);
        // The hub's commands wait until no other dialog (the start-up's loading screen, the challenge) is open.
        StepUntil(() => hub.hubAvailable.CurrentValue);
        // A false from the command fails here, before the look for the settings menu.
        Assert.True(OnMainThread(() => hub.showSettings.Execute(R3.Unit.Default)));
        Assert.Contains(root.dialogs, d => d.dialog is Brask.Game.Ui.Shell.SettingsMenuViewModel);
        // These openers are resolved and not called: the check is that the scope can build each of
        // them with all it depends on.
        Assert.NotNull(scope.Resolve<Brask.Game.Ui.Shell.ShowLocalizedTextHint>());
        Assert.NotNull(scope.Resolve<Brask.Game.Ui.Shell.ButtonWithHintViewModelFactory>());
        Assert.NotNull(scope.Resolve<Brask.Game.Ui.Shell.ShowAboutPopupDialog>());
        Assert.NotNull(scope.Resolve<Brask.Game.Ui.Shell.ShowCreditsPopupDialog>());
        Assert.NotNull(scope.Resolve<Brask.Game.Ui.Shell.ShowLicensePopup>());
        Assert.NotNull(scope.Resolve<Brask.Game.Ui.Shell.ShowNewsPopupViewModel>());
        Assert.NotNull(scope.Resolve<Brask.Game.Ui.Shell.ShowChangeNameAsync>());
        Assert.NotNull(scope.Resolve<Brask.Game.Ui.Shell.ShowPlayerInfoDialog>());
        Assert.NotNull(scope.Resolve<Brask.Game.Ui.Shell.ShowConnectionTimeoutDelegate>());
        Assert.NotNull(scope.Resolve<Brask.Game.Ui.Shell.ShowDialogShutter>());
        Assert.NotNull(scope.Resolve<Brask.Game.Battle.Hud.Dialogs.PauseDialogProvider>());
        // This one is called as well, and its handle disposed, so that both showing and lifting
        // the block run before the check for errors.
        var block = OnMainThread(() => scope.Resolve<Brask.Game.Ui.Shell.ShowBlockScreenPurchasing>()(true));
        block.Dispose();
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_root_hands_the_meta_scope_its_one_clock_codec_empty_dialogs_and_event_log()
    {
        ReturningPlayer.Plant(PlayerPreferences.Store);
        var root = Start();
        StepUntil(() => Info().Contains("Main menu shown"));
        var rootScope = _scene!.Main!.RootScope!;
        var scope = MetaScope();

        // One clock: the wrapper over the trust-device clock, read by the client's rules and handed to the meta scope.
        var clock = rootScope.Resolve<Brask.Rules.Time.TimeContextWrapper>();
        // The same object under its class and its interface, in the root, in the meta scope and in
        // the rules. With two clocks, screens and rules could disagree on the time.
        Assert.Same(clock, rootScope.Resolve<Brask.Rules.Time.ITimeContext>());
        Assert.Same(clock, scope.Resolve<Brask.Rules.Time.ITimeContext>());
        Assert.Same(clock, scope.Resolve<Brask.Rules.RuleSet.IPlayRules>().timeContext);
        Assert.Same(rootScope.Resolve<Brask.Game.Services.Analytics.IAnalyticsLogger>(), scope.Resolve<Brask.Game.Services.Analytics.IAnalyticsLogger>());
        Assert.Same(rootScope.Resolve<Brask.Game.Ui.Shell.ShowEmptyDialogDelegate>(), scope.Resolve<Brask.Game.Ui.Shell.ShowEmptyDialogDelegate>());

        // The root codec writes short type names under "@type" and refuses reference records.
        var json = rootScope.Resolve<Brask.Reference.Json.IJSON>();
        // The two dictionaries differ in their value type: a reference record must throw, while an
        // EntityRefId is written as its bare id, so "region_1" comes out as a plain string.
        Assert.ThrowsAny<Exception>(() => json.Encode(new Dictionary<string, Brask.Reference.EntityRef> { ["region"] = Reference.GetAll<Portable.Reference.RegionRef>().First() }));
        Assert.Equal("{\"region\":\"region_1\"}", json.Encode(new Dictionary<string, Brask.Reference.EntityRefId> { ["region"] = new("region_1") }));

        // An empty dialog holds its layer until its handle goes.
        var handle = OnMainThread(() => scope.Resolve<Brask.Game.Ui.Shell.ShowEmptyDialogDelegate>()(DialogsStack.common, true));
        StepUntil(() => root.dialogs.Any(d => d.dialog is Brask.Game.Ui.Shell.EmptyDialogViewModel { isBlockerActive: true }));
        handle.Dispose();
        // Waits for the dialog to leave the list, so the removal may take some frames after the
        // handle is disposed.
        StepUntil(() => !root.dialogs.Any(d => d.dialog is Brask.Game.Ui.Shell.EmptyDialogViewModel));
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_meta_scope_runs_its_services_and_opens_its_small_openers()
    {
        ReturningPlayer.Plant(PlayerPreferences.Store);
        var root = Start();
        StepUntil(() => Info().Contains("Main menu shown"));
        var scope = MetaScope();
        // The debug view model is there although Start asks for a player's build.
        Assert.IsType<Brask.Game.Debug.DebugViewModel>(root.debug.CurrentValue);
        Assert.True(scope.Resolve<Brask.Game.Meta.Services.PlayTimeMilestoneService>().isActive);
        // The runs must see the hub's own model through IGameplayMeta, or what they change would
        // not show in the menu.
        Assert.Same(scope.Resolve<Brask.Game.Meta.Model.IMetaModel>(), scope.Resolve<IGameplayMeta>().metaModel);
        Assert.IsType<Brask.Game.Lockstep.Views.GamePlayReviveAdsMock>(scope.Resolve<Brask.Game.Lockstep.Views.IGamePlayAds>());
        Assert.IsType<Brask.Game.Ui.Widgets.VibrateService>(scope.Resolve<Brask.Game.Ui.Widgets.IVibrateService>());
        Assert.NotNull(scope.Resolve<StartMission>());
        Assert.IsType<Brask.Game.Ui.Shell.ConnectionTimeoutViewModel>(scope.Resolve<Brask.Game.Ui.Shell.ConnectionTimeoutViewModelFactoryDelegate>()(DialogsStack.common));

        // The heartbeat's display name follows the bottom tab.
        var heartBeat = scope.Resolve<Brask.Game.Meta.Services.HeartBeatService>();
        scope.Resolve<Brask.Game.Ui.Meta.Tutorial.IMetaUIModel>().selectedBottomTab = Brask.Game.Ui.Meta.Tutorial.MainMenuTab.Quests;
        // Read right after the tab is set, with no frame in between, so the name has to follow at
        // once.
        Assert.Equal("Quests", heartBeat.displayName);

        // Other hints may already be showing, so the count before the call is the base and the
        // wait is for one more.
        var hints = root.hints.Count;
        OnMainThread(() => { scope.Resolve<ShowCantPayEnergyHint>()(); return 0; });
        StepUntil(() => root.hints.Count > hints);
        OnMainThread(() => { scope.Resolve<Brask.Game.Ui.Shell.ShowLoadingMission>()(); return 0; });
        // The loading screen replaces the background during the call itself; no frame is stepped
        // before this check.
        Assert.IsType<Brask.Game.Ui.Shell.LoadingMissionViewModel>(root.background.CurrentValue);
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_first_menu_entry_opens_the_challenge_and_the_hubs_windows_carry_their_bars_and_badges()
    {
        ReturningPlayer.Plant(PlayerPreferences.Store);
        var root = Start();
        StepUntil(() => Info().Contains("Main menu shown"));
        var scope = MetaScope();
        var meta = scope.Resolve<Brask.Game.Meta.Model.IMetaModel>();
        // The windows are compared with this very record by reference, so a bar that shows an
        // equal copy or another currency fails.
        var softCurrency = meta.configRef.currencySc!;

        // A fresh player's challenge is under way, so the first entry to the menu opens its dialog over the hub.
        StepUntil(() => root.dialogs.Any(d => d.dialog is Brask.Game.Ui.Meta.HubDialogs.ChallengeDialogViewModel));
        var challenge = (Brask.Game.Ui.Meta.HubDialogs.ChallengeDialogViewModel)root.dialogs.First(d => d.dialog is Brask.Game.Ui.Meta.HubDialogs.ChallengeDialogViewModel).dialog;
        Assert.Equal("challenge_coins", challenge.challenge.id.id);
        Assert.Same(softCurrency, challenge.currencyBar.sc!.item.itemRef);

        // The window is built by its factory without being shown on the root; the using disposes
        // it before the next one is made.
        using (var quests = scope.Resolve<Brask.Game.Ui.Meta.Quests.QuestsWindowViewModelFactoryDelegate>()())
        {
            Assert.Same(softCurrency, quests.currencyBar.sc!.item.itemRef);
            var levels = new List<int>();
            // Subscribing delivers the current level at once, so the list holds one entry. Single
            // fails both when nothing arrives and when the level comes twice.
            using (quests.levelInfo.level.Subscribe(levels.Add)) Assert.Equal(meta.progression.GetCurrentLevel(), Assert.Single(levels));
            // The loop below asserts nothing on an empty list, so the pools must be there first.
            Assert.NotEmpty(quests.questsPools);
            foreach (var tab in quests.questsPools)
            {
                var badge = new List<bool>();
                // Each tab's badge must give, on subscribing, the same answer as the model gives
                // for that pool, whether true or false.
                using (tab.badgeQuestsPoolViewModel.canClaimAny.Subscribe(badge.Add))
                    Assert.Equal(meta.quests.IsAnyQuestCompleted(tab.pool), Assert.Single(badge));
            }
        }

        using (var shop = scope.Resolve<Brask.Game.Ui.Meta.Shop.BankViewModelFactoryDelegate>()())
        {
            Assert.IsType<Brask.Game.Ui.Meta.TopPanel.TopPanelViewModel>(shop.topPanel);
            Assert.Same(softCurrency, shop.topPanel.currencyBar.sc!.item.itemRef);
        }

        // The equipment screens build their badges through the scope's badge builders.
        var badges = scope.Resolve<Brask.Game.Ui.Meta.Equipment.EquipmentScreens>().Badges;
        // The badge builders must be the delegates the scope hands out, compared by reference, so
        // equipment screens and hub build their badges the same way.
        Assert.Same(scope.Resolve<Brask.Game.Ui.Meta.Landing.BadgeEquipmentViewModelFactoryDelegate>(), badges.context);
        Assert.Same(scope.Resolve<Brask.Game.Ui.Meta.Landing.BadgeEquipmentViewModelForFusionDialogFactoryDelegate>(), badges.fusionDialog);
        Assert.Same(scope.Resolve<Brask.Game.Ui.Meta.Landing.BadgeEquipmentViewModelForEquipmentSlotFactoryDelegate>(), badges.slot);

        // A top-bar currency's tooltip is that currency's item, with its name and description.
        var tooltips = scope.Resolve<Brask.Game.Ui.Collections.ITooltipManager>();
        // The context is made of the currency and the type of the window that asks. The same
        // context object is used for observing and for showing.
        var context = Brask.Game.Ui.Meta.TopPanel.Tooltips.TopBarCurrency(softCurrency, typeof(Brask.Game.Ui.Meta.Quests.QuestsWindowViewModel));
        Brask.Game.Ui.Collections.ITooltipViewModel? shown = null;
        // Subscribed before Show, so the view model that Show brings up lands in the variable; it
        // keeps the latest value.
        using (tooltips.Observe(context).Subscribe(t => shown = t))
        {
            tooltips.Show(context);
            var item = Assert.IsType<Brask.Game.Ui.Meta.TopPanel.TopBarCurrencyTooltipViewModel>(shown);
            // IsType above asks for the exact class, while this line asks that it also be a
            // currency item, from which the name, description and count below are read.
            Assert.IsAssignableFrom<Brask.Game.Ui.Meta.Widgets.CurrencyItemViewModel>(item);
            // A currency without a name gives an empty id here and not null; the description
            // follows the same rule.
            Assert.Equal(softCurrency.locName ?? "", item.lidName.id);
            Assert.Equal(softCurrency.locDescription ?? "", item.description.id);
            Assert.Equal(meta.currencies.GetQuantity(softCurrency), item.count.CurrentValue);
        }
        Assert.Empty(Errors());
    }
}
