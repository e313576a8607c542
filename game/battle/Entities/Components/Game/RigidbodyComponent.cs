using Platform.Ecs;
using Platform.Engine.Physics;

namespace Gameplay.ECS.Components;

/// <summary>The physics body of a thrown projectile.</summary>
[Game]
public sealed class RigidbodyComponent : IComponent
{
    public Rigidbody rigidbody;
}
