/*
 * Supplies the small models and rules shared by the equipment lists and dialogs: the sort
 * drop-down, stat rows, the icon for an empty fusion slot and the sorting itself. A click on an
 * option runs its command, which calls HandleOptionClick and changes the selected key; the
 * published index, the label and the options' selected flags follow from that one property. The
 * keys 1, 2 and 3 given out by SortModes are the ones OrderItemsForList switches on, so the two
 * must change together.
 */
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Collections;
using Brask.Ivra;
using Brask.Rules.Equipment;
using Platform.Engine.Reactive;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Equipment;

/// <summary>A drop-down of keyed options; the selected key is published as <see cref="selectedIndex"/>.</summary>
public sealed class SelectableItemListViewModel : WithCompositeDisposable
{
    private readonly ReactiveProperty<int> _selectionChanged;
    private readonly ReactiveProperty<bool> _openMenuState = new(false);
    private readonly Dictionary<int, LocalizedStringId> _labelsDictionary = new();

    /// <summary>
    /// Keys must be unique, since Dictionary.Add throws on a duplicate. defIndex must be one of
    /// them, because selectedLabel looks the current key up and the indexer throws when it is
    /// missing.
    /// </summary>
    public SelectableItemListViewModel(IEnumerable<(int key, LocalizedStringId label)> options, int defIndex)
    {
        _selectionChanged = new ReactiveProperty<int>(defIndex);
        // Copied to a list because the options are walked twice, once for the labels and once for
        // the buttons.
        var ordered = options.ToList();
        foreach (var (key, label) in ordered) _labelsDictionary.Add(key, label);
        Add(_selectionChanged);
        Add(_openMenuState);
        var open = new GatedCommand<Unit>();
        var close = new GatedCommand<Unit>();
        Add(open);
        Add(close);
        openSelectionMenu = open;
        closeSelectionMenu = close;
        // This command toggles, so pressing the same button again closes the menu; the other
        // command closes it whatever its state.
        Add(open.Subscribe(_ => _openMenuState.Value = !_openMenuState.Value));
        Add(close.Subscribe(_ => _openMenuState.Value = false));
        selecableOptions = ordered.ToDisposableSelectionCollection(o => new ButtonModelHelper(o.key, _selectionChanged, o.label, HandleOptionClick));
        Add(selecableOptions);
        selectedLabel = _selectionChanged.Select(k => _labelsDictionary[k]);
    }

    public Observable<bool> isSelectionMenuOpen => _openMenuState;
    public IReactiveCommand<Unit> openSelectionMenu { get; }
    public IReactiveCommand<Unit> closeSelectionMenu { get; }
    public ReadOnlyReactiveProperty<int> selectedIndex => _selectionChanged;
    public Observable<LocalizedStringId> selectedLabel { get; }
    public IDisposableSelectionCollectionModel<ButtonModelHelper> selecableOptions { get; }

    /// <summary>
    /// Sets the key before closing, so whoever reacts to the menu closing already reads the new
    /// selection. Picking the option that is already selected still closes the menu. The key is not
    /// checked against the labels.
    /// </summary>
    public void HandleOptionClick(int option)
    {
        _selectionChanged.Value = option;
        _openMenuState.Value = false;
    }

    /// <summary>The three sort modes of the equipment lists, labelled with the stat names.</summary>
    public static SelectableItemListViewModel SortModes(Func<string, LocalizedStringId> statName) =>
        new(new[] { (1, statName(EquipmentStatNames.Rarity)), (2, statName(EquipmentStatNames.Level)), (3, statName(EquipmentStatNames.Category)) }, 1);

    public sealed class ButtonModelHelper : WithCompositeDisposable
    {
        public ButtonModelHelper(int id, Observable<int> selected, LocalizedStringId labelLid, Action<int> callback)
        {
            this.labelLid = labelLid;
            var command = new GatedCommand<Unit>();
            Add(command);
            click = command;
            Add(command.Subscribe(_ => callback(id)));
            // Derived from the shared key and not stored: with key 2 selected, the option with id
            // 2 gives true, and 1 and 3 give false.
            isSelected = selected.Select(s => s == id);
        }

        public LocalizedStringId labelLid { get; }
        public IReactiveCommand<Unit> click { get; }
        public Observable<bool> isSelected { get; }
    }
}

/// <summary>One stat row of the details dialog.</summary>
public sealed class EquipmentStatDisplayViewModel : WithCompositeDisposable
{
    public EquipmentStatDisplayViewModel(LocalizedStringId statLabel, int statValue)
    {
        this.statLabel = statLabel;
        this.statValue = statValue;
    }

    public LocalizedStringId statLabel { get; }
    public int statValue { get; }
}

/// <summary>One row of a stat comparison: before and after.</summary>
public sealed class StatChangeViewModel : IDisposable
{
    public StatChangeViewModel(LocalizedStringId labelLid, int valuePrev, int valueNew)
    {
        propertyLabelLid = labelLid;
        previousValue = valuePrev;
        updatedValue = valueNew;
    }

    public LocalizedStringId propertyLabelLid { get; }
    public int previousValue { get; }
    public int updatedValue { get; }

    /// <summary>
    /// Nothing to release: the row holds plain values and no subscriptions.
    /// </summary>
    public void Dispose()
    {
    }
}

/// <summary>The sprite that stands for a fusion component rule in an empty component slot.</summary>
public static class EquipmentSlotHelpers
{
    /// <summary>
    /// Picks a picture from the main item when the rule is matched against it, and returns false
    /// with an empty name for another rule or null. A negative depth takes the item's own icon,
    /// wide or square as its container type says. Depth 0 takes the icon of the item's category,
    /// and depth 2 that of the category two parents up; category icons are reported as not wide.
    /// </summary>
    public static bool TryFindAppropriateSpriteRecursive(EquipmentFusionComponentMatchRuleRef? rule, EquipmentItemRef mainItem, out string sprite, out bool isWide)
    {
        sprite = "";
        isWide = false;
        if (rule is not EquipmentFusionMatchMainItemRef main) return false;
        if (main.categoryMatchDepth < 0)
        {
            sprite = mainItem.iconPath!;
            isWide = mainItem.iconContainerType == EquipmentItemIconContainerTypes.Wide;
            return true;
        }
        var category = mainItem.category;
        // Climbs through the first parent at each level and stops early at a category without
        // parents, so a depth greater than the chain ends at its root.
        for (var i = 0; i < main.categoryMatchDepth && category?.parenCategories is { Length: > 0 } parents; i++) category = parents[0];
        sprite = (category?.iconPath)!;
        return true;
    }

    /// <summary>
    /// A rule that is not matched against the main item falls back to the configured blank picture,
    /// never wide.
    /// </summary>
    public static (string sprite, bool wide) FindAppropriateIcon(EquipmentFusionComponentMatchRuleRef? rule, EquipmentItemRef mainItem, EquipmentConfigRef config) =>
        TryFindAppropriateSpriteRecursive(rule, mainItem, out var sprite, out var wide) ? (sprite, wide) : (config.fusionBlankSlotSpriteName!, false);
}

/// <summary>The three sort orders of the equipment lists; every key descending, stable.</summary>
public static class EquipmentSorting
{
    /// <summary>
    /// The input is copied at once, but the sort runs when the result is enumerated. An item of
    /// rarity 3 and level 1 comes before one of rarity 2 and level 50 in mode 1, and after it in
    /// mode 2. Full ties keep their incoming order, as does the whole list for a mode other than 1
    /// to 3.
    /// </summary>
    public static IEnumerable<long> OrderItemsForList(IEnumerable<(long id, EquipmentDescriptor descriptor)> items, int sortingMode)
    {
        var list = items.ToList();
        return sortingMode switch
        {
            1 => list.OrderByDescending(e => Rarity(e.descriptor)).ThenByDescending(e => e.descriptor.fusionLevel).ThenByDescending(e => Category(e.descriptor))
                .ThenByDescending(e => Item(e.descriptor)).ThenByDescending(e => e.descriptor.upgradeLevel).Select(e => e.id),
            2 => list.OrderByDescending(e => e.descriptor.upgradeLevel).ThenByDescending(e => Rarity(e.descriptor)).ThenByDescending(e => e.descriptor.fusionLevel)
                .ThenByDescending(e => Category(e.descriptor)).ThenByDescending(e => Item(e.descriptor)).Select(e => e.id),
            3 => list.OrderByDescending(e => Category(e.descriptor)).ThenByDescending(e => Item(e.descriptor)).ThenByDescending(e => Rarity(e.descriptor))
                .ThenByDescending(e => e.descriptor.fusionLevel).ThenByDescending(e => e.descriptor.upgradeLevel).Select(e => e.id),
            _ => list.Select(e => e.id),
        };
    }

    /// <summary>
    /// A missing step, rarity or order counts as 0, so such an item sorts below those with a
    /// positive order instead of failing.
    /// </summary>
    public static int Rarity(EquipmentDescriptor d) => EquipmentItemViewModel.Step(d)?.rarity?.sortingOrder ?? 0;
    private static int Category(EquipmentDescriptor d) => d.itemRef?.category?.sortingOrder ?? 0;
    private static int Item(EquipmentDescriptor d) => d.itemRef?.sortingOrder ?? 0;
}

/// <summary>Stat names the equipment screens show that no stat record names; their texts live under the names themselves.</summary>
public static class EquipmentStatNames
{
    /// <summary>
    /// The strings are themselves the lookup keys passed to statName, so renaming a value also
    /// changes which text is found.
    /// </summary>
    public const string Rarity = "rarity", Level = "level", Category = "category", MaxLevel = "maxlevel", MaxLevelShort = "maxlevelshort";

    /// <summary>
    /// Kept by hand: a name added above must be added here too.
    /// </summary>
    public static readonly IReadOnlyList<string> All = new[] { Rarity, Level, Category, MaxLevel, MaxLevelShort };
}
