using Brask.Demk.Meta.Protocol;
using Brask.Game.App.Errors;
using Brask.Game.Meta.Startup;
using Brask.Game.Meta.Transport;
using Brask.NewTransport;
using Brask.Game.Services.Content;
using Brask.Game.Services.Kits;
using ICrashlytics = Brask.Game.Services.Kits.ICrashlytics;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Root;
using Brask.Reference;
using Brask.Rules.Time;
using Ostra.DI;
using Platform.Engine;
using Platform.Engine.Storage;

namespace Brask.Game.App.Root;

/// <summary>
/// The root rows of the meta start-up: the environment, server and reference choices of the embedded settings,
/// the rules' clock, content delivery and localization, and the meta factory over them.
/// </summary>
public static class MetaRootRows
{
    /// <summary>The application version a new on-device state is stamped with.</summary>
    public const string ApplicationVersion = "0.2.0";

    /// <summary>The key of the environment decoded from the embedded settings.</summary>
    public const string OfflineEnvironmentKey = "offlineEnvironmentState";

    /// <summary>The embedded environment's short wait before it answers, as a fetched one would take a moment.</summary>
    public static readonly TimeSpan EmbeddedEnvironmentWait = TimeSpan.FromMilliseconds(10);

    /// <summary>The embedded reference source's fixed wait before it builds the database.</summary>
    public static readonly TimeSpan EmbeddedReferenceWait = TimeSpan.FromSeconds(1);

    public static void Register(IScopeConfiguration root, RuntimeGameProperties properties, IRootHost host)
    {
        var baseUrl = ResolveBaseUrl(properties.baseUrl, AppContext.BaseDirectory);
        var hasEmbeddedReference = properties.referenceXml != null;

        root.Register<IPlatformInfo>(s => new PlatformInfo(LocaleOf(s.Resolve<ILocalization>()), host.Platform)).ReuseScope();
        ContentRegistrations.RegisterRoot(root, ContentFolders.InDataFolder(host.PersistentDataPath), hasEmbeddedReference, contentBaseUrl: baseUrl);

        RegisterClock(root, host);
        root.Register<IQuolmTokenContainer>(s => new QuolmTokenContainer(s.Resolve<Brask.Reference.Json.IJSON>())).ReuseScope();

        root.Register("baseUrl", _ => baseUrl).ReuseScope();
        if (baseUrl.Length > 0)
        {
            host.Log.Log("baseUrl = " + baseUrl);
            root.Register("environmentStateFileName", _ => OnlineEnvironmentStateFactory.FileName).ReuseScope();
            root.Register(s => new OnlineEnvironmentStateFactory(s.Resolve<string>("baseUrl"), s.Resolve<string>("environmentStateFileName"), s.Resolve<Brask.Reference.Json.IJSON>())).ReuseScope();
            root.Register<AsyncEnvironmentStateFactory>(s => s.Resolve<OnlineEnvironmentStateFactory>().Create).ReuseScope();
        }
        else
        {
            // Decoded at the first call and kept: every meta load gets the same object. A text that does not decode
            // fails inside the environment task, where the meta start-up reports it.
            root.Register(OfflineEnvironmentKey, s => s.Resolve<Brask.Reference.Json.IJSON>().Decode<EnvironmentState>(properties.environmentJson)).ReuseScope();
            root.Register<AsyncEnvironmentStateFactory>(s => async () =>
            {
                await Task.Delay(EmbeddedEnvironmentWait, host.MainThreadTime);
                return s.Resolve<EnvironmentState>(OfflineEnvironmentKey);
            }).ReuseScope();
        }

        if (properties.referenceXml is { } bytes)
        {
            root.Register<AsyncReferenceFactory>(_ => async _ =>
            {
                await Task.Delay(EmbeddedReferenceWait, host.MainThreadTime);
                return EmbeddedReference.Claim(host, bytes);
            }).ReuseScope();
        }
        else
        {
            // Without embedded reference data the A/B values name the file on the content server, fetched through
            // the unkeyed back end.
            root.Register(s => new OnlineReferenceFactory(s.Resolve<IDownloadableFilesFactory>(),
                ContentFolders.InDataFolder(host.PersistentDataPath).TemporaryCache, host.PersistentDataPath,
                () => R3.ObservableExtensions.FirstAsync(R3.Observable.NextFrame(host.Frames)))).ReuseScope();
            root.Register<AsyncReferenceFactory>(s => s.Resolve<OnlineReferenceFactory>().Create).ReuseScope();
        }

        // A development build's --server wins over the embedded choice: it is the online server at that address.
        var serverOverride = host.IsDevelopmentBuild ? ServerOption.Current : null;
        if (serverOverride != null || properties.serverProtocolType == ServerProtocolType.Quolm)
        {
            RegisterOnlineRows(root, host, serverOverride);
            root.Register<ServerProtocolFactory>(s => environment => s.Resolve<QuolmServerProtocolFactory>()(environment)).ReuseScope();
        }
        else
        {
            RegisterOfflineRows(root);
            root.Register<ServerProtocolFactory>(s => OfflineProtocolFactory(s, host)).ReuseScope();
        }

        root.Register<IMetaFactoryAsync>(s =>
        {
            // A development build stands for the editor. The clock is the root's: client and server read one.
            var platform = new RootPlatformLayer(host, () => s.Resolve<IDeviceClock>(),
                meta => MetaRegistrator.RegisterMeta(meta, MetaRegistrator.ReportsAnalytics(host.Platform, host.IsDevelopmentBuild)));
            using (platform.Give())
            {
                // The quality presets apply as the meta factory is made, before the first meta load.
                return new MetaFactoryAsync(
                    s.Resolve<AsyncEnvironmentStateFactory>(),
                    s.Resolve<ServerProtocolFactory>(),
                    s.Resolve<AsyncReferenceFactory>(),
                    s.Resolve<IRootViewModel>(),
                    s.Resolve<SceneObject>("UICanvas"),
                    s.Resolve<IRootExceptionProcessor>(),
                    s.Resolve<IRootMaintenanceProcessor>(),
                    s.Resolve<ILocalization>(),
                    s.Resolve<ITimeContext>(),
                    s.Resolve<IPalvo>(),
                    s.Resolve<ITessikSupport>(),
                    s.Resolve<ICrashlytics>(),
                    s.Resolve<IFacebook>(),
                    s.Resolve<Brask.Game.Services.ISoundManager>(),
                    s.Resolve<Brask.Game.Services.Sound.IMusicPlayer>(),
                    s.Resolve<Brask.Game.Ui.Shell.ICorePersistentSettings>(),
                    s.Resolve<ISharedAnalytics>(),
                    properties,
                    s.Resolve<IQuolmTokenContainer>(),
                    s.Resolve<AsyncDownloadableContentChecker>(),
                    s.Resolve<int>("DialogCloseTimeout"),
                    s.Resolve<R3.Subject<string>>("eventBus"),
                    s.Resolve<Brask.Game.Ui.Shell.ShowEmptyDialogDelegate>(),
                    s.Resolve<Brask.Game.Services.Analytics.IAnalyticsLogger>(),
                    s.Resolve<Brask.Game.Graphics.Quality.HuxorQualitySettings>(),
                    s.Resolve<Brask.Game.Graphics.Quality.QualitySettings<Brask.Game.Graphics.Quality.HuxorQualityPreset>.Configuration>());
            }
        }).ReuseScope();
    }

    /// <summary>
    /// The on-device server: a new protocol, save storage and A/B resolver at every meta load, over what the root
    /// scope gives at that call.
    /// </summary>
    private static ServerProtocolFactory OfflineProtocolFactory(IScope s, IRootHost host) => _ =>
    {
        var responseTime = s.Resolve<float>(OfflineResponseTimeKey);
        var json = s.Resolve<Brask.Reference.Json.IJSON>();
        var gameStates = s.Resolve<OfflineGameStateFactory>();
        var playRules = s.Resolve<PlayRulesFactory>(OfflinePlayRulesFactoryKey);
        var timeContextWrapper = s.Resolve<TimeContextWrapper>();
        var trustDeviceTimeContext = s.Resolve<TrustDeviceTimeContext>();
        var variants = s.Resolve<IABTestingVariants>();
        var baseUrl = s.Resolve<string>("baseUrl");
        var references = s.Resolve<AsyncReferenceFactory>();
        var storageJson = s.Resolve<Brask.Reference.Json.IJSON>();
        var migrator = s.Resolve<Brask.Demk.Meta.Protocol.Migration.IOfflineSaveMigrator>();
        var crashlytics = s.Resolve<Brask.Game.Services.Kits.ICrashlytics>();
        // The save storage and the match search keep their values in the player preferences.
        var preferences = s.Resolve<ILocalStorage>();
        // The server reads the client's clock: a rule and its command in one frame see one instant, so
        // both sides make the same ids and times.
        return OfflineServerSetup.Create(new EngineDataFolder(host.PersistentDataPath), preferences, references, timeContextWrapper,
            new OfflineServerOptions(preferences, ApplicationVersion)
            {
                log = new EngineServerLog(host.Log),
                buildTag = BuildInfo.buildTag,
                delay = milliseconds => Task.Delay(TimeSpan.FromMilliseconds(milliseconds), host.MainThreadTime),
            },
            abTesting: new OfflineABTestingStateFactory(variants, baseUrl, OfflineServerSetup.ABTestingFileName, address => WebText.GetAnswer(address)),
            trustDeviceTimeContext: trustDeviceTimeContext,
            json: json,
            storageJson: storageJson,
            migrator: migrator,
            crashlytics: new ServerCrashReports(crashlytics),
            gameStates: gameStates,
            playRules: playRules,
            responseTime: responseTime);
    };

    /// <summary>
    /// The online protocol of one meta load: a fresh authenticator and messenger from their factories, the root's
    /// shared services, and a maintenance action over the same environment.
    /// </summary>
    private static QuolmServerProtocolFactory OnlineProtocolFactory(IScope s, IRootHost host, string? serverOverride) => environment =>
    {
        var url = QuolmUrlOf(environment, serverOverride);
        host.Log.Log("Online server: " + url);
        var authenticator = s.Resolve<QuolmAuthenticatorFactory>()(environment);
        var messenger = s.Resolve<QuolmMessengerFactory>()(environment);
        var advertismentIdentifier = s.Resolve<IAdvertismentIdentifier>();
        var notifier = s.Resolve<IQuolmNotifier>();
        var chat = s.Resolve<IChatProtocol>();
        var timeContext = s.Resolve<TimeContextWrapper>();
        var timeOperations = s.Resolve<ITimeOperations>();
        var localization = s.Resolve<Brask.Game.Services.Localization.ILocalization>();
        var exceptions = s.Resolve<IRootExceptionProcessor>();
        var socialId = s.Resolve<ISocialId>();
        var heartBeatInterval = s.Resolve<int>(HeartBeatIntervalKey);
        var platformInfo = s.Resolve<IPlatformInfo>();
        return new QuolmServerProtocol(authenticator, messenger, advertismentIdentifier, notifier, chat, timeContext, timeOperations, localization, exceptions,
            false, socialId, heartBeatInterval, platformInfo, () => s.Resolve<QuolmMaintenanceHandler>()(environment))
        {
            sendsOnDeviceCommands = new QuolmTransportSettings().sendsOnDeviceCommands,
        };
    };

    /// <summary>The game server's address: a development build's --server, else the environment's own.</summary>
    private static string QuolmUrlOf(EnvironmentState environment, string? serverOverride) => serverOverride ?? environment.quolmUrl;

    public const string OfflineResponseTimeKey = "offlineResponseTime";
    public const string OfflinePlayRulesFactoryKey = "offlinePlayRulesFactory";

    /// <summary>
    /// The on-device server's rows: its save migrator, the player preferences and the variant chooser over them (also
    /// the stored-index provider), response time, new-state and rule-set factories.
    /// </summary>
    private static void RegisterOfflineRows(IScopeConfiguration root)
    {
        root.Register(s => OfflineServerSetup.CreateMigrator(s.Resolve<Brask.Reference.Json.IJSON>())).ReuseScope();
        root.Register<ILocalStorage>(_ => new PlayerPrefsLocalStorage()).ReuseScope();
        root.Register<IHashCodeCalculator>(_ => new HashCodeCalculator()).ReuseScope();
        root.Register<IABTestingVariants>(s => new ABTestingVariants(s.Resolve<ILocalStorage>(), s.Resolve<IHashCodeCalculator>())).ReuseScope();
        root.Register<IStoredVariantIndexProvider>(s => (IStoredVariantIndexProvider)s.Resolve<IABTestingVariants>()).ReuseScope();
        root.Register(OfflineResponseTimeKey, _ => 1f).ReuseScope();
        root.Register(s => OfflineServerSetup.CreateGameStateFactory(s.Resolve<ITimeContext>(), s.Resolve<ITimeOperations>(), ApplicationVersion)).ReuseScope();
        root.Register(OfflinePlayRulesFactoryKey, s => OfflineServerSetup.CreatePlayRulesFactory(s.Resolve<ITimeOperations>())).ReuseScope();
    }

    public const string HeartBeatIntervalKey = "timeIntervalHeartBeatSeconds";

    /// <summary>
    /// The online server's rows: its transport values in the order of their rows, the device facts, the protocol
    /// and maintenance delegates, the device identifier and the do-nothing notifier, social login and chat, the
    /// messenger and authenticator delegates over the one HTTP agent of the process.
    /// </summary>
    private static void RegisterOnlineRows(IScopeConfiguration root, IRootHost host, string? serverOverride)
    {
        var defaults = new QuolmTransportSettings();
        root.Register("newTransport-authenticate-requestTimeout", _ => defaults.authenticateRequestTimeout).ReuseScope();
        root.Register("newTransport-requestTimeout", _ => defaults.requestTimeout).ReuseScope();
        root.Register("newTransport-pauseBeforeRetry", _ => defaults.pauseBeforeRetry).ReuseScope();
        root.Register("newTransport-pauseBeforeRetry-notifier", _ => TimeSpan.FromSeconds(5)).ReuseScope();
        root.Register("newTransport-delayBetweenPing-notifier", _ => TimeSpan.FromSeconds(5)).ReuseScope();
        root.Register("newTransport-requestAttempts", _ => defaults.requestAttempts).ReuseScope();
        root.Register(HeartBeatIntervalKey, _ => defaults.timeIntervalHeartBeatSeconds).ReuseScope();
        // The kit's device facts; nothing reads them in this build.
        root.Register<IDevice>(_ => new Device(new LocalPalvoKit())).ReuseScope();
        root.Register(s => OnlineProtocolFactory(s, host, serverOverride)).ReuseScope();
        root.Register<QuolmMaintenanceHandler>(s =>
        {
            var maintenance = s.Resolve<IRootMaintenanceProcessor>();
            return environment => maintenance.ProcessMaintenanceException(MaintenanceOf(environment));
        }).ReuseScope();
        // The device identifier and the do-nothing notifier, social login and chat: one of each for the process.
        root.Register<IAdvertismentIdentifier>(_ => new AdvertismentIdentifier(new DesktopDeviceIdentity())).ReuseScope();
        root.Register<IQuolmNotifier>(_ => new QuolmNotifierMock()).ReuseScope();
        root.Register<ISocialId>(_ => new MockSocialId()).ReuseScope();
        root.Register<IChatProtocol>(_ => new ChatProtocolMock()).ReuseScope();
        root.Register<QuolmMessengerFactory>(s => environment => new QuolmMessenger(QuolmUrlOf(environment, serverOverride),
            s.Resolve<Brask.NewTransport.IHttpAgent>(), s.Resolve<Brask.Reference.Json.IJSON>(), s.Resolve<IQuolmTokenContainer>(),
            howManyTries: s.Resolve<int>("newTransport-requestAttempts"),
            delayBetweenRetries: s.Resolve<TimeSpan>("newTransport-pauseBeforeRetry"),
            defaultTimeout: s.Resolve<TimeSpan>("newTransport-requestTimeout"),
            frameWait: BraskBehaviour.FrameWaitOnShared())).ReuseScope();
        root.Register<Brask.NewTransport.IHttpAgent>(_ => new HttpClientAgent()).ReuseScope();
        root.Register<QuolmAuthenticatorFactory>(s => environment => new QuolmAuthenticator(QuolmUrlOf(environment, serverOverride),
            s.Resolve<Brask.NewTransport.IHttpAgent>(), s.Resolve<Brask.Reference.Json.IJSON>(), s.Resolve<IQuolmTokenContainer>(),
            s.Resolve<TimeSpan>("newTransport-authenticate-requestTimeout"))).ReuseScope();
    }

    /// <summary>The maintenance report of a 503 answer: the environment's own message and update addresses.</summary>
    public static MaintenanceException MaintenanceOf(EnvironmentState environment) => new(
        true,
        false,
        environment.message ?? string.Empty,
        environment.forcedUpdateIOSUrl ?? string.Empty,
        environment.forcedUpdateAndroidUrl ?? string.Empty);

    /// <summary>
    /// The rules' one clock: the device clock read once a frame, behind a wrapper. The client's rules (in the meta
    /// scope), the on-device server and the initial state all read this object.
    /// </summary>
    private static void RegisterClock(IScopeConfiguration root, IRootHost host)
    {
        // The portable rules reach the device clock and the engine's frame count only through these two.
        root.Register<IDeviceClock>(_ => SystemDeviceClock.Instance).ReuseScope();
        root.Register<IFrameCounter>(_ => new EngineFrameCounter(host.Frames)).ReuseScope();
        root.Register<ITimeOperations>(s => new TimeOperations(s.Resolve<IDeviceClock>())).ReuseScope();
        root.Register(s => new TimeContextWrapper(s.Resolve<TrustDeviceTimeContext>())).ReuseScope();
        root.Register(s => new TrustDeviceTimeContext(s.Resolve<ITimeOperations>(), s.Resolve<IDeviceClock>(), s.Resolve<IFrameCounter>())).ReuseScope();
        root.Register<ITimeContext>(s => s.Resolve<TimeContextWrapper>()).ReuseScope();
    }

    /// <summary>The locale the texts are shown in, read when asked, so a language switch reaches the server and analytics.</summary>
    private static Func<(string Language, string? Script)> LocaleOf(ILocalization localization) =>
        () => (localization.locale.language, localization.locale.script);

    /// <summary>
    /// The base address of the content: an address with a scheme as it is; a bare path is a folder, relative ones
    /// beside the executable, as a file:// address; empty stays empty (the embedded environment is used).
    /// </summary>
    public static string ResolveBaseUrl(string baseUrl, string executableFolder)
    {
        if (baseUrl.Length == 0 || Uri.TryCreate(baseUrl, UriKind.Absolute, out var absolute) && absolute.Scheme is "http" or "https" or "file")
            return baseUrl;
        var folder = Path.GetFullPath(Path.Combine(executableFolder, baseUrl));
        return new Uri(folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar).AbsoluteUri;
    }
}

/// <summary>The on-device server's messages in the engine log.</summary>
public sealed class EngineServerLog : IServerLog
{
    private readonly IEngineLog _log;

    public EngineServerLog(IEngineLog log) => _log = log;

    public void Info(string message) => _log.Log("Server: " + message);
    public void Warn(string message) => _log.LogWarning("Server: " + message);
    public void Error(string message, Exception? exception = null) => _log.LogError("Server: " + message + (exception is null ? "" : ": " + exception));
}

/// <summary>The on-device server reports what it could not read through the root's crash reporter.</summary>
internal sealed class ServerCrashReports(Brask.Game.Services.Kits.ICrashlytics crashlytics) : Brask.Demk.Meta.Protocol.ICrashlytics
{
    public void LogException(Exception exception) => crashlytics.LogException(exception);
}
