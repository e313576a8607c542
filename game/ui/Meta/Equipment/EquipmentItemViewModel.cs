using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Ivra;
using Brask.Rules.Equipment;
using Platform.Engine.Reactive;
using Platform.Engine.Rendering;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Equipment;

/// <summary>Builds the live card of an owned instance.</summary>
public delegate EquipmentItemViewModel EquipmentItemViewModelFactory(long instanceId);

/// <summary>Builds the fixed card of a descriptor (previews, rewards).</summary>
public delegate EquipmentItemViewModel EquipmentItemViewModelFromDescriptorFactory(EquipmentDescriptor descriptor);

/// <summary>
/// An equipment card: icon, rarity colours, level, fusion text and names. A fixed card shows one descriptor; a live
/// card follows one owned instance through the client models, its icon and container read once.
/// </summary>
public sealed class EquipmentItemViewModel : WithCompositeDisposable
{
    public static readonly Color Magenta = new(1, 0, 1, 1);

    /// <summary>The fixed card.</summary>
    public EquipmentItemViewModel(EquipmentDescriptor descriptor) : this(descriptor, Observable.Return(descriptor))
    {
    }

    /// <summary>The live card.</summary>
    public EquipmentItemViewModel(long instanceId, IMetaModel meta) : this(Read(meta, instanceId), LiveDescriptor(meta, instanceId))
    {
    }

    private EquipmentItemViewModel(EquipmentDescriptor first, Observable<EquipmentDescriptor> source)
    {
        var record = first.itemRef;
        spritePath = record is null ? "" : record.iconPath!;
        isSquareSpriteContainer = record is null || record.iconContainerType == EquipmentItemIconContainerTypes.Square;
        isWideSpriteContainer = record is not null && record.iconContainerType == EquipmentItemIconContainerTypes.Wide;
        categoryIconPath = record is null ? "" : (record.category?.iconPath)!;
        var descriptor = source.DistinctUntilChanged(DescriptorComparer.Instance).ToReadOnlyReactiveProperty(first);
        Add(descriptor);
        this.descriptor = descriptor;
        level = descriptor.Select(d => d.upgradeLevel + 1);
        maxLevel = descriptor.Select(d => d.itemRef!.upgradeCaps![d.fusionLevel] + 1);
        showLevel = Observable.Return(true);
        fusionDescr = descriptor.Select(d => CardStep(d)?.marker ?? "");
        itemName = descriptor.Select(d => new LocalizedStringId((d.itemRef?.itemNameLid)!, ""));
        itemDescription = descriptor.Select(d => new LocalizedStringId((d.itemRef?.itemDescriptionLid)!, ""));
        rarityName = descriptor.Select(d => new LocalizedStringId((CardStep(d)?.rarity?.lidRarityLevelName)!, ""));
        showFD = fusionDescr.Select(t => !string.IsNullOrWhiteSpace(t));
        rarityColor = descriptor.Select(d => Parse(CardStep(d)?.rarity?.color));
        rarityTextColor = descriptor.Select(d => Parse(CardStep(d)?.rarity?.textColor));
        rarityMarkerColor = descriptor.Select(d => Parse(CardStep(d)?.rarity?.markerColor));
        raritySortOrder = descriptor.Select(d => CardStep(d)?.rarity?.sortingOrder ?? 0).ToReadOnlyReactiveProperty(CardStep(first)?.rarity?.sortingOrder ?? 0);
        Add(raritySortOrder);
    }

    public ReadOnlyReactiveProperty<EquipmentDescriptor> descriptor { get; }
    public string spritePath { get; }
    public bool isSquareSpriteContainer { get; }
    public bool isWideSpriteContainer { get; }
    public Observable<int> level { get; }
    public Observable<int> maxLevel { get; }
    public Observable<bool> showLevel { get; }
    public Observable<string> fusionDescr { get; }
    public Observable<LocalizedStringId> itemName { get; }
    public Observable<LocalizedStringId> itemDescription { get; }
    public Observable<LocalizedStringId> rarityName { get; }
    public Observable<bool> showFD { get; }
    public Observable<Color> rarityColor { get; }
    public Observable<Color> rarityTextColor { get; }
    public Observable<Color> rarityMarkerColor { get; }
    public string categoryIconPath { get; }
    public ReadOnlyReactiveProperty<int> raritySortOrder { get; }

    /// <summary>An HTML colour; a text that does not parse gives opaque magenta, as on every card.</summary>
    public static Color Parse(string? html) => ColorUtility.TryParseHtmlString(html, out var c) ? c : Magenta;

    public static EquipmentFusionStepRef? Step(EquipmentDescriptor d) => Step(d.itemRef, d.fusionLevel);

    // A card reads the step its record gives at its fusion level; only a card without a record has none.
    private static EquipmentFusionStepRef? CardStep(EquipmentDescriptor d) => d.itemRef is { } item ? item.fusionSteps![d.fusionLevel] : null;

    public static EquipmentFusionStepRef? Step(EquipmentItemRef? item, int fusionLevel) =>
        item?.fusionSteps is { } steps && fusionLevel >= 0 && fusionLevel < steps.Length ? steps[fusionLevel] : null;

    private static EquipmentDescriptor Read(IMetaModel meta, long id) =>
        meta.equipment.GetEquipmentInfo(id, out var d) ? d : EquipmentDescriptor.blank;

    private static Observable<EquipmentDescriptor> LiveDescriptor(IMetaModel meta, long id) => meta.changed.Select(_ => Read(meta, id));
}

/// <summary>Descriptors are equal with the same record, fusion level and upgrade level.</summary>
public sealed class DescriptorComparer : IEqualityComparer<EquipmentDescriptor>
{
    public static readonly DescriptorComparer Instance = new();

    public bool Equals(EquipmentDescriptor a, EquipmentDescriptor b) =>
        ReferenceEquals(a.itemRef, b.itemRef) && a.fusionLevel == b.fusionLevel && a.upgradeLevel == b.upgradeLevel;

    public int GetHashCode(EquipmentDescriptor d) => HashCode.Combine(d.itemRef, d.fusionLevel, d.upgradeLevel);
}
