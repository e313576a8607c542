/*
 * Serves both ends of a dash: start tells them apart.
 */
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class StartEndDashEventComponent : IComponent
{
    public uint characterId;
    public bool start;
}
