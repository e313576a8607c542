using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Meta.Equipment.Fusion;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Portable.Reference;
using R3;

using Brask.Game.Ui.Meta.Landing;

namespace Brask.Game.Ui.Meta.Equipment;

/// <summary>
/// The equipment screens' openers over one meta scope: the screen, details, recycle, fusion and its instructions
/// each show one at a time; the success dialogs any number. Every view model is disposed after its dialog closed.
/// </summary>
public sealed class EquipmentScreens
{
    private readonly IRootViewModel _root;
    private readonly SingleDialogOpener _screen, _details, _recycle, _fusion, _instructions;
    private readonly ILocalization _localization;
    private readonly IItemViewModelFactory _items;
    private readonly PriceButtonViewModelFactory _prices;
    private readonly ShowLocalizedTextHint _hint;
    private readonly GameConfigRef _config;

    public EquipmentScreens(IRootViewModel root, IMetaModel meta, IMenuMarks ui, EquipmentTopBars bars, ILocalization localization,
        IItemViewModelFactory items, PriceButtonViewModelFactory prices, ShowLocalizedTextHint hint, GameConfigRef config, EquipmentBadgeFactories? badges = null)
    {
        Badges = badges ?? EquipmentBadgeFactories.Over(meta);
        _root = root;
        Meta = meta;
        Ui = ui;
        Bars = bars;
        _localization = localization;
        _items = items;
        _prices = prices;
        _hint = hint;
        _config = config;
        _screen = new(_root);
        _details = new(_root);
        _recycle = new(_root);
        _fusion = new(_root);
        _instructions = new(_root);
        Live = id => new EquipmentItemViewModel(id, meta);
        Fixed = d => new EquipmentItemViewModel(d);
        EquipmentTemplates.EnsureRegistered(World.Current.Resources);
    }

    public IMetaModel Meta { get; }
    public IMenuMarks Ui { get; }
    public EquipmentTopBars Bars { get; }
    public EquipmentBadgeFactories Badges { get; }
    public EquipmentItemViewModelFactory Live { get; }
    public EquipmentItemViewModelFromDescriptorFactory Fixed { get; }

    /// <summary>The configuration's equipment settings; the screens cannot be built without them.</summary>
    public EquipmentConfigRef Config => _config.equipmentConfig
        ?? throw new InvalidOperationException("GameConfigRef names no equipmentConfig.");

    public EquipmentSlotViewModel Slot(Observable<(bool filled, long id)> contents, Action<long>? click, string sprite, bool wide, EquipmentRarityGroupRef? rarity) =>
        new(contents, click, Live, sprite, wide, rarity, Badges.slot, Ui);

    public EquipmentScreenViewModel CreateScreen(DialogsStack stack) =>
        new(Meta, Ui, stack, st => new CurrentEquipmentViewModel(Slot, Meta, Config, ShowItemDetailsDialog, st),
            (id, click) => new EquipmentListItemViewModel(Meta, Ui, id, Live, Badges.context, click), Bars, ShowEquipmentFusionDialog, ShowItemDetailsDialog,
            Badges.context);

    public Task ShowEquipmentScreen(DialogsStack stack, CancellationToken token) => _screen.Show(() => CreateScreen(stack), true, token);

    public Task ShowItemDetailsDialog(long id, DialogsStack stack, CancellationToken token) =>
        _details.Show(() => new ItemDetailsDialogViewModel(id, Meta, Ui, ShowEquipmentRecycleDialog,
            instance => new UpgradeBlockViewModel(Meta, instance, _items, _prices, Badges.context),
            Fixed, Bars, Badges.context, _localization, stack), false, token);

    public Task ShowEquipmentRecycleDialog(long id, Action? onCommitted, DialogsStack stack, CancellationToken token) =>
        _recycle.Show(() => new EquipmentRecycleDialogViewModel(Meta, id, _items, Live, Fixed, Bars, stack, onCommitted), true, token);

    public EquipmentFusionDialogViewModel CreateFusion(DialogsStack stack) =>
        new(Meta, Ui, stack, Fixed, (id, main, components, click) => new EquipmentFusionListItemViewModel(Meta, Ui, Live, id, main, components, click, Badges.fusionDialog),
            Slot, Config, () => { }, ShowFusionSuccessSingleDialog, ShowFusionSuccessMultipleDialog, ShowFusionInstructionsDialog, Bars,
            _hint);

    public Task ShowEquipmentFusionDialog(DialogsStack stack, CancellationToken token) => _fusion.Show(() => CreateFusion(stack), true, token);

    public Task ShowFusionInstructionsDialog(DialogsStack stack) =>
        _instructions.Show(() => new EquipmentFusionInstructionsDialogViewModel(Config, Fixed, Slot, stack), true, CancellationToken.None);

    public async Task ShowFusionSuccessSingleDialog(long id, DialogsStack stack)
    {
        using var dialog = new EquipmentFusionSuccessSingleDialogViewModel(Fixed, Meta, id, stack, _localization);
        await _root.ShowDialog(dialog, true, CancellationToken.None);
    }

    public async Task ShowFusionSuccessMultipleDialog(long[] ids, DialogsStack stack)
    {
        using var dialog = new EquipmentFusionSuccessMultipleDialogViewModel(ids, Live, stack, Config);
        await _root.ShowDialog(dialog, true, CancellationToken.None);
    }
}
