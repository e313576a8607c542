using Brask.Game.Ui;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Portable.Reference;

namespace Brask.Game.Battle.Hud.Dialogs;

/// <summary>
/// Builds the pause dialog's provider with its view-model factories, as the meta scope registers them and as the
/// debug launcher makes them over its own root window.
/// </summary>
public static class PauseDialogSetup
{
    public static PauseDialogViewModelFactoryDelegate CreateFactory(GameConfigRef config, IPersistentSettings settings, ShowGenericDialog showGenericDialog)
    {
        AbilityViewModelFactoryDelegate abilityFactory = a => new AbilityViewModel(a);
        ButtonSwitchViewModelFactoryDelegate switchFactory = s => new ButtonSwitchViewModel(s);
        return abilities => new PauseDialogViewModel(config, settings, abilityFactory, switchFactory, showGenericDialog, abilities);
    }

    public static PauseDialogProvider CreateProvider(IRootViewModel rootViewModel, GameConfigRef config, IPersistentSettings settings,
        ShowGenericDialog showGenericDialog) =>
        new(rootViewModel, CreateFactory(config, settings, showGenericDialog));
}
