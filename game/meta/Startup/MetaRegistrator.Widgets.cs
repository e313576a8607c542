/*
 * Wires the meta scope's item, price and reward widgets into the container. RegisterMeta calls
 * RegisterWidgets while the scope is being configured, and the lambdas resolve their dependencies
 * only later, when a service is asked for. The services build on one another: the item view model
 * factory feeds both the reward conversion and the price buttons, and the reward conversion feeds
 * the generic reward opener. The model, reference data, config and dialogs they resolve are not
 * registered here, so the scope must get them elsewhere.
 */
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

    /// <summary>The shared item, price and reward widgets.</summary>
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
            // Currencies and meta experience share one view model, which takes the meta model as
            // well; a chest's needs only its record and the localization.
            factory.Register<CurrencyRef>(c => new CurrencyItemViewModel(model, c, localization));
            factory.Register<MetaExperienceRef>(c => new CurrencyItemViewModel(model, c, localization));
            factory.Register<ChestRef>(c => new ChestItemViewModel(c, localization));
            return factory;
        }).ReuseScope().ExternallyOwned();
        // No service type is written here or on the next registration: it is inferred from what
        // the lambda returns, so changing the type of Fixed or Live changes what consumers can
        // resolve.
        meta.Register(_ => EquipmentFactories.Fixed).ReuseScope().ExternallyOwned();
        meta.Register(s => EquipmentFactories.Live(s.Resolve<IMetaModel>())).ReuseScope().ExternallyOwned();
        meta.Register<ItemsToViewModelCollection>(s => RewardOpeners.ItemsToViewModels(s.Resolve<IReference>(), s.Resolve<IItemViewModelFactory>(),
            s.Resolve<EquipmentItemViewModelFromDescriptorFactory>())).ReuseScope().ExternallyOwned();
        meta.Register<ShowGenericReward>(s => RewardOpeners.ShowGenericReward(s.Resolve<IRootViewModel>(), s.Resolve<ItemsToViewModelCollection>(),
            s.Resolve<GameConfigRef>().metaProgressExperience, s.Resolve<Brask.Game.Ui.Meta.Tutorial.IMetaUIModel>())).ReuseScope().ExternallyOwned();
        meta.Register<IFundsRegulator>(s => new FundsRegulator(s.Resolve<IMetaModel>(), s.Resolve<ShowCantPayPriceDialog>())).ReuseScope().ExternallyOwned();
        meta.Register<PriceButtonViewModelFactory>(s =>
        {
            // Resolved once and captured: every button the returned delegate makes shares these
            // four, while price, check and enabled come with each call.
            var model = s.Resolve<IMetaModel>();
            var config = s.Resolve<GameConfigRef>();
            var items = s.Resolve<IItemViewModelFactory>();
            var funds = s.Resolve<IFundsRegulator>();
            return (price, check, enabled) => new PriceButtonViewModel(price, model, config, items, funds, check, enabled);
        }).ReuseScope().ExternallyOwned();
        // Code that resolves this delegate can call it without a null check; the call does
        // nothing.
        meta.Register(_ => PurchaseLivesNotShown).ReuseScope().ExternallyOwned();
    }
}
