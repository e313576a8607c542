/*
 * Registers the equipment screen, the item, recycle and fusion dialogs, and the delegates that
 * open them. Small view model factories are combined into larger ones, and all of them are
 * gathered into one EquipmentScreens object per scope, whose methods serve as the openers. Because
 * the screens also need to open dialogs, openers and factories depend on each other, and lambdas
 * that resolve at the call break that circle. The two holder objects are externally owned, so the
 * scope does not dispose them.
 */
using Brask.Game.App.Root;
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Meta.Equipment;
using Brask.Game.Ui.Meta.Equipment.Fusion;
using Brask.Game.Ui.Meta.Landing;
using Brask.Game.Ui.Meta.TopPanel;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Ostra.DI;
using Platform.Engine;
using Portable.Reference;
using R3;

namespace Brask.Game.Meta.Startup;

public static partial class MetaRegistrator
{
    /// <summary>The equipment screen, its dialogs, the fusion dialog and their openers.</summary>
    private static void RegisterEquipment(IScopeConfiguration meta)
    {
        // The same currency bar and level widget as the hub's top panel, built per screen for the screen's own type.
        meta.Register(s => new EquipmentTopBars(s.Resolve<CurrencyBarViewModelFactory>(), s.Resolve<CurrencyBarWithExtrasViewModelFactory>(),
            s.Resolve<TopBarLevelInfoViewModelFactory>())).ReuseScope().ExternallyOwned();
        // Takes the badge factory meant for slots. The list items and the fusion items take badge
        // factories of other delegate types, which is how the scope keeps the three apart.
        meta.Register<EquipmentSlotViewModelFactory>(s => EquipmentFactories.Slot(s.Resolve<EquipmentItemViewModelFactory>(),
            s.Resolve<BadgeEquipmentViewModelForEquipmentSlotFactoryDelegate>(), s.Resolve<IMetaUIModel>())).ReuseScope();
        meta.Register<EquipmentListItemViewModelFactory>(s => EquipmentFactories.ListItem(s.Resolve<IMetaModel>(), s.Resolve<IMetaUIModel>(),
            s.Resolve<EquipmentItemViewModelFactory>(), s.Resolve<BadgeEquipmentViewModelFactoryDelegate>())).ReuseScope();
        // The openers hold the factories and the factories call the openers: the openers are looked up at the call.
        meta.Register<CurrentEquipmentViewModelFactory>(s => EquipmentFactories.Current(s.Resolve<EquipmentSlotViewModelFactory>(), s.Resolve<IMetaModel>(),
            s.Resolve<GameConfigRef>(), (id, stack, token) => s.Resolve<ShowItemDetailsDialog>()(id, stack, token))).ReuseScope();
        // Resolving the openers directly here would go in a circle: ShowEquipmentScreen asks for
        // EquipmentScreens, which asks for this factory, which would ask for ShowItemDetailsDialog
        // and so for EquipmentScreens again while it is still being made. Inside the lambdas the
        // lookup waits for the player's action, when the object exists.
        meta.Register<EquipmentScreenViewModelFactory>(s => EquipmentFactories.Screen(s.Resolve<IMetaModel>(), s.Resolve<IMetaUIModel>(),
            s.Resolve<CurrentEquipmentViewModelFactory>(), s.Resolve<EquipmentListItemViewModelFactory>(), s.Resolve<CurrencyBarViewModelFactory>(),
            (stack, token) => s.Resolve<ShowEquipmentFusionDialog>()(stack, token), (id, stack, token) => s.Resolve<ShowItemDetailsDialog>()(id, stack, token),
            s.Resolve<TopBarLevelInfoViewModelFactory>(), s.Resolve<BadgeEquipmentViewModelFactoryDelegate>())).ReuseScope();
        // Uses the fusion dialog's badge factory, unlike the equipment screen's list items, which
        // use the general one.
        meta.Register<EquipmentFusionListItemViewModelFactory>(s => EquipmentFactories.FusionListItem(s.Resolve<IMetaModel>(), s.Resolve<IMetaUIModel>(),
            s.Resolve<EquipmentItemViewModelFactory>(), s.Resolve<BadgeEquipmentViewModelForFusionDialogFactoryDelegate>())).ReuseScope();
        meta.Register<UpgradeBlockViewModelFactory>(s => EquipmentFactories.UpgradeBlock(s.Resolve<IMetaModel>(), s.Resolve<IItemViewModelFactory>(),
            s.Resolve<PriceButtonViewModelFactory>(), s.Resolve<BadgeEquipmentViewModelFactoryDelegate>())).ReuseScope();

        // The single-instance openers keep their open dialogs here, one set per scope.
        meta.Register(s => new EquipmentScreens(s.Resolve<IRootViewModel>(), s.Resolve<IMetaModel>(), s.Resolve<IMetaUIModel>(),
            s.Resolve<EquipmentTopBars>(), s.Resolve<ILocalization>(), s.Resolve<IItemViewModelFactory>(), s.Resolve<ShowLocalizedTextHint>(), s.Resolve<GameConfigRef>(),
            new Brask.Game.Ui.Meta.Landing.EquipmentBadgeFactories(s.Resolve<BadgeEquipmentViewModelFactoryDelegate>(),
                s.Resolve<BadgeEquipmentViewModelForFusionDialogFactoryDelegate>(), s.Resolve<BadgeEquipmentViewModelForEquipmentSlotFactoryDelegate>()),
            new EquipmentFactories(s.Resolve<EquipmentItemViewModelFactory>(), s.Resolve<EquipmentItemViewModelFromDescriptorFactory>(),
                s.Resolve<EquipmentSlotViewModelFactory>(), s.Resolve<EquipmentListItemViewModelFactory>(), s.Resolve<CurrentEquipmentViewModelFactory>(),
                s.Resolve<EquipmentScreenViewModelFactory>(), s.Resolve<EquipmentFusionListItemViewModelFactory>(), s.Resolve<UpgradeBlockViewModelFactory>())))
            .ReuseScope().ExternallyOwned();
        // This and the six openers below are methods of the same scope-wide EquipmentScreens, so
        // they see the same set of open dialogs. Were that object made anew per resolution, an
        // opener could not know of a dialog opened through another.
        meta.Register<ShowEquipmentScreen>(s => s.Resolve<EquipmentScreens>().ShowEquipmentScreen).ReuseScope();
        // Reached from the current equipment panel, the equipment screen and the hub's
        // recommendation banner, all through this one row.
        meta.Register<ShowItemDetailsDialog>(s => s.Resolve<EquipmentScreens>().ShowItemDetailsDialog).ReuseScope();
        meta.Register<ShowEquipmentRecycleDialog>(s => s.Resolve<EquipmentScreens>().ShowEquipmentRecycleDialog).ReuseScope();
        // The equipment screen calls this through a lambda, so its lookup happens after the screen
        // has been made.
        meta.Register<ShowEquipmentFusionDialog>(s => s.Resolve<EquipmentScreens>().ShowEquipmentFusionDialog).ReuseScope();
        meta.Register<ShowFusionSuccessSingleDialog>(s => s.Resolve<EquipmentScreens>().ShowFusionSuccessSingleDialog).ReuseScope();
        meta.Register<ShowFusionSuccessMultipleDialog>(s => s.Resolve<EquipmentScreens>().ShowFusionSuccessMultipleDialog).ReuseScope();
        meta.Register<ShowFusionInstructionsDialog>(s => s.Resolve<EquipmentScreens>().ShowFusionInstructionsDialog).ReuseScope();
    }
}
