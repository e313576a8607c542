using R3;
using Brask.Game.Meta.Model;
using Brask.Game.Tests.App;
using Brask.Reference;
using Portable.Reference;

namespace Brask.Game.Tests.Meta.Model;

/// <summary>The shop and purchase models over the desktop's store twin and the game's shop records.</summary>
[Collection(ProcessStatics.Name)]
public sealed class ShopModelTests : IDisposable
{
    private readonly MetaRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private LocalStore Store => (LocalStore)_rig.Meta.bankPalvoWrapper;

    [Fact]
    public void The_shop_lists_the_store_products_with_their_prices_in_one_list()
    {
        var visible = _rig.Meta.bankModel.GetVisibleProducts();
        var expected = MetaRig.Reference.GetAll<BankItemRef>().Where(b => b.iapRef is not null).Select(b => b.iapRef!.productId).Distinct();
        Assert.Equal(expected, visible.Select(i => i.iapRef.productId));
        // Each price as a store shows it, with its currency: the small gem pack's 990 thousandths read "$0.99".
        Assert.All(visible, i => Assert.Matches(@"^\$\d+\.\d\d$", i.price));
        Assert.Equal("$0.99", visible.Single(i => i.iapRef.productId == "com.brask.gems.small").price);
        Assert.All(visible, i => Assert.Equal(TimeSpan.MaxValue, _rig.Meta.bankModel.GetTimeLeft(i)));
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
        var item = _rig.Meta.bankModel.GetVisibleProducts().First(i => i.iapRef.reward is { Count: > 0 });
        var (rewardId, amount) = item.iapRef.reward!.First();
        var currency = MetaRig.Reference.Get<CurrencyRef>(rewardId);
        var before = _rig.Meta.currencies.GetQuantity(currency);

        _rig.Meta.bankModel.Buy(item);
        var notification = _rig.Meta.iap.idIapNotifications.CurrentValue;
        Assert.Equal(item.iapRef.productId, notification!.productId);
        _rig.Meta.NotifyChanged();
        Assert.Same(notification, _rig.Meta.iap.idIapNotifications.CurrentValue);

        _rig.Meta.iap.ConsumeIapIdNotification(notification);
        Assert.Equal(before + amount, _rig.Meta.currencies.GetQuantity(currency));
        Assert.Contains("ConsumeInAppNotification", _rig.Protocol.Calls);
        Assert.Contains("LogIapSuccess", _rig.Analytics.Names);
    }

    [Fact]
    public void A_failed_purchase_is_published_with_its_record_and_an_unknown_product_is_refused_by_name()
    {
        var item = _rig.Meta.bankModel.GetVisibleProducts().First();
        Store.ScriptFailure(item.iapRef.productId!, "UserCancelled");
        _rig.Meta.bankModel.Buy(item);
        var failed = _rig.Meta.iap.failedBuys.CurrentValue!.Value;
        Assert.Same(item.iapRef, failed.iapRef);
        Assert.Equal("UserCancelled", failed.failure.reason);
        Assert.Contains("\"no.such.product\"", Assert.Throws<InvalidOperationException>(() => _rig.Meta.iap.IapRefByProductId("no.such.product")).Message);
    }

    // The purchase streams and the texts and times of an offer model, case by case.
    [Theory]
    [InlineData("the same purchase read twice is one notification")]
    [InlineData("a late subscriber gets the latest notification at once")]
    [InlineData("a failure of a product no record sells ends the failure stream, the notifications go on")]
    [InlineData("an offer sold as a pack prices as No IapRef and the pack's id")]
    [InlineData("an untimed offer's time left runs to the latest date")]
    [InlineData("a timed offer's time left turns negative once it has expired")]
    public void Purchase_streams_and_offer_models(string name)
    {
        var item = _rig.Meta.bankModel.GetVisibleProducts().First();
        switch (name)
        {
            case "the same purchase read twice is one notification":
            {
                var seen = new List<Portable.Datapackets.IapNotification?>();
                using var _ = _rig.Meta.iap.idIapNotifications.Subscribe(seen.Add);
                _rig.Meta.bankModel.Buy(item);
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
                using var _ = _rig.Meta.iap.failedBuys.Subscribe(_ => { }, r => ended = r.Exception);
                Store.Buy("no.such.product");
                Assert.Contains("\"no.such.product\"", Assert.IsType<InvalidOperationException>(ended).Message);
                _rig.Meta.bankModel.Buy(item);
                Assert.Equal(item.iapRef.productId, _rig.Meta.iap.idIapNotifications.CurrentValue!.productId);
                break;
            }
            case "an offer sold as a pack prices as No IapRef and the pack's id":
                Assert.Equal("No IapRefpack_1", Offer(false, "pack_1").GetIapPrice());
                break;
            case "an untimed offer's time left runs to the latest date":
                Assert.Equal(DateTime.MaxValue - _rig.Clock.utcTime, Offer(false, "pack_1").timeLeft);
                break;
            case "a timed offer's time left turns negative once it has expired":
            {
                var offer = Offer(true, "pack_1", _rig.Clock.utcTime.AddSeconds(90));
                Assert.Equal(TimeSpan.FromSeconds(90), offer.timeLeft);
                _rig.Clock.utcTime = _rig.Clock.utcTime.AddSeconds(100);
                Assert.Equal(TimeSpan.FromSeconds(-10), offer.timeLeft);
                break;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(name), name, null);
        }
    }

    private OfferModel Offer(bool showTimer, string storeItem, DateTime endTime = default) =>
        new(_rig.Rules, _rig.Protocol, MetaRig.Reference, Store, _rig.Analytics, _rig.Meta,
            new OfferRef { id = new EntityRefId("offer_probe"), showTimer = showTimer, storeItem = new EntityRefId(storeItem) },
            new Brask.Rules.State.OfferState { bounds = new Brask.Rules.Match.TimeBounds { endTime = endTime } });
}
