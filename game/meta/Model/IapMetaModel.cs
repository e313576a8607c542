/*
 * Watches the store through the model's change event and turns new purchase results into bindable
 * values and analytics reports. The constructor copies the product records, subscribes, then
 * starts loading the products without waiting. On a change event the store's last success and last
 * failure are compared with markers kept from earlier events, so an unrelated change repeats
 * nothing. Whoever receives a success is to call ConsumeIapIdNotification, which gives the goods
 * and tells the server.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Game.Services.Analytics;
using Brask.Ivra;
using Brask.Reference;
using Brask.Rules.RuleSet;
using Platform.Engine.Tasks;
using Portable.Datapackets;
using Portable.Reference;
using R3;

namespace Brask.Game.Meta.Model;

public interface IIapMetaModel
{
    ReadOnlyReactiveProperty<IapNotification?> idIapNotifications { get; }
    ReadOnlyReactiveProperty<(IapRef iapRef, StoreFailure failure)?> failedBuys { get; }
    void ConsumeIapIdNotification(IapNotification iapNotification);
    IapRef IapRefByProductId(string productId);
    long GetBankProductDefaultPriceMils(IapRef iapRef);
}

/// <summary>Turns the store's purchase outcomes into purchase notifications and failure events, and reports them.</summary>
public sealed class IapMetaModel : WithCompositeDisposable, IIapMetaModel
{
    private readonly IPlayRules _rules;
    private readonly IServerProtocol _protocol;
    private readonly IMetaCallbacks _callbacks;
    private readonly List<IapRef> _iaps;
    private readonly ReactiveProperty<IapNotification?> _notifications = new(null);
    private readonly ReactiveProperty<(IapRef, StoreFailure)?> _failures = new(null);

    public IapMetaModel(IMetaEvents events, IReference reference, IPlayRules rules, IServerProtocol protocol, IStoreAdapter store,
        IMetaCallbacks callbacks, IGameAnalytics analytics)
    {
        _rules = rules;
        _protocol = protocol;
        _callbacks = callbacks;
        _iaps = reference.GetAll<IapRef>().ToList();
        Add(_notifications);
        Add(_failures);

        // Notifying and reporting keep separate markers, each set before its value goes out.
        // Subscribers run inside the assignment to _notifications.Value, and one that calls
        // ConsumeIapIdNotification raises the change event again; the nested pass finds the
        // purchase already marked and does not announce it twice.
        StorePurchase? lastNotified = null;
        StoreFailure lastFailure = StoreFailure.Empty;
        StorePurchase? lastReported = null;
        StoreFailure lastFailureReported = StoreFailure.Empty;
        var failuresEnded = false;
        Add(events.changed.Subscribe(_ =>
        {
            var success = store.lastSuccessfulPurchase;
            // Compared by reference because StorePurchase is a record: two purchases with equal
            // fields would otherwise count as one.
            if (success is not null && !ReferenceEquals(success, lastNotified))
            {
                lastNotified = success;
                _notifications.Value = new IapNotification { productId = success.productId, transactionId = success.transactionId };
            }
            var failed = store.lastFailedPurchase;
            if (!Equals(failed, lastFailure) && !failuresEnded)
            {
                // The empty failure is remembered too, so when a store clears its failure and
                // later reports an equal one, that one is published again.
                lastFailure = failed;
                if (!failed.isEmpty)
                {
                    try
                    {
                        _failures.Value = (IapRefByProductId(failed.transaction!.productId), failed);
                    }
                    catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
                    {
                        // A failed purchase of a product that no record, or more than one, sells, or one without its
                        // transaction, ends the failure stream with that error; the notifications and the reports go on.
                        failuresEnded = true;
                        _failures.OnCompleted(Result.Failure(e));
                    }
                }
            }
            if (success is not null && !ReferenceEquals(success, lastReported))
            {
                lastReported = success;
                analytics.LogIapSuccess(success.transactionId, "", _iaps.FirstOrDefault(i => i.productId == success.productId)!, AnalyticIAPType.Pack);
            }
            if (!Equals(failed, lastFailureReported))
            {
                lastFailureReported = failed;
                if (!failed.isEmpty && failed.transaction is { } t && _iaps.FirstOrDefault(i => i.productId == t.productId) is { } iap)
                    analytics.LogIapFailed(t.transactionId, "", iap, AnalyticIAPType.Pack, failed.systemMessage);
            }
        }));
        // LocalStore finishes loading before it returns, so NotifyChanged then runs inside this
        // constructor and needs _callbacks to be set by now.
        LoadProducts(store).Forget();
    }

    private async Task LoadProducts(IStoreAdapter store)
    {
        await store.LoadProducts(_iaps.Select(i => i.productId!).ToList());
        // LocalStore raises no event for a finished load, so this is where views learn that
        // products and prices can be looked up.
        _callbacks.NotifyChanged();
    }

    public ReadOnlyReactiveProperty<IapNotification?> idIapNotifications => _notifications;
    public ReadOnlyReactiveProperty<(IapRef iapRef, StoreFailure failure)?> failedBuys => _failures!;

    public void ConsumeIapIdNotification(IapNotification iapNotification)
    {
        // The lookup comes first: Single throws for an unknown or duplicated product id, and then
        // nothing is given, sent or announced.
        _rules.iap.Give(IapRefByProductId(iapNotification.productId!));
        _protocol.ConsumeInAppNotification(iapNotification).Forget();
        _callbacks.NotifyChanged();
    }

    public IapRef IapRefByProductId(string productId) => _iaps.Single(i => i.productId == productId);

    /// <summary>
    /// In thousandths of the currency unit: MetaModel.DefaultStore turns 4990 into "$4.99".
    /// </summary>
    public long GetBankProductDefaultPriceMils(IapRef iapRef) => iapRef.defaultPriceMils;
}
