/*
 * Keeps item counts in a dictionary for the inventory tests and counts the calls made to it. Take
 * checks through CanTake before it subtracts, while Give adds no more than the item's limit allows
 * and reports the amount really added.
 */
using Brask.Reference;
using Brask.Rules.Inventory;

namespace Brask.Rules.Tests.Support;

/// <summary>An item kind of the tests, and one derived from it.</summary>
public class TestItemRef : EntityRef
{
    public long limit = long.MaxValue;
}

public class TestDerivedItemRef : TestItemRef
{
}

/// <summary>A storage of counts by id that clamps gives to the record's limit.</summary>
public sealed class TestStorage : IInventoryStorage<TestItemRef>
{
    public readonly Dictionary<EntityRefId, long> counts = new();
    /// <summary>
    /// A Take adds two, one of its own and one through CanTake; the report method and the indexer
    /// add none.
    /// </summary>
    public int calls;

    public long this[string id] => counts.GetValueOrDefault(new EntityRefId(id));

    public bool CanTake(TestItemRef item, long count)
    {
        calls++;
        return counts.GetValueOrDefault(item.id) >= count;
    }

    public void FillDetailedTakeReport(TestItemRef item, long count, IInventoryTakeReporter reporter)
    {
        var have = counts.GetValueOrDefault(item.id);
        // Reports only the missing part: with 3 held and 5 asked for, it is 2.
        if (have < count) reporter.NotEnough(item, count - have);
    }

    public void Take(TestItemRef item, long count)
    {
        calls++;
        if (!CanTake(item, count)) throw new InvalidOperationException($"Not enough {item.id.id}");
        counts[item.id] -= count;
    }

    public void Give(TestItemRef item, long count, IInventoryGiveReporter reporter)
    {
        calls++;
        var have = counts.GetValueOrDefault(item.id);
        var given = InventoryUtils.ClampGiveAmount(have, count, item.limit);
        counts[item.id] = have + given;
        reporter.WillGive(item, given);
    }
}
