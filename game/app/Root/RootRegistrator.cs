using Utils;
using Brask.Game.App.Boot;
using Brask.Game.App.Errors;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Brask.Game.Meta.Startup;
using Brask.Game.Services.Kits;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Dialogs;
using Brask.Game.Ui.Root;
using Brask.Game.Services;
using Brask.Game.Services.Analytics;
using Brask.Game.Services.Sound;
using Brask.Reference.Json;
using Ostra.DI;
using R3;

namespace Brask.Game.App.Root;

/// <summary>
/// The registrations of the root scope that start-up, boot and the root error path stand on. Nothing is
/// built here: each factory runs at the first resolution and resolves its dependencies then.
/// </summary>
public static class RootRegistrator
{
    /// <param name="forcedExternalReferenceAndLocalization">Read by no registration; start-up passes false.</param>
    public static void RegisterRoot(IScopeConfiguration rootScopeConfiguration, RuntimeGameProperties runtimeGameProperties,
        bool forcedExternalReferenceAndLocalization, IRootHost host)
    {
        var root = rootScopeConfiguration;
        var properties = runtimeGameProperties;
        // The engine behind the root: its log, frames, clocks, window and preferences. The meta scope reads it too.
        root.Register(_ => host).ReuseScope();

        root.Register<IBootController>(s => new BootController(
            s.Resolve<IGdpr>(),
            s.Resolve<IPalvo>(),
            s.Resolve<ITessikSupport>(),
            s.Resolve<ICrashlytics>(),
            s.Resolve<IFacebook>(),
            s.Resolve<ITypedBinder>(),
            s.Resolve<IRootViewModel>(),
            (Platform.Engine.SceneObject)s.Resolve<RootSceneObjects>().RootViewObject,
            s.Resolve<IRootController>(),
            s.Resolve<IRootHost>())).ReuseScope();

        // Desktop: the kits are their do-nothing twins; the age gate passes and consent is asked only when the local
        // kit says it is required.
        root.Register<IGdpr>(s => new GdprWrapper(s.Resolve<string>("palvoAppId"), s.Resolve<ShowGDPRConfirmDialog>())).ReuseScope();
        root.Register<ShowGDPRConfirmDialog>(s =>
        {
            var rootViewModel = s.Resolve<IRootViewModel>();
            return GDPRViewModel.DialogShower(rootViewModel.SetBackground);
        }).ReuseScope();
        root.Register<IPalvo>(s => new PalvoWrapper(
            s.Resolve<string>("palvoAppId"),
            s.Resolve<string>("palvoSecret"),
            s.Resolve<string>("appsflyerKey"),
            s.Resolve<string>("vorTrackerAppId"))).ReuseScope();
        root.Register<ITessikSupport>(_ => new TessikSupport_Mock()).ReuseScope();
        root.Register<ICrashlytics>(_ => new CrashReporterWrapper_Mock()).ReuseScope();
        root.Register<IFacebook>(_ => new SocialSdkWrapper_Mock()).ReuseScope();

        root.Register("palvoAppId", _ => properties.palvoAppId).ReuseScope();
        root.Register("palvoSecret", _ => properties.palvoSecret).ReuseScope();
        root.Register("appsflyerKey", _ => properties.appsflyerKey).ReuseScope();
        root.Register("vorTrackerAppId", _ => properties.vorTrackerAppId).ReuseScope();

        root.Register<ITypedBinder>(s =>
        {
            var rootView = s.Resolve<RootView>("RootView");
            var binder = new TypedBinder
            {
                localization = s.Resolve<ILocalization>(),
                uiSoundFactory = s.Resolve<IUISoundFactory>(),
                uiMusic = s.Resolve<IUIMusic>(),
                tooltipsLayer = rootView.tooltipsLayer?.SceneObject.GetComponent<Platform.Engine.UI.RectTransform>(),
                vfxLayer = rootView.vfxLayer,
                logger = s.Resolve<IMvvmLogger>(),
                vfxTransforms = s.Resolve<IVfxTransformCollection>(),
                eventBus = s.Resolve<Subject<string>>("eventBus"),
            };
            // For the life of the process: every guarded binding failure ends in the error window.
            binder.suppressedErrors.Subscribe(s.Resolve<Observer<Exception>>("suppressedErrorsObserver"));
            return binder;
        }).ReuseScope();
        root.Register<Observer<Exception>>("suppressedErrorsObserver", s =>
        {
            var processor = s.Resolve<IRootExceptionProcessor>();
            var errors = new Subject<Exception>();
            errors.Subscribe(e => processor.ProcessException(e, true));
            return errors.AsObserver();
        }).ReuseScope();
        root.Register("eventBus", _ => new Subject<string>()).ReuseScope();
        root.Register<IVfxTransformCollection>(_ => new VfxTransformCollection()).ReuseScope();
        root.Register<ITypedBinderMarkedCollection<Observable<Unit>>>(_ => new TypedBinderMarkedCollection<Observable<Unit>>()).ReuseScope();
        root.Register<IMvvmLogger>(s => new MvvmCrashlytics(s.Resolve<ICrashlytics>())).ReuseScope();
        // One sound manager for the process, made from the shipped sound content at its first use.
        root.Register<ISoundManager>(s =>
        {
            if (SoundManager.Instance is { } running) return running;
            var manager = ServicesStartup.SoundManagerInstance();
            // The saved switches apply at once and on every change, for the life of the process.
            var settings = s.Resolve<ICorePersistentSettings>();
            var mixers = s.Resolve<Brask.Game.Lockstep.Views.AudioMixersController>();
            settings.sound.Subscribe(on => { manager.SetVolume(on ? 1f : 0f, "sound"); mixers.SoundVolume = on ? 1f : 0f; });
            settings.music.Subscribe(on => { manager.SetVolume(on ? 1f : 0f, "music"); mixers.MusicVolume = on ? 1f : 0f; });
            return manager;
        }).ReuseHierarchy();
        root.Register<Brask.Game.Lockstep.Views.AudioMixersController>(_ => new Brask.Game.Lockstep.Views.AudioMixersController()).ReuseHierarchy();
        root.Register<IUISoundFactory>(s => new UISoundFactoryImplementation(s.Resolve<ISoundManager>())).ReuseScope();
        root.Register<IMusicPlayer>(s => new MusicPlayerImplementation(s.Resolve<ISoundManager>())).ReuseHierarchy();
        root.Register<IUIMusic>(s => s.Resolve<IMusicPlayer>()).ReuseHierarchy();
        // The root codec refuses reference records (they travel as ids) and writes short type names under "@type";
        // the engine has no serialized-field marker, so no other field is taken in. It reads the on-device save and
        // the server's state, so it knows every class a stored "@type" may name.
        root.Register<Brask.Reference.Json.IJSON>(_ => Brask.Rules.Json.RulesJson.CreateRoot()).ReuseScope();
        // The local event log in the data folder's cache; nothing leaves the machine.
        root.Register<IAnalyticsLogger>(s => ServicesStartup.CreateEventLog(s.Resolve<Brask.Reference.Json.IJSON>(), host.Log.LogError)).ReuseScope();
        // A development build is this desktop's editor: its tracker sink writes the local event log. A player's build
        // hands the records to the local kit, whose tracker writes them to the same log.
        root.Register(s => CreateSharedAnalytics(host.IsDevelopmentBuild, s.Resolve<Brask.Reference.Json.IJSON>(), s.Resolve<IAnalyticsLogger>())).ReuseScope();
        root.Register<IRootDialogFactory>(s => new RootDialogFactory(s.Resolve<IRootHost>(), RootDialogFactory.DeviceConnectionStatus)).ReuseScope();

        root.Register<IRootExceptionProcessor>(s => new RootExceptionProcessor(
            s.Resolve<IRootViewModel>(),
            s.Resolve<DoSoftRestart>(),
            s.Resolve<ILocalization>(),
            s.Resolve<ICrashlytics>(),
            s.Resolve<ISharedAnalytics>(),
            s.Resolve<IRootDialogFactory>(),
            host.Log)).ReuseScope();
        root.Register<IRootMaintenanceProcessor>(s => new RootMaintenanceProcessor(
            s.Resolve<IRootViewModel>(),
            s.Resolve<DoSoftRestart>(),
            s.Resolve<ILocalization>(),
            s.Resolve<IRootDialogFactory>(),
            s.Resolve<IRootHost>())).ReuseScope();

        // One quality configuration for the process, and the settings made from it: the device's preset applied, then
        // the one the "qualitySettings" preference names.
        root.Register(_ => Brask.Game.Graphics.Quality.HuxorQualitySettings.LoadConfiguration()).ReuseHierarchy();
        root.Register(s => Brask.Game.Graphics.Quality.HuxorQualitySettings.Create(
            s.Resolve<Brask.Game.Graphics.Quality.QualitySettings<Brask.Game.Graphics.Quality.HuxorQualityPreset>.Configuration>())).ReuseHierarchy();

        root.Register(_ => new CameraStackController()).ReuseScope();
        root.Register<ICorePersistentSettings>(_ =>
        {
            var settings = new CorePersistentSettings(host.PreferenceStore);
            // Every value of the saved frame rate, the current one at once, is the window's target.
            settings.Add(settings.fps.Subscribe(fps => host.SetTargetFrameRate(fps)));
            return settings;
        }).ReuseHierarchy();
        root.Register<IRenewableRootViewModel>(s => new RootViewModel(
            s.Resolve<int>("DialogCloseTimeout"), s.Resolve<CameraStackController>(), host.Frames, host.UnscaledTime)).ReuseScope();
        // The same object under its narrower face; the wider registration owns it.
        root.Register<IRootViewModel>(s => s.Resolve<IRenewableRootViewModel>()).ReuseScope();

        root.Register<IRootController>(s => new RootController(
            s.Resolve<IRenewableRootViewModel>(),
            s.Resolve<IMetaFactoryAsync>(),
            s.Resolve<IRootExceptionProcessor>(),
            s.Resolve<IRootMaintenanceProcessor>(),
            s.Resolve<LoadingViewModelFactoryDelegate>(),
            host.Frames)).ReuseScope();
        // The loading screen shows the content start-up's download.
        root.Register<LoadingViewModelFactoryDelegate>(s =>
        {
            return () => new LoadingViewModel(s.Resolve<Brask.Game.Services.Content.AssetDownloadProvider>(), host.UnscaledTime);
        }).ReuseScope();
        root.Register<EmptyDialogViewModelFactoryDelegate>(_ => (stack, isBlockerActive) => new EmptyDialogViewModel(stack, isBlockerActive)).ReuseScope();
        root.Register(s => new EmptyDialogProvider(s.Resolve<IRootViewModel>(), s.Resolve<EmptyDialogViewModelFactoryDelegate>())).ReuseScope();
        root.Register<ShowEmptyDialogDelegate>(s => s.Resolve<EmptyDialogProvider>().ShowEmptyDialog).ReuseScope();
        root.Register(s => SoftRestart.Create(s, s.Resolve<IRootHost>())).ReuseScope();
        MetaRootRows.Register(root, properties, host);
    }

    /// <summary>The root's tracker sink; both kinds end in the local event log.</summary>
    public static ISharedAnalytics CreateSharedAnalytics(bool isDevelopmentBuild, Brask.Reference.Json.IJSON json, IAnalyticsLogger eventLog)
    {
        if (isDevelopmentBuild) return new SharedAnalyticsDummy(json, eventLog);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        return new SharedAnalytics(Guid.NewGuid().ToString("D"), eventLog, new LocalPalvoKit(track: eventLog.LogEvent), () => (float)clock.Elapsed.TotalSeconds);
    }
}
