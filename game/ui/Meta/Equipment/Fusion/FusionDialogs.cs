/*
 * Supplies the fusion list's entries and the dialogs shown around a fusion. A list entry derives
 * its selected and locked state from the target and slot streams it is given and passes clicks
 * back by id. The instructions dialog walks the example item through its levels, and the single
 * success dialog rebuilds the state before the fusion by going one level back from the item as it
 * is now. The multiple success dialog queues its cards and releases them by timer or by tap; both
 * drain the same queue, so a card is started once.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Collections;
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

namespace Brask.Game.Ui.Meta.Equipment.Fusion;

/// <summary>One candidate of the fusion dialog's list: its card and whether it is target, component or locked.</summary>
public sealed class EquipmentFusionListItemViewModel : WithCompositeDisposable
{
    /// <summary>
    /// The streams are assigned before the badge is created because the badge factory reads these
    /// properties; creating it earlier would pass nulls.
    /// </summary>
    public EquipmentFusionListItemViewModel(IMetaModel meta, IMetaUIModel ui, EquipmentItemViewModelFactory itemFactory, long instanceId,
        Observable<(bool filled, long id)> mainSlotInfo, Observable<(bool filled, long id)[]> componentInstanceIds,
        BadgeEquipmentViewModelForFusionDialogFactoryDelegate badgeEquipmentViewModelForFusionDialogFactory, Action<long>? onSlotClicked)
    {
        this.instanceId = instanceId;
        item = itemFactory(instanceId);
        Add(item);
        var equipment = meta.equipment;
        isItemHiglighted = ui.changed.Select(_ => ui.IsElementHighlighted(new UIElementId("FusionComponentsItem", MenuMarkKeys.LowBits(instanceId))));
        // An item that has left the inventory turns into the blank descriptor, which Locked treats
        // as locked while another item is the target.
        var descriptor = meta.changed.Select(_ => equipment.GetEquipmentInfo(instanceId, out var d) ? d : EquipmentDescriptor.blank);
        isSelectedMain = mainSlotInfo.Select(t => t.filled && t.id == instanceId);
        isSelectedComponent = componentInstanceIds.Select(c => c.Any(s => s.filled && s.id == instanceId));
        // Needs a value from all three sources before it emits; DistinctUntilChanged drops
        // recalculations that leave the state as it was.
        isLocked = mainSlotInfo.CombineLatest(componentInstanceIds, descriptor, (t, c, d) => Locked(equipment, instanceId, t, c, d)).DistinctUntilChanged();
        isEquipped = meta.changed.Select(_ => equipment.isEquipped(instanceId));
        badgeEquipmentViewModel = badgeEquipmentViewModelForFusionDialogFactory(isSelectedMain, isSelectedComponent, isLocked, instanceId);
        Add(badgeEquipmentViewModel);
        var click = new GatedCommand<Unit>();
        Add(click);
        slotClicked = click;
        Add(click.Subscribe(_ => onSlotClicked?.Invoke(instanceId)));
    }

    public long instanceId { get; }
    public EquipmentItemViewModel item { get; }
    public Observable<bool> isEquipped { get; }
    public Observable<bool> isSelectedMain { get; }
    public Observable<bool> isSelectedComponent { get; }
    public Observable<bool> isLocked { get; }
    public BadgeEquipmentViewModel badgeEquipmentViewModel { get; }
    public IReactiveCommand<Unit> slotClicked { get; }
    public Observable<bool> isItemHiglighted { get; }

    /// <summary>
    /// Mirrors what a click could do: without a target everything can be picked, and the target
    /// itself can be deselected. With slots (12, empty), item 12 is unlocked because it is held,
    /// and item 15 only if it passes the rule of slot 1. Once all slots are filled, every item that
    /// is neither target nor held is locked.
    /// </summary>
    public static bool Locked(IEquipmentMetaModel equipment, long id, (bool filled, long id) target, (bool filled, long id)[] components, EquipmentDescriptor d)
    {
        if (!target.filled || target.id == id) return false;
        if (d.itemRef is null) return true;
        if (EquipmentItemViewModel.Step(d) is not { usableAsComponent: true }) return true;
        for (var i = 0; i < components.Length; i++)
        {
            // The index has to be the slot's position, since each position has its own match rule.
            if (!components[i].filled && equipment.IsValidComponents(id, target.id, i)) return false;
            if (components[i].filled && components[i].id == id) return false;
        }
        return true;
    }
}

/// <summary>The fusion path of the configuration's example item, one entry per fusion level.</summary>
public sealed class EquipmentFusionInstructionsDialogViewModel : EquipmentDialogBase
{
    public EquipmentFusionInstructionsDialogViewModel(EquipmentConfigRef config, EquipmentItemViewModelFromDescriptorFactory itemFactory,
        EquipmentSlotViewModelFactory slotFactory, DialogsStack stack, TimeProvider? time = null)
        : base(stack, CloseDelay, time)
    {
        // One entry per fusion step: an example item with five steps is shown at levels 0 to 4.
        // The configuration has to name an example item with a step list.
        var levels = config.exampleItem!.fusionSteps!.Length;
        displayedSteps = Enumerable.Range(0, levels).ToList()
            .ToDisposableSelectionCollection(level => new FusionStepInfo(config, itemFactory, slotFactory, new EquipmentDescriptor(config.exampleItem, level, 0)));
        Add(displayedSteps);
    }

    public IDisposableSelectionCollectionModel<FusionStepInfo> displayedSteps { get; }

    public sealed class FusionStepInfo : WithCompositeDisposable
    {
        /// <summary>
        /// Shared by all steps; it reports an empty slot once and then completes, so these slots
        /// show a requirement and never an item.
        /// </summary>
        private static readonly Observable<(bool filled, long id)> _emptySlotInfo = Observable.Return((false, 0L));

        public FusionStepInfo(EquipmentConfigRef config, EquipmentItemViewModelFromDescriptorFactory itemFactory, EquipmentSlotViewModelFactory slotFactory,
            EquipmentDescriptor descriptor)
        {
            rootItem = itemFactory(descriptor);
            Add(rootItem);
            // A step of any other kind gives null, which marks the level as final and leaves the
            // requirement list empty. Unlike the fusion dialog, this does not limit the number of
            // rules, so a pattern of three shows three slots.
            var step = EquipmentItemViewModel.Step(descriptor) as EquipmentFusionUpgradableStepRef;
            isFinal = step is null;
            var rules = step?.fuseComponentsPattern ?? new List<EquipmentFusionComponentMatchRuleRef>();
            requiredComponents = rules.ToDisposableSelectionCollection(rule =>
            {
                var (sprite, wide) = EquipmentSlotHelpers.FindAppropriateIcon(rule, descriptor.itemRef!, config);
                // The click handler does nothing, as the slots are only for display. step cannot
                // be null here: without a step there are no rules to run this for.
                return slotFactory(_emptySlotInfo, _ => { }, sprite, wide, step!.rarity);
            });
            Add(requiredComponents);
        }

        public EquipmentItemViewModel rootItem { get; }
        public IDisposableSelectionCollectionModel<EquipmentSlotViewModel> requiredComponents { get; }
        public bool isFinal { get; }
    }
}

/// <summary>One item fused by hand: its new card, the stat changes and a newly unlocked perk.</summary>
public sealed class EquipmentFusionSuccessSingleDialogViewModel : EquipmentDialogBase
{
    /// <summary>
    /// Has to be created after the fusion is done, because the item's present level is taken as the
    /// result and the level below it as the starting point.
    /// </summary>
    public EquipmentFusionSuccessSingleDialogViewModel(EquipmentItemViewModelFromDescriptorFactory itemFactory, IMetaModel meta, long instanceId, DialogsStack stack,
        ILocalization localization, TimeProvider? time = null)
        : base(stack, CloseDelay, time)
    {
        var equipment = meta.equipment;
        if (!equipment.GetEquipmentInfo(instanceId, out var now))
        {
            // The item cannot be found, so the dialog closes itself. The list is still set, since
            // updatedStats is not nullable, while fusedItem and unlockedPerk stay null.
            updatedStats = Array.Empty<StatChangeViewModel>().ToDisposableSelectionCollection(s => s);
            Add(updatedStats);
            close.Execute(Unit.Default);
            return;
        }
        fusedItem = itemFactory(now);
        Add(fusedItem);
        // An item now at fusion level 3 is compared with level 2. Both sides use the present
        // upgrade level, so the rows show the effect of the fusion level alone.
        var previous = new EquipmentDescriptor(now.itemRef, now.fusionLevel - 1, now.upgradeLevel);
        updatedStats = GetAllStatsChanges(meta, previous, now).ToList().ToDisposableSelectionCollection(s => s);
        Add(updatedStats);
        var before = equipment.GetPerkForFusionLevel(now.itemRef, previous.fusionLevel);
        var after = equipment.GetPerkForFusionLevel(now.itemRef, now.fusionLevel);
        // Compares references: a perk counts as unlocked when the new level yields a record other
        // than the one before, including when there was none. The same record at both levels, or
        // none at the new one, shows nothing.
        if (after is not null && !ReferenceEquals(after, before))
        {
            unlockedPerk = new Brask.Game.Ui.Meta.Landing.PerkViewModel(after, localization, true);
            Add(unlockedPerk);
        }
    }

    public EquipmentItemViewModel? fusedItem { get; }
    public IDisposableSelectionCollectionModel<StatChangeViewModel> updatedStats { get; }
    public Brask.Game.Ui.Meta.Landing.PerkViewModel? unlockedPerk { get; }

    /// <summary>
    /// Appends the maximum level row to the stat rows. The + 1 matches StatRows in the fusion
    /// dialog, so a cap of 10 shows as 11 in both. The descriptor has to hold an item.
    /// </summary>
    public static IEnumerable<StatChangeViewModel> GetAllStatsChanges(IMetaModel meta, EquipmentDescriptor previous, EquipmentDescriptor now)
    {
        foreach (var row in GetEquipmentStatsChanges(meta, previous, now)) yield return row;
        var item = now.itemRef!;
        yield return new StatChangeViewModel(meta.equipment.getStatName(EquipmentStatNames.MaxLevelShort), meta.equipment.GetMaxItemLevel(item, previous.fusionLevel) + 1,
            meta.equipment.GetMaxItemLevel(item, now.fusionLevel) + 1);
    }

    /// <summary>
    /// The stat list comes from the item as it is now, and both values are read through the same
    /// call, so before and after differ only by the descriptor. Stats not marked as displayed are
    /// skipped.
    /// </summary>
    public static IEnumerable<StatChangeViewModel> GetEquipmentStatsChanges(IMetaModel meta, EquipmentDescriptor previous, EquipmentDescriptor now)
    {
        foreach (var stat in now.itemRef!.statRefs!)
            if (stat.isDisplayed)
                yield return new StatChangeViewModel(meta.equipment.getStatName(stat.statType ?? ""), meta.equipment.GetStatValue(previous, stat.statType ?? ""),
                    meta.equipment.GetStatValue(now, stat.statType ?? ""));
    }
}

/// <summary>Several items fused automatically: their cards appear one step apart; a background tap skips, then closes.</summary>
public sealed class EquipmentFusionSuccessMultipleDialogViewModel : EquipmentDialogBase, IAnimationEventListenerViewModel
{
    /// <summary>
    /// Cards not started yet, in the order of the fused ids. The timer chain and the background tap
    /// both take from it, so whichever comes first starts a card and the other no longer finds it.
    /// </summary>
    private readonly Queue<DelayedShowItemCard> itemAppearenceQueue = new();
    private readonly Subject<Unit> nextStepSubject = new();
    private readonly Subject<Unit> animationOverFlag = new();
    /// <summary>
    /// Set when the last card reports its event; until then a background tap starts the waiting
    /// cards instead of closing.
    /// </summary>
    private bool isClosable;

    public EquipmentFusionSuccessMultipleDialogViewModel(long[] fusedItems, EquipmentItemViewModelFactory itemViewFactory, DialogsStack stack, EquipmentConfigRef config,
        TimeProvider? time = null)
        : base(stack, TimeSpan.Zero, time)
    {
        Add(nextStepSubject);
        Add(animationOverFlag);
        Add(onEventCollected);
        // Filled in by the callback below, once per card, so it ends up as the last one. The
        // wiring further down relies on the cards having been created by then.
        DelayedShowItemCard? lastCard = null;
        itemCards = fusedItems.ToDisposableSelectionCollection(id =>
        {
            var card = new DelayedShowItemCard(itemViewFactory(id));
            itemAppearenceQueue.Enqueue(card);
            lastCard = card;
            return card;
        });
        Add(itemCards);
        var back = new GatedCommand<Unit>();
        Add(back);
        backgroundTap = back;
        // The first tap starts all waiting cards at once. A timer still pending then finds the
        // queue empty and does nothing. Further taps have no effect until the last card's event
        // makes the dialog closable.
        Add(back.Subscribe(_ =>
        {
            if (isClosable)
            {
                close.Execute(Unit.Default);
                return;
            }
            while (itemAppearenceQueue.TryDequeue(out var card)) card.startAnimation.OnNext(Unit.Default);
        }));
        Add(animationOverFlag.Subscribe(_ => isClosable = true));
        // Without cards there is no last card to listen to and nothing to start, so the animation
        // wiring is left out.
        if (lastCard is null) return;
        var clock = time ?? ObservableSystem.DefaultTimeProvider;
        var delay = TimeSpan.FromMilliseconds(config.multipleFusionCardShowDelayStepMs);
        // The dialog's own event starts the first card, and each started card schedules the next.
        // With a step of 200 ms, three cards start at 0, 200 and 400 ms after the event; the timer
        // at 600 ms finds the queue empty and the chain ends.
        Add(onEventCollected.Subscribe(_ => StartNext()));
        Add(nextStepSubject.SelectMany(_ => Observable.Timer(delay, clock)).Subscribe(_ => StartNext()));
        Add(lastCard.onEventCollected.Subscribe(_ => animationOverFlag.OnNext(Unit.Default)));
    }

    public IReactiveCommand<Unit> backgroundTap { get; }
    public IDisposableSelectionCollectionModel<DelayedShowItemCard> itemCards { get; }
    public Observable<Unit> isCardsAnimationFinished => animationOverFlag;
    public Subject<Unit> onEventCollected { get; } = new();

    /// <summary>
    /// Signals the next step only after a card was really taken, which is what stops the chain at
    /// the end of the queue.
    /// </summary>
    private void StartNext()
    {
        if (!itemAppearenceQueue.TryDequeue(out var card)) return;
        card.startAnimation.OnNext(Unit.Default);
        nextStepSubject.OnNext(Unit.Default);
    }

    /// <summary>
    /// Pairs a card with two signals running in opposite directions: the dialog fires
    /// startAnimation, and onEventCollected reports back. The dialog listens to the latter on the
    /// last card only.
    /// </summary>
    public sealed class DelayedShowItemCard : WithCompositeDisposable, IAnimationEventListenerViewModel
    {
        public DelayedShowItemCard(EquipmentItemViewModel itemModel)
        {
            item = itemModel;
            Add(item);
            Add(startAnimation);
            Add(onEventCollected);
        }

        public EquipmentItemViewModel item { get; }
        public Subject<Unit> startAnimation { get; } = new();
        public Subject<Unit> onEventCollected { get; } = new();
    }
}
