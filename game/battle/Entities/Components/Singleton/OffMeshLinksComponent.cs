/*
 * Keeps navigation off-mesh links in one array in the Singleton context.
 */
using Platform.Ecs;
using Platform.Engine.Navigation;

namespace Gameplay.ECS.Components;

[Singleton]
public sealed class OffMeshLinksComponent : IComponent
{
    public OffMeshLink[] offMeshLinks;
}
