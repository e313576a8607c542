/*
 * Data for one throw, with no logic of its own: three separate progress flags, a local start time
 * and the configuration in use.
 */
using Brask.Game.Battle.Weapons;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The first-person grenade throw in progress.</summary>
[Game]
public sealed class ProjectileClient1PThrowingComponent : IComponent
{
    public bool animStartDone;
    public bool animContinueDone;
    public bool throwDone;
    public float localTimeStart;
    public ProjectileConfiguration projectileConfig;
}
