/*
 * Builds the view models behind the equipment screen: the list of owned items that are not worn,
 * the panel of six worn slots with its totals, and the command that opens fusion. Both classes
 * derive what they show from metaModel.changed, so a change in the model recomputes the list, the
 * slots and the totals without a call from the view. The two delegates let a caller make a model
 * from a dialog stack alone, the services being bound beforehand in the factory. Disposables made
 * in the constructors are passed to Add, which ties them to their owner.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.TopPanel;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Shell;
using Brask.Game.Ui.Widgets;
using Brask.Ivra;
using Brask.Rules.Equipment;
using Platform.Engine.Reactive;
using Portable.Reference;
using R3;

using Brask.Game.Ui.Meta.Landing;

namespace Brask.Game.Ui.Meta.Equipment;

public delegate EquipmentScreenViewModel EquipmentScreenViewModelFactory(DialogsStack stack);

public delegate CurrentEquipmentViewModel CurrentEquipmentViewModelFactory(DialogsStack stack);

/// <summary>
/// The equipment screen: the equipped panel with the loadout totals, and every owned item not worn, in the sort
/// mode the player picks. Items open their details in the screen's own stack; fusion opens one stack above.
/// </summary>
public sealed class EquipmentScreenViewModel : EquipmentDialogBase
{
    /// <summary>
    /// Together with index 0 these strings form the UIElementId used for visibility and
    /// highlighting, so a changed string refers to a different element.
    /// </summary>
    public const string EquipmentScreenElement = "EquipmentScreen";
    public const string FusionButtonElement = "FusionButton";

    public EquipmentScreenViewModel(IMetaModel metaModel, IMetaUIModel ui, DialogsStack stack, CurrentEquipmentViewModelFactory currentEquipmentFactory,
        EquipmentListItemViewModelFactory equipmentListItemViewModelFactory, CurrencyBarViewModelFactory currencyBarViewModelFactory,
        ShowEquipmentFusionDialog showEquipmentFusionDialog, ShowItemDetailsDialog showDetailsDialog, TopBarLevelInfoViewModelFactory levelInfoFactory,
        BadgeEquipmentViewModelFactoryDelegate badgeEquipmentViewModelFactory, TimeProvider? time = null)
        : base(stack, CloseDelay, time)
    {
        // The handle is kept with the screen and released with it, so the registration must not be
        // dropped here.
        Add(ui.OnElementVisible(new UIElementId(EquipmentScreenElement, 0)));
        fusionButtonBadgeViewModel = badgeEquipmentViewModelFactory(BadgeContexts.EquipmentScreenFusionButton, 0);
        Add(fusionButtonBadgeViewModel);
        levelInfo = levelInfoFactory();
        // The level widget holds no subscription of its own; one that does is released with the screen.
        if (levelInfo is IDisposable level) Add(level);
        scrollThresholds = new ScrollThresholdsViewModel();
        Add(scrollThresholds);
        sortingModeSelector = SelectableItemListViewModel.SortModes(metaModel.equipment.getStatName);
        Add(sortingModeSelector);
        var equipment = metaModel.equipment;
        // The token is CancellationToken.None, so closing this screen does not cancel the opened
        // dialog through its token.
        Action<long> open = id => Forget(showDetailsDialog(id, dialogsStack, CancellationToken.None));
        // CombineLatest waits until both sources have given a value, then fires on a model change
        // or a new sort mode. The model's own value is dropped because the equipment is read
        // afresh in Select. Worn items are filtered out before sorting, so an item leaves the list
        // on the first change after it is equipped. ToList runs the query at once and fixes the
        // result.
        items = metaModel.changed.CombineLatest(sortingModeSelector.selectedIndex, (_, mode) => mode)
            .Select(mode => EquipmentSorting.OrderItemsForList(equipment.GetEquipment().Where(e => !equipment.isEquipped(e.id)), mode).ToList().AsEnumerable())
            .ToDisposableSelectionCollection(id => equipmentListItemViewModelFactory(id, open));
        Add(items);
        currentEquipment = currentEquipmentFactory(stack);
        Add(currentEquipment);
        currencyBar = currencyBarViewModelFactory(typeof(EquipmentScreenViewModel));
        Add(currencyBar);
        var fusion = new GatedCommand<Unit>();
        Add(fusion);
        openFusion = fusion;
        Add(fusion.Subscribe(_ => Forget(showEquipmentFusionDialog(dialogsStack.nextStack, CancellationToken.None))));
        // The value carried by ui.changed is ignored; the highlight is asked for again on each
        // change.
        fusionButtonHiglighted = ui.changed.Select(_ => ui.IsElementHighlighted(new UIElementId(FusionButtonElement, 0)));
    }

    public IDisposableSelectionCollectionModel<EquipmentListItemViewModel> items { get; }
    public ICurrencyBarViewModel currencyBar { get; }
    public CurrentEquipmentViewModel currentEquipment { get; }
    public IReactiveCommand<Unit> openFusion { get; }
    public BadgeEquipmentViewModel fusionButtonBadgeViewModel { get; }
    public SelectableItemListViewModel sortingModeSelector { get; }
    public ITopBarLevelInfoViewModel levelInfo { get; }
    public ScrollThresholdsViewModel scrollThresholds { get; }
    public Observable<bool> fusionButtonHiglighted { get; }

    /// <summary>A dialog opened from here runs on its own; a failure goes to the main thread's error path.</summary>
    internal static void Forget(Task task) => Platform.Engine.Tasks.TaskExtensions.Forget(task);
}

/// <summary>The equipped panel: six slots in configuration order and the loadout's total health and attack.</summary>
public sealed class CurrentEquipmentViewModel : WithCompositeDisposable
{
    public CurrentEquipmentViewModel(EquipmentSlotViewModelFactory slotViewModelFactory, IMetaModel metaModel, EquipmentConfigRef config,
        ShowItemDetailsDialog showInfoDialog, DialogsStack stack)
    {
        var slots = new[] { config.slot1, config.slot2, config.slot3, config.slot4, config.slot5, config.slot6 };
        var built = new EquipmentSlotViewModel[6];
        for (var i = 0; i < 6; i++)
        {
            // Declared inside the loop, so the closures of a slot keep their own record. Six slot
            // records, their matched category and its icon path must be configured: the
            // null-forgiving marks check nothing at run time.
            var record = slots[i]!;
            var category = record.matchedCategory!;
            // A pair whose first part is not true becomes (false, -1), whatever id came with it,
            // so an empty slot has one fixed form.
            var contents = metaModel.changed.Select(_ => metaModel.equipment.GetSlotContent(record) is (true, var id) ? (true, id) : (false, -1L));
            built[i] = slotViewModelFactory(contents, id => EquipmentScreenViewModel.Forget(showInfoDialog(id, stack, CancellationToken.None)),
                category.iconPath!, false, config.defaultRarity);
            Add(built[i]);
        }
        (slot1, slot2, slot3, slot4, slot5, slot6) = (built[0], built[1], built[2], built[3], built[4], built[5]);
        // This is a shared definition, not a shared subscription: hp and dps subscribe through it
        // separately, and GetEquipmentData runs for each subscription on a change.
        var data = metaModel.changed.Select(_ => metaModel.equipment.GetEquipmentData());
        hp = data.Select(d => RoundHalfEven(d.health));
        dps = data.Select(d => RoundHalfEven(d.allAttack));
    }

    public Observable<int> hp { get; }
    public Observable<int> dps { get; }
    /// <summary>
    /// The constructor registers the slots it built for disposal; a slot assigned here later is not
    /// registered by the setter.
    /// </summary>
    public EquipmentSlotViewModel slot1 { get; set; }
    public EquipmentSlotViewModel slot2 { get; set; }
    public EquipmentSlotViewModel slot3 { get; set; }
    public EquipmentSlotViewModel slot4 { get; set; }
    public EquipmentSlotViewModel slot5 { get; set; }
    public EquipmentSlotViewModel slot6 { get; set; }

    /// <summary>
    /// Builds a new array on each read, in slot order 1 to 6, so it reflects the current property
    /// values.
    /// </summary>
    public IEnumerable<EquipmentSlotViewModel> slots => new[] { slot1, slot2, slot3, slot4, slot5, slot6 };

    /// <summary>Halves go to the even neighbour: 2.5 gives 2, 3.5 gives 4.</summary>
    public static int RoundHalfEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
