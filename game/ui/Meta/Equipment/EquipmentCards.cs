/*
 * Provides the view models behind the clickable equipment cards: a list entry tied to one instance
 * for life, and a slot whose content can change. Both build their card through an injected
 * factory, own it, and report clicks by passing an instance id to an optional callback. The slot
 * keeps its content as a reactive property, and the card, the highlight, the filled flag and the
 * click gate all follow from it.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Ivra;
using Platform.Engine.Reactive;
using Platform.Engine.Rendering;
using Portable.Reference;
using R3;

using Brask.Game.Ui.Meta.Landing;

namespace Brask.Game.Ui.Meta.Equipment;

/// <summary>
/// A null callback is allowed; the click then does nothing.
/// </summary>
public delegate EquipmentListItemViewModel EquipmentListItemViewModelFactory(long instanceId, Action<long>? onItemClicked);

public delegate EquipmentSlotViewModel EquipmentSlotViewModelFactory(Observable<(bool filled, long id)> contentInfo, Action<long>? callback,
    string emptyContentSprite, bool emptySpriteWide, EquipmentRarityGroupRef? emptyRarity);

/// <summary>One entry of the equipment screen's inventory list: a live card, its badge, its tutorial highlight and a click.</summary>
public sealed class EquipmentListItemViewModel : WithCompositeDisposable
{
    public const string EquipmentItemElement = "EquipmentItem";

    public EquipmentListItemViewModel(IMetaModel meta, IMetaUIModel ui, long instanceId, EquipmentItemViewModelFactory itemViewModelFactory,
        BadgeEquipmentViewModelFactoryDelegate badgeEquipmentViewModelFactory, Action<long>? onItemClicked)
    {
        this.instanceId = instanceId;
        // The mark is addressed by the element name plus the low bits of the instance id. The slot
        // below builds its id the same way, so one tutorial mark lights the same item in the list
        // and in a slot.
        elementHighlighted = ui.changed.Select(_ => ui.IsElementHighlighted(new UIElementId(EquipmentItemElement, MenuMarkKeys.LowBits(instanceId))));
        badgeViewModel = badgeEquipmentViewModelFactory(BadgeContexts.InventoryItems, instanceId);
        Add(badgeViewModel);
        item = itemViewModelFactory(instanceId);
        // The card is the entry's: it goes when the entry leaves the list.
        Add(item);
        var click = new GatedCommand<Unit>();
        Add(click);
        itemClicked = click;
        Add(click.Subscribe(_ => onItemClicked?.Invoke(instanceId)));
    }

    public long instanceId { get; }
    public EquipmentItemViewModel item { get; }
    public BadgeEquipmentViewModel badgeViewModel { get; }
    public IReactiveCommand<Unit> itemClicked { get; }
    public Observable<bool> elementHighlighted { get; }
}

/// <summary>A slot of the equipped panel or of the fusion dialog: an empty sprite and tint, or the card of what it holds.</summary>
public sealed class EquipmentSlotViewModel : WithCompositeDisposable
{
    public EquipmentSlotViewModel(Observable<(bool filled, long id)> contentInfo, Action<long>? onSlotClicked, EquipmentItemViewModelFactory itemViewModelFactory,
        string emptySprite, bool emptySpriteWide, EquipmentRarityGroupRef? rarity, BadgeEquipmentViewModelForEquipmentSlotFactoryDelegate badgeEquipmentViewModelFactory,
        IMetaUIModel ui)
    {
        badgeViewModel = badgeEquipmentViewModelFactory(contentInfo);
        Add(badgeViewModel);
        // The slot counts as empty until the content stream emits. The property drops equal
        // values, so the same pair sent twice does not rebuild the card.
        var contents = contentInfo.ToReadOnlyReactiveProperty<(bool filled, long id)>((false, 0L));
        Add(contents);
        this.contents = contents;
        elementHighlighted = ui.changed.CombineLatest(contents, (_, c) =>
            c.filled && ui.IsElementHighlighted(new UIElementId(EquipmentListItemViewModel.EquipmentItemElement, MenuMarkKeys.LowBits(c.id))));
        // Holds the card now shown; assigning another disposes the one before it. When the content
        // goes from id 7 to id 9, card 9 is built, card 7 is disposed, and then item publishes
        // card 9. An emptied slot assigns null, which only disposes the old card.
        var cards = new SerialDisposable();
        Add(cards);
        var item = contents.Select(c =>
        {
            var card = c.filled ? itemViewModelFactory(c.id) : null;
            cards.Disposable = card;
            return card;
        }).ToReadOnlyReactiveProperty();
        Add(item);
        this.item = item;
        // The gate follows the card, so an empty slot takes no clicks.
        var click = new GatedCommand<Unit>(item.Select(c => c is not null), true);
        Add(click);
        clickSlot = click;
        Add(click.Subscribe(_ =>
        {
            // The id is read at the moment of the click, so the callback gets the item held now
            // and not the one held when the slot was built.
            if (contents.CurrentValue is (true, var id)) onSlotClicked?.Invoke(id);
        }));
        isFilled = contents.Select(c => c.filled);
        emptySlotSprite = emptySprite;
        this.emptySpriteWide = emptySpriteWide;
        slotRarityTint = Parse(rarity?.color);
    }

    public ReadOnlyReactiveProperty<(bool filled, long id)> contents { get; }
    public ReadOnlyReactiveProperty<EquipmentItemViewModel?> item { get; }
    public IReactiveCommand<Unit> clickSlot { get; }
    public Observable<bool> isFilled { get; }
    public string emptySlotSprite { get; }
    public bool emptySpriteWide { get; }
    public Color slotRarityTint { get; }
    public BadgeEquipmentViewModel badgeViewModel { get; }
    public Observable<bool> elementHighlighted { get; }

    /// <summary>A slot tint that does not parse is transparent black, not the cards' magenta.</summary>
    public static Color Parse(string? html) => ColorUtility.TryParseHtmlString(html, out var c) ? c : new Color(0, 0, 0, 0);
}
