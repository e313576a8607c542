// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class HitWeaponEventComponent : IComponent
{
    public bool isSecondaryHit;
    public bool isRicochet;
    public string customVfx;
}
