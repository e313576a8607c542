using Brask.Reference;
using Brask.Rules.Analytics;
using Brask.Rules.Economy.Exchange;
using Brask.Rules.Inventory;
using Brask.Rules.RuleSet;
using Ostra.Pravik.Core.Types;
using Portable.Reference;

namespace Brask.Rules.Economy.Currencies;

public interface ICurrencyRules
{
    long GetQuantity(CurrencyRef currency);
    long GetLimit(CurrencyRef currency);
}

/// <summary>Currencies are persistent counters that also announce every spending, and can be bought in steps.</summary>
public sealed class CurrencyRules : ICurrencyRules, IInventoryStorage<CurrencyRef>, IExchanger<CurrencyRef>
{
    private readonly IPlayRules _playRules;
    private readonly IGameAnalytics _gameAnalytics;

    public CurrencyRules(IPlayRules playRules, IGameAnalytics gameAnalytics)
    {
        _playRules = playRules;
        _gameAnalytics = gameAnalytics;
    }

    private PersistentRules Persistent => (PersistentRules)_playRules.persistent;

    public long GetQuantity(CurrencyRef currency) => _playRules.persistent.GetCount(currency);

    public long GetLimit(CurrencyRef currency) => _playRules.persistent.GetLimit(currency);

    public bool CanTake(CurrencyRef item, long count) => Persistent.CanTake(item, count);

    public void FillDetailedTakeReport(CurrencyRef item, long count, IInventoryTakeReporter reporter) => Persistent.FillDetailedTakeReport(item, count, reporter);

    public void Take(CurrencyRef item, long count)
    {
        Persistent.Take(item, count);
        _playRules.eventReceiver.OnSpendCurrency(item.id, count);
    }

    public void Give(CurrencyRef item, long count, IInventoryGiveReporter reporter) => Persistent.Give(item, count, reporter);

    public bool CanExchange(CurrencyRef item, long count, bool checkPrice)
    {
        if (item.exchangeStep < 1 || item.exchangePrice is null || item.exchangePrice.Count == 0) return false;
        // A negative count would buy a negative amount and be paid a negative price: it would mint currency.
        // A count whose steps or price leave their integers cannot be priced at all. A count of 0 costs nothing.
        if (count < 0 || !TryPrice(item, count, out _)) return false;
        if (!checkPrice) return true;
        return _playRules.inventory.CanTake(GetExchangePrice(item, count));
    }

    /// <summary>
    /// The price of whole steps: a part of a step costs a whole one. The steps are computed in single precision,
    /// as the game server computes them, so the two agree on every count (above 2^24 a count rounds to the
    /// nearest single first: 100,000,001 at 10 a step costs 10,000,000 steps).
    /// </summary>
    public OrderedDictionary<EntityRefId, long> GetExchangePrice(CurrencyRef item, long count) =>
        TryPrice(item, count, out var price) ? price
            : throw new InvalidOperationException(PravikString.Format("Can't exchange CurrencyRef '{0}' with amount of '{1}'", item.id.id, count));

    private static bool TryPrice(CurrencyRef item, long count, out OrderedDictionary<EntityRefId, long> price)
    {
        price = new OrderedDictionary<EntityRefId, long>();
        if (item.exchangePrice is null) return true;
        var exactSteps = MathF.Ceiling((float)count / item.exchangeStep);
        if (!(exactSteps >= -2147483648f && exactSteps < 2147483648f)) return false;
        var steps = (int)exactSteps;
        foreach (var (id, amount) in item.exchangePrice)
        {
            var total = (Int128)amount * steps;
            if (total < long.MinValue || total > long.MaxValue) return false;
            price[id] = (long)total;
        }
        return true;
    }

    public void Exchange(CurrencyRef item, long count)
    {
        if (!CanExchange(item, count, checkPrice: true))
            throw new InvalidOperationException(PravikString.Format("Can't exchange CurrencyRef '{0}' with amount of '{1}'", item.id.id, count));
        _playRules.inventory.Take(GetExchangePrice(item, count));
        // Exactly the amount asked for, not steps times the step size.
        _playRules.inventory.Give(item.id, count);
    }
}
