using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.Equipment;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Ivra;
using Brask.Reference;
using Platform.Engine.Reactive;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Chests;

/// <summary>The tooltip of a locked chest slot: what one chest of the source may hold.</summary>
public static class ChestDistributorTooltip
{
    /// <summary>One tooltip per chest source record: every slot of the record shares it.</summary>
    public sealed class Context : TooltipContext
    {
        public Context(ChestDistributorRef distributor) : base(distributor)
        {
            this.distributor = distributor;
            contents = distributor.rewardChest?.contents ?? new Dictionary<EntityRefId, long>();
        }

        public ChestDistributorRef distributor { get; }
        public IDictionary<EntityRefId, long> contents { get; }
    }

    public sealed class ViewModel : WithCompositeDisposable, ITooltipViewModel
    {
        /// <param name="contents">Item or equipment view models, one per card, in order.</param>
        /// <param name="chest">The chest whose name and hint the view shows above the cards.</param>
        public ViewModel(IEnumerable<IDisposable> contents, ChestRef? chest = null)
        {
            Add(onReopen);
            Add(destroy);
            Add(onDestroyed);
            Add(hide);
            nameLid = chest?.lidName;
            hintLid = chest?.lidTooltipHint;
            items = contents.ToList().ToDisposableSelectionCollection(c => new DelayedShowItemCard(c));
            Add(items);
        }

        public Subject<Unit> onReopen { get; } = new();
        public GatedCommand<Unit> hide { get; } = new();
        public Subject<Unit> destroy { get; } = new();
        public Subject<Unit> onDestroyed { get; } = new();
        public IDisposableSelectionCollectionModel<DelayedShowItemCard> items { get; }
        public string? nameLid { get; }
        public string? hintLid { get; }
    }

    /// <summary>One card of the tooltip: an item with a count or a piece of equipment.</summary>
    public sealed class DelayedShowItemCard : WithCompositeDisposable
    {
        public DelayedShowItemCard(IDisposable element)
        {
            inventiryItem = element as IItemViewModel;
            equipmentItem = element as EquipmentItemViewModel;
            // Equipment cards repeat one view model; disposing it twice does nothing.
            Add(element);
        }

        public IItemViewModel? inventiryItem { get; }
        public EquipmentItemViewModel? equipmentItem { get; }
        public bool isInventoryItem => inventiryItem is not null;
        public bool isEquipmentItem => equipmentItem is not null;
    }
}
