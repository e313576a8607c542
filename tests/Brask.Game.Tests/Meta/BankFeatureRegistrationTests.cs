/*
 * Pins the registrations made by DIRegistration.AddBankFeature. A recorder passes them on to a
 * real container, so one test can compare the list of registered types and then resolve some of
 * them from two scopes.
 */
using Brask.Game.Meta.Startup;
using Brask.Game.Ui.Meta.HubDialogs;
using Brask.Game.Ui.Meta.Shop;
using Brask.Game.Ui.Meta.Widgets;
using Ostra.DI;

namespace Brask.Game.Tests.Meta;

/// <summary>What the shop feature registers, in its order, and which of its factories every scope shares.</summary>
public sealed class BankFeatureRegistrationTests
{
    [Fact]
    public void The_shop_feature_registers_its_screen_its_purchase_dialogs_and_the_pending_purchase_service_in_order()
    {
        var container = new Container();
        // Borrowed from the analytics tests; it keeps the rows in the order in which they were
        // registered.
        var meta = new AnalyticsRegistrationTests.Recorded(container.Scope("meta"));

        DIRegistration.AddBankFeature(meta);

        // Compares order and length too, so a registration added to the feature must be entered
        // here at its own position. The cancelled dialog lists its show delegate before its
        // factory and provider, unlike the other dialogs.
        Assert.Equal(new[]
        {
            typeof(BankInactiveViewModelFactoryDelegate), typeof(BankInactiveProvider), typeof(ShowBankInactiveDelegate),
            typeof(BankRewardItemViewModelFactoryDelegate), typeof(BankItemViewModelFactoryDelegate), typeof(BankViewModelFactoryDelegate),
            typeof(BankViewModelProvider), typeof(ShowBankDelegate), typeof(IapRewardsReceivedViewModelFactoryDelegate),
            typeof(BankItemPendingPurchaseViewModelFactoryDelegate), typeof(BankItemPendingPurchaseProvider), typeof(ShowBankItemPendingPurchaseDelegate),
            typeof(BankBuyFailedViewModelFactoryDelegate), typeof(BankBuyFailedProvider), typeof(ShowBankBuyFailedDelegate),
            typeof(BankBuyTimeoutViewModelFactoryDelegate), typeof(BankBuyTimeoutProvider), typeof(ShowBankBuyTimeoutDelegate),
            typeof(ShowBankBuyCancelledDelegate), typeof(BankBuyCancelledViewModelFactoryDelegate), typeof(BankBuyCancelledProvider),
            typeof(IapBuyPendingVisualizationService),
        }, meta.Rows.Select(r => r.Type));

        // Two scopes opened from the same configuration are needed to tell a shared instance from
        // one made per scope.
        using var one = container.OpenScope("meta");
        using var two = container.OpenScope("meta");
        // These five factories must be the same instance in both scopes; nothing is asserted about
        // the sharing of the remaining types.
        foreach (var shared in new[] { typeof(BankInactiveViewModelFactoryDelegate), typeof(BankItemPendingPurchaseViewModelFactoryDelegate),
                     typeof(BankBuyFailedViewModelFactoryDelegate), typeof(BankBuyTimeoutViewModelFactoryDelegate), typeof(BankBuyCancelledViewModelFactoryDelegate) })
            Assert.Same(one.ResolveDynamic(shared), two.ResolveDynamic(shared));
    }
}
