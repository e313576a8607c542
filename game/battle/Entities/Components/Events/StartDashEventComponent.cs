/*
 * Carries only the id of the character whose dash starts.
 */
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class StartDashEventComponent : IComponent
{
    public uint characterId;
}
