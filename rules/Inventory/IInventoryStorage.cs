using Brask.Reference;

namespace Brask.Rules.Inventory;

/// <summary>The storage that keeps one kind of item (currencies, counters, accesses...).</summary>
public interface IInventoryStorage<in T> where T : EntityRef
{
    bool CanTake(T item, long count);
    void FillDetailedTakeReport(T item, long count, IInventoryTakeReporter reporter);
    void Take(T item, long count);
    void Give(T item, long count, IInventoryGiveReporter reporter);
}

/// <summary>The same four operations on any record, routed to the storage of its class.</summary>
public interface IInventoryOperations
{
    bool CanTake(EntityRef item, long count);
    void FillDetailedTakeReport(EntityRef item, long count, IInventoryTakeReporter reporter);
    void Take(EntityRef item, long count);
    void Give(EntityRef item, long count, IInventoryGiveReporter reporter);
}
