/*
 * Supplies the view models that live under the HUD, along with the interfaces and factory
 * delegates through which the HUD obtains them. A player's coins come from each published world
 * and are worked out again on each HUD change, because the amount held back lives in the HUD model
 * and not in the world. The settings dialog acts through its lifetime: building it pauses the game
 * and disposing it resumes. A tutorial message turns a tap into a signal on the shared HUD
 * callbacks.
 */
using System.Numerics;
using Brask.Core.Fixed;
using Brask.Game.Services;
using Brask.Game.Lockstep.Views;
using Brask.Game.Ui;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Brask.Simulation;
using Platform.Engine.Reactive;
using Platform.Engine.Rendering;
using Portable.Reference;
using R3;

namespace Brask.Game.Lockstep.Hud;

public interface IPlayerStateViewModel
{
}

/// <summary>One player's coins from the published world, the display value less what is held back for an animation.</summary>
public sealed class PlayerStateViewModel : WithCompositeDisposable, IPlayerStateViewModel
{
    /// <summary>
    /// The player must already exist in the current world, because its state is read here as the
    /// starting value.
    /// </summary>
    public PlayerStateViewModel(ReadOnlyReactiveProperty<IReadOnlyWorld> world, int playerIndex, IHudModel hudModel, ISoundManager soundManager, GameConfigRef gameConfig)
    {
        // A property, so a view bound after the first publication still gets the current coins; every
        // publication notifies, also of the same state object.
        var playerState = world.Select(w => w.state.players[playerIndex])
            .ToReadOnlyReactiveProperty(EqualityComparer<Brask.Simulation.PlayerState>.Create((_, _) => false, _ => 0), world.CurrentValue.state.players[playerIndex])
            .AddTo(this);
        coinsReal = playerState.Select(p => p.coins);
        // The latest state, again whenever the HUD changes, once both have spoken. Not shared: a view that binds
        // later starts from the current coins, as the first one did.
        var polled = playerState.Poll(hudModel.changed);
        // The counter lags behind the real coins while an animation is in flight: 120 coins with
        // 20 in hold show as 100, and as 120 once the hold is released.
        coinsDelayed = polled.Select(p => p.coins - hudModel.GetCoinsInHold(playerIndex));
        // Runs only when the held amount changes, and once for the first amount seen. The sound
        // therefore belongs to the moment the last held coins are released: 5 to 3 is silent, 3 to
        // 0 plays.
        polled.Select(_ => hudModel.GetCoinsInHold(playerIndex)).DistinctUntilChanged().Subscribe(held =>
        {
            if (held != 0) return;
            var sfx = gameConfig.sfxConfig!;
            // The first amount is usually 0 as well and would sound at the start of a match; world
            // time up to and including the silence time suppresses that.
            if (world.CurrentValue.state.timer.time > Fix64.FromInt32(sfx.silenceTimeSec)) soundManager.GetEffect(sfx.goldIn!)?.Play();
        }).AddTo(this);
        // Pairwise needs two values, so the opening balance does not count as a gain. Going from
        // 100 to 120 gives true and from 120 to 100 false. Equal values are removed first, as each
        // repeat would otherwise send false right after a gain.
        playVfxWhenGained = coinsDelayed.DistinctUntilChanged().Pairwise().Select(p => p.Previous < p.Current);
    }

    public Observable<int> coinsReal { get; }
    public Observable<int> coinsDelayed { get; }
    public Observable<bool> playVfxWhenGained { get; }
}

/// <summary>The in-game settings dialog: pauses the world while open; music, sound and frame-rate switches, exit and restart.</summary>
public sealed class GameplaySettingsViewModel : WithCompositeDisposable, IRootDialogViewModel
{
    private readonly GatedCommand<Unit> _close = new();

    public GameplaySettingsViewModel(bool isReplay, IGameplayController gameplayController, IPersistentSettings persistentSettings, Action exitFromGame,
        MissionRef? mission, object? itemViewModelFactory, object? gameplayMeta, GameplayConfigRef? gameplayConfig, object? showLocalizedTextHint)
    {
        gameplayController.SetPause(true);
        // The counterpart of the pause above: the game resumes when the dialog is disposed, not
        // when close is executed, so whoever shows the dialog has to dispose it.
        Disposable.Create(() => gameplayController.SetPause(false)).AddTo(this);
        _close.AddTo(this);
        closed.AddTo(this);
        // Every value writes, the first too: opening the settings at any rate other than 30 sets 60.
        var lowFps = new ReactiveProperty<bool>(persistentSettings.fps.Value == 30).AddTo(this);
        lowFps.Subscribe(v => persistentSettings.fps.Value = v ? 30 : 60).AddTo(this);
        musicToggle = new GameplaySettingsSwitchViewModel(persistentSettings.music).AddTo(this);
        soundToggle = new GameplaySettingsSwitchViewModel(persistentSettings.sound).AddTo(this);
        // The switch works on a bool, so lowFps stands between it and the stored rate: on writes
        // 30, off writes 60.
        fpsToggle = new GameplaySettingsSwitchViewModel(lowFps).AddTo(this);
        missionAborted = new ReactiveProperty<bool>(false).AddTo(this);
        exit = new GatedCommand<Unit>().AddTo(this);
        exit.Subscribe(_ =>
        {
            // A replay is left directly. In a real match only the flag is raised, and acting on it
            // is up to whoever observes missionAborted. The flag is set before the close command
            // runs, so a handler of close already sees it.
            if (isReplay) exitFromGame();
            else missionAborted.Value = true;
            _close.Execute();
        }).AddTo(this);
        restart = new GatedCommand<Unit>().AddTo(this);
        restart.Subscribe(_ =>
        {
            // A replay is not started over: for it, restart leaves the game just as exit does.
            if (isReplay) exitFromGame();
            else gameplayController.Restart();
            _close.Execute();
        }).AddTo(this);
    }

    public DialogsStack dialogsStack => DialogsStack.gameplaySettings;
    public IReactiveCommand<Unit> close => _close;
    public Subject<Unit> closed { get; } = new();
    public GatedCommand<Unit> exit { get; }
    public GatedCommand<Unit> restart { get; }
    public GameplaySettingsSwitchViewModel musicToggle { get; }
    public GameplaySettingsSwitchViewModel soundToggle { get; }
    public GameplaySettingsSwitchViewModel fpsToggle { get; }
    public ReactiveProperty<bool> missionAborted { get; }
    public Observable<bool>? canExit { get; }
    public Observable<bool>? isEnableRestart { get; }
}

public interface ITutorialMessageViewModel
{
    string templateName { get; }
    float tapToContinueBaseDelay { get; }
}

/// <summary>
/// The HUD calls this for each new message name that is not null; a null name gives no view model.
/// </summary>
public delegate ITutorialMessageViewModel TutorialMessageViewModelFactory(string messageName);

public sealed class TutorialMessageViewModel : WithCompositeDisposable, ITutorialMessageViewModel
{
    public TutorialMessageViewModel(string templateName, IHudCallbacks hudCallbacks, float tapToContinueBaseDelay)
    {
        this.templateName = templateName;
        alwaysOn = true;
        onTapToContinue.AddTo(this);
        // The tap is passed to a subject shared by the whole HUD, so listeners need not know which
        // message is showing. That subject belongs to hudCallbacks, so only the command is
        // disposed here.
        onTapToContinue.Subscribe(_ => hudCallbacks.onTapToContinuePressed.OnNext(Unit.Default)).AddTo(this);
        this.tapToContinueBaseDelay = tapToContinueBaseDelay;
    }

    public string templateName { get; }
    public GatedCommand<Unit> onTapToContinue { get; } = new();
    public float tapToContinueBaseDelay { get; }
    public bool alwaysOn { get; }
}

public readonly record struct HudCursorAnimInfo(Vector3 cursorPos1, Vector3 cursorPos2, bool twoWayAnimation);

public interface IEventViewModel
{
    /// <summary>
    /// The HUD reacts to the first signal by removing the view model from its list; one that never
    /// completes stays there until the HUD is disposed.
    /// </summary>
    Observable<Unit> onComplete { get; }
}

/// <summary>Gives the HUD's view model of a world event, or none.</summary>
public delegate IEventViewModel? EventViewModelFactory(Event worldEvent);

public delegate IPlayerStateViewModel PlayerStateViewModelFactory(int playerIndex);

public interface IHUDViewModel
{
    Camera? gameCamera { get; }
    /// <summary>
    /// Runs against the direction of the other members: the view pushes values in and the view
    /// model listens.
    /// </summary>
    Subject<CameraHudAreaInfo> safeAreaInfo { get; }
    Observable<ITutorialMessageViewModel?> tutorialMessage { get; }
    Observable<HudCursorAnimInfo?> cursorAnimInfo { get; }
}
