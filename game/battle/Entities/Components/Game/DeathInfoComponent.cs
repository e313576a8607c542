using System.Numerics;
using Brask.Game.Battle.Views;
using Platform.Ecs;
using Platform.Engine.Physics;

namespace Gameplay.ECS.Components;

/// <summary>How the lethal hit landed; the first such hit stays.</summary>
[Game]
public sealed class DeathInfoComponent : IComponent
{
    public Vector3 hitVector;
    public Rigidbody? hitRigidbody;
    public HitEffectType hitEffectType;
}
