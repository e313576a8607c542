/*
 * Keeps a frame time analyzer beside its started flag and memory maximum.
 */
using Brask.Game.Services;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Singleton]
public sealed class FrametimeAnalyzerComponent : IComponent
{
    public FrametimeAnalyzer analyzer;
    public bool started;
    public int memoryMax;
}
