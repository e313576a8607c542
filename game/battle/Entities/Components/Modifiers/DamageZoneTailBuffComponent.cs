using System.Numerics;
using Platform.Ecs;
using Portable.Reference.Gameplay;

namespace Gameplay.ECS.Components;

/// <summary>The owner leaves a trail of evenly spaced damage zones.</summary>
[Modifiers]
public sealed class DamageZoneTailBuffComponent : IComponent
{
    public float sqrDistance;
    public DamageZoneRef damageZoneRef;
    public Vector3? lastPosition;
}
