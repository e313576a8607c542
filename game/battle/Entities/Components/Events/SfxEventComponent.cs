/*
 * Carries a sound request; ApplyHealSystem raises one for a healed player.
 */
using System.Numerics;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class SfxEventComponent : IComponent
{
    public string clipName;
    public Vector3 position;
}
