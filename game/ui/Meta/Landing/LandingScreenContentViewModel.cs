using Brask.Game.Services.Localization;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Common;
using Portable.Reference;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Meta.Landing;

/// <summary>Starts a run: the part, the region, and no saved state, map, weapon or scenario.</summary>
public delegate void StartLandingGameplay(GameplayState.Part part, RegionRef? region);

/// <summary>
/// The main-menu hub over the landing background: the top panel and the play, equipment, talents and settings
/// buttons. Its commands work only while no run is starting or playing.
/// </summary>
public sealed class LandingScreenContentViewModel : WithCompositeDisposable, IRootDialogViewModel
{
    public static readonly LocalizedStringId LID_INVENTORY_LOCKED = new("LID_INVENTORY_LOCKED", "");
    public static readonly LocalizedStringId LID_TALENTS_LOCKED = new("LID_TALENTS_LOCKED", "");
    public static readonly LocalizedStringId LID_PLAY = new("LID_BUTTON_FIGHT", "");
    public static readonly LocalizedStringId LID_EQUIPMENT = new("LID_BUTTON_EQUIPMENT", "");
    public static readonly LocalizedStringId LID_TALENTS = new("LID_BUTTON_TALENTS", "");

    private readonly GatedCommand<Unit> _close = new();
    private readonly ILandingMetaModel _meta;
    private readonly StartLandingGameplay _start;

    public LandingScreenContentViewModel(DialogsStack stack, ILandingMetaModel meta, Observable<bool> isGameplayStarted,
        StartLandingGameplay start, Action showSettings, Action showInventory, Action showTalents, Action? showRegionSelect = null)
    {
        dialogsStack = stack;
        _meta = meta;
        _start = start;
        Add(_close);
        Add(closed);
        Add(_close.Subscribe(_ => closed.OnNext(Unit.Default)));

        var hub = isGameplayStarted.Select(s => !s).ToReadOnlyReactiveProperty(true);
        Add(hub);
        hubAvailable = hub;
        topPanel = new TopPanelViewModel(meta);
        Add(topPanel);
        startGameplay = Command(hub, PressPlay);
        this.showSettings = Command(hub, showSettings);
        inventoryButton = Command(hub, showInventory);
        talentsButton = Command(hub, showTalents);
        regionSelectButton = Command(hub, showRegionSelect ?? (() => { }));
        selectedRegionName = meta.changed.Select(_ => meta.GetSelectedRegion() is { nameLid: { } lid } ? new LocalizedStringId(lid, "") : null);
    }

    public DialogsStack dialogsStack { get; }
    public IReactiveCommand<Unit> close => _close;
    public Subject<Unit> closed { get; } = new();

    public ReadOnlyReactiveProperty<bool> hubAvailable { get; }
    public TopPanelViewModel topPanel { get; }
    public GatedCommand<Unit> startGameplay { get; }
    public GatedCommand<Unit> showSettings { get; }
    public GatedCommand<Unit> inventoryButton { get; }
    public GatedCommand<Unit> talentsButton { get; }

    /// <summary>Opens the region select screen; its caption is the name of the region play starts in.</summary>
    public GatedCommand<Unit> regionSelectButton { get; }
    public Observable<LocalizedStringId?> selectedRegionName { get; }

    /// <summary>Signalled on every press of play, before the run starts.</summary>
    public Subject<Unit> onPlayButtonPressed { get; } = new();

    private void PressPlay()
    {
        onPlayButtonPressed.OnNext(Unit.Default);
        _start(GameplayState.Part.Common, _meta.GetSelectedRegion());
    }

    private GatedCommand<Unit> Command(Observable<bool> canExecute, Action action)
    {
        var command = new GatedCommand<Unit>(canExecute);
        Add(command);
        Add(command.Subscribe(_ => action()));
        return command;
    }
}

/// <summary>The hub's top panel: soft currency, lives and the player's level with its progress.</summary>
public sealed class TopPanelViewModel : WithCompositeDisposable
{
    public static readonly LocalizedStringId LID_LEVEL = new("LID_RESULT_LEVEL", "");

    public TopPanelViewModel(ILandingMetaModel meta)
    {
        softCurrency = meta.changed.Select(_ => meta.GetSoftCurrency().ToString(System.Globalization.CultureInfo.InvariantCulture));
        lives = meta.changed.Select(_ => meta.AreLivesInfinite() ? "∞" : meta.GetLives().ToString(System.Globalization.CultureInfo.InvariantCulture));
        level = meta.changed.Select(_ => meta.GetCurrentLevel());
        levelProgress = meta.changed.Select(_ => Math.Clamp(meta.GetProgressToNextLevel(), 0f, 1f));
    }

    public Observable<string> softCurrency { get; }
    public Observable<string> lives { get; }
    public Observable<int> level { get; }
    public Observable<float> levelProgress { get; }
}
