using Utils;
using Brask.Game.App;
using Brask.Game.App.Root;
using Brask.Game.Battle.Hud.Dialogs;
using Brask.Game.Debug.UiScenes;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Tasks;
using Portable.Reference;
using R3;

namespace Brask.Game.Debug;

/// <summary>
/// The debug run's own root window for the battle dialogs: the pause dialog's provider over it, with saved settings
/// and the generic-dialog opener for the leave confirmation; the run's screens read the texts the menu reads.
/// </summary>
public static class DebugBattleDialogs
{
    /// <param name="asLauncher">
    /// Gives the runs what the launcher's screen builds besides: the device settings (aim assistance, sound and music
    /// volumes), the back key, the root window's gameplay mode and the loading dialog between rooms. A scripted run
    /// leaves them out: its keys count frames and its aim is scripted.
    /// </param>
    public static void Install(World world, DebugInit launcher, bool asLauncher = false)
    {
        // The launcher's texts are English, whatever the device's language.
        var localization = new Brask.Game.Services.Localization.Localization(LocalizationStartup.FallbackLocale, LocalizationStartup.BuiltInSource(world.Resources));
        launcher.localization = localization;
        var config = launcher.Reference.GetAll<GameConfigRef>().FirstOrDefault();
        if (config is null) return;
        if (asLauncher) launcher.loadingFactory = () => new LoadingWithProgressBarViewModel();
        // Each Play builds its own root window and what hangs on it, and ends them when its run has ended.
        launcher.prepareRun = () => BuildRunWindow(world, launcher, config, localization, asLauncher);
    }

    /// <summary>One run's root window with its binder, device settings, pause-dialog provider and back key; the handle ends them.</summary>
    private static IDisposable BuildRunWindow(World world, DebugInit launcher, GameConfigRef config, ILocalization localization, bool asLauncher)
    {
        var host = new EngineRootHost(world, isDevelopmentBuild: true);
        var window = CreateRootViewModel(world, launcher, localization, out var root);
        var settings = new PersistentSettings(new CorePersistentSettings(), config);
        var showGeneric = new GenericDialogConstructor(localization).CreateOpener(root);
        var provider = PauseDialogSetup.CreateProvider(root, config, settings, showGeneric);
        launcher.pauseDialogProvider = provider;
        BackButtonHandler? back = null;
        if (asLauncher)
        {
            launcher.persistentSettings = settings;
            GetSoundManager(settings, launcher._audioMixersController ?? new Brask.Game.Lockstep.Views.AudioMixersController());
            // With nothing left to close, the back key asks whether to quit; a run disables it while it plays.
            back = new BackButtonHandler(root, () => ExitConfirmationDialog.ShowDialog(GenericDialogOpeners.Create(root, localization),
                CancellationToken.None).Forget());
            back.Start(host.Frames, () => host.IsBackKeyDown);
            launcher.backButtonHandler = back;
            launcher.rootViewModel = root;
        }
        return Disposable.Create(() =>
        {
            provider.Dispose();
            back?.Dispose();
            window.Dispose();
            if (ReferenceEquals(launcher.pauseDialogProvider, provider)) launcher.pauseDialogProvider = null;
            if (ReferenceEquals(launcher.backButtonHandler, back)) launcher.backButtonHandler = null;
            if (ReferenceEquals(launcher.rootViewModel, root)) launcher.rootViewModel = null;
            // The device settings and their sound wiring are simply dropped.
            launcher.persistentSettings = null;
        });
    }

    /// <summary>The run's root window: its view model over the window's objects and the launcher's binder; the handle tears it down.</summary>
    public static IDisposable CreateRootViewModel(World world, DebugInit launcher, ILocalization localization, out RootViewModel rootViewModel)
    {
        var root = new RootViewModel(3000, new CameraStackController(), world.UpdateFrames, world.UnscaledTimeProvider);
        var view = RootWindowObjects.Create(out var canvas);
        canvas.SortingOrder = RootWindowObjects.CanvasOrder + 100;
        // The launcher's own binder: no sounds, music or event bus; it logs through the crash reporter's twin, as the
        // root's binder does.
        var binder = new TypedBinder
        {
            localization = localization,
            tooltipsLayer = view.tooltipsLayer?.SceneObject.GetComponent<Platform.Engine.UI.RectTransform>(),
            vfxLayer = view.vfxLayer,
            logger = new MvvmCrashlytics(new Brask.Game.Services.Kits.CrashReporterWrapper_Mock()),
            vfxTransforms = launcher._vfxTransforms ?? new Brask.Game.Ui.Collections.VfxTransformCollection(),
        };
        launcher.binder = binder;
        var bindings = new List<IDisposable>();
        binder.Bind<IRootViewModel>(root, view.SceneObject, bindings);
        rootViewModel = root;
        return Disposable.Create(() =>
        {
            foreach (var binding in bindings) binding.Dispose();
            root.Dispose();
            EngineObject.Destroy(canvas.SceneObject);
            if (ReferenceEquals(launcher.binder, binder)) launcher.binder = null;
        });
    }

    /// <summary>The process's sound manager with the saved sound and music switches on it and the mixers, now and on every change.</summary>
    public static Brask.Game.Services.ISoundManager GetSoundManager(PersistentSettings settings, Brask.Game.Lockstep.Views.AudioMixersController mixers)
    {
        var manager = Brask.Game.Services.ServicesStartup.SoundManagerInstance();
        settings.sound.Subscribe(on => { manager.SetVolume(on ? 1f : 0f, "sound"); mixers.SoundVolume = on ? 1f : 0f; });
        settings.music.Subscribe(on => { manager.SetVolume(on ? 1f : 0f, "music"); mixers.MusicVolume = on ? 1f : 0f; });
        return manager;
    }
}
