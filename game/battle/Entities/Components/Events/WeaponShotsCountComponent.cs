/*
 * Carries a number of shots together with the shooter's id.
 */
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class WeaponShotsCountComponent : IComponent
{
    public uint shooterId;
    public int count;
}
