using Brask.Demk.Meta.Protocol;
using Brask.Game.App.Errors;
using Brask.Game.App.Root;
using Brask.Game.Battle.Loop;
using Brask.Game.Meta.Model;
using Brask.Rules.Analytics;
using Brask.Rules.Match;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Time;
using Brask.Game.Meta.Scope;
using Brask.Game.Services.Kits;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Game.Ui.Meta.Landing;
using Brask.Reference;
using Brask.Reference.Json;
using Common;
using Ostra.DI;
// The shell's suspend handler (the X key ignored while a text field has the keyboard; a resume without a pause revalidates).
using MainMenuSuspendResumeHandler = Brask.Game.Ui.Shell.MainMenuSuspendResumeHandler;
using MainMenuSuspendResumeHandlerFactory = Brask.Game.Ui.Shell.MainMenuSuspendResumeHandlerFactory;
using Platform.Engine;
using Platform.Engine.Tasks;
using Portable.Reference;
using R3;

namespace Brask.Game.Meta.Startup;

/// <summary>
/// The meta scope's registrations, made once per process. Every factory runs at its first resolution in a scope;
/// the flags shared by every meta load live in the closures made here.
/// </summary>
public static partial class MetaRegistrator
{
    /// <summary>Names the meta registrations' logger; nothing logs through it in this build.</summary>
    public sealed class Logger : Brask.Game.Services.Logging.StaticLogger<Logger>
    {
    }

    /// <summary>The registrations for the platform this process runs on, outside the editor.</summary>
    public static void RegisterMeta(IScopeConfiguration meta) => RegisterMeta(meta, ReportsAnalytics(Brask.Game.App.PlatformInfo.CurrentPlatform(), editor: false));

    /// <summary>Phones and the editor report analytics; every other platform has only the do-nothing analytics.</summary>
    public static bool ReportsAnalytics(string platform, bool editor) => editor || platform is "android" or "ios";

    /// <summary>The meta entry's app events ("app_start"), as social-network app events without value or parameters.</summary>
    public static Action<string> AppEvents(Brask.Game.Services.Kits.IFacebook fb) => name => fb.LogAppEvent(name);

    /// <param name="reportsAnalytics">Whether the analytics and their app-analytics sink are registered (see <see cref="ReportsAnalytics"/>).</param>
    public static void RegisterMeta(IScopeConfiguration meta, bool reportsAnalytics)
    {
        DIRegistration.AddBankFeature(meta);
        var flags = new MetaProcessFlags();
        meta.Register(_ => flags).ReuseScope().ExternallyOwned();
        RegisterModels(meta);
        RegisterScopeServices(meta);
        RegisterMenu(meta);
        RegisterAnalytics(meta, flags, reportsAnalytics);
        RegisterWidgets(meta);
        RegisterEquipment(meta);
        RegisterLevelData(meta);
        RegisterScreens(meta);
        RegisterChests(meta);

        meta.Register<StartMeta>(s =>
        {
            var host = s.Resolve<IRootHost>();
            var config = s.Resolve<IReference>().GetAll<GameConfigRef>().Single();
            var entry = new MetaEntry(
                s.Resolve<MetaProcessFlags>(),
                s.Resolve<IGameplaySave>(),
                // Built at its first use: the starter holds the back-key handler, whose handling starts only once
                // the entry has ended (the resume question ignores the back key).
                new LazyStarter(() => s.Resolve<IOfflineGameplayStarter>()),
                s.Resolve<ShowContinueUnfinishedGameDialog>(),
                s.Resolve<ShowMainMenu>(),
                s.Resolve<RecordAbandonedRun>(),
                config.metaPoolPresetPath,
                // A missing preset is no error: the pools then fill as they are used.
                path => World.Current.Resources.Load<Brask.Pooling.InstancePoolPreset>(path),
                () => Observable.NextFrame(host.Frames).FirstAsync(),
                AppEvents(s.Resolve<Brask.Game.Services.Kits.IFacebook>()),
                FirstLaunchOf(s, config));
            return async progress =>
            {
                var flags = s.Resolve<MetaProcessFlags>();
                flags.isMetaStarted = true;
                // Woken here so they start their work: the models, the notifications, the rules and analytics.
                s.Resolve<IMetaModel>();
                // Purchases are granted and shown for the whole life of the scope, in the menus and in runs.
                s.Resolve<Brask.Game.Ui.Meta.HubDialogs.PurchaseRewardHandler>();
                s.Resolve<Brask.Game.Ui.Meta.Chests.IModelUICollection>();
                s.Resolve<Brask.Game.Meta.Services.ILocalNotificationController>();
                // The play-time milestones count from the session's start, in the menus and in runs alike.
                s.Resolve<Brask.Game.Meta.Services.PlayTimeMilestoneService>();
                var rules = s.Resolve<IPlayRules>();
                var analytics = s.Resolve<Brask.Game.Services.Analytics.IGameAnalytics>();
                rules.eventReceiverRegistry.RegisterReceiver(new Brask.Game.Services.Analytics.GameAnalyticsEventReceiver(analytics));
                analytics.SetGameAnalyticParameters(s.Resolve<Brask.Game.Services.Analytics.IGameAnalyticsParams>());
                analytics.LogAndroidDev();
                analytics.LogSessionStart();
                analytics.LogEcoInventory();
                await TellOfASetAsideSave(s);
                await entry.Run(progress);
            };
        }).ReuseScope();

        // The saved run names its records by id: the scope's codec reads them back from this scope's reference data.
        meta.Register<IGameplaySave>(s => new GameplaySave(s.Resolve<IJSON>())).ReuseScope();

        meta.Register<ShowMainMenu>(s =>
        {
            var root = s.Resolve<IRootViewModel>();
            var log = s.Resolve<IRootHost>().Log;
            var model = s.Resolve<IMetaModel>();
            var profiler = s.Resolve<Brask.Game.Meta.Services.IMetaProfiler>();
            var heartBeat = s.Resolve<Brask.Game.Meta.Services.HeartBeatService>();
            return () =>
            {
                SlotTemplates.EnsureRegistered(World.Current.Resources);
                var landing = s.Resolve<LandingScreenViewModelFactory>()();
                // The notification poll and the offers check run only while the landing screen lives.
                model.metaNotifications.EnableBackgroundCheck = true;
                model.offers.EnableBackgroundCheck = true;
                s.Resolve<Brask.Game.Ui.Meta.Tutorial.IMetaTutorialModel>().enabled = true;
                s.Resolve<Brask.Game.Ui.Meta.Tutorial.IMetaUIModel>();
                s.Resolve<BackButtonHandler>();
                OnMainMenuQuests(s);
                profiler.OnMetaEnter();
                heartBeat.SetCurrentDisplay("Home");
                landing.Add(Disposable.Create(() =>
                {
                    model.offers.EnableBackgroundCheck = false;
                    model.metaNotifications.EnableBackgroundCheck = false;
                }));
                root.SetDebug(s.Resolve<Brask.Game.Debug.DebugViewModel>());
#if DEBUG
                // The cheat tree over the menus, on the back-quote key: development builds only.
                if (s.Resolve<IRootHost>().IsDevelopmentBuild) Brask.Game.Debug.Tools.MetaCheatsSetup.Open(s, root);
#endif
                root.SetBackground(landing);
                landing.Add(s.Resolve<MainMenuSuspendResumeHandlerFactory>()());
                OnMainMenuScreens(s, landing);
                // From here on it shows the pending dialog of every store purchase.
                s.Resolve<Brask.Game.Ui.Meta.Widgets.IapBuyPendingVisualizationService>();
                log.Log("Main menu shown");
                // Scripted input in development runs may count its frames from here.
                Brask.Game.Debug.ScriptedKeys.Mark(World.Current, Brask.Game.Debug.ScriptedKeys.MenuMark);
            };
        }).ReuseScope();

        meta.Register<MainMenuSuspendResumeHandlerFactory>(s =>
        {
            var protocol = s.Resolve<IServerProtocol>();
            var errors = s.Resolve<IRootExceptionProcessor>();
            var limit = s.Resolve<GameConfigRef>().systemConfigRef!.metaSoftRestartAfterDelaySec;
            var sources = SuspendResumeSources.Of(World.Current);
            return () => new MainMenuSuspendResumeHandler(protocol, limit, errors, sources);
        }).ReuseScope();
        meta.Register<ShowGenericDialog>(s =>
            new GenericDialogConstructor(s.Resolve<Brask.Game.Services.Localization.ILocalization>()).CreateOpener(s.Resolve<IRootViewModel>())).ReuseScope();
        meta.Register<ShowContinueUnfinishedGameDialog>(s =>
        {
            var show = s.Resolve<ShowGenericDialog>();
            var config = s.Resolve<IReference>().GetAll<GameConfigRef>().Single();
            return async () =>
            {
                // Above the start-up's loading screen, which is still shown while the question is asked. The back
                // key does nothing here: its handling starts once the meta entry has ended.
                var asking = show(config.resumeUnfinishedGameDialogRef!, null, DialogsStack.loadingScreen, CancellationToken.None);
                // Scripted input in development runs may count its frames from here.
                Brask.Game.Debug.ScriptedKeys.Mark(World.Current, Brask.Game.Debug.ScriptedKeys.ResumeMark);
                var chosen = await asking;
                return chosen.Is(config.resumeUnfinishedGameDialogResultRef);
            };
        }).ReuseScope();

        // The "leave" event goes to the log until the level analytics are registered here.
        meta.Register<RecordAbandonedRun>(s =>
        {
            var log = s.Resolve<IRootHost>().Log;
            var meta = s.Resolve<IMetaModel>();
            var rules = s.Resolve<IPlayRules>();
            var analytics = s.Resolve<Brask.Game.Services.Analytics.IGameAnalytics>();
            var reference = s.Resolve<IReference>();
            return saved =>
            {
                var equipment = rules.equipmentRules.GenerateEquipmentData();
                var common = reference.Get<Portable.Reference.GameplayCommonRef>(new Brask.Reference.EntityRefId("main"));
                var room = RunData.GetRoom(saved.part, saved.regionRef!.rooms!, common.afterTutorialRooms!, saved.roomIndex);
                analytics.StartLevelAnalytics(new Brask.Game.Services.Analytics.AnalyticsLevelData
                {
                    runId = saved.id!,
                    regionId = saved.regionRef.id.id!,
                    roomId = room.id.id!,
                    seed = saved.levelSeed,
                    scenarioId = saved.scenarioId!,
                    playerMasteryLevel = saved.currentMasteryLevel,
                    hp = saved.health,
                    health = equipment.health,
                    attack = equipment.allAttack,
                }).LogGameFinished("leave", null, null, null, null);
                log.Log($"Analytics event: level finished, reason leave, run {saved.id}, region {saved.regionRef.id}, room {saved.roomIndex}");
                meta.matchmaking.ApplyEndGameResults(new MatchContext(), new GameResultForPlayerPayload
                {
                    abandoned = true,
                    playedMission = saved.regionRef.id,
                    rewardsReceived = new(),
                });
            };
        }).ReuseScope();

        // The client's rule set over the session's state: commands change this copy at once. Its clock is the root's,
        // the one the on-device server reads, so a rule and its command agree on the instant.
        meta.Register<IPlayRules>(s => new PlayRules(s.Resolve<GameState>(), s.Resolve<IReference>(), s.Resolve<ITimeContext>(),
            s.Resolve<Brask.Game.Services.Analytics.IGameAnalytics>(), s.Resolve<ITimeOperations>())).ReuseScope();

        meta.Register<IOfflineGameplayStarter>(s => new OfflineGameplayStarter(
            s.Resolve<IReference>(),
            s.Resolve<IPlayRules>(),
            s.Resolve<IMetaModel>(),
            s.Resolve<IGameplaySave>(),
            s.Resolve<IRootViewModel>(),
            s.Resolve<IRootHost>(),
            s.Resolve<IRootExceptionProcessor>(),
            () => s.Resolve<ShowMainMenu>(),
            // A fresh drop generator for every run.
            () => s.Resolve<IGameplayDropFactory>()(),
            s.Resolve<Brask.Game.Services.Analytics.IGameAnalytics>(),
            s.Resolve<Brask.Game.Ui.IPersistentSettings>(),
            s.Resolve<Brask.Game.Meta.Services.IMetaProfiler>(),
            s.Resolve<ShowEndGameDefaultFlow>(),
            s.Resolve<Brask.Game.Services.ISoundManager>(),
            s.Resolve<Brask.Game.Battle.Hud.Dialogs.PauseDialogProvider>(),
            s.Resolve<ILocalization>(),
            s.Resolve<Brask.Game.Ui.Meta.Tutorial.IMetaUIModel>(),
            s.Resolve<BackButtonHandler>(),
            s.Resolve<LoadingWithProgressBarViewModelFactoryDelegate>(),
            gameplayFactoryAsync: s.Resolve<Brask.Game.Lockstep.Gameplay.IGameplayFactoryAsync>())).ReuseScope();
        meta.Register(s => new Brask.Game.Battle.Hud.Dialogs.PauseDialogProvider(s.Resolve<IRootViewModel>(),
            s.Resolve<Brask.Game.Battle.Hud.Dialogs.PauseDialogViewModelFactoryDelegate>())).ReuseScope();
        meta.Register(s => Brask.Game.Battle.Hud.Dialogs.PauseDialogSetup.CreateFactory(s.Resolve<GameConfigRef>(), s.Resolve<Brask.Game.Ui.IPersistentSettings>(),
            s.Resolve<ShowGenericDialog>(), s.Resolve<Brask.Game.Battle.Hud.Dialogs.AbilityViewModelFactoryDelegate>(),
            s.Resolve<Brask.Game.Battle.Hud.Dialogs.ButtonSwitchViewModelFactoryDelegate>())).ReuseScope();
        meta.Register(_ => Brask.Game.Battle.Hud.Dialogs.PauseDialogSetup.SwitchFactory).ReuseScope().ExternallyOwned();
        meta.Register(_ => Brask.Game.Battle.Hud.Dialogs.PauseDialogSetup.AbilityFactory).ReuseScope().ExternallyOwned();
        meta.Register<ShowEndGameDefaultFlow>(s => EndGameFlow.Create(s.Resolve<IMetaModel>, s.Resolve<Brask.Game.App.Prefs.LocalClientPersistentSettings>)).ReuseScope();
        // The revive advert always answers at once; the lockstep gameplay factory takes it from here.
        meta.Register<Brask.Game.Lockstep.Views.IGamePlayAds>(_ => new Brask.Game.Lockstep.Views.GamePlayReviveAdsMock()).ReuseScope();

        meta.Register(s =>
        {
            var host = s.Resolve<IRootHost>();
            var exit = s.Resolve<ShowExitConfirmationDialog>();
            // With nothing left to close, the back key asks whether to quit.
            var handler = new BackButtonHandler((IBackButtonStack)s.Resolve<IRootViewModel>(), () => exit(CancellationToken.None).Forget());
            handler.Start(host.Frames, () => host.IsBackKeyDown);
            return handler;
        }).ReuseScope();
    }

    /// <summary>
    /// The first-launch choices: the skip choice is the configured "skip none"; it also finishes the meta tutorial only
    /// when the reference data make "skip none" the same record as "skip meta" or "skip all".
    /// </summary>
    public static readonly LocalizedStringId LID_SAVE_DAMAGED_HEADER = new("LID_SAVE_DAMAGED_HEADER", "");
    public static readonly LocalizedStringId LID_SAVE_DAMAGED_BODY = new("LID_SAVE_DAMAGED_BODY", "");

    // The on-device server set a damaged save aside and started a new game: without a word the player would meet a
    // new game and never learn that the old one lies in a copy beside it. Told first, above the loading screen, as
    // the resume question is: the new game's own dialogs come after it.
    private static async Task TellOfASetAsideSave(IScope s)
    {
        if (s.Resolve<IServerProtocol>() is not OfflineServerProtocol { setAsideSave: { } copy }) return;
        var localization = s.Resolve<ILocalization>();
        var body = localization.GetStringSafe(LID_SAVE_DAMAGED_BODY).Replace("{file}", copy, StringComparison.Ordinal);
        var header = localization.GetStringSafe(LID_SAVE_DAMAGED_HEADER);
        var log = s.Resolve<IRootHost>().Log;
        log.Log("Save notice: " + header + " / " + body);
        using var closing = new CancellationTokenSource();
        var shown = s.Resolve<ShowGenericDialogViewModel>()(dialog =>
        {
            dialog.SetHeader(header);
            dialog.SetBody(body);
            dialog.AddButtonText().SetText(FatalErrorViewModel.LID_OK).SetAction(closing.Cancel);
            dialog.SetStack(DialogsStack.loadingScreen);
        }, closing.Token);
        await shown;
        log.Log("Save notice closed");
    }

    private sealed class LazyStarter(Func<IOfflineGameplayStarter> resolve) : IOfflineGameplayStarter
    {
        private IOfflineGameplayStarter Starter => field ??= resolve();

        public void Start(GameplayState.Part part, RegionRef region, GameplayState? saved, MapRef? map, string? weaponId, string? scenarioId) =>
            Starter.Start(part, region, saved, map, weaponId, scenarioId);

        public ReadOnlyReactiveProperty<bool> gameStarted => Starter.gameStarted;
    }

    private static FirstLaunch FirstLaunchOf(IScope s, GameConfigRef config)
    {
        var reference = s.Resolve<IReference>();
        var tutorial = config.tutorialConfigRef;
        var choice = tutorial?.skipNone;
        var skipsMeta = choice is not null && (ReferenceEquals(choice, tutorial!.skipMeta) || ReferenceEquals(choice, tutorial.skipAll));
        return new FirstLaunch(
            () => s.Resolve<Brask.Game.App.Prefs.LocalClientPersistentSettings>().IsFirstLaunch,
            () => s.Resolve<Brask.Game.App.Prefs.LocalClientPersistentSettings>().IsFirstLaunch = false,
            name => s.Resolve<Brask.Game.Services.Analytics.IGameAnalytics>().AddMetric(name),
            reference.GetAll<MapRef>().FirstOrDefault(m => m.mapOptions == MapOptions.Tutorial),
            FirstRegion(reference),
            skipsMeta ? () =>
            {
                var model = s.Resolve<IMetaModel>();
                foreach (var step in reference.GetAll<TutorialMetaStepRef>()) model.tutorial.FinishMetaStep(step);
            } : null);
    }

    /// <summary>The region with the lowest order, the first of equal ones in reference order.</summary>
    public static RegionRef? FirstRegion(IReference reference)
    {
        RegionRef? first = null;
        foreach (var region in reference.GetAll<RegionRef>())
            if (first is null || region.orderN < first.orderN) first = region;
        return first;
    }
}
