/*
 * Turns the saved state of one owned piece of equipment into the streams and commands of its
 * details dialog. Each signal from the meta model makes the code look the item up again by its
 * instance id, and the card, stats, perks and currency bar are derived from that descriptor.
 * Commands call the equipment model directly and write nothing back into these streams.
 * UpgradeBlockViewModel keeps a descriptor of its own from the same signal, so the dialog and the
 * block share the instance id and the model, not state. What is created here is added to the
 * owning view model, which disposes it.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.TopPanel;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Brask.Reference;
using Brask.Rules.Equipment;
using Platform.Engine.Reactive;
using Platform.Engine.Rendering;
using Portable.Reference;
using R3;

using Brask.Game.Ui.Meta.Landing;

namespace Brask.Game.Ui.Meta.Equipment;

/// <summary>
/// The caller owns the returned block; the dialog adds it to its own disposables.
/// </summary>
public delegate UpgradeBlockViewModel UpgradeBlockViewModelFactory(long instanceId);

/// <summary>
/// The details of one owned item: card, rarity line, displayed stats, perks, equipped state, equip and unequip,
/// the upgrade block and the way to recycling.
/// </summary>
public sealed class ItemDetailsDialogViewModel : EquipmentDialogBase
{
    public ItemDetailsDialogViewModel(long equipmentInstanceId, IMetaModel metaModel, IMetaUIModel ui, ShowEquipmentRecycleDialog openRecycleDialog,
        UpgradeBlockViewModelFactory upgradeBlockViewModelFactory, EquipmentItemViewModelFromDescriptorFactory itemFactory, CurrencyBarWithExtrasViewModelFactory currencyBarDialog,
        BadgeEquipmentViewModelFactoryDelegate badgeEquipmentViewModelFactory, ILocalization localization, DialogsStack stack, TimeProvider? time = null)
        : base(stack, CloseDelay, time)
    {
        var equipment = metaModel.equipment;
        // The first element id carries bits of the instance id and so stands for this item, while
        // the second uses the fixed key 0 and reports the dialog whichever item it shows.
        Add(ui.OnElementVisible(new UIElementId("EquipmentItemDetailsDialog", MenuMarkKeys.LowBits(equipmentInstanceId))));
        Add(ui.OnElementVisible(new UIElementId("EquipmentAnyItemDetailsDialog", 0)));
        // The three highlight streams ask again at each UI change, so a highlight that starts or
        // ends while the dialog is open still reaches the buttons.
        equipButtonHighlighted = ui.changed.Select(_ => ui.IsElementHighlighted(new UIElementId("EquipmentItemEquipButton", 0)));
        maxUpgradeButtonHighlighted = ui.changed.Select(_ => ui.IsElementHighlighted(new UIElementId("EquipmentItemMaxUpgradeButton", 0)));
        closeButtonHighlighted = ui.changed.Select(_ => ui.IsElementHighlighted(new UIElementId("EquipmentItemCloseButton", 0)));
        badgeViewModel = badgeEquipmentViewModelFactory(BadgeContexts.ItemDetailsDialogEquip, equipmentInstanceId);
        Add(badgeViewModel);

        // An id the model no longer finds gives the blank descriptor instead of an error. The
        // comparer holds back equal descriptors, so a meta change that does not touch this item
        // rebuilds neither card nor bar.
        var descriptor = metaModel.changed.Select(_ => equipment.GetEquipmentInfo(equipmentInstanceId, out var d) ? d : EquipmentDescriptor.blank)
            .DistinctUntilChanged(DescriptorComparer.Instance).ToReadOnlyReactiveProperty(EquipmentDescriptor.blank);
        Add(descriptor);
        // Code below that reads itemRef without a null check has to start from this stream. When
        // the item disappears nothing is emitted here, so the last card, stats and perks stay as
        // they were.
        var known = descriptor.Where(d => d.itemRef is not null);

        // Holds the current bar: assigning a new one disposes the one before, and assigning null
        // just disposes it.
        var bar = new SerialDisposable();
        Add(bar);
        // This starts from descriptor and not from known, so a descriptor without an itemRef also
        // gets through, which disposes the old bar and publishes null.
        currencyBar = descriptor.Select(d =>
        {
            ICurrencyBarViewModel? built = null;
            if (d.itemRef is { } record)
                try
                {
                    /// <summary>
                    /// A category that resolves to no currency still gets a bar, built with an
                    /// empty list of extras.
                    /// </summary>
                    built = currencyBarDialog(typeof(ItemDetailsDialogViewModel),
                        equipment.ResolveCurrency(record.category!) is { } parts ? new[] { parts } : Array.Empty<CurrencyRef>());
                }
                catch (Exception)
                {
                    // A bar that cannot be built leaves the dialog without one.
                    built = null;
                }
            bar.Disposable = built;
            return built;
        }).ToReadOnlyReactiveProperty();
        Add((IDisposable)currencyBar);

        var cards = new SerialDisposable();
        Add(cards);
        // The property runs the factory once per descriptor and shares the card. With a plain
        // Select each subscriber would build its own, and the serial disposable would dispose the
        // card another subscriber was still showing. It holds null until the first known
        // descriptor, which is why item filters nulls out.
        var card = known.Select<EquipmentDescriptor, EquipmentItemViewModel?>(d =>
        {
            EquipmentItemViewModel? c = itemFactory(d);
            cards.Disposable = c;
            return c;
        }).ToReadOnlyReactiveProperty();
        Add(card);
        item = card.Where(c => c is not null).Select(c => c!);
        // The text appears once the card has given both its rarity name and its fusion marker.
        // Switch drops the previous card's streams when a new card arrives, so a disposed card
        // cannot overwrite the line.
        rarityDescription = item.Select(c => c.rarityName.CombineLatest(c.fusionDescr, (name, marker) => LocalizationExtensions.GetStringSafe(localization, name) + " " + marker)).Switch();

        // Rows are read for the descriptor at hand, so a level gained gives new values. ToList
        // does the reading at once, not later when the rows are enumerated, and an item without
        // stat references gives an empty list.
        modifiers = known.Select(d => (IEnumerable<(LocalizedStringId label, int value)>)(d.itemRef!.statRefs ?? Array.Empty<EquipmentStatRef>())
                .Where(s => s.isDisplayed)
                .Select(s => (equipment.getStatName(s.statType ?? ""), equipment.GetStatValue(d, s.statType ?? ""))).ToList())
            .ToDisposableSelectionCollection(row => new EquipmentStatDisplayViewModel(row.label, row.value));
        Add(modifiers);
        // An item at upgrade level 0 cannot be recycled; from level 1 on it can.
        canRecycle = known.Select(d => d.upgradeLevel > 0);
        var recycleCommand = new GatedCommand<Unit>(canRecycle, true);
        Add(recycleCommand);
        recycle = recycleCommand;
        // The recycle dialog opens on the next stack, so this one stays open beneath it until the
        // callback passed here runs close. Its task is not awaited, and closing this dialog does
        // not cancel it.
        Add(recycleCommand.Subscribe(_ => EquipmentScreenViewModel.Forget(openRecycleDialog(equipmentInstanceId,
            () => close.Execute(Unit.Default), dialogsStack.nextStack, CancellationToken.None))));
        var equipCommand = new GatedCommand<Unit>();
        var unequipCommand = new GatedCommand<Unit>();
        Add(equipCommand);
        Add(unequipCommand);
        equip = equipCommand;
        unequip = unequipCommand;
        // The dialog closes whatever the rule answered.
        Add(equipCommand.Subscribe(_ =>
        {
            equipment.TryEquipItem(equipmentInstanceId);
            close.Execute(Unit.Default);
        }));
        Add(unequipCommand.Subscribe(_ =>
        {
            equipment.TryUnequipItem(equipmentInstanceId);
            close.Execute(Unit.Default);
        }));
        upgrades = upgradeBlockViewModelFactory(equipmentInstanceId);
        Add(upgrades);
        // A slot counts when its content is flagged as present and holds this instance id, so an
        // empty slot cannot match by its id alone. The slots are read again at each meta change,
        // and the same answer may be emitted several times in a row.
        isEquipped = metaModel.changed.Select(_ => equipment.GetEquipmentSlots().Any(s => equipment.GetSlotContent(s) is (true, var id) && id == equipmentInstanceId));
        var perkFactory = GetPerkViewModelFactory(localization);
        // A descriptor whose perk list is null is filtered out and leaves the collection
        // untouched, whereas an empty list passes and empties it.
        perks = known.Where(NotNullPerks).Select(perkFactory).ToDisposableSelectionCollection(p => p);
        Add(perks);
    }

    public Observable<EquipmentItemViewModel> item { get; }
    public Observable<string> rarityDescription { get; }
    public IDisposableSelectionCollectionModel<EquipmentStatDisplayViewModel> modifiers { get; }
    public IReactiveCommand<Unit> recycle { get; }
    public Observable<bool> canRecycle { get; }
    public Observable<bool> isEquipped { get; }
    public IReactiveCommand<Unit> equip { get; }
    public IReactiveCommand<Unit> unequip { get; }
    public UpgradeBlockViewModel upgrades { get; }
    public BadgeEquipmentViewModel badgeViewModel { get; }
    public ReadOnlyReactiveProperty<ICurrencyBarViewModel?> currencyBar { get; }
    public IDisposableSelectionCollectionModel<PerkViewModel> perks { get; }
    public Observable<bool> equipButtonHighlighted { get; }
    public Observable<bool> maxUpgradeButtonHighlighted { get; }
    public Observable<bool> closeButtonHighlighted { get; }

    /// <summary>
    /// Gives null when the descriptor has no matching step; the perk factory below relies on that
    /// not happening.
    /// </summary>
    public static EquipmentRarityGroupRef? GetItemRarity(EquipmentDescriptor descriptor) => EquipmentItemViewModel.Step(descriptor)?.rarity;

    public static bool NotNullPerks(EquipmentDescriptor descriptor) => descriptor.itemRef?.perks is not null;

    /// <summary>Perks by ascending rarity order (stable); those at or below the item's rarity are active.</summary>
    public static Func<EquipmentDescriptor, IEnumerable<PerkViewModel>> GetPerkViewModelFactory(ILocalization localization) => d =>
    {
        // The item's own rarity is the threshold for its perks. With an order of 2 and perks of
        // orders 3, 1 and 2, the result is 1 active, 2 active, 3 inactive. The descriptor must
        // have a rarity, or this line throws.
        var own = GetItemRarity(d)!.sortingOrder;
        return (d.itemRef?.perks ?? new List<EquipmentPerkRef>())
            .OrderBy(p => p.rarity!.sortingOrder)
            .Select(p => new PerkViewModel(p, localization, own >= p.rarity!.sortingOrder))
            .ToList();
    };
}

/// <summary>The upgrade controls of the details dialog: one level for its price, or as many as affordable.</summary>
public sealed class UpgradeBlockViewModel : WithCompositeDisposable
{
    private readonly Subject<IDisposable?> _upgradeEffect = new();
    private readonly Subject<Unit> _onUpgradeMaxSuccess = new();
    private readonly Subject<Unit> _onUpgradeMaxFailed = new();

    /// <summary>
    /// The streams build on one another: descriptor gives the price and the level cap, the price
    /// with the inventory gives canUpgrade, and the cap gives the gate shared by both upgrade
    /// controls.
    /// </summary>
    public UpgradeBlockViewModel(IMetaModel metaModel, long instanceId, IItemViewModelFactory itemViewModelFactory, PriceButtonViewModelFactory priceButtonViewModel,
        BadgeEquipmentViewModelFactoryDelegate badgeEquipmentViewModelFactory)
    {
        var equipment = metaModel.equipment;
        badgeLevelUpViewModel = badgeEquipmentViewModelFactory(BadgeContexts.ItemDetailsDialogLevelUp, instanceId);
        Add(badgeLevelUpViewModel);
        var descriptor = metaModel.changed.Select(_ => equipment.GetEquipmentInfo(instanceId, out var d) ? d : new EquipmentDescriptor(null, 0, 0))
            .ToReadOnlyReactiveProperty(new EquipmentDescriptor(null, 0, 0));
        Add(descriptor);
        // Prices are compared by reference, so a new dictionary counts as a new price even with
        // equal contents. A null price means there is nothing to pay for, and it makes canUpgrade
        // false.
        var price = descriptor.Select(d => (IReadOnlyDictionary<EntityRefId, long>?)equipment.GetUpgradePrice(d))
            .DistinctUntilChanged(ReferenceEqualityComparer.Instance as IEqualityComparer<IReadOnlyDictionary<EntityRefId, long>?>)
            .ToReadOnlyReactiveProperty(null);
        Add(price);
        // Both inputs matter: a meta change may alter what the inventory can cover while the price
        // stays the same, and a level gained may alter the price.
        var can = metaModel.changed.CombineLatest(price, (_, p) => p is not null && metaModel.inventory.CanTake(p)).DistinctUntilChanged()
            .ToReadOnlyReactiveProperty(false);
        Add(can);
        canUpgrade = can;
        // The last fusion step has index length minus one: with 4 steps, fusion level 3 is final
        // and 2 is not. Missing steps count as length 0, so level 0 is already final.
        var finalFusion = descriptor.Select(d => d.fusionLevel >= (d.itemRef?.fusionSteps?.Length ?? 0) - 1);
        // The cap depends on the fusion level, so an item can be at its maximum now and gain room
        // again after a fusion. A missing item is not at its maximum.
        var currentMax = descriptor.Select(d => d.itemRef is not null && d.upgradeLevel >= equipment.GetMaxItemLevel(d.itemRef, d.fusionLevel))
            .DistinctUntilChanged().ToReadOnlyReactiveProperty(false);
        Add(currentMax);
        isCurrentMaxLevel = currentMax;
        // This gate looks at the level cap alone and not at the price, so the max command can run
        // without enough currency and then reports a failure.
        var enabled = currentMax.Select(m => !m).ToReadOnlyReactiveProperty(true);
        Add(enabled);
        // True when neither a level nor a further fusion is left. At the cap on fusion level 1 of
        // 4 steps, isCurrentMaxLevel is true and this is false.
        isMaxLevel = finalFusion.CombineLatest(currentMax, (f, m) => f && m);
        Add(_upgradeEffect);
        // The button's callback passes false to TryUplevelEquipment and the success handler below
        // passes true. The effect is pulsed when that second call returns true.
        priceButton = priceButtonViewModel(price, _ => equipment.TryUplevelEquipment(instanceId, false), enabled);
        Add(priceButton);
        Add(_onUpgradeMaxSuccess);
        Add(_onUpgradeMaxFailed);
        Add(priceButton.onPaySuccess.Subscribe(_ =>
        {
            if (equipment.TryUplevelEquipment(instanceId, true)) Pulse();
        }));
        var max = new GatedCommand<Unit>(enabled, true);
        Add(max);
        upgradeMax = max;
        Add(max.Subscribe(_ =>
        {
            // The model returns how many levels were gained. A result of 0 reports failure without
            // an effect; 3 gives one pulse and then one success, not three.
            if (equipment.MaxUpLevel(instanceId) < 1)
            {
                _onUpgradeMaxFailed.OnNext(Unit.Default);
                return;
            }
            Pulse();
            _onUpgradeMaxSuccess.OnNext(Unit.Default);
        }));
    }

    public IPriceButtonViewModel priceButton { get; }
    public IReactiveCommand<Unit> upgradeMax { get; }
    public Observable<Unit> onUpgradeMaxSuccess => _onUpgradeMaxSuccess;
    public Observable<Unit> onUpgradeMaxFailed => _onUpgradeMaxFailed;
    public ReadOnlyReactiveProperty<bool> canUpgrade { get; }
    public Observable<bool> isMaxLevel { get; }
    public ReadOnlyReactiveProperty<bool> isCurrentMaxLevel { get; }
    public Observable<IDisposable?> upgradeEffect => _upgradeEffect;
    public BadgeEquipmentViewModel badgeLevelUpViewModel { get; }
    /// <summary>
    /// Both buttons show the same badge instance, which is created and added for disposal once.
    /// </summary>
    public BadgeEquipmentViewModel badgeLevelUpMaxViewModel => badgeLevelUpViewModel;

    /// <summary>
    /// Sends a non-null value and then null at once, so the stream is back at rest after each
    /// upgrade and the next one is again a change from null.
    /// </summary>
    private void Pulse()
    {
        _upgradeEffect.OnNext(Disposable.Empty);
        _upgradeEffect.OnNext(null);
    }
}
