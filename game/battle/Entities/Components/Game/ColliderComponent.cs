using Platform.Ecs;
using Platform.Engine;

namespace Gameplay.ECS.Components;

/// <summary>The collision shape of a thrown projectile.</summary>
[Game]
public sealed class ColliderComponent : IComponent
{
    public Collider collider;
}
