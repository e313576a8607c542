/*
 * Finds the record of a store product and books a confirmed purchase of it. IapRules changes the
 * inventory and the game state first and then tells the listeners held by IapEventsStorage, so
 * they see the purchase already recorded. Nothing here detects a repeated purchase, so the caller
 * must call Give once for each one.
 */
using Brask.Rules.Analytics;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Ostra.Pravik.Core.Exceptions;
using Ostra.Pravik.Core.Types;
using Portable.Reference;
using Brask.Reference;

namespace Brask.Rules.Inventory;

public interface IIapRules
{
    IapRef GetIapRef(string iapId);

    /// <summary>Gives a confirmed store purchase: its reward, the money spent, a payment record, then the listeners.</summary>
    void Give(IapRef iapRef);
}

/// <summary>A listener of confirmed store purchases.</summary>
public interface IIAPEvents
{
    void NotifyIapPurchase(IapRef iapRef);
}

public interface IIapEventsStorage
{
    void Register(IIAPEvents listener);
    void NotifyIapPurchase(IapRef iapRef);
}

public sealed class IapEventsStorage : IIapEventsStorage
{
    private readonly List<IIAPEvents> _list = new();

    public void Register(IIAPEvents listener) => _list.Add(listener);

    public void NotifyIapPurchase(IapRef iapRef)
    {
        // Listeners run in the order of registration, and one registered twice is told twice. A
        // listener must not register another from inside this call, since changing the list breaks
        // the loop.
        foreach (var listener in _list) listener.NotifyIapPurchase(iapRef);
    }
}

public sealed class IapRules : IIapRules
{
    private readonly IReference _reference;
    private readonly IPlayRules _rules;
    private readonly IGameAnalytics _analytics;
    private readonly IIapEventsStorage _listeners;

    public IapRules(IReference reference, IPlayRules rules, IGameAnalytics analytics, IIapEventsStorage listeners)
    {
        _reference = reference;
        _rules = rules;
        _analytics = analytics;
        _listeners = listeners;
    }

    public IapRef GetIapRef(string iapId)
    {
        // Scans the records and returns the first whose productId matches exactly, including case.
        foreach (var iap in _reference.GetAll<IapRef>())
            if (string.Equals(iap.productId, iapId, StringComparison.Ordinal)) return iap;
        throw new RuntimeException(PravikString.Format("missing IapRef for iap id {0}", iapId));
    }

    public void Give(IapRef iapRef)
    {
        var state = _rules.gameState;
        // The reward comes first: if giving it throws, neither the total nor the payment list has
        // changed. A purchase without a reward is still recorded as a payment.
        if (iapRef.reward is not null) _rules.inventory.Give(iapRef.reward);
        state.totalMoneySpentMils += iapRef.defaultPriceMils;
        state.payments ??= new List<PaymentData>();
        state.payments.Add(new PaymentData { paymentDate = _rules.timeContext.utcTime, amountMils = iapRef.defaultPriceMils });
        _listeners.NotifyIapPurchase(iapRef);
    }
}
