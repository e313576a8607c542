/*
 * Runs the ordered start-up of the meta layer and returns the opened scope as its handle. The
 * constructor keeps the long-lived services and configures the meta scope in a private container.
 * LoadMeta then gets the environment, authenticates a new protocol, feeds the A/B values to the
 * reference and content steps, and starts the session. HandOver puts the results and the services
 * into a fresh scope, from which the meta entry is resolved and awaited. A failure at any of these
 * steps disposes what was built, completes the progress with the failure and is rethrown.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Game.App.Errors;
using Brask.Game.App.Root;
using Brask.Game.Meta.Transport;
using Brask.NewTransport;
using Brask.Game.Services.Content;
using Brask.Game.Services.Kits;
using ICrashlytics = Brask.Game.Services.Kits.ICrashlytics;
using Brask.Reference;
using Brask.Rules.State;
using Brask.Rules.Time;
using Brask.Game.Graphics.Quality;
using Brask.Game.Services;
using Brask.Game.Services.Analytics;
using Brask.Game.Services.Localization;
using Brask.Game.Services.Sound;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Ostra.DI;
using Portable.Datapackets;
using R3;

namespace Brask.Game.Meta.Startup;

/// <summary>Creates the server protocol of one meta load for its environment.</summary>
public delegate IServerProtocol ServerProtocolFactory(EnvironmentState environment);

/// <summary>
/// Takes the game from the finished boot to the running menu: environment, server protocol, A/B values, kits,
/// reference data, downloadable content, session, then a fresh meta scope and the meta entry. The meta scope's
/// configuration is made once, here, so every load opens a new scope without registering anything again.
/// </summary>
public sealed class MetaFactoryAsync : IMetaFactoryAsync
{
    /// <summary>
    /// Names the scope both when the constructor configures it and when LoadMeta opens it; the two
    /// uses must agree, or the opened scope would lack the meta registrations.
    /// </summary>
    public const string ScopeKey = "metaScope";

    private readonly AsyncEnvironmentStateFactory _environmentFactory;
    private readonly ServerProtocolFactory _protocolFactory;
    private readonly AsyncReferenceFactory _referenceFactory;
    private readonly IRootViewModel _rootViewModel;
    private readonly SceneObject _canvas;
    private readonly IRootExceptionProcessor _exceptionProcessor;
    private readonly IRootMaintenanceProcessor _maintenanceProcessor;
    private readonly ILocalization _localization;
    private readonly ITimeContext _timeContext;
    private readonly IPalvo _palvo;
    private readonly ITessikSupport _tessikSupport;
    private readonly ICrashlytics _crashlytics;
    private readonly IFacebook _facebook;
    private readonly ISoundManager _soundManager;
    private readonly IMusicPlayer _musicPlayer;
    private readonly ICorePersistentSettings _corePersistentSettings;
    private readonly ISharedAnalytics _sharedAnalytics;
    private readonly RuntimeGameProperties _runtimeGameProperties;
    private readonly IQuolmTokenContainer _tokenContainer;
    private readonly AsyncDownloadableContentChecker _contentChecker;
    private readonly int _pageCloseTimeout;
    private readonly int _dialogCloseTimeout;
    private readonly Subject<string> _eventBus;
    private readonly ShowEmptyDialogDelegate _showEmptyDialog;
    private readonly IAnalyticsLogger _analyticsLogger;
    private readonly HuxorQualitySettings _qualitySettings;
    private readonly QualitySettings<HuxorQualityPreset>.Configuration _qualityConfiguration;
    private readonly IEngineLog _log;
    /// <summary>
    /// Lives as long as this factory and holds the scope's configuration, while the scopes opened
    /// from it belong to single loads and are disposed by whoever holds the returned handle.
    /// </summary>
    private readonly Container _container = new();

    /// <summary>
    /// Made with the root platform layer given to its making (<see cref="RootPlatformLayer.Given"/>): its host's log
    /// takes the start-up's texts, and it configures the meta scope.
    /// </summary>
    public MetaFactoryAsync(
        AsyncEnvironmentStateFactory environmentFactory,
        ServerProtocolFactory protocolFactory,
        AsyncReferenceFactory referenceFactory,
        IRootViewModel rootViewModel,
        SceneObject canvas,
        IRootExceptionProcessor exceptionProcessor,
        IRootMaintenanceProcessor maintenanceProcessor,
        ILocalization localization,
        ITimeContext timeContext,
        IPalvo palvo,
        ITessikSupport tessikSupport,
        ICrashlytics crashlytics,
        IFacebook facebook,
        ISoundManager soundManager,
        IMusicPlayer musicPlayer,
        ICorePersistentSettings corePersistentSettings,
        ISharedAnalytics sharedAnalytics,
        RuntimeGameProperties runtimeGameProperties,
        IQuolmTokenContainer tokenContainer,
        AsyncDownloadableContentChecker contentChecker,
        int dialogCloseTimeout,
        Subject<string> eventBus,
        ShowEmptyDialogDelegate showEmptyDialog,
        IAnalyticsLogger analyticsLogger,
        HuxorQualitySettings qualitySettings,
        QualitySettings<HuxorQualityPreset>.Configuration qualityConfiguration)
    {
        _environmentFactory = environmentFactory;
        _protocolFactory = protocolFactory;
        _referenceFactory = referenceFactory;
        _rootViewModel = rootViewModel;
        _canvas = canvas;
        _exceptionProcessor = exceptionProcessor;
        _maintenanceProcessor = maintenanceProcessor;
        _localization = localization;
        _timeContext = timeContext;
        _palvo = palvo;
        _tessikSupport = tessikSupport;
        _crashlytics = crashlytics;
        _facebook = facebook;
        _soundManager = soundManager;
        _musicPlayer = musicPlayer;
        _corePersistentSettings = corePersistentSettings;
        _sharedAnalytics = sharedAnalytics;
        _runtimeGameProperties = runtimeGameProperties;
        _tokenContainer = tokenContainer;
        _contentChecker = contentChecker;
        // One argument feeds both timeouts, so pages and dialogs get the same value although the
        // scope offers it under two names.
        _pageCloseTimeout = dialogCloseTimeout;
        _dialogCloseTimeout = dialogCloseTimeout;
        _eventBus = eventBus;
        _showEmptyDialog = showEmptyDialog;
        _analyticsLogger = analyticsLogger;
        _qualitySettings = qualitySettings;
        _qualityConfiguration = qualityConfiguration;
        // The layer comes from a static member and not from a parameter, so it must be in place
        // before this constructor runs.
        var platform = RootPlatformLayer.Given;
        _log = platform.host.Log;
        platform.RegisterMeta(_container.Scope(ScopeKey));
    }

    public async Task<IDisposable> LoadMeta(Observer<string> progress)
    {
        // Every text also goes to the log, the entry's own included: the texts are the start-up's markers.
        progress = new LoggedProgress(progress, _log);
        // Both stay null until their step succeeds, which is how the catch block tells how far the
        // load came and what there is to dispose.
        IServerProtocol? protocol = null;
        IConfigurableScope? scope = null;
        try
        {
            Send(progress, "Getting Environment.config");
            var environment = await _environmentFactory();
            // Set before the protocol exists, so the pattern is already in force when the network
            // steps below run.
            _exceptionProcessor.SetIgnoreExceptionsPattern(environment.regexpIgnoreExceptions);
            _sharedAnalytics.OnApplicationLoad(environment.quolmId);
            // Either flag alone ends the load, unless the skip constant is set. With maintenance
            // false and forcedUpdate true, the exception carries both flags, the message and both
            // update addresses. No protocol has been made yet, so the catch block has nothing to
            // dispose in this case.
            if ((environment.maintenance || environment.forcedUpdate) && !SkipConstants.shouldSkipMaintenance)
            {
                throw new MaintenanceException(environment.maintenance, environment.forcedUpdate, environment.message,
                    environment.forcedUpdateIOSUrl, environment.forcedUpdateAndroidUrl);
            }
            // The token container outlives a single load, so a token left by an earlier one is
            // cleared before the new protocol is created.
            _tokenContainer.token.Value = null;

            Send(progress, "Creating IServerProtocol");
            protocol = _protocolFactory(environment);

            Send(progress, "Authenticate");
            await protocol.Authenticate();

            Send(progress, "Resolving ABTesting");
            var abTesting = await protocol.ABTestingResolve();

            // Read after authentication has finished, then passed unchanged to crash reporting,
            // analytics, Palvo and the support parameters, so that they all refer to the same
            // player.
            var playerId = protocol.playerId;
            Send(progress, "Updating Crashlytics player id");
            _crashlytics.SetUserIdentifier(playerId);
            Send(progress, "Updating shared analytics player id");
            _sharedAnalytics.SetPlayerId(playerId);
            // The flag works in reverse: true skips the check. A description without the key
            // leaves it false, so the check runs, and it runs before the Palvo login.
            if (!environment.ignorePalvoIdfa)
            {
                Send(progress, "Check IDFA");
                _palvo.CheckIDFA();
            }

            Send(progress, "Logging in into Palvo");
            // The A/B values must hold this key. The value is used for the login here and later
            // offered to the scope under the same name.
            var referenceId = abTesting["referenceId"];
            _palvo.Login(playerId, referenceId);
            _tessikSupport.AddExtraParam("{\"playerId\":\"" + playerId + "\"}");

            Send(progress, "Retrieving Reference");
            // The reference and the downloadable content both depend on the A/B values. Both are
            // awaited before StartSession, so a failure in either ends the load with no session
            // requested.
            var reference = await _referenceFactory(abTesting);

            Send(progress, "Initialize DLC");
            await _contentChecker(abTesting);

            Send(progress, "Requesting StartSession");
            var session = await protocol.StartSession();
            // Comes after the session answer, so a failed StartSession never turns notifications
            // on.
            protocol.EnableNotifications();

            Send(progress, "Opening Scope");
            // Stored in the outer variable at once, so a failure in HandOver or in the meta entry
            // disposes the scope.
            scope = _container.OpenScope(ScopeKey);
            HandOver(scope, protocol, reference, session, environment, referenceId);

            Send(progress, "Starting Meta");
            // The entry gets the wrapped progress, so its texts reach the log too. It is awaited,
            // so completion is not reported until the entry has returned.
            await scope.Resolve<StartMeta>()(progress);
            // The result is dropped: the call is there to have the scope make the handler, not to
            // use it here.
            scope.Resolve<Brask.Game.Ui.Shell.BackButtonHandler>();

            Send(progress, "Meta loading complete");
            // The progress ends before the task does. An R3 observer ignores values after its
            // completion, so no text can follow this.
            progress.OnCompleted();
            return scope;
        }
        catch (Exception e)
        {
            // The scope owns the protocol once opened; before that the protocol is ours to end.
            try
            {
                if (scope != null) scope.Dispose();
                else protocol?.Dispose();
            }
            catch (Exception disposal)
            {
                // Logged and not thrown, so that a failing disposal cannot replace the exception
                // that ended the load.
                _log.LogError("Meta load: disposing after a failure failed: " + disposal);
            }
            _log.LogError("Meta load failed: " + e.Message);
            // The caller learns of the failure twice, through the progress result and through the
            // task. The bare throw keeps the original stack trace.
            progress.OnCompleted(Result.Failure(e));
            throw;
        }
    }

    /// <summary>
    /// Fills the new scope with what the registrations look up, so it must run before the meta
    /// entry is resolved. The objects made by this load are owned by the scope and end with it. The
    /// services given to the constructor are externally owned, because the next load hands the same
    /// instances to another scope. The reference factory is a delegate and the timeouts are
    /// numbers, so scope ownership has nothing to dispose in them.
    /// </summary>
    private void HandOver(IConfigurableScope scope, IServerProtocol protocol, IReference reference, StartSessionResponsePayload session,
        EnvironmentState environment, string referenceId)
    {
        // The session answer is expected to carry its data at this point; the mark only informs
        // the compiler and checks nothing at run time.
        var gameState = session.data!;
        scope.SetContext(protocol).ReuseScope().ScopeOwned();
        scope.SetContext(_referenceFactory).ReuseScope().ScopeOwned();
        scope.SetContext(reference).ReuseScope().ScopeOwned();
        scope.SetContext(gameState).ReuseScope().ScopeOwned();
        scope.SetContext(environment).ReuseScope().ScopeOwned();
        scope.SetContext(_rootViewModel).ExternallyOwned();
        scope.SetContext("UICanvas", _canvas).ExternallyOwned();
        scope.SetContext(_exceptionProcessor).ExternallyOwned();
        scope.SetContext(_localization).ExternallyOwned();
        scope.SetContext(_timeContext).ExternallyOwned();
        scope.SetContext(_soundManager).ExternallyOwned();
        scope.SetContext(_musicPlayer).ExternallyOwned();
        scope.SetContext(_corePersistentSettings).ExternallyOwned();
        scope.SetContext(_crashlytics).ExternallyOwned();
        scope.SetContext(_facebook).ExternallyOwned();
        scope.SetContext(_sharedAnalytics).ExternallyOwned();
        scope.SetContext(_tessikSupport).ExternallyOwned();
        scope.SetContext(_palvo).ExternallyOwned();
        scope.SetContext(_runtimeGameProperties).ExternallyOwned();
        scope.SetContext(_maintenanceProcessor).ExternallyOwned();
        scope.SetContext("referenceId", referenceId).ReuseScope().ScopeOwned();
        // The two timeouts are both of type int, so the names are what tells them apart when they
        // are resolved.
        scope.SetContext("PageCloseTimeout", _pageCloseTimeout).ReuseScope().ScopeOwned();
        scope.SetContext("DialogCloseTimeout", _dialogCloseTimeout).ReuseScope().ScopeOwned();
        // The subject is shared across loads; owned by a scope, it would be disposed with the
        // first one and be dead for the next.
        scope.SetContext("eventBus", _eventBus).ExternallyOwned();
        scope.SetContext(_showEmptyDialog).ExternallyOwned();
        scope.SetContext(_analyticsLogger).ExternallyOwned();
        scope.SetContext(_qualitySettings).ExternallyOwned();
        scope.SetContext(_qualityConfiguration).ExternallyOwned();
        // The type argument is given so that the value is found under the interface; inferred, it
        // would be registered as ServerInfo.
        scope.SetContext<IServerInfo>(new ServerInfo(session.quolmBuildTag, session.trevvBuildTag, session.regions)).ReuseScope().ScopeOwned();
        // A context value is owned once the scope has handed it out: taken here, the protocol ends with the scope
        // even when nothing in the scope asked for it.
        scope.Resolve<IServerProtocol>();
    }

    private static void Send(Observer<string> progress, string text) => progress.OnNext(text);

    /// <summary>
    /// Stands in for the caller's observer, so one OnNext reaches both the log and the caller,
    /// whether it comes from LoadMeta or from the meta entry.
    /// </summary>
    private sealed class LoggedProgress : Observer<string>
    {
        private readonly Observer<string> _caller;
        private readonly IEngineLog _log;

        public LoggedProgress(Observer<string> caller, IEngineLog log)
        {
            _caller = caller;
            _log = log;
        }

        protected override void OnNextCore(string value)
        {
            // Logged before it is passed on, so the marker is written even if the caller's
            // observer throws. The text Authenticate becomes "Meta: Authenticate".
            _log.Log("Meta: " + value);
            _caller.OnNext(value);
        }

        protected override void OnErrorResumeCore(Exception error) => _caller.OnErrorResume(error);

        /// <summary>
        /// Not logged here, since LoadMeta writes its own error line before it completes the
        /// progress with a failure.
        /// </summary>
        protected override void OnCompletedCore(Result result) => _caller.OnCompleted(result);
    }
}
