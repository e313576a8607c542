/*
 * Adds weapon details to a hit: two flags and a custom effect name.
 */
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class HitWeaponEventComponent : IComponent
{
    public bool isSecondaryHit;
    public bool isRicochet;
    public string customVfx;
}
