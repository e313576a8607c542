using Brask.Reference;

namespace Portable.Reference;

/// <summary>A meta level: sorted by <see cref="orderN"/>, the records are levels 2, 3, 4 and so on.</summary>
public class MetaLevelRef : EntityRef
{
    public int orderN;
    public long requiredPoints;
    public Dictionary<EntityRefId, long>? rewards;

    public override void CacheReference()
    {
        base.CacheReference();
        rewards ??= new Dictionary<EntityRefId, long>();
    }
}
