/*
 * Describes a store product by its id, rewards per entity and default price.
 */
using Brask.Reference;

namespace Portable.Reference;

/// <summary>Stand-in: a store product.</summary>
public class IapRef : EntityRef
{
    public string? productId;
    public Dictionary<EntityRefId, long>? reward;
    public long defaultPriceMils;
}
