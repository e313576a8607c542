/*
 * Exposes the rage animation as an interface; the enraged state itself is the separate
 * EnragedComponent.
 */
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A bot's rage animation.</summary>
[Game]
public sealed class EnragedAnimationComponent : IComponent
{
    public ICharacterEnragedAnimation enragedAnimation;
}
