using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A bot's spit attack animation.</summary>
[Game]
public sealed class SpitAttackAnimationComponent : IComponent
{
    public ICharacterSpitAttackAnimation spitAttackAnimation;
}
