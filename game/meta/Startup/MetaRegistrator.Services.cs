/*
 * Registers the scope's general services: hints, popups, blocking screens, random drops,
 * profiling, notifications and the starters of a run, together with the small delegate and record
 * types they are known by. Most rows build one object or delegate per scope and resolve their
 * dependencies through it, so the order of rows does not matter until something is resolved. Rows
 * marked ReuseNone are evaluated at every resolution, which matters for the drop generator because
 * it reads the current progression. Application focus, pause and quit events are turned into
 * observables for the profiler and the notification controller. StartMissionRun changes the
 * settings, the tutorial and the lives in a fixed order before it starts a run.
 */
using Brask.Threading;
using Platform.Engine.Tasks;
using Brask.Core.Random;
using Brask.Game.App.Root;
using Brask.Game.Battle.Level;
using Brask.Game.Meta.Model;
using Brask.Game.Meta.Scope;
using Brask.Game.Meta.Services;
using Brask.Game.Services.Analytics;
using Brask.Game.Services.Localization;
using Brask.Game.Ui;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Ostra.DI;
using Platform.Engine;
using Portable.Reference;
using R3;
using GameplayStartupParameters = Brask.Simulation.GameplayStartupParameters;

namespace Brask.Game.Meta.Startup;

public static partial class MetaRegistrator
{
    /// <summary>
    /// A static delegate that returns a finished task, so a caller awaiting it goes on at once. It
    /// outlives the scopes, which is why its row is marked as externally owned.
    /// </summary>
    private static readonly ShowCantPayPriceDialog CantPayPrice = (_, _) => Task.CompletedTask;
    internal static readonly ShowReplay ShowReplayNotBuilt = _ => throw new NotImplementedException();

    // The hidden page is started and left to itself, like the other information popups.
    private static ShowSecretDialog DetachedSecretDialog(ShowSecretDialog open) => token => PopupOpeners.Detach(() => open(token));
    internal static readonly ShowReplayFromChat ShowReplayFromChatNotBuilt = (_, _) => throw new NotImplementedException();

    /// <summary>The battle-side services, the meta services and the openers whose screens exist.</summary>
    private static void RegisterScopeServices(IScopeConfiguration meta)
    {
        meta.Register<ShowExitConfirmationDialog>(s =>
        {
            var host = s.Resolve<IRootHost>();
            var show = s.Resolve<ShowGenericDialogViewModel>();
            return token => ExitConfirmationDialog.ShowDialog(show, token);
        }).ReuseScope();
        // The shell's hints, popups and blocking screens.
        meta.Register<TextHintViewModelFactoryDelegate>(_ => HintOpeners.TextHintFactory).ReuseScope().ExternallyOwned();
        // The hint rows build on each other: the localized hint translates and calls this one, and
        // the button factory uses the localized hint. A change in how a plain hint is shown
        // therefore reaches both.
        meta.Register<ShowTextHint>(s => HintOpeners.CreateShowTextHint(s.Resolve<IRootViewModel>(), s.Resolve<TextHintViewModelFactoryDelegate>())).ReuseScope();
        meta.Register<ShowLocalizedTextHint>(s => HintOpeners.CreateShowLocalizedTextHint(s.Resolve<ShowTextHint>(), s.Resolve<ILocalization>())).ReuseScope();
        meta.Register<ButtonWithHintViewModelFactory>(s => HintOpeners.CreateButtonWithHintFactory(s.Resolve<ShowLocalizedTextHint>())).ReuseScope();
        meta.Register<ShowAboutPopupDialog>(s => PopupOpeners.About(s.Resolve<IRootViewModel>(), s.Resolve<ShowSecretDialog>())).ReuseScope();
        // The hidden information page opens in every build.
        meta.Register<ShowSecretDialog>(s => DetachedSecretDialog(Brask.Game.Debug.Tools.SecretPageViewModel.Opener(
            () => new Brask.Game.Debug.Tools.SecretPageViewModel(s.Resolve<EnvironmentState>(), s.Resolve<Brask.Game.Services.Kits.IPalvo>(),
                s.Resolve<Brask.Demk.Meta.Protocol.IServerProtocol>(), s.Resolve<Brask.Reference.IReference>(), s.Resolve<Brask.Game.Meta.Transport.IServerInfo>(),
                s.Resolve<Brask.Game.App.Root.RuntimeGameProperties>().ironSource,
                new Brask.Game.Debug.Tools.SdkSettings(s.ResolveOrDefault<string>("appsflyerKey") ?? "", s.ResolveOrDefault<string>("vorTrackerAppId") ?? "", "")),
            s.Resolve<IRootViewModel>()))).ReuseScope();
        meta.Register<ShowCreditsPopupDialog>(s => PopupOpeners.Credits(s.Resolve<IRootViewModel>())).ReuseScope();
        meta.Register<ShowLicensePopup>(s => PopupOpeners.License(s.Resolve<IRootViewModel>(), s.Resolve<ILocalization>())).ReuseScope();
        meta.Register<ShowNewsPopupViewModel>(s => PopupOpeners.News(s.Resolve<IRootViewModel>())).ReuseScope();
        meta.Register<ShowChangeNameAsync>(s => PopupOpeners.ChangeName(s.Resolve<IRootViewModel>(), s.Resolve<IMetaModel>(),
            s.Resolve<ShowLocalizedTextHint>(), s.Resolve<ILocalization>())).ReuseScope();
        meta.Register<PlayerProfileViewModelFactory>(s => PopupOpeners.ProfileFactory(s.Resolve<IMetaModel>())).ReuseScope();
        meta.Register<ShowPlayerInfoDialog>(s => PopupOpeners.PlayerInfo(s.Resolve<IRootViewModel>(), s.Resolve<IMetaModel>(),
            s.Resolve<PlayerProfileViewModelFactory>())).ReuseScope();
        meta.Register(_ => ConnectionTimeoutProvider.DefaultFactory).ReuseScope().ExternallyOwned();
        // Takes the factory from the row above instead of creating view models itself, so the
        // screen can be replaced by changing that row alone.
        meta.Register(s => new ConnectionTimeoutProvider(s.Resolve<IRootViewModel>(), s.Resolve<ConnectionTimeoutViewModelFactoryDelegate>())).ReuseScope();
        // Bound to the scope's single provider, so callers of the delegate go through the same
        // object and whatever state it keeps.
        meta.Register<ShowConnectionTimeoutDelegate>(s => s.Resolve<ConnectionTimeoutProvider>().ShowDialog).ReuseScope();
        meta.Register<ShowBlockScreenPurchasing>(s => BlockScreenOpeners.Create(s.Resolve<IRootViewModel>())).ReuseScope();
        meta.Register<ShowDialogShutter>(s => DialogShutterOpeners.Create(s.Resolve<IRootViewModel>())).ReuseScope();
        meta.Register<ShowSettingsMenuDelegate>(s =>
        {
            var root = s.Resolve<IRootViewModel>();
            async Task Show(CancellationToken token)
            {
                // A new menu is made at each opening, with its services resolved then. The using
                // declaration disposes it when the dialog ends, whether it closes normally, fails
                // or is cancelled.
                using var menu = new SettingsMenuViewModel(s.Resolve<IMetaModel>(), s.Resolve<IPersistentSettings>(),
                    s.Resolve<ShowAboutPopupDialog>(), s.Resolve<ShowCreditsPopupDialog>(), s.Resolve<ShowChangeNameAsync>(),
                    s.Resolve<ShowLocalizedTextHint>(), s.Resolve<Brask.Game.Services.Kits.ITessikSupport>(), s.Resolve<ShowLicensePopup>());
                // The await keeps the menu alive while it is on screen; returning the task without
                // awaiting it would dispose the menu as soon as ShowDialog returned.
                await root.ShowDialog(menu, true, token);
            }
            // The caller gets nothing back: a failure of the menu is raised on the main thread's context.
            return token => Show(token).RaiseFailureOnContext();
        }).ReuseScope();
        meta.Register<ShowGenericDialogViewModel>(s => GenericDialogOpeners.Create(s.Resolve<IRootViewModel>(), s.Resolve<ILocalization>())).ReuseScope();
        // The delegate is shared by the scope, but each call creates a new view model, so one
        // loading screen does not inherit the progress of another.
        meta.Register<LoadingWithProgressBarViewModelFactoryDelegate>(_ => () => new LoadingWithProgressBarViewModel()).ReuseScope();
        meta.Register(_ => CantPayPrice).ReuseScope().ExternallyOwned();

        // The seed is taken when the generator is first resolved, for example 45 at 12:30:45. The
        // scope then keeps this one generator, so successive drops continue its sequence instead
        // of starting again from the seed.
        meta.Register<IRandomGenerator>(_ => new SystemRandomGenerator(RandomSeed(DateTime.Now))).ReuseScope();
        // Not reused, because the counters depend on the region selected at the moment of
        // resolution. Each resolution gives a new drop with counters for that region, while the
        // random generator stays the scope's own. The factory registered below relies on this to
        // hand a fresh drop to each call; with scope reuse, later runs would keep the first run's
        // counters.
        meta.Register<Brask.Rules.Drops.IGameplayDrop>(s =>
        {
            var drop = new Brask.Rules.Drops.GameplayDrop(s.Resolve<IRandomGenerator>());
            var metaModel = s.Resolve<IMetaModel>();
            var region = metaModel.progression.GetSelectedRegion();
            // ToList evaluates the counters now, so the drop is given a finished list and not a
            // query that would run later against changed progress.
            drop.SetCounters(metaModel.dropCountersMetaModel.GetActiveCountersForRun(region, 0).ToList());
            return drop;
        }).ReuseNone();
        // The battle's face of a fresh drop generator.
        meta.Register<IGameplayDropFactory>(s => () => new RulesGameplayDrop(s.Resolve<Brask.Rules.Drops.IGameplayDrop>(), s.Resolve<IReference>())).ReuseScope();
        meta.Register(_ => new GameplayOptimizationParameters(true, false, false)).ReuseScope();
        // The lockstep battle: its factory is built here, and only its tutorial starter loads a gameplay.
        Brask.Game.Lockstep.Gameplay.LockstepMetaRows.Register(meta);

        meta.Register<IMetaProfiler>(s =>
        {
            var lifecycle = World.Current.Lifecycle;
            // The events report only changes, so the state at creation is put in front of them. A
            // window that already has focus gives true first and then, when focus is lost, false.
            // Without it the profiler would know nothing until the first change.
            return new MetaProfiler(Observable.FromEvent<bool>(h => lifecycle.FocusChanged += h, h => lifecycle.FocusChanged -= h).Prepend(lifecycle.HasFocus),
                Observable.FromEvent<bool>(h => lifecycle.PauseChanged += h, h => lifecycle.PauseChanged -= h).Prepend(lifecycle.IsPaused));
        }).ReuseScope();
        // No reuse: every resolution gives the one delegate of the process.
        meta.Register(_ => ShowReplayNotBuilt).ReuseNone().ExternallyOwned();
        meta.Register(_ => ShowReplayFromChatNotBuilt).ReuseNone().ExternallyOwned();
        // Both arguments are ignored and the main menu is shown. ShowMainMenu is resolved when the
        // delegate is called, not when it is built.
        meta.Register<ShowGameResultsAfterReplay>(s => (_, _) => s.Resolve<ShowMainMenu>()()).ReuseScope();
        // The mission record is dropped here, since the run depends only on the selected region.
        meta.Register<StartMission>(s => _ => StartMissionRun(s)).ReuseScope();
        meta.Register<ShowCantPayEnergyHint>(s =>
        {
            var hint = s.Resolve<ShowLocalizedTextHint>();
            // Read once, when the delegate is built, and captured for later calls. A game config
            // without a funds config therefore fails at resolution and not when the hint is shown;
            // the exclamation marks only silence the compiler.
            var text = new LocalizedStringId(s.Resolve<GameConfigRef>().fundsConfigRef!.cantPayEnergyMessage!, "");
            return () => hint(text);
        }).ReuseScope();
        meta.Register<ShowLoadingMission>(s =>
        {
            var root = s.Resolve<IRootViewModel>();
            return () =>
            {
                // Has to come before the background is set, so that the templates are registered
                // by the time the loading view is displayed.
                SlotTemplates.EnsureRegistered(World.Current.Resources);
                root.SetBackground(new LoadingMissionViewModel());
            };
        }).ReuseScope();
        // The desktop has no vibration motor: its twin logs each vibration.
        meta.Register<Brask.Game.Ui.Widgets.IVibrateService>(_ => new Brask.Game.Ui.Widgets.VibrateService()).ReuseScope();
        // The menu tutorial's behaviour trees read the menu's UI model by reflection.
        meta.Register<object[]>("BehaviourTreeReflectiveDataSources", s => new object[] { s.Resolve<Brask.Game.Ui.Meta.Tutorial.IMetaUIModel>() }).ReuseScope();
        meta.Register<IGameplayMeta>(s => new GameplayMeta(s.Resolve<IMetaModel>())).ReuseScope();
        meta.Register(s => new Brask.Game.Debug.DebugViewModel(s.Resolve<Brask.Game.App.Prefs.LocalClientPersistentSettings>())).ReuseScope();
        meta.Register(s =>
        {
            var host = s.Resolve<IRootHost>();
            // Starts when the service is built, so the elapsed seconds passed below count from
            // that moment. A stopwatch is not affected by changes to the system clock.
            var start = System.Diagnostics.Stopwatch.StartNew();
            // The display name follows the menu's bottom tab.
            var ui = s.Resolve<Brask.Game.Ui.Meta.Tutorial.IMetaUIModel>();
            // Emits on each change of the UI model, whether or not the tab itself changed, and
            // reads the tab at that moment. Nothing is emitted for the tab that is selected at the
            // start.
            var screens = ui.changed.Select(_ => ui.selectedBottomTab.ToString());
            return new HeartBeatService(s.Resolve<IGameAnalytics>(), s.Resolve<GameConfigRef>().heartBeatPeriodSecs, screens, host.Frames, () => start.Elapsed.TotalSeconds);
        }).ReuseScope();
        meta.Register(s => new PlayTimeMilestoneService(s.Resolve<IGameAnalytics>(), s.Resolve<IGameAnalyticsParams>(), s.Resolve<IPersistentSettings>(),
            s.Resolve<IRootHost>().Frames)).ReuseScope();

        meta.Register<ILocalNotification>(_ => new LocalNotificationsStub()).ReuseScope();
        meta.Register<IAppBadgeCounter>(_ => new AppBadgeCounterStub()).ReuseScope();
        // This delegate and the one below are bound to the scope's ILocalNotification, so
        // replacing that one row changes who asks for permission and who turns notifications off.
        meta.Register<EnsurePushNotificationsAllowed>(s => s.Resolve<ILocalNotification>().ConfirmAllowPushNotifications).ReuseScope();
        meta.Register<DisablePushNotifications>(s => s.Resolve<ILocalNotification>().DisableNotifications).ReuseScope();
        meta.Register<ILocalNotificationController>(s =>
        {
            // Both streams have the same type, so swapping them would still compile, yet the
            // controller would take leaving for returning. Keep the order: returned first, then
            // left.
            var (returned, left) = ReturnAndLeave(World.Current.Lifecycle, s.Resolve<IRootHost>().Quitting);
            return new LocalNotificationController(s.Resolve<ILocalNotification>(), s.Resolve<ILocalization>(), s.Resolve<IMetaModel>(),
                s.Resolve<GameConfigRef>().notificationsConfigRef, s.Resolve<IAppBadgeCounter>(), s.Resolve<EnsurePushNotificationsAllowed>(), returned, left);
        }).ReuseScope();
        meta.Register<ValueUpgradeViewModelFactory>(s =>
        {
            var localization = s.Resolve<ILocalization>();
            // The caller supplies the visual, the two values and the contexts; the localization
            // and the formatting function are fixed here, so upgrades made through this factory
            // are formatted alike.
            return (visual, lower, upper, contexts) => new ValueUpgradeViewModel(visual, lower, upper, contexts, localization, ValueUpgradeFormatter.Format);
        }).ReuseScope();
    }

    /// <summary>
    /// The application coming back (focus gained, a pause ended) and going away (quitting, focus lost, paused), as
    /// the local notifications follow them.
    /// </summary>
    /// <summary>The meta scope's random seed: the seconds of the local time, 0 to 59.</summary>
    public static int RandomSeed(DateTime local) => local.Second;

    /// <summary>
    /// Turns the focus and pause events, with the quit signal, into two streams without values.
    /// Repeats are not filtered: an application that loses focus and is then paused gives left
    /// twice, and regaining both gives returned twice, so subscribers must tolerate it.
    /// </summary>
    public static (Observable<Unit> returned, Observable<Unit> left) ReturnAndLeave(AppLifecycle lifecycle, Observable<Unit> quitting)
    {
        // The handler is attached on subscription and removed when the subscription is disposed,
        // so nothing listens to the lifecycle until somebody subscribes. As returned and left both
        // use focus, each of them attaches its own handler.
        var focus = Observable.FromEvent<bool>(h => lifecycle.FocusChanged += h, h => lifecycle.FocusChanged -= h);
        var pause = Observable.FromEvent<bool>(h => lifecycle.PauseChanged += h, h => lifecycle.PauseChanged -= h);
        // The two flags have opposite senses: a focus value of true means coming back, while for
        // pause it is false. Once filtered, the value carries nothing more and becomes Unit.
        var returned = Observable.Merge(focus.Where(hasFocus => hasFocus), pause.Where(paused => !paused)).Select(_ => Unit.Default);
        // Quitting is already a stream of Unit and counts only as leaving. The other two are
        // filtered the opposite way to the line above, so each focus or pause event lands in
        // exactly one of the two streams.
        var left = Observable.Merge(quitting, focus.Where(hasFocus => !hasFocus).Select(_ => Unit.Default), pause.Where(paused => paused).Select(_ => Unit.Default));
        return (returned, left);
    }

    /// <summary>
    /// A run started from a mission: nothing in the game starts one. It counts a first run, holds the lives and
    /// starts an ordinary run in the selected region (a mission names no region of its own); failures go to the
    /// error window.
    /// </summary>
    private static void StartMissionRun(IScope s)
    {
        // The block also covers the lookups, so a service that cannot be resolved is reported in
        // the same way as a run that fails to start.
        try
        {
            var settings = s.Resolve<Brask.Game.App.Prefs.LocalClientPersistentSettings>();
            if (settings.IsFirstGamePlay)
            {
                s.Resolve<Brask.Game.Services.Kits.IFacebook>().LogAppEvent("first_gameplay");
                s.Resolve<IGameAnalytics>().AddMetric("first_gameplay");
                // Cleared only after both reports have been made. If one of them throws, the flag
                // stays set and the next run is counted as the first.
                settings.IsFirstGamePlay = false;
            }
            // The menu tutorial is switched off before the run starts, so it is not left enabled
            // while the game moves from the menu to the battle.
            s.Resolve<Brask.Game.Ui.Meta.Tutorial.IMetaTutorialModel>().enabled = false;
            var model = s.Resolve<IMetaModel>();
            // The lives are held before the start call, so the run begins with the hold already in
            // place.
            model.lives.HoldLives(true);
            // The region is read at this moment, so the run uses the selection current at the
            // start. The part is fixed to Common, and the remaining arguments are passed as null.
            s.Resolve<IOfflineGameplayStarter>().Start(global::Common.GameplayState.Part.Common, model.progression.GetSelectedRegion()!, null, null, null, null);
        }
        catch (Exception e)
        {
            // The exception is not thrown again, so the StartMission caller returns normally and
            // cannot tell from the call whether the run began. The processor is looked up only
            // when something fails.
            s.Resolve<Brask.Game.App.Errors.IRootExceptionProcessor>().ProcessException(e, true);
        }
    }
}

public delegate void ShowReplay(string raceId);
public delegate void ShowReplayFromChat(string raceId, string observeAsPlayerId);
public delegate void ShowGameResultsAfterReplay(GameplayStartupParameters startupParams, Brask.Game.Battle.Loop.GameplayResult gameResult);

/// <summary>Shows nothing when a price cannot be paid.</summary>
public delegate Task ShowCantPayPriceDialog(IReadOnlyDictionary<EntityRefId, long> price, CancellationToken token);

/// <summary>Starts a run from a mission record.</summary>
public delegate void StartMission(MissionRef missionRef);

/// <summary>Tells the player that the energy does not cover the price, as a hint.</summary>
public delegate void ShowCantPayEnergyHint();

/// <summary>The lockstep battle's view of the meta layer.</summary>
public interface IGameplayMeta
{
    /// <summary>
    /// The battle reaches the meta layer through this one property, so whatever it reads or changes
    /// goes through the scope's own model.
    /// </summary>
    IMetaModel metaModel { get; }
}

/// <summary>
/// Holds the model it was given and does not own it: there is no disposal here, and the property
/// has no setter, so the model stays the same for the life of the object.
/// </summary>
public sealed class GameplayMeta : IGameplayMeta
{
    public GameplayMeta(IMetaModel metaModel) => this.metaModel = metaModel;

    public IMetaModel metaModel { get; }
}

/// <summary>A run's drop service; a new one at every call.</summary>
public delegate Brask.Game.Battle.Loop.IGameplayDrop IGameplayDropFactory();

/// <summary>The battle's switches: static batching on, shadows and post-processing left on.</summary>
public sealed record GameplayOptimizationParameters(bool useStaticBathing, bool disableShadows, bool disablePostProcessing);

