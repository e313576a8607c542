/*
 * Plain mutable records with no logic of their own; history and active start null despite their
 * non-null types, so whoever creates or loads the state must assign them first.
 */
using Brask.Reference;
using Brask.Rules.Match;

namespace Brask.Rules.State;

/// <summary>Offers seen, offers running, and those whose conditions have passed.</summary>
public class OffersState
{
    public List<EntityRefId> history = null!;
    public OrderedDictionary<EntityRefId, OfferState> active = null!;
    /// <summary>
    /// Null is a legal value, so readers must check before use.
    /// </summary>
    public List<EntityRefId>? passedByConditions;
}

/// <summary>One running offer.</summary>
public class OfferState : Brask.Rules.Offers.IPeriodState
{
    public DateTime activateTime;
    public DateTime startTime;
    public int dialogClosedCount;
    public int purchased;
    public int totalPurchases;
    public int periodPurchases;
    public bool purchaseLimitReached;
    public TimeBounds bounds { get; set; } = null!;
    public bool active { get; set; }
}
