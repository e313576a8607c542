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
    /// <summary>Need nothing of a scope, so one of each serves every scope.</summary>
    public static readonly AbilityViewModelFactoryDelegate AbilityFactory = a => new AbilityViewModel(a);
    public static readonly ButtonSwitchViewModelFactoryDelegate SwitchFactory = s => new ButtonSwitchViewModel(s);

    public static PauseDialogViewModelFactoryDelegate CreateFactory(GameConfigRef config, IPersistentSettings settings, ShowGenericDialog showGenericDialog,
        AbilityViewModelFactoryDelegate? abilityFactory = null, ButtonSwitchViewModelFactoryDelegate? switchFactory = null) =>
        abilities => new PauseDialogViewModel(config, settings, abilityFactory ?? AbilityFactory, switchFactory ?? SwitchFactory, showGenericDialog, abilities);

    public static PauseDialogProvider CreateProvider(IRootViewModel rootViewModel, GameConfigRef config, IPersistentSettings settings,
        ShowGenericDialog showGenericDialog) =>
        new(rootViewModel, CreateFactory(config, settings, showGenericDialog));
}
