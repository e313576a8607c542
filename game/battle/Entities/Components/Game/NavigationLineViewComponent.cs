using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The guiding line on the ground.</summary>
[Game]
public sealed class NavigationLineViewComponent : IComponent
{
    public INavigationLineView navigationLineView;
}
