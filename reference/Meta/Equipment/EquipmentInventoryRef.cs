using System.Globalization;
using Brask.Reference;

namespace Portable.Reference;

/// <summary>An inventory item that gives new copies of <see cref="itemRef"/> at a rarity.</summary>
public class EquipmentInventoryRef : EntityRef
{
    public const string IdFormat = "id_equipmentInventory_{0}_{1}_{2}";

    public EquipmentItemRef? itemRef;
    public EquipmentRarityGroupRef? rarity;
    public int rarityOffset;

    /// <summary>The id of the record for an item, a rarity and an offset, as the data names it.</summary>
    public static EntityRefId AssembleEquipmentInventoryRefId(EntityRefId item, EntityRefId rarity, int rarityOffset) =>
        new(string.Format(CultureInfo.InvariantCulture, IdFormat, item.id, rarity.id, rarityOffset));

    /// <summary>
    /// The fusion level a new copy gets: the first step of the item at this rarity, plus the offset; 0 when no
    /// step has the rarity or the sum is negative, and never past the last step.
    /// </summary>
    public int FusionLevel()
    {
        var steps = itemRef?.fusionSteps;
        if (steps == null || steps.Length == 0) return 0;
        var first = Array.FindIndex(steps, s => s?.rarity != null && rarity != null && s.rarity.id == rarity.id);
        if (first < 0) return 0;
        var level = (long)first + rarityOffset;
        if (level < 0) return 0;
        return (int)Math.Min(level, steps.Length - 1);
    }
}
