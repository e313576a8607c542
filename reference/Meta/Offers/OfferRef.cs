using Brask.Reference;

namespace Portable.Reference;

/// <summary>A special offer: a store product or a pack, offered in a period to the players of given segments.</summary>
public class OfferRef : EntityRef
{
    public string? lidName;
    public string? prefab;
    public string? confirmClosePrefab;
    public string? icon;
    public string? headerRibbonImage;
    public bool showBanner;
    public string? bannerIcon;
    public int order;
    public int purchaseLimit;
    public int periodPurchaseLimit;
    public bool hideAfterPurchase;
    public bool showTimer;
    public bool showOnlyOnce;
    public bool showDialogOnActivation;
    public bool showDialogOnStart;
    public int benefitPercents;
    public BasePeriodRef? activityPeriod;

    /// <summary>The id of an <see cref="IapRef"/> or an <see cref="OfferPackRef"/>, resolved when used.</summary>
    public EntityRefId storeItem;

    /// <summary>Ids of player segmentation records; an absent list or an empty id counts as met.</summary>
    public List<EntityRefId>? conditions;
}
