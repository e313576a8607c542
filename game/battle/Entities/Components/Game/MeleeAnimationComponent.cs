using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A bot's melee attack animation.</summary>
[Game]
public sealed class MeleeAnimationComponent : IComponent
{
    public ICharacterMeleeAnimation meleeAnimation;
}
