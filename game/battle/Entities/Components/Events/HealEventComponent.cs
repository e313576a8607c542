/*
 * Carries one heal in health points; ModifyHealSystem skips it unless modifiable is set.
 */
using Gameplay.HUD;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class HealEventComponent : IComponent
{
    public uint targetId;
    public float heal;
    public HUDVFXType vfxType;
    public string sfxId;
    public bool modifiable;
}
