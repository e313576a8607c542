/*
 * Keeps the step's times together with a flag that records a cancel as queued.
 */
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A running reload step.</summary>
[Game]
public sealed class WeaponReloadTimerComponent : IComponent
{
    public float timer;
    public float lastTime;
    public float fullTime;
    public bool cancelQueued;
}
