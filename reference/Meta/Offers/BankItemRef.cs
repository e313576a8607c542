using Brask.Reference;

namespace Portable.Reference;

/// <summary>One entry of the shop: sells a store product directly, or through an offer.</summary>
public class BankItemRef : EntityRef
{
    public int order;
    public bool isPrimary;
    public OfferRef? offerRef;
    public IapRef? iapRef;
    public string? prefab;
    public string? lidName;
    public string? icon;
    public string? background;
    public bool isBest;
}

/// <summary>The scroll targets of the shop's show-all animation.</summary>
public class BankScrollConfigRef : EntityRef
{
    public int startIndex;
    public int endIndex;
}
