/*
 * Tells readers that one regeneration step has raised this character's health.
 */
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class HealthRegenEventComponent : IComponent
{
    public uint targetId;
}
