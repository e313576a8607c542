using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>On the tutorial entity: the entity id of the marker it shows.</summary>
[Game]
public sealed class CurrentMarkerComponent : IComponent
{
    public uint markerId;
}
