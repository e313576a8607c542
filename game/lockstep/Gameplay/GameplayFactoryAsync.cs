/*
 * Loads a lockstep gameplay and hands it out as an object that plays once. The factory's
 * constructor fills the scope configuration through GameplayRegistrator; LoadGameplay then loads
 * the scene, opens a scope, sets the services and parameters as its context and resolves the
 * constructor that joins the play delegate to an unload group. Disposing the Gameplay cancels its
 * token and disposes that group, which takes down the scope and the scene and lets the factory
 * load again.
 */
using Brask.Game.App.Errors;
using Brask.Game.App.Prefs;
using Brask.Game.Battle.Loop;
using Brask.Game.Meta.Scope;
using Brask.Game.Meta.Services;
using Brask.Game.Meta.Startup;
using Brask.Game.Services;
using Brask.Game.Services.Analytics;
using Brask.Game.Services.Kits;
using Brask.Game.Services.Localization;
using Brask.Game.Services.Sound;
using Brask.Game.Lockstep.Views;
using Brask.Game.Ui;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Brask.Rules.Time;
using Ostra.DI;
using Platform.Engine;
using Brask.Simulation;

namespace Brask.Game.Lockstep.Gameplay;

/// <summary>
/// The owner disposes it even if Play was never called, because the disposal is what unloads the
/// scope and the scene.
/// </summary>
public interface IGameplay : IDisposable
{
    Task<GameplayResult> Play();
}

/// <summary>The one run of a gameplay: from the play token to its result.</summary>
public delegate Task<GameplayResult> PlayImplementation(CancellationToken playToken);

/// <summary>A loaded gameplay: plays once, and its disposal cancels the play token and unloads it.</summary>
public sealed class Gameplay : IGameplay
{
    private readonly Action _disposeAction;
    private readonly PlayImplementation _playImpl;
    private readonly CancellationTokenSource _cts = new();
    /// <summary>
    /// Null until the first Play, then kept for good, also when the task fails.
    /// </summary>
    private Task<GameplayResult>? _playTask;
    private bool _isDisposed;

    public Gameplay(Action disposeAction, PlayImplementation playImpl)
    {
        _disposeAction = disposeAction;
        _playImpl = playImpl;
    }

    /// <summary>
    /// The first call starts the run and later calls get the same task, so two callers await one
    /// result. After disposal it throws, even if a run had been started.
    /// </summary>
    public Task<GameplayResult> Play()
    {
        if (_isDisposed) throw new ObjectDisposedException("Gameplay");
        return _playTask ??= _playImpl(_cts.Token);
    }

    public void Dispose()
    {
        if (_isDisposed) return;
        // Set before the teardown, so a Dispose that comes back in through a cancellation callback
        // or the unload group returns at once.
        _isDisposed = true;
        // The token is cancelled before the unloading, so the running play is told to stop while
        // its scope still exists.
        _cts.Cancel();
        _cts.Dispose();
        _disposeAction();
    }
}

public interface IGameplayFactoryAsync
{
    Task<IGameplay> LoadGameplay(GameplayStartupParameters parameters);
}

/// <summary>The current gameplay scope, for components the engine makes from scene files, which cannot be injected.</summary>
public static class GamePlayContainerPleaseDeleteMe
{
    /// <summary>
    /// Set by LoadGameplay before anything is resolved from the scope and cleared first on unload.
    /// SoundManager and World need it to be set, which IsReady tells.
    /// </summary>
    public static IScope? DIScope { get; set; }
    public static bool IsReady => DIScope is not null;
    public static ISoundManager SoundManager => DIScope!.Resolve<ISoundManager>();
    public static R3.ReadOnlyReactiveProperty<Brask.Simulation.IReadOnlyWorld> World => DIScope!.Resolve<R3.ReadOnlyReactiveProperty<Brask.Simulation.IReadOnlyWorld>>();
}

/// <summary>What the meta and root scopes hand a gameplay, passed through unchanged.</summary>
public sealed record GameplayServices(
    IRootViewModel rootViewModel,
    GameplayOptimizationParameters optimizationParameters,
    SceneObject? uiCanvas,
    IReference reference,
    ILocalization localization,
    ISoundManager soundManager,
    IMusicPlayer musicPlayer,
    IPersistentSettings persistentSettings,
    IRootEngineUnhandledExceptionHook unhandledExceptionHook,
    IGameAnalytics gameAnalytics,
    HeartBeatService heartBeatService,
    PlayTimeMilestoneService? playTimeMilestoneService,
    IGamePlayAds gamePlayAds,
    ICrashlytics crashlytics,
    ShowGenericDialogViewModel? showGenericDialog,
    IGameplayMeta? metaModel,
    IItemViewModelFactory? viewModelFactory,
    ShowLocalizedTextHint? showLocalizedTextHint,
    ILocalClientPrefs? clientPrefs,
    BackButtonHandler backButtonHandler,
    GameplaySceneLoader sceneLoader,
    int dialogCloseTimeout,
    IDeviceClock? deviceClock = null);

/// <summary>Loads a lockstep gameplay into a container of its own; at most one at a time.</summary>
public sealed class GameplayFactoryAsync : IGameplayFactoryAsync, IDisposable
{
    public const string ScopeKey = "gameplayScope";
    public const string DisposeDebugLoggingKey = "dispose debug logging";
    public const string AlreadyRunningMessage = "Gameplay already running";

    private readonly GameplayServices _services;
    /// <summary>
    /// Serves all loads of this factory; each load opens a fresh scope from the one configuration.
    /// </summary>
    private readonly Container _container = new();
    private readonly Action<IConfigurableScope>? _extraContext;
    private readonly Action<IScope>? _opened;
    /// <summary>
    /// Set as the last stage of a load and cleared by the unload group, so it is null before the
    /// first load and after each unload.
    /// </summary>
    private IGameplay? _currentGameplay;

    /// <param name="extraContext">Context values a caller adds to every scope it opens (a code-built match's options).</param>
    /// <param name="opened">What a caller does with each scope once it is open, before its gameplay is made (a code-built match's set-up).</param>
    public GameplayFactoryAsync(GameplayServices services, Action<IConfigurableScope>? extraContext = null, Action<IScope>? opened = null)
    {
        _services = services;
        _extraContext = extraContext;
        _opened = opened;
        MissionCompletionAsset.EnsureRegistered(Platform.Engine.World.Current.Resources);
        // Does nothing when the path is already registered, so a further factory in the same world
        // can be constructed.
        GameplayRegistrator.EnsureShadowLightTemplate(Platform.Engine.World.Current.Resources);
        var configuration = _container.Scope(ScopeKey);
        GameplayRegistrator.RegisterGameplay(configuration);
        // An empty disposable, so resolving it during a load has no effect of its own.
        configuration.Register<IDisposable>(DisposeDebugLoggingKey, _ => R3.Disposable.Empty).ReuseScope();
    }

    public IGameplay? currentGameplay => _currentGameplay;

    public async Task<IGameplay> LoadGameplay(GameplayStartupParameters parameters)
    {
        if (_currentGameplay is not null) throw new InvalidOperationException(AlreadyRunningMessage);
        // Both start as null so that the catch disposes only what the load had got hold of: a
        // failed scene load leaves nothing to dispose.
        GameplaySceneHandler? sceneHandle = null;
        IConfigurableScope? scope = null;
        try
        {
            sceneHandle = await _services.sceneLoader.LoadScene(parameters.simulationParameters.missionRef, parameters.levelData, _services.crashlytics);
            await Resources.UnloadUnusedAssets();
            scope = _container.OpenScope(ScopeKey);
            // Has to come before the first resolve, because the registered services are built from
            // these context values.
            SetContext(scope, parameters, sceneHandle);
            GamePlayContainerPleaseDeleteMe.DIScope = scope;
            // The group disposes in the order of adding: the static reference goes first, then the
            // scope, then the scene that the scope's services work on.
            var unloadGroup = new R3.CompositeDisposable();
            unloadGroup.Add(R3.Disposable.Create(() => GamePlayContainerPleaseDeleteMe.DIScope = null));
            unloadGroup.Add(scope);
            unloadGroup.Add(sceneHandle);
            scope.Resolve<IDisposable>(DisposeDebugLoggingKey);
            scope.Resolve<IGameplayViewPreallocator>().Preallocate();
            _opened?.Invoke(scope);
            // The gameplay keeps the group's Dispose, so the entry added below still runs when the
            // gameplay is disposed.
            var gameplay = scope.Resolve<GameplayConstructor>()(unloadGroup);
            _currentGameplay = gameplay;
            unloadGroup.Add(R3.Disposable.Create(() => _currentGameplay = null));
            return gameplay;
        }
        catch
        {
            // A failed load gives back what it took: the scope, the holder's reference to it, the scenes.
            if (ReferenceEquals(GamePlayContainerPleaseDeleteMe.DIScope, scope)) GamePlayContainerPleaseDeleteMe.DIScope = null;
            // The scope goes before the scene here too, as in the unload group.
            scope?.Dispose();
            sceneHandle?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// ExternallyOwned keeps the scope from disposing these values: the services outlive this
    /// gameplay, and the scene handle is disposed by the unload group. The handle comes in as
    /// IGameplaySceneHandle, the type the registrations resolve.
    /// </summary>
    private void SetContext(IConfigurableScope scope, GameplayStartupParameters parameters, IGameplaySceneHandle sceneHandle)
    {
        var v = _services;
        scope.SetContext(v.rootViewModel).ExternallyOwned();
        scope.SetContext(parameters).ExternallyOwned();
        scope.SetContext(v.optimizationParameters).ExternallyOwned();
        scope.SetContext(v.reference).ExternallyOwned();
        scope.SetContext(v.localization).ExternallyOwned();
        scope.SetContext(v.soundManager).ExternallyOwned();
        scope.SetContext(v.musicPlayer).ExternallyOwned();
        scope.SetContext(v.unhandledExceptionHook).ExternallyOwned();
        scope.SetContext(v.persistentSettings).ExternallyOwned();
        scope.SetContext(v.gameAnalytics).ExternallyOwned();
        scope.SetContext(v.heartBeatService).ExternallyOwned();
        scope.SetContext(v.playTimeMilestoneService).ExternallyOwned();
        scope.SetContext(v.gamePlayAds).ExternallyOwned();
        scope.SetContext(v.metaModel).ExternallyOwned();
        scope.SetContext(v.viewModelFactory).ExternallyOwned();
        scope.SetContext(v.showLocalizedTextHint).ExternallyOwned();
        scope.SetContext(v.clientPrefs).ExternallyOwned();
        // Set under a name, as the dialog timeout is, so a resolve has to give the same string.
        scope.SetContext("UICanvas", v.uiCanvas).ExternallyOwned();
        scope.SetContext(sceneHandle).ExternallyOwned();
        scope.SetContext(v.showGenericDialog).ExternallyOwned();
        scope.SetContext(v.backButtonHandler).ExternallyOwned();
        scope.SetContext("DialogCloseTimeout", v.dialogCloseTimeout).ExternallyOwned();
        // Without a clock from the caller the system's clock is used; GameSuspendResumeHandler
        // gets it from here.
        scope.SetContext(v.deviceClock ?? SystemDeviceClock.Instance).ExternallyOwned();
        // Runs before any service is resolved, so a caller can still supply optional values, such
        // as the SimulationOptions that the FullSimulationFactory registration looks for.
        _extraContext?.Invoke(scope);
    }

    /// <summary>
    /// Unloads a gameplay that is still loaded and does nothing otherwise. The unload clears the
    /// field, so a second call finds null.
    /// </summary>
    public void Dispose() => _currentGameplay?.Dispose();
}
