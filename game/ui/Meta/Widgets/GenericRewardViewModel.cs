using Brask.Game.Services.Localization;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.Equipment;
using Brask.Game.Ui.Shell;
using Brask.Game.Ui.Widgets;
using Brask.Ivra;
using Brask.Reference;
using Platform.Engine.Reactive;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Widgets;

/// <summary>Turns item counts into the cards of a fanfare: one card per piece of equipment, one card with its count for anything else.</summary>
public delegate IEnumerable<IDisposable> ItemsToViewModelCollection(IDictionary<EntityRefId, long> inventory);

/// <summary>Shows the reward fanfare in the layer and ends when it has closed.</summary>
public delegate Task ShowGenericReward(DialogsStack stack, LocalizedStringId caption, IDictionary<EntityRefId, long> reward, CancellationToken token);

/// <summary>
/// The reward fanfare: a caption and one card per received item, revealed one step apart after the dialog's own
/// animation; a background tap reveals the rest at once, and once the last card has played it closes.
/// </summary>
public sealed class GenericRewardViewModel : WithCompositeDisposable, IRootDialogViewModel, IAnimationEventListenerViewModel
{
    private readonly ReactiveProperty<bool> _isClosable = new(false);
    private readonly Queue<DelayedShowItemCard> _queue = new();
    private readonly Subject<Unit> _step = new();
    private readonly Subject<Unit> _animationOver = new();
    private readonly GatedCommand<Unit> _close = new();
    private DelayedShowItemCard? _lastCard;

    public GenericRewardViewModel(DialogsStack stack, IDictionary<EntityRefId, long> reward, LocalizedStringId caption,
        ItemsToViewModelCollection rewardItemFactory, MetaExperienceRef? config, Brask.Game.Ui.Meta.Tutorial.IMetaUIModel ui, TimeProvider? time = null)
    {
        Add(ui.OnElementVisible(Brask.Game.Ui.Meta.Tutorial.UIElementIdFactory.RewardFanfare()));
        dialogsStack = stack;
        this.caption = caption;
        foreach (var d in new IDisposable[] { closed, backgroundTap, _animationOver, _isClosable, _close, _step, onEventCollected }) Add(d);
        Add(_animationOver.Subscribe(_ => _isClosable.Value = true));
        Add(_close.Subscribe(u => closed.OnNext(u)));
        Add(backgroundTap.Subscribe(_ =>
        {
            if (_isClosable.Value)
            {
                _close.Execute(Unit.Default);
                return;
            }
            while (_queue.TryDequeue(out var card)) card.startAnimation.OnNext(Unit.Default);
        }));
        var delay = TimeSpan.FromMilliseconds(config?.rewardFanfareAnimationStepMS ?? 0);
        var clock = time ?? ObservableSystem.DefaultTimeProvider;
        Add(_step.SelectMany(_ => Observable.Timer(delay, clock)).Subscribe(_ =>
        {
            if (!_queue.TryDequeue(out var card)) return;
            card.startAnimation.OnNext(Unit.Default);
            _step.OnNext(Unit.Default);
        }));
        // Built here, not inside the collection's subscription, so a reward item without a builder fails the
        // construction instead of leaving an empty fanfare open.
        var items = new List<IDisposable>();
        try
        {
            foreach (var item in rewardItemFactory(reward)) items.Add(item);
        }
        catch
        {
            foreach (var item in items) item.Dispose();
            Dispose();
            throw;
        }
        itemCards = items.ToDisposableSelectionCollection(item =>
        {
            var card = new DelayedShowItemCard(item);
            _queue.Enqueue(card);
            _lastCard = card;
            return card;
        });
        Add(itemCards);
        if (_lastCard is not null)
        {
            Add(onEventCollected.Subscribe(_ => _step.OnNext(Unit.Default)));
            Add(_lastCard.onEventCollected.Subscribe(_ => _animationOver.OnNext(Unit.Default)));
        }
    }

    public DialogsStack dialogsStack { get; }
    public LocalizedStringId caption { get; }
    public IDisposableSelectionCollectionModel<DelayedShowItemCard> itemCards { get; }
    public GatedCommand<Unit> backgroundTap { get; } = new();
    public IReactiveCommand<Unit> close => _close;
    public Subject<Unit> closed { get; } = new();
    public Observable<Unit> isCardsAnimationFinished => _animationOver;
    public ReadOnlyReactiveProperty<bool> isClosable => _isClosable;
    public Subject<Unit> onEventCollected { get; } = new();

    /// <summary>One card of the fanfare; its view plays it on <see cref="startAnimation"/> and reports its animation event back.</summary>
    public sealed class DelayedShowItemCard : WithCompositeDisposable, IAnimationEventListenerViewModel
    {
        public DelayedShowItemCard(IDisposable item)
        {
            inventiryItem = item as IItemViewModel;
            equipmentItem = item as EquipmentItemViewModel;
            Add(item);
            Add(startAnimation);
            Add(onEventCollected);
        }

        public IItemViewModel? inventiryItem { get; }
        public bool isInventoryItem => inventiryItem is not null;
        public EquipmentItemViewModel? equipmentItem { get; }
        public bool isEquipmentItem => equipmentItem is not null;
        public Subject<Unit> startAnimation { get; } = new();
        public Subject<Unit> onEventCollected { get; } = new();
    }
}

/// <summary>The reward openers of the meta scope.</summary>
public static class RewardOpeners
{
    public static ItemsToViewModelCollection ItemsToViewModels(IReference reference, IItemViewModelFactory items,
        EquipmentItemViewModelFromDescriptorFactory equipment)
    {
        var inventory = new Dictionary<EntityRefId, EquipmentInventoryRef>();
        foreach (var record in reference.GetAll<EquipmentInventoryRef>()) inventory[record.id] = record;
        return reward => Enumerate(reward, inventory, items, equipment);
    }

    private static IEnumerable<IDisposable> Enumerate(IDictionary<EntityRefId, long> reward, Dictionary<EntityRefId, EquipmentInventoryRef> inventory,
        IItemViewModelFactory items, EquipmentItemViewModelFromDescriptorFactory equipment)
    {
        foreach (var (id, count) in reward)
        {
            if (inventory.TryGetValue(id, out var template))
            {
                if (count <= 0) continue;
                // One card per piece, all the same view model: disposing it again does nothing.
                var card = equipment(EquipmentUtilities.GenerateDescriptor(template));
                for (var i = 0; i < checked((int)count); i++) yield return card;
                continue;
            }
            yield return items.Create(id, count);
        }
    }

    public static ShowGenericReward ShowGenericReward(Brask.Game.Ui.Root.IRootViewModel root, ItemsToViewModelCollection items, MetaExperienceRef? config,
        Brask.Game.Ui.Meta.Tutorial.IMetaUIModel ui) =>
        async (stack, caption, reward, token) =>
        {
            using var dialog = new GenericRewardViewModel(stack, reward, caption, items, config, ui);
            await root.ShowDialog(dialog, true, token);
        };
}
