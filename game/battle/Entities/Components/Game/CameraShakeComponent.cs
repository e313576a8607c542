/*
 * Describes a single shake; an entity holds one component of a type, so shakes that overlap need
 * an entity each.
 */
using Brask.Game.Battle.Loop;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>One running camera shake.</summary>
[Game]
public sealed class CameraShakeComponent : IComponent
{
    public float strength;
    public float startTime;
    public float duration;
    public CameraShakeInfo shakeInfo;
}
