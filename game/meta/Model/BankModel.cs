/*
 * Builds the list of shop entries from the bank rules and routes each purchase, price, reward and
 * time question to the right source. An entry is either a plain store product or an active offer
 * paid through the store, and the presence of an offer model in the lookup tells them apart.
 * GetVisibleProducts drives everything: it adds new entries, matches them with the products the
 * store has loaded, and filters by availability. The other methods expect items that came from
 * that list.
 */
using Brask.Ivra;
using Brask.Reference;
using Brask.Rules.RuleSet;
using Portable.Reference;

namespace Brask.Game.Meta.Model;

/// <summary>One shop entry.</summary>
public sealed class BankItem
{
    public string price = "";
    public IapRef iapRef = null!;
    public BankItemRef bankItemRef = null!;
}

public interface IBankModel : IDisposable
{
    bool isAvailable { get; }
    bool isConnectionExists { get; }
    bool isLoading { get; }
    int loadingTimeoutMils { get; }
    int buyItemTimeoutMils { get; }
    IReadOnlyList<BankItem> GetVisibleProducts();
    void Buy(BankItem item);
    TimeSpan GetTimeLeft(BankItem item);
    IReadOnlyDictionary<EntityRefId, long> GetRewards(BankItem item);
    bool IsAvailable(BankItem item);
    BankScrollConfigRef bankScrollConfigRef { get; set; }
}

/// <summary>The shop: which store products and store offers are shown, at which price, and their purchase.</summary>
public sealed class BankModel : WithCompositeDisposable, IBankModel
{
    private readonly IStoreAdapter _store;
    private readonly IPlayRules _rules;
    private readonly IMetaModel _meta;
    private readonly Dictionary<string, StoreProduct> _products = new();
    /// <summary>
    /// Keyed by store product id. Entries are added and never removed, so the same BankItem
    /// instance serves from call to call, and the order of first insertion is the order shown.
    /// </summary>
    private readonly OrderedDictionary<string, BankItem> _items = new();
    /// <summary>
    /// BankItem has no equality of its own, so lookup is by instance: a copy of an offer's item
    /// would be treated as a plain product.
    /// </summary>
    private readonly Dictionary<BankItem, IOfferModel> _offerModels = new();
    private readonly List<BankItem> _visible = new();
    private readonly IReadOnlyDictionary<EntityRefId, long> _emptyRewards = new Dictionary<EntityRefId, long>();
    private readonly CancellationTokenSource _cts = new();

    public BankModel(IStoreAdapter store, IPlayRules rules, IMetaModel meta, GameConfigRef config)
    {
        _store = store;
        _rules = rules;
        _meta = meta;
        loadingTimeoutMils = config.bankLoadingTimeoutMils;
        buyItemTimeoutMils = config.bankBuyTimeoutMils;
        bankScrollConfigRef = rules.bankRules.GetBankScrollConfigRef();
        // Cancelling a disposed CancellationTokenSource throws, so the cancel is registered ahead
        // of the source itself.
        Add(R3.Disposable.Create(() => _cts.Cancel()));
        Add(_cts);
    }

    public bool isAvailable => _store.isAvailable;
    public bool isConnectionExists => _store.isConnectionExists;
    public bool isLoading => _store.isLoading;
    public int loadingTimeoutMils { get; }
    public int buyItemTimeoutMils { get; }
    public BankScrollConfigRef bankScrollConfigRef { get; set; }

    /// <summary>
    /// The first record for a product id wins and later ones are ignored. An offer gets an entry
    /// only once it is active and sold through the store, so the records are walked again on each
    /// call to pick up offers that started since.
    /// </summary>
    private void UpdateBankItems()
    {
        foreach (var record in _rules.bankRules.GetBankItemRefs())
        {
            if (record.iapRef is { } iap)
            {
                var id = iap.productId!;
                if (!_items.ContainsKey(id)) _items[id] = new BankItem { bankItemRef = record, iapRef = iap };
            }
            else if (record.offerRef is { } offer && !offer.storeItem.IsNull)
            {
                var model = _meta.offers.GetActive().FirstOrDefault(m => m.offer == offer);
                if (model is { isIap: true, iapRef: { } offerIap } && !_items.ContainsKey(offerIap.productId!))
                {
                    var item = new BankItem { iapRef = offerIap, bankItemRef = record };
                    _items[offerIap.productId!] = item;
                    _offerModels[item] = model;
                }
            }
        }
    }

    /// <summary>
    /// Returns the same list instance each time and refills it, so a result held from an earlier
    /// call changes with the next one.
    /// </summary>
    public IReadOnlyList<BankItem> GetVisibleProducts()
    {
        UpdateBankItems();
        _products.Clear();
        foreach (var product in _store.loadedProducts) _products[product.productId] = product;
        _visible.Clear();
        foreach (var (id, item) in _items)
        {
            // The store has not loaded this product, so there is no price to show; the entry stays
            // and can appear in a later call.
            if (!_products.TryGetValue(id, out var product)) continue;
            item.price = product.formattedPrice;
            if (IsAvailable(item)) _visible.Add(item);
        }
        return _visible;
    }

    /// <summary>
    /// Without a reachable store nothing is available, offers included. After that a plain product
    /// depends on the store's answer and an offer on its model still being active.
    /// </summary>
    public bool IsAvailable(BankItem item)
    {
        if (!_store.isAvailable || !_store.isConnectionExists) return false;
        if (item.bankItemRef.iapRef is not null) return _store.CanBuy(item.iapRef.productId!);
        return _offerModels.TryGetValue(item, out var model) && model.IsActive();
    }

    /// <summary>
    /// An offer is bought through its model, and only while active; if it ran out after the list
    /// was shown, the call does nothing.
    /// </summary>
    public void Buy(BankItem item)
    {
        if (!_offerModels.TryGetValue(item, out var model)) _store.Buy(item.iapRef.productId!);
        else if (model.IsActive()) model.Buy();
    }

    /// <summary>
    /// A plain product has no deadline, which is expressed as TimeSpan.MaxValue, so callers must
    /// test for that before formatting it.
    /// </summary>
    public TimeSpan GetTimeLeft(BankItem item) => _offerModels.TryGetValue(item, out var model) ? model.timeLeft : TimeSpan.MaxValue;

    public IReadOnlyDictionary<EntityRefId, long> GetRewards(BankItem item)
    {
        if (_offerModels.TryGetValue(item, out var model)) return model.GetRewards();
        return item.iapRef.reward ?? _emptyRewards;
    }
}
