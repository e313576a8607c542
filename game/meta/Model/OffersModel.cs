/*
 * Turns the rules' active offers into a sorted list of models that the menus can show and buy
 * from. OffersModel builds the list in its constructor and again when its one-second tick finds,
 * through the rules, that something changed; it then raises the change event and notifies the
 * server. Each OfferModel joins one offer to its store item, which is either a store product paid
 * with real money or a pack paid from the inventory, and CanBuy, Buy and the price methods branch
 * on that.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Game.Services.Analytics;
using Brask.Ivra;
using Brask.Reference;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Platform.Engine.Tasks;
using Portable.Reference;
using R3;

namespace Brask.Game.Meta.Model;

public interface IOffersModel : IDisposable
{
    bool EnableBackgroundCheck { get; set; }
    IReadOnlyList<IOfferModel> GetActive();
}

public interface IOfferModel
{
    bool IsActive();
    bool CanBuy();
    void Buy();
    TimeSpan timeLeft { get; }
    OfferRef offer { get; }
    IapRef? iapRef { get; }
    bool isIap { get; }
    int GetDialogClosedCount();
    void IncreaseOfferDialogClosedCount();
    IReadOnlyDictionary<EntityRefId, long> GetRewards();
    string GetIapPrice();
    IReadOnlyDictionary<EntityRefId, long> GetCustomPrice();
}

/// <summary>The player's active offers in display order, checked every second while the landing screen is open.</summary>
public sealed class OffersModel : WithCompositeDisposable, IOffersModel
{
    private readonly IPlayRules _rules;
    private readonly IMetaCallbacks _callbacks;
    private readonly IReference _reference;
    private readonly IServerProtocol _protocol;
    private readonly IStoreAdapter _store;
    private readonly IGameAnalytics _analytics;
    /// <summary>
    /// Keeps one model per offer across refreshes, so callers meet the same object again. The
    /// offer's state is used only when its model is first built.
    /// </summary>
    private readonly Dictionary<OfferRef, OfferModel> _cache = new();
    /// <summary>
    /// Replaced as a whole by UpdateList and not edited in place, so a list taken earlier from
    /// GetActive does not change while it is being read.
    /// </summary>
    private List<IOfferModel> _current = new();

    public OffersModel(IPlayRules rules, IMetaCallbacks callbacks, IReference reference, IServerProtocol protocol, IStoreAdapter store,
        IGameAnalytics analytics, TimeProvider? time = null)
    {
        _rules = rules;
        _callbacks = callbacks;
        _reference = reference;
        _protocol = protocol;
        _store = store;
        _analytics = analytics;
        // Runs whatever EnableBackgroundCheck says, so GetActive has its list from the start. It
        // needs the fields above to be set, and it raises a change event before the constructor
        // has returned.
        UpdateList();
        Add(Observable.Interval(TimeSpan.FromSeconds(1), time ?? ObservableSystem.DefaultTimeProvider).Subscribe(_ => Check()));
    }

    public bool EnableBackgroundCheck { get; set; }

    public IReadOnlyList<IOfferModel> GetActive() => _current;

    public void Check()
    {
        // While checks are off the rules are not asked either, so a change is picked up on the
        // first tick after they are switched on.
        if (!EnableBackgroundCheck || !_rules.offers.Check()) return;
        UpdateList();
        ((IMetaProtocol)_protocol).CheckOneTimeOffer().Forget();
    }

    private void UpdateList()
    {
        var list = new List<OfferModel>();
        foreach (var (offer, state) in _rules.offers.GetActive())
        {
            if (!_cache.TryGetValue(offer, out var model))
                _cache[offer] = model = new OfferModel(_rules, _protocol, _reference, _store, _analytics, _callbacks, offer, state);
            list.Add(model);
        }
        // One-time offers come first, then those with a timer, the soonest to end in front; offers
        // without a timer go by order. Time is cut to whole seconds, so 90.7 s and 90.2 s both
        // count as 90 and order decides between them. An expired timer counts as 0.
        _current = list
            .OrderBy(m => m.offer.showOnlyOnce ? 0 : 1)
            .ThenBy(m => m.offer.showTimer ? 0 : 1)
            .ThenBy(m => m.offer.showTimer ? (long)Math.Max(0, Math.Floor(m.timeLeft.TotalSeconds)) : m.offer.order)
            .ThenBy(m => m.offer.order)
            .Cast<IOfferModel>()
            .ToList();
        _callbacks.NotifyChanged();
    }
}

public sealed class OfferModel : IOfferModel
{
    private readonly IPlayRules _rules;
    private readonly IServerProtocol _protocol;
    private readonly IReference _reference;
    private readonly IStoreAdapter _store;
    private readonly IGameAnalytics _analytics;
    private readonly IMetaCallbacks _callbacks;
    /// <summary>
    /// End of the offer in the rules' time. Without a timer it is the largest date, so timeLeft
    /// stays positive.
    /// </summary>
    private readonly DateTime _expiry;

    public OfferModel(IPlayRules rules, IServerProtocol protocol, IReference reference, IStoreAdapter store, IGameAnalytics analytics,
        IMetaCallbacks callbacks, OfferRef offer, OfferState state)
    {
        _rules = rules;
        _protocol = protocol;
        _reference = reference;
        _store = store;
        _analytics = analytics;
        _callbacks = callbacks;
        this.offer = offer;
        // Null when the store item is not a store product; isIap and the branches in CanBuy and
        // GetIapPrice depend on this.
        iapRef = reference.Find<IapRef>(offer.storeItem);
        _expiry = offer.showTimer ? state.bounds.endTime : DateTime.MaxValue;
    }

    public OfferRef offer { get; }
    public IapRef? iapRef { get; }
    public bool isIap => iapRef is not null;
    /// <summary>
    /// Goes below zero after the expiry; the sort in UpdateList clamps it, other readers get the
    /// raw value.
    /// </summary>
    public TimeSpan timeLeft => _expiry - _rules.timeContext.utcTime;

    public bool IsActive() => timeLeft > TimeSpan.Zero && iapRef is not null && _store.HasProduct(iapRef.productId!) && _rules.offers.IsActive(offer);

    /// <summary>
    /// A store product needs an available store that knows it; a pack needs an inventory that can
    /// pay its price. Both also need the rules' consent.
    /// </summary>
    public bool CanBuy()
    {
        if (iapRef is not null)
            return _store.isAvailable && _store.HasProduct(iapRef.productId!) && _rules.offers.CanBuy(offer);
        if (_reference.Find<OfferPackRef>(offer.storeItem) is { } pack && !_rules.inventory.CanTake(pack.price!))
            return false;
        return _rules.offers.CanBuy(offer);
    }

    public void Buy()
    {
        // Checked again here because the offer or the balance may have changed since the menu was
        // drawn; a refused purchase does nothing.
        if (!CanBuy()) return;
        var item = _reference.Get<EntityRef>(offer.storeItem);
        switch (item)
        {
            case OfferPackRef:
                _rules.offers.Buy(offer);
                ((IMetaProtocol)_protocol).BuyOffer(offer).Forget();
                break;
            case IapRef iap:
                _analytics.LogIapPurchaseClicked(iap, AnalyticIAPType.Pack);
                // This only starts the purchase in the store: unlike the pack branch, no offer
                // rule runs and no offer command is sent here.
                _store.Buy(iap.productId!);
                break;
            default:
                throw new InvalidOperationException("Unknown type of offer pack:" + item.id);
        }
    }

    public int GetDialogClosedCount() => _rules.offers.GetDialogClosedCount(offer);

    public void IncreaseOfferDialogClosedCount()
    {
        _rules.offers.IncreaseOfferDialogClosedCount(offer);
        ((IMetaProtocol)_protocol).IncreaseOfferDialogClosedCount(offer).Forget();
        _callbacks.NotifyChanged();
    }

    /// <summary>
    /// A pack without a reward, or an item of another kind, gives an empty dictionary rather than
    /// null.
    /// </summary>
    public IReadOnlyDictionary<EntityRefId, long> GetRewards()
    {
        var item = _reference.Get<EntityRef>(offer.storeItem);
        return item switch
        {
            IapRef iap => iap.reward!,
            OfferPackRef { reward: { } reward } => reward,
            _ => new Dictionary<EntityRefId, long>(),
        };
    }

    /// <summary>
    /// Returns a plain text instead of throwing when there is no store product or the store does
    /// not know it, so a menu can print the result as it is.
    /// </summary>
    public string GetIapPrice()
    {
        if (iapRef is null) return "No IapRef" + offer.storeItem.id;
        if (!_store.HasProduct(iapRef.productId!)) return "No bank product";
        return _store.GetFormattedPrice(iapRef.productId!);
    }

    public IReadOnlyDictionary<EntityRefId, long> GetCustomPrice() =>
        _reference.Find<OfferPackRef>(offer.storeItem) is { price: { } price } ? price : new Dictionary<EntityRefId, long>();
}
