using System.Globalization;
using System.Reflection;
using Brask.Ivra;
using Brask.Reference;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Quests;

/// <summary>One reward of a quest row: icon, count and, for an item with a rarity, the rarity's colour.</summary>
public sealed class QuestRewardItemViewModel : WithCompositeDisposable
{
    public QuestRewardItemViewModel(EntityRef item, long count)
    {
        this.item = item;
        this.count = count.ToString(CultureInfo.InvariantCulture);
        EquipmentRarityGroupRef? rarity;
        // First match wins; a kind includes the records derived from it.
        switch (item)
        {
            case CurrencyRef currency:
                icon = currency.icon!;
                rarity = null;
                break;
            case EquipmentInventoryRef inventory:
                icon = (inventory.itemRef?.iconPath)!;
                rarity = inventory.rarity;
                break;
            case EquipmentItemRef equipment:
                icon = equipment.iconPath!;
                rarity = null;
                break;
            case RandomDropCollectionRef drop:
                icon = drop.icon!;
                rarity = drop.rarity;
                break;
            default:
                icon = TryResolve<string>(item, "icon", out var found) ? found : "";
                TryResolve(item, "", out rarity);
                break;
        }
        if (rarity is { color: { Length: > 0 } color })
        {
            isItemWithRarity = true;
            rarityColorHtmlString = Observable.Return<string>(color);
        }
        else
        {
            rarityColorHtmlString = Observable.Empty<string>();
        }
    }

    public EntityRef item { get; }
    public string icon { get; }
    public string count { get; }

    /// <summary>No value at all, or the rarity's one HTML colour.</summary>
    public Observable<string> rarityColorHtmlString { get; }

    public bool isItemWithRarity { get; }

    /// <summary>
    /// The first public field, then property, in declaration order whose declared type is exactly
    /// <typeparamref name="T"/>, whose name starts with the prefix (any case; any name for an empty prefix) and whose
    /// value is set.
    /// </summary>
    public static bool TryResolve<T>(EntityRef record, string prefix, out T value)
    {
        var type = record.GetType();
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (field.FieldType == typeof(T) && Matches(field.Name, prefix) && field.GetValue(record) is T v)
            {
                value = v;
                return true;
            }
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (property.PropertyType == typeof(T) && property.GetIndexParameters().Length == 0 && Matches(property.Name, prefix)
                && property.GetValue(record) is T v)
            {
                value = v;
                return true;
            }
        value = default!;
        return false;
    }

    private static bool Matches(string name, string prefix) =>
        prefix.Length == 0 || name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);
}
