/*
 * Drives the fusion screen from one selected target id and two slot states. A click goes through
 * HandleListSlotClicked, which changes the target or a slot; the target's descriptor gives a
 * fusion step, the step gives the number of active slots, and a change of that number empties the
 * slots. UpdateComponentSlots publishes the active slots as one array, which feeds the list order,
 * the commit check and the element marks, so it has to follow every slot change. Inventory changes
 * arrive through meta.changed and refresh the descriptor and the list. CommitFusion and automatic
 * fusion act on the equipment model and report through the callbacks passed in.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.TopPanel;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Shell;
using Brask.Game.Ui.Widgets;
using Brask.Game.Services.Localization;
using Brask.Rules.Equipment;
using Platform.Engine.Reactive;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Equipment.Fusion;

/// <summary>
/// Each entry gets the live target and slot streams instead of a snapshot, so it can work out its
/// own selected and locked state while the selection changes.
/// </summary>
public delegate EquipmentFusionListItemViewModel EquipmentFusionListItemViewModelFactory(long instanceId, Observable<(bool filled, long id)> mainSlotInfo,
    Observable<(bool filled, long id)[]> componentInstanceIds, Action<long>? onSlotClicked);

/// <summary>
/// The fusion dialog: a target picked from the inventory, the component slots its step asks for, the projected
/// result with its stat changes, the commit, and automatic fusion of everything that allows it.
/// </summary>
public sealed class EquipmentFusionDialogViewModel : EquipmentDialogBase
{
    /// <summary>The dialog holds two component slots; a step asking for more is not offered as a target.</summary>
    public const int SlotCount = 2;

    private readonly IMetaModel _meta;
    private readonly EquipmentConfigRef _config;
    private readonly EquipmentSlotViewModelFactory _slotViewModelFactory;
    /// <summary>
    /// The id counts only while filled is true: one path clears to (false, 0), another to (false,
    /// id), so test the flag and never the id alone.
    /// </summary>
    private readonly ReactiveProperty<(bool filled, long id)> _selectedItemInstanceId = new((false, 0));
    /// <summary>
    /// One entry per possible slot, two as in SlotCount; the constant and this array have to grow
    /// together, because the active count is used as an index here.
    /// </summary>
    private readonly ReactiveProperty<(bool filled, long id)>[] _slotStates = { new((false, 0)), new((false, 0)) };
    private readonly ReadOnlyReactiveProperty<int> _activeComponenmtSlots;
    /// <summary>
    /// A copy of the active slots' values, published whole. Writing to _slotStates alone notifies
    /// no reader of this property; UpdateComponentSlots has to run afterwards.
    /// </summary>
    private readonly ReactiveProperty<(bool filled, long id)[]> _componentSlots = new(Array.Empty<(bool, long)>());
    private readonly LocalizedStringId _hintLid;
    private readonly Subject<Unit> _scrollResetSubject = new();
    /// <summary>
    /// True while CommitFusion runs, so that a second execution raised from inside TryFusion or one
    /// of the callbacks returns at once.
    /// </summary>
    private bool _committing;

    /// <summary>
    /// The streams are built in order of dependence: selection, target descriptor, active slot
    /// count, then the list, the slots, the projection and the commands. A later stream reads the
    /// earlier ones while it is being set up, so moving one up can hand it a null.
    /// </summary>
    public EquipmentFusionDialogViewModel(IMetaModel meta, IMetaUIModel ui, DialogsStack stack, EquipmentItemViewModelFromDescriptorFactory itemViewModelFactory,
        EquipmentFusionListItemViewModelFactory listItemFactory, EquipmentSlotViewModelFactory slotViewModelFactory, EquipmentConfigRef config,
        Action showFusionFailedNotification, ShowFusionSuccessSingleDialog showFusionSuccessSingleNotification,
        ShowFusionSuccessMultipleDialog showFusionSuccessMultipleNotification, ShowFusionInstructionsDialog showFusionInstruction,
        CurrencyBarViewModelFactory currencyBarFactory, TopBarLevelInfoViewModelFactory levelInfoFactory, ShowLocalizedTextHint showHint, TimeProvider? time = null)
        : base(stack, CloseDelay, time)
    {
        _meta = meta;
        _config = config;
        _slotViewModelFactory = slotViewModelFactory;
        var equipment = meta.equipment;
        var clock = time ?? ObservableSystem.DefaultTimeProvider;
        Add(_selectedItemInstanceId);
        foreach (var slot in _slotStates) Add(slot);
        Add(_componentSlots);
        Add(_scrollResetSubject);
        _hintLid = new LocalizedStringId(config.LockedFuseAllHintLid!, "");

        currencyBar = currencyBarFactory(typeof(EquipmentFusionDialogViewModel));
        Add(currencyBar);
        levelInfo = levelInfoFactory();
        if (levelInfo is IDisposable level) Add(level);
        scrollThresholds = new ScrollThresholdsViewModel();
        Add(scrollThresholds);
        sortingModeSelector = SelectableItemListViewModel.SortModes(equipment.getStatName);
        Add(sortingModeSelector);
        fusedItemSlot = slotViewModelFactory(_selectedItemInstanceId, HandleListSlotClicked, config.fusionBlankSlotSpriteName!, false, config.defaultRarity);
        Add(fusedItemSlot);

        // Combined with meta.changed because the same id can come to stand for another fusion
        // level; the selection alone would leave the old descriptor in place. The value is blank
        // until both sources have emitted.
        var target = meta.changed.CombineLatest(_selectedItemInstanceId, (_, t) => TargetDescriptor(t)).ToReadOnlyReactiveProperty(EquipmentDescriptor.blank);
        Add(target);
        targetDescriptor = target;
        // A target whose step has two component rules gives 2, and one without an upgradable step
        // gives 0. DistinctUntilChanged keeps inventory changes that leave the count alone from
        // emptying slots the player has filled.
        _activeComponenmtSlots = target.Select(d => UpgradableStep(d) is { } s ? s.fuseComponentsPattern!.Count : 0).DistinctUntilChanged()
            .ToReadOnlyReactiveProperty(0);
        Add(_activeComponenmtSlots);
        // Skip(1) drops the value replayed on subscribing, so only a change of the count gets
        // here. Both states are emptied before the single publish, so readers never see a
        // half-cleared pair. It is registered ahead of the list and the slot views, which
        // therefore react to the count after the slots are empty.
        Add(_activeComponenmtSlots.Skip(1).Subscribe(_ =>
        {
            foreach (var slot in _slotStates) slot.Value = (false, 0);
            UpdateComponentSlots();
        }));
        // Follows the rule count, not the mere presence of a step: an upgradable step with an
        // empty pattern has a projected card but keeps the projection hidden.
        isProjectionVisible = _activeComponenmtSlots.Select(n => n > 0);

        // Rebuilt when the inventory, the target, a slot or the sort mode changes. The filter asks
        // each item for its own upgradable step, so an item without one is left out both as target
        // and as component.
        selectableItems = meta.changed.CombineLatest(_selectedItemInstanceId, _componentSlots, sortingModeSelector.selectedIndex, (_, t, c, mode) => (t, c, mode))
            .Select(s => (IEnumerable<long>)OrderItemsForList(equipment, equipment.GetEquipment(d => UpgradableStep(d) is not null), s.t, s.c, s.mode).ToList())
            .ToDisposableSelectionCollection(id => listItemFactory(id, _selectedItemInstanceId, _componentSlots, HandleListSlotClicked));
        Add(selectableItems);

        // The slots are made for the target at the time the count changes, so each carries its requirement icon.
        componentSlots = _activeComponenmtSlots.Select(n => (IEnumerable<int>)Enumerable.Range(0, n).ToList())
            .ToDisposableSelectionCollection(i =>
            {
                var (sprite, wide) = SlotRequirementSprite(target.CurrentValue, i, config);
                return slotViewModelFactory(_slotStates[i], HandleListSlotClicked, sprite, wide, SlotRequirementRarity(target.CurrentValue, config));
            });
        Add(componentSlots);

        // Holds the current projected card: assigning the next one, or null when there is no step,
        // disposes the card before it. Without this every change of target would leave a card
        // behind.
        var projected = new SerialDisposable();
        Add(projected);
        var result = target.Select<EquipmentDescriptor, EquipmentItemViewModel?>(d =>
        {
            var card = UpgradableStep(d) is not null ? itemViewModelFactory(GetUpFusionDescriptor(d)) : null;
            projected.Disposable = card;
            return card;
        }).ToReadOnlyReactiveProperty();
        Add(result);
        projectedResult = result;
        statChanges = target.Select(d => (IEnumerable<(string label, int before, int after)>)StatRows(equipment, d).ToList())
            .ToDisposableSelectionCollection(r => new StatChangeViewModel(equipment.getStatName(r.label), r.before, r.after));
        Add(statChanges);

        // Tries the fusion with false as the last argument, where CommitFusion passes true. All is
        // true for an empty array, so with no active slots the answer rests on TryFusion alone.
        var can = _selectedItemInstanceId.CombineLatest(_componentSlots, (t, c) =>
                t.filled && c.All(s => s.filled) && equipment.TryFusion(t.id, c.Select(s => s.id).ToArray(), false))
            .ToReadOnlyReactiveProperty(false);
        Add(can);
        canCommitFusion = can;
        var commit = new GatedCommand<Unit>(can, false);
        Add(commit);
        commitFusion = commit;
        Add(commit.Subscribe(_ => CommitFusion(showFusionFailedNotification, showFusionSuccessSingleNotification)));

        var info = new GatedCommand<Unit>();
        Add(info);
        showInfo = info;
        Add(info.Subscribe(_ => EquipmentScreenViewModel.Forget(showFusionInstruction(dialogsStack, CancellationToken.None))));
        // Asked again on each inventory change; the same value gates startAutofusion and is shown
        // as autofusionEnabled, so the two cannot disagree.
        var auto = meta.changed.Select(_ => equipment.AnyFusable(true)).ToReadOnlyReactiveProperty(false);
        Add(auto);
        autofusionEnabled = auto;
        var autoCommand = new GatedCommand<Unit>(auto, auto.CurrentValue);
        Add(autoCommand);
        startAutofusion = autoCommand;
        Add(autoCommand.Subscribe(_ =>
        {
            // The command may run although nothing can be fused any more, so the outcome is judged
            // by the returned ids: an empty array leads to the failure notice, not to an empty
            // success dialog.
            var fused = equipment.RunAutofusion();
            if (fused.Length > 0) EquipmentScreenViewModel.Forget(showFusionSuccessMultipleNotification(fused, dialogsStack, CancellationToken.None));
            else showFusionFailedNotification();
        }));
        var locked = new GatedCommand<Unit>();
        Add(locked);
        lockedAutofusion = locked;
        Add(locked.Subscribe(_ => showHint(_hintLid)));
        var clear = new GatedCommand<Unit>();
        Add(clear);
        clearFusionSlots = clear;
        // Clears the target only. The component slots are emptied by the subscription on the
        // active count once the count changes.
        Add(clear.Subscribe(_ => _selectedItemInstanceId.Value = (false, 0)));
        // Each newly chosen target asks for a scroll to entry 0, delivered 0.1 seconds later. The
        // timer runs on the passed clock, so a supplied TimeProvider controls the delay.
        scrollIndex = _scrollResetSubject.SelectMany(_ => Observable.Timer(TimeSpan.FromSeconds(0.1), clock)).Select(_ => 0);

        Add(ui.OnElementVisible(new UIElementId("FusionScreen", 0)));
        // Exactly one of the two marks is held at a time: the chosen target's, or the empty
        // slot's. Replacing the disposable withdraws the earlier mark after the new one has been
        // set.
        var targetMark = new SerialDisposable();
        Add(targetMark);
        Add(_selectedItemInstanceId.Subscribe(t => targetMark.Disposable = t.filled
            ? ui.OnElementVisible(new UIElementId("FusionTargetSelection", MenuMarkKeys.Hash(t.id)))
            : ui.OnElementVisible(new UIElementId("FusionTargetSlotEmpty", 0))));
        // The marks of all filled slots form one composite, so each publish replaces the whole set
        // and a released component loses its mark.
        var componentMarks = new SerialDisposable();
        Add(componentMarks);
        Add(_componentSlots.Subscribe(c => componentMarks.Disposable =
            new CompositeDisposable(c.Where(s => s.filled).Select(s => ui.OnElementVisible(new UIElementId("FusionComponentsReady", MenuMarkKeys.Hash(s.id)))).ToArray())));
        isFuseButtonHighlighted = ui.changed.Select(_ => ui.IsElementHighlighted(new UIElementId("CommitFusionButton", 0)));
        isScrollRectEnabled = ui.changed.Select(_ => !ui.IsElementHighlighted(new UIElementId("TutorialActive", 0)));

        // Publishes the starting state for the count known by now; it comes last so that the
        // subscribers above are already in place.
        UpdateComponentSlots();
    }

    public IDisposableSelectionCollectionModel<EquipmentFusionListItemViewModel> selectableItems { get; }
    public EquipmentSlotViewModel fusedItemSlot { get; }
    public Observable<bool> isProjectionVisible { get; }
    public IDisposableSelectionCollectionModel<EquipmentSlotViewModel> componentSlots { get; }
    public ReadOnlyReactiveProperty<EquipmentItemViewModel?> projectedResult { get; }
    public IDisposableSelectionCollectionModel<StatChangeViewModel> statChanges { get; }
    public IReactiveCommand<Unit> commitFusion { get; }
    public IReactiveCommand<Unit> showInfo { get; }
    public IReactiveCommand<Unit> startAutofusion { get; }
    public ReadOnlyReactiveProperty<bool> autofusionEnabled { get; }
    public IReactiveCommand<Unit> lockedAutofusion { get; }
    public IReactiveCommand<Unit> clearFusionSlots { get; }
    public ICurrencyBarViewModel currencyBar { get; }
    public SelectableItemListViewModel sortingModeSelector { get; }
    public ITopBarLevelInfoViewModel levelInfo { get; }
    public ScrollThresholdsViewModel scrollThresholds { get; }
    public Observable<int> scrollIndex { get; }
    public ReadOnlyReactiveProperty<bool> canCommitFusion { get; }
    public Observable<bool> isFuseButtonHighlighted { get; }
    public Observable<bool> isScrollRectEnabled { get; }
    public ReadOnlyReactiveProperty<EquipmentDescriptor> targetDescriptor { get; }

    public (bool filled, long id) selectedTarget => _selectedItemInstanceId.Value;
    public IReadOnlyList<(bool filled, long id)> slotStates => _slotStates.Select(s => s.Value).ToList();
    public int activeComponentSlots => _activeComponenmtSlots.CurrentValue;

    /// <summary>Every click on a list entry, the target slot or a component slot.</summary>
    public void HandleListSlotClicked(long id)
    {
        var target = _selectedItemInstanceId.Value;
        if (!target.filled)
        {
            _selectedItemInstanceId.Value = (true, id);
            _scrollResetSubject.OnNext(Unit.Default);
            return;
        }
        if (target.id == id)
        {
            _selectedItemInstanceId.Value = (false, id);
            return;
        }
        foreach (var slot in _slotStates)
            if (slot.Value is (true, var held) && held == id)
            {
                slot.Value = (false, 0);
                UpdateComponentSlots();
                return;
            }
        // The first empty active slot whose rule accepts the item takes it. With both slots empty
        // and an item that fits only the second rule, i = 0 is refused and i = 1 is filled. If no
        // slot accepts it, the click changes nothing.
        for (var i = 0; i < _activeComponenmtSlots.CurrentValue; i++)
            if (!_slotStates[i].Value.filled && _meta.equipment.IsValidComponents(id, target.id, i))
            {
                _slotStates[i].Value = (true, id);
                UpdateComponentSlots();
                return;
            }
    }

    /// <summary>
    /// A non-empty result is a new array, and ReactiveProperty compares arrays by reference, so
    /// subscribers are notified even when the contents are equal.
    /// </summary>
    private void UpdateComponentSlots() =>
        _componentSlots.Value = _slotStates.Take(_activeComponenmtSlots.CurrentValue).Select(s => s.Value).ToArray();

    /// <summary>
    /// Checks the selection again instead of relying on the command's gate, and ends every refused
    /// attempt in the failure callback. The finally block resets the guard on early returns and
    /// exceptions too.
    /// </summary>
    private void CommitFusion(Action failed, ShowFusionSuccessSingleDialog success)
    {
        if (_committing) return;
        _committing = true;
        try
        {
            var target = _selectedItemInstanceId.Value;
            if (!target.filled)
            {
                failed();
                return;
            }
            var active = _slotStates.Take(_activeComponenmtSlots.CurrentValue).Select(s => s.Value).ToArray();
            if (active.Any(s => !s.filled))
            {
                failed();
                return;
            }
            // The ids of the active slots only, as the enabling check tried them: a one-component step is fused
            // with one component, not with an empty second slot.
            if (_meta.equipment.TryFusion(target.id, active.Select(s => s.id).ToArray(), true))
            {
                // The success dialog gets the target's id, which now stands for the fused item, so
                // it has to be opened after TryFusion has succeeded. The selection is cleared
                // after that.
                EquipmentScreenViewModel.Forget(success(target.id, dialogsStack.nextStack, CancellationToken.None));
                _selectedItemInstanceId.Value = (false, 0);
            }
            else failed();
        }
        finally
        {
            _committing = false;
        }
    }

    /// <summary>
    /// An id that is no longer in the inventory gives the blank descriptor, just like an empty
    /// selection.
    /// </summary>
    private EquipmentDescriptor TargetDescriptor((bool filled, long id) target) =>
        target.filled && _meta.equipment.GetEquipmentInfo(target.id, out var d) ? d : EquipmentDescriptor.blank;

    /// <summary>The upgradable step at the descriptor's level with at most two component rules; anything else offers no fusion.</summary>
    public static EquipmentFusionUpgradableStepRef? UpgradableStep(EquipmentDescriptor d) =>
        EquipmentItemViewModel.Step(d) is EquipmentFusionUpgradableStepRef step && step.fuseComponentsPattern!.Count <= SlotCount ? step : null;

    /// <summary>
    /// Raises the fusion level by one and keeps the item and upgrade level. It does not test
    /// whether that level exists; the projected card asks UpgradableStep first, while StatRows does
    /// not.
    /// </summary>
    public static EquipmentDescriptor GetUpFusionDescriptor(EquipmentDescriptor d) => new(d.itemRef, d.fusionLevel + 1, d.upgradeLevel);

    /// <summary>
    /// Falls back to the blank slot sprite when there is no upgradable step or the index lies
    /// beyond the pattern, so slot 1 of a one-rule step is blank.
    /// </summary>
    public static (string sprite, bool wide) SlotRequirementSprite(EquipmentDescriptor target, int slot, EquipmentConfigRef config) =>
        UpgradableStep(target) is { fuseComponentsPattern: { } pattern } && slot < pattern.Count && target.itemRef is { } item
            ? EquipmentSlotHelpers.FindAppropriateIcon(pattern[slot], item, config)
            : (config.fusionBlankSlotSpriteName!, false);

    public static EquipmentRarityGroupRef? SlotRequirementRarity(EquipmentDescriptor target, EquipmentConfigRef config) =>
        UpgradableStep(target) is { } step ? step.rarity : config.defaultRarity;

    /// <summary>
    /// The displayed stats at the target and at the next fusion level, then "maxlevel": the item's maximum level now and
    /// after the fusion, as the cards show levels (the fusion level's upgrade cap + 1), read from the same rule as the
    /// success dialog's row, so the preview and the result agree.
    /// </summary>
    public static IEnumerable<(string label, int before, int after)> StatRows(IEquipmentMetaModel equipment, EquipmentDescriptor d)
    {
        if (d.itemRef is not { } item)
        {
            yield return (EquipmentStatNames.MaxLevel, 0, 0);
            yield break;
        }
        var next = GetUpFusionDescriptor(d);
        foreach (var stat in item.statRefs!)
            if (stat.isDisplayed)
                yield return (stat.statType ?? "", equipment.GetStatValue(d, stat.statType ?? ""), equipment.GetStatValue(next, stat.statType ?? ""));
        yield return (EquipmentStatNames.MaxLevel, equipment.GetMaxItemLevel(item, d.fusionLevel) + 1, equipment.GetMaxItemLevel(item, next.fusionLevel) + 1);
    }

    /// <summary>The sort mode's order, then the groups: target, fitting components (worn first), other components worn, then by readiness.</summary>
    public static IEnumerable<long> OrderItemsForList(IEquipmentMetaModel equipment, IEnumerable<(long id, EquipmentDescriptor descriptor)> items,
        (bool filled, long id) target, (bool filled, long id)[] componentSlots, int sortMode)
    {
        // Materialised because it is read twice, for sorting and for the lookup. Ids have to be
        // unique, as ToDictionary throws on a duplicate.
        var list = items.ToList();
        var ordered = EquipmentSorting.OrderItemsForList(list, sortMode).ToList();
        var descriptors = list.ToDictionary(e => e.id, e => e.descriptor);
        return BasicSorting(equipment, ordered, descriptors, target, componentSlots);
    }

    private static IEnumerable<long> BasicSorting(IEquipmentMetaModel equipment, List<long> ids, Dictionary<long, EquipmentDescriptor> descriptors,
        (bool filled, long id) target, (bool filled, long id)[] componentSlots)
    {
        var slots = componentSlots.Length;
        // Lower numbers come first. A worn item that fits a slot gets 3 and a spare one 4; a worn
        // component that fits none gets 5; the rest fall to 6 to 9 by readiness, then by being
        // worn.
        int Group(long id)
        {
            var equipped = equipment.isEquipped(id);
            if (target.filled)
            {
                if (id == target.id) return 1;
                if (EquipmentItemViewModel.Step(descriptors[id]) is { usableAsComponent: true })
                {
                    // Tests the rules of all active slots, filled ones included, so an item does
                    // not drop out of its group when it is put into a slot.
                    var fits = Enumerable.Range(0, slots).Any(i => equipment.IsValidComponents(id, target.id, i));
                    if (fits) return equipped ? 3 : 4;
                    if (equipped) return 5;
                }
            }
            var ready = equipment.IsFusionReady(id);
            return ready ? (equipped ? 6 : 7) : (equipped ? 8 : 9);
        }
        // OrderBy is stable, so items of the same group keep the order the sort mode gave them.
        return ids.Select(id => (id, g: Group(id))).OrderBy(t => t.g).Select(t => t.id).ToList();
    }
}
