using Brask.Reference;
using Ostra.Pravik.Core.Types;
using Portable.Utils;

namespace Brask.Rules.Economy.Exchange;

/// <summary>
/// Exchangers by the simple name of the record's own class: a record of a class derived from a registered
/// one is not exchangeable (so experience, derived from currencies, cannot be bought).
/// </summary>
public sealed class ExchangeOperationsMap : IExchangeOperations
{
    private readonly Dictionary<string, IExchangeOperations?> _map = new(StringComparer.Ordinal);

    public void Register<T>(IExchanger<T> exchanger) where T : EntityRef => _map.Add(typeof(T).Name, new ExchangeOperations<T>(exchanger));

    public bool CanExchange(EntityRef item, long count, bool checkPrice) =>
        Find(item) is { } operations && operations.CanExchange(item, count, checkPrice);

    public OrderedDictionary<EntityRefId, long> GetExchangePrice(EntityRef item, long count) =>
        Find(item) is { } operations ? operations.GetExchangePrice(item, count) : new OrderedDictionary<EntityRefId, long>();

    public void Exchange(EntityRef item, long count)
    {
        var operations = Find(item)
            ?? throw new InvalidOperationException(PravikString.Format("Cannot find exchange operations for item '{0}' of given type '{1}'", item.id.id, item.GetType().Name));
        if (!operations.CanExchange(item, count, true))
            throw new InvalidOperationException(PravikString.Format("Can't exchange '{0}' item(s) with id '{1}'", count, item.id.id));
        operations.Exchange(item, count);
    }

    // By the simple name of the record's own class, none when no exchanger is registered for it.
    private IExchangeOperations? Find(EntityRef item) => PravikDictionary.TryGetValue(_map, item.GetType().Name, null);
}
