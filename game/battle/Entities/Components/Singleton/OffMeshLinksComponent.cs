// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Platform.Ecs;
using Platform.Engine.Navigation;

namespace Gameplay.ECS.Components;

[Singleton]
public sealed class OffMeshLinksComponent : IComponent
{
    public OffMeshLink[] offMeshLinks;
}
