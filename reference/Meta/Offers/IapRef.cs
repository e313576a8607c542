using Brask.Reference;

namespace Portable.Reference;

/// <summary>A store product: its product id, its rewards and its reference price in thousandths of a US dollar.</summary>
public class IapRef : EntityRef
{
    public string? productId;
    public Dictionary<EntityRefId, long>? reward;
    public long defaultPriceMils;
    public EntitySorterRef? rewardsSorterRef;
}
