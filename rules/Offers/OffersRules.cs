/*
 * Runs the life of special offers on top of the states stored per offer id in the game state.
 * Check first marks offers whose purchase limit is reached and then creates states for offers that
 * newly qualify; its result tells whether anything changed. GetActive, IsActive and CanBuy work on
 * existing states, so an offer does not appear before Check or Buy has created one. Buy handles
 * offers paid from the inventory, while NotifyIapPurchase counts purchases made through the store.
 * The activity windows are judged by the period checker, which is handed callbacks to create or
 * reset a state.
 */
using Brask.Reference;
using Brask.Rules.Inventory;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Time;
using Portable.Reference;

namespace Brask.Rules.Offers;

public interface IOffersRules
{
    OrderedDictionary<OfferRef, OfferState> GetActive();
    bool IsActive(OfferRef offer);
    bool Check();
    void Buy(OfferRef offer);
    bool CanBuy(OfferRef offer);
    int GetDialogClosedCount(OfferRef offer);
    void IncreaseOfferDialogClosedCount(OfferRef offer);
}

/// <summary>
/// Special offers: each appears once the player passes its segmentation conditions, inside its activity
/// windows, and disappears when bought out, dismissed or out of its window. Offer states are never removed.
/// </summary>
public sealed class OffersRules : IOffersRules, IIAPEvents
{
    private readonly IPlayRules _playRules;
    private readonly IReference _reference;
    private readonly ITimeOperations _timeOperations;

    public OffersRules(IPlayRules playRules, IReference reference, ITimeOperations timeOperations)
    {
        _playRules = playRules;
        _reference = reference;
        _timeOperations = timeOperations;
    }

    private OffersState offers => _playRules.gameState.offers;

    private OfferState? StateOf(OfferRef offer) => offers.active.GetValueOrDefault(offer.id);

    public OrderedDictionary<OfferRef, OfferState> GetActive()
    {
        var result = new OrderedDictionary<OfferRef, OfferState>();
        foreach (var (id, state) in offers.active)
        {
            // Every stored id must still exist in the reference data, because states outlive their
            // offers' activity.
            var offer = _reference.Get<OfferRef>(id);
            if (IsActive(offer, state)) result[offer] = state;
        }
        return result;
    }

    public bool IsActive(OfferRef offer) => StateOf(offer) is { } state && IsActive(offer, state);

    private bool IsActive(OfferRef offer, OfferState state)
    {
        if (offer.showOnlyOnce && state.dialogClosedCount > 0) return false;
        if (state.purchaseLimitReached) return false;
        return !InCooldown(offer, state);
    }

    /// <summary>
    /// True means that a state exists and its window is open. The price is not looked at, so Buy
    /// can still throw when the inventory cannot pay.
    /// </summary>
    public bool CanBuy(OfferRef offer) => StateOf(offer) is { } state && !InCooldown(offer, state);

    /// <summary>
    /// The state already exists, so being asked to create one is an error. The checker may call
    /// ResetState, so even a query such as IsActive can write to the state; the change flag is
    /// thrown away here.
    /// </summary>
    private bool InCooldown(OfferRef offer, OfferState state) =>
        !_playRules.periodChecker.Check(offer.activityPeriod!, () => state, () => throw new InvalidOperationException("cant create state for offer with state"),
            () => ResetState(offer, state), new ChangedFlag());

    private static void ResetState(OfferRef offer, OfferState state)
    {
        state.periodPurchases = 0;
        // A new period lifts the limit only while the total allows more: with a purchaseLimit of
        // 3, a total of 2 clears the mark and a total of 3 keeps it. A limit below 1 means no
        // total limit.
        if (state.totalPurchases < offer.purchaseLimit || offer.purchaseLimit < 1) state.purchaseLimitReached = false;
    }

    public bool Check()
    {
        // Both checks run before their results are combined; joining the calls with || would skip
        // the new offers whenever a limit was reached.
        var limits = CheckLimitReached();
        var fresh = CheckNewOffers();
        return limits || fresh;
    }

    /// <summary>Whether the offer's conditions hold; <paramref name="recorded"/> is set when they pass for the first time.</summary>
    private bool CheckOfferConditions(OfferRef offer, ref bool recorded)
    {
        var passed = offers.passedByConditions;
        // Once passed, an offer stays passed, even if its conditions would fail today.
        if (passed is not null && passed.Contains(offer.id)) return true;
        var all = true;
        // An offer without conditions passes at once, and every condition must hold for the
        // others.
        foreach (var condition in offer.conditions ?? new List<EntityRefId>())
            all &= _playRules.conditionChecker.CheckConditionByRef(condition);
        if (!all) return false;
        (offers.passedByConditions ??= new List<EntityRefId>()).Add(offer.id);
        recorded = true;
        return true;
    }

    // Conditions that pass for the first time are kept in the state, so they count as a change even when the
    // offer's period has not begun: otherwise the client alone would keep them, the check's command would not go
    // out, and the server would judge the offer later by conditions that may no longer hold.
    private bool CheckNewOffers()
    {
        var any = false;
        foreach (var offer in _reference.GetAll<OfferRef>())
        {
            if (!CheckOfferConditions(offer, ref any)) continue;
            // A flag of its own for each offer; its value is merged into the overall answer after
            // the check.
            var changed = new ChangedFlag();
            OfferState? created = null;
            _playRules.periodChecker.Check(offer.activityPeriod!, () => StateOf(offer), () =>
            {
                created = new OfferState();
                offers.active.Add(offer.id, created);
                return created;
            }, () => ResetState(offer, StateOf(offer)!), changed);
            any |= changed.value;
        }
        return any;
    }

    private bool CheckLimitReached()
    {
        var any = false;
        // Walks a copy of the entries, so a change to the dictionary during the loop cannot break
        // the enumeration.
        foreach (var (id, state) in offers.active.ToList())
        {
            var offer = _reference.Get<OfferRef>(id);
            // The total limit counts only when it is above 0: with a limit of 3, the third
            // purchase reaches it. Offers without hideAfterPurchase are not marked.
            if (offer.hideAfterPurchase && ((state.purchased >= offer.purchaseLimit && offer.purchaseLimit > 0) || state.periodPurchases >= offer.periodPurchaseLimit))
            {
                // Only the first time the limit is reached counts as a change; later checks find
                // the mark already set and stay silent.
                if (!state.purchaseLimitReached) any = true;
                state.purchaseLimitReached = true;
            }
            // A state still marked active whose window has closed is reported as a change too.
            if (state.active && InCooldown(offer, state)) any = true;
        }
        return any;
    }

    public void Buy(OfferRef offer)
    {
        // Brings the states up to date first, so an offer that qualifies just now has its state
        // before it is looked up.
        CheckLimitReached();
        CheckNewOffers();
        var state = StateOf(offer) ?? throw new InvalidOperationException("Unknown offer id:" + offer.id.id);
        if (InCooldown(offer, state)) throw new InvalidOperationException("Offer in cooldown:" + offer.id.id);
        // Only packs paid from the inventory are sold here, and a missing price means free. If the
        // item is something else or the price cannot be paid, the exception below leaves price,
        // counters and reward untouched.
        if (_reference.Find<EntityRef>(offer.storeItem) is OfferPackRef pack && _playRules.inventory.CanTake(pack.price ?? new Dictionary<EntityRefId, long>()))
        {
            _playRules.inventory.Take(pack.price ?? new Dictionary<EntityRefId, long>());
            state.purchased++;
            state.totalPurchases++;
            state.periodPurchases++;
            _playRules.inventory.Give(pack.reward ?? new Dictionary<EntityRefId, long>());
            return;
        }
        throw new InvalidOperationException("Unhandled offerRef: " + offer.id.id);
    }

    public void NotifyIapPurchase(IapRef iapRef)
    {
        // Counts the purchase for the first active offer that sells this item and stops there;
        // with no match nothing happens. The limit mark is not set here but by the next Check or
        // Buy.
        foreach (var (offer, state) in GetActive())
        {
            if (offer.storeItem != iapRef.id) continue;
            state.purchased++;
            state.totalPurchases++;
            state.periodPurchases++;
            return;
        }
    }

    public int GetDialogClosedCount(OfferRef offer) =>
        (StateOf(offer) ?? throw new InvalidOperationException("No such offer state for id:" + offer.id.id)).dialogClosedCount;

    /// <summary>
    /// Needs an existing state. For an offer with showOnlyOnce, the first close already makes
    /// IsActive false.
    /// </summary>
    public void IncreaseOfferDialogClosedCount(OfferRef offer) =>
        (StateOf(offer) ?? throw new InvalidOperationException("No such offer state for id:" + offer.id.id)).dialogClosedCount++;
}
