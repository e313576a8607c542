using Brask.Game.App.Root;
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Meta.Equipment;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Root;
using Brask.Reference;
using Ostra.DI;
using Platform.Engine;
using Portable.Reference;
using R3;

namespace Brask.Game.Meta.Startup;

public static partial class MetaRegistrator
{
    /// <summary>The lives purchase is registered, but this game opens no dialog for it.</summary>
    private static readonly ShowPurchaseLivesDialogViewModel PurchaseLivesNotShown = (_, _) => { };

    /// <summary>The shared item, price and reward widgets and the purchase-state dialogs.</summary>
    private static void RegisterWidgets(IScopeConfiguration meta)
    {
        meta.Register<Brask.Game.Ui.Widgets.IVibrateService>(_ => new Brask.Game.Ui.Widgets.VibrateService()).ReuseScope();
        meta.Register<IMenuMarks>(s => new Brask.Game.Ui.Meta.Tutorial.NavigatorMenuMarks(s.Resolve<Brask.Game.Ui.Meta.Tutorial.IMetaUIModel>())).ReuseScope().ExternallyOwned();
        meta.Register<IItemViewModelFactory>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            var localization = s.Resolve<ILocalization>();
            var factory = new ItemViewModelFactory(s.Resolve<IReference>());
            factory.RegisterSystemType<PersistentRef>();
            factory.Register<CurrencyRef>(c => new CurrencyItemViewModel(model, c, localization));
            factory.Register<MetaExperienceRef>(c => new CurrencyItemViewModel(model, c, localization));
            factory.Register<ChestRef>(c => new ChestItemViewModel(c, localization));
            return factory;
        }).ReuseScope().ExternallyOwned();
        meta.Register(_ => EquipmentFactories.Fixed).ReuseScope().ExternallyOwned();
        meta.Register(s => EquipmentFactories.Live(s.Resolve<IMetaModel>())).ReuseScope().ExternallyOwned();
        meta.Register<ItemsToViewModelCollection>(s => RewardOpeners.ItemsToViewModels(s.Resolve<IReference>(), s.Resolve<IItemViewModelFactory>(),
            s.Resolve<EquipmentItemViewModelFromDescriptorFactory>())).ReuseScope().ExternallyOwned();
        meta.Register<ShowGenericReward>(s => RewardOpeners.ShowGenericReward(s.Resolve<IRootViewModel>(), s.Resolve<ItemsToViewModelCollection>(),
            s.Resolve<GameConfigRef>().metaProgressExperience, s.Resolve<IMenuMarks>())).ReuseScope().ExternallyOwned();
        meta.Register<IFundsRegulator>(s => new FundsRegulator(s.Resolve<IMetaModel>(), s.Resolve<ShowCantPayPriceDialog>())).ReuseScope().ExternallyOwned();
        meta.Register<PriceButtonViewModelFactory>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            var config = s.Resolve<GameConfigRef>();
            var items = s.Resolve<IItemViewModelFactory>();
            var funds = s.Resolve<IFundsRegulator>();
            return (price, check, enabled) => new PriceButtonViewModel(price, model, config, items, funds, check, enabled);
        }).ReuseScope().ExternallyOwned();
        meta.Register(_ => PurchaseLivesNotShown).ReuseScope().ExternallyOwned();

        meta.Register<BankItemPendingPurchaseViewModelFactoryDelegate>(_ => () => new BankItemPendingPurchaseViewModel()).ReuseScope().ExternallyOwned();
        meta.Register<BankBuyFailedViewModelFactoryDelegate>(_ => () => new BankBuyFailedViewModel()).ReuseScope().ExternallyOwned();
        meta.Register<BankBuyCancelledViewModelFactoryDelegate>(_ => () => new BankBuyCancelledViewModel()).ReuseScope().ExternallyOwned();
        meta.Register<BankBuyTimeoutViewModelFactoryDelegate>(_ => () => new BankBuyTimeoutViewModel()).ReuseScope().ExternallyOwned();
        meta.Register<BankInactiveViewModelFactoryDelegate>(_ => () => new BankInactiveViewModel()).ReuseScope().ExternallyOwned();
        meta.Register(s => new BankItemPendingPurchaseProvider(s.Resolve<IRootViewModel>(), s.Resolve<Brask.Game.Ui.Shell.BackButtonHandler>(),
            s.Resolve<BankItemPendingPurchaseViewModelFactoryDelegate>())).ReuseScope();
        meta.Register(s => new BankBuyFailedProvider(s.Resolve<IRootViewModel>(), s.Resolve<BankBuyFailedViewModelFactoryDelegate>())).ReuseScope();
        meta.Register(s => new BankBuyCancelledProvider(s.Resolve<IRootViewModel>(), s.Resolve<BankBuyCancelledViewModelFactoryDelegate>())).ReuseScope();
        meta.Register(s => new BankBuyTimeoutProvider(s.Resolve<IRootViewModel>(), s.Resolve<BankBuyTimeoutViewModelFactoryDelegate>())).ReuseScope();
        meta.Register(s => new BankInactiveProvider(s.Resolve<IRootViewModel>(), s.Resolve<BankInactiveViewModelFactoryDelegate>())).ReuseScope();
        meta.Register<ShowBankItemPendingPurchaseDelegate>(s => s.Resolve<BankItemPendingPurchaseProvider>().ShowBankItemPendingPurchase).ReuseScope();
        meta.Register<ShowBankBuyFailedDelegate>(s => s.Resolve<BankBuyFailedProvider>().ShowBankBuyFailed).ReuseScope();
        meta.Register<ShowBankBuyCancelledDelegate>(s => s.Resolve<BankBuyCancelledProvider>().ShowBankBuyCancelled).ReuseScope();
        meta.Register<ShowBankBuyTimeoutDelegate>(s => s.Resolve<BankBuyTimeoutProvider>().ShowBankBuyTimeout).ReuseScope();
        meta.Register<ShowBankInactiveDelegate>(s => s.Resolve<BankInactiveProvider>().ShowBankInactive).ReuseScope();
        meta.Register(s =>
        {
            var model = s.Resolve<IMetaModel>();
            var host = s.Resolve<IRootHost>();
            // The service starts with the menu, before any of the shared widgets' dialogs (its own among them) can open.
            WidgetTemplates.EnsureRegistered(World.Current.Resources);
            return new IapBuyPendingVisualizationService(model, new IapBuyPendingVisualizationService.StoreState(model.bankPalvoWrapper),
                model.configRef.bankBuyTimeoutMils, s.Resolve<ShowBankItemPendingPurchaseDelegate>(), s.Resolve<ShowBankBuyFailedDelegate>(),
                s.Resolve<ShowBankBuyCancelledDelegate>(), s.Resolve<ShowBankBuyTimeoutDelegate>(), World.Current.UnscaledTimeProvider,
                token => Observable.NextFrame(host.Frames).FirstAsync(token), host.Log.LogError, host.Log.Log);
        }).ReuseScope();
    }
}
