using Brask.Reference;

namespace Brask.Rules.Inventory;

public static class InventoryUtils
{
    /// <summary>One shared empty item dictionary, returned instead of null; never add to it.</summary>
    public static readonly IReadOnlyDictionary<EntityRefId, long> blankItemsGroup = new OrderedDictionary<EntityRefId, long>();

    /// <summary>The part of <paramref name="deltaCount"/> that fits under <paramref name="limit"/>.</summary>
    public static long ClampGiveAmount(long currentCount, long deltaCount, long limit) =>
        currentCount + deltaCount > limit ? limit - currentCount : deltaCount;
}
