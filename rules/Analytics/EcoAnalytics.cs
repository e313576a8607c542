using Brask.Reference;
using Brask.Rules.Equipment;

namespace Brask.Rules.Analytics;

/// <summary>Where the items of an economy transaction came from or went to.</summary>
public enum EcoSource
{
    Fuse,
    Upgrade,
    Gameplay,
    Disassemble,
    MysteryBox,
    LevelUp,
    Talent,
    Quest,
}

/// <summary>The economy side of the analytics: the equipment rules report upgrades, dismantling and fusion through it.</summary>
public interface IEcoAnalytics
{
    /// <summary>A new transaction with a fresh id; nothing is sent yet.</summary>
    IEcoTransaction StartEcoTransaction(EcoSource source);
}

/// <summary>One economy transaction: the events logged on it share its id. The rules rely on no result.</summary>
public interface IEcoTransaction
{
    void LogItemFuse(EquipmentDescriptor fuseItem, IEnumerable<EquipmentDescriptor> consumedItems, IEnumerable<KeyValuePair<EntityRef, long>> price);
    void LogItemDisassemble(EquipmentDescriptor item, IEnumerable<KeyValuePair<EntityRef, long>> refundedItems);
    void LogItemUpgrade(EquipmentDescriptor item, IEnumerable<KeyValuePair<EntityRef, long>> price);
    void LogItemsSpent(IEnumerable<KeyValuePair<EntityRef, long>> items, string targetItem);
    void LogItemsReceived(IEnumerable<KeyValuePair<EntityRef, long>> items, IEnumerable<KeyValuePair<string, object?>>? additionalParams);
}
