/*
 * Links the entity to its Zyborg animation through an interface, with no other state.
 */
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The Zyborg's view.</summary>
[Game]
public sealed class ZyborgAnimationComponent : IComponent
{
    public IZyborgAnimation zyborgAnimation;
}
