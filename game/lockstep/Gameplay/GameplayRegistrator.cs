/*
 * Wires a lockstep gameplay together: RegisterGameplay fills a scope configuration with lambdas
 * that build each service when it is first needed, from other services and the context values set
 * by the loader. FullSimulation supplies the initial world and its stepping, WorldStateHolder
 * keeps that world, and WorldUpdateLoop drives the simulation loop, which is given the publisher
 * that passes the state on. Views, HUD and results read one shared world property. Services with
 * several interfaces are registered once and then exposed under each interface, so that the
 * callers share state.
 */
using Brask.Core.Portable;
using Brask.Game.App.Errors;
using Brask.Game.Battle.Loop;
using Brask.Game.Meta.Scope;
using Brask.Game.Meta.Services;
using Brask.Game.Services;
using Brask.Game.Services.Analytics;
using Brask.Game.Services.Localization;
using Brask.Game.Services.Sound;
using Brask.Game.Lockstep.Hud;
using Brask.Game.Lockstep.Loop;
using Brask.Game.Lockstep.Views;
using Brask.Rules.Time;
using ShadowLight = Brask.Game.Graphics.Scene.ShadowLight;
using Brask.Game.Ui;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Pooling;
using Brask.Reference;
using Brask.Reference.Json;
using Brask.Simulation;
using Ostra.DI;
using Platform.Engine;
using Portable.Reference;
using R3;

namespace Brask.Game.Lockstep.Gameplay;

/// <summary>
/// Returns before the exit is complete: the capture of the last frame and the settling of the
/// result follow asynchronously.
/// </summary>
public delegate void ExitFromGame();
/// <summary>
/// Disposing the returned handle takes the HUD down and empties the root's background slot.
/// </summary>
public delegate IDisposable ShowGamePlayMenu();
public delegate void ShowFatalError(Exception exception);
public delegate void EnableCheatForGamePlay();
public delegate void AttachDefaultBots();
public delegate void EnableAutoPlay(bool enable);
public delegate IHUDViewModel HUDViewModelFactory();
public delegate UnitsSpawnsMonitorAndLogService UnitsSpawnsMonitorAndLogServiceFactory();

/// <summary>Gives the gameplay of a loaded scope; its dispose action unloads the gameplay.</summary>
public delegate IGameplay GameplayConstructor(IDisposable unloadGroup);

/// <summary>
/// The settings command calls Pause before its dialog and Unpause after it, but only when the start
/// parameters name a tutorial.
/// </summary>
public interface ITutorialGameplayController
{
    void Pause();
    void Unpause();
}

/// <summary>A gameplay without a tutorial step has nothing to pause.</summary>
public sealed class TutorialGameplayController : ITutorialGameplayController
{
    /// <summary>
    /// A flag and not a counter: two calls of Pause followed by one Unpause give false.
    /// </summary>
    public bool paused { get; private set; }
    public void Pause() => paused = true;
    public void Unpause() => paused = false;
}

/// <summary>Registers every service of a lockstep gameplay into its scope configuration.</summary>
public static class GameplayRegistrator
{
    /// <summary>Names the gameplay registrations' logger; nothing logs through it in this build.</summary>
    public sealed class Logger : Brask.Game.Services.Logging.StaticLogger<Logger>
    {
    }

    /// <summary>Runs the gameplay's scripted tutorial until the handle is disposed.</summary>
    public delegate IDisposable RunTutorial(CancellationToken playToken);

    public const string DebugOverrideInitialKey = "debugOverrideInitial";
    /// <summary>
    /// Milliseconds per frame of the offline clock: 1000 / 25 gives 40 frames a second.
    /// </summary>
    public const int FrameLengthMS = 25;
    /// <summary>
    /// Milliseconds, so 15 seconds, handed to WorldUpdateLoop.
    /// </summary>
    public const int DisconnectionTimeoutMS = 15000;

    private static readonly AttachDefaultBots NoBots = () => { };
    /// <summary>
    /// Does nothing, but has to be registered: ShowHud resolves and calls it each time it shows a
    /// HUD.
    /// </summary>
    private static readonly EnableCheatForGamePlay NoCheats = () => { };
    private static readonly EnableAutoPlay NoAutoPlay = _ => throw new NotImplementedException();
    /// <summary>
    /// Answers null for every event, so the users of EventViewModelFactory must accept that there
    /// is no view model.
    /// </summary>
    private static readonly EventViewModelFactory NoEventViewModels = _ => null;

    private static GameplayStartupParameters Parameters(IScope s) => s.Resolve<GameplayStartupParameters>();
    private static int SelfIndex(IScope s) => Parameters(s).selfIndex;
    /// <summary>
    /// Sizes the input history and the input array of the first step, so both have one place per
    /// player of the start parameters.
    /// </summary>
    private static int PlayerCount(IScope s) => Parameters(s).simulationParameters.players.Length;
    private static ReadOnlyReactiveProperty<IReadOnlyWorld> WorldProperty(IScope s) => s.Resolve<ReadOnlyReactiveProperty<IReadOnlyWorld>>();

    /// <summary>What the content holds under the shadow light's path: an object carrying the shadow-map light.</summary>
    public static void EnsureShadowLightTemplate(ResourceRegistry resources)
    {
        // Keeps a template that is already there, which also makes repeated calls harmless.
        if (resources.Contains(ShadowLight.ResourcePath)) return;
        resources.Register(ShadowLight.ResourcePath, () =>
        {
            var template = SceneObject.CreateTemplate(nameof(ShadowLight));
            template.AddComponent<ShadowLight>();
            return template;
        });
    }

    /// <summary>
    /// The lambdas run on resolve and not here, so a row may use a service registered further down.
    /// What matters is that the context is set before the first resolve and that no two services
    /// need each other while being built.
    /// </summary>
    public static void RegisterGameplay(IScopeConfiguration c)
    {
        // Gets the very state object that the holder keeps, so each step changes the world that
        // the holder's readers see.
        c.Register<IClientSimulationLoop>(s => new WorldSimulationLoop(s.Resolve<IClock>(), s.Resolve<FullSimulation>().worldSimulation, s.Resolve<IClientInputHistory>(),
            s.Resolve<IWorldStatePublisher>(), s.Resolve<IWorldStateHolder>().PullCurrentWorldState())).ReuseScope();
        // This interface and the next lead to the one ClientInputHistory, so input entered through
        // the controller is in the history that the simulation loop reads.
        c.Register<IClientInputController>(s => s.Resolve<ClientInputHistory>()).ReuseScope();
        c.Register<IClientInputHistory>(s => s.Resolve<ClientInputHistory>()).ReuseScope();
        c.Register(s => new ClientInputHistory(s.Resolve<IClock>(), PlayerCount(s))).ReuseScope();
        c.Register<EngineObjectGraveyard>(_ => new EngineObjectGraveyard());
        // Disposing the gameplay disposes the unload group, and with it the scope this lambda
        // resolves from. The play delegate is resolved here but starts only with Play.
        c.Register<GameplayConstructor>(s => unloadGroup => new Gameplay(unloadGroup.Dispose, s.Resolve<PlayImplementation>()));
        c.Register<ExitFromGame>(s => () => GameplayCommands.Exit(s).Forget()).ReuseScope();
        // One per scope, because Exit must settle the same awaiter that the rest of the scope
        // waits on.
        c.Register(_ => new GameResultAwaiter()).ReuseScope();
        c.Register<IGameplayConditionChecker>(s => new GameplayConditionChecker(Parameters(s).simulationParameters.missionRef)).ReuseScope();
        c.Register(_ => NoBots).ReuseScope().ExternallyOwned();
        c.Register<IGameplayFrameTimeAnalyzerHandler>(_ => new GameplayFrameTimeAnalyzerHandler()).ReuseScope();
        c.Register<PlayImplementation>(s => token => GameplayStartSequence.Play(s, token)).ReuseScope();
        c.Register<UnitsSpawnsMonitorAndLogServiceFactory>(s => () => new UnitsSpawnsMonitorAndLogService(WorldProperty(s))).ReuseScope();
        // Only an offline simulation gets a clock; any other type throws on the first resolve of
        // IClockControl or IClock.
        c.Register<IClockControl>(s => Parameters(s).simulationType == SimuationType.Offline
            ? new Clock_Offline(FrameLengthMS, new EngineClock())
            : throw new NotImplementedException()).ReuseScope();
        // The same object as IClockControl under its reading interface. ExternallyOwned leaves its
        // disposal to the row above.
        c.Register<IClock>(s => s.Resolve<IClockControl>()).ReuseScope().ExternallyOwned();
        c.Register<IGameLoopAnalytics>(s => new GameLoopAnalytics(s.Resolve<IGameAnalytics>(), s.Resolve<IGameplayPerformanceEvaluator>(), Parameters(s))).ReuseScope();
        c.Register<IGameplayController>(s => new GameplayController(s.Resolve<IClientInputController>(), SelfIndex(s), s.Resolve<IClock>())).ReuseScope();
        c.Register<ReadOnlyReactiveProperty<IReadOnlyWorld>>(s =>
        {
            // The holder's current world is the starting value, so CurrentValue is usable before
            // the first publication. The cast requires the holder's row to keep making a
            // WorldStateHolder.
            var holder = s.Resolve<IWorldStateHolder>();
            // Every publication passes, also of the same world object: it is one object reset in place each frame.
            return holder.world.ToReadOnlyReactiveProperty<IReadOnlyWorld>(EqualityComparer<IReadOnlyWorld>.Create((_, _) => false, _ => 0), ((WorldStateHolder)holder).current);
        }).ReuseScope();
        c.Register<IWorldStateHolder>(s =>
        {
            var simulation = s.Resolve<FullSimulation>();
            var clock = s.Resolve<IClock>();
            // The one initial world: the loop steps this same state.
            var state = simulation.initialWorldStateFactory.Create(clock.currentTimeMS);
            // Steps the new state once with 0 and without input, for two players [null, null], so
            // the first state anyone reads has already been through the simulation.
            simulation.worldSimulation.AdvanceWorldState(state, 0, new InputData?[PlayerCount(s)]);
            // Must not depend on the world property, which is itself built from this holder.
            return new WorldStateHolder(state, simulation.worldFactory);
        }).ReuseScope();
        c.Register<IGameplayResultsHolder>(s => new GameplayResultsHolder(WorldProperty(s), s.Resolve<IGameResultForPlayerReceiver>(), s.Resolve<IGameplayPerformanceEvaluator>())).ReuseScope();
        c.Register<IJSON>(s => Brask.Reference.Json.JsonConfigurations.Gameplay(s.Resolve<IReference>(), new Brask.Reference.Json.JsonTypeRegistry())).ReuseScope();
        c.Register<IGameResultForPlayerReceiver>(s =>
        {
            var p = Parameters(s);
            // An offline game passes with or without fake rewards, and another type passes only
            // with some: a replay with two is accepted, a replay with none throws.
            if (p.fakeRewards.Count == 0 && p.simulationType != SimuationType.Offline)
                throw new NotImplementedException();
            // Both times are passed as functions, so they are read when the receiver asks and not
            // when it is built. Unscaled time does not follow Time.TimeScale, which the fatal
            // error window can change.
            return new FakeGameResultForPlayerReceiver(p, WorldProperty(s).AsSystemObservable(), s.Resolve<IReference>(), () => Time.UnscaledTime, () => DateTime.Now);
        }).ReuseScope();
        c.Register<WorldState>(DebugOverrideInitialKey, _ => throw new NotImplementedException()).ReuseScope();
        // Built on the holder, so what the simulation loop publishes comes out of the world
        // property.
        c.Register<IWorldStatePublisher>(s => new WorldStatePublisher(s.Resolve<IWorldStateHolder>())).ReuseScope();
        // Registered under its own type so that the two rows below share one loop: the failure
        // Exit reads from IWorldUpdateStatus is that of the loop that ran.
        c.Register(s => new WorldUpdateLoop(s.Resolve<IClockControl>(), s.Resolve<IClientSimulationLoop>(), s.Resolve<IRootEngineUnhandledExceptionHook>(), () => true,
            DisconnectionTimeoutMS)).ReuseScope();
        c.Register<IWorldUpdateLoop>(s => s.Resolve<WorldUpdateLoop>()).ReuseScope().ExternallyOwned();
        c.Register<IWorldUpdateStatus>(s => s.Resolve<WorldUpdateLoop>()).ReuseScope().ExternallyOwned();
        // This row and the next expose parts of FullSimulation, so the scope is told not to own
        // them.
        c.Register<IInitialWorldStateFactory>(s => s.Resolve<FullSimulation>().initialWorldStateFactory).ReuseScope().ExternallyOwned();
        c.Register<IWorldSimulation>(s => s.Resolve<FullSimulation>().worldSimulation).ReuseScope().ExternallyOwned();
        // One per scope, since the initial world, the stepping and the level manager must come
        // from the same simulation.
        c.Register(s => s.Resolve<FullSimulationFactory>().Create(Parameters(s).simulationParameters, s.Resolve<LevelData>(), s.Resolve<IReference>())).ReuseScope();
        c.Register<ILevelManager>(s => s.Resolve<FullSimulation>().levelManager).ReuseScope();
        // The engine's asset loader for the completion asset, which the portable simulation cannot reach itself.
        c.Register(s => new FullSimulationFactory(s.ResolveOrDefault<SimulationOptions>() ?? new SimulationOptions { completionParamsLoader = MissionCompletionAsset.Load }));
        // The loaded scene must have level data: the simulation and the preallocation are both
        // built from it.
        c.Register<LevelData>(s => s.Resolve<IGameplaySceneHandle>().levelData!).ReuseScope();
        c.Register<IGameplayCameraViewController>(s => new GameplayCameraViewController(WorldProperty(s), s.Resolve<IGameplaySceneHandle>().cameraView, SelfIndex(s))).ReuseScope();
        c.Register<IGameplayCameraTrackingSetting>(s => s.Resolve<IGameplayCameraViewController>().GetCameraSettings()).ReuseScope();
        c.Register(s => new GameplayMusicViewController(WorldProperty(s), s.Resolve<IMusicPlayer>())).ReuseScope();
        c.Register(s => new PostProcessViewController(s.Resolve<IGameplaySceneHandle>())).ReuseScope();
        c.Register(s =>
        {
            // Needs the template under this path, which EnsureShadowLightTemplate registers if the
            // content has none. The copy is handed to the graveyard as soon as it exists.
            var instance = EngineObject.Instantiate(Resources.Load<SceneObject>(ShadowLight.ResourcePath)!);
            s.Resolve<EngineObjectGraveyard>().Add(instance);
            return instance.GetComponent<ShadowLight>()!;
        }).ReuseScope();
        c.Register(s => new VisualEffectsViewController(WorldProperty(s), s.Resolve<VfxTemplateLoader>(), s.Resolve<IFuncVisitor<Views.VfxView, IVfxController>>(),
            s.Resolve<IInstancePool>(), SelfIndex(s))).ReuseScope();
        // Pairs each kind of effect view with its controller. A new kind needs a line here and a
        // registration of its controller below, because building this map resolves all of them.
        c.Register<IFuncVisitor<Views.VfxView, IVfxController>>(s =>
        {
            var map = new FuncVisitor<Views.VfxView, IVfxController>();
            map.Register<Vfx_FollowTargetPosition>(s.Resolve<VfxController_FollowTargetPosition>());
            map.Register<Vfx_FollowTargetHighlighted>(s.Resolve<VfxController_FollowTargetHighlighted>());
            map.Register<Vfx_PlaySound>(s.Resolve<VfxController_PlaySound>());
            map.Register<Vfx_SetWorldPosition>(s.Resolve<VfxController_SetWorldPosition>());
            map.Register<Vfx_ShowProgressTimer>(s.Resolve<VfxController_ShowProgressTimer>());
            map.Register<Vfx_SpawnChild>(s.Resolve<VfxController_SpawnChild>());
            map.Register<Vfx_LightUp>(s.Resolve<VfxController_LightUp>());
            map.Register<Vfx_MoveTargetToCaster>(s.Resolve<VfxController_MoveTargetToCaster>());
            map.Register<Vfx_TransitionFromSource>(s.Resolve<VfxController_TransitionFromSource>());
            map.Register<Vfx_ParticleSystem>(s.Resolve<VfxController_ParticleSystem>());
            return map;
        }).ReuseScope();
        c.Register(_ => new VfxController_ParticleSystem()).ReuseScope();
        c.Register(s => new VfxController_FollowTargetPosition(s.Resolve<IViewControllerCollection>())).ReuseScope();
        c.Register(_ => new VfxController_LightUp()).ReuseScope();
        c.Register(s => new VfxController_FollowTargetHighlighted(s.Resolve<IViewControllerCollection>())).ReuseScope();
        c.Register(s => new VfxController_PlaySound(s.Resolve<ISoundManager>())).ReuseScope();
        c.Register(_ => new VfxController_SetWorldPosition()).ReuseScope();
        c.Register(_ => new VfxController_ShowProgressTimer()).ReuseScope();
        // Gets the scope's one pool, the same that VisualEffectsViewController is given.
        c.Register(s => new VfxController_SpawnChild(s.Resolve<IInstancePool>())).ReuseScope();
        c.Register(_ => new VfxController_MoveTargetToCaster()).ReuseScope();
        c.Register(_ => new VfxController_TransitionFromSource()).ReuseScope();
        c.Register(_ => new VfxTemplateLoader()).ReuseScope();
        c.Register<IViewControllerCollection>(s => new ViewControllerCollection(WorldProperty(s))).ReuseScope();
        c.Register(_ => NoAutoPlay).ReuseScope().ExternallyOwned();
        c.Register<ShowGamePlayMenu>(s => () => GameplayCommands.ShowHud(s)).ReuseScope();
        c.Register(_ => new GameplayPerformanceEvaluator(2.0f)).ReuseScope();
        // The results holder and the analytics resolve this interface and so share the evaluator
        // registered above.
        c.Register<IGameplayPerformanceEvaluator>(s => s.Resolve<GameplayPerformanceEvaluator>()).ReuseScope();
        c.Register<ShowFatalError>(s => exception => GameplayCommands.ShowFatal(s, exception));
        // Has to be one per scope: each call of CreateSettingsCommand makes its own pause flag, so
        // with separate commands the HUD and the back key could each open a dialog.
        c.Register<ShowGameplaySettings>(s => GameplayCommands.CreateSettingsCommand(s)).ReuseScope();
        // One per battle for the cheat panel's log browser; nothing resolves it.
        c.Register(_ => new Brask.Game.Debug.CheatTree.LoggerCollectionViewModel()).ReuseScope();
        c.Register<IGameSuspendResumeHandler>(s => new GameSuspendResumeHandler(Platform.Engine.World.Current.Lifecycle, s.Resolve<IDeviceClock>())).ReuseScope();
        c.Register<IGameplayCheats>(s => new GameplayCheats(s.Resolve<IClientInputController>(), SelfIndex(s))).ReuseScope();
        c.Register(_ => NoCheats).ReuseScope().ExternallyOwned();
        // Resolving it starts the watch, since the constructor begins to wait. An abandoned game
        // has no minimum time on screen, a finished one takes it from the config, and once the
        // result is there the simulation gets at most 1 second to show the end.
        c.Register(s => new EndGameController(s.Resolve<IGameplayResultsHolder>(), s.Resolve<IWorldStateHolder>(), SelfIndex(s), s.Resolve<ExitFromGame>(),
            0f, s.Resolve<GameConfigRef>().gameplayConfig!.minDelayBeforeExitGameplay, 1f)).ReuseScope();
        c.Register<HUDViewModelFactory>(s => () => GameplayCommands.CreateHud(s)).ReuseScope();
        c.Register<ITooltipManager>(_ => new TooltipManager(new TooltipFactory())).ReuseScope();
        c.Register(_ => NoEventViewModels).ReuseScope().ExternallyOwned();
        c.Register(s =>
        {
            var root = s.Resolve<IRootViewModel>();
            var back = s.Resolve<BackButtonHandler>();
            // Asks the root again at each change whether any dialog is open, so the controller
            // receives the current answer and not the change itself.
            return new HudController(root.changed.Select(_ => root.IsAnyDialogExists()), back.DisableBackButton);
        }).ReuseScope();
        // The three interfaces lead to one HudController, so the settings command's time freeze
        // and the tutorial's callbacks act on the same HUD state.
        c.Register<IHudModel>(s => s.Resolve<HudController>()).ReuseScope();
        c.Register<IHudController>(s => s.Resolve<HudController>()).ReuseScope();
        c.Register<IHudCallbacks>(s => s.Resolve<HudController>()).ReuseScope();
        // The delegate is shared, but each call makes a new view model for the given name.
        c.Register<TutorialMessageViewModelFactory>(s => name =>
            new TutorialMessageViewModel(name, s.Resolve<IHudCallbacks>(), s.Resolve<GameConfigRef>().gameplayConfig!.tapToContinueDelay)).ReuseScope();
        // Makes a new view model on each call, for the player at that index in the world.
        c.Register<PlayerStateViewModelFactory>(s => index =>
            new PlayerStateViewModel(WorldProperty(s), index, s.Resolve<IHudModel>(), s.Resolve<ISoundManager>(), s.Resolve<GameConfigRef>())).ReuseScope();
        // Takes the first config of the reference data and throws when there is none.
        c.Register(s => s.Resolve<IReference>().GetAll<GameConfigRef>().First()).ReuseScope();
        // The pool reports to this collector through one interface and the statistics are read
        // through the other, so both must reach the same instance.
        c.Register(_ => new InstancePoolStatisticsCollector()).ReuseScope();
        c.Register<IInstancePoolStatisticsCollector>(s => s.Resolve<InstancePoolStatisticsCollector>()).ReuseScope();
        c.Register<IObjectPoolingStatisticsReporter>(s => s.Resolve<InstancePoolStatisticsCollector>()).ReuseScope();
        c.Register<IInstancePool>(s => new InstancePool(s.Resolve<IInstancePoolStatisticsCollector>())).ReuseScope();
        // Gets the scope's shared pool, so what is preallocated during the load is in the pool
        // that the effects use later.
        c.Register<IGameplayViewPreallocator>(s => new GameplayViewPreallocator(s.Resolve<IInstancePool>(), s.Resolve<LevelData>(), s.Resolve<GameConfigRef>(),
            s.Resolve<IReference>())).ReuseScope();
        // Takes effect only once it is resolved, because its constructor installs the handler.
        c.Register(s => new BackButtonOverride(s.Resolve<ShowGameplaySettings>(), s.Resolve<IRootViewModel>())).ReuseScope();

        // The three that the start sequence and the settings command need beside the rows above.
        c.Register<Selection.IUserTapController>(s => new Selection.UserTapController(s.Resolve<IGameplayController>(), new Selection.NoScreenObjectSelector(),
            s.Resolve<IHudCallbacks>())).ReuseScope();
        // One per scope, so the pause set by the settings command is visible to whoever else
        // resolves the controller.
        c.Register<ITutorialGameplayController>(_ => new TutorialGameplayController()).ReuseScope();
        // No tutorial script is played by the lockstep gameplay: the handle stops nothing.
        c.Register<RunTutorial>(_ => _ => Disposable.Empty).ReuseScope().ExternallyOwned();
    }
}

/// <summary>Routes the back key that no dialog takes to the gameplay settings.</summary>
public sealed class BackButtonOverride : Brask.Ivra.WithCompositeDisposable
{
    public BackButtonOverride(ShowGameplaySettings showGameplaySettings, IRootViewModel rootViewModel)
    {
        // The root view model must also implement IBackButtonStack, or the cast throws. The handle
        // is added to this object, so disposing it withdraws the handler.
        Add(((IBackButtonStack)rootViewModel).SetHandlerOnEmptyBackButtonStack(() => showGameplaySettings(CancellationToken.None)));
    }
}
