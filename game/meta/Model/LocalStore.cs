namespace Brask.Game.Meta.Model;

/// <summary>One product as the store lists it.</summary>
public sealed record StoreProduct(string productId, string formattedPrice);

/// <summary>A successful store purchase.</summary>
public sealed record StorePurchase(string productId, string transactionId);

/// <summary>A failed store purchase; <see cref="isEmpty"/> for "none yet".</summary>
public sealed record StoreFailure(string reason, StorePurchase? transaction, string systemMessage, bool isEmpty = false)
{
    public static readonly StoreFailure Empty = new("", null, "", true);
}

/// <summary>What the client models ask of the store.</summary>
public interface IStoreAdapter : IDisposable
{
    bool isAvailable { get; }
    bool isConnectionExists { get; }
    bool isLoading { get; }
    bool HasProduct(string productId);
    bool CanBuy(string productId);
    string GetFormattedPrice(string productId);
    IReadOnlyList<StoreProduct> loadedProducts { get; }
    Task LoadProducts(IReadOnlyList<string> productIds);
    void Buy(string productId);
    StorePurchase? lastSuccessfulPurchase { get; }
    StoreFailure lastFailedPurchase { get; }
}

/// <summary>
/// The desktop's store: no money changes hands. It sells the products it was given at their fixed prices, and each
/// purchase ends as the script says (success unless a failure is queued for that product); the change notifier is
/// told when a purchase ends, as a real store's callback would.
/// </summary>
public sealed class LocalStore : IStoreAdapter
{
    private readonly Dictionary<string, string> _catalogue;
    private readonly List<StoreProduct> _loaded = new();
    private readonly Dictionary<string, Queue<string>> _scriptedFailures = new();
    private readonly Action _purchaseEnded;
    private int _transactions;

    /// <param name="catalogue">Product id to its price text; the products the store knows.</param>
    public LocalStore(IReadOnlyDictionary<string, string> catalogue, Action purchaseEnded)
    {
        _catalogue = new Dictionary<string, string>(catalogue);
        _purchaseEnded = purchaseEnded;
    }

    public bool isAvailable { get; set; } = true;
    public bool isConnectionExists { get; set; } = true;
    public bool isLoading { get; private set; }
    public IReadOnlyList<StoreProduct> loadedProducts => _loaded;
    public StorePurchase? lastSuccessfulPurchase { get; private set; }
    public StoreFailure lastFailedPurchase { get; private set; } = StoreFailure.Empty;

    /// <summary>The next purchase of the product fails with this reason.</summary>
    public void ScriptFailure(string productId, string reason)
    {
        if (!_scriptedFailures.TryGetValue(productId, out var queue)) _scriptedFailures[productId] = queue = new Queue<string>();
        queue.Enqueue(reason);
    }

    public bool HasProduct(string productId) => _loaded.Any(p => p.productId == productId);
    public bool CanBuy(string productId) => isAvailable && isConnectionExists && HasProduct(productId);
    public string GetFormattedPrice(string productId) => _loaded.FirstOrDefault(p => p.productId == productId)?.formattedPrice ?? "";

    public Task LoadProducts(IReadOnlyList<string> productIds)
    {
        isLoading = true;
        foreach (var id in productIds)
            if (_catalogue.TryGetValue(id, out var price) && !HasProduct(id)) _loaded.Add(new StoreProduct(id, price));
        isLoading = false;
        return Task.CompletedTask;
    }

    public void Buy(string productId)
    {
        var transaction = new StorePurchase(productId, "local_" + (++_transactions));
        if (!CanBuy(productId))
            lastFailedPurchase = new StoreFailure("ProductUnavailable", transaction, "The product " + productId + " is not sold here.");
        else if (_scriptedFailures.TryGetValue(productId, out var queue) && queue.Count > 0)
            lastFailedPurchase = new StoreFailure(queue.Dequeue(), transaction, "");
        else
            lastSuccessfulPurchase = transaction;
        _purchaseEnded();
    }

    public void Dispose()
    {
    }
}
