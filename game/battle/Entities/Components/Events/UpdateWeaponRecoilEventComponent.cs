/*
 * Carries only the id of the shooter whose recoil is concerned.
 */
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class UpdateWeaponRecoilEventComponent : IComponent
{
    public uint shooterId;
}
