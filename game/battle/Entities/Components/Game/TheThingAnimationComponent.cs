/*
 * Links the entity to its TheThing animation through an interface, with no other state.
 */
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>TheThing's view.</summary>
[Game]
public sealed class TheThingAnimationComponent : IComponent
{
    public ITheThingAnimation theThingAnimation;
}
