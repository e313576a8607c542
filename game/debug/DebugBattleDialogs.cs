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
        var localization = LocalizationStartup.FromBuiltInTexts(world.Resources);
        launcher.localization = localization;
        var config = launcher.Reference.GetAll<GameConfigRef>().FirstOrDefault();
        if (config is null) return;
        var host = new EngineRootHost(world, isDevelopmentBuild: true);
        var root = new RootViewModel(3000, new CameraStackController(), world.UpdateFrames, world.UnscaledTimeProvider, host);
        var view = RootWindowObjects.Create(out var canvas);
        canvas.SortingOrder = RootWindowObjects.CanvasOrder + 100;
        // The launcher's own binder: no sounds, music or event bus, and its binding failures are raised, not routed.
        var binder = new TypedBinder
        {
            localization = localization,
            tooltipsLayer = view.tooltipsLayer?.SceneObject.GetComponent<Platform.Engine.UI.RectTransform>(),
            vfxLayer = view.vfxLayer,
            logger = new EngineLogMvvmLogger(),
            vfxTransforms = new Brask.Game.Ui.Collections.VfxTransformCollection(),
        };
        launcher.binder = binder;
        binder.Bind<IRootViewModel>(root, view.SceneObject, new List<IDisposable>());
        var settings = new PersistentSettings(new CorePersistentSettings(), config.isAimAssistanceEnabledByDefault);
        var showGeneric = new GenericDialogConstructor(localization).CreateOpener(root);
        launcher.pauseDialogProvider = PauseDialogSetup.CreateProvider(root, config, settings, showGeneric);
        launcher.showMissionResult = true;
        if (!asLauncher) return;
        launcher.persistentSettings = settings;
        WireVolumes(settings);
        // With nothing left to close, the back key asks whether to quit; a run disables it while it plays.
        var back = new BackButtonHandler(root, () => ExitConfirmationDialog.ShowDialog(GenericDialogOpeners.Create(root, localization), host.Quit,
            CancellationToken.None).Forget());
        back.Start(host.Frames, () => host.IsBackKeyDown);
        launcher.backButtonHandler = back;
        launcher.rootViewModel = root;
        launcher.loadingFactory = () => new LoadingWithProgressBarViewModel();
    }

    /// <summary>The saved sound and music switches on the process's sound manager and mixers, now and on every change.</summary>
    private static void WireVolumes(PersistentSettings settings)
    {
        var manager = Brask.Game.Services.ServicesStartup.SoundManagerInstance();
        var mixers = Brask.Game.Simulation.Views.AudioMixersController.FromResources();
        settings.sound.Subscribe(on => { manager.SetVolume(on ? 1f : 0f, "sound"); mixers.SoundVolume = on ? 1f : 0f; });
        settings.music.Subscribe(on => { manager.SetVolume(on ? 1f : 0f, "music"); mixers.MusicVolume = on ? 1f : 0f; });
    }
}
