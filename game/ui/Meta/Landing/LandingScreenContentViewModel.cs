using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.Equipment;
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Common;
using Portable.Reference;
using Platform.Engine.Reactive;
using Platform.Engine.Tasks;
using R3;

namespace Brask.Game.Ui.Meta.Landing;

/// <summary>Starts a run: the part, the region, and no saved state, map, weapon or scenario.</summary>
public delegate void StartLandingGameplay(GameplayState.Part part, RegionRef? region);

/// <summary>Opens the talents screen in a layer.</summary>
public delegate Task ShowTalentsScreen(DialogsStack stack, CancellationToken cancellationToken);

/// <summary>
/// What the hub reads and opens beyond its base: the meta and menu UI models, the root window (no other dialog may be
/// open for the hub's commands to work), the badges, the banner, the reminders and the screens.
/// </summary>
public sealed record LandingHubServices(
    IMetaModel meta,
    IMetaUIModel ui,
    IRootViewModel root,
    ShowGenericDialog showGenericDialog,
    ShowEquipmentScreen showInventoryScreen,
    ShowTalentsScreen showTalentsScreen,
    ShowLocalizedTextHint showHint,
    ButtonWithHintViewModelFactory buttonFactory,
    BadgeEquipmentViewModelFactoryDelegate badgeEquipmentViewModelFactory,
    BadgeTalentsViewModelFactoryDelegate badgeTalentsViewModelFactory,
    BadgeQuestsButtonViewModelFactoryDelegate badgeQuestsViewModelFactory,
    EquipmentRecommendationBannerViewModelFactory? recommendationBanner,
    // The quests window's opener; none until it is registered.
    Func<Task>? showQuestsWindow,
    Brask.Game.Ui.Meta.TopPanel.TopPanelViewModelFactory? topPanelFactory = null,
    Brask.Game.Ui.Meta.Chests.RegionChestsViewModelFactory? regionChestsFactory = null);

/// <summary>
/// The main-menu hub over the landing background: the top panel and the play, equipment, talents and settings
/// buttons. Its commands work only while no run is starting or playing. The back key passes over it: closed by the
/// key, the hub would leave a blank window with no way back, so with nothing else open the key asks to quit.
/// </summary>
public sealed class LandingScreenContentViewModel : WithCompositeDisposable, IRootDialogViewModel, Brask.Game.Ui.Shell.INotCloseableViewModel
{
    public static readonly LocalizedStringId LID_INVENTORY_LOCKED = new("LID_INVENTORY_LOCKED", "");
    public static readonly LocalizedStringId LID_TALENTS_LOCKED = new("LID_TALENTS_LOCKED", "");
    public static readonly LocalizedStringId LID_PLAY = new("LID_BUTTON_FIGHT", "");
    public static readonly LocalizedStringId LID_EQUIPMENT = new("LID_BUTTON_EQUIPMENT", "");
    public static readonly LocalizedStringId LID_TALENTS = new("LID_BUTTON_TALENTS", "");
    public static readonly LocalizedStringId LID_QUESTS = new("LID_BUTTON_QUESTS", "");

    private readonly GatedCommand<Unit> _close = new();
    private readonly ILandingMetaModel _meta;
    private readonly StartLandingGameplay _start;
    private readonly LandingHubServices? _services;

    public LandingScreenContentViewModel(DialogsStack stack, ILandingMetaModel meta, Observable<bool> isGameplayStarted,
        StartLandingGameplay start, Action showSettings, Action showInventory, Action showTalents, Action? showRegionSelect = null,
        LandingHubServices? services = null)
    {
        dialogsStack = stack;
        _meta = meta;
        _start = start;
        _services = services;
        Add(_close);
        Add(closed);
        Add(_close.Subscribe(_ => closed.OnNext(Unit.Default)));

        // The hub's commands work only while no run starts or plays and no other dialog of any layer is open.
        var condition = isGameplayStarted.Select(s => !s);
        if (services is { } hubServices)
        {
            var root = hubServices.root;
            var noOtherDialog = root.changed.Prepend(Unit.Default).Select(_ => !root.IsAnyDialogExistsExcept(typeof(LandingScreenContentViewModel)));
            var uiIdle = hubServices.ui.changed.Select(_ => !hubServices.ui.isGameplayStarted);
            condition = condition.And(uiIdle).And(noOtherDialog);
        }
        // The menu's music plays while no run starts or plays; the run has its own.
        isMenuMusicOn = isGameplayStarted.Select(s => !s).DistinctUntilChanged();
        var hub = condition.ToReadOnlyReactiveProperty(true);
        Add(hub);
        hubAvailable = hub;
        startGameplay = Command(hub, PressPlay);
        this.showSettings = Command(hub, showSettings);
        regionSelectButton = Command(hub, showRegionSelect ?? (() => { }));
        selectedRegionName = meta.changed.Select(_ => meta.GetSelectedRegion() is { nameLid: { } lid } ? new LocalizedStringId(lid, "") : null);

        if (services is null)
        {
            ShowLocalizedTextHint none = _ => { };
            inventoryButton = Add(new ButtonWithHintViewModel(Observable.Return(true), showInventory, LID_INVENTORY_LOCKED, hub, none));
            talentsButton = Add(new ButtonWithHintViewModel(Observable.Return(true), showTalents, LID_TALENTS_LOCKED, hub, none));
            showQuests = Command(hub, () => { });
            isQuestsLocked = Observable.Return(true);
            var off = Observable.Return(false);
            inventoryButtonHighlighted = talentsButtonHighlighted = playButtonHighlighted = questsButtonHighlighted = off;
            return;
        }

        var model = services.meta;
        var ui = services.ui;
        var tutorialConfig = model.configRef.tutorialConfigRef;
        var changes = model.changed.Merge(ui.changed);
        var inventoryAvailable = changes.Select(_ => IsInventoryAvailable(model, ui, tutorialConfig));
        var talentsAvailable = changes.Select(_ => IsTalentsAvailable(model, ui, tutorialConfig));
        inventoryButton = Add(services.buttonFactory(inventoryAvailable, () => services.showInventoryScreen(DialogsStack.common.nextStack, CancellationToken.None).Forget(),
            LID_INVENTORY_LOCKED, hub));
        talentsButton = Add(services.buttonFactory(talentsAvailable, () => services.showTalentsScreen(DialogsStack.common.nextStack, CancellationToken.None).Forget(),
            LID_TALENTS_LOCKED, hub));
        inventoryButtonBadgeViewModel = Add(services.badgeEquipmentViewModelFactory(BadgeContexts.LandingScreenInventoryButton, 0));
        talentsButtonBadgeViewModel = Add(services.badgeTalentsViewModelFactory());
        questsButtonBadgeViewModel = Add(services.badgeQuestsViewModelFactory());
        if (services.recommendationBanner is { } banner) recommendedEquipmentBanner = Add(banner());
        if (services.topPanelFactory is { } panel) topPanel = Add(panel(typeof(LandingScreenContentViewModel)));
        if (services.regionChestsFactory is { } regionChestsFactory) regionInfo = Add(regionChestsFactory());
        showQuests = Command(hub, ShowQuests);
        isQuestsLocked = model.changed.Select(_ => !model.quests.IsFeatureAvailable());
        inventoryButtonHighlighted = Highlighted(ui, UIElementIdFactory.LandingScreenButtonEquipment());
        talentsButtonHighlighted = Highlighted(ui, UIElementIdFactory.LandingScreenButtonTalents());
        playButtonHighlighted = Highlighted(ui, UIElementIdFactory.LandingScreenButtonPlay());
        questsButtonHighlighted = Highlighted(ui, UIElementIdFactory.LandingScreenButtonQuests());
    }

    public DialogsStack dialogsStack { get; }
    public IReactiveCommand<Unit> close => _close;
    public Subject<Unit> closed { get; } = new();

    /// <summary>The music of the menu, and the interface sound of its buttons.</summary>
    public const string MenuMusicId = "music_menu";
    public const string ButtonSoundId = Common.GeneralConsts.DEFAULT_BUTTON_CLICK_SFX;

    public Observable<bool> isMenuMusicOn { get; }

    public ReadOnlyReactiveProperty<bool> hubAvailable { get; }
    public GatedCommand<Unit> startGameplay { get; }
    public GatedCommand<Unit> showSettings { get; }
    public GatedCommand<Unit> showQuests { get; }
    public ButtonWithHintViewModel inventoryButton { get; }
    public ButtonWithHintViewModel talentsButton { get; }
    public BadgeEquipmentViewModel? inventoryButtonBadgeViewModel { get; }
    public BadgeTalentsViewModel? talentsButtonBadgeViewModel { get; }
    public BadgeQuestsButtonViewModel? questsButtonBadgeViewModel { get; }
    public IDisposable? recommendedEquipmentBanner { get; }

    /// <summary>The top panel built for the hub: level, coins and lives with their tooltips and timer, and the player block.</summary>
    public Brask.Game.Ui.Meta.TopPanel.ITopPanelViewModel? topPanel { get; }
    /// <summary>The selected region and the row of every region's progress chests.</summary>
    public Brask.Game.Ui.Meta.Chests.RegionChestsViewModel? regionInfo { get; }
    public Observable<bool> isQuestsLocked { get; }
    public Observable<bool> inventoryButtonHighlighted { get; }
    public Observable<bool> talentsButtonHighlighted { get; }
    public Observable<bool> playButtonHighlighted { get; }
    public Observable<bool> questsButtonHighlighted { get; }

    /// <summary>Opens the region select screen; its caption is the name of the region play starts in.</summary>
    public GatedCommand<Unit> regionSelectButton { get; }
    public Observable<LocalizedStringId?> selectedRegionName { get; }

    /// <summary>Signalled on every press of play, before the run starts.</summary>
    public Subject<Unit> onPlayButtonPressed { get; } = new();

    private T Add<T>(T item) where T : IDisposable
    {
        base.Add(item);
        return item;
    }

    private static Observable<bool> Highlighted(IMetaUIModel ui, UIElementId id) => ui.changed.Select(_ => ui.IsElementHighlighted(id));

    /// <summary>Open once the equipment tutorial is done, or while it or the upgrade tutorial runs.</summary>
    public static bool IsInventoryAvailable(IMetaModel meta, IMetaUIModel ui, TutorialConfigRef? config) =>
        meta.tutorial.HasFinishedMetaStep(config!.equipmentTutorial!)
        || ui.IsElementVisible(UIElementIdFactory.TutorialActive(config.equipmentTutorial))
        || ui.IsElementVisible(UIElementIdFactory.TutorialActive(config.equipmentUpgradeTutorial));

    /// <summary>Open once the talents tutorial is done, a talent is owned, or while that tutorial runs.</summary>
    public static bool IsTalentsAvailable(IMetaModel meta, IMetaUIModel ui, TutorialConfigRef? config) =>
        meta.tutorial.HasFinishedMetaStep(config!.talentsTutorial!)
        || meta.progression.GetAllTalents().Any(meta.progression.IsTalentPurchased)
        || ui.IsElementVisible(UIElementIdFactory.TutorialActive(config.talentsTutorial));

    private void ShowQuests()
    {
        var services = _services!;
        if (services.meta.quests.IsFeatureAvailable())
        {
            services.showQuestsWindow?.Invoke().Forget();
            return;
        }
        var hint = services.meta.configRef.questsConfigRef?.lidFeatureLockedHint;
        if (!string.IsNullOrEmpty(hint)) services.showHint(new LocalizedStringId(hint, ""));
    }

    private void PressPlay()
    {
        onPlayButtonPressed.OnNext(Unit.Default);
        if (_services is not { } services)
        {
            _start(GameplayState.Part.Common, _meta.GetSelectedRegion());
            return;
        }
        var ui = services.ui;
        (ui as IMetaUICallbacks)?.onPlayButtonPressed.OnNext(Unit.Default);
        // At most one reminder before a run: after it, the next press plays.
        if (ui.redirectsBeforeGameplay < 1)
        {
            var progression = services.meta.progression;
            var equipment = services.meta.equipment;
            if (progression.HasAvailableTalentToPurchase() && progression.CheckTalentsReminderCounter())
            {
                ui.redirectsBeforeGameplay++;
                progression.IncrementTalentsReminderCounter();
                ShowTalentsDialog().Forget();
                return;
            }
            if (equipment.HasBetterEquipmentToWear() && equipment.CheckEquipmentReminderCounter())
            {
                ui.redirectsBeforeGameplay++;
                equipment.IncrementEquipmentReminderCounter();
                ShowEquipDialog().Forget();
                return;
            }
        }
        StartGameplay();
    }

    private void StartGameplay()
    {
        if (_services is { } services) services.ui.redirectsBeforeGameplay = 0;
        _start(GameplayState.Part.Common, _meta.GetSelectedRegion());
    }

    /// <summary>The talents reminder: fight starts the run, talents opens the talents screen, closing it does nothing.</summary>
    public async Task ShowTalentsDialog()
    {
        var services = _services!;
        // A missing record ends the flow as it is read, which the caller's Forget reports.
        var config = services.meta.configRef.checkTalentsConfigRef!;
        var result = await services.showGenericDialog(config.dialog!, null, DialogsStack.loadingScreen, CancellationToken.None);
        if (result is not null && ReferenceEquals(result, config.fight)) StartGameplay();
        else if (result is not null && ReferenceEquals(result, config.talents))
            await services.showTalentsScreen(DialogsStack.common.nextStack, CancellationToken.None);
    }

    /// <summary>The equipment reminder: fight records state 1 and starts the run, inventory records 2 and opens the equipment screen.</summary>
    public async Task ShowEquipDialog()
    {
        var services = _services!;
        var config = services.meta.configRef.checkEquipmentConfigRef!;
        var result = await services.showGenericDialog(config.checkEquipmentDialog!, null, DialogsStack.loadingScreen, CancellationToken.None);
        if (result is not null && ReferenceEquals(result, config.fight))
        {
            services.meta.equipment.SetItemEquipMetaDialogState(1);
            StartGameplay();
        }
        else if (result is not null && ReferenceEquals(result, config.inventory))
        {
            services.meta.equipment.SetItemEquipMetaDialogState(2);
            await services.showInventoryScreen(DialogsStack.common.nextStack, CancellationToken.None);
        }
    }

    private GatedCommand<Unit> Command(Observable<bool> canExecute, Action action)
    {
        var command = new GatedCommand<Unit>(canExecute);
        Add(command);
        Add(command.Subscribe(_ => action()));
        return command;
    }
}
