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
    /// <summary>
    /// The shop: its screen, items and rewards and the purchase-rewards dialog; registered before the scope's own rows.
    /// The purchase-state dialogs, their providers and the pending-purchase service, the feature's other rows, are
    /// registered with the shared widgets (RegisterWidgets).
    /// </summary>
    public static void AddBankFeature(IScopeConfiguration meta)
    {
        meta.Register<BankRewardItemViewModelFactoryDelegate>(s =>
        {
            var reference = s.Resolve<IReference>();
            var localization = s.Resolve<ILocalization>();
            return (id, count) => new BankRewardItemViewModel(id, count, reference, localization);
        }).ReuseScope();
        meta.Register<BankItemViewModelFactoryDelegate>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            var localization = s.Resolve<ILocalization>();
            var rewards = s.Resolve<BankRewardItemViewModelFactoryDelegate>();
            var frames = s.Resolve<IRootHost>().Frames;
            // The shop's stack is not used by its items.
            return (item, _) => new BankItemViewModel(item, model, model.timeContext, localization, rewards, frames);
        }).ReuseScope();
        meta.Register<BankViewModelFactoryDelegate>(s =>
        {
            var host = s.Resolve<IRootHost>();
            return () =>
            {
                ShopTemplates.EnsureRegistered(World.Current.Resources);
                return new BankViewModel(s.Resolve<IMetaModel>(), s.Resolve<Brask.Game.Ui.Meta.TopPanel.TopPanelViewModelFactory>(), s.Resolve<BankItemViewModelFactoryDelegate>(), s.Resolve<ShowConnectionTimeoutDelegate>(),
                    s.Resolve<ShowBankInactiveDelegate>(), token => Observable.NextFrame(host.Frames).FirstAsync(token));
            };
        }).ReuseScope();
        meta.Register(s => new BankViewModelProvider(s.Resolve<IRootViewModel>(), s.Resolve<BankViewModelFactoryDelegate>())).ReuseScope();
        meta.Register<ShowBankDelegate>(s => s.Resolve<BankViewModelProvider>().ShowBank).ReuseScope();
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
    }
}
