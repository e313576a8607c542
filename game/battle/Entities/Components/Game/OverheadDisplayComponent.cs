using Brask.Game.Battle.Hud;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The health bar over a bot.</summary>
[Game]
public sealed class OverheadDisplayComponent : IComponent
{
    public IOverheadDisplayView view;
}
