/*
 * Carries out what the gameplay's command delegates promise, each method resolving its services
 * from the scope it is given. A gameplay ends through Exit, which settles the scope's
 * GameResultAwaiter with the loop's failure or with the result; the settings dialog and the fatal
 * error window reach it by resolving ExitFromGame. CreateHud builds the HUD and ties the P key and
 * application pauses to the settings command, and ShowHud keeps such a HUD in the root's
 * background.
 */
using Brask.Game.Meta.Scope;
using Brask.Game.Meta.Startup;
using Brask.Game.Services;
using Brask.Game.Services.Analytics;
using Brask.Game.Services.Localization;
using Brask.Game.Lockstep.Hud;
using Brask.Game.Lockstep.Loop;
using Brask.Game.Lockstep.Views;
using Brask.Game.Ui;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Simulation;
using Ostra.DI;
using Platform.Engine;
using Platform.Engine.Devices;
using Portable.Reference;
using R3;

namespace Brask.Game.Lockstep.Gameplay;

/// <summary>The bodies of the delegates that steer a running gameplay: exit, settings, HUD, fatal error.</summary>
public static class GameplayCommands
{
    /// <summary>Ends the gameplay with the loop's failure, or with the result and the last frame.</summary>
    public static async Task Exit(IScope s)
    {
        var awaiter = s.Resolve<GameResultAwaiter>();
        // A failure of the loop wins over any result: no dialog is closed and no frame captured on
        // that path.
        if (s.Resolve<IWorldUpdateStatus>().exception.CurrentValue is { } failure)
        {
            awaiter.SetException(failure);
            return;
        }
        var result = s.Resolve<IGameplayResultsHolder>().GetGameplayResult();
        s.Resolve<IRootViewModel>().CloseAllDialogs();
        // The capture waits for the end of a frame, so the dialogs are closed before it to stay
        // out of the picture. The awaiter is settled only afterwards, when the result already
        // carries its frame.
        result.lastFrame = await ScreenshotMaker.Capture();
        awaiter.SetGamePlayResult(result);
    }

    /// <summary>The settings command of one scope, with its own pause flag.</summary>
    public static ShowGameplaySettings CreateSettingsCommand(IScope s)
    {
        // Lives in the closure, so the calls of the returned delegate share it.
        var isPaused = false;
        var world = s.Resolve<ReadOnlyReactiveProperty<IReadOnlyWorld>>();
        var parameters = s.Resolve<GameplayStartupParameters>();
        var tutorial = s.Resolve<ITutorialGameplayController>();
        var hud = s.Resolve<IHudModel>();
        return token => Run(token).Forget();

        async Task Run(CancellationToken token)
        {
            if (isPaused) return;
            // Tested before the flag is set, so a call on a finished world leaves no pause behind.
            if (world.CurrentValue.isAllFinished) return;
            isPaused = true;
            var isTutorial = parameters.tutorialGameplayRef is not null;
            if (isTutorial) tutorial.Pause();
            // A failure on the way leaves isPaused set: that gameplay opens no further settings dialog.
            using var freeze = hud.FreezeTime();
            // Declared outside the try so that the finally can dispose it, and stays null when a
            // resolve or the constructor throws.
            GameplaySettingsViewModel? dialog = null;
            try
            {
                dialog = new GameplaySettingsViewModel(parameters.simulationType == SimuationType.Replay, s.Resolve<IGameplayController>(),
                    s.Resolve<IPersistentSettings>(), () => s.Resolve<ExitFromGame>()(), parameters.simulationParameters.missionRef,
                    s.Resolve<Brask.Game.Ui.Meta.Widgets.IItemViewModelFactory>(), s.Resolve<IGameplayMeta>(),
                    s.Resolve<GameConfigRef>().gameplayConfig, s.Resolve<ShowLocalizedTextHint>());
                await s.Resolve<IRootViewModel>().ShowDialog(dialog, true, token);
            }
            finally
            {
                dialog?.Dispose();
            }
            // Reached only when the dialog closed without an exception. The choice is read after
            // the dialog's disposal, so its value must outlive that.
            if (dialog.missionAborted.Value) s.Resolve<IGameplayController>().Abandon();
            if (isTutorial) tutorial.Unpause();
            isPaused = false;
        }
    }

    /// <summary>Shows the HUD in the root's background slot until the handle is disposed.</summary>
    public static IDisposable ShowHud(IScope s)
    {
        var hud = s.Resolve<HUDViewModelFactory>()();
        s.Resolve<EnableCheatForGamePlay>()();
        var root = s.Resolve<IRootViewModel>();
        root.SetBackground((IDisposable)hud);
        return Disposable.Create(() =>
        {
            (hud as IDisposable)?.Dispose();
            root.SetBackground(null);
        });
    }

    /// <summary>
    /// Each call makes a new HUD. The scene handle must already have its camera view.
    /// </summary>
    public static IHUDViewModel CreateHud(IScope s)
    {
        var parameters = s.Resolve<GameplayStartupParameters>();
        var hud = new HUDViewModel(s.Resolve<ReadOnlyReactiveProperty<IReadOnlyWorld>>(), parameters.simulationParameters.missionRef, s.Resolve<IGameplayController>(),
            s.Resolve<ShowGameplaySettings>(), s.Resolve<IHudModel>(), s.Resolve<PlayerStateViewModelFactory>(), s.Resolve<IGameplayCameraViewController>(),
            s.Resolve<IHudCallbacks>(), s.Resolve<TutorialMessageViewModelFactory>(), s.Resolve<IGameplaySceneHandle>().cameraView!.cameraMain,
            s.Resolve<ILevelManager>(), s.Resolve<EventViewModelFactory>(), s.Resolve<ISoundManager>(), s.Resolve<GameConfigRef>(), s.Resolve<IGameAnalytics>(),
            parameters);
        var show = s.Resolve<ShowGameplaySettings>();
        var input = Platform.Engine.World.Current.Input;
        var lifecycle = Platform.Engine.World.Current.Lifecycle;
        // Turns the polled key into one event per press: false, true, false over three frames
        // gives a single Unit.
        var pKey = Observable.EveryUpdate().Select(_ => input.GetKeyDown(Key.P)).DistinctUntilChanged().Where(down => down).Select(_ => Unit.Default);
        // Going to the background (a pause of the application) and coming back both count.
        var pause = GameSuspendResumeHandler.BackgroundChanges(lifecycle).Select(_ => Unit.Default);
        // Going to the background and coming back raise two events, but the command ignores the
        // second while its dialog is open. The subscription belongs to the HUD and ends with it.
        hud.Add(Observable.Merge(pKey, pause).Subscribe(_ => show(CancellationToken.None)));
        return hud;
    }

    /// <summary>Shows the failure in the root's exceptions slot; its button leaves the gameplay with the failure.</summary>
    public static void ShowFatal(IScope s, Exception exception)
    {
        var root = s.Resolve<IRootViewModel>();
        FatalErrorViewModel? window = null;
        // The button empties the slot first and then exits; Exit takes the failure from
        // IWorldUpdateStatus, not from the exception shown here.
        window = new FatalErrorViewModel(exception, () =>
        {
            root.SetExceptions(null!);
            s.Resolve<ExitFromGame>()();
        }, s.Resolve<ILocalization>(), RootDialogFactory.DeviceConnectionStatus, scale => Time.TimeScale = scale);
        root.SetExceptions(window);
    }
}
