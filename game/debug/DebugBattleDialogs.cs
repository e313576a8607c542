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
using Portable.Reference;

namespace Brask.Game.Debug;

/// <summary>
/// The debug run's own root window for the battle dialogs: the pause dialog's provider over it, with saved settings
/// and the generic-dialog opener for the leave confirmation; the run's screens read the texts the menu reads.
/// </summary>
public static class DebugBattleDialogs
{
    public static void Install(World world, DebugInit launcher)
    {
        var localization = LocalizationStartup.FromBuiltInTexts(world.Resources);
        launcher.localization = localization;
        var config = launcher.Reference.GetAll<GameConfigRef>().FirstOrDefault();
        if (config is null) return;
        var host = new EngineRootHost(world, isDevelopmentBuild: true);
        var root = new RootViewModel(3000, new CameraStackController(), world.UpdateFrames, world.UnscaledTimeProvider, host);
        var view = RootWindowObjects.Create(out var canvas);
        canvas.SortingOrder = RootWindowObjects.CanvasOrder + 100;
        var binder = new TypedBinder { localization = localization, logger = new EngineLogMvvmLogger() };
        binder.Bind<IRootViewModel>(root, view.SceneObject, new List<IDisposable>());
        var settings = new PersistentSettings(new CorePersistentSettings(), config.isAimAssistanceEnabledByDefault);
        var showGeneric = new GenericDialogConstructor(localization).CreateOpener(root);
        launcher.pauseDialogProvider = PauseDialogSetup.CreateProvider(root, config, settings, showGeneric);
        launcher.showMissionResult = true;
    }
}
