// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Brask.Game.Battle.Hud;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[HUD]
public sealed class MasteryLabelComponent : IComponent
{
    public IHUDLabel label;
    public int value;
}
