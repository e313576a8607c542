/*
 * Backs the dialog that undoes an item's upgrades in one of two modes, each with a preview card
 * and a list of refunds. Model changes drive both sides at once: the instance's descriptor feeds
 * the previews, and the refund rules are asked again for the lists. Switching the mode only flips
 * a flag, and commit reads that flag to choose the rule to run. The models are changed by commit
 * alone.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.TopPanel;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Brask.Rules.Equipment;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Meta.Equipment;

/// <summary>
/// Takes back an item's upgrades: downlevel resets the upgrade level with the refund of the spent prices, downfusion
/// steps the fusion level down with the step's refund. Commit closes, whatever the rule answered.
/// </summary>
public sealed class EquipmentRecycleDialogViewModel : EquipmentDialogBase
{
    /// <summary>
    /// False means downlevel, which is how the dialog opens; true means downfusion.
    /// </summary>
    private readonly ReactiveProperty<bool> _mode = new(false);

    public EquipmentRecycleDialogViewModel(IMetaModel meta, long instanceId, IItemViewModelFactory itemViewModelFactory, EquipmentItemViewModelFactory itemViewFactory,
        EquipmentItemViewModelFromDescriptorFactory itemFromDescriptorFactory, CurrencyBarViewModelFactory currencyBarFactory, DialogsStack stack, Action? onRecycleCommitted,
        TimeProvider? time = null)
        : base(stack, CloseDelay, time)
    {
        var equipment = meta.equipment;
        currencyBar = currencyBarFactory(typeof(EquipmentRecycleDialogViewModel));
        selectedItem = itemViewFactory(instanceId);
        // An instance that is not found, for example one that has left the inventory, reads as the
        // blank descriptor. The comparer lets through only a change of record, fusion level or
        // upgrade level, so other model changes do not rebuild the preview cards.
        var descriptor = meta.changed.Select(_ => equipment.GetEquipmentInfo(instanceId, out var d) ? d : EquipmentDescriptor.blank)
            .DistinctUntilChanged(DescriptorComparer.Instance).ToReadOnlyReactiveProperty(EquipmentDescriptor.blank);
        Add(descriptor);
        downlevelResult = Preview(descriptor, GetDownLeveledDescriptor, itemFromDescriptorFactory);
        downfusionResult = Preview(descriptor, GetDownFusionDescriptor, itemFromDescriptorFactory);
        // The refund is passed as a function and not as a value, because it has to be asked again
        // after each model change.
        downlevelRefunds = Refunds(meta, () => equipment.DownlevelRefund(instanceId), itemViewModelFactory);
        downfusionRefunds = Refunds(meta, () => equipment.DownfusionRefund(instanceId), itemViewModelFactory);
        // Prepend gives a subscriber a first answer without waiting for the count to change: 0
        // entries give false, 2 give true.
        hasDownlevelRefund = downlevelRefunds.ObserveCountChanged().Prepend(downlevelRefunds.Count).Select(c => c > 0);
        hasDownfusionRefund = downfusionRefunds.ObserveCountChanged().Prepend(downfusionRefunds.Count).Select(c => c > 0);
        Add(_mode);
        isModeDowngrade = _mode;
        var switchCommand = new GatedCommand<Unit>();
        Add(switchCommand);
        switchRecycleMode = switchCommand;
        Add(switchCommand.Subscribe(_ => _mode.Value = !_mode.Value));
        var commit = new GatedCommand<Unit>();
        Add(commit);
        commitRecycle = commit;
        Add(commit.Subscribe(_ =>
        {
            // The mode is read at the moment of commit, and the instance id is the one the dialog
            // was opened with.
            if (_mode.Value) equipment.DowngradeFusion(instanceId, true);
            else equipment.TryDownlevelEquipment(instanceId, true);
            // Execute only starts the close delay of 0.15 s, so the callback below runs before
            // closed is raised.
            close.Execute(Unit.Default);
            onRecycleCommitted?.Invoke();
        }));
    }

    public EquipmentItemViewModel selectedItem { get; }
    public Observable<EquipmentItemViewModel> downlevelResult { get; }
    public IDisposableSelectionCollectionModel<IItemViewModel> downlevelRefunds { get; }
    public Observable<bool> hasDownlevelRefund { get; }
    public Observable<EquipmentItemViewModel> downfusionResult { get; }
    public IDisposableSelectionCollectionModel<IItemViewModel> downfusionRefunds { get; }
    public Observable<bool> hasDownfusionRefund { get; }
    public ICurrencyBarViewModel currencyBar { get; }
    public Observable<bool> isModeDowngrade { get; }
    public IReactiveCommand<Unit> commitRecycle { get; }
    public IReactiveCommand<Unit> switchRecycleMode { get; }

    /// <summary>The live card and the bar are the opener's to dispose with the dialog.</summary>
    public override void Dispose()
    {
        // The base goes first: it ends the subscriptions and commands registered through Add, and
        // the preview cards with them. The live card and the bar were never registered there, so
        // they need their own calls.
        base.Dispose();
        selectedItem.Dispose();
        currencyBar.Dispose();
    }

    /// <summary>
    /// Fusion level 2 with upgrade level 5 becomes fusion level 2 with upgrade level 0, which a
    /// card shows as level 1.
    /// </summary>
    public static EquipmentDescriptor GetDownLeveledDescriptor(EquipmentDescriptor d) => new(d.itemRef, d.fusionLevel, 0);

    /// <summary>
    /// Fusion level 2 with upgrade level 5 becomes fusion level 1, still with upgrade level 5. At
    /// fusion level 0 the descriptor comes back unchanged, so the preview shows the item as it is.
    /// </summary>
    public static EquipmentDescriptor GetDownFusionDescriptor(EquipmentDescriptor d) =>
        d.fusionLevel > 0 ? new EquipmentDescriptor(d.itemRef, d.fusionLevel - 1, d.upgradeLevel) : d;

    private Observable<EquipmentItemViewModel> Preview(ReadOnlyReactiveProperty<EquipmentDescriptor> descriptor, Func<EquipmentDescriptor, EquipmentDescriptor> step,
        EquipmentItemViewModelFromDescriptorFactory factory)
    {
        // Owns the one preview card alive at a time; assigning the next disposes the last, and
        // disposing the dialog disposes the current one.
        var cards = new SerialDisposable();
        Add(cards);
        // The descriptor property emits its current value on subscription, so the first card is
        // built within this call and replaces the null seed before the stream is returned.
        var card = descriptor.Select(d =>
        {
            var c = factory(step(d));
            cards.Disposable = c;
            return c;
        }).ToReadOnlyReactiveProperty(null!);
        Add(card);
        return card;
    }

    private IDisposableSelectionCollectionModel<IItemViewModel> Refunds(IMetaModel meta, Func<IReadOnlyDictionary<EntityRefId, long>> refund, IItemViewModelFactory items)
    {
        // ToList takes a snapshot of the refund dictionary for each model change, and each of its
        // entries becomes an item view model through the factory. The collection is registered
        // with the dialog and goes when the dialog is disposed.
        var collection = meta.changed.Select(_ => (IEnumerable<KeyValuePair<EntityRefId, long>>)refund().ToList())
            .ToDisposableSelectionCollection(e => items.Create(e));
        Add(collection);
        return collection;
    }
}
