/*
 * Handles exchanges for whole dictionaries of item ids and amounts. Each id is resolved to its
 * reference record and passed to the exchange operations, which decide by the record's kind
 * whether and at what price it can be bought. Callers can first split off what has no exchange,
 * then check and price the rest, and finally exchange it.
 */
using Brask.Reference;
using Brask.Rules.RuleSet;
using Portable.Utils;

namespace Brask.Rules.Economy.Exchange;

public interface IExchangeRules
{
    OrderedDictionary<EntityRefId, long> SupportedExchange(IReadOnlyDictionary<EntityRefId, long> items);
    OrderedDictionary<EntityRefId, long> UnsupportedExchange(IReadOnlyDictionary<EntityRefId, long> items);
    bool CanExchange(IReadOnlyDictionary<EntityRefId, long> items, bool checkPrice);
    OrderedDictionary<EntityRefId, long> GetExchangePrice(IReadOnlyDictionary<EntityRefId, long> items);

    /// <summary>Entry by entry; not atomic, so callers check the whole dictionary with its price first.</summary>
    void Exchange(IReadOnlyDictionary<EntityRefId, long> items);
}

/// <summary>Buys missing amounts of resources with others, by item dictionary.</summary>
public sealed class ExchangeRules : IExchangeRules
{
    private readonly IPlayRules _playRules;
    private readonly IExchangeOperations _operations;

    public ExchangeRules(IPlayRules playRules, IExchangeOperations operations)
    {
        _playRules = playRules;
        _operations = operations;
    }

    private EntityRef Resolve(EntityRefId id) => _playRules.reference.Get<EntityRef>(id);

    public OrderedDictionary<EntityRefId, long> SupportedExchange(IReadOnlyDictionary<EntityRefId, long> items) => Split(items, supported: true);

    public OrderedDictionary<EntityRefId, long> UnsupportedExchange(IReadOnlyDictionary<EntityRefId, long> items) => Split(items, supported: false);

    /// <summary>
    /// Asks about a single unit with the price check off, so an entry is sorted by whether it can
    /// be exchanged and not by its amount or what the player can afford. The full amount is copied
    /// to the result, and each entry lands in exactly one of the two splits.
    /// </summary>
    private OrderedDictionary<EntityRefId, long> Split(IReadOnlyDictionary<EntityRefId, long> items, bool supported)
    {
        var result = new OrderedDictionary<EntityRefId, long>();
        foreach (var (id, count) in items)
            if (_operations.CanExchange(Resolve(id), 1, false) == supported) result[id] = count;
        return result;
    }

    /// <summary>
    /// True for an empty dictionary. Each entry is judged on its own, with no running total of
    /// prices across entries; GetExchangePrice gives the combined price.
    /// </summary>
    public bool CanExchange(IReadOnlyDictionary<EntityRefId, long> items, bool checkPrice)
    {
        foreach (var (id, count) in items)
            if (!_operations.CanExchange(Resolve(id), count, checkPrice)) return false;
        return true;
    }

    public OrderedDictionary<EntityRefId, long> GetExchangePrice(IReadOnlyDictionary<EntityRefId, long> items)
    {
        var total = new OrderedDictionary<EntityRefId, long>();
        // Prices in the same resource are added up: one entry costing 30 and another costing 20 of
        // it give 50. An item with no registered exchanger adds nothing, as ExchangeOperationsMap
        // returns an empty price for it.
        foreach (var (id, count) in items)
            PravikDictionary.Merge(total, _operations.GetExchangePrice(Resolve(id), count), amount => amount, (_, sum, amount) => sum + amount);
        return total;
    }

    public void Exchange(IReadOnlyDictionary<EntityRefId, long> items)
    {
        foreach (var (id, count) in items) _operations.Exchange(Resolve(id), count);
    }
}
