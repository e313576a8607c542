/*
 * Wires the shop and its purchase dialogs into a scope's container. Most dialogs take three rows:
 * a delegate that creates the view model, a provider that receives it, and a Show delegate bound
 * to the provider's method, so that callers depend on the delegate alone. Item and reward
 * factories feed the shop screen and the rewards dialog, and the pending-purchase service sits on
 * top of four Show delegates. The root view model and host, meta model, reference, localization,
 * back-button handler, top panel factory and connection-timeout delegate are resolved but not
 * registered here, so they must come from other registrations.
 */
using Brask.Game.App.Root;
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Meta.HubDialogs;
using Brask.Game.Ui.Meta.Shop;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Ostra.DI;
using Platform.Engine;
using R3;

namespace Brask.Game.Meta.Startup;

/// <summary>Registrations of a feature that a scope adds before its own rows.</summary>
public static class DIRegistration
{
    // The purchase-state dialogs' factories: one delegate each for every scope.
    private static readonly BankInactiveViewModelFactoryDelegate NewBankInactive = () => new BankInactiveViewModel();
    private static readonly BankItemPendingPurchaseViewModelFactoryDelegate NewBankItemPendingPurchase = () => new BankItemPendingPurchaseViewModel();
    private static readonly BankBuyFailedViewModelFactoryDelegate NewBankBuyFailed = () => new BankBuyFailedViewModel();
    private static readonly BankBuyTimeoutViewModelFactoryDelegate NewBankBuyTimeout = () => new BankBuyTimeoutViewModel();
    private static readonly BankBuyCancelledViewModelFactoryDelegate NewBankBuyCancelled = () => new BankBuyCancelledViewModel();

    /// <summary>
    /// The shop: its screen, items and rewards, the purchase-rewards dialog, the purchase-state dialogs with their
    /// providers and the pending-purchase service; registered before the scope's own rows.
    /// </summary>
    public static void AddBankFeature(IScopeConfiguration meta)
    {
        // The field's declared type tells Register which delegate this row provides. Each call of
        // that delegate makes a new view model.
        meta.Register(_ => NewBankInactive).ReuseScope();
        meta.Register(s => new BankInactiveProvider(s.Resolve<IRootViewModel>(), s.Resolve<BankInactiveViewModelFactoryDelegate>())).ReuseScope();
        // Binding the method resolves the provider, so asking for the Show delegate also creates
        // the provider if there is none yet. The other Show rows work the same way.
        meta.Register<ShowBankInactiveDelegate>(s => s.Resolve<BankInactiveProvider>().ShowBankInactive).ReuseScope();
        meta.Register<BankRewardItemViewModelFactoryDelegate>(s =>
        {
            // Resolved once, when the delegate is built, and then shared by every reward item it
            // creates.
            var reference = s.Resolve<IReference>();
            var localization = s.Resolve<ILocalization>();
            return (id, count) => new BankRewardItemViewModel(id, count, reference, localization);
        }).ReuseScope();
        meta.Register<BankItemViewModelFactoryDelegate>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            var localization = s.Resolve<ILocalization>();
            var rewards = s.Resolve<BankRewardItemViewModelFactoryDelegate>();
            // Frames is read once here, while model.timeContext below is read again for each item.
            var frames = s.Resolve<IRootHost>().Frames;
            // The shop's stack is not used by its items.
            return (item, _) => new BankItemViewModel(item, model, model.timeContext, localization, rewards, frames);
        }).ReuseScope();
        meta.Register<BankViewModelFactoryDelegate>(s =>
        {
            var host = s.Resolve<IRootHost>();
            // The inner lambda keeps s and resolves the dependencies at each opening of the shop,
            // so the resolver must still be usable then. Only the host is fetched beforehand.
            return () =>
            {
                // Runs before the view model exists, and on each opening, against the resources of
                // the world that is current at that moment.
                ShopTemplates.EnsureRegistered(World.Current.Resources);
                // The last argument gives the view model a task that completes on the host's next
                // frame, or is cancelled through the token.
                return new BankViewModel(s.Resolve<IMetaModel>(), s.Resolve<Brask.Game.Ui.Meta.TopPanel.TopPanelViewModelFactory>(), s.Resolve<BankItemViewModelFactoryDelegate>(), s.Resolve<ShowConnectionTimeoutDelegate>(),
                    s.Resolve<ShowBankInactiveDelegate>(), token => Observable.NextFrame(host.Frames).FirstAsync(token));
            };
        }).ReuseScope();
        meta.Register(s => new BankViewModelProvider(s.Resolve<IRootViewModel>(), s.Resolve<BankViewModelFactoryDelegate>())).ReuseScope();
        meta.Register<ShowBankDelegate>(s => s.Resolve<BankViewModelProvider>().ShowBank).ReuseScope();
        // Unlike the shop's factory, this one resolves its dependencies up front; only the
        // template check is repeated per dialog. Reward items come from the same factory the shop
        // items use.
        meta.Register<IapRewardsReceivedViewModelFactoryDelegate>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            var rewards = s.Resolve<BankRewardItemViewModelFactoryDelegate>();
            return (granted, sorter) =>
            {
                ShopTemplates.EnsureRegistered(World.Current.Resources);
                return new IapRewardsReceivedViewModel(granted, sorter, model, rewards);
            };
        }).ReuseScope();
        meta.Register(_ => NewBankItemPendingPurchase).ReuseScope();
        // Of the dialog providers registered here, this one alone also takes the back-button
        // handler.
        meta.Register(s => new BankItemPendingPurchaseProvider(s.Resolve<IRootViewModel>(), s.Resolve<BackButtonHandler>(),
            s.Resolve<BankItemPendingPurchaseViewModelFactoryDelegate>())).ReuseScope();
        meta.Register<ShowBankItemPendingPurchaseDelegate>(s => s.Resolve<BankItemPendingPurchaseProvider>().ShowBankItemPendingPurchase).ReuseScope();
        meta.Register(_ => NewBankBuyFailed).ReuseScope();
        meta.Register(s => new BankBuyFailedProvider(s.Resolve<IRootViewModel>(), s.Resolve<BankBuyFailedViewModelFactoryDelegate>())).ReuseScope();
        meta.Register<ShowBankBuyFailedDelegate>(s => s.Resolve<BankBuyFailedProvider>().ShowBankBuyFailed).ReuseScope();
        meta.Register(_ => NewBankBuyTimeout).ReuseScope();
        meta.Register(s => new BankBuyTimeoutProvider(s.Resolve<IRootViewModel>(), s.Resolve<BankBuyTimeoutViewModelFactoryDelegate>())).ReuseScope();
        meta.Register<ShowBankBuyTimeoutDelegate>(s => s.Resolve<BankBuyTimeoutProvider>().ShowBankBuyTimeout).ReuseScope();
        // Registered before its provider: nothing is resolved until the registrations are over.
        meta.Register<ShowBankBuyCancelledDelegate>(s => s.Resolve<BankBuyCancelledProvider>().ShowBankBuyCancelled).ReuseScope();
        meta.Register(_ => NewBankBuyCancelled).ReuseScope();
        meta.Register(s => new BankBuyCancelledProvider(s.Resolve<IRootViewModel>(), s.Resolve<BankBuyCancelledViewModelFactoryDelegate>())).ReuseScope();
        // Resolving the service pulls in four Show delegates, and through them their providers and
        // view model factories, so a missing row for any of these shows up here, when the service
        // is created. The bank-inactive dialog is not among them; the shop screen uses that one.
        meta.Register(s =>
        {
            // The service starts with the menu, before any of the purchase-state dialogs (its own among them) can open.
            WidgetTemplates.EnsureRegistered(World.Current.Resources);
            // Pending, failed, cancelled, timeout: the delegates are passed in this order, which
            // differs from the order of the rows above.
            return new IapBuyPendingVisualizationService(s.Resolve<IMetaModel>(), s.Resolve<ShowBankItemPendingPurchaseDelegate>(),
                s.Resolve<ShowBankBuyFailedDelegate>(), s.Resolve<ShowBankBuyCancelledDelegate>(), s.Resolve<ShowBankBuyTimeoutDelegate>());
        }).ReuseScope();
    }
}
