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
using Ostra.DI;
using Portable.Datapackets;
using R3;

namespace Brask.Game.Meta.Startup;

/// <summary>Creates the server protocol of one meta load for its environment.</summary>
public delegate IServerProtocol ServerProtocolFactory(EnvironmentState environment);

/// <summary>The kits and root services the start-up talks to, as the root scope gives them.</summary>
public sealed record MetaStartupServices(
    IRootExceptionProcessor exceptionProcessor,
    ISharedAnalytics sharedAnalytics,
    ICrashlytics crashlytics,
    IPalvo palvo,
    ITessikSupport tessikSupport,
    IQuolmTokenContainer tokenContainer,
    IEngineLog log);

/// <summary>
/// Takes the game from the finished boot to the running menu: environment, server protocol, A/B values, kits,
/// reference data, downloadable content, session, then a fresh meta scope and the meta entry. The meta scope's
/// configuration is made once, here, so every load opens a new scope without registering anything again.
/// </summary>
public sealed class MetaFactoryAsync : IMetaFactoryAsync
{
    public const string ScopeKey = "metaScope";

    private readonly AsyncEnvironmentStateFactory _environmentFactory;
    private readonly ServerProtocolFactory _protocolFactory;
    private readonly AsyncReferenceFactory _referenceFactory;
    private readonly AsyncDownloadableContentChecker _contentChecker;
    private readonly MetaStartupServices _services;
    private readonly Action<IConfigurableScope> _handOverRootValues;
    private readonly int _pageCloseTimeout;
    private readonly int _dialogCloseTimeout;
    private readonly Container _container = new();

    /// <param name="handOverRootValues">Sets the root services on a new meta scope as externally owned context values.</param>
    /// <param name="registerMeta">The meta scope's registrations; <see cref="MetaRegistrator.RegisterMeta"/> when none.</param>
    public MetaFactoryAsync(
        AsyncEnvironmentStateFactory environmentFactory,
        ServerProtocolFactory protocolFactory,
        AsyncReferenceFactory referenceFactory,
        AsyncDownloadableContentChecker contentChecker,
        MetaStartupServices services,
        Action<IConfigurableScope> handOverRootValues,
        int dialogCloseTimeout,
        Action<IScopeConfiguration>? registerMeta = null)
    {
        _environmentFactory = environmentFactory;
        _protocolFactory = protocolFactory;
        _referenceFactory = referenceFactory;
        _contentChecker = contentChecker;
        _services = services;
        _handOverRootValues = handOverRootValues;
        _pageCloseTimeout = dialogCloseTimeout;
        _dialogCloseTimeout = dialogCloseTimeout;
        (registerMeta ?? MetaRegistrator.RegisterMeta)(_container.Scope(ScopeKey));
    }

    public async Task<IDisposable> LoadMeta(Observer<string> progress)
    {
        // Every text also goes to the log, the entry's own included: the texts are the start-up's markers.
        progress = new LoggedProgress(progress, _services.log);
        IServerProtocol? protocol = null;
        IConfigurableScope? scope = null;
        try
        {
            Send(progress, "Getting Environment.config");
            var environment = await _environmentFactory();
            _services.exceptionProcessor.SetIgnoreExceptionsPattern(environment.regexpIgnoreExceptions);
            _services.sharedAnalytics.OnApplicationLoad(environment.quolmId);
            if ((environment.maintenance || environment.forcedUpdate) && !SkipConstants.shouldSkipMaintenance)
            {
                throw new MaintenanceException(environment.maintenance, environment.forcedUpdate, environment.message,
                    environment.forcedUpdateIOSUrl, environment.forcedUpdateAndroidUrl);
            }
            _services.tokenContainer.token.Value = null;

            Send(progress, "Creating IServerProtocol");
            protocol = _protocolFactory(environment);

            Send(progress, "Authenticate");
            await protocol.Authenticate();

            Send(progress, "Resolving ABTesting");
            var abTesting = await protocol.ABTestingResolve();

            var playerId = protocol.playerId;
            Send(progress, "Updating Crashlytics player id");
            _services.crashlytics.SetUserIdentifier(playerId);
            Send(progress, "Updating shared analytics player id");
            _services.sharedAnalytics.SetPlayerId(playerId);
            if (!environment.ignorePalvoIdfa)
            {
                Send(progress, "Check IDFA");
                _services.palvo.CheckIDFA();
            }

            Send(progress, "Logging in into Palvo");
            var referenceId = abTesting["referenceId"];
            _services.palvo.Login(playerId, referenceId);
            _services.tessikSupport.AddExtraParam("{\"playerId\":\"" + playerId + "\"}");

            Send(progress, "Retrieving Reference");
            var reference = await _referenceFactory(abTesting);

            Send(progress, "Initialize DLC");
            await _contentChecker(abTesting);

            Send(progress, "Requesting StartSession");
            var session = await protocol.StartSession();
            protocol.EnableNotifications();

            Send(progress, "Opening Scope");
            scope = _container.OpenScope(ScopeKey);
            HandOver(scope, protocol, reference, session, environment, referenceId);

            Send(progress, "Starting Meta");
            await scope.Resolve<StartMeta>()(progress);
            scope.Resolve<Brask.Game.Ui.Shell.BackButtonHandler>();

            Send(progress, "Meta loading complete");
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
                _services.log.LogError("Meta load: disposing after a failure failed: " + disposal);
            }
            _services.log.LogError("Meta load failed: " + e.Message);
            progress.OnCompleted(Result.Failure(e));
            throw;
        }
    }

    private void HandOver(IConfigurableScope scope, IServerProtocol protocol, IReference reference, StartSessionResponsePayload session,
        EnvironmentState environment, string referenceId)
    {
        var gameState = session.data!;
        scope.SetContext(protocol).ReuseScope().ScopeOwned();
        scope.SetContext(_referenceFactory).ReuseScope().ScopeOwned();
        scope.SetContext(reference).ReuseScope().ScopeOwned();
        scope.SetContext(gameState).ReuseScope().ScopeOwned();
        scope.SetContext(environment).ReuseScope().ScopeOwned();
        _handOverRootValues(scope);
        scope.SetContext("referenceId", referenceId).ReuseScope().ScopeOwned();
        scope.SetContext("PageCloseTimeout", _pageCloseTimeout).ReuseScope().ScopeOwned();
        scope.SetContext("DialogCloseTimeout", _dialogCloseTimeout).ReuseScope().ScopeOwned();
        scope.SetContext<IServerInfo>(new ServerInfo(session.quolmBuildTag, session.trevvBuildTag, session.regions)).ReuseScope().ScopeOwned();
        // A context value is owned once the scope has handed it out: taken here, the protocol ends with the scope
        // even when nothing in the scope asked for it.
        scope.Resolve<IServerProtocol>();
    }

    private static void Send(Observer<string> progress, string text) => progress.OnNext(text);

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
            _log.Log("Meta: " + value);
            _caller.OnNext(value);
        }

        protected override void OnErrorResumeCore(Exception error) => _caller.OnErrorResume(error);

        protected override void OnCompletedCore(Result result) => _caller.OnCompleted(result);
    }
}
