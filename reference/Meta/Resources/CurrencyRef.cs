using Brask.Reference;

namespace Portable.Reference;

/// <summary>A currency: a recovering resource that may be bought by steps of <see cref="exchangeStep"/>.</summary>
public class CurrencyRef : PersistentRef
{
    public string? icon;
    public string? iconMany;
    public string? locName;
    public string? locDescription;
    public string? color;
    public bool shouldPlaySfxWhenChanged;

    /// <summary>Units bought per <see cref="exchangePrice"/>; below 1: not exchangeable.</summary>
    public long exchangeStep;

    public Dictionary<EntityRefId, long>? exchangePrice;

    public override void CacheReference()
    {
        base.CacheReference();
        exchangePrice ??= new Dictionary<EntityRefId, long>();
    }
}
