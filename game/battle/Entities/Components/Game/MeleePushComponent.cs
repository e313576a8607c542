/*
 * Holds a push as a vector, a magnitude, a time and a duration; nothing here stops time from
 * passing pushDuration.
 */
using System.Numerics;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A melee push.</summary>
[Game]
public sealed class MeleePushComponent : IComponent
{
    public Vector3 pushVector;
    public float pushMagnitude;
    public float time;
    public float pushDuration;
}
