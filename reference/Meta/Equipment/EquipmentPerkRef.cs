using Brask.Reference;
using Portable.Reference.Modifiers;

namespace Portable.Reference;

/// <summary>A perk of an item, active from its <see cref="rarity"/> upward.</summary>
public class EquipmentPerkRef : EntityRef
{
    public EquipmentItemRef? sourceItem;
    public EquipmentRarityGroupRef? rarity;
    public List<ModifierRef>? modifiers;
    public string? descriptionLid;
}
