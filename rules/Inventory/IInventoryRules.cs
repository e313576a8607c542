using Brask.Reference;

namespace Brask.Rules.Inventory;

/// <summary>Every movement of items in the rules: rewards, prices, drops, purchases, cheats.</summary>
public interface IInventoryRules
{
    bool CanTake(IReadOnlyDictionary<EntityRefId, long> items);

    /// <summary>Takes item by item, without a check of its own; items before a failing one stay taken.</summary>
    void Take(IReadOnlyDictionary<EntityRefId, long> items);

    IInventoryGiveReport Give(IReadOnlyDictionary<EntityRefId, long> items);
    IInventoryGiveReport Give(EntityRefId item, long count);
    void Give(IReadOnlyDictionary<EntityRefId, long> items, IInventoryGiveReporter reporter);

    /// <summary>Whether <see cref="Apply"/> would succeed: whether the negative part can be taken.</summary>
    bool CanApply(IReadOnlyDictionary<EntityRefId, long> items);

    /// <summary>Gives the positive counts, then takes the negative ones; checks the whole take first.</summary>
    void Apply(IReadOnlyDictionary<EntityRefId, long> items);

    void FillDetailedTakeReport(IReadOnlyDictionary<EntityRefId, long> items, IInventoryTakeReporter reporter);
}
