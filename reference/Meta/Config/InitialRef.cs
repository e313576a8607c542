/*
 * Holds a new player's starting amounts, keyed by record id, with CacheReference filling in one
 * absent map.
 */
using Brask.Reference;

namespace Portable.Reference;

/// <summary>The state of a new player.</summary>
public class InitialRef : EntityRef
{
    public Dictionary<EntityRefId, long>? currencies;
    public Dictionary<EntityRefId, long>? energyCvaReward;
    public string? defaultNickname;
    public Dictionary<EntityRefId, long>? consumables;

    public override void CacheReference()
    {
        base.CacheReference();
        // Currencies and consumables get no such default here and can still be null afterwards.
        energyCvaReward ??= new Dictionary<EntityRefId, long>();
    }
}
