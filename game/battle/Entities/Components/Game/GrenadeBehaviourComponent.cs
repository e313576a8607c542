using Brask.Game.Battle.Weapons;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The behaviour on a thrown projectile that reports its collisions.</summary>
[Game]
public sealed class GrenadeBehaviourComponent : IComponent
{
    public GrenadeBehaviour grenadeBehaviour;
}
