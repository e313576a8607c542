/*
 * Creates the equipment view models and opens the equipment dialogs. EquipmentFactories binds the
 * shared services into delegates that need just the arguments of one instance, and
 * EquipmentScreens passes its own Show methods into the models, so that one dialog can open
 * another. This makes the wiring circular when done by hand: the chained constructor runs first
 * with no factories, and the factories are then built from the openers and stored. Show methods
 * that read Factories therefore need it to be set before they are called. The dialogs limited to
 * one at a time go through a SingleDialogOpener, which gets a creation lambda, while the success
 * dialogs go straight to the root.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Meta.Equipment.Fusion;
using Brask.Game.Ui.Meta.TopPanel;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Portable.Reference;
using R3;

using Brask.Game.Ui.Meta.Landing;

namespace Brask.Game.Ui.Meta.Equipment;

/// <summary>
/// The equipment screens' view-model factories. In the meta scope each is a registration of its own; by hand (tests,
/// the debug scenes) <see cref="ByHand"/> makes them over the same builders.
/// </summary>
public sealed record EquipmentFactories(
    EquipmentItemViewModelFactory live,
    EquipmentItemViewModelFromDescriptorFactory @fixed,
    EquipmentSlotViewModelFactory slot,
    EquipmentListItemViewModelFactory listItem,
    CurrentEquipmentViewModelFactory current,
    EquipmentScreenViewModelFactory screen,
    EquipmentFusionListItemViewModelFactory fusionListItem,
    UpgradeBlockViewModelFactory upgradeBlock)
{
    /// <summary>Needs nothing of a scope, so one serves every scope.</summary>
    public static readonly EquipmentItemViewModelFromDescriptorFactory Fixed = d => new EquipmentItemViewModel(d);

    /// <summary>
    /// Captures the model once. The returned delegate makes a new view model per call and caches
    /// nothing, so two calls with one id give two instances.
    /// </summary>
    public static EquipmentItemViewModelFactory Live(IMetaModel meta) => id => new EquipmentItemViewModel(id, meta);

    /// <summary>
    /// The returned delegate takes what differs per slot; live, badges and ui are captured. The
    /// argument order here is not that of the constructor, so check both when adding a parameter.
    /// </summary>
    public static EquipmentSlotViewModelFactory Slot(EquipmentItemViewModelFactory live, BadgeEquipmentViewModelForEquipmentSlotFactoryDelegate badges, IMetaUIModel ui) =>
        (contents, click, sprite, wide, rarity) => new EquipmentSlotViewModel(contents, click, live, sprite, wide, rarity, badges, ui);

    public static EquipmentListItemViewModelFactory ListItem(IMetaModel meta, IMetaUIModel ui, EquipmentItemViewModelFactory live, BadgeEquipmentViewModelFactoryDelegate badges) =>
        (id, click) => new EquipmentListItemViewModel(meta, ui, id, live, badges, click);

    /// <summary>
    /// The equipment settings are read inside the lambda, when a panel is made, and not when this
    /// factory is built.
    /// </summary>
    public static CurrentEquipmentViewModelFactory Current(EquipmentSlotViewModelFactory slot, IMetaModel meta, GameConfigRef config, ShowItemDetailsDialog details) =>
        stack => new CurrentEquipmentViewModel(slot, meta, EquipmentConfig(config), details, stack);

    /// <summary>
    /// The screen's optional time argument is not passed, so screens made here get null for it.
    /// </summary>
    public static EquipmentScreenViewModelFactory Screen(IMetaModel meta, IMetaUIModel ui, CurrentEquipmentViewModelFactory current, EquipmentListItemViewModelFactory listItem,
        CurrencyBarViewModelFactory currencyBar, ShowEquipmentFusionDialog fusion, ShowItemDetailsDialog details, TopBarLevelInfoViewModelFactory levelInfo,
        BadgeEquipmentViewModelFactoryDelegate badges) =>
        stack => new EquipmentScreenViewModel(meta, ui, stack, current, listItem, currencyBar, fusion, details, levelInfo, badges);

    public static EquipmentFusionListItemViewModelFactory FusionListItem(IMetaModel meta, IMetaUIModel ui, EquipmentItemViewModelFactory live,
        BadgeEquipmentViewModelForFusionDialogFactoryDelegate badges) =>
        (id, main, components, click) => new EquipmentFusionListItemViewModel(meta, ui, live, id, main, components, badges, click);

    /// <summary>
    /// The upgraded instance is the one argument left open; the item, price and badge factories are
    /// shared by the blocks made through one delegate.
    /// </summary>
    public static UpgradeBlockViewModelFactory UpgradeBlock(IMetaModel meta, IItemViewModelFactory items, PriceButtonViewModelFactory prices,
        BadgeEquipmentViewModelFactoryDelegate badges) =>
        instance => new UpgradeBlockViewModel(meta, instance, items, prices, badges);

    /// <summary>The configuration's equipment settings, read as they stand.</summary>
    public static EquipmentConfigRef EquipmentConfig(GameConfigRef config) => config.equipmentConfig!;

    /// <summary>Every factory over the given openers' services, for openers made outside a meta scope.</summary>
    public static EquipmentFactories ByHand(IMetaModel meta, IMetaUIModel ui, EquipmentTopBars bars, EquipmentBadgeFactories badges, IItemViewModelFactory items,
        PriceButtonViewModelFactory prices, GameConfigRef config, EquipmentScreens openers)
    {
        // The order follows the dependencies: slots and list entries capture live, the worn panel
        // captures slot, and the screen captures the panel and the list entry. When called from
        // the by-hand constructor, openers.Factories is still null, so this method may take the
        // openers' methods as delegates but must not read their factories.
        var live = Live(meta);
        var slot = Slot(live, badges.slot, ui);
        var listItem = ListItem(meta, ui, live, badges.context);
        var current = Current(slot, meta, config, openers.ShowItemDetailsDialog);
        return new EquipmentFactories(live, Fixed, slot, listItem, current,
            Screen(meta, ui, current, listItem, bars.currencyBarFactory, openers.ShowEquipmentFusionDialog, openers.ShowItemDetailsDialog,
                bars.levelInfoFactory, badges.context),
            FusionListItem(meta, ui, live, badges.fusionDialog), UpgradeBlock(meta, items, prices, badges.context));
    }
}

/// <summary>
/// The equipment screens' openers over one meta scope: the screen, details, recycle, fusion and its instructions
/// each show one at a time; the success dialogs any number. Every view model is disposed after its dialog closed.
/// </summary>
public sealed class EquipmentScreens
{
    private readonly IRootViewModel _root;
    /// <summary>
    /// Separate openers keep the dialog kinds apart, so an open screen does not occupy the opener
    /// that its details dialog needs.
    /// </summary>
    private readonly SingleDialogOpener _screen, _details, _recycle, _fusion, _instructions;
    private readonly ILocalization _localization;
    private readonly IItemViewModelFactory _items;
    private readonly ShowLocalizedTextHint _hint;
    private readonly GameConfigRef _config;

    /// <summary>Openers whose factories are made here, by hand.</summary>
    public EquipmentScreens(IRootViewModel root, IMetaModel meta, IMetaUIModel ui, EquipmentTopBars bars, ILocalization localization,
        IItemViewModelFactory items, PriceButtonViewModelFactory prices, ShowLocalizedTextHint hint, GameConfigRef config, EquipmentBadgeFactories? badges = null)
        : this(root, meta, ui, bars, localization, items, hint, config, badges ?? EquipmentBadgeFactories.Over(meta), null)
    {
        // Building the factories needs this object's Show methods, so it can happen only after the
        // chained constructor has run with null. The property is filled before the new object
        // reaches its caller.
        Factories = EquipmentFactories.ByHand(meta, ui, bars, Badges, items, prices, config, this);
    }

    /// <summary>Openers over the meta scope's factories.</summary>
    public EquipmentScreens(IRootViewModel root, IMetaModel meta, IMetaUIModel ui, EquipmentTopBars bars, ILocalization localization,
        IItemViewModelFactory items, ShowLocalizedTextHint hint, GameConfigRef config, EquipmentBadgeFactories badges, EquipmentFactories? factories)
    {
        Badges = badges;
        _root = root;
        Meta = meta;
        Ui = ui;
        Bars = bars;
        _localization = localization;
        _items = items;
        _hint = hint;
        _config = config;
        // Null is accepted for the by-hand constructor, which assigns the property right
        // afterwards. Live, Fixed, Slot and the dialogs made from factories need a value here.
        Factories = factories!;
        _screen = new(_root);
        _details = new(_root);
        _recycle = new(_root);
        _fusion = new(_root);
        _instructions = new(_root);
        // World.Current must exist when openers are constructed. Paths already present in its
        // resources are skipped, so a second instance registers nothing twice.
        EquipmentTemplates.EnsureRegistered(World.Current.Resources);
    }

    public IMetaModel Meta { get; }
    public IMetaUIModel Ui { get; }
    public EquipmentTopBars Bars { get; }
    public EquipmentBadgeFactories Badges { get; }
    public EquipmentFactories Factories { get; }
    public EquipmentItemViewModelFactory Live => Factories.live;
    public EquipmentItemViewModelFromDescriptorFactory Fixed => Factories.@fixed;

    /// <summary>
    /// Read from the game configuration on each access, not stored at construction.
    /// </summary>
    public EquipmentConfigRef Config => EquipmentFactories.EquipmentConfig(_config);

    public EquipmentSlotViewModel Slot(Observable<(bool filled, long id)> contents, Action<long>? click, string sprite, bool wide, EquipmentRarityGroupRef? rarity) =>
        Factories.slot(contents, click, sprite, wide, rarity);

    public EquipmentScreenViewModel CreateScreen(DialogsStack stack) => Factories.screen(stack);

    /// <summary>
    /// The model is made inside the lambda, so creating it is left to the opener and does not
    /// happen before Show is called.
    /// </summary>
    public Task ShowEquipmentScreen(DialogsStack stack, CancellationToken token) => _screen.Show(() => CreateScreen(stack), true, token);

    /// <summary>
    /// The recycle opener goes in as a delegate, so the details dialog can start recycling without
    /// a reference to this class. Live data comes from Meta by id, while Fixed builds cards from
    /// descriptors.
    /// </summary>
    public Task ShowItemDetailsDialog(long id, DialogsStack stack, CancellationToken token) =>
        _details.Show(() => new ItemDetailsDialogViewModel(id, Meta, Ui, ShowEquipmentRecycleDialog, Factories.upgradeBlock,
            Fixed, Bars.currencyBarWithExtrasFactory, Badges.context, _localization, stack), false, token);

    /// <summary>
    /// onCommitted may be null and is handed on as it is; it lets the caller react to a committed
    /// recycle.
    /// </summary>
    public Task ShowEquipmentRecycleDialog(long id, Action? onCommitted, DialogsStack stack, CancellationToken token) =>
        _recycle.Show(() => new EquipmentRecycleDialogViewModel(Meta, id, _items, Live, Fixed, Bars.currencyBarFactory, stack, onCommitted), true, token);

    /// <summary>
    /// Fusion receives the success and instruction openers as delegates, so its follow-up dialogs
    /// come back through this object. The empty lambda fills a callback for which nothing needs
    /// doing here.
    /// </summary>
    public EquipmentFusionDialogViewModel CreateFusion(DialogsStack stack) =>
        new(Meta, Ui, stack, Fixed, Factories.fusionListItem, Factories.slot, Config, () => { }, ShowFusionSuccessSingleDialog, ShowFusionSuccessMultipleDialog,
            ShowFusionInstructionsDialog, Bars.currencyBarFactory, Bars.levelInfoFactory, _hint);

    public Task ShowEquipmentFusionDialog(DialogsStack stack, CancellationToken token) => _fusion.Show(() => CreateFusion(stack), true, token);

    public Task ShowFusionInstructionsDialog(DialogsStack stack, CancellationToken ct) =>
        _instructions.Show(() => new EquipmentFusionInstructionsDialogViewModel(Config, Fixed, Slot, stack), false, ct);

    /// <summary>
    /// The using declaration holds the model across the await and disposes it when the dialog's
    /// task ends, whether by completion, cancellation or an exception. A fresh model per call lets
    /// several of these overlap. Returning the task without awaiting it would dispose the model
    /// while its dialog is still shown.
    /// </summary>
    public async Task ShowFusionSuccessSingleDialog(long id, DialogsStack stack, CancellationToken token)
    {
        using var dialog = new EquipmentFusionSuccessSingleDialogViewModel(Fixed, Meta, id, stack, _localization);
        await _root.ShowDialog(dialog, true, token);
    }

    /// <summary>
    /// Keeps the model for the length of the await, as the single-item dialog does. Its cards are
    /// built from ids through Live, so the ids must refer to items the model can look up.
    /// </summary>
    public async Task ShowFusionSuccessMultipleDialog(long[] ids, DialogsStack stack, CancellationToken token)
    {
        using var dialog = new EquipmentFusionSuccessMultipleDialogViewModel(ids, Live, stack, Config);
        await _root.ShowDialog(dialog, true, token);
    }
}
