using System.Globalization;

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

    /// <summary>The product whose purchase is in flight, or none: what the pending-purchase dialog follows.</summary>
    string? requestedProductId { get; }

    StorePurchase? lastSuccessfulPurchase { get; }
    StoreFailure lastFailedPurchase { get; }
}

/// <summary>How a purchase of the local store ends.</summary>
public enum LocalStoreOutcome
{
    Success,
    Failure,
    Cancel,

    /// <summary>The store never answers: the purchase stays in flight and the pending flow times out.</summary>
    Never,
}

/// <summary>The outcomes of the local store's next purchases, one each, in order; once used up, purchases succeed.</summary>
public sealed class LocalStoreScript
{
    private static readonly Dictionary<string, LocalStoreOutcome> Names = new(StringComparer.Ordinal)
    {
        ["success"] = LocalStoreOutcome.Success,
        ["failure"] = LocalStoreOutcome.Failure,
        ["cancel"] = LocalStoreOutcome.Cancel,
        ["never"] = LocalStoreOutcome.Never,
    };

    private readonly Queue<LocalStoreOutcome> _next;

    public LocalStoreScript(IEnumerable<LocalStoreOutcome> outcomes) => _next = new Queue<LocalStoreOutcome>(outcomes);

    public static IEnumerable<string> KnownNames => Names.Keys;

    /// <summary>Outcomes by name, comma separated ("success,failure,cancel,never"); an unknown name fails naming it.</summary>
    public static LocalStoreScript Parse(string text)
    {
        var outcomes = new List<LocalStoreOutcome>();
        foreach (var name in text.Split(',', StringSplitOptions.TrimEntries))
        {
            if (!Names.TryGetValue(name, out var outcome))
                throw new FormatException($"\"{name}\" is not a store outcome; known: {string.Join(", ", Names.Keys)}.");
            outcomes.Add(outcome);
        }
        return new LocalStoreScript(outcomes);
    }

    public int remaining => _next.Count;

    /// <summary>The next purchase's outcome; success once the script is used up.</summary>
    public LocalStoreOutcome Next() => _next.Count > 0 ? _next.Dequeue() : LocalStoreOutcome.Success;
}

/// <summary>
/// The desktop's store: no money changes hands. It sells the products it was given at their fixed prices, and each
/// purchase ends as the script says (success unless a failure is queued for that product or the store's script says
/// otherwise). With a completion delay a purchase stays in flight for that long, its product reported as requested,
/// as a real store's purchase sheet would keep it; without one it ends inside <see cref="Buy"/>. The change notifier is
/// told whenever the purchase state changes, as a real store's callbacks would.
/// </summary>
public sealed class LocalStore : IStoreAdapter
{
    /// <summary>The store's reason for a purchase the player cancelled.</summary>
    public const string CancelledReason = "UserCancelled";
    public const string FailedReason = "PaymentDeclined";
    public const string PendingReason = "ExistingPurchasePending";

    /// <summary>How long the desktop's purchases stay in flight: long enough to see the pending dialog.</summary>
    public static readonly TimeSpan DesktopCompletionDelay = TimeSpan.FromSeconds(1);

    /// <summary>The desktop store's server-data receiver: this store has no store server, so nothing ever arrives.</summary>
    public static readonly Action<string> ServerDataReceiver = _ => { };

    private readonly Dictionary<string, string> _catalogue;
    private readonly List<StoreProduct> _loaded = new();
    private readonly Dictionary<string, Queue<string>> _scriptedFailures = new();
    private readonly Action _notifyChanged;
    private readonly TimeProvider? _time;
    private readonly LocalStoreScript _script;
    private ITimer? _inFlight;
    private int _transactions;

    /// <param name="catalogue">Product id to its price text; the products the store knows.</param>
    /// <param name="notifyChanged">Told when a purchase ends, and when one starts that ends later.</param>
    /// <param name="time">The clock of a delayed completion; its timers must fire on the main thread.</param>
    /// <param name="completionDelay">How long a purchase stays in flight; zero ends it at once.</param>
    /// <param name="script">The outcomes of the next purchases; by default every purchase succeeds.</param>
    public LocalStore(IReadOnlyDictionary<string, string> catalogue, Action notifyChanged, TimeProvider? time = null,
        TimeSpan completionDelay = default, LocalStoreScript? script = null)
    {
        if (completionDelay < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(completionDelay), completionDelay, "A store's completion delay cannot be negative.");
        if (completionDelay > TimeSpan.Zero && time is null) throw new ArgumentException("A delayed completion needs a clock.", nameof(time));
        _catalogue = new Dictionary<string, string>(catalogue);
        _notifyChanged = notifyChanged;
        _time = time;
        this.completionDelay = completionDelay;
        _script = script ?? new LocalStoreScript(Array.Empty<LocalStoreOutcome>());
    }

    public TimeSpan completionDelay { get; }
    public bool isAvailable { get; set; } = true;
    public bool isConnectionExists { get; set; } = true;
    public bool isLoading { get; private set; }
    public IReadOnlyList<StoreProduct> loadedProducts => _loaded;
    public string? requestedProductId { get; private set; }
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
        var transaction = new StorePurchase(productId, "local_" + (++_transactions).ToString(CultureInfo.InvariantCulture));
        if (!CanBuy(productId))
        {
            lastFailedPurchase = new StoreFailure("ProductUnavailable", transaction, "The product " + productId + " is not sold here.");
            _notifyChanged();
            return;
        }
        if (requestedProductId is not null)
        {
            // One purchase at a time, as a real store's: the one in flight goes on.
            lastFailedPurchase = new StoreFailure(PendingReason, transaction, "The purchase of " + requestedProductId + " is still in flight.");
            _notifyChanged();
            return;
        }
        // A per-product failure is asked for by tests of that product; it comes before the store's script.
        var outcome = _scriptedFailures.TryGetValue(productId, out var queue) && queue.Count > 0 ? (LocalStoreOutcome?)null : _script.Next();
        var reason = outcome is null ? queue!.Dequeue() : outcome == LocalStoreOutcome.Cancel ? CancelledReason : FailedReason;
        if (completionDelay == TimeSpan.Zero && outcome != LocalStoreOutcome.Never)
        {
            End(transaction, outcome, reason);
            return;
        }
        // The outcomes of the last purchase are cleared so they cannot decide the new one.
        requestedProductId = productId;
        lastSuccessfulPurchase = null;
        lastFailedPurchase = StoreFailure.Empty;
        if (outcome != LocalStoreOutcome.Never && _time is not null)
            _inFlight = _time.CreateTimer(_ =>
            {
                _inFlight?.Dispose();
                _inFlight = null;
                requestedProductId = null;
                End(transaction, outcome, reason);
            }, null, completionDelay, Timeout.InfiniteTimeSpan);
        _notifyChanged();
    }

    private void End(StorePurchase transaction, LocalStoreOutcome? outcome, string reason)
    {
        if (outcome == LocalStoreOutcome.Success) lastSuccessfulPurchase = transaction;
        else lastFailedPurchase = new StoreFailure(reason, transaction, outcome is null ? "" : "The local store's script ends this purchase as " + outcome.Value.ToString().ToLowerInvariant() + ".");
        _notifyChanged();
    }

    public void Dispose()
    {
        _inFlight?.Dispose();
        _inFlight = null;
    }
}
