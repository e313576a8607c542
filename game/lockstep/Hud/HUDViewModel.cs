/*
 * Builds the HUD's bindable surface in one constructor and ties the lifetime of its commands,
 * collections and subscriptions to the view model's own disposal. Two sources feed it: each
 * published world drives the events and the phase flags, while the HUD model drives visibility,
 * highlights and the tutorial message. Control flows back through the gated commands, which call
 * the gameplay controller or open the settings, and through safeAreaInfo, which passes the
 * playfield's centre from the view to the camera. Two cancellation sources stop the work that
 * outlives a single call: the start sequence and the settings dialog.
 */
using Brask.Game.Battle.Hud;
using Brask.Game.Lockstep.Views;
using Brask.Game.Ui.Collections;
using Brask.Ivra;
using Brask.Simulation;
using Platform.Engine.Reactive;
using Platform.Engine.Rendering;
using Portable.Reference;
using R3;

namespace Brask.Game.Lockstep.Hud;

/// <summary>Opens the gameplay settings dialog; returns at once and runs on.</summary>
public delegate void ShowGameplaySettings(CancellationToken cancellationToken);

/// <summary>The lockstep HUD: the published world and the HUD controller's state as the streams its template binds.</summary>
public sealed class HUDViewModel : WithCompositeDisposable, IHUDViewModel
{
    private readonly IHudModel _hudModel;

    /// <summary>
    /// The gameplay configuration must be loaded before this runs, because the charge count is read
    /// from it at once. The self index of the startup parameters decides whose player state the HUD
    /// shows.
    /// </summary>
    public HUDViewModel(ReadOnlyReactiveProperty<IReadOnlyWorld> world, MissionRef? mission, IGameplayController gameplayController, ShowGameplaySettings showGameplaySettings,
        IHudModel hudModel, PlayerStateViewModelFactory playerStateFactory, IGameplayCameraViewController cameraViewController, IHudCallbacks hudCallbacks,
        TutorialMessageViewModelFactory tutorialMessageFactory, Camera? gameCamera, ILevelManager levelManager, EventViewModelFactory eventViewModelFactory,
        Brask.Game.Services.ISoundManager soundManager, GameConfigRef gameConfig, Brask.Game.Services.Analytics.IGameAnalytics analytics, GameplayStartupParameters startupParameters)
    {
        _hudModel = hudModel;
        this.gameCamera = gameCamera;
        // Nothing fills the conditions in this gameplay; the selection over them stays empty.
        var conditions = new ReactiveCollection<GameplayConditionVfxViewModel>();
        conditionsVfx = new DisposableSelectionCollectionModel<GameplayConditionVfxViewModel>(conditions, conditions).AddTo(this);
        var startSequence = new CancellationTokenSource();
        // Cancel comes before Dispose because a disposed source can no longer be cancelled, and
        // the waiting sequence would then not be told to stop.
        Disposable.Create(() => { startSequence.Cancel(); startSequence.Dispose(); }).AddTo(this);
        self = playerStateFactory(startupParameters.selfIndex);
        // The interface does not promise IDisposable, so the HUD takes ownership only when the
        // object the factory returned has it.
        if (self is IDisposable disposableSelf) disposableSelf.AddTo(this);
        displaySettings = hudModel.ObserveElementsVisible(TutorialHudElements.Settings);
        doNothing = new GatedCommand<Unit>().AddTo(this);
        exitFromGame = new GatedCommand<Unit>().AddTo(this);
        exitFromGame.Subscribe(_ => gameplayController.Abandon()).AddTo(this);
        // The dialog delegate returns at once and runs on, so this token is what links an open
        // dialog to the HUD: disposing the HUD cancels it. Repeated presses share the same token.
        var settings = new CancellationTokenSource();
        Disposable.Create(() => { settings.Cancel(); settings.Dispose(); }).AddTo(this);
        showSettings = new GatedCommand<Unit>().AddTo(this);
        showSettings.Subscribe(_ => showGameplaySettings(settings.Token)).AddTo(this);
        elements = new SelectionCollectionModel<IDisposable>().AddTo(this);
        safeAreaInfo = new Subject<CameraHudAreaInfo>().AddTo(this);
        // Only the centre point is carried over into the value the camera controller receives.
        safeAreaInfo.Subscribe(info => cameraViewController.SetHudArea(new CameraHudAreaInfo(info.centerScreenPoint))).AddTo(this);
        summonHighlighted = hudModel.ObserveElementsHighlighted(TutorialHudElements.Summon);
        coinsHighlighted = hudModel.ObserveElementsHighlighted(TutorialHudElements.Coins);
        powerupsHighlighted = hudModel.ObserveElementsHighlighted(TutorialHudElements.Powerups);
        abilityHighlighted = hudModel.ObserveElementsHighlighted(TutorialHudElements.Ability);
        customerCountHighlighted = hudModel.ObserveElementsHighlighted(TutorialHudElements.CustomerCount);
        powerupsVisible = hudModel.ObserveElementsVisible(TutorialHudElements.Powerups);
        // The repeat test runs per subscriber: each one gets the current message at once (changed replays its
        // last value) and then every change of the name.
        tutorialMessage = Observable.Defer(() =>
        {
            string? lastName = null;
            // Without this flag a subscriber that starts while no message is set would get
            // nothing, since the null name equals the initial null of lastName. With it, the names
            // null, null, "a", "a" give two values: null, then the view model for "a".
            var first = true;
            return hudModel.changed
                .Where(_ =>
                {
                    var name = hudModel.tutorialMessageTemplate;
                    // The changed signal also fires for dialogs and time freezes, so an unchanged
                    // name is dropped here; otherwise each of those would build a new view model
                    // and restart the message on screen.
                    if (!first && name == lastName) return false;
                    first = false;
                    lastName = name;
                    return true;
                })
                .Select(_ => hudModel.tutorialMessageTemplate is { } name ? tutorialMessageFactory(name) : null);
        });
        // Each HUD change yields null, so a bound view is told that there is no cursor animation.
        cursorAnimInfo = hudModel.changed.Select(_ => (HudCursorAnimInfo?)null);
        var eventList = new ReactiveCollection<IEventViewModel>();
        events = new DisposableSelectionCollectionModel<IEventViewModel>(eventList, eventList).AddTo(this);
        // A view model stays in the list until it completes, also after its event has left the world.
        world.Select(w => (IEnumerable<KeyValuePair<int, Event>>)w.state.events).ToManagedReactiveDictionary(
            pair => pair.Key,
            pair =>
            {
                // The factory may answer none for an event the HUD does not show; such an event
                // gets no entry in the list.
                if (eventViewModelFactory(pair.Value) is { } viewModel)
                {
                    // Added before the completion is subscribed: if onComplete fires during
                    // Subscribe, Remove already finds the entry. In the other order the finished
                    // view model would be added afterwards and stay.
                    eventList.Add(viewModel);
                    viewModel.onComplete.Take(1).Subscribe(_ => eventList.Remove(viewModel)).AddTo(this);
                }
                // The dictionary keeps the plain pair, not the view model, so an event leaving the
                // world does not take its view model along; eventList alone decides how long that
                // lives.
                return pair;
            }).AddTo(this);
        // Worlds are published far more often than the phase changes, so repeats are filtered out.
        // The value turns false again if the phase moves past CompletionAwait.
        missionComplete = world.Select(w => w.state.phase == WorldPhase.CompletionAwait).DistinctUntilChanged();
        // True in each phase other than Active, CompletionAwait included; it repeats its value
        // with each published world.
        showSkipCompletion = world.Select(w => w.state.phase != WorldPhase.Active);
        // Copied once, so a later change of the configuration does not reach this property.
        maxChargeCount = gameConfig.gameplayConfig!.enchantmentChargesCount;
        showChargeIndicator = new ReactiveProperty<bool>(true).AddTo(this);
        chargeIndicatorHighlighted = hudModel.ObserveElementsHighlighted(TutorialHudElements.EnchantCharges);
        // Not awaited, as a constructor cannot wait; the token ends the sequence when the HUD is
        // disposed first.
        StartOfBattleDialogs(startSequence.Token).Forget();
    }

    /// <summary>The dialogs shown when a battle starts: this gameplay has none, so the sequence yields a frame and ends.</summary>
    private static async Task StartOfBattleDialogs(CancellationToken token)
    {
        // Cancellation is the ordinary end when the HUD goes away within the first frame, so it is
        // swallowed rather than left as a failed task.
        try
        {
            await Platform.Engine.World.Current.Tasks.NextFrame(token);
        }
        catch (OperationCanceledException)
        {
        }
    }

    public Camera? gameCamera { get; }
    public Subject<CameraHudAreaInfo> safeAreaInfo { get; }
    public Observable<ITutorialMessageViewModel?> tutorialMessage { get; }
    public Observable<HudCursorAnimInfo?> cursorAnimInfo { get; }
    public IPlayerStateViewModel self { get; }
    public GatedCommand<Unit> showSettings { get; }
    public GatedCommand<Unit> exitFromGame { get; }
    public GatedCommand<Unit> doNothing { get; }
    public Observable<bool> displaySettings { get; }
    public Observable<bool> powerupsVisible { get; }
    public Observable<bool> summonHighlighted { get; }
    public Observable<bool> coinsHighlighted { get; }
    public Observable<bool> powerupsHighlighted { get; }
    public Observable<bool> abilityHighlighted { get; }
    public Observable<bool> customerCountHighlighted { get; }
    public Observable<bool> chargeIndicatorHighlighted { get; }
    public SelectionCollectionModel<IDisposable> elements { get; }
    public IDisposableSelectionCollectionModel<GameplayConditionVfxViewModel> conditionsVfx { get; }
    public IDisposableSelectionCollectionModel<IEventViewModel> events { get; }
    public Observable<bool> missionComplete { get; }
    public Observable<bool> showSkipCompletion { get; }
    public int maxChargeCount { get; set; }
    public ReactiveProperty<bool> showChargeIndicator { get; }
    public IHudModel hudModel => _hudModel;

    public string hud_coins => "hud_coins";

    // Declared for the template's binds and fed by nothing in this gameplay.
    public GatedCommand<Unit>? summon { get; }
    public GatedCommand<Unit>? skipCompletion { get; }
    public Observable<float>? deliveryCoolDownFillRatio { get; }
    public Observable<int>? chargeCount { get; }
    public Observable<string>? customersInfo { get; }
}
