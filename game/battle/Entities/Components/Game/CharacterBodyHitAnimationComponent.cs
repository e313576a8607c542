using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The body-hit reaction of a character.</summary>
[Game]
public sealed class CharacterBodyHitAnimationComponent : IComponent
{
    public ICharacterBodyHitAnimation characterBodyHitAnimation;
}
