using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.Equipment;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Brask.Reference;
using Platform.Engine.Reactive;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Chests;

/// <summary>Opens the preview of a chest step's rewards in a layer.</summary>
public delegate Task ShowChestPreview(RegionProgressChestTrackerStepRef chest, DialogsStack stack, CancellationToken cancellationToken);

/// <summary>
/// A dialog with the rewards of one chest step and the room that earns it. Nothing in the menu opens it: the region
/// chests row shows the contents in its tooltip instead.
/// </summary>
public sealed class ChestPreviewViewModel : WithCompositeDisposable
{
    public static readonly TimeSpan CloseDelay = TimeSpan.FromSeconds(0.15);

    public ChestPreviewViewModel(RegionProgressChestTrackerStepRef chest, DialogsStack stack, IItemViewModelFactory itemFactory,
        EquipmentItemViewModelFromDescriptorFactory equipmentFactory, IReadOnlyDictionary<EntityRefId, EquipmentInventoryRef> equipment,
        TimeProvider? time = null)
    {
        dialogsStack = stack;
        requiredProgerss = chest.requiredProgressRoom;
        Add(closed);
        Add(close);
        Add(isCardsAnimationFinished);
        Add(close.Delay(CloseDelay, time ?? ObservableSystem.DefaultTimeProvider).Subscribe(_ => closed.OnNext(Unit.Default)));
        rewardItems = Rewards(chest.chestRef?.rewardChest?.contents, itemFactory, equipmentFactory, equipment)
            .ToDisposableSelectionCollection(r => r);
        Add(rewardItems);
    }

    public int requiredProgerss { get; }
    public IDisposableSelectionCollectionModel<PreviewReward> rewardItems { get; }
    public GatedCommand<Unit> close { get; } = new();
    public Subject<Unit> closed { get; } = new();
    public DialogsStack dialogsStack { get; }
    public ReactiveProperty<Unit> isCardsAnimationFinished { get; } = new(Unit.Default);

    private static List<PreviewReward> Rewards(Dictionary<EntityRefId, long>? contents, IItemViewModelFactory items,
        EquipmentItemViewModelFromDescriptorFactory equipmentFactory, IReadOnlyDictionary<EntityRefId, EquipmentInventoryRef> equipment)
    {
        var rewards = new List<PreviewReward>();
        foreach (var (id, count) in contents ?? new())
        {
            if (equipment.TryGetValue(id, out var template))
            {
                // One view model shown as many times as the count.
                var card = equipmentFactory(EquipmentUtilities.GenerateDescriptor(template));
                for (var i = 0; i < count; i++) rewards.Add(new PreviewReward(card));
                continue;
            }
            rewards.Add(new PreviewReward(items.Create(id, count)));
        }
        return rewards;
    }

    /// <summary>One reward card of the preview: an item or a piece of equipment, owned by the card.</summary>
    public sealed class PreviewReward : WithCompositeDisposable
    {
        public PreviewReward(IItemViewModel item)
        {
            itemReward = item;
            Add(item);
            Add(startAnimation);
        }

        public PreviewReward(EquipmentItemViewModel equipment)
        {
            equipmentReward = equipment;
            Add(equipment);
            Add(startAnimation);
        }

        public IItemViewModel? itemReward { get; }
        public EquipmentItemViewModel? equipmentReward { get; }
        public bool isItem => itemReward is not null;
        public bool isEquipment => equipmentReward is not null;
        public ReactiveProperty<Unit> startAnimation { get; } = new(Unit.Default);
    }
}
