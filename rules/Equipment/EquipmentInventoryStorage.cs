using Brask.Rules.Inventory;
using Portable.Reference;

namespace Brask.Rules.Equipment;

/// <summary>Gives equipment inventory records as new instances at the record's rarity; given equipment is never taken back this way.</summary>
public sealed class EquipmentInventoryStorage : IInventoryStorage<EquipmentInventoryRef>
{
    private readonly IEquipmentRules _equipmentRules;

    public EquipmentInventoryStorage(IEquipmentRules equipmentRules) => _equipmentRules = equipmentRules;

    public bool CanTake(EquipmentInventoryRef item, long count) => false;

    public void FillDetailedTakeReport(EquipmentInventoryRef item, long count, IInventoryTakeReporter reporter) => reporter.NotSupported();

    public void Take(EquipmentInventoryRef item, long count) => throw new Ostra.Pravik.Core.Exceptions.NotImplementedException();

    public void Give(EquipmentInventoryRef item, long count, IInventoryGiveReporter reporter)
    {
        var equipment = item.itemRef!;
        // The record's own reading of its fusion level, the one the screens show for the template too.
        var fusionLevel = item.FusionLevel();
        for (var n = 0; n < count; n++) _equipmentRules.CreateInstance(equipment, fusionLevel, 0);
        reporter.WillGive(item, count);
    }
}
