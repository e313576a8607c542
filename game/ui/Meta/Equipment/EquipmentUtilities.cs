using Brask.Reference;
using Brask.Rules.Equipment;
using Portable.Reference;

namespace Brask.Game.Ui.Meta.Equipment;

/// <summary>Inventory templates as descriptors, and the battle record of an item at a fusion level.</summary>
public static class EquipmentUtilities
{
    public const int NoSuchRarity = -999;

    /// <summary>
    /// The template's item at its rarity's fusion level, upgrade level 0. A rarity found at no fusion step gives
    /// fusion level 0, as the rules' inventory storage reads it, rather than the -999 marker as a level.
    /// </summary>
    public static EquipmentDescriptor GenerateDescriptor(EquipmentInventoryRef inventoryRef)
    {
        var index = evaluateRarityIndex(inventoryRef);
        return new EquipmentDescriptor(inventoryRef.itemRef, index == NoSuchRarity ? 0 : index, 0);
    }

    /// <summary>The first fusion step of the template's rarity plus its offset; -999 when no step has that rarity.</summary>
    public static int evaluateRarityIndex(EquipmentInventoryRef itemRef)
    {
        var steps = itemRef.itemRef?.fusionSteps;
        if (steps is null || itemRef.rarity is null) return NoSuchRarity;
        for (var i = 0; i < steps.Length; i++)
            if (steps[i]?.rarity is { } rarity && rarity.id == itemRef.rarity.id)
                return i + itemRef.rarityOffset;
        return NoSuchRarity;
    }

    /// <summary>The entry at the fusion level; the last one stands for every level beyond the list.</summary>
    public static EntityRef? GetEquipmentGameplayRef(EquipmentDescriptor descriptor)
    {
        if (descriptor.itemRef?.gameplayConfigRefs is not { Count: > 0 } refs) return null;
        return refs[Math.Clamp(descriptor.fusionLevel, 0, refs.Count - 1)];
    }
}
