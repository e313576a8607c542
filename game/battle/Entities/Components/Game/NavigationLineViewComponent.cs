// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The guiding line on the ground.</summary>
[Game]
public sealed class NavigationLineViewComponent : IComponent
{
    public INavigationLineView navigationLineView;
}
