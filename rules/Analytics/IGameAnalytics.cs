using Brask.Reference;
using Brask.Rules.Equipment;

namespace Brask.Rules.Analytics;

/// <summary>The analytics sink handed to the rule set; the rules that report events pass it on.</summary>
public interface IGameAnalytics
{
}

/// <summary>Analytics that go nowhere: the on-device server's rule sets use it.</summary>
public sealed class GameAnalyticsDummy : IGameAnalytics, IEcoAnalytics
{
    public IEcoTransaction StartEcoTransaction(EcoSource source) => NoTransaction.Instance;

    private sealed class NoTransaction : IEcoTransaction
    {
        public static readonly NoTransaction Instance = new();

        public void LogItemFuse(EquipmentDescriptor fuseItem, IEnumerable<EquipmentDescriptor> consumedItems, IEnumerable<KeyValuePair<EntityRef, long>> price) { }
        public void LogItemDisassemble(EquipmentDescriptor item, IEnumerable<KeyValuePair<EntityRef, long>> refundedItems) { }
        public void LogItemUpgrade(EquipmentDescriptor item, IEnumerable<KeyValuePair<EntityRef, long>> price) { }
        public void LogItemsSpent(IEnumerable<KeyValuePair<EntityRef, long>> items, string targetItem) { }
        public void LogItemsReceived(IEnumerable<KeyValuePair<EntityRef, long>> items, IEnumerable<KeyValuePair<string, object?>>? additionalParams) { }
    }
}
