/*
 * Carries the number of choices and a medic flag for the dialog.
 */
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class ShowSelectAbilityDialogEventComponent : IComponent
{
    public int selectionCount;
    public bool isMedic;
}
