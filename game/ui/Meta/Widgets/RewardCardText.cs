using System.Globalization;
using System.Numerics;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Meta.Equipment;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Platform.Engine;
using Platform.Engine.UI;
using Portable.Reference;
using Portable.Reference.Gameplay.DropCounters;
using R3;
using TextAnchor = Platform.Engine.Rendering.TextAnchor;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Ui.Meta.Widgets;

/// <summary>
/// What one reward card says: the text id of its item's name, the name to show when the item has no text id, and its
/// count (none for a piece of equipment, which has a card of its own for each unit).
/// </summary>
public sealed record RewardCardContent(Observable<LocalizedStringId> name, string fallbackName, Observable<long>? count);

/// <summary>
/// The text of every reward card, on the mission result screen, in the reward dialog and on the level-up fanfare:
/// the item's name in the player's language beside its count, never the record's id while a name exists.
/// </summary>
public static class RewardCardText
{
    /// <summary>The card of an item view model, a piece of equipment, or anything else by its own text.</summary>
    public static RewardCardContent Of(object card) => card switch
    {
        ItemViewModel item => new(Observable.Return(item.lidName), item.itemRef.id.id ?? "", item.count),
        IItemViewModel item => new(Observable.Return(NameOf(item.itemRef)), item.itemRef.id.id ?? "", item.count),
        EquipmentItemViewModel equipment => new(equipment.itemName, equipment.descriptor.CurrentValue.itemRef?.id.id ?? "", null),
        _ => new(Observable.Return(NoName), card.ToString() ?? "", null),
    };

    /// <summary>The card of a reward record and its amount, where no view model exists (the battle's result screen).</summary>
    public static RewardCardContent Of(EntityRef record, long amount) =>
        new(Observable.Return(NameOf(record)), record.id.id ?? "", Observable.Return(amount));


    private static readonly LocalizedStringId NoName = new("", "");

    /// <summary>The text id of a record's name: a drop is named by what it drops, an equipment record by its item.</summary>
    public static LocalizedStringId NameOf(EntityRef record) => new(record switch
    {
        CurrencyRef currency => currency.locName,
        CurrencyDropItemRef drop => drop.currency?.locName,
        EquipmentDropItemRef drop => drop.item?.itemNameLid,
        EquipmentItemRef item => item.itemNameLid,
        EquipmentInventoryRef inventory => inventory.itemRef?.itemNameLid,
        ChestRef chest => chest.lidName,
        RandomRarityEquipmentDropRef drop => drop.equipment?.itemNameLid,
        // Records with no name field of their own are named by the text of their id.
        ImmortalityRef or LivesRef or GenericItemableRef or RandomDropCollectionRef => "LID_" + (record.id.id ?? "").ToUpperInvariant(),
        _ => null,
    } ?? "", "");

    /// <summary>The name in the player's language; a text missing from the current strings shows its id, as elsewhere.</summary>
    public static string NameText(ILocalization? localization, LocalizedStringId name, string fallbackName)
    {
        if (string.IsNullOrEmpty(name.id)) return fallbackName;
        return localization is null ? name.id : LocalizationExtensions.GetStringSafe(localization, name);
    }

    /// <summary>The icon's name of an item view model or a piece of equipment; none for anything else.</summary>
    public static string IconOf(object card) => card switch
    {
        IItemViewModel item => item.iconPath,
        EquipmentItemViewModel equipment => equipment.spritePath,
        _ => "",
    };

    /// <summary>The icon's place at the top of a menu reward card, empty until shown.</summary>
    public static Image IconPlace(RectTransform card)
    {
        var icon = Brask.Game.Ui.Meta.Icons.IconSprites.Place(card, "Icon", new Vector2(0.5f, 1), new Vector2(0, -12), 64, new Vector2(0.5f, 1));
        icon.SceneObject.SetActive(false);
        return icon;
    }

    /// <summary>The name's label of a menu reward card <paramref name="width"/> wide, between its icon and its count.</summary>
    public static Label NameLabel(RectTransform card, float width)
    {
        var name = ShellTemplates.Caption(card, "");
        name.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(width, 50), new Vector2(0.5f, 0));
        return name;
    }

    /// <summary>The count's label along the bottom of a menu reward card <paramref name="width"/> wide.</summary>
    public static Label CountLabel(RectTransform card, float width)
    {
        var amount = ShellTemplates.Text(card, "Count", "", 36, Color.Black);
        amount.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(width, 50), new Vector2(0.5f, 0));
        amount.Alignment = TextAnchor.MiddleCenter;
        return amount;
    }

    public static string CountText(long count, string prefix) => prefix + count.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes the card's name into <paramref name="name"/> (again when the language changes) and its count, after
    /// <paramref name="countPrefix"/>, into <paramref name="count"/>; a card without a count leaves that label empty.
    /// </summary>
    public static void Bind(RewardCardContent content, Label? name, Label? count, ILocalization? localization, string countPrefix,
        ICollection<IDisposable> container)
    {
        LocalizedStringId? current = null;
        void Apply() => name!.Text = current is null ? content.fallbackName : NameText(localization, current, content.fallbackName);
        if (name is not null)
            container.Add(content.name.Subscribe(id =>
            {
                current = id;
                Apply();
            }));
        if (name is not null && localization is not null)
        {
            Action reapply = Apply;
            localization.stringsChanged += reapply;
            container.Add(Disposable.Create(() => localization.stringsChanged -= reapply));
        }
        if (count is null) return;
        if (content.count is null) count.Text = "";
        else container.Add(content.count.Subscribe(n => count.Text = CountText(n, countPrefix)));
    }
}
