using Brask.Game.Ui.Collections;
using Brask.Game.Meta.Startup;
using Brask.Game.Ui.Meta.Chests;
using Brask.Game.Ui.Meta.Equipment;
using Brask.Game.Ui.Meta.Quests;
using Brask.Game.Ui.Meta.TopPanel;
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

/// <summary>Opens the talents screen in a layer.</summary>
public delegate Task ShowTalentsScreen(DialogsStack stack, CancellationToken cancellationToken);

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
    private readonly ShowEquipmentScreen _showInventoryScreen;
    private readonly ShowTalentsScreen _showTalentsScreen;
    private readonly IOfflineGameplayStarter _gameStarter;
    private readonly IMetaModel _meta;
    private readonly IMetaUIModel _ui;
    private readonly ShowGenericDialog _showGenericDialog;
    private readonly ShowQuestsWindowDelegate _showQuestsWindow;
    private readonly ShowLocalizedTextHint _showHint;

    public LandingScreenContentViewModel(DialogsStack stack, IRootViewModel rootViewModel, ShowEquipmentScreen showInventoryScreen,
        ShowTalentsScreen showTalentsScreen, IOfflineGameplayStarter gameStarter, ShowSettingsMenuDelegate showSettingsMenu,
        TopPanelViewModelFactory topPanelFactory, IMetaModel meta, IMetaUIModel ui, RegionChestsViewModelFactory regionInfoFactory,
        BadgeEquipmentViewModelFactoryDelegate badgeEquipmentViewModelFactory, BadgeTalentsViewModelFactoryDelegate badgeTalentsViewModelFactory,
        ShowGenericDialog showGenericDialog, EquipmentRecommendationBannerViewModelFactory recommendationBanner,
        BadgeQuestsButtonViewModelFactoryDelegate badgeQuestsViewModelFactory, ShowQuestsWindowDelegate showQuestsWindow,
        ShowLocalizedTextHint showHint, ButtonWithHintViewModelFactory buttonFactory)
    {
        dialogsStack = stack;
        _showInventoryScreen = showInventoryScreen;
        _showTalentsScreen = showTalentsScreen;
        _gameStarter = gameStarter;
        _meta = meta;
        _ui = ui;
        _showGenericDialog = showGenericDialog;
        _showQuestsWindow = showQuestsWindow;
        _showHint = showHint;
        Add(_close);
        Add(closed);
        Add(_close.Subscribe(_ => closed.OnNext(Unit.Default)));

        // The hub's commands work only while no run starts or plays and no other dialog of any layer is open.
        var notStarted = gameStarter.gameStarted.Select(s => !s);
        var noOtherDialog = rootViewModel.changed.Prepend(Unit.Default).Select(_ => !rootViewModel.IsAnyDialogExistsExcept(typeof(LandingScreenContentViewModel)));
        var uiIdle = ui.changed.Select(_ => !ui.isGameplayStarted);
        // The menu's music plays while no run starts or plays; the run has its own.
        isMenuMusicOn = notStarted.DistinctUntilChanged();
        var hub = notStarted.And(uiIdle).And(noOtherDialog).ToReadOnlyReactiveProperty(true);
        Add(hub);
        hubAvailable = hub;
        startGameplay = Command(hub, PressPlay);
        showSettings = Command(hub, () => showSettingsMenu(CancellationToken.None));
        regionSelectButton = Add(new GatedCommand<Unit>(hub));
        selectedRegionName = meta.changed.Select(_ => meta.progression.GetSelectedRegion() is { nameLid: { } lid } ? new LocalizedStringId(lid, "") : null);

        var tutorialConfig = meta.configRef.tutorialConfigRef;
        var changes = meta.changed.Merge(ui.changed);
        var inventoryAvailable = changes.Select(_ => IsInventoryAvailable(meta, ui, tutorialConfig));
        var talentsAvailable = changes.Select(_ => IsTalentsAvailable(meta, ui, tutorialConfig));
        inventoryButton = Add(buttonFactory(inventoryAvailable, () => showInventoryScreen(DialogsStack.common.nextStack, CancellationToken.None).Forget(),
            LID_INVENTORY_LOCKED, hub));
        talentsButton = Add(buttonFactory(talentsAvailable, () => showTalentsScreen(DialogsStack.common.nextStack, CancellationToken.None).Forget(),
            LID_TALENTS_LOCKED, hub));
        inventoryButtonBadgeViewModel = Add(badgeEquipmentViewModelFactory(BadgeContexts.LandingScreenInventoryButton, 0));
        talentsButtonBadgeViewModel = Add(badgeTalentsViewModelFactory());
        questsButtonBadgeViewModel = Add(badgeQuestsViewModelFactory());
        recommendedEquipmentBanner = Add(recommendationBanner());
        topPanel = Add(topPanelFactory(typeof(LandingScreenContentViewModel)));
        regionInfo = Add(regionInfoFactory());
        showQuests = Command(hub, ShowQuests);
        isQuestsLocked = meta.changed.Select(_ => !meta.quests.IsFeatureAvailable());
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
    public IDisposable recommendedEquipmentBanner { get; }

    /// <summary>The top panel built for the hub: level, coins and lives with their tooltips and timer, and the player block.</summary>
    public ITopPanelViewModel? topPanel { get; }
    /// <summary>The selected region and the row of every region's progress chests.</summary>
    public RegionChestsViewModel? regionInfo { get; }
    public Observable<bool> isQuestsLocked { get; }
    public Observable<bool> inventoryButtonHighlighted { get; }
    public Observable<bool> talentsButtonHighlighted { get; }
    public Observable<bool> playButtonHighlighted { get; }
    public Observable<bool> questsButtonHighlighted { get; }

    /// <summary>The region select button, for the opener to follow; its caption is the name of the region play starts in.</summary>
    public GatedCommand<Unit> regionSelectButton { get; }
    public Observable<LocalizedStringId?> selectedRegionName { get; }

    /// <summary>Signalled on every press of play, before the run starts.</summary>
    public Subject<Unit> onPlayButtonPressed { get; } = new();

    // The debug scene's factories give no top panel, region chests or badges; the view leaves those parts empty.
    private T Add<T>(T item) where T : IDisposable?
    {
        if (item is not null) base.Add(item);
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
        if (_meta.quests.IsFeatureAvailable())
        {
            _showQuestsWindow().Forget();
            return;
        }
        var hint = _meta.configRef.questsConfigRef?.lidFeatureLockedHint;
        if (!string.IsNullOrEmpty(hint)) _showHint(new LocalizedStringId(hint, ""));
    }

    private void PressPlay()
    {
        onPlayButtonPressed.OnNext(Unit.Default);
        (_ui as IMetaUICallbacks)?.onPlayButtonPressed.OnNext(Unit.Default);
        // At most one reminder before a run: after it, the next press plays.
        if (_ui.redirectsBeforeGameplay < 1)
        {
            var progression = _meta.progression;
            var equipment = _meta.equipment;
            if (progression.HasAvailableTalentToPurchase() && progression.CheckTalentsReminderCounter())
            {
                _ui.redirectsBeforeGameplay++;
                progression.IncrementTalentsReminderCounter();
                ShowTalentsDialog().Forget();
                return;
            }
            if (equipment.HasBetterEquipmentToWear() && equipment.CheckEquipmentReminderCounter())
            {
                _ui.redirectsBeforeGameplay++;
                equipment.IncrementEquipmentReminderCounter();
                ShowEquipDialog().Forget();
                return;
            }
        }
        StartGameplay();
    }

    private void StartGameplay()
    {
        _ui.redirectsBeforeGameplay = 0;
        _gameStarter.Start(GameplayState.Part.Common, _meta.progression.GetSelectedRegion()!, null, null, null, null);
    }

    /// <summary>The talents reminder: fight starts the run, talents opens the talents screen, closing it does nothing.</summary>
    public async Task ShowTalentsDialog()
    {
        // A missing record ends the flow as it is read, which the caller's Forget reports.
        var config = _meta.configRef.checkTalentsConfigRef!;
        var result = await _showGenericDialog(config.dialog!, null, DialogsStack.loadingScreen, CancellationToken.None);
        if (result is not null && ReferenceEquals(result, config.fight)) StartGameplay();
        else if (result is not null && ReferenceEquals(result, config.talents))
            await _showTalentsScreen(DialogsStack.common.nextStack, CancellationToken.None);
    }

    /// <summary>The equipment reminder: fight records state 1 and starts the run, inventory records 2 and opens the equipment screen.</summary>
    public async Task ShowEquipDialog()
    {
        var config = _meta.configRef.checkEquipmentConfigRef!;
        var result = await _showGenericDialog(config.checkEquipmentDialog!, null, DialogsStack.loadingScreen, CancellationToken.None);
        if (result is not null && ReferenceEquals(result, config.fight))
        {
            _meta.equipment.SetItemEquipMetaDialogState(1);
            StartGameplay();
        }
        else if (result is not null && ReferenceEquals(result, config.inventory))
        {
            _meta.equipment.SetItemEquipMetaDialogState(2);
            await _showInventoryScreen(DialogsStack.common.nextStack, CancellationToken.None);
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
