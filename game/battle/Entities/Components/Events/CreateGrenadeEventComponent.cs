/*
 * Carries what a grenade's creation needs: the thrower's id, origin, throw vector, start time, a
 * target id and the projectile's configuration.
 */
using System.Numerics;
using Brask.Game.Battle.Weapons;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class CreateGrenadeEventComponent : IComponent
{
    public uint characterId;
    public Vector3 origin;
    public Vector3 throwVector;
    public float startTime;
    public uint targetCharacterId;
    public ProjectileConfiguration projectileConfig;
}
