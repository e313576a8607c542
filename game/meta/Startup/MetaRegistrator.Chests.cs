/*
 * Registers the region chests panel, the region selection it opens, and the chest tooltip. The
 * rows form a chain: the panel factory takes the slot factory and the region screen opener, the
 * opener takes its provider, and the provider takes the screen factory, which takes the item
 * factory. The factories resolve their services when they are themselves resolved, and the
 * delegates they return build a new view model per call. RegisterChestTooltip is called
 * separately, while the menu's tooltip factory is being filled.
 */
using Brask.Game.App.Root;
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.Chests;
using Brask.Game.Ui.Meta.Landing;
using Brask.Game.Ui.Meta.Regions;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Brask.Rules.RuleSet;
using Ostra.DI;
using Platform.Engine;

namespace Brask.Game.Meta.Startup;

public static partial class MetaRegistrator
{
    /// <summary>The region chests panel, its chest slots, the chest model stage, and the region select screen it opens.</summary>
    private static void RegisterChests(IScopeConfiguration meta)
    {
        meta.Register<IModelUICollection>(_ =>
        {
            // Runs before the collection is constructed, so the chest templates are known by the
            // time the stage is made.
            ChestModelTemplates.EnsureRegistered(World.Current.Resources);
            return new ModelUICollection(ModelUICollection.StagePath);
        }).ReuseScope();

        meta.Register<RegionSelectScreenItemViewModelFactoryDelegate>(s =>
        {
            var regions = new RulesLandingMetaModel(s.Resolve<IPlayRules>(), s.Resolve<IMetaModel>());
            var hint = s.Resolve<ShowLocalizedTextHint>();
            return (region, selected) => new RegionSelectScreenItemViewModel(region, selected, regions, hint);
        }).ReuseScope();
        meta.Register<RegionSelectScreenViewModelFactoryDelegate>(s =>
        {
            // A landing model separate from the one in the item factory, but over the same rules
            // and meta model resolved from the scope.
            var regions = new RulesLandingMetaModel(s.Resolve<IPlayRules>(), s.Resolve<IMetaModel>());
            var items = s.Resolve<RegionSelectScreenItemViewModelFactoryDelegate>();
            return () =>
            {
                // Sits inside the returned delegate, so it runs at each opening and not at
                // resolution, and must come before the view model that needs the templates.
                RegionSelectTemplates.EnsureRegistered(World.Current.Resources);
                return new RegionSelectScreenViewModel(regions, items);
            };
        }).ReuseScope();
        meta.Register(s => new RegionSelectScreenProvider(s.Resolve<IRootViewModel>(), s.Resolve<RegionSelectScreenViewModelFactoryDelegate>())).ReuseScope();
        meta.Register<ShowRegionSelectScreen>(s =>
        {
            var provider = s.Resolve<RegionSelectScreenProvider>();
            var log = s.Resolve<IRootHost>().Log;
            // Wraps the provider's method so that an opening leaves a line in the log; the
            // provider's own result is returned unchanged.
            return () =>
            {
                log.Log("Main menu: Regions");
                return provider.ShowRegionSelectScreen();
            };
        }).ReuseScope();

        // The slots show the chests' 2D icons: the model stage is made with the scope, but no chest is filmed into it.
        meta.Register<ChestDistributorViewModelFactory>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            var tooltips = s.Resolve<ITooltipManager>();
            var ui = s.Resolve<IMetaUIModel>();
            return (distributor, marker) => new ChestDistributorViewModel(model, distributor, marker, tooltips, ui);
        }).ReuseScope();

        meta.Register<RegionChestsViewModelFactory>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            var slots = s.Resolve<ChestDistributorViewModelFactory>();
            var localization = s.Resolve<ILocalization>();
            var hint = s.Resolve<ShowTextHint>();
            var regions = s.Resolve<ShowRegionSelectScreen>();
            return () => new RegionChestsViewModel(slots, model, localization, hint, regions);
        }).ReuseScope();
    }

    /// <summary>The chest tooltip: the chest's contents as cards.</summary>
    private static void RegisterChestTooltip(TooltipFactory factory, IScope s)
    {
        // Resolved while the tooltip factory is being made, so making this converter must not
        // itself need that factory. The chest's contents are turned into cards later, when a
        // tooltip is built.
        var items = s.Resolve<ItemsToViewModelCollection>();
        factory.Register<ChestDistributorTooltip.Context>(c => new ChestDistributorTooltip.ViewModel(items(c.contents), c.distributor.rewardChest));
    }
}
