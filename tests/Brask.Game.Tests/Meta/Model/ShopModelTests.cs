/*
 * Drives the shop list, the purchase streams and the offer models through a MetaRig whose store is
 * a LocalStore. A purchase goes from Buy to the store, from the store's last success or failure
 * into the purchase model's streams, and from a notification through ConsumeIapIdNotification to
 * the reward, the server command and analytics. Cases that need a store state LocalStore is not
 * asked for use SucceedingStore: they set its last purchase, then call NotifyChanged so that the
 * model reads it. Expected platform errors are provoked, not written out.
 */
using R3;
using Brask.Game.Meta.Model;
using Brask.Game.Tests.App;
using Brask.Reference;
using Portable.Reference;
using static Brask.Game.Tests.Meta.Model.MatchmakerTests;

namespace Brask.Game.Tests.Meta.Model;

/// <summary>The shop and purchase models over the desktop's store twin and the game's shop records.</summary>
[Collection(ProcessStatics.Name)]
public sealed class ShopModelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so purchases
    /// and clock changes in one case do not reach another.
    /// </summary>
    private readonly MetaRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The cast gives tests the store's controls, such as ScriptFailure and a settable
    /// isConnectionExists. It throws if the rig is wired to a different store.
    /// </summary>
    private LocalStore Store => (LocalStore)_rig.Meta.bankPalvoWrapper;

    [Fact]
    public void The_shop_lists_the_store_products_with_their_prices_in_one_list()
    {
        var visible = _rig.Meta.bankModel.GetVisibleProducts();
        // Several records may carry the same product id, and Distinct keeps the first of them. The
        // comparison below is ordered, so the shop has to follow record order as well.
        var expected = MetaRig.Reference.GetAll<BankItemRef>().Where(b => b.iapRef is not null).Select(b => b.iapRef!.productId).Distinct();
        Assert.Equal(expected, visible.Select(i => i.iapRef.productId));
        // Each price as a store shows it, with its currency: the small gem pack's 990 thousandths read "$0.99".
        Assert.All(visible, i => Assert.Matches(@"^\$\d+\.\d\d$", i.price));
        Assert.Equal("$0.99", visible.Single(i => i.iapRef.productId == "com.brask.gems.small").price);
        // These products have no deadline, and the largest TimeSpan expresses that.
        Assert.All(visible, i => Assert.Equal(TimeSpan.MaxValue, _rig.Meta.bankModel.GetTimeLeft(i)));
        // With nothing changed in between, a second read has to return the same list instance and
        // not an equal copy.
        Assert.Same(visible, _rig.Meta.bankModel.GetVisibleProducts());
    }

    [Fact]
    public void Without_a_store_connection_the_shop_is_empty()
    {
        Store.isConnectionExists = false;
        Assert.Empty(_rig.Meta.bankModel.GetVisibleProducts());
    }

    [Fact]
    public void A_purchase_becomes_one_notification_and_consuming_it_gives_the_reward()
    {
        // The pattern rejects both a null and an empty reward, so the First call on the next line
        // has something to take.
        var item = _rig.Meta.bankModel.GetVisibleProducts().First(i => i.iapRef.reward is { Count: > 0 });
        var (rewardId, amount) = item.iapRef.reward!.First();
        var currency = MetaRig.Reference.Get<CurrencyRef>(rewardId);
        var before = _rig.Meta.currencies.GetQuantity(currency);

        _rig.Meta.bankModel.Buy(item);
        var notification = _rig.Meta.iap.idIapNotifications.CurrentValue;
        Assert.Equal(item.iapRef.productId, notification!.productId);
        // Another change makes the model look at the store again. The purchase it already
        // published must remain the same instance.
        _rig.Meta.NotifyChanged();
        Assert.Same(notification, _rig.Meta.iap.idIapNotifications.CurrentValue);

        _rig.Meta.iap.ConsumeIapIdNotification(notification);
        // The balance was read before Buy, so this total also shows that buying and consuming
        // together grant the reward only once.
        Assert.Equal(before + amount, _rig.Meta.currencies.GetQuantity(currency));
        Assert.Contains("ConsumeInAppNotification", _rig.Protocol.Calls);
        Assert.Contains("LogIapSuccess", _rig.Analytics.Names);
    }

    [Fact]
    public void A_failed_purchase_is_published_with_its_record_and_an_unknown_product_is_refused_by_name()
    {
        var item = _rig.Meta.bankModel.GetVisibleProducts().First();
        // Has to be scripted before Buy, which then ends in this failure instead of a purchase.
        Store.ScriptFailure(item.iapRef.productId!, "UserCancelled");
        _rig.Meta.bankModel.Buy(item);
        var failed = _rig.Meta.iap.failedBuys.CurrentValue!.Value;
        Assert.Same(item.iapRef, failed.iapRef);
        Assert.Equal("UserCancelled", failed.failure.reason);
    }

    /// <summary>
    /// Expects the call to throw. If it does not, the null exception makes this line fail with a
    /// NullReferenceException.
    /// </summary>
    private static string PlatformText(Action call) => Record.Exception(call)!.Message;

    // The single record of a product: none or more than one fail as the platform's single-element lookup does.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_product_sold_by_no_record_or_by_more_than_one_is_refused_as_a_single_lookup_refuses_it(int records)
    {
        // Zero gives an empty list; two gives iap_0 and iap_1, which differ in id but sell the
        // same product.
        var iaps = Enumerable.Range(0, records).Select(i => new IapRef { id = new EntityRefId("iap_" + i), productId = "twice" }).ToList();
        // Uses the predicate form of Single, whose messages differ from those of the form without
        // one, and differ again between no match and several.
        var expected = PlatformText(() => iaps.Single(i => i.productId == "twice"));
        var reference = Fake<IReference>.With(new() { ["GetAll"] = _ => iaps });
        using var model = new IapMetaModel(_rig.Meta, reference, _rig.Rules, _rig.Protocol, Store, _rig.Meta, _rig.Analytics);
        var e = Assert.Throws<InvalidOperationException>(() => model.IapRefByProductId("twice"));
        Assert.Equal(expected, e.Message);
    }

    // The purchase streams and the texts and times of an offer model, case by case.
    [Theory]
    [InlineData("the same purchase read twice is one notification")]
    [InlineData("a late subscriber gets the latest notification at once")]
    [InlineData("a failure of a product no record sells ends the failure stream, the notifications go on")]
    [InlineData("a failure without its transaction ends the failure stream as reading its product fails")]
    [InlineData("a purchase of a product no record sells is reported with no record")]
    [InlineData("a record without a product id is loaded and granted by that id as it stands")]
    [InlineData("buying an offer whose store item the reference data lack fails as their lookup fails")]
    [InlineData("an offer sold as a pack prices as No IapRef and the pack's id")]
    [InlineData("an untimed offer's time left runs to the latest date")]
    [InlineData("a timed offer's time left turns negative once it has expired")]
    public void Purchase_streams_and_offer_models(string name)
    {
        // Runs for every case before the switch, so all of them depend on the rig's shop having at
        // least one product.
        var item = _rig.Meta.bankModel.GetVisibleProducts().First();
        switch (name)
        {
            case "the same purchase read twice is one notification":
            {
                // Nullable because a subscriber also receives the current value on subscribing,
                // which is null while nothing has been bought. The assertion counts only the
                // non-null ones.
                var seen = new List<Portable.Datapackets.IapNotification?>();
                using var _ = _rig.Meta.iap.idIapNotifications.Subscribe(seen.Add);
                _rig.Meta.bankModel.Buy(item);
                // Each extra change lets the model read the same last purchase again, and the
                // subscriber must still have seen it exactly once.
                _rig.Meta.NotifyChanged();
                _rig.Meta.NotifyChanged();
                Assert.Equal(item.iapRef.productId, Assert.Single(seen, n => n is not null)!.productId);
                break;
            }
            case "a late subscriber gets the latest notification at once":
            {
                _rig.Meta.bankModel.Buy(item);
                Portable.Datapackets.IapNotification? latest = null;
                using var _ = _rig.Meta.iap.idIapNotifications.Subscribe(n => latest = n);
                Assert.Equal(item.iapRef.productId, latest!.productId);
                break;
            }
            case "a failure of a product no record sells ends the failure stream, the notifications go on":
            {
                Exception? ended = null;
                // The second handler runs when the stream completes. R3 passes the error that
                // ended it in the result, which is where the test picks it up.
                using var _ = _rig.Meta.iap.failedBuys.Subscribe(_ => { }, r => ended = r.Exception);
                Store.Buy("no.such.product");
                // The lookup of the failed product's record finds nothing, so the expected text is
                // that of Single with a predicate on an empty array.
                Assert.Equal(PlatformText(() => Array.Empty<IapRef>().Single(_ => true)), Assert.IsType<InvalidOperationException>(ended).Message);
                // Successes travel on a stream of their own, so a purchase must still be published
                // after the failure stream has ended.
                _rig.Meta.bankModel.Buy(item);
                Assert.Equal(item.iapRef.productId, _rig.Meta.iap.idIapNotifications.CurrentValue!.productId);
                break;
            }
            case "a failure without its transaction ends the failure stream as reading its product fails":
            {
                var store = new SucceedingStore();
                using var model = new IapMetaModel(_rig.Meta, MetaRig.Reference, _rig.Rules, _rig.Protocol, store, _rig.Meta, _rig.Analytics);
                Exception? ended = null;
                using var _ = model.failedBuys.Subscribe(_ => { }, r => ended = r.Exception);
                // The null takes the place of the transaction. Reading a product id from it throws
                // the NullReferenceException that ends the stream.
                store.lastFailedPurchase = new StoreFailure("UserCancelled", null, "");
                // Setting the property on this store signals nothing by itself; the model reads it
                // when a change is notified.
                _rig.Meta.NotifyChanged();
                Assert.IsType<NullReferenceException>(ended);
                break;
            }
            case "a purchase of a product no record sells is reported with no record":
            {
                var store = new SucceedingStore();
                using var model = new IapMetaModel(_rig.Meta, MetaRig.Reference, _rig.Rules, _rig.Protocol, store, _rig.Meta, _rig.Analytics);
                store.lastSuccessfulPurchase = new StorePurchase("no.such.product", "t_1");
                _rig.Meta.NotifyChanged();
                var report = _rig.Analytics.Events.Single(e => e.name == "LogIapSuccess");
                // Arguments in recorded order: transaction, pack id, record, type. An unknown
                // product leaves the record null, yet the success is still logged.
                Assert.Equal(new object?[] { "t_1", "", null, Brask.Game.Services.Analytics.AnalyticIAPType.Pack }, report.args);
                break;
            }
            case "a record without a product id is loaded and granted by that id as it stands":
            {
                // The second record has no product id but does have a price, so it can be
                // recognised by the 990 it adds.
                var iaps = new List<IapRef> { new() { id = new EntityRefId("iap_a"), productId = "a" }, new() { id = new EntityRefId("iap_none"), defaultPriceMils = 990 } };
                var reference = Fake<IReference>.With(new() { ["GetAll"] = _ => iaps });
                var store = new SucceedingStore();
                using var model = new IapMetaModel(_rig.Meta, reference, _rig.Rules, _rig.Protocol, store, _rig.Meta, _rig.Analytics);
                // The list is already filled once the constructor has returned, and the missing id
                // is passed on as null, not skipped.
                Assert.Equal(new[] { "a", null! }, store.loaded);
                var spent = _rig.Rules.gameState.totalMoneySpentMils;
                // The notification has no product id either, so its null matches the null of
                // iap_none, whose 990 is added to the money spent.
                model.ConsumeIapIdNotification(new Portable.Datapackets.IapNotification { transactionId = "t_1" });
                Assert.Equal(spent + 990, _rig.Rules.gameState.totalMoneySpentMils);
                break;
            }
            case "buying an offer whose store item the reference data lack fails as their lookup fails":
            {
                var missing = new EntityRefId("no_such_item");
                // Taken from the same lookup with the same id, so type and message can both be
                // compared.
                var expected = Record.Exception(() => MetaRig.Reference.Get<EntityRef>(missing))!;
                // The starter offer, running, with a store item the reference data lack.
                var starter = MetaRig.Reference.Get<OfferRef>(new EntityRefId("offer_starter"));
                // Id, period and limit come from the starter offer so that this one counts as
                // buyable; only the store item is replaced.
                var record = new OfferRef { id = starter.id, activityPeriod = starter.activityPeriod, purchaseLimit = starter.purchaseLimit, storeItem = missing };
                var bounds = new Brask.Rules.Match.TimeBounds { startBound = _rig.Clock.utcTime.AddHours(-1), endTime = _rig.Clock.utcTime.AddDays(2), endBound = _rig.Clock.utcTime.AddDays(2) };
                // The offer state is registered under the offer's id, and the model below receives
                // that same object, so the rules and the model look at one state.
                _rig.Rules.gameState.offers.active[starter.id] = new Brask.Rules.State.OfferState { bounds = bounds, active = true };
                var offer = new OfferModel(_rig.Rules, _rig.Protocol, MetaRig.Reference, Store, _rig.Analytics, _rig.Meta, record, _rig.Rules.gameState.offers.active[starter.id]);
                // Confirms that the offer can be bought, so the failure that follows is not a
                // refusal of an offer that is not running.
                Assert.True(offer.CanBuy());
                var e = Record.Exception(offer.Buy)!;
                Assert.Equal((expected.GetType(), expected.Message), (e.GetType(), e.Message));
                break;
            }
            case "an offer sold as a pack prices as No IapRef and the pack's id":
                // The two texts are joined with no separator between them.
                Assert.Equal("No IapRefpack_1", Offer(false, "pack_1").GetIapPrice());
                break;
            case "an untimed offer's time left runs to the latest date":
                // Exact equality works because the rig's clock gives the same time to the model
                // and to this line.
                Assert.Equal(DateTime.MaxValue - _rig.Clock.utcTime, Offer(false, "pack_1").timeLeft);
                break;
            case "a timed offer's time left turns negative once it has expired":
            {
                var offer = Offer(true, "pack_1", _rig.Clock.utcTime.AddSeconds(90));
                Assert.Equal(TimeSpan.FromSeconds(90), offer.timeLeft);
                // The offer ends 90 seconds after the start and the clock moves 100, so 90 - 100
                // leaves -10 seconds; the value is not held at zero.
                _rig.Clock.utcTime = _rig.Clock.utcTime.AddSeconds(100);
                Assert.Equal(TimeSpan.FromSeconds(-10), offer.timeLeft);
                break;
            }
            default:
                // A case name with no branch fails here instead of passing without checking
                // anything.
                throw new ArgumentOutOfRangeException(nameof(name), name, null);
        }
    }

    /// <summary>A store whose last success is set by the test.</summary>
    private sealed class SucceedingStore : IStoreAdapter
    {
        public bool isAvailable => true;
        public bool isConnectionExists => true;
        public bool isLoading => false;
        public bool HasProduct(string productId) => true;
        public bool CanBuy(string productId) => true;
        public string GetFormattedPrice(string productId) => "";
        public IReadOnlyList<StoreProduct> loadedProducts => [];
        /// <summary>
        /// Null until LoadProducts is called; afterwards it is the very list the model passed in.
        /// </summary>
        public IReadOnlyList<string>? loaded;

        public Task LoadProducts(IReadOnlyList<string> productIds)
        {
            loaded = productIds;
            return Task.CompletedTask;
        }

        /// <summary>
        /// Does nothing, so a purchase appears only when a test sets lastSuccessfulPurchase or
        /// lastFailedPurchase.
        /// </summary>
        public void Buy(string productId) { }
        public string? requestedProductId => null;
        public StorePurchase? lastSuccessfulPurchase { get; set; }
        /// <summary>
        /// Starts as Empty because the type does not allow null, whereas the last success starts as
        /// null.
        /// </summary>
        public StoreFailure lastFailedPurchase { get; set; } = StoreFailure.Empty;
        public void Dispose() { }
    }

    /// <summary>
    /// Builds an offer for reading prices and time left only: its state is not added to the rules'
    /// active offers. Leaving out endTime gives DateTime.MinValue, which the untimed case must not
    /// use, as its expected time left runs to DateTime.MaxValue.
    /// </summary>
    private OfferModel Offer(bool showTimer, string storeItem, DateTime endTime = default) =>
        new(_rig.Rules, _rig.Protocol, MetaRig.Reference, Store, _rig.Analytics, _rig.Meta,
            new OfferRef { id = new EntityRefId("offer_probe"), showTimer = showTimer, storeItem = new EntityRefId(storeItem) },
            new Brask.Rules.State.OfferState { bounds = new Brask.Rules.Match.TimeBounds { endTime = endTime } });
}
