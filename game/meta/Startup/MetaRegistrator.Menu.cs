/*
 * Registers what the landing hub is made of: the navigator, tutorial, tooltips, top panel, talents
 * screen, badges, bottom panel, fanfares, landing screen and equipment banner. RegisterMenu adds
 * the navigator and tutorial rows and then calls RegisterMenuScreens for the rest. The rows are
 * lambdas that run at resolution, so they may refer to services registered in the class's other
 * parts. Many resolve shared services first and return a delegate that builds a view model per
 * call; some postpone the lookup until that call. ShowLandingScreenContent is where most of the
 * pieces meet.
 */
using Brask.Game.App.Root;
using Brask.Game.Meta.Model;
using Brask.Game.Services.Analytics;
using Brask.Game.Ui.Collections;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Meta.Fanfare;
using Brask.Game.Ui.Meta.Landing;
using Brask.Game.Ui.Meta.Talents;
using Brask.Game.Ui.Meta.TopPanel;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Game.Meta.Services;
using Ostra.DI;
using Platform.Engine;
using Portable.Reference;
using R3;

namespace Brask.Game.Meta.Startup;

public static partial class MetaRegistrator
{
    /// <summary>The menu's UI model, tutorial, tooltips and the screens of the landing hub.</summary>
    private static void RegisterMenu(IScopeConfiguration meta)
    {
        // One navigator under two faces; the MetaNavigator row owns it.
        meta.Register(_ => new MetaNavigator()).ReuseScope();
        // This row and the next return the object of the MetaNavigator row. Marking them
        // externally owned keeps the scope from disposing that object again for each interface.
        meta.Register<IMetaUIModel>(s => s.Resolve<MetaNavigator>()).ReuseScope().ExternallyOwned();
        meta.Register<IMetaUICallbacks>(s => s.Resolve<MetaNavigator>()).ReuseScope().ExternallyOwned();

        meta.Register<MetaTutorialMessageViewModelFactory>(s =>
        {
            var callbacks = s.Resolve<IMetaUICallbacks>();
            return (stack, name) =>
            {
                // Templates are registered for the message name being shown, so this runs per
                // message and before its view model is made.
                MetaTutorialMessageTemplates.EnsureRegistered(World.Current.Resources, name);
                return new MetaTutorialMessageViewModel(stack, name, callbacks);
            };
        }).ReuseScope();
        meta.Register<MetaTutorialLockScreenViewModelFactoryDelegate>(_ => stack => new MetaTutorialLockScreenViewModel(stack)).ReuseScope();
        meta.Register(s => new ShowTutorialMessageProvider(s.Resolve<IRootViewModel>(), s.Resolve<MetaTutorialMessageViewModelFactory>(),
            s.Resolve<MetaTutorialLockScreenViewModelFactoryDelegate>())).ReuseScope();
        meta.Register<ShowTutorialMessageDelegate>(s => s.Resolve<ShowTutorialMessageProvider>().ShowTutorialMessage).ReuseScope();
        // The fanfare delegate and the callbacks are looked up when the tutorial model asks for
        // its sequences, not when this factory is resolved.
        meta.Register<MetaTutorialSequencesFactory>(s => a => Brask.Game.Ui.Meta.TutorialSequences.MenuTutorialSequences.Create(a, s.Resolve<Brask.Game.Ui.Meta.TutorialSequences.ShowTutorialFanfareDelegate>(), s.Resolve<IMetaUICallbacks>())).ReuseScope();
        // The model is driven by the root host's frame source, passed in as a per-frame stream,
        // and works through the UI model and the message opener registered above.
        meta.Register<IMetaTutorialModel>(s => new MetaTutorialModel(s.Resolve<IMetaModel>(), s.Resolve<IMetaUIModel>(), s.Resolve<IRootViewModel>(),
            s.Resolve<IGameAnalytics>(), s.Resolve<ShowTutorialMessageDelegate>(), s.Resolve<BackButtonHandler>(),
            Observable.EveryUpdate(s.Resolve<IRootHost>().Frames), s.Resolve<MetaTutorialSequencesFactory>())).ReuseScope();

        RegisterMenuScreens(meta);
    }

    /// <summary>Tooltips, the top panel, the talents screen, the badges, the banner and the landing hub's services.</summary>
    private static void RegisterMenuScreens(IScopeConfiguration meta)
    {
        // Tooltips are keyed by the type of their context: showing one means passing a context,
        // and the row registered for its type builds the view model. A new kind of tooltip needs
        // its row added here before the factory is returned.
        meta.Register<ITooltipFactory>(s =>
        {
            var factory = new TooltipFactory();
            Tooltips.Register(factory, s.Resolve<IMetaModel>(), s.Resolve<ILocalization>());
            // The services are looked up when a talent tooltip is built, so making the tooltip
            // factory does not require the price button factory. The context must carry a talent.
            factory.Register<TalentTooltip.Context>(c => new TalentTooltip.ViewModel(c.TalentRef!, s.Resolve<IMetaModel>(), s.Resolve<IMetaUIModel>(),
                s.Resolve<Brask.Game.Ui.Meta.Widgets.PriceButtonViewModelFactory>(), s.Resolve<ILocalization>()));
            factory.Register<RegionUnlockFanfareViewModel.FeaturedItemTooltip.Context>(c =>
                new RegionUnlockFanfareViewModel.FeaturedItemTooltip.ViewModel(c.nameLid, c.descriptionLid));
            // Unlike the talent row above, this call resolves its card converter immediately, as
            // part of making the tooltip factory.
            RegisterChestTooltip(factory, s);
            return factory;
        }).ReuseScope().ExternallyOwned();
        // The manager is the service other view models take; the factory behind it is reached
        // through here.
        meta.Register<ITooltipManager>(s => new TooltipManager(s.Resolve<ITooltipFactory>())).ReuseScope();

        meta.Register<CurrencyBarItemViewModelFactory>(s =>
        {
            var items = s.Resolve<Brask.Game.Ui.Meta.Widgets.IItemViewModelFactory>();
            var tooltips = s.Resolve<ITooltipManager>();
            return (currency, owner) => new CurrencyBarItemViewModel(currency, items, tooltips, owner);
        }).ReuseScope();
        meta.Register<CurrencyBarViewModelFactory>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            var items = s.Resolve<CurrencyBarItemViewModelFactory>();
            return owner => new CurrencyBarViewModel(model, items, owner);
        }).ReuseScope();
        // Builds the same view model as the row above, with extras added. It has its own delegate
        // type because the scope finds factories by type, and two rows of one type could not be
        // told apart.
        meta.Register<CurrencyBarWithExtrasViewModelFactory>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            var items = s.Resolve<CurrencyBarItemViewModelFactory>();
            return (owner, extras) => new CurrencyBarViewModel(model, items, owner, extras);
        }).ReuseScope();
        meta.Register<TopBarLivesViewModelFactory>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            var ui = s.Resolve<IMetaUIModel>();
            var localization = s.Resolve<ILocalization>();
            var tooltips = s.Resolve<ITooltipManager>();
            var frames = s.Resolve<IRootHost>().Frames;
            // The purchase dialog's opener is resolved with the factory, so it is shared by all
            // lives widgets the factory builds.
            var purchase = s.Resolve<Brask.Game.Ui.Meta.Widgets.ShowPurchaseLivesDialogViewModel>();
            // The widget gets two clocks, one per second and one per frame. The second's value is
            // not needed, so it is mapped to Unit. Both streams are created per call, so widgets
            // do not share a stream object.
            return owner => new TopBarLivesViewModel(model, ui, localization, tooltips, purchase, owner,
                Brask.Game.Ui.Widgets.TimerUtility.EverySecond().Select(_ => Unit.Default), Observable.EveryUpdate(frames));
        }).ReuseScope();
        meta.Register<TopBarPlayerViewModelFactory>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            var info = s.Resolve<ShowPlayerInfoDialog>();
            return () => new TopBarPlayerViewModel(model, info);
        }).ReuseScope();
        meta.Register<TopBarLevelInfoViewModelFactory>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            return () => new TopBarLevelInfoViewModel(model);
        }).ReuseScope();
        // The lookups sit in the inner lambda, so they happen whenever a panel is built. A missing
        // registration would therefore show at the first panel and not when this factory is
        // resolved.
        meta.Register<TopPanelViewModelFactory>(s => owner => new Brask.Game.Ui.Meta.TopPanel.TopPanelViewModel(owner,
            s.Resolve<CurrencyBarViewModelFactory>(), s.Resolve<TopBarLivesViewModelFactory>(), s.Resolve<TopBarPlayerViewModelFactory>(),
            s.Resolve<TopBarLevelInfoViewModelFactory>(), s.Resolve<ShowSettingsMenuDelegate>(), s.Resolve<IMetaUIModel>())).ReuseScope();

        meta.Register<TalentsItemViewModelFactory>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            return talent => new TalentsItemViewModel(model, talent);
        }).ReuseScope();
        // The middle of a chain: the screen takes the element factory, the element takes this one
        // for its cells, and a cell takes the item factory above. The tooltip manager enters here
        // and is not passed down to the item.
        meta.Register<TalentsListItemViewModelFactory>(s =>
        {
            var ui = s.Resolve<IMetaUIModel>();
            var items = s.Resolve<TalentsItemViewModelFactory>();
            var tooltips = s.Resolve<ITooltipManager>();
            return talent => new TalentsListItemViewModel(ui, talent, items, tooltips);
        }).ReuseScope();
        // Depends on the level alone, so nothing is resolved from the scope.
        meta.Register<LevelsListItemViewModelFactory>(_ => level => new LevelsListItemViewModel(level)).ReuseScope();
        meta.Register<TalentsScreenElementViewModelFactory>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            var ui = s.Resolve<IMetaUIModel>();
            var cells = s.Resolve<TalentsListItemViewModelFactory>();
            return data => new TalentsScreenElementViewModel(model, ui, data, cells);
        }).ReuseScope();
        // The talent templates must be registered before the view model is made. Both that step
        // and the lookups happen at each opening, since they are inside the returned delegate.
        meta.Register<TalentsScreenViewModelFactory>(s => stack =>
        {
            TalentsTemplates.EnsureRegistered(World.Current.Resources);
            return new TalentsScreenViewModel(s.Resolve<IMetaModel>(), s.Resolve<IMetaUIModel>(), s.Resolve<ITooltipManager>(), stack,
                s.Resolve<TopBarLevelInfoViewModelFactory>(), s.Resolve<CurrencyBarWithExtrasViewModelFactory>(), s.Resolve<TalentsScreenElementViewModelFactory>());
        }).ReuseScope();
        meta.Register(s => new TalentsScreenProvider(s.Resolve<IRootViewModel>(), s.Resolve<TalentsScreenViewModelFactory>())).ReuseScope();
        // The delegate is bound to the scope's single provider, so whatever the provider remembers
        // is common to all callers.
        meta.Register<ShowTalentsScreen>(s => s.Resolve<TalentsScreenProvider>().ShowTalentsScreen).ReuseScope();

        // This row and the two below each call Over and keep one member of the result: general,
        // fusion dialog or slot. The three sets are separate objects, but they read the same meta
        // model.
        meta.Register<BadgeEquipmentViewModelFactoryDelegate>(s => EquipmentBadgeFactories.Over(s.Resolve<IMetaModel>()).context).ReuseScope();
        meta.Register<BadgeEquipmentViewModelForFusionDialogFactoryDelegate>(s => EquipmentBadgeFactories.Over(s.Resolve<IMetaModel>()).fusionDialog).ReuseScope();
        meta.Register<BadgeEquipmentViewModelForEquipmentSlotFactoryDelegate>(s => EquipmentBadgeFactories.Over(s.Resolve<IMetaModel>()).slot).ReuseScope();
        meta.Register<BadgeQuestsButtonViewModelFactoryDelegate>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            return () => new BadgeQuestsButtonViewModel(model);
        }).ReuseScope();
        // Unlike the button's badge above, this one is made for a given pool, which the caller
        // passes in.
        meta.Register<BadgeQuestsPoolViewModelFactoryDelegate>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            return pool => new BadgeQuestsPoolViewModel(model, pool);
        }).ReuseScope();
        meta.Register<BadgeTalentsViewModelFactoryDelegate>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            return () => new BadgeTalentsViewModel(model);
        }).ReuseScope();

        // The selection state, the highlight and the select callback come from the caller for each
        // tab; the model, the hint and the UI model are shared by all tabs.
        meta.Register<BottomPanelTabViewModelFactoryDelegate>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            var hint = s.Resolve<ShowLocalizedTextHint>();
            var ui = s.Resolve<IMetaUIModel>();
            return (selected, highlighted, select, tab) => new BottomPanelTabViewModel(selected, highlighted, select, tab, model, hint, ui);
        }).ReuseScope();
        // Lookups happen per panel. The tab factory is handed over whole, so the panel itself
        // decides which tabs to make.
        meta.Register<BottomPanelViewModelFactoryDelegate>(s => () => new BottomPanelViewModel(s.Resolve<IMetaModel>(), s.Resolve<IMetaUIModel>(),
            s.Resolve<IRootViewModel>(), s.Resolve<BottomPanelTabViewModelFactoryDelegate>())).ReuseScope();

        // Shows one region's unlock fanfare as a dialog. The returned task ends when the dialog
        // does, so a caller that awaits it can show several in turn.
        meta.Register<ShowRegionUnlockFanfare>(s =>
        {
            var root = s.Resolve<IRootViewModel>();
            var tooltips = s.Resolve<ITooltipManager>();
            var log = s.Resolve<IRootHost>().Log;
            return async (region, token) =>
            {
                // Leaves before the log line and the dialog, so for such a region the task
                // completes at once and the log has no fanfare entry.
                if (region.isNoFanfare) return;
                log.Log("Region unlocked fanfare: " + region.id);
                RegionUnlockFanfareTemplates.EnsureRegistered(World.Current.Resources);
                // Disposed when the method is left, which is after the awaited dialog has ended,
                // also when it ends by cancellation or an exception. Returning the dialog's task
                // without awaiting it would dispose the view model while it is still on screen.
                using var fanfare = new RegionUnlockFanfareViewModel(region, tooltips);
                await root.ShowDialog(fanfare, true, token);
            };
        }).ReuseScope();

        // The services are resolved once, when the content opener is first resolved, and then
        // serve later openings of the hub. The equipment opener is passed in its logging wrapper,
        // while the talents opener goes in as it is and the log is handed over separately.
        meta.Register<ShowLandingScreenContent>(s => LandingScreens.Content(s.Resolve<IRootViewModel>(), LoggedEquipmentScreen(s), s.Resolve<ShowTalentsScreen>(),
            s.Resolve<Brask.Game.Meta.Startup.IOfflineGameplayStarter>(), s.Resolve<ShowSettingsMenuDelegate>(), s.Resolve<TopPanelViewModelFactory>(),
            s.Resolve<IMetaModel>(), s.Resolve<IMetaUIModel>(), s.Resolve<Brask.Game.Ui.Meta.Chests.RegionChestsViewModelFactory>(),
            s.Resolve<BadgeEquipmentViewModelFactoryDelegate>(), s.Resolve<BadgeTalentsViewModelFactoryDelegate>(), s.Resolve<ShowGenericDialog>(),
            s.Resolve<EquipmentRecommendationBannerViewModelFactory>(), s.Resolve<BadgeQuestsButtonViewModelFactoryDelegate>(),
            s.Resolve<Brask.Game.Ui.Meta.Quests.ShowQuestsWindowDelegate>(), s.Resolve<ShowLocalizedTextHint>(), s.Resolve<ButtonWithHintViewModelFactory>(),
            s.Resolve<Brask.Game.Ui.Meta.Regions.ShowRegionSelectScreen>(), s.Resolve<IRootHost>().Log)).ReuseScope();
        // The landing model made here is a separate instance over the scope's rules and meta
        // model. The experience settings are read from the rules' configuration when this row is
        // resolved.
        meta.Register<ShowLevelUpFanfares>(s => LandingScreens.LevelUpFanfares(s.Resolve<IRootViewModel>(),
            new RulesLandingMetaModel(s.Resolve<Brask.Rules.RuleSet.IPlayRules>(), s.Resolve<IMetaModel>()),
            s.Resolve<Brask.Rules.RuleSet.IPlayRules>().configRef.metaProgressExperience, s.Resolve<IRootHost>().Log,
            s.Resolve<Brask.Game.Ui.Meta.Widgets.ItemsToViewModelCollection>())).ReuseScope();
        // The landing templates are registered before the view model is made, and the lookups
        // happen per screen. The generic reward opener is adapted into a chest reward dialog, and
        // both fanfare openers are wrapped by Logged, so the screen receives delegates and needs
        // no log of its own.
        meta.Register<LandingScreenViewModelFactory>(s => () =>
        {
            var model = s.Resolve<IMetaModel>();
            var log = s.Resolve<IRootHost>().Log;
            var show = s.Resolve<Brask.Game.Ui.Meta.Widgets.ShowGenericReward>();
            LandingTemplates.EnsureRegistered(World.Current.Resources);
            return new LandingScreenViewModel(s.Resolve<ShowLandingScreenContent>(), s.Resolve<Brask.Game.Meta.Startup.IOfflineGameplayStarter>(), model,
                Brask.Game.Ui.Meta.Chests.ChestRewards.Dialog(show, log), LandingScreens.Logged(s.Resolve<ShowLevelUpFanfares>(), log),
                s.Resolve<IGameAnalytics>(), LandingScreens.Logged(s.Resolve<ShowRegionUnlockFanfare>(), log));
        }).ReuseScope();
        // Resolves its services once and returns a delegate that makes a banner per call, so the
        // banners share one logging wrapper around the equipment screen.
        meta.Register<EquipmentRecommendationBannerViewModelFactory>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            var log = s.Resolve<IRootHost>().Log;
            var cards = s.Resolve<Brask.Game.Ui.Meta.Equipment.EquipmentItemViewModelFactory>();
            var details = s.Resolve<Brask.Game.Ui.Meta.Equipment.ShowItemDetailsDialog>();
            var screen = LoggedEquipmentScreen(s);
            // The lambda around cards adapts one delegate type to the one the banner expects. The
            // details opener is wrapped so that the item's id is logged before the dialog opens,
            // and its result is returned as it is.
            return () => new EquipmentRecommendationBannerViewModel(model, id => cards(id), screen,
                (id, stack, token) => { log.Log("Main menu: item details " + id); return details(id, stack, token); });
        }).ReuseScope();
    }

    // The hub's and the banner's way to the equipment screen; each opening is logged as the hub's other buttons are.
    private static Brask.Game.Ui.Meta.Equipment.ShowEquipmentScreen LoggedEquipmentScreen(IScope s)
    {
        // Both lookups are done when the wrapper is made and not at each opening. The content row
        // and the banner row make a wrapper each, but both lead to the scope's one equipment
        // opener.
        var log = s.Resolve<IRootHost>().Log;
        var show = s.Resolve<Brask.Game.Ui.Meta.Equipment.ShowEquipmentScreen>();
        return (stack, token) =>
        {
            // Written before the screen is shown, so the line is there even if the opening fails.
            log.Log("Main menu: Equipment");
            return show(stack, token);
        };
    }
}
