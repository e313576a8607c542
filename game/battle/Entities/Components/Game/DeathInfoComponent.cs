using System.Numerics;
using Brask.Game.Battle.Entities.Pending;
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>How the lethal hit landed; the first such hit stays.</summary>
[Game]
public sealed class DeathInfoComponent : IComponent
{
    public Vector3 hitVector;
    public IRigidbody? hitRigidbody;
    public HitEffectType hitEffectType;
}
