using Brask.Demk.Meta.Protocol;
using Brask.Game.App.Errors;
using Brask.Game.App.Prefs;
using Brask.Game.App.Root;
using Brask.Game.Meta.Model;
using Brask.Game.Meta.Scope;
using Brask.Game.Meta.Transport;
using Brask.Game.Services.Analytics;
using Brask.Game.Services.Kits;
using Brask.Game.Ui;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Brask.Reference.Json;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Time;
using Ostra.DI;
using Portable.Reference;

namespace Brask.Game.Meta.Startup;

public static partial class MetaRegistrator
{
    /// <summary>Shared by every scope: the presenter needs nothing of a scope.</summary>
    private static readonly AdsVideoLoaderFactory VideoLoaderFactory = _ => new CvaVideoPresenterMock();

    /// <summary>
    /// The local store: a purchase stays in flight for a moment so the pending dialog shows, as with a real store;
    /// a development build's command line may script the outcomes and the delay.
    /// </summary>
    private static IStoreAdapter DesktopStore(IScope s, IMetaCallbacks callbacks)
    {
        var host = s.Resolve<IRootHost>();
        var settings = host.IsDevelopmentBuild ? Brask.Game.Debug.LocalStoreOptions.Current : null;
        return MetaModel.DefaultStore(s.Resolve<IReference>(), callbacks, host.UnscaledTime,
            settings?.completionDelay ?? LocalStore.DesktopCompletionDelay, settings?.script);
    }

    /// <summary>The client models and the values they stand on (the core rows).</summary>
    private static void RegisterModels(IScopeConfiguration meta)
    {
        meta.Register<ITimeOperations>(s => new TimeOperations(s.Resolve<IDeviceClock>())).ReuseScope();
        meta.Register(s => GameConfigRef.Single(s.Resolve<IReference>())).ReuseScope().ExternallyOwned();
        meta.Register(s => new MetaModel(
            s.Resolve<IPlayRules>(),
            s.Resolve<IServerProtocol>(),
            s.Resolve<IRootExceptionProcessor>(),
            s.Resolve<IGameAnalytics>(),
            s.Resolve<IFacebook>(),
            s.Resolve<ILocalClientPrefs>(),
            s.Resolve<AdsVideoLoaderFactory>(),
            s.Resolve<IServerInfo>(),
            s.Resolve<GameConfigRef>(),
            LocalStore.ServerDataReceiver,
            s.Resolve<GenericDialogsModelFactory>(),
            storeFactory: (callbacks, _) => DesktopStore(s, callbacks),
            time: s.Resolve<IRootHost>().UnscaledTime,
            frames: s.Resolve<IRootHost>().Frames)).ReuseScope();
        meta.Register<GenericDialogsModelFactory>(s => () => new GenericDialogsMetaModel(s.Resolve<ShowGenericDialog>())).ReuseScope();
        // One object under three faces; the MetaModel row owns it.
        meta.Register<IMetaModel>(s => s.Resolve<MetaModel>()).ReuseScope().ExternallyOwned();
        meta.Register<IMetaEvents>(s => s.Resolve<MetaModel>()).ReuseScope().ExternallyOwned();
        meta.Register(_ => VideoLoaderFactory).ReuseScope().ExternallyOwned();
        meta.Register<ITestDeviceMarker>(s => new TestDeviceMarker(s.Resolve<ILocalClientPrefs>())).ReuseScope();

        meta.Register<IJSON>(s => JsonConfigurations.Meta(s.Resolve<IReference>(), new JsonTypeRegistry())).ReuseScope().ExternallyOwned();
        meta.Register<ILocalClientPrefs>(s => new LocalClientPrefs(s.Resolve<IServerProtocol>().playerId, s.Resolve<IJSON>(), s.Resolve<IRootHost>().PreferenceStore))
            .ReuseScope().ExternallyOwned();
        meta.Register(s => new LocalClientPersistentSettings(s.Resolve<ILocalClientPrefs>())).ReuseScope();
        meta.Register<IPersistentSettings>(s => new PersistentSettings(
            s.Resolve<ICorePersistentSettings>(), s.Resolve<GameConfigRef>(), s.Resolve<IRootHost>().PreferenceStore)).ReuseScope();
    }

    /// <summary>
    /// Analytics over the local sinks, as in development: nothing leaves the machine. Where nothing is reported only the
    /// do-nothing analytics is registered, with the parameters beside it.
    /// </summary>
    private static void RegisterAnalytics(IScopeConfiguration meta, MetaProcessFlags flags, bool reportsAnalytics)
    {
        if (reportsAnalytics)
            meta.Register<IAnalytics>("FirebaseAnalytics", s => new AppAnalyticsSdkSink(new NoAppAnalyticsSdk(), s.Resolve<IServerProtocol>().playerId)).ReuseScope();
        // Registered everywhere: the play-time milestones read the play time from them, and the battle's factory,
        // which every run start resolves, takes the milestone service.
        meta.Register<IGameAnalyticsParams>(s =>
        {
            var reference = s.Resolve<IReference>();
            var lifecycle = Platform.Engine.World.Current.Lifecycle;
            return new GameAnalyticsParams(
                s.Resolve<IPlayRules>(),
                s.Resolve<EnvironmentState>(),
                s.Resolve<IPersistentSettings>(),
                reference.GetAll<CurrencyRef>(),
                s.Resolve<GameConfigRef>(),
                s.Resolve<GameState>(),
                s.Resolve<ITimeContext>(),
                s.Resolve<string>("referenceId"),
                palvo: s.Resolve<IPalvo>(),
                focus: R3.Observable.FromEvent<bool>(h => lifecycle.FocusChanged += h, h => lifecycle.FocusChanged -= h));
        }).ReuseScope();
        if (!reportsAnalytics)
        {
            meta.Register<IGameAnalytics>(_ => new GameAnalyticsDummy()).ReuseScope();
            return;
        }
        meta.Register<IGameAnalytics>(s =>
        {
            var host = s.Resolve<IRootHost>();
            var analytics = new GameAnalytics(
                s.Resolve<IPalvo>(),
                s.Resolve<ISharedAnalytics>(),
                (ISocialSdk)s.Resolve<IFacebook>(),
                s.Resolve<IAnalytics>("FirebaseAnalytics"),
                host.PreferenceStore,
                s.Resolve<IJSON>(),
                s.Resolve<GameConfigRef>().heartBeatProbabilityPercents,
                s.Resolve<IServerProtocol>().playerId,
                s.Resolve<Brask.Game.Graphics.Quality.QualitySettings<Brask.Game.Graphics.Quality.HuxorQualityPreset>.Configuration>());
            analytics.Add(R3.Disposable.Create(() =>
            {
                if (flags.isMetaStarted) analytics.OnAppQuit();
            }));
            var lifecycle = Platform.Engine.World.Current.Lifecycle;
            Action<bool> paused = p =>
            {
                if (flags.isMetaStarted) analytics.OnAppPause(p);
            };
            lifecycle.PauseChanged += paused;
            analytics.Add(R3.Disposable.Create(() => lifecycle.PauseChanged -= paused));
            return analytics;
        }).ReuseScope();
    }
}
