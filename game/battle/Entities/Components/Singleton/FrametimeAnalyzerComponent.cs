// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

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
