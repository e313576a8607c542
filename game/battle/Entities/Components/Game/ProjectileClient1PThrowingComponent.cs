// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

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
