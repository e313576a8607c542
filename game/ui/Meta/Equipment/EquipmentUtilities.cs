using Brask.Reference;
using Brask.Rules.Equipment;
using Portable.Reference;

namespace Brask.Game.Ui.Meta.Equipment;

/// <summary>Inventory templates as descriptors, and the battle record of an item at a fusion level.</summary>
public static class EquipmentUtilities
{
    public const int NoSuchRarity = -999;

    /// <summary>
    /// The template's item at the fusion level a copy of it gets, upgrade level 0: the record's own reading, the
    /// one the rules give the copy at, so a card never shows another level than the item received (a rarity found
    /// at no step gives 0, never the -999 marker, and an offset past the last step stops there).
    /// </summary>
    public static EquipmentDescriptor GenerateDescriptor(EquipmentInventoryRef inventoryRef) =>
        new(inventoryRef.itemRef, inventoryRef.FusionLevel(), 0);

    /// <summary>The first fusion step of the template's rarity plus its offset; -999 when no step has that rarity.</summary>
    public static int evaluateRarityIndex(EquipmentInventoryRef itemRef)
    {
        var steps = itemRef.itemRef!.fusionSteps!;
        for (var i = 0; i < steps.Length; i++)
            if (steps[i].rarity!.id == itemRef.rarity!.id)
                return i + itemRef.rarityOffset;
        return NoSuchRarity;
    }

    /// <summary>The item's battle record at the fusion level; the last one stands for every level beyond the list.</summary>
    public static EntityRef? GetEquipmentGameplayRef(EquipmentItemRef item, int fusionLevel) =>
        EquipmentRules.GetEquipmentGameplayRef(item, fusionLevel);

    /// <summary>The battle record of the descriptor's item at its fusion level.</summary>
    public static EntityRef? GetEquipmentGameplayRef(EquipmentDescriptor descriptor) =>
        descriptor.itemRef is { } item ? GetEquipmentGameplayRef(item, descriptor.fusionLevel) : null;
}
