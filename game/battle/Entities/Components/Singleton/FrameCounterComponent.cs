/*
 * Keeps the current frame number as shared state in Singleton.
 */
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Singleton]
public sealed class FrameCounterComponent : IComponent
{
    public int currentFrameNumber;
}
