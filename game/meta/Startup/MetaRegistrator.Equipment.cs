using Brask.Game.App.Root;
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Meta.Equipment;
using Brask.Game.Ui.Meta.Equipment.Fusion;
using Brask.Game.Ui.Meta.TopPanel;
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
        meta.Register<EquipmentScreens>(s => new EquipmentScreens(s.Resolve<IRootViewModel>(), s.Resolve<IMetaModel>(), s.Resolve<IMenuMarks>(),
            s.Resolve<EquipmentTopBars>(), s.Resolve<ILocalization>(), s.Resolve<IItemViewModelFactory>(), s.Resolve<PriceButtonViewModelFactory>(),
            s.Resolve<ShowLocalizedTextHint>(), s.Resolve<GameConfigRef>(), new Brask.Game.Ui.Meta.Landing.EquipmentBadgeFactories(
                s.Resolve<Brask.Game.Ui.Meta.Landing.BadgeEquipmentViewModelFactoryDelegate>(),
                s.Resolve<Brask.Game.Ui.Meta.Landing.BadgeEquipmentViewModelForFusionDialogFactoryDelegate>(),
                s.Resolve<Brask.Game.Ui.Meta.Landing.BadgeEquipmentViewModelForEquipmentSlotFactoryDelegate>()))).ReuseScope().ExternallyOwned();
        meta.Register<ShowEquipmentScreen>(s => s.Resolve<EquipmentScreens>().ShowEquipmentScreen).ReuseScope().ExternallyOwned();
        meta.Register<ShowItemDetailsDialog>(s => s.Resolve<EquipmentScreens>().ShowItemDetailsDialog).ReuseScope().ExternallyOwned();
        meta.Register<ShowEquipmentFusionDialog>(s => s.Resolve<EquipmentScreens>().ShowEquipmentFusionDialog).ReuseScope().ExternallyOwned();
    }
}
