using Brask.Reference;

namespace Brask.Rules.Economy.Exchange;

/// <summary>Knows the price of buying a kind of record and buys it.</summary>
public interface IExchanger<in T> where T : EntityRef
{
    bool CanExchange(T item, long count, bool checkPrice);
    OrderedDictionary<EntityRefId, long> GetExchangePrice(T item, long count);
    void Exchange(T item, long count);
}

/// <summary>The same three operations on any record.</summary>
public interface IExchangeOperations
{
    bool CanExchange(EntityRef item, long count, bool checkPrice);
    OrderedDictionary<EntityRefId, long> GetExchangePrice(EntityRef item, long count);
    void Exchange(EntityRef item, long count);
}

/// <summary>Adapts an exchanger of one record class to any record.</summary>
public sealed class ExchangeOperations<T> : IExchangeOperations where T : EntityRef
{
    private readonly IExchanger<T> _exchanger;

    public ExchangeOperations(IExchanger<T> exchanger) => _exchanger = exchanger;

    public bool CanExchange(EntityRef item, long count, bool checkPrice) => _exchanger.CanExchange((T)item, count, checkPrice);

    public OrderedDictionary<EntityRefId, long> GetExchangePrice(EntityRef item, long count) => _exchanger.GetExchangePrice((T)item, count);

    public void Exchange(EntityRef item, long count) => _exchanger.Exchange((T)item, count);
}
