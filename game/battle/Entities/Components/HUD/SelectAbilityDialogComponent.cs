/*
 * Holds the ability dialog as its concrete type, unlike PauseDialogComponent, which uses an
 * interface.
 */
using Brask.Game.Battle.Hud.Dialogs;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[HUD]
public sealed class SelectAbilityDialogComponent : IComponent
{
    public SelectAbilityDialog SelectAbilityDialog;
}
