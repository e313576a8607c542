using Brask.Reference;

namespace Portable.Reference;

/// <summary>A pack bought with the player's own resources.</summary>
public class OfferPackRef : EntityRef
{
    public Dictionary<EntityRefId, long>? price;
    public Dictionary<EntityRefId, long>? reward;
}
