using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The animator-state manager of a bot's view.</summary>
[Game]
public sealed class AnimationStatesManagerComponent : IComponent
{
    public AnimationStatesManager animationStatesManager;
}
